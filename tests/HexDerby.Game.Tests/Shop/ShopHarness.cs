using System.Numerics;
using HexDerby.Content.Scenes;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using HexDerby.Engine.Storage;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.AdsSystems;
using HexDerby.Game.Tests.AnalyticsSystems;
using HexDerby.Game.Tests.Core;
using HexDerby.Game.Tests.UI;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.Shop;

/// <summary>
/// The game's real scenes with the real interface on a headless engine: a fresh profile store in a temporary folder
/// (or the folder of an earlier harness, for reloads), a scripted ad SDK, recorded analytics, counted sounds, scripted
/// touches, a fixed calendar, and a stand-in renderer that draws every camera that asks (so preview draws are counted).
/// </summary>
internal sealed class ShopHarness : IDisposable
{
    public static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    private readonly SynchronizationContext? previousContext;
    private readonly bool ownsDirectory;

    public ShopHarness(Action<Player>? storedProfile = null, string? previousRunDir = null)
    {
        AdsHarness.ResetStatics();
        SocialSdkBootstrap.Use(null);
        MenuScreen.ResetShopRandom();
        ownsDirectory = previousRunDir is null;
        DataDirectory = previousRunDir ?? Path.Combine(Path.GetTempPath(), "hexderby-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Prefs.Store = new PreferenceStore(Path.Combine(DataDirectory, "prefs.json"));

        Host = new HeadlessHost(seed: 1);
        Host.Engine.RethrowCallbackErrors = true;
        Host.Engine.Audio.Backend = Audio;
        Host.Engine.InputSource = Input;
        Host.Engine.Renderer = Renderer;
        Config = ContentCatalog.CreateBuiltInConfig();
        if (storedProfile is not null)
        {
            var player = Player.Load(Config);
            storedProfile(player);
            player.Save();
        }

        Sdk = new ScriptedAdSdk(() => Host.Engine.Time.TimeAsDouble);
        Analytics.Setup(Recorded);
        Advertisement.Setup(Sdk, AdsHarness.Settings);
        GameScenes.Register(Host.Engine, new GameSetup(Config) { LocalNow = () => Now });
        previousContext = GameThread.Enter(Host);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public GameConfig Config { get; }
    public ScriptedAdSdk Sdk { get; }
    public RecordingAnalyticsSdk Recorded { get; } = new();
    public CountingAudio Audio { get; } = new();
    public ScriptedInput Input { get; } = new();
    public DrawEveryRequest Renderer { get; } = new();
    public DateTime Now { get; set; } = Today;
    public Meta Meta { get; private set; } = null!;
    public MenuScreen Menu { get; private set; } = null!;
    public Player Player => Meta.Player;
    public ScreenController Screens => ScreenController.Instance!;

    /// <summary>Mission kinds reported to the mission logic, in order.</summary>
    public List<MissionType> MissionReports { get; } = new();

    public int Sounds(string clip) => Audio.Count(clip);

    /// <summary>Loads the first scene and runs until the menu is shown.</summary>
    public ShopHarness Launch()
    {
        Engine.Scenes.LoadSceneNow(GameScenes.LOADING);
        Assert.True(Host.RunUntil(() => Engine.Scenes.Active?.Name == GameScenes.MAIN, 10));
        Meta = Engine.Scenes.Active!.FindObjectOfType<Meta>()!;
        Assert.True(Host.RunUntil(() => Meta.Game is not null, 10), "the app controller did not start");
        Menu = Assert.IsType<MenuScreen>(Screens.CurrentScreen);
        Meta.MissionController.ProgressReported += MissionReports.Add;
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Opens the shop and waits until the camera has arrived and the panel shows.</summary>
    public void OpenShop()
    {
        Tap("ShopButton");
        RunSeconds(Config.StoreCameraMotionDuration + 0.1);
        Assert.True(Menu.store!.GameObject.ActiveSelf, "the shop panel did not show");
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public Button? Find(string name)
    {
        Engine.UI.Layout();
        return Engine.UI.FindButton(name);
    }

    public void Tap(string name)
    {
        var button = Find(name);
        Assert.True(button is not null, $"No tappable button '{name}'.");
        Assert.True(Engine.UI.Click(button!), $"The tap did not reach '{name}'.");
    }

    /// <summary>A quick finger stroke across the middle of the shop's cells, <paramref name="dx"/> window pixels long (positive to the right).</summary>
    public void Swipe(float dx, float dy = 0f, int frames = 6)
    {
        var cells = Menu.carSkinsRoot!.ParentRect!.ScreenRect;
        var from = new Vector2(cells.Center.X - dx * 0.5f, cells.Center.Y - dy * 0.5f);
        Input.Drag(from, from + new Vector2(dx, dy), frames);
        Host.RunFrames(frames + 3);
    }

    /// <summary>The name of the skin on the player's car.</summary>
    public string PlayerCarSkin => Meta.Game.PlayerCar.SkinObject.Name;

    public void Dispose()
    {
        Host.Dispose();
        AdsHarness.ResetStatics();
        SocialSdkBootstrap.Use(null);
        MenuScreen.ResetShopRandom();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        if (ownsDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // a second harness over the same folder may already have removed it
            }
        }
    }

    /// <summary>Stands in for the window's renderer: every camera that wants a frame gets one, and counts it.</summary>
    internal sealed class DrawEveryRequest : IFrameRenderer
    {
        public void Render(GameEngine engine)
        {
            var cameras = engine.Graphics.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].WantsRender)
                {
                    cameras[i].MarkRendered();
                }
            }
        }
    }
}
