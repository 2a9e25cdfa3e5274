/*
 * Runs the lab in two roles: without a career number it is the parent that plans, starts and
 * judges a run, and with one it is the worker that plays a single career through GameLauncher. The
 * parent merges the options with the goals file, loads the configurations, and lists one Career
 * for each side and number. PlayAll's threads then take careers from that list, and Play starts a
 * worker process for each and stores its parsed records, or the reason it failed, on the Career.
 * Run reads those results after the threads have been joined, so the Career objects need no lock.
 * Problems with the arguments are reported before a worker starts.
 */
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
/// side by side in worker processes, then written out as matches.csv, summary.json and report.html with plots, and
/// judged against a goals file when one is given.
/// </summary>
/// <remarks>
/// A career is an autoplay stream of its own: this same program started again with the career's number and seed, its
/// matches written as lab records. Every career reads one calendar (--now, else the run's starting second) and plays from
/// a seed derived from the run's seed and its number, so the files depend on the arguments alone, not on --jobs. With
/// --against each career is played twice, once with each configuration; with several skills, once at each skill.
/// </remarks>
internal static class LabCommand
{
    /// <summary>
    /// Check spells this name and the summary's out in its message about --out, so a rename has to
    /// reach that text too.
    /// </summary>
    public const string MATCHES_FILE = "matches.csv";
    public const string SUMMARY_FILE = "summary.json";

    // lines of a failed career's own messages shown with its failure
    private const int FAILURE_LOG_LINES = 12;

    /// <summary>
    /// Progress goes to the error stream, so that is the stream whose redirection decides between a
    /// bar and plain lines.
    /// </summary>
    public static int Run(LabOptions options) => Run(options, Console.Out, Console.Error, drawsBar: !Console.IsErrorRedirected);

    /// <param name="drawsBar">Progress as a bar redrawn in place (a terminal); else a line every tenth of the matches.</param>
    /// <param name="workerCommand">The command of a career's worker, from its configuration name, skill, number and
    /// seed; null starts this program as the worker.</param>
    public static int Run(LabOptions options, TextWriter output, TextWriter error, bool drawsBar,
        Func<string, double, int, int, ProcessStartInfo>? workerCommand = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // WorkerStartInfo passes --career, so a worker process leaves here. Its options have no
        // --out or --careers and would not pass Check.
        if (options.Career is int career)
        {
            return RunCareer(options, career, error);
        }
        LabGoals? goals = null;
        if (options.Goals is { } goalsFile)
        {
            // A null result means the file was usable, so goals is set from here on and the
            // null-forgiving reads below hold.
            if (ReadGoals(goalsFile, out goals) is string goalsProblem)
            {
                return Usage(error, $"--goals {goalsFile}: {goalsProblem}");
            }
            // the file's run is the default; the command line may change any part of it
            DateTimeOffset? goalsNow = null;
            // The file's moment is parsed only when the command line gives none, so a malformed
            // one does not matter under --now.
            if (options.Now is null && goals!.Now is { } text)
            {
                if (!CommandLineApp.TryParseNow(text, out var moment))
                {
                    return Usage(error, $"--goals {goalsFile}: \"now\" takes an ISO 8601 date and time such as 2026-12-23T10:00:00, not '{text}'.");
                }
                goalsNow = moment;
            }
            options = options with
            {
                Careers = options.Careers ?? goals!.Careers,
                Matches = options.Matches ?? goals!.Matches,
                Seed = options.Seed ?? goals!.Seed,
                Now = options.Now ?? goalsNow,
                Skills = options.Skills ?? goals!.Skills,
            };
        }
        // Checked after the merge, so a value may come from either place. The unwrapping of
        // Careers and Matches below relies on this having passed.
        if (Check(options) is string usage)
        {
            return Usage(error, usage);
        }
        int careers = options.Careers!.Value;
        int matches = options.Matches!.Value;
        // With no skill named there is still one side per configuration, at skill 0, for which
        // WorkerStartInfo leaves --skill out.
        var skills = options.Skills is { Count: > 0 } given ? given : new[] { 0.0 };

        // File is what the workers get as --config. It stays null for a base side without
        // --config, even when the shipped file loaded, because the worker finds that file by
        // itself.
        var configs = new List<(LabSide Side, string? File)>(2);
        if (LoadSide(LabSide.BASE, options.Config, "--config", null, out var baseSide, out var baseConfig, out string? problem))
        {
            configs.Add((baseSide!, options.Config is null ? null : baseSide!.File));
        }
        else
        {
            return Usage(error, problem!);
        }
        // Only reachable without --config: a file given by name that cannot be used has already
        // been refused by LoadSide.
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
            configs.Add((againstSide!, againstSide!.File));
        }
        // each configuration at each skill is a side of its own, every one played on the same career seeds
        var sides = configs.SelectMany(c => skills.Select(skill => (Side: c.Side with { Skill = skill }, c.File))).ToList();
        // Multiplied as long because the int product could wrap: 100,000 careers of 30,000 matches
        // on one side make 3,000,000,000, above the int limit of 2,147,483,647. The list capacity
        // and the progress total below are computed in int and depend on this check.
        if ((long)careers * matches * sides.Count > int.MaxValue)
        {
            return Usage(error, $"{careers} careers of {matches} matches at {sides.Count} configurations and skills are more matches than one run can count; play fewer.");
        }

        string? outDir = options.Out is null ? null : Path.GetFullPath(options.Out);
        // outDir is null only when goals are given without --out; the run is then judged and no
        // files are written.
        if (outDir is not null && PrepareOut(outDir) is string outProblem)
        {
            return Usage(error, $"--out {options.Out}: {outProblem}");
        }

        // The moment is fixed once here and handed to the workers as text in run.Now, so careers
        // that start minutes apart still read the same calendar.
        var now = options.Now ?? StartingSecond();
        var run = new LabRun(careers, matches, options.Seed ?? 0, skills, StreamWorkers.Format(now), options.Shopping);
        int jobs = options.Jobs is null or 0 ? Environment.ProcessorCount : options.Jobs.Value;
        var careersToPlay = new List<Career>(careers * sides.Count);
        foreach (var (side, file) in sides)
        {
            // The seed depends on the career number and not on the side, so career 3 of the base
            // side and career 3 of the other side meet the same seed and can be compared.
            for (int c = 0; c < careers; c++)
            {
                careersToPlay.Add(new Career(side, file, c, run.CareerSeed(c)));
            }
        }
        // More threads than careers would have nothing to do: 16 cores with 3 careers on 2 sides
        // give 6 workers. The upper bound is at least 1, which Math.Clamp needs, since there is at
        // least one career, one configuration and one skill.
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
            // Keeps Ctrl+C from ending the process at once, so the token can stop the workers and
            // the run can still report the interruption.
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
            // In a finally block so that the progress display is closed and the handler removed
            // even when playing throws; the handler must not outlive the token source it cancels.
            progress.End();
            Console.CancelKeyPress -= onCancel;
        }
        wall.Stop();
        // Comes before the failures are gathered, because careers cut short by the interruption
        // would otherwise be listed as failed.
        if (cancel.IsCancellationRequested)
        {
            error.WriteLine($"hexderby lab: interrupted after {progress.Done} matches; nothing was written.");
            return CommandLineApp.EXIT_FAILURE;
        }

        var failures = new List<LabFailure>();
        foreach (var c in careersToPlay.Where(c => c.Failure is not null))
        {
            failures.Add(new LabFailure(c.Side.Name, c.Number, c.Seed, c.Failure!) { Skill = c.Side.Skill });
            string skillNote = skills.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $", skill {c.Side.Skill:R}") : "";
            error.WriteLine($"hexderby lab: career {c.Number} ({c.Side.Name}{skillNote}, seed {c.Seed}) failed: {c.Failure}");
            foreach (string line in c.LogTail)
            {
                error.WriteLine($"  {line}");
            }
        }
        // a career that failed is named above and left out: half a career would skew the figures by level and match
        var summaries = sides.Select(s => LabSummary.Of(s.Side,
            careersToPlay.Where(c => c.Side == s.Side && c.Failure is null).SelectMany(c => c.Matches).ToList())).ToList();
        // the goals are about the configuration under test: the base one
        var verdicts = goals?.Judge(summaries.Where(s => s.Side.Name == LabSide.BASE).ToList());
        if (outDir is not null)
        {
            // Each file is moved into place as soon as it is complete, so an error at a later one
            // leaves the earlier ones in the folder. The return in the catch also skips the goal
            // verdicts.
            try
            {
                WriteAtomically(Path.Combine(outDir, MATCHES_FILE), w => LabCsv.WriteMatches(w, summaries.SelectMany(s => s.Matches)));
                WriteAtomically(Path.Combine(outDir, SUMMARY_FILE), w => w.Write(LabSummaryJson.Write(run, summaries, failures)));
                var report = LabHtmlReport.Build(run, summaries, failures, verdicts);
                string page = report.Write(outDir);
                output.WriteLine($"Lab written to {outDir}: {MATCHES_FILE}, {SUMMARY_FILE}, {Path.GetFileName(page)} with {report.PlotFiles.Count} plots.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"hexderby lab: cannot write into {outDir}: {e.Message}");
                return CommandLineApp.EXIT_USAGE;
            }
        }
        int missed = 0;
        foreach (var verdict in verdicts ?? Array.Empty<LabGoalVerdict>())
        {
            output.WriteLine(verdict.Line());
            // A goal that could not be judged counts as neither held nor missed: of 5 verdicts
            // with 3 holding and 1 skipped, missed ends at 1.
            missed += verdict.Holds || verdict.Skipped ? 0 : 1;
        }
        // Verdicts are null without a goals file, and then no closing line about goals is printed.
        if (verdicts is not null)
        {
            output.WriteLine(missed == 0
                ? $"lab: every goal of {options.Goals} holds ({verdicts.Count(v => v.Holds)} judged, {verdicts.Count(v => v.Skipped)} not judged)."
                : $"lab: {missed} of {verdicts.Count} goals of {options.Goals} missed.");
        }
        // The match count covers the careers that succeeded, so it falls below careers times
        // matches times sides when one has failed.
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lab: {summaries.Sum(s => s.Matches.Count)} matches ({careers} careers of {matches}, {configs.Count} configuration{(configs.Count == 1 ? "" : "s")}, skill{(skills.Count == 1 ? "" : "s")} {string.Join(", ", skills.Select(k => k.ToString("R", CultureInfo.InvariantCulture)))}) in {wall.Elapsed.TotalSeconds:0.0} wall seconds with {jobs} worker{(jobs == 1 ? "" : "s")}; seed {run.Seed}, now {run.Now}"));
        // A failed career fails the run even if the goals hold on the rest; skipped goals do not.
        return failures.Count == 0 && missed == 0 ? CommandLineApp.EXIT_OK : CommandLineApp.EXIT_FAILURE;
    }

    /// <summary>Reads a goals file; null when it is usable, else what is wrong with it, in one line.</summary>
    private static string? ReadGoals(string path, out LabGoals? goals)
    {
        goals = null;
        if (Directory.Exists(path))
        {
            return "is a directory; give the goals file (JSON) inside it.";
        }
        if (!File.Exists(path))
        {
            return "no such file.";
        }
        try
        {
            goals = LabGoals.Parse(File.ReadAllText(path));
            return null;
        }
        catch (FormatException e)
        {
            // A parser message may span several lines, while the caller prints the problem as one.
            return e.Message.ReplaceLineEndings(" ");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
    }

    /// <summary>
    /// Returns the first problem found, or null when the options can be played. Careers, matches
    /// and the output folder are required here, though the goals file may have supplied the first
    /// two.
    /// </summary>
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
        // The pattern is false for null, so leaving --jobs out passes, as does 0; both mean one
        // worker per core.
        if (o.Jobs is < 0)
        {
            return $"--jobs must be 0 (one per core) or more, not {o.Jobs}.";
        }
        // Two rules in one: a given --out must not be blank, and a missing one is accepted only
        // when there is a goals file to judge by.
        if (o.Out is not null ? string.IsNullOrWhiteSpace(o.Out) : o.Goals is null)
        {
            return "--out DIR is missing: the folder for matches.csv, summary.json and report.html.";
        }
        // A repeated skill would make two sides with the same name and skill, playing the same
        // seeds twice.
        if (o.Skills is { } skills && skills.Distinct().Count() != skills.Count)
        {
            return "--skill names a skill twice; give each once.";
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
        // Only a file given by name has to exist; a missing shipped file goes on to the built-in
        // copy below.
        if (path is not null && !File.Exists(path))
        {
            config = null!;
            problem = Directory.Exists(path)
                ? $"{option} {path}: is a directory; give the configuration file (JSON) inside it."
                : $"{option} {path}: no such file.";
            return false;
        }
        var loaded = File.Exists(file) ? ContentCatalog.LoadConfig(file) : null;
        // The loader answers an unusable file with the built-in configuration. For a named file
        // that is refused, since the figures would then describe a configuration nobody asked for.
        if (loaded is { UsedBuiltIn: true } && path is not null)
        {
            config = null!;
            problem = $"{option} {path}: cannot be used: {string.Join("; ", loaded.Errors)}";
            return false;
        }
        // False both when the shipped file is missing, where loaded is null, and when the loader
        // fell back.
        bool usable = loaded is { UsedBuiltIn: false };
        config = usable ? loaded!.Config : ContentCatalog.CreateBuiltInConfig();
        // A null File marks the built-in copy, which Run turns into its warning for the base side.
        side = new LabSide(name, usable ? Path.GetFullPath(file) : null, config.MaxBotsCount + 1, config.MaxLevelsInStage)
        {
            ChangedFields = baseConfig is null ? Array.Empty<string>() : ChangedFields(baseConfig, config),
        };
        return true;
    }

    /// <summary>
    /// Compares the two configurations through their JSON form, one top-level field at a time. A
    /// difference deep inside a list or object therefore yields just the name of the outer field,
    /// once. The walk follows the base side's fields, which suits two objects written by the same
    /// writer.
    /// </summary>
    private static IReadOnlyList<string> ChangedFields(GameConfig baseConfig, GameConfig other)
    {
        var a = JsonNode.Parse(GameConfigWriter.ToJson(baseConfig))!.AsObject();
        var b = JsonNode.Parse(GameConfigWriter.ToJson(other))!.AsObject();
        return a.Where(field => !JsonNode.DeepEquals(field.Value, b[field.Key])).Select(field => field.Key).ToList();
    }

    /// <summary>
    /// Returns null when the folder exists, or has been created, and takes a file; otherwise the
    /// reason. The process id in the probe's name keeps two labs started on one folder from using
    /// the same probe.
    /// </summary>
    private static string? PrepareOut(string dir)
    {
        try
        {
            // Tested first because CreateDirectory would throw on an existing file, and its
            // message would be less direct.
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
        /// <summary>
        /// Filled even for a career that then fails; Run leaves such careers out by looking at
        /// Failure.
        /// </summary>
        public List<LabMatch> Matches { get; } = new();
        /// <summary>
        /// Still null after Play when the worker ended well and delivered the expected number of
        /// records under the right career and seed.
        /// </summary>
        public string? Failure { get; set; }
        public IReadOnlyList<string> LogTail { get; set; } = Array.Empty<string>();
    }

    // the careers in order, each taken by the next free worker
    private static void PlayAll(List<Career> careers, int jobs, LabRun run, LabProgress progress,
        Func<string, double, int, int, ProcessStartInfo>? workerCommand, CancellationToken cancel)
    {
        // Starts at -1 because Interlocked.Increment returns the value after adding, so the first
        // thread to ask gets index 0.
        int next = -1;
        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            threads[j] = new Thread(() =>
            {
                int i;
                // Cancellation is tested before an index is drawn, so no further career starts
                // after Ctrl+C. With 5 careers and 2 threads the draws 0 to 4 are played, and the
                // draws 5 and 6 end the two loops.
                while (!cancel.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < careers.Count)
                {
                    Play(careers[i], run, progress, workerCommand, cancel);
                }
            })
            {
                // A background thread does not keep the process alive if the main thread ends
                // first.
                IsBackground = true,
                Name = $"lab worker {j}",
            };
            threads[j].Start();
        }
        // Waiting for the threads to end is what lets Run read the careers' results without a
        // lock.
        foreach (var thread in threads)
        {
            thread.Join();
        }
    }

    /// <summary>
    /// Plays one career in its own process and leaves the result on the Career. The runner gets a
    /// single assignment, hence the single outcome at index 0. The records are read twice:
    /// MatchLines counts them for the progress as they arrive, and the loop below collects them
    /// from the finished outcome.
    /// </summary>
    private static void Play(Career career, LabRun run, LabProgress progress,
        Func<string, double, int, int, ProcessStartInfo>? workerCommand, CancellationToken cancel)
    {
        var log = new StringWriter();
        var runner = new StreamRunner(_ => workerCommand?.Invoke(career.Side.Name, career.Side.Skill, career.Number, career.Seed) ?? WorkerStartInfo(career, run))
        {
            Output = new MatchLines(progress),
            Log = log,
        };
        var outcome = runner.Run(new[] { new StreamAssignment(career.Number, career.Seed, run.MatchesPerCareer) }, cancel)[0];
        // Lines that are not lab records are skipped; the side's name and skill are supplied here
        // to label each match.
        foreach (string line in outcome.Lines)
        {
            if (LabMatch.TryParse(line, career.Side.Name, career.Side.Skill) is { } match)
            {
                career.Matches.Add(match);
            }
        }
        int played = career.Matches.Count;
        // Tested first, since a process that did not start has no exit code worth reporting.
        if (outcome.StartError is { } why)
        {
            career.Failure = $"could not start: {why}";
        }
        else if (outcome.ExitCode != 0 || !outcome.Completed || played != run.MatchesPerCareer)
        {
            // An exit code of 0 is not enough: a worker that ends normally after 7 of 10 matches
            // is reported as "ended with exit code 0 after 7 of 10 matches".
            career.Failure = string.Create(CultureInfo.InvariantCulture,
                $"ended with exit code {outcome.ExitCode} after {played} of {run.MatchesPerCareer} matches");
        }
        else if (career.Matches.Any(m => m.Career != career.Number || m.Seed != career.Seed))
        {
            // The right number of records is still refused when they belong elsewhere, because the
            // sides are compared career by career on equal seeds.
            career.Failure = "its records name another career or seed";
        }
        if (career.Failure is not null)
        {
            var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Blank lines were removed by the split, so the limit counts lines with text: of 20
            // such lines the last 12 are kept.
            career.LogTail = lines.TakeLast(FAILURE_LOG_LINES).ToList();
        }
    }

    /// <summary>
    /// Builds the command that brings a new process to RunCareer. An option the worker needs has to
    /// be added here and read there. ArgumentList takes each argument whole, so a path with spaces
    /// needs no quoting.
    /// </summary>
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
        // RunCareer takes a missing skill as 0, so 0 is left out. The "R" format writes a number
        // that parses back to the same double, so the worker plays at exactly the side's skill.
        if (career.Side.Skill > 0)
        {
            args.Add("--skill");
            args.Add(career.Side.Skill.ToString("R", CultureInfo.InvariantCulture));
        }
        if (!run.Shops)
        {
            args.Add("--no-shopping");
        }
        // Without --config the worker looks up the shipped file and falls back to the built-in
        // copy, the same choice LoadSide made for the base side.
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
        // The pattern "is not > 0" is also true for null, so a missing --matches is refused along
        // with 0 and negative values.
        if (career < 0 || o.Matches is not > 0 || o.Seed is null)
        {
            return Usage(error, "a lab career's worker needs --career C (0 or more), --seed S and --matches M (1 or more).");
        }
        // SeedGiven makes the ad network follow the career's seed as well. The launcher's exit
        // code becomes this process's own, which Play checks in the parent.
        return GameLauncher.Run(new AppOptions
        {
            Headless = true,
            Autoplay = o.Matches,
            Seed = o.Seed.Value,
            SeedGiven = true,
            Stream = career,
            Now = o.Now,
            Skill = o.Skills is { Count: 1 } skills ? skills[0] : 0,
            Shop = o.Shopping,
            Config = o.Config,
            LabRecords = true,
        });
    }

    /// <summary>Counts the match records of a career's worker as they come, for the progress.</summary>
    private sealed class MatchLines : TextWriter
    {
        private readonly LabProgress progress;

        public MatchLines(LabProgress progress) => this.progress = progress;

        /// <summary>
        /// TextWriter declares this abstract, so it must be given, though nothing is encoded here.
        /// </summary>
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// Stores nothing: a line that parses as a match record moves the progress on by one, and
        /// other text is dropped. The careers share one LabProgress, so Advance can be called from
        /// several threads at once.
        /// </summary>
        public override void WriteLine(string? value)
        {
            if (value is not null && LabMatch.TryParse(value) is not null)
            {
                progress.Advance();
            }
        }
    }

    /// <summary>
    /// Writes to a temporary file beside the target and renames it over the target, so a failure
    /// while writing leaves an earlier file of that name whole.
    /// </summary>
    private static void WriteAtomically(string path, Action<TextWriter> write)
    {
        string temp = path + ".tmp";
        using (var writer = new StreamWriter(temp, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
        {
            write(writer);
        }
        // Must come after the using block: closing the writer flushes its last buffered text and
        // releases the file for the move.
        File.Move(temp, path, overwrite: true);
    }

    private static DateTimeOffset StartingSecond()
    {
        var now = DateTimeOffset.Now;
        // Cuts off the fraction of the second: 10:00:07.45 has 4,500,000 ticks beyond the whole
        // second, and taking them away gives 10:00:07.
        return now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
    }

    /// <summary>
    /// Hands back the exit code so that a caller can report a problem and leave in one return
    /// statement.
    /// </summary>
    private static int Usage(TextWriter error, string message)
    {
        error.WriteLine($"hexderby lab: {message}");
        return CommandLineApp.EXIT_USAGE;
    }
}
