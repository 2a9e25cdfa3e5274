using System.Reflection;
using HexDerby.Engine;
using HexDerby.Engine.Net;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Engine.Storage;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Core;
using HexDerby.Services.Ads;
using HexDerby.Services.Analytics;
using HexDerby.Services.Haptics;
using HexDerby.Services.Social;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>
/// The local stand-ins of every outside service, wired into the game's static services for one run.
/// </summary>
/// <remarks>
/// Start it after creating the engine and before loading the first scene (the app controller reports the profile and
/// starts the ad service in its first frame). Dispose it at quit: that writes the analytics still queued.
/// </remarks>
public sealed class LocalServices : IDisposable
{
    public const string SOCIAL_APP_ID_SETTING = "SocialAppId";

    /// <summary>
    /// Frames a window shows after its first scene before the connectivity probe starts: building the web client and
    /// its first request on a worker took about 20 ms from the start-up to the interactive menu.
    /// </summary>
    public const int WINDOW_PROBE_DELAY_FRAMES = 30;

    /// <summary>An environment variable naming the probe's echo addresses, comma-separated, instead of the build's.</summary>
    public const string ECHO_SERVERS_VARIABLE = "HEXDERBY_ECHO_SERVERS";

    private readonly GameEngine engine;
    private readonly GameServices installed;
    private readonly bool headless;
    private bool probeStarted;
    private int framesBeforeProbe;
    private bool disposed;

    private LocalServices(GameEngine engine, GameServices installed, bool headless, SqliteAnalyticsStore analytics, AdNetworkSettings adSettings,
        LocalAdNetwork ads, LoggingSocialSdk social, LoggingHaptics haptics)
    {
        this.engine = engine;
        this.installed = installed;
        this.headless = headless;
        Analytics = analytics;
        AdSettings = adSettings;
        Ads = ads;
        Social = social;
        Haptics = haptics;
    }

    public SqliteAnalyticsStore Analytics { get; }

    public AdNetworkSettings AdSettings { get; }

    public LocalAdNetwork Ads { get; }

    public LoggingSocialSdk Social { get; }

    /// <summary>The haptics the match pulses.</summary>
    public IHaptics Haptics { get; }

    /// <summary>
    /// Opens the analytics store; reads the ad network's settings (<see cref="AdNetworkSettings.FILE_NAME"/> in the data
    /// directory, then <paramref name="adsOption"/>, the text of <c>--ads</c>) and creates the network with a window
    /// card or a headless viewer; creates the social SDK and the haptics. Then installs them in the game's services
    /// (<see cref="GameServices.Install"/>) with the build's ad key and ad units and <paramref name="profileStore"/>;
    /// the connectivity probe starts by itself once the first scene has loaded (in a window,
    /// <see cref="WINDOW_PROBE_DELAY_FRAMES"/> frames later, so the menu is up first).
    /// </summary>
    /// <param name="profileStore">The profile's store for this run; null keeps the one installed now.</param>
    /// <param name="clock">The wall clock the analytics rows are stamped with; the system's when null.</param>
    /// <param name="realNetwork">
    /// False: the probe asks a stand-in that answers as the ad settings' <c>network</c> says, and nothing leaves the
    /// machine; true: it asks its echo servers (<see cref="ECHO_SERVERS_VARIABLE"/>, else the build's).
    /// </param>
    public static LocalServices Start(GameEngine engine, string dataDirectory, string? adsOption, bool headless, ILoggerFactory loggers,
        PreferenceStore? profileStore = null, TimeProvider? clock = null, bool realNetwork = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(loggers);

        var store = new SqliteAnalyticsStore(dataDirectory, loggers.CreateLogger("Analytics"), clock);

        var adsLog = loggers.CreateLogger("Ads");
        var adSettings = AdNetworkSettings.Load(dataDirectory, adsOption, adsLog);
        IAdPresenter presenter = headless ? new HeadlessAdPresenter(adSettings) : new CanvasAdPresenter(engine);
        var network = new LocalAdNetwork(engine, adSettings, presenter, adsLog, dataDirectory);

        var social = new LoggingSocialSdk(engine, new SocialSdkSettings(BuildSetting(SOCIAL_APP_ID_SETTING), ClientToken: ""), loggers.CreateLogger("Social"));

        var haptics = new LoggingHaptics(loggers.CreateLogger("Haptics"));

        StandInNetwork? standIn = realNetwork ? null : new StandInNetwork(adSettings.NetworkUp);

        var installed = GameServices.Install(new GameServiceSet
        {
            ProfileStore = profileStore,
            ProfileLog = profileStore is null ? null : loggers.CreateLogger("Prefs"),
            Analytics = store,
            Ads = network,
            AdsSettings = AdsSettings.FromBuild(),
            AdsLog = adsLog,
            Social = social,
            ProbeLog = loggers.CreateLogger("Pinger"),
            ProbeEchoServers = EchoServersFromEnvironment(),
            ProbeWeb = standIn is null ? null : standIn.Head,
        });
        var services = new LocalServices(engine, installed, headless, store, adSettings, network, social, haptics);
        if (engine.Scenes.Active is not null)
        {
            services.StartProbe(engine.Scenes.Active);
        }
        else
        {
            engine.Scenes.SceneLoaded += services.StartProbe;
        }
        return services;
    }

    /// <summary>
    /// Stops the ad network, resets the game's services (the profile's store given to <see cref="Start"/> gives way to
    /// the one before it) and writes the analytics still queued (blocking; call at quit).
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        engine.Scenes.SceneLoaded -= StartProbe;
        engine.FrameEnded -= CountDownToProbe;
        Ads.Dispose();
        installed.Dispose();
        Analytics.Dispose();
    }

    private void StartProbe(Scene scene)
    {
        if (probeStarted)
        {
            return;
        }
        probeStarted = true;
        engine.Scenes.SceneLoaded -= StartProbe;
        if (headless)
        {
            _ = Pinger.PingUpdate(); // on game time from the first frame, as seeded runs have always had it
            return;
        }
        framesBeforeProbe = WINDOW_PROBE_DELAY_FRAMES;
        engine.FrameEnded += CountDownToProbe;
    }

    private void CountDownToProbe(GameEngine e)
    {
        if (--framesBeforeProbe > 0)
        {
            return;
        }
        engine.FrameEnded -= CountDownToProbe;
        _ = Pinger.PingUpdate();
    }

    /// <summary>The echo addresses <see cref="ECHO_SERVERS_VARIABLE"/> names; null when it is not set.</summary>
    internal static IReadOnlyList<string>? EchoServersFromEnvironment() =>
        Environment.GetEnvironmentVariable(ECHO_SERVERS_VARIABLE) is { Length: > 0 } text
            ? text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : null;

    private static string BuildSetting(string key) =>
        typeof(AdsSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
