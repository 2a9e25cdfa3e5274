using HexDerby.Content.UI;
using HexDerby.Engine.Audio;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// A headless engine with the ad service and analytics over fakes and a fresh profile store (an <see cref="AdsHarness"/>),
/// a sound manager that counts its clips, and (on request) the real interface tree of screens and popups.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public const string CLICK = "click";
    public const string COINS = "coins";
    public const string WIN_SCREEN = "win-screen";
    public const string LOSE_SCREEN = "lose-screen";

    public UiFixture(bool withInterface = true)
    {
        Ads = new AdsHarness(profileStore: true);
        Engine.Audio.Backend = Audio;
        Scene = Engine.Scenes.CreateEmpty("UiTest");
        Config = GameConfig.CreateBuiltIn(name => name == BuiltInNames.PLAYER_NAME_LABEL ? UiTemplates.PlayerNameLabel : Template.Of(name, static _ => { }));
        var soundObject = Scene.CreateObject("Sound");
        Sound = soundObject.AddComponent<SoundManager>();
        Sound.GlobalSource = soundObject.AddComponent<AudioSource>();
        Sound.VoiceSource = soundObject.AddComponent<AudioSource>();
        Sound.ClickClip = Clip(CLICK);
        Sound.CollectCoinsClip = Clip(COINS);
        Sound.WinScreenClip = Clip(WIN_SCREEN);
        Sound.LooseScreenClip = Clip(LOSE_SCREEN);
        Player = Player.Load(Config);
        Meta = FakeMeta.ForViews(Player);
        if (withInterface)
        {
            Root = UiTemplates.BuildScreenController(Scene);
            Screens = Root.GetComponent<ScreenController>()!;
        }
        Ads.Started();
        Step();
    }

    public AdsHarness Ads { get; }
    public HeadlessHost Host => Ads.Host;
    public HexDerby.Engine.GameEngine Engine => Ads.Host.Engine;
    public Scene Scene { get; }
    public GameConfig Config { get; }
    public CountingAudio Audio { get; } = new();
    public SoundManager Sound { get; }
    public Player Player { get; }
    public FakeMeta Meta { get; }
    public SceneObject? Root { get; }
    public ScreenController Screens { get => field ?? throw new InvalidOperationException("Built without the interface."); private set; }
    public FakeGame Game { get; } = new();
    /// <summary>The links handed to the views under test; no opener and no store page unless a test sets its own.</summary>
    public ExternalLinks Links { get; set; } = new();

    public int Clicks => Audio.Count(CLICK);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>The tappable button named <paramref name="name"/>, or null when none could be tapped now.</summary>
    public Button? Find(string name) => Engine.FindTappable(name);

    /// <summary>Taps the button named <paramref name="name"/> as a player would; fails the test when it cannot be tapped.</summary>
    public void Tap(string name) => Engine.Tap(name);

    /// <summary>Taps the middle of the visible object named <paramref name="name"/> (a switch, which is not a button).</summary>
    public void TapObject(string name)
    {
        Engine.UI.Layout();
        var obj = Scene.Find(name);
        Assert.True(obj is not null && obj.ActiveInHierarchy, $"No visible object '{name}'.");
        var rect = obj!.GetComponent<RectTransform>()!;
        Assert.Same(obj, Engine.UI.TapAt(rect.ScreenRect.Center));
    }

    /// <summary>Live objects carrying a <typeparamref name="T"/> anywhere in the scene.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Scene.FindObjectsOfType(list, includeInactive: true);
        return list;
    }

    private static AudioClip Clip(string name) => new(name, 22050, new float[2205]);

    public void Dispose()
    {
        Ads.Dispose();
    }
}
