using System.Reflection;
using System.Security.Cryptography;
using HexDerby.Autoplay.Chaos;
using HexDerby.Autoplay.Driver;
using HexDerby.Autoplay.Match;
using HexDerby.Autoplay.Replay;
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
    private readonly ScratchFolder? temporaryDataDir;

    private GameRuntime(LocalServices services, string firstScene, AutoplayDriver? autoplay, string? configWarning, ScratchFolder? temporaryDataDir,
        ReplayRecorder? recorder)
    {
        this.services = services;
        FirstScene = firstScene;
        Autoplay = autoplay;
        ConfigWarning = configWarning;
        this.temporaryDataDir = temporaryDataDir;
        Recorder = recorder;
    }

    /// <summary>The scene to load first.</summary>
    public string FirstScene { get; }

    /// <summary>The match robot of an --autoplay run; null otherwise.</summary>
    public AutoplayDriver? Autoplay { get; }

    /// <summary>The recording of a --record or soak run; null otherwise. The host attaches it last, once every input source is in place.</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>Why the configuration file was not used, or which of its fields kept their shipped values; null when it was used whole.</summary>
    public string? ConfigWarning { get; }

    /// <param name="urlOpener">The window's link opener; null in headless runs.</param>
    /// <param name="config">The configuration read ahead by <see cref="BeginLoadConfig"/>; null reads it here.</param>
    /// <param name="replay">The recording's header when this run replays one: its calendar and ad settings are used.</param>
    /// <exception cref="RunSetupException">The recording cannot be written.</exception>
    public static GameRuntime Start(GameEngine engine, AppOptions options, string dataDir, bool headless, ILoggerFactory loggers, IUrlOpener? urlOpener,
        Task<(GameConfig Config, string? Warning, string? FallbackReason)>? config = null, ReplayHeader? replay = null)
    {
        // an autoplay run starts from a fresh profile so its output depends on the seed alone
        ScratchFolder? temporary = null;
        if (options.Autoplay is not null && options.DataDir is null)
        {
            temporary = ScratchFolder.Create("autoplay");
            dataDir = temporary.Path;
        }
        try
        {
            return Start(engine, options, dataDir, headless, loggers, urlOpener, config, replay, temporary);
        }
        catch
        {
            temporary?.Dispose();
            throw;
        }
    }

    private static GameRuntime Start(GameEngine engine, AppOptions options, string dataDir, bool headless, ILoggerFactory loggers, IUrlOpener? urlOpener,
        Task<(GameConfig Config, string? Warning, string? FallbackReason)>? config, ReplayHeader? replay, ScratchFolder? temporary)
    {
        // one calendar for every date rule, profile stamp and analytics row: a replay's recorded moment, else --now; a
        // recorded run (a soak run records for its failures) pins the second it started at so that its replay can; else
        // the machine's clock
        bool recording = replay is null && (options.Record is not null || options.Chaos);
        if (recording && options.Now is null)
        {
            options = options with { Now = StreamWorkers.StartingSecond() }; // a failure's replay command then names it too
        }
        WallClock wallClock = replay is not null ? WallClock.StartingAt(replay.WallClockStart, engine.Time)
            : options.Now is { } now ? WallClock.StartingAt(WallClock.OnThisMachine(now), engine.Time)
            : WallClock.System;
        var startFiles = recording ? ReadDataFiles(dataDir) : null;

        var log = loggers.CreateLogger("Startup");
        var links = new ExternalLinks(urlOpener, ExternalLinks.StorePageUrlFromBuild(), loggers.CreateLogger("Links"));

        // the ad network's random outcomes follow the run's seed unless the settings name one
        string ads = options.Ads ?? (options.SeedGiven || options.Autoplay is not null || recording ? $"seed={options.Seed}" : "");
        if (recording && options.Ads is not null)
        {
            ads = $"seed={options.Seed},{ads}"; // a recording needs a seeded ad network; a seed in --ads still wins
        }
        ads = replay?.Ads ?? ads;
        ReplayRecorder? recorder = null;
        if (recording)
        {
            var (hash, source) = ConfigIdentity(options.Config);
            var header = new ReplayHeader
            {
                Version = Version,
                ConfigHash = hash,
                ConfigSource = source,
                Seed = options.Seed,
                WallClockStart = wallClock.Start!.Value,
                Ads = ads,
                Window = !headless,
                Play = options.Play,
                Dev = options.Dev,
                FrameSeconds = Engine.Hosting.HeadlessHost.DEFAULT_FRAME_DELTA,
                Files = startFiles!,
            };
            // a soak run's failure replays go beside its profile when it has one of its own, else where it was started
            string failureDir = options.DataDir is not null ? dataDir : Directory.GetCurrentDirectory();
            try
            {
                recorder = new ReplayRecorder(engine, header, wallClock, options.Record, failureDir, options.Stream, overwrite: options.Force);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new RunSetupException(options.Record is null
                    ? $"the soak run's recording could not be created in {Path.GetTempPath()}: {e.Message}"
                    : ReplayLauncher.CannotRecord(options.Record, options.Force, e), e);
            }
        }

        var profileStore = new PreferenceStore(Path.Combine(dataDir, "prefs.json"), loggers.CreateLogger("Prefs"), () => wallClock.GetUtcNow().UtcDateTime);
        // only a player's window run asks the real echo servers unless --real-network says so: tests, soaks and replays stay on the machine
        bool realNetwork = options.RealNetwork || (!headless && options.Autoplay is null && replay is null);
        var services = LocalServices.Start(engine, dataDir, ads.Length == 0 ? null : ads, headless, loggers, profileStore, wallClock, realNetwork);

        var (gameConfig, warning, fallbackReason) = config?.GetAwaiter().GetResult() ?? LoadConfig(options.Config, log);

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
                LocalNow = () => wallClock.LocalNow,
                // a partial file's notice is a designer's matter and stays on the console
                SettingsNotice = fallbackReason,
            });
            first = GameScenes.LOADING;
            // a party's robot seats are played by the party robot, which the host attaches
            if (options.Autoplay is int matches && options.Party is null)
            {
                driver = new AutoplayDriver(engine, new AutoplayOptions
                {
                    Matches = matches,
                    Seed = options.Seed,
                    Output = Console.Out,
                    Chaos = options.Chaos,
                    AdFaults = options.Chaos ? faults =>
                    {
                        ApplyAdFaults(services, faults);
                        recorder?.RecordAdFaults(faults);
                    }
                    : null,
                    Progress = options.Chaos ? Console.Error : null,
                    Skill = (float)options.Skill,
                    Shops = options.Shop && !options.Chaos,
                    Stream = options.Stream,
                    LabRecords = options.LabRecords,
                    ReplayArguments = StreamWorkers.ReplayArguments(options),
                    FailureReplay = recorder is null ? null : recorder.PlanFailureReplay,
                });
            }
        }
        return new GameRuntime(services, first, driver, warning, temporary, recorder);
    }

    /// <summary>The program's version, which a replay must share with its recording.</summary>
    public static string Version =>
        typeof(GameRuntime).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameRuntime).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// A digest of the configuration a run plays, with where it comes from: the file's bytes (with the version, they
    /// fix every field, those it leaves out included), or the built-in copy when the shipped file is missing.
    /// </summary>
    public static (string Hash, string Source) ConfigIdentity(string? path)
    {
        string file = path ?? Path.Combine(AppContext.BaseDirectory, "assets", CONFIG_FILE);
        string source = path is null ? $"the shipped {CONFIG_FILE}" : Path.GetFullPath(path);
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            return ("sha256:" + Convert.ToHexStringLower(SHA256.HashData(bytes)), source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ("built-in", "the built-in configuration");
        }
    }

    /// <summary>A soak run's recorded ad faults, applied to this run's ad network as the soak run applied them.</summary>
    public void ApplyAdFaults(ChaosAdFaults faults) => ApplyAdFaults(services, faults);

    // the data files the game reads at start, as text; a replay starts from copies of them
    private static Dictionary<string, string?> ReadDataFiles(string dataDir)
    {
        var files = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (string name in ReplayHeader.DATA_FILES)
        {
            string path = Path.Combine(dataDir, name);
            try
            {
                files[name] = File.Exists(path) ? File.ReadAllText(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                files[name] = null; // the game cannot read it either: it starts without it
            }
        }
        return files;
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
    public static Task<(GameConfig Config, string? Warning, string? FallbackReason)> BeginLoadConfig(AppOptions options, ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Startup");
        return Task.Run(() => LoadConfig(options.Config, log));
    }

    /// <summary>The configuration file named on the command line, else the shipped asset; the built-in copy when either is unusable.</summary>
    private static (GameConfig Config, string? Warning, string? FallbackReason) LoadConfig(string? path, ILogger log)
    {
        string file = path ?? Path.Combine(AppContext.BaseDirectory, "assets", CONFIG_FILE);
        if (path is null && !File.Exists(file))
        {
            // the caller prints the warning; the log only keeps it for a run that asks for detail
            log.LogDebug("{File} is missing; playing with the built-in configuration", file);
            return (ContentCatalog.CreateBuiltInConfig(), $"{file} is missing; using the built-in configuration.", $"{file} is missing.");
        }
        var result = ContentCatalog.LoadConfig(file, log);
        string? reason = !result.UsedBuiltIn ? null
            : result.Errors.Count switch
            {
                0 => result.Source,
                1 => result.Errors[0],
                _ => $"{result.Errors[0]} (and {result.Errors.Count - 1} more)",
            };
        return (result.Config, result.UsedBuiltIn ? result.Warning : result.Notice, reason);
    }

    public void Dispose()
    {
        Autoplay?.Detach();
        Recorder?.Complete();
        Game.Common.Prefs.SaveBeforeQuit(); // a save that failed (a full disk) gets its last try while the store is still this run's
        services.Dispose();
        temporaryDataDir?.Dispose();
    }
}
