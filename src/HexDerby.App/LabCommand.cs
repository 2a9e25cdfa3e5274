using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using HexDerby.App.Reports;
using HexDerby.Autoplay.Lab;
using HexDerby.Autoplay.Streams;
using HexDerby.Content.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.App;

/// <summary>
/// The lab subcommand: many careers, each a fresh profile playing its matches headless through the real game, played
/// side by side in worker processes, then written out as matches.csv, summary.json and report.html with plots.
/// </summary>
/// <remarks>
/// A career is an autoplay stream of its own: this same program started again with the career's number and seed, its
/// matches written as lab records. Every career reads one calendar (--now, else the run's starting second) and plays from
/// a seed derived from the run's seed and its number, so the files depend on the arguments alone, not on --jobs. With
/// --against each career is played twice, once with each configuration.
/// </remarks>
internal static class LabCommand
{
    public const string MATCHES_FILE = "matches.csv";
    public const string SUMMARY_FILE = "summary.json";

    // lines of a failed career's own messages shown with its failure
    private const int FAILURE_LOG_LINES = 12;

    public static int Run(LabOptions options) => Run(options, Console.Out, Console.Error, drawsBar: !Console.IsErrorRedirected);

    /// <param name="drawsBar">Progress as a bar redrawn in place (a terminal); else a line every tenth of the matches.</param>
    /// <param name="workerCommand">The command of a career's worker, from its configuration name, number and seed; null
    /// starts this program as the worker.</param>
    public static int Run(LabOptions options, TextWriter output, TextWriter error, bool drawsBar,
        Func<string, int, int, ProcessStartInfo>? workerCommand = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Career is int career)
        {
            return RunCareer(options, career, error);
        }
        if (Check(options) is string usage)
        {
            return Usage(error, usage);
        }
        int careers = options.Careers!.Value;
        int matches = options.Matches!.Value;

        var sides = new List<(LabSide Side, string? File)>(2);
        if (LoadSide(LabSide.BASE, options.Config, "--config", null, out var baseSide, out var baseConfig, out string? problem))
        {
            sides.Add((baseSide!, options.Config is null ? null : baseSide!.File));
        }
        else
        {
            return Usage(error, problem!);
        }
        if (baseSide!.File is null)
        {
            error.WriteLine("hexderby lab: warning: the shipped configuration is missing or invalid; the base side plays the built-in copy.");
        }
        if (options.Against is not null)
        {
            if (!LoadSide(LabSide.AGAINST, options.Against, "--against", baseConfig, out var againstSide, out _, out problem))
            {
                return Usage(error, problem!);
            }
            sides.Add((againstSide!, againstSide!.File));
        }
        if ((long)careers * matches * sides.Count > int.MaxValue)
        {
            return Usage(error, $"{careers} careers of {matches} matches are more matches than one run can count; play fewer.");
        }

        string outDir = Path.GetFullPath(options.Out!);
        if (PrepareOut(outDir) is string outProblem)
        {
            return Usage(error, $"--out {options.Out}: {outProblem}");
        }

        var now = options.Now ?? StartingSecond();
        var run = new LabRun(careers, matches, options.Seed ?? 0, options.Skill, StreamWorkers.Format(now));
        int jobs = options.Jobs is null or 0 ? Environment.ProcessorCount : options.Jobs.Value;
        var careersToPlay = new List<Career>(careers * sides.Count);
        foreach (var (side, file) in sides)
        {
            for (int c = 0; c < careers; c++)
            {
                careersToPlay.Add(new Career(side, file, c, run.CareerSeed(c)));
            }
        }
        jobs = Math.Clamp(jobs, 1, careersToPlay.Count);
        if (jobs > StreamWorkers.MaxWorkers)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hexderby lab: --jobs {jobs}: at most {StreamWorkers.MaxWorkers} careers are played at once ({StreamWorkers.WORKERS_PER_CORE} per core)."));
            jobs = StreamWorkers.MaxWorkers;
        }

        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        var progress = new LabProgress(error, careersToPlay.Count * matches, drawsBar);
        var wall = Stopwatch.StartNew();
        try
        {
            progress.Begin();
            PlayAll(careersToPlay, jobs, run, progress, workerCommand, cancel.Token);
        }
        finally
        {
            progress.End();
            Console.CancelKeyPress -= onCancel;
        }
        wall.Stop();
        if (cancel.IsCancellationRequested)
        {
            error.WriteLine($"hexderby lab: interrupted after {progress.Done} matches; nothing was written.");
            return CommandLineApp.EXIT_FAILURE;
        }

        var failures = new List<LabFailure>();
        foreach (var c in careersToPlay.Where(c => c.Failure is not null))
        {
            failures.Add(new LabFailure(c.Side.Name, c.Number, c.Seed, c.Failure!));
            error.WriteLine($"hexderby lab: career {c.Number} ({c.Side.Name}, seed {c.Seed}) failed: {c.Failure}");
            foreach (string line in c.LogTail)
            {
                error.WriteLine($"  {line}");
            }
        }
        // a career that failed is named above and left out: half a career would skew the figures by level and match
        var summaries = sides.Select(s => LabSummary.Of(s.Side,
            careersToPlay.Where(c => c.Side == s.Side && c.Failure is null).SelectMany(c => c.Matches).ToList())).ToList();
        try
        {
            WriteAtomically(Path.Combine(outDir, MATCHES_FILE), w => LabCsv.WriteMatches(w, summaries.SelectMany(s => s.Matches)));
            WriteAtomically(Path.Combine(outDir, SUMMARY_FILE), w => w.Write(LabSummaryJson.Write(run, summaries, failures)));
            var report = LabHtmlReport.Build(run, summaries, failures);
            string page = report.Write(outDir);
            output.WriteLine($"Lab written to {outDir}: {MATCHES_FILE}, {SUMMARY_FILE}, {Path.GetFileName(page)} with {report.PlotFiles.Count} plots.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"hexderby lab: cannot write into {outDir}: {e.Message}");
            return CommandLineApp.EXIT_USAGE;
        }
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lab: {summaries.Sum(s => s.Matches.Count)} matches ({careers} careers of {matches}, {sides.Count} configuration{(sides.Count == 1 ? "" : "s")}) in {wall.Elapsed.TotalSeconds:0.0} wall seconds with {jobs} worker{(jobs == 1 ? "" : "s")}; seed {run.Seed}, now {run.Now}"));
        return failures.Count == 0 ? CommandLineApp.EXIT_OK : CommandLineApp.EXIT_FAILURE;
    }

    private static string? Check(LabOptions o)
    {
        if (o.Careers is null)
        {
            return "--careers N is missing: how many careers to play.";
        }
        if (o.Careers < 1)
        {
            return $"--careers must be 1 or more, not {o.Careers}.";
        }
        if (o.Matches is null)
        {
            return "--matches M is missing: how many matches each career plays.";
        }
        if (o.Matches < 1)
        {
            return $"--matches must be 1 or more, not {o.Matches}.";
        }
        if (o.Jobs is < 0)
        {
            return $"--jobs must be 0 (one per core) or more, not {o.Jobs}.";
        }
        if (string.IsNullOrWhiteSpace(o.Out))
        {
            return "--out DIR is missing: the folder for matches.csv, summary.json and report.html.";
        }
        return null;
    }

    /// <summary>Reads a side's configuration as the game would; a file given by name must load as it is.</summary>
    /// <param name="baseConfig">The base side's configuration, to name the fields this one changes; null for the base side.</param>
    private static bool LoadSide(string name, string? path, string option, GameConfig? baseConfig,
        out LabSide? side, out GameConfig config, out string? problem)
    {
        side = null;
        problem = null;
        string file = path ?? Path.Combine(AppContext.BaseDirectory, "assets", GameRuntime.CONFIG_FILE);
        if (path is not null && !File.Exists(path))
        {
            config = null!;
            problem = Directory.Exists(path)
                ? $"{option} {path}: is a directory; give the configuration file (JSON) inside it."
                : $"{option} {path}: no such file.";
            return false;
        }
        var loaded = File.Exists(file) ? ContentCatalog.LoadConfig(file) : null;
        if (loaded is { UsedBuiltIn: true } && path is not null)
        {
            config = null!;
            problem = $"{option} {path}: cannot be used: {string.Join("; ", loaded.Errors)}";
            return false;
        }
        bool usable = loaded is { UsedBuiltIn: false };
        config = usable ? loaded!.Config : ContentCatalog.CreateBuiltInConfig();
        side = new LabSide(name, usable ? Path.GetFullPath(file) : null, config.BotsCount + 1, config.MaxLevelsInStage)
        {
            ChangedFields = baseConfig is null ? Array.Empty<string>() : ChangedFields(baseConfig, config),
        };
        return true;
    }

    private static IReadOnlyList<string> ChangedFields(GameConfig baseConfig, GameConfig other)
    {
        var a = JsonNode.Parse(GameConfigWriter.ToJson(baseConfig))!.AsObject();
        var b = JsonNode.Parse(GameConfigWriter.ToJson(other))!.AsObject();
        return a.Where(field => !JsonNode.DeepEquals(field.Value, b[field.Key])).Select(field => field.Key).ToList();
    }

    private static string? PrepareOut(string dir)
    {
        try
        {
            if (File.Exists(dir))
            {
                return "is a file; give a folder.";
            }
            Directory.CreateDirectory(dir);
            // a folder that cannot take a file is better found before the careers are played than after
            string probe = Path.Combine(dir, $".lab-probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written: {e.Message}";
        }
    }

    /// <summary>One career of the run, and once played, its matches or why it failed.</summary>
    private sealed class Career
    {
        public Career(LabSide side, string? configFile, int number, int seed)
        {
            Side = side;
            ConfigFile = configFile;
            Number = number;
            Seed = seed;
        }

        public LabSide Side { get; }

        /// <summary>The --config its worker gets; null plays the shipped configuration.</summary>
        public string? ConfigFile { get; }

        public int Number { get; }
        public int Seed { get; }
        public List<LabMatch> Matches { get; } = new();
        public string? Failure { get; set; }
        public IReadOnlyList<string> LogTail { get; set; } = Array.Empty<string>();
    }

    // the careers in order, each taken by the next free worker
    private static void PlayAll(List<Career> careers, int jobs, LabRun run, LabProgress progress,
        Func<string, int, int, ProcessStartInfo>? workerCommand, CancellationToken cancel)
    {
        int next = -1;
        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            threads[j] = new Thread(() =>
            {
                int i;
                while (!cancel.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < careers.Count)
                {
                    Play(careers[i], run, progress, workerCommand, cancel);
                }
            })
            {
                IsBackground = true,
                Name = $"lab worker {j}",
            };
            threads[j].Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }
    }

    private static void Play(Career career, LabRun run, LabProgress progress,
        Func<string, int, int, ProcessStartInfo>? workerCommand, CancellationToken cancel)
    {
        var log = new StringWriter();
        var runner = new StreamRunner(_ => workerCommand?.Invoke(career.Side.Name, career.Number, career.Seed) ?? WorkerStartInfo(career, run))
        {
            Output = new MatchLines(progress),
            Log = log,
        };
        var outcome = runner.Run(new[] { new StreamAssignment(career.Number, career.Seed, run.MatchesPerCareer) }, cancel)[0];
        foreach (string line in outcome.Lines)
        {
            if (LabMatch.TryParse(line, career.Side.Name) is { } match)
            {
                career.Matches.Add(match);
            }
        }
        int played = career.Matches.Count;
        if (outcome.StartError is { } why)
        {
            career.Failure = $"could not start: {why}";
        }
        else if (outcome.ExitCode != 0 || !outcome.Completed || played != run.MatchesPerCareer)
        {
            career.Failure = string.Create(CultureInfo.InvariantCulture,
                $"ended with exit code {outcome.ExitCode} after {played} of {run.MatchesPerCareer} matches");
        }
        else if (career.Matches.Any(m => m.Career != career.Number || m.Seed != career.Seed))
        {
            career.Failure = "its records name another career or seed";
        }
        if (career.Failure is not null)
        {
            var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            career.LogTail = lines.TakeLast(FAILURE_LOG_LINES).ToList();
        }
    }

    private static ProcessStartInfo WorkerStartInfo(Career career, LabRun run)
    {
        var info = new ProcessStartInfo(StreamWorkers.ProgramPath.FileName);
        foreach (string a in StreamWorkers.ProgramPath.LeadingArguments)
        {
            info.ArgumentList.Add(a);
        }
        var args = new List<string>
        {
            "lab",
            "--career", career.Number.ToString(CultureInfo.InvariantCulture),
            "--seed", career.Seed.ToString(CultureInfo.InvariantCulture),
            "--matches", run.MatchesPerCareer.ToString(CultureInfo.InvariantCulture),
            "--now", run.Now,
        };
        if (run.Skill > 0)
        {
            args.Add("--skill");
            args.Add(run.Skill.ToString("R", CultureInfo.InvariantCulture));
        }
        if (career.ConfigFile is { } file)
        {
            args.Add("--config");
            args.Add(file);
        }
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    // a career's worker: one headless autoplay stream from a fresh profile, its matches written as lab records
    private static int RunCareer(LabOptions o, int career, TextWriter error)
    {
        if (career < 0 || o.Matches is not > 0 || o.Seed is null)
        {
            return Usage(error, "a lab career's worker needs --career C (0 or more), --seed S and --matches M (1 or more).");
        }
        return GameLauncher.Run(new AppOptions
        {
            Headless = true,
            Autoplay = o.Matches,
            Seed = o.Seed.Value,
            SeedGiven = true,
            Stream = career,
            Now = o.Now,
            Skill = o.Skill,
            Config = o.Config,
            LabRecords = true,
        });
    }

    /// <summary>Counts the match records of a career's worker as they come, for the progress.</summary>
    private sealed class MatchLines : TextWriter
    {
        private readonly LabProgress progress;

        public MatchLines(LabProgress progress) => this.progress = progress;

        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            if (value is not null && LabMatch.TryParse(value) is not null)
            {
                progress.Advance();
            }
        }
    }

    private static void WriteAtomically(string path, Action<TextWriter> write)
    {
        string temp = path + ".tmp";
        using (var writer = new StreamWriter(temp, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
        {
            write(writer);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static DateTimeOffset StartingSecond()
    {
        var now = DateTimeOffset.Now;
        return now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
    }

    private static int Usage(TextWriter error, string message)
    {
        error.WriteLine($"hexderby lab: {message}");
        return CommandLineApp.EXIT_USAGE;
    }
}
