using HexDerby.Autoplay.Chaos;
using HexDerby.Autoplay.Driver;
using HexDerby.Autoplay.Match;
using HexDerby.Content.Scenes;
using HexDerby.Engine;
using HexDerby.Engine.Sdk;
using HexDerby.Engine.Storage;
using HexDerby.Engine.Time;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>
/// The composition root of a game run: the profile store, the local services, the configuration and the scenes,
/// set up in that order on an engine the host owns; disposing writes what is queued and resets the static services.
/// </summary>
internal sealed class GameRuntime : IDisposable
{
    public const string CONFIG_FILE = "game-config.json";

    private readonly LocalServices services;
    private readonly string? temporaryDataDir;

    private GameRuntime(LocalServices services, string firstScene, AutoplayDriver? autoplay, string? configWarning, string? temporaryDataDir)
    {
        this.services = services;
        FirstScene = firstScene;
        Autoplay = autoplay;
        ConfigWarning = configWarning;
        this.temporaryDataDir = temporaryDataDir;
    }

    /// <summary>The scene to load first.</summary>
    public string FirstScene { get; }

    /// <summary>The match robot of an --autoplay run; null otherwise.</summary>
    public AutoplayDriver? Autoplay { get; }

    /// <summary>Why the configuration file was not used, or which of its fields kept their shipped values; null when it was used whole.</summary>
    public string? ConfigWarning { get; }

    /// <param name="urlOpener">The window's link opener; null in headless runs.</param>
    /// <param name="config">The configuration read ahead by <see cref="BeginLoadConfig"/>; null reads it here.</param>
    public static GameRuntime Start(GameEngine engine, AppOptions options, string dataDir, bool headless, ILoggerFactory loggers, IUrlOpener? urlOpener,
        Task<(GameConfig Config, string? Warning)>? config = null)
    {
        // an autoplay run starts from a fresh profile so its output depends on the seed alone
        string? temporary = null;
        if (options.Autoplay is not null && options.DataDir is null)
        {
            temporary = Path.Combine(Path.GetTempPath(), $"hexderby-autoplay-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(temporary);
            dataDir = temporary;
        }

        // a pinned moment moves on with the engine's clock: every date rule, file stamp and analytics row reads it
        var wallClock = options.Now is { } now ? new CalendarClock(now, engine.Clock) : null;
        var log = loggers.CreateLogger("Startup");
        var links = new ExternalLinks(urlOpener, ExternalLinks.StorePageUrlFromBuild(), loggers.CreateLogger("Links"));

        // the ad network's random outcomes follow the run's seed unless the settings name one
        string ads = options.Ads ?? (options.SeedGiven || options.Autoplay is not null ? $"seed={options.Seed}" : "");
        var profileStore = new PreferenceStore(Path.Combine(dataDir, "prefs.json"), loggers.CreateLogger("Prefs"),
            wallClock is null ? null : () => wallClock.GetUtcNow().UtcDateTime);
        var services = LocalServices.Start(engine, dataDir, ads.Length == 0 ? null : ads, headless, loggers, profileStore, wallClock);

        var (gameConfig, warning) = config?.GetAwaiter().GetResult() ?? LoadConfig(options.Config, log);

        string first;
        AutoplayDriver? driver = null;
        if (options.Play)
        {
            first = MatchSandbox.Register(engine, gameConfig, haptics: services.Haptics);
        }
        else
        {
            GameScenes.Register(engine, new GameSetup(gameConfig)
            {
                Haptics = services.Haptics,
                DevelopmentKeys = options.Dev,
                Links = links,
                LocalNow = wallClock is null ? null : wallClock.LocalNow,
            });
            first = GameScenes.LOADING;
            if (options.Autoplay is int matches)
            {
                driver = new AutoplayDriver(engine, new AutoplayOptions
                {
                    Matches = matches,
                    Seed = options.Seed,
                    Output = Console.Out,
                    Chaos = options.Chaos,
                    AdFaults = options.Chaos ? faults => ApplyAdFaults(services, faults) : null,
                    Progress = options.Chaos ? Console.Error : null,
                    Skill = (float)options.Skill,
                    Stream = options.Stream,
                    LabRecords = options.LabRecords,
                    ReplayArguments = StreamWorkers.ReplayArguments(options),
                });
            }
        }
        return new GameRuntime(services, first, driver, warning, temporary);
    }

    // a soak run's ad faults go straight into the local network's live settings
    private static void ApplyAdFaults(LocalServices services, ChaosAdFaults faults)
    {
        var settings = services.AdSettings;
        settings.Fill = faults.Fill;
        settings.FailShow = faults.FailShow;
        settings.HeadlessCloseEarly = faults.CloseEarly;
        settings.HeadlessClick = faults.Click;
        settings.RewardedSeconds = faults.RewardedSeconds;
        settings.InterstitialSeconds = faults.InterstitialSeconds;
        services.Ads.FailNext(faults.FailNextLoads, faults.FailNextShows);
    }

    /// <summary>Starts reading the configuration on a worker thread, for a start-up that has other work to do meanwhile.</summary>
    public static Task<(GameConfig Config, string? Warning)> BeginLoadConfig(AppOptions options, ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Startup");
        return Task.Run(() => LoadConfig(options.Config, log));
    }

    /// <summary>The configuration file named on the command line, else the shipped asset; the built-in copy when either is unusable.</summary>
    private static (GameConfig Config, string? Warning) LoadConfig(string? path, ILogger log)
    {
        string file = path ?? Path.Combine(AppContext.BaseDirectory, "assets", CONFIG_FILE);
        if (path is null && !File.Exists(file))
        {
            log.LogWarning("{File} is missing; playing with the built-in configuration", file);
            return (ContentCatalog.CreateBuiltInConfig(), $"{file} is missing; using the built-in configuration.");
        }
        var result = ContentCatalog.LoadConfig(file, log);
        return (result.Config, result.UsedBuiltIn ? result.Warning : result.Notice);
    }

    public void Dispose()
    {
        Autoplay?.Detach();
        services.Dispose();
        if (temporaryDataDir is not null)
        {
            try
            {
                Directory.Delete(temporaryDataDir, recursive: true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }
}
