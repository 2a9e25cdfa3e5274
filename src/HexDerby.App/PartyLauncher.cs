using HexDerby.Autoplay.Party;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Party;
using HexDerby.Services.Analytics;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>
/// --party K with --autoplay N: a party of N rounds with K robot seats, its lines on stdout; headless on a simulated
/// clock, or in the window through the game's own party screens.
/// </summary>
internal static class PartyLauncher
{
    /// <summary>What is wrong with the party options, or null.</summary>
    public static string? CheckOptions(AppOptions options)
    {
        if (options.Party is not int seats)
        {
            return null;
        }
        if (seats is < PartySession.MIN_SEATS or > Seat.MAX_SEATS)
        {
            return $"--party takes {PartySession.MIN_SEATS} to {Seat.MAX_SEATS} seats, not {seats}.";
        }
        if (options.Autoplay is null)
        {
            return "--party K plays robot seats: give it --autoplay N (rounds) as well; people start a party with PARTY in the menu.";
        }
        if (!options.Headless && options.Chaos)
        {
            return "--party with --chaos soaks headless: add --headless.";
        }
        if (!options.Headless && options.Record is not null)
        {
            return "--party records headless for now: add --headless to --record a robot party.";
        }
        return null;
    }

    public static int Run(AppOptions options, string dataDir, ILoggerFactory loggers)
    {
        int rounds = options.Autoplay ?? 0;
        if (rounds == 0)
        {
            return CommandLineApp.EXIT_OK;
        }
        var (config, warning, _) = GameRuntime.BeginLoadConfig(options, loggers).GetAwaiter().GetResult();
        GameLauncher.ReportConfigWarning(warning);
        using var recorder = PartyReplayLauncher.StartRecording(options, out string? recordProblem);
        if (recordProblem is not null)
        {
            return GameLauncher.Usage(recordProblem);
        }
        // the party's events go to the run's own analytics store; the profile beside it is never opened
        string? temporary = null;
        if (options.DataDir is null)
        {
            temporary = Path.Combine(Path.GetTempPath(), $"hexderby-party-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(temporary);
            dataDir = temporary;
        }
        var store = new SqliteAnalyticsStore(dataDir, loggers.CreateLogger("Analytics"), options.Now is { } now ? new PinnedClock(now) : null);
        try
        {
            Analytics.Setup(store);
            int code = PartyAutoplay.Run(options.Seed, options.Party!.Value, rounds, (float)options.Skill, config, Console.Out, loggers, options.Chaos, options.Stream,
                boosters: !options.NoBoosters, recorder);
            if (code != 0)
            {
                Console.Error.WriteLine(options.Chaos ? "hexderby: the party soak failed; see its failure line." : "hexderby: a party round ran past its time limit.");
            }
            return code;
        }
        finally
        {
            Analytics.Reset();
            store.Dispose();
            if (temporary is not null)
            {
                try
                {
                    Directory.Delete(temporary, recursive: true);
                }
                catch (IOException)
                {
                    // a leftover temporary folder is harmless
                }
            }
        }
    }

    /// <summary>
    /// The window's party robot, attached over the window's input, for a window run with --party; null otherwise. It
    /// plays the main scene's party screens on the real clock, so its lines have the headless party's shape and seeds
    /// but not its bytes.
    /// </summary>
    public static PartyScreensDriver? AttachWindowParty(AppOptions options, Engine.GameEngine engine)
    {
        if (options.Party is not int seats || options.Autoplay is not int rounds || options.Headless)
        {
            return null;
        }
        var driver = new PartyScreensDriver(engine, new PartyScreensOptions
        {
            Seed = options.Seed,
            Seats = seats,
            Rounds = rounds,
            Skill = (float)options.Skill,
            Boosters = !options.NoBoosters,
            Output = Console.Out,
        });
        driver.Attach();
        return driver;
    }

    /// <summary>Runs the window until the party robot has played its rounds; exit 1 when it failed or the window stopped first.</summary>
    public static int RunWindow(Desktop.DesktopHost desktop, PartyScreensDriver driver)
    {
        while (!driver.IsFinished && desktop.Step())
        {
        }
        if (!driver.IsFinished)
        {
            Console.Error.WriteLine($"hexderby: the party stopped after {desktop.FrameCount} frames, {driver.RoundsPlayed} of its rounds played.");
            return CommandLineApp.EXIT_FAILURE;
        }
        if (driver.ExitCode != 0)
        {
            Console.Error.WriteLine($"hexderby: the party failed: {driver.Error}");
        }
        return driver.ExitCode;
    }

    // analytics rows stamped with the --now moment, so a pinned run stores the same times (a headless party takes
    // moments of wall time)
    private sealed class PinnedClock : TimeProvider
    {
        private readonly DateTimeOffset moment;

        public PinnedClock(DateTimeOffset moment) => this.moment = moment.ToUniversalTime();

        public override DateTimeOffset GetUtcNow() => moment;
    }
}
