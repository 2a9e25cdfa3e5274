using HexDerby.Content.Scenes;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Storage;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Testing;

/// <summary>
/// The game on a headless engine with its static services installed over fakes: a scripted ad SDK, recorded
/// analytics, no social SDK. By default also a fresh profile store in a temporary folder and the game's real two
/// scenes with a bare rig of its screens. Every static service is reset afterwards and the profile's store put back.
/// </summary>
public class GameHarness : IDisposable
{
    public static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    /// <summary>The build settings the ad service is set up with: a well-formed key and the scripted SDK's ad units.</summary>
    public static readonly AdsSettings AdsSettings =
        new(new string('k', AdsSettings.SDK_KEY_LENGTH), ScriptedAdSdk.REWARDED, ScriptedAdSdk.INTERSTITIAL, ScriptedAdSdk.BANNER);

    private readonly TempDirectory? ownDirectory;
    private readonly GameServices services;
    private readonly SynchronizationContext? previousContext;
    private readonly GameConfig? config;
    private readonly string? dataDirectory;

    /// <param name="seed">The engine's seed.</param>
    /// <param name="configOverrides">JSON fields laid over the built-in configuration.</param>
    /// <param name="storedProfile">Shapes the profile an earlier run left in the store, before any service is set up.</param>
    /// <param name="previousRunDir">The data folder of an earlier harness, to start again over what it left; that harness deletes it.</param>
    /// <param name="realScreens">The interface's own screens and popups instead of the bare rig.</param>
    /// <param name="scenes">Registers the game's scenes (loaded by <see cref="Launch"/>); without them there is no configuration unless a stored profile needs one.</param>
    /// <param name="profileStore">Installs a profile store in a data folder; without it there is neither.</param>
    /// <param name="frameDeltaSeconds">Simulated seconds per frame.</param>
    /// <param name="setUpEngine">Hands the engine its audio, input or renderer before anything runs on it.</param>
    /// <param name="links">The links the app controller hands to its views; none go anywhere when not given.</param>
    public GameHarness(int seed = 1, string? configOverrides = null, Action<Player>? storedProfile = null, string? previousRunDir = null,
        bool realScreens = false, bool scenes = true, bool profileStore = true, double frameDeltaSeconds = HeadlessHost.DEFAULT_FRAME_DELTA,
        Action<GameEngine>? setUpEngine = null, ExternalLinks? links = null)
    {
        PreferenceStore? store = null;
        if (profileStore)
        {
            if (previousRunDir is null)
            {
                ownDirectory = new TempDirectory("hexderby-game-");
            }
            dataDirectory = previousRunDir ?? ownDirectory!.Path;
            Directory.CreateDirectory(dataDirectory);
            store = new PreferenceStore(Path.Combine(dataDirectory, "prefs.json"));
        }

        Host = new HeadlessHost(seed: seed, frameDeltaSeconds: frameDeltaSeconds);
        Host.Engine.RethrowCallbackErrors = true;
        setUpEngine?.Invoke(Host.Engine);
        if (scenes || storedProfile is not null)
        {
            var baseConfig = ContentCatalog.CreateBuiltInConfig();
            config = configOverrides is null ? baseConfig : GameConfigLoader.Overlay(baseConfig, configOverrides, ContentCatalog.Find);
        }
        if (storedProfile is not null)
        {
            // the earlier run that left the profile: its store, and no service that would hear of the save
            using var earlierRun = GameServices.InstallProfileStore(store ?? throw new ArgumentException("A stored profile needs the profile store.", nameof(storedProfile)));
            var player = Player.Load(config!);
            storedProfile(player);
            player.Save();
        }

        Sdk = new ScriptedAdSdk(() => Host.Engine.Time.TimeAsDouble);
        services = GameServices.Install(new GameServiceSet { ProfileStore = store, Analytics = Recorded, Ads = Sdk, AdsSettings = AdsSettings });
        Player.ProfileSaved += CountSave;

        if (scenes)
        {
            GameScenes.Register(Host.Engine, new GameSetup(config!) { BuildScreens = realScreens ? null : TestScreens.Build, LocalNow = () => Now, Links = links });
        }
        // the test body acts as game code: what it starts resumes on the game thread's context
        previousContext = GameThread.Enter(Host);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public GameConfig Config => config ?? throw new InvalidOperationException("This harness was built without the game's scenes, so it has no configuration.");

    public ScriptedAdSdk Sdk { get; }

    public RecordingAnalyticsSdk Recorded { get; } = new();

    /// <summary>The local time the game reads.</summary>
    public DateTime Now { get; set; } = Today;

    /// <summary>Profile saves since the services were set up.</summary>
    public int Saves { get; private set; }

    public string DataDirectory => dataDirectory ?? throw new InvalidOperationException("This harness was built without a profile store, so it has no data folder.");

    public Meta Meta { get; private set; } = null!;

    public ScreenController Screens => ScreenController.Instance!;

    /// <summary>Loads the first scene and runs until the app controller has started.</summary>
    public GameHarness Launch(Action<Meta>? beforeStart = null)
    {
        Engine.Scenes.LoadSceneNow(GameScenes.LOADING);
        Assert.True(Host.RunUntil(() => Engine.Scenes.Active?.Name == GameScenes.MAIN, 10));
        Meta = Engine.Scenes.Active!.FindObjectOfType<Meta>()!;
        beforeStart?.Invoke(Meta);
        Assert.True(Host.RunUntil(() => Meta.Game is not null, 10), "the app controller did not start");
        return this;
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) =>
        Host.RunUntil(condition, (int)Math.Ceiling(maxSeconds / Host.FrameDeltaSeconds));

    /// <summary>The tappable button named <paramref name="name"/>, or null when none could be tapped now.</summary>
    public Button? Find(string name) => Engine.FindTappable(name);

    /// <summary>Taps the button named <paramref name="name"/> as a player would; fails the test when it cannot be tapped.</summary>
    public void Tap(string name) => Engine.Tap(name);

    private void CountSave(Player _) => Saves++;

    public void Dispose()
    {
        Player.ProfileSaved -= CountSave;
        Host.Dispose();
        services.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        ownDirectory?.Dispose();
        GC.SuppressFinalize(this);
    }
}
