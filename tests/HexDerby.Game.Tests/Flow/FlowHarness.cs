using HexDerby.Content.Scenes;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Storage;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.AdsSystems;
using HexDerby.Game.Tests.AnalyticsSystems;
using HexDerby.Game.Tests.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.Flow;

/// <summary>
/// The game's real two scenes on a headless engine, over a fresh profile store in a temporary folder, a scripted ad SDK
/// and recorded analytics; the static services are reset afterwards.
/// </summary>
internal sealed class FlowHarness : IDisposable
{
    public static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    private readonly string dir;
    private readonly SynchronizationContext? previousContext;

    /// <param name="realScreens">The interface's own screens and popups instead of the bare rig.</param>
    /// <param name="links">The links the app controller hands to its views; none go anywhere when not given.</param>
    public FlowHarness(int seed = 1, string? configOverrides = null, Action<Player>? storedProfile = null, string? previousRunDir = null, bool realScreens = false,
        ExternalLinks? links = null)
    {
        AdsHarness.ResetStatics();
        SocialSdkBootstrap.Use(null);
        dir = previousRunDir ?? Path.Combine(Path.GetTempPath(), "hexderby-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Prefs.Store = new PreferenceStore(Path.Combine(dir, "prefs.json"));

        Host = new HeadlessHost(seed: seed);
        Host.Engine.RethrowCallbackErrors = true;
        var baseConfig = ContentCatalog.CreateBuiltInConfig();
        Config = configOverrides is null ? baseConfig : GameConfigLoader.Overlay(baseConfig, configOverrides, ContentCatalog.Find);
        if (storedProfile is not null)
        {
            var player = Player.Load(Config);
            storedProfile(player);
            player.Save();
        }

        Sdk = new ScriptedAdSdk(() => Host.Engine.Time.TimeAsDouble);
        Analytics.Setup(Recorded);
        Advertisement.Setup(Sdk, AdsHarness.Settings);
        Player.ProfileSaved += CountSave;

        GameScenes.Register(Host.Engine, new GameSetup(Config) { BuildScreens = realScreens ? null : TestScreens.Build, LocalNow = () => Now, Links = links });
        // the test body acts as game code: what it starts resumes on the game thread's context
        previousContext = GameThread.Enter(Host);
    }

    public HeadlessHost Host { get; }

    public GameConfig Config { get; }

    public ScriptedAdSdk Sdk { get; }

    public RecordingAnalyticsSdk Recorded { get; } = new();

    public DateTime Now { get; set; } = Today;

    public int Saves { get; private set; }

    public string DataDirectory => dir;

    public Meta Meta { get; private set; } = null!;

    public ScreenController Screens => ScreenController.Instance!;

    /// <summary>Loads the first scene and runs until the app controller has started.</summary>
    public FlowHarness Launch(Action<Meta>? beforeStart = null)
    {
        Host.Engine.Scenes.LoadSceneNow(GameScenes.LOADING);
        Assert.True(Host.RunUntil(() => Host.Engine.Scenes.Active?.Name == GameScenes.MAIN, 10));
        Meta = Host.Engine.Scenes.Active!.FindObjectOfType<Meta>()!;
        beforeStart?.Invoke(Meta);
        Assert.True(Host.RunUntil(() => Meta.Game is not null, 10), "the app controller did not start");
        return this;
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) =>
        Host.RunUntil(condition, (int)Math.Ceiling(maxSeconds / Host.FrameDeltaSeconds));

    private void CountSave(Player _) => Saves++;

    public void Dispose()
    {
        Player.ProfileSaved -= CountSave;
        Host.Dispose();
        AdsHarness.ResetStatics();
        SocialSdkBootstrap.Use(null);
        SynchronizationContext.SetSynchronizationContext(previousContext);
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // a second harness over the same folder deletes it
        }
    }
}
