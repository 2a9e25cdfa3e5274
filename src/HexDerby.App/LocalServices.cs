using System.Reflection;
using HexDerby.Engine;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Services.Ads;
using HexDerby.Services.Analytics;
using HexDerby.Services.Haptics;
using HexDerby.Services.Social;
using Microsoft.Extensions.Logging;
using AnalyticsFacade = HexDerby.Game.AnalyticsSystems.Analytics;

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

    private readonly GameEngine engine;
    private readonly bool headless;
    private bool probeStarted;
    private int framesBeforeProbe;
    private bool disposed;

    private LocalServices(GameEngine engine, bool headless, SqliteAnalyticsStore analytics, AdNetworkSettings adSettings, LocalAdNetwork ads,
        LoggingSocialSdk social, LoggingHaptics haptics)
    {
        this.engine = engine;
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
    /// In this order: opens the analytics store and sets up analytics (profile saves are reported from now on); reads
    /// the ad network's settings (<see cref="AdNetworkSettings.FILE_NAME"/> in the data directory, then
    /// <paramref name="adsOption"/>, the text of <c>--ads</c>), creates the network with a window card or a headless
    /// viewer and sets up the ad service with the build's key and ad units (the app controller calls
    /// <see cref="Advertisement.Init"/>); hands the social SDK to <see cref="SocialSdkBootstrap"/>; sets up the
    /// connectivity probe, which starts by itself once the first scene has loaded (in a window,
    /// <see cref="WINDOW_PROBE_DELAY_FRAMES"/> frames later, so the menu is up first).
    /// </summary>
    public static LocalServices Start(GameEngine engine, string dataDirectory, string? adsOption, bool headless, ILoggerFactory loggers)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(loggers);

        var store = new SqliteAnalyticsStore(dataDirectory, loggers.CreateLogger("Analytics"));
        AnalyticsFacade.Setup(store);

        var adsLog = loggers.CreateLogger("Ads");
        var adSettings = AdNetworkSettings.Load(dataDirectory, adsOption, adsLog);
        IAdPresenter presenter = headless ? new HeadlessAdPresenter(adSettings) : new CanvasAdPresenter(engine);
        var network = new LocalAdNetwork(engine, adSettings, presenter, adsLog, dataDirectory);
        Advertisement.Setup(network, AdsSettings.FromBuild(), adsLog);

        var social = new LoggingSocialSdk(engine, new SocialSdkSettings(BuildSetting(SOCIAL_APP_ID_SETTING), ClientToken: ""), loggers.CreateLogger("Social"));
        SocialSdkBootstrap.Use(social);

        var haptics = new LoggingHaptics(loggers.CreateLogger("Haptics"));

        Pinger.Setup(log: loggers.CreateLogger("Pinger"));
        var services = new LocalServices(engine, headless, store, adSettings, network, social, haptics);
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

    /// <summary>Stops the ad network and the probe, and writes the analytics still queued (blocking; call at quit).</summary>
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
        Pinger.Reset();
        AnalyticsFacade.Reset();
        Advertisement.Reset();
        SocialSdkBootstrap.Use(null);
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

    private static string BuildSetting(string key) =>
        typeof(AdsSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
