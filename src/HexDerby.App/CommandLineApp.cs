/*
 * Builds the command tree of the game, its analytics subcommand and its lab subcommand, parses the
 * arguments, and passes the values to GameLauncher, AnalyticsCommand or LabCommand. Run declares
 * the options, lets UsePlainValueErrors walk the finished tree to install whole-number parsers,
 * then parses and invokes the chosen command. The actions hand their exit code back through a
 * local variable they capture, not through the library's return value. The custom parsers judge
 * one value at a time and report through AddError, so a bad value ends the run before an action
 * starts; rules that span several options are left to the launchers.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace HexDerby.App;

/// <summary>The command line: options, the analytics subcommand, and exit codes (0 ok, 1 failure, 2 bad usage).</summary>
internal static class CommandLineApp
{
    /// <summary>
    /// Run also reads this as "no action has reported a failure", and GameLauncher's Math.Max needs
    /// it to be the lowest code.
    /// </summary>
    public const int EXIT_OK = 0;
    /// <summary>
    /// Means the options were accepted but the run went wrong, such as errors in game code or an
    /// autoplay that stopped early.
    /// </summary>
    public const int EXIT_FAILURE = 1;
    /// <summary>
    /// Covers more than mistyped options: an unusable data directory, a failed script and a report
    /// folder that cannot be written end with it too.
    /// </summary>
    public const int EXIT_USAGE = 2;

    /// <summary>
    /// Help text alone; DataDirectory.Default works out the real path, so the two must change
    /// together.
    /// </summary>
    private const string DEFAULT_DATA_DIR = "$XDG_DATA_HOME/hexderby, else ~/.local/share/hexderby";

    public static int Run(string[] args)
    {
        // Installed before parsing, so it is in place whichever command is chosen; a headless run
        // later adds its own quit request through TerminationSignal.QuitWith.
        TerminationSignal.Install();
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a simulated clock, as fast as the CPU allows." };
        var autoplay = new Option<int?>("--autoplay") { Description = "Play N whole matches through the real input path; one JSON line per match, then a summary.", HelpName = "N" };
        // Nullable, so that a typed --seed 0 can be told from no seed at all.
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator and the local ad network; a headless run repeats exactly (a window runs on the real clock).", HelpName = "S" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then exit (with --screenshot: capture frame N).", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window after the frames given by --frames.", HelpName = "PATH" };
        var script = new Option<string?>("--script") { Description = "Run a script of lines: wait S, await NAME [S], tap NAME, drag X1 Y1 X2 Y2 S, key KEY, screenshot PATH, quit; the run ends after its last line.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = $"Where the profile, settings and analytics live (default: {DEFAULT_DATA_DIR}).", HelpName = "DIR" };
        var config = new Option<string?>("--config") { Description = "Game configuration file to load instead of assets/game-config.json.", HelpName = "FILE" };
        var play = new Option<bool>("--play") { Description = "Skip the menu and start a match at once." };
        var ads = new Option<string?>("--ads") { Description = "Local ad network settings, e.g. fill=0.5,fail-show=0.2.", HelpName = "SETTINGS" };
        var chaos = new Option<bool>("--chaos") { Description = "Random inputs and faults with invariant checks after every frame (soak runs)." };
        var windowSize = new Option<string?>("--window-size") { Description = "Window size in pixels, e.g. 1080x1920 (default 540x960, or the size the window had when it last closed).", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen; F11 or Alt+Enter switches it either way. The window's place, size and fullscreen are kept in window.json in the data directory." };
        var dev = new Option<bool>("--dev") { Description = "Development keys such as hiding the current screen (U)." };
        var jobs = new Option<int?>("--jobs") { Description = "With --headless --autoplay: play J independent streams side by side, each in its own process from a fresh profile (0: one per core); each line gains \"stream\".", HelpName = "J" };
        var skill = new Option<double?>("--skill") { Description = "How well the autoplay robot drives, from 0 (wanders, the default) to 1 (avoids holes, jumps gaps, pushes rivals off).", HelpName = "S" };
        // UsePlainValueErrors replaces the parsers of whole-number options and no others, so this
        // one is set by hand.
        skill.CustomParser = ParseSkill;
        var shop = new Option<bool>("--shop") { Description = "With --autoplay: the robot buys a random car in the shop whenever it can afford one, as a lab career does." };
        var now = new Option<DateTimeOffset?>("--now") { Description = "The wall clock's starting moment, e.g. 2026-12-23T10:00:00 (local) or 2026-12-23T09:00:00Z; it then runs with the game's clock, so date rules repeat. A recording keeps it.", HelpName = "ISO-TIME" };
        now.CustomParser = ParseNow;
        // a worker of a --jobs run: which stream its lines belong to
        var stream = new Option<int?>("--stream") { Hidden = true };
        var force = new Option<bool>("--force") { Description = "With --record: overwrite FILE when it exists (without it, an existing file is refused)." };
        var record = new Option<string?>("--record") { Description = "Record the run (window or headless) to FILE: the seed, the configuration's hash, the wall-clock start (--now, else when it started), the data files it started from, and the clock reading and input of each frame that changed, with each match's start and result; with --party K --autoplay N, every seat's commands.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back (in the window, or with --headless) on its recorded seed and calendar: one JSON line per match (or party round) as autoplay writes, then the summary (a robot party's recording: headless only); it stops at the frame where the game parts from the recording (exit 1).", HelpName = "FILE" };
        var realNetwork = new Option<bool>("--real-network") { Description = "Headless, autoplay and replay runs probe the real echo servers; without it they answer the probe locally (--ads network=up or down) and send nothing." };
        var party = new Option<int?>("--party") { Description = "With --autoplay N: a party of N rounds with K robot seats (2 to 4) driving with --skill, headless or through the window's party screens; one JSON line per round with each seat's place and points, a summary with \"winner\".", HelpName = "K" };
        var noBoosters = new Option<bool>("--no-boosters") { Description = "With --party K: the rounds without gloves and rocket launchers, as the lobby's switch turns them off." };
        var verbosity = new Option<string?>("--log-level") { Description = "Lowest log level written to stderr: trace, debug, information, warning, error.", HelpName = "LEVEL" };

        var root = new RootCommand("HexDerby: a casual 3D arena game on a floating field of hexagon tiles.");
        // A new option has to be declared, listed here and copied into AppOptions in the root's
        // action; left out of this list, the parser does not recognise it.
        foreach (var o in new Option[] { headless, autoplay, seed, frames, screenshot, script, dataDir, config, play, ads, chaos, jobs, skill, shop, now, stream, windowSize, fullscreen, dev, record, force, replay, realNetwork, party, noBoosters, verbosity })
        {
            root.Options.Add(o);
        }

        // A separate option object from the root's --data-dir, and the one the analytics action
        // reads.
        var analyticsDataDir = new Option<string?>("--data-dir") { Description = $"Data directory holding the analytics store (default: {DEFAULT_DATA_DIR}).", HelpName = "DIR" };
        // Stays null when not given instead of taking the default here, because AnalyticsCommand
        // refuses --last beside --report and must see whether it was typed.
        var last = new Option<int?>("--last") { Description = "How many of the latest events to print (default " + HexDerby.Services.Analytics.AnalyticsReport.DEFAULT_LAST + ").", HelpName = "N" };
        var json = new Option<bool>("--json") { Description = "Print every stored row as one JSON object a line, oldest first." };
        var report = new Option<string?>("--report") { Description = "Write DIR/report.html with plots beside it: the level funnel, ads from offer to watched, missions, the shop, rate-us, consent, session length and events per day.", HelpName = "DIR" };
        var analytics = new Command("analytics", "Summarise the analytics events stored in the data directory.");
        analytics.Options.Add(analyticsDataDir);
        analytics.Options.Add(last);
        analytics.Options.Add(json);
        analytics.Options.Add(report);

        root.Subcommands.Add(analytics);

        // This and the other lab numbers are passed on as null when not given, which keeps them
        // distinct from typed values; a goals file may supply defaults for some of them.
        var labCareers = new Option<int?>("--careers") { Description = "Careers to play: each a fresh profile playing its matches from the first.", HelpName = "N" };
        var labMatches = new Option<int?>("--matches") { Description = "Matches each career plays.", HelpName = "M" };
        var labSeed = new Option<int?>("--seed") { Description = "The run's seed; each career plays from a seed derived from it and its number (default 0).", HelpName = "S" };
        var labJobs = new Option<int?>("--jobs") { Description = "Careers played side by side, each in its own process (0, the default: one per core).", HelpName = "J" };
        var labSkill = new Option<double[]?>("--skill") { Description = "How well the robot drives, from 0 (wanders, the default) to 1; a list such as 0,0.5,1 plays every career at each skill and shows them side by side.", HelpName = "S[,S...]" };
        labSkill.CustomParser = ParseSkills;
        var labNoShopping = new Option<bool>("--no-shopping") { Description = "The robot never buys a car (by default it buys a random one whenever it can afford one)." };
        var labGoals = new Option<string?>("--goals") { Description = "Judge the run against a goals file and exit 1 naming each goal that misses; the file's careers, matches, seed, now and skills are the defaults.", HelpName = "FILE" };
        var labConfig = new Option<string?>("--config") { Description = "Game configuration to play (default: the shipped assets/game-config.json).", HelpName = "FILE" };
        var labAgainst = new Option<string?>("--against") { Description = "A second configuration played on the same seeds; every plot and table shows both. Fields it leaves out keep their shipped values.", HelpName = "FILE" };
        var labNow = new Option<DateTimeOffset?>("--now") { Description = "The calendar moment every career starts from (default: the moment the run starts); written into summary.json.", HelpName = "ISO-TIME" };
        labNow.CustomParser = ParseNow;
        var labOut = new Option<string?>("--out") { Description = "Folder for matches.csv, summary.json and report.html with its plots (created if missing).", HelpName = "DIR" };
        // a career's worker: plays one career in this process and writes its match records
        var labCareer = new Option<int?>("--career") { Hidden = true };
        var lab = new Command("lab", "Balance lab: play many careers headless through the real game and write matches.csv, summary.json and report.html.");
        foreach (var o in new Option[] { labCareers, labMatches, labSeed, labJobs, labSkill, labNoShopping, labGoals, labConfig, labAgainst, labNow, labOut, labCareer })
        {
            lab.Options.Add(o);
        }
        root.Subcommands.Add(lab);
        // Has to follow the last Add: it walks the tree once, and an option added later would keep
        // the library's own message.
        UsePlainValueErrors(root);

        // Captured by the three actions, of which one runs at most; it stays EXIT_OK when none
        // does, as with --help.
        int exit = EXIT_OK;
        root.SetAction(result =>
        {
            // Without --seed this gives Seed 0 and SeedGiven false, and a window run then draws a
            // seed from the clock. With --seed 0 it gives Seed 0 and SeedGiven true, and the 0 is
            // kept.
            int? s = result.GetValue(seed);
            var options = new AppOptions
            {
                Headless = result.GetValue(headless),
                Autoplay = result.GetValue(autoplay),
                Seed = s ?? 0,
                SeedGiven = s.HasValue,
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                Script = result.GetValue(script),
                DataDir = result.GetValue(dataDir),
                Config = result.GetValue(config),
                Play = result.GetValue(play),
                Ads = result.GetValue(ads),
                Chaos = result.GetValue(chaos),
                Verbosity = result.GetValue(verbosity),
                WindowSize = result.GetValue(windowSize),
                Dev = result.GetValue(dev),
                Fullscreen = result.GetValue(fullscreen),
                RealNetwork = result.GetValue(realNetwork),
                Jobs = result.GetValue(jobs),
                Skill = result.GetValue(skill) ?? 0,
                Shop = result.GetValue(shop),
                Now = result.GetValue(now),
                Stream = result.GetValue(stream),
                Record = result.GetValue(record),
                Force = result.GetValue(force),
                Replay = result.GetValue(replay),
                Party = result.GetValue(party),
                NoBoosters = result.GetValue(noBoosters),
            };
            exit = GameLauncher.Run(options);
        });
        analytics.SetAction(result =>
        {
            exit = AnalyticsCommand.Run(result.GetValue(analyticsDataDir), result.GetValue(last), result.GetValue(json), result.GetValue(report));
        });

        lab.SetAction(result =>
        {
            // The flag is negative and the property positive: leaving out --no-shopping gives
            // Shopping true.
            exit = LabCommand.Run(new LabOptions
            {
                Careers = result.GetValue(labCareers),
                Matches = result.GetValue(labMatches),
                Seed = result.GetValue(labSeed),
                Jobs = result.GetValue(labJobs),
                // an option not given reads as an empty list
                Skills = result.GetValue(labSkill) is { Length: > 0 } skills ? skills : null,
                Shopping = !result.GetValue(labNoShopping),
                Goals = result.GetValue(labGoals),
                Config = result.GetValue(labConfig),
                Against = result.GetValue(labAgainst),
                Now = result.GetValue(labNow),
                Out = result.GetValue(labOut),
                Career = result.GetValue(labCareer),
            });
        });

        ParseResult parsed = root.Parse(args);
        // Checked before Invoke, which would otherwise print the library's own error report and
        // return its code. Each error gets a line on stderr, so stdout stays free for results.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine($"hexderby: {error.Message}");
            }
            Console.Error.WriteLine("Run 'hexderby --help' to see the options.");
            return EXIT_USAGE;
        }
        int invoked = parsed.Invoke();
        // The action's code wins unless it is still EXIT_OK. An action that ends with 2 while
        // Invoke returns 0 gives 2; one that throws leaves exit at 0, and the non-zero code from
        // Invoke's exception handler is returned.
        return invoked != 0 && exit == EXIT_OK ? invoked : exit;
    }

    // the parser's own message names the value's runtime type ("System.Nullable`1[System.Int32]"); this one says it in words
    private static void UsePlainValueErrors(Command command)
    {
        foreach (var option in command.Options)
        {
            // Matches the exact type Option<int?>, so switches, texts, skills and dates keep the
            // parsers they have.
            if (option is Option<int?> whole)
            {
                // the smallest value each count takes, so the range a too-large number is told does not offer negatives
                int least = whole.Name == "--seed" ? int.MinValue : whole.Name is "--careers" or "--matches" ? 1 : 0;
                // The bound shapes the message and is not enforced: --frames=-1 still parses, and
                // GameLauncher.Run refuses it. Both captured variables are declared inside the
                // loop, so each option keeps its own.
                whole.CustomParser = r => ParseWhole(r, whole.Name, least);
            }
        }
        // Recursion reaches the options of analytics and lab; the bounds go by option name, so the
        // lab's --seed gets the same range as the root's.
        foreach (var sub in command.Subcommands)
        {
            UsePlainValueErrors(sub);
        }
    }

    /// <summary>
    /// Parses with the invariant culture, so 0.5 reads the same where the decimal sign is a comma.
    /// NaN parses as a number but fails the range pattern and is refused like 1.5.
    /// </summary>
    private static double? ParseSkill(ArgumentResult result)
    {
        // No token gives an empty text, which fails to parse and so reaches the error below
        // instead of an index out of range.
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value is >= 0 and <= 1)
        {
            return value;
        }
        result.AddError($"--skill takes a number from 0 to 1 (e.g. 0.5), not '{text}'.");
        // The null does not reach the launcher, because the added error makes Run return first.
        return null;
    }

    /// <summary>
    /// Turns a comma-separated list into skills in the order typed, duplicates included. One bad
    /// part refuses the whole list: 0,,1 fails on its empty middle part. An empty text splits into
    /// one empty part, so it is refused too and a successful result has at least one entry.
    /// </summary>
    private static double[]? ParseSkills(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        var skills = new List<double>();
        foreach (string part in text.Split(','))
        {
            // The parentheses make "not" cover the whole range; without them it would bind to >= 0
            // alone, and 1.5 would be let through.
            if (!double.TryParse(part.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value is not (>= 0 and <= 1))
            {
                result.AddError($"--skill takes a number from 0 to 1, or a list such as 0,0.5,1, not '{text}'.");
                return null;
            }
            skills.Add(value);
        }
        return skills.ToArray();
    }

    /// <summary>
    /// The input must match one of these exactly, two-digit months and days included. K takes Z or
    /// an offset such as +01:00, and FFFFFFF up to seven decimals. A date alone means midnight and
    /// has no zoned form here, so 2026-12-23Z is refused.
    /// </summary>
    private static readonly string[] nowFormats =
    {
        "yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
    };

    /// <summary>An ISO 8601 moment; one without a zone is the device's local time, as the game's calendar reads it.</summary>
    internal static bool TryParseNow(string text, out DateTimeOffset moment) =>
        DateTimeOffset.TryParseExact(text.Trim(), nowFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out moment);

    /// <summary>
    /// Serves --now of both the root and the lab. 2026-12-23T09:00:00Z keeps offset zero, while
    /// 2026-12-23T10:00:00 takes the offset the local zone has on that date.
    /// </summary>
    private static DateTimeOffset? ParseNow(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (TryParseNow(text, out var moment))
        {
            return moment;
        }
        result.AddError($"--now takes an ISO 8601 date and time such as 2026-12-23T10:00:00 (local time) or 2026-12-23T09:00:00Z, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Reads one whole number for the named option, or adds an error that tells a number out of
    /// int's range from text that is no number.
    /// </summary>
    private static int? ParseWhole(ArgumentResult result, string option, int least)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Blanks around the number and a leading sign are accepted. A value below the bound is
        // returned as well, since the commands do that check.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }
        string digits = text.Trim().TrimStart('-', '+');
        // Digits alone that int.TryParse refused can only be out of range: 3000000000 is answered
        // with the range, 12a and 1.5 with "takes a whole number". The length test is needed
        // because All is true for an empty text, which would then be reported as too large.
        bool tooLarge = digits.Length > 0 && digits.All(char.IsAsciiDigit);
        result.AddError(tooLarge
            ? $"{option} takes a whole number from {least} to {int.MaxValue}, not '{text}'."
            : $"{option} takes a whole number, not '{text}'.");
        return null;
    }
}
