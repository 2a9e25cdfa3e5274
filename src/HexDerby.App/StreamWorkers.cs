using System.Diagnostics;
using System.Globalization;
using HexDerby.Autoplay.Streams;

namespace HexDerby.App;

/// <summary>
/// An --autoplay run with --jobs: its matches split over streams, each stream this same program started again as a
/// headless worker with the stream's seed and share of the matches, from a fresh profile in its own data directory.
/// </summary>
/// <remarks>
/// Every worker gets the same --now (the one given, else this run's starting second), so all streams read one calendar
/// and a stream's failure replays on its own with the command its failure line names.
/// </remarks>
internal static class StreamWorkers
{
    private const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz";

    /// <summary>Workers run at once per core, at most: more only take memory and switch the cores between them.</summary>
    public const int WORKERS_PER_CORE = 4;

    /// <summary>Environment variable that sets the cap on workers run at once (for tests of the cap on small numbers).</summary>
    internal const string MAX_WORKERS_VARIABLE = "HEXDERBY_MAX_WORKERS";

    /// <summary>Workers run at once, at most: <see cref="WORKERS_PER_CORE"/> per core, or what <see cref="MAX_WORKERS_VARIABLE"/> says.</summary>
    internal static int MaxWorkers =>
        int.TryParse(Environment.GetEnvironmentVariable(MAX_WORKERS_VARIABLE), NumberStyles.None, CultureInfo.InvariantCulture, out int max) && max > 0
            ? max
            : WORKERS_PER_CORE * Environment.ProcessorCount;

    /// <summary>The streams a run played, in stream order, and the calendar moment they all started from.</summary>
    public sealed record Played(IReadOnlyList<StreamOutcome> Outcomes, DateTimeOffset Now, TimeSpan Wall);

    /// <summary>Plays the --autoplay run of <paramref name="options"/> as streams and prints their lines, the summary and the figures.</summary>
    public static int Run(AppOptions options)
    {
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using var terminate = TerminationSignal.QuitWith(cancel.Cancel); // the workers are stopped, not left running
        Played played;
        try
        {
            played = Play(options, Console.Out, Console.Error, cancel.Token);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        var outcomes = played.Outcomes;
        int exit = CommandLineApp.EXIT_OK;
        var summaries = new List<string>(outcomes.Count);
        foreach (var outcome in outcomes)
        {
            if (outcome.Summary is { } summary)
            {
                summaries.Add(summary);
            }
            else
            {
                Console.Error.WriteLine(outcome.StartError is { } why
                    ? $"hexderby: stream {outcome.Assignment.Stream} could not start: {why}"
                    : $"hexderby: stream {outcome.Assignment.Stream} ended (exit code {outcome.ExitCode}) before its summary.");
            }
            exit = Math.Max(exit, outcome.ExitCode == 0 && outcome.Completed ? 0 : CommandLineApp.EXIT_FAILURE);
        }
        if (summaries.Count == outcomes.Count)
        {
            Console.Out.WriteLine(StreamSummary.Combine(summaries, options.Seed));
            Console.Out.Flush();
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {outcomes.Count} streams, {options.Autoplay ?? 0} matches, {played.Wall.TotalSeconds:0.000} wall seconds, seed {options.Seed}, now {Format(played.Now)}"));
        return exit;
    }

    /// <summary>
    /// Plays the --autoplay run of <paramref name="options"/> (its matches, --jobs, seed, skill, configuration, ads,
    /// chaos and --now) as worker streams and collects what each wrote.
    /// </summary>
    /// <param name="output">Where the streams' lines go as they come, in stream order; null keeps them in the outcomes only.</param>
    /// <param name="log">Where the workers' own messages go; null drops them.</param>
    public static Played Play(AppOptions options, TextWriter? output, TextWriter? log, CancellationToken cancel = default)
    {
        int jobs = options.Jobs ?? 1;
        if (jobs == 0)
        {
            jobs = Environment.ProcessorCount;
        }
        var now = options.Now ?? StartingSecond();
        var run = options with { Now = now };
        var plan = StreamPlan.Split(options.Autoplay ?? 0, jobs, options.Seed);
        string? dataRoot = options.DataDir is null ? null : Path.GetFullPath(options.DataDir);

        int maxWorkers = MaxWorkers;
        if (plan.Count > maxWorkers)
        {
            log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hexderby: --jobs {jobs}: at most {maxWorkers} workers run at once ({WORKERS_PER_CORE} per core); the other streams start as those end."));
        }
        var wall = Stopwatch.StartNew();
        var runner = new StreamRunner(a => StartInfo(run, a, dataRoot)) { Output = output, Log = log, MaxWorkers = maxWorkers };
        var outcomes = runner.Run(plan, cancel);
        return new Played(outcomes, now, wall.Elapsed);
    }

    /// <summary>What a replay of a failure needs besides the seed and the match count: the calendar and the run's own settings.</summary>
    public static string ReplayArguments(AppOptions options)
    {
        var args = new List<string>();
        AddRunSettings(args, options);
        return args.Count == 0 ? "" : " " + string.Join(' ', args.Select(Quote));
    }

    // the settings a stream's play depends on, which a worker and a replay both take
    private static void AddRunSettings(List<string> args, AppOptions options)
    {
        if (options.Now is { } now)
        {
            args.Add("--now");
            args.Add(Format(now));
        }
        if (options.Skill > 0)
        {
            args.Add("--skill");
            args.Add(options.Skill.ToString("R", CultureInfo.InvariantCulture));
        }
        if (options.Shop)
        {
            args.Add("--shop");
        }
        if (options.Config is { } config)
        {
            args.Add("--config");
            args.Add(Path.GetFullPath(config));
        }
        if (options.Ads is { } ads)
        {
            args.Add("--ads");
            args.Add(ads);
        }
    }

    private static ProcessStartInfo StartInfo(AppOptions options, StreamAssignment stream, string? dataRoot)
    {
        var info = new ProcessStartInfo(ProgramPath.FileName);
        foreach (string a in ProgramPath.LeadingArguments)
        {
            info.ArgumentList.Add(a);
        }
        var args = new List<string>
        {
            "--headless",
            "--autoplay", stream.Matches.ToString(CultureInfo.InvariantCulture),
            "--seed", stream.Seed.ToString(CultureInfo.InvariantCulture),
            "--stream", stream.Stream.ToString(CultureInfo.InvariantCulture),
        };
        AddRunSettings(args, options);
        if (options.Chaos)
        {
            args.Add("--chaos");
        }
        if (options.RealNetwork)
        {
            args.Add("--real-network");
        }
        if (options.Verbosity is { } level)
        {
            args.Add("--log-level");
            args.Add(level);
        }
        if (options.Frames is int frames)
        {
            args.Add("--frames");
            args.Add(frames.ToString(CultureInfo.InvariantCulture));
        }
        if (dataRoot is not null)
        {
            // each stream keeps its own profile; without --data-dir a worker plays in a temporary folder of its own
            args.Add("--data-dir");
            args.Add(Path.Combine(dataRoot, $"stream-{stream.Stream.ToString(CultureInfo.InvariantCulture)}"));
        }
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    public static string Format(DateTimeOffset moment) => moment.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>The machine's moment now to the whole second: the calendar a run pins when it starts without --now.</summary>
    internal static DateTimeOffset StartingSecond()
    {
        var now = DateTimeOffset.Now;
        return now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
    }

    private static string Quote(string arg) =>
        arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "-_.,:=+/@".Contains(c)) ? arg : "'" + arg.Replace("'", "'\\''") + "'";

    /// <summary>How this program was started: the app host itself, or the dotnet host with the program's assembly.</summary>
    internal static class ProgramPath
    {
        public static string FileName { get; } = Environment.ProcessPath ?? "dotnet";

        public static IReadOnlyList<string> LeadingArguments { get; } =
            string.Equals(Path.GetFileNameWithoutExtension(FileName), "dotnet", StringComparison.OrdinalIgnoreCase)
                ? new[] { Path.Combine(AppContext.BaseDirectory, typeof(StreamWorkers).Assembly.GetName().Name + ".dll") } // only the JIT build runs under dotnet
                : Array.Empty<string>();
    }
}
