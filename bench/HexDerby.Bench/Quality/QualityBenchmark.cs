/*
 * Runs a chosen set of benchmark parts one after another and prints their results as one table.
 * Options are parsed first; each part not skipped then measures its figure through a helper class
 * or a published program and appends rows to a shared list, which is printed only at the end. One
 * display is opened before the parts that need a window and held until the run ends, and published
 * programs live in a temporary folder that is deleted after the last part that starts them. A part
 * that could not be measured still leaves a row, with "n/a" and the reason. The exit code is 2 for
 * a bad option and otherwise 0, even when a goal was missed.
 */
using System.Globalization;
using HexDerby.Autoplay.Match;
using HexDerby.Bench.Match;
using HexDerby.Bench.Physics;
using HexDerby.Bench.Render;
using HexDerby.Bench.Steady;

namespace HexDerby.Bench.Quality;

/// <summary>
/// The quality figures side by side in one run, each with the goal it is measured against: the live match in the window
/// against bare Raylib-cs, managed allocations in the menu, the match and the final screen, headless match speed, cold
/// start to the interactive menu and peak resident memory during a match, the last two against a bare Raylib-cs window
/// published the same way as the game: natively as the game ships (the goals), and with ReadyToRun for comparison.
/// </summary>
/// <remarks>
/// Options: <c>--frames N</c> window frames each way (default 600), <c>--seeds N</c> headless matches (default 8),
/// <c>--starts N</c> timed cold starts (default 5), <c>--skip window,party,flow,probe,match,physics,start,memory</c>. Window parts run on
/// the session's display or a private Xvfb.
/// </remarks>
public static class QualityBenchmark
{
    /// <summary>
    /// Upper limit for engine mean frame time over bare mean frame time: with a bare mean of 4.00
    /// ms the engine may take up to 4.60 ms.
    /// </summary>
    public const double FRAME_RATIO_GOAL = 1.15;
    /// <summary>
    /// Compared with the ratio of the two medians, and only for the native build; the ReadyToRun
    /// ratio is shown without a verdict.
    /// </summary>
    public const double COLD_START_RATIO_GOAL = 1.30;
    /// <summary>
    /// Limit on the difference between two peaks, not on the game's own peak, in units of 1024 *
    /// 1024 bytes.
    /// </summary>
    public const double MEMORY_ABOVE_BARE_GOAL_MB = 50;

    /// <summary>
    /// One line of the table. Met is true or false only where a measured figure was held against a
    /// goal; null means there is no goal or no measurement, and leaves the verdict column blank.
    /// </summary>
    private sealed record Row(string Figure, string Value, string Goal, bool? Met, string Note = "");

    public static int Run(string[] args)
    {
        int frames = 600, seeds = 8, starts = 5;
        // Part names match whatever their case, and several --skip options add up.
        var skip = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                // The three cases share one body, which steps over the value just read. A value
                // that is missing, not a number or below its minimum fails the guard and drops to
                // the default case, so "--frames 10" ends the run with code 2. The minimum of 30
                // frames is one full block of the live frame measurement.
                case "--frames" when hasValue && TryCount(args[i + 1], 30, out frames):
                case "--seeds" when hasValue && TryCount(args[i + 1], 1, out seeds):
                case "--starts" when hasValue && TryCount(args[i + 1], 1, out starts):
                    i++;
                    break;
                case "--skip" when hasValue:
                    // The index moves on here, inside the expression, so that the loop does not
                    // read the list of names as the next option.
                    skip.UnionWith(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                default:
                    Console.Error.WriteLine($"quality: unknown option '{args[i]}'. Options: --frames N (30+), --seeds N, --starts N, --skip window,party,flow,probe,match,physics,start,memory.");
                    return 2;
            }
        }

        var rows = new List<Row>();
        string? displayProblem = null;
        // Opened unless all four parts that show a window are skipped; skipping three of them
        // still needs it. When opening fails, display is null and displayProblem carries the
        // reason into the rows below. The parts open and close their windows one after another on
        // this same display, which is released when Run returns.
        using var display = skip.IsSupersetOf(new[] { "window", "party", "start", "memory" }) ? null : VirtualDisplay.Open(out displayProblem, endWithLastClient: false);

        if (!skip.Contains("window"))
        {
            Console.WriteLine($"quality: live match in the window, {frames} frames each way ...");
            // Without a display the measurement is not tried and the earlier displayProblem
            // stands; otherwise the call replaces it with its own reason, or with null on success.
            var f = display is null ? null : LiveMatchFrames.Measure(frames, out displayProblem);
            if (f is null)
            {
                rows.Add(new Row("live match frame, engine / bare Raylib-cs", "n/a", $"at most {FRAME_RATIO_GOAL:0.00}", null, displayProblem ?? ""));
            }
            else
            {
                rows.Add(new Row("live match frame: engine + backend, mean / p99", $"{f.EngineMean:0.00} / {f.EngineP99:0.00} ms", "", null,
                    $"{f.Meshes} meshes, {f.Particles} particles, {f.FramesEach} frames"));
                rows.Add(new Row("same picture, bare Raylib-cs, mean / p99", $"{f.BareMean:0.00} / {f.BareP99:0.00} ms", "", null));
                rows.Add(new Row("ratio of the means", $"{f.Ratio:0.000}", $"at most {FRAME_RATIO_GOAL:0.00}", f.Ratio <= FRAME_RATIO_GOAL,
                    $"p99 ratio {f.EngineP99 / f.BareP99:0.000}"));
                // The verdict rests on the median because effects and the set-up of following
                // matches allocate in some frames and would lift the mean. Byte counts are whole,
                // so a median below 1 means 0: of 600 frames, at least 301 allocated nothing. The
                // mean goes in the note.
                rows.Add(new Row("managed bytes per window frame, match, median", Bytes(f.MedianBytes), "0 outside pooled effects", f.MedianBytes < 1,
                    $"mean {Bytes(f.EngineBytesPerFrame)}; {f.AllocatingFrames} of {f.FramesEach} frames allocate (effects, next matches' set-up included)"));
            }
        }

        if (!skip.Contains("party"))
        {
            Console.WriteLine($"quality: a four-seat party round with the full ring of bots in the window, {frames} frames each way ...");
            // The same measurement as the live match, with the party scene registered in place of
            // the match sandbox.
            var f = display is null ? null : LiveMatchFrames.Measure(frames, out displayProblem, e => Autoplay.Party.PartySandbox.Register(e));
            rows.Add(f is null
                ? new Row("party round frame (4 seats), engine / bare Raylib-cs", "n/a", $"at most {FRAME_RATIO_GOAL:0.00}", null, displayProblem ?? "")
                : new Row("party round frame (4 seats), ratio of the means", $"{f.Ratio:0.000}", $"at most {FRAME_RATIO_GOAL:0.00}", f.Ratio <= FRAME_RATIO_GOAL,
                    $"engine {f.EngineMean:0.00} ms, bare {f.BareMean:0.00} ms; {f.Meshes} meshes"));
            Console.WriteLine($"quality: {seeds} headless four-seat party rounds ...");
            // The seeds count serves here as the number of timed rounds; PartySpeed plays its own
            // warm-up rounds before them.
            double partySpeed = PartySpeed.Measure(seeds);
            rows.Add(new Row("headless party rounds (4 seats), simulated s per wall s", $"{partySpeed:0}", $"goal: at least {PartySpeed.GOAL:0}",
                partySpeed >= PartySpeed.GOAL, $"{seeds} rounds after 3 s of others, wandering seats; load {SteadyRun.Load()}"));
            // A second run with seats that look ahead, held to the same goal, so the cost of their
            // skill shows as the gap between the two rows.
            double skilledSpeed = PartySpeed.Measure(seeds, PartySpeed.SKILLED);
            rows.Add(new Row($"headless party rounds (4 seats at skill {PartySpeed.SKILLED:0.0}), simulated s per wall s", $"{skilledSpeed:0}", $"goal: at least {PartySpeed.GOAL:0}",
                skilledSpeed >= PartySpeed.GOAL, $"{seeds} rounds after 3 s of others; load {SteadyRun.Load()}"));
        }

        if (!skip.Contains("flow"))
        {
            Console.WriteLine("quality: the real game headless: menu, a match, the final screen ...");
            // A place that was not reached comes back with zero frames, while places measured
            // before the problem keep their figures. If a warm-up match fails, for example, the
            // menu row is real and the other two show the problem.
            var (menu, match, final) = FlowAllocations.Measure(seed: 3, out string? problem);
            foreach (var p in new[] { menu, match, final })
            {
                string note = p.Frames == 0 ? problem ?? "not reached"
                    : $"{p.AllocatingFrames} of {p.Frames} frames allocate; inside Jitter2's step {Bytes(p.JitterBytesPerFrame)}"
                        + (p.SpawnFrames > 0 ? $"; {p.SpawnFrames} spawn frames: {Bytes(p.SpawnBytesPerFrame)}" : "");
                // The figure leaves out frames that spawned an effect and the bytes of Jitter2's
                // step, both of which are in the note. It is a mean, so 300 stray bytes over 600
                // frames give 0.5 and still meet the goal. Zero frames would give NaN, and NaN < 1
                // is false, so the verdict is set to null instead of showing a miss.
                rows.Add(new Row($"managed bytes per frame, {p.Place}, game + engine", p.Frames == 0 ? "n/a" : Bytes(p.BytesPerFrame), "0 outside pooled effects",
                    p.Frames == 0 ? null : p.BytesPerFrame < 1, note));
            }
        }

        if (!skip.Contains("probe"))
        {
            Console.WriteLine("quality: the connectivity probe alone, against a local echo server ...");
            foreach (bool answers in new[] { true, false })
            {
                var p = ProbeAllocations.Measure(answers);
                // The limit is tighter than in the other byte rows: 36 s measured at 0.02 s a
                // frame is 1800 frames, so fewer than 18 bytes in all may be allocated.
                rows.Add(new Row($"managed bytes per frame, connectivity probe alone, server {p.Server}", Bytes(p.BytesPerFrame), "goal: 0", p.BytesPerFrame < 0.01,
                    $"{p.AllocatingFrames} of {p.Frames} frames allocate; {Bytes(p.BytesPerRequest)} per probe; connected: {(p.Connected ? "yes" : "no")}"));
            }
        }

        if (!skip.Contains("match"))
        {
            Console.WriteLine($"quality: {seeds} headless matches, bytes in this process, then steady-state speed (BenchmarkDotNet) ...");
            var m = MatchBenchmark.Measure(seeds, warmup: 3, HeadlessPlayer.Scripted, perMatch: null);
            rows.Add(new Row("managed bytes per fixed step, headless match, game + engine", Bytes(m.QuietOwnBytesPerStep), "0 outside pooled effects",
                m.QuietOwnBytesPerStep < 1, $"{m.QuietSteps:N0} steps; inside Jitter2's step {Bytes(m.QuietJitterBytesPerStep)}; with a spawn {Bytes(m.SpawnBytesPerStep)}"));
            var speeds = MatchBenchmark.MeasureSpeeds(seeds, HeadlessPlayer.Scripted, m, warmups: 5, iterations: 5, launches: 0, Console.Out);
            // NaN stands for a speed that was not obtained; it must become null here, since any
            // comparison with NaN is false and would print as a miss.
            rows.Add(new Row("headless match, steady state, simulated s per wall s", double.IsNaN(speeds.Steady) ? "n/a" : $"{speeds.Steady:0}",
                $"goal: at least {MatchBenchmark.SPEED_GOAL:0}", double.IsNaN(speeds.Steady) ? null : speeds.Steady >= MatchBenchmark.SPEED_GOAL,
                $"{speeds.MicrosecondsPerStep:0.0} us per fixed step; load {SteadyRun.Load()}"));
        }

        if (!skip.Contains("physics"))
        {
            Console.WriteLine("quality: physics step of the game's cars against bare Jitter2 (BenchmarkDotNet) ...");
            double ratio = PhysicsBenchmark.MeasureGameCarsRatio(Console.Out, out string note);
            rows.Add(new Row("physics step, game cars / bare Jitter2 same cars", double.IsNaN(ratio) ? "n/a" : $"{ratio:0.00}",
                $"goal: at most {PhysicsBenchmark.GAME_CARS_RATIO_GOAL:0.00}", double.IsNaN(ratio) ? null : ratio <= PhysicsBenchmark.GAME_CARS_RATIO_GOAL, note));
        }

        // players run the native build: its figures against a bare window compiled the same way carry the goals; the
        // ReadyToRun pair (how the game shipped before) and the build output are shown beside them for comparison
        var pairs = new List<Pair>();
        string? built = null;
        string? builtProblem = null;
        string publishDir = Path.Combine(Path.GetTempPath(), $"hexderby-bench-publish-{Environment.ProcessId}");
        // Three parts use the published programs, so publishing is left out only when all three
        // are skipped.
        if (!(skip.Contains("start") && skip.Contains("memory") && skip.Contains("match")))
        {
            built = AppProcess.FindProgram(out builtProblem);
            foreach (var kind in new[] { PublishKind.Native, PublishKind.ReadyToRun })
            {
                Console.WriteLine($"quality: publishing hexderby and a bare window alike, {Describe(kind)} ...");
                string folder = Path.Combine(publishDir, kind.ToString());
                string? game = AppProcess.Publish(Path.Combine(folder, "game"), kind, out string? gameProblem);
                string? bare = AppProcess.PublishBareWindow(Path.Combine(folder, "bare"), kind, out string? bareProblem);
                // A missing display takes precedence over a publishing failure. The pair then
                // counts as not ready for window runs, yet its Game path stays set, and the
                // headless autoplay below can still use it.
                pairs.Add(new Pair(kind, game, bare, display is null ? displayProblem : gameProblem ?? bareProblem));
            }
        }
        try
        {
            if (!skip.Contains("start"))
            {
                Console.WriteLine($"quality: {starts} cold starts each of hexderby to the interactive menu and of a bare window, each build, taken in turns ...");
                AddStartRows(rows, starts, pairs, built, builtProblem);
            }
            if (!skip.Contains("match"))
            {
                Console.WriteLine("quality: a whole headless autoplay run of each published game ...");
                // Only the game itself is needed here, so the filter asks for its path and not for
                // Ready, which also demands the bare window and a display.
                foreach (var pair in pairs.Where(p => p.Game is not null))
                {
                    var run = AppProcess.HeadlessRun(pair.Game!, 200, out string? problem);
                    rows.Add(new Row($"headless autoplay, 200 matches, whole run, {(pair.Kind == PublishKind.Native ? "native" : "ReadyToRun")}",
                        run is { } r ? $"{r.Speed:0}" : "n/a", "game s per wall s", null,
                        run is { } q ? $"{Describe(pair.Kind)}; start-up, menus and final screens included; {q.Steps:N0} fixed steps; load {LoadAverage()}" : problem ?? ""));
                }
            }
            if (!skip.Contains("memory"))
            {
                Console.WriteLine("quality: peak resident memory of hexderby playing a match in the window, then of a bare window as long, each build ...");
                // Pairs that are not ready are passed on too, so that their rows appear with the
                // reason.
                foreach (var pair in pairs)
                {
                    AddMemoryRows(rows, pair);
                }
            }
        }
        finally
        {
            // The folder does not exist when publishing was skipped, and deleting a missing
            // directory would throw.
            if (Directory.Exists(publishDir))
            {
                Directory.Delete(publishDir, recursive: true);
            }
        }

        Print(rows);
        return 0;
    }

    /// <summary>The game and the bare window published one way; <see cref="Problem"/> says why either is missing.</summary>
    private sealed record Pair(PublishKind Kind, string? Game, string? Bare, string? Problem)
    {
        /// <summary>
        /// Both paths can be present while Problem is set, as when there is no display, so all
        /// three are checked.
        /// </summary>
        public bool Ready => Game is not null && Bare is not null && Problem is null;
    }

    private static string Describe(PublishKind kind) => kind == PublishKind.Native
        ? "native (NativeAOT, as shipped)" : "ReadyToRun (self-contained, as shipped before)";

    // one round starts each program once, so a change of the machine's load falls on all of them alike; the first
    // round warms the disk cache and is not counted
    private static void AddStartRows(List<Row> rows, int starts, List<Pair> pairs, string? built, string? buildProblem)
    {
        var timeout = TimeSpan.FromSeconds(60);
        // One list per pair, in the order of pairs, so index i means the same build in game, bare,
        // ratios and problems.
        var game = pairs.Select(_ => new List<double>()).ToList();
        var bare = pairs.Select(_ => new List<double>()).ToList();
        var ratios = pairs.Select(_ => new List<double>()).ToList();
        var problems = pairs.Select(p => p.Problem).ToList();
        var build = new List<double>();
        if (built is null)
        {
            // Gives the build output's row a reason to show, and keeps any more exact one already
            // known.
            buildProblem ??= "not built";
        }
        string load = LoadAverage();
        // Runs starts + 1 rounds: with 5 starts, round 0 is the uncounted one and rounds 1 to 5
        // are booked.
        for (int round = 0; round <= starts; round++)
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                // A pair that failed once is not started again, which avoids waiting out the
                // timeout in each later round. Times booked before the failure are kept and still
                // reported.
                if (!pairs[i].Ready || problems[i] is not null)
                {
                    continue;
                }
                double? g = AppProcess.TimeToInteractiveMenu(pairs[i].Game!, timeout, out string? problem);
                // The bare window is started only if the game's start gave no problem; otherwise
                // the game's problem would be overwritten.
                double? w = problem is null ? AppProcess.TimeToBareWindow(pairs[i].Bare!, timeout, out problem) : null;
                problems[i] = problem;
                // A round counts only when both times exist, which keeps the three lists equally
                // long and each ratio made of two starts from the same round.
                if (round > 0 && g is double gs && w is double ws)
                {
                    game[i].Add(gs);
                    bare[i].Add(ws);
                    ratios[i].Add(gs / ws);
                }
            }
            // A failure sets buildProblem, which also stops further attempts in later rounds.
            double? b = built is not null && buildProblem is null ? AppProcess.TimeToInteractiveMenu(built, timeout, out buildProblem) : null;
            if (round > 0 && b is double bs)
            {
                build.Add(bs);
            }
        }
        // The load before the first round and after the last, so a change during the measurement
        // can be seen.
        load = $"load {load} to {LoadAverage()}";
        for (int i = 0; i < pairs.Count; i++)
        {
            bool goal = pairs[i].Kind == PublishKind.Native;
            string how = pairs[i].Kind == PublishKind.Native ? "native" : "ReadyToRun";
            if (game[i].Count == 0)
            {
                rows.Add(new Row($"cold start / bare window first frame, {how}", "n/a", goal ? $"at most {COLD_START_RATIO_GOAL:0.00}" : "", null,
                    problems[i] ?? "not measured"));
                continue;
            }
            var (gMedian, gMin, gMax) = Spread(game[i]);
            var (wMedian, wMin, wMax) = Spread(bare[i]);
            rows.Add(new Row($"cold start to the interactive menu, {how}, median", $"{gMedian:0.000} s", "", null,
                $"{Describe(pairs[i].Kind)}, {game[i].Count} starts, {gMin:0.000} to {gMax:0.000} s, warm disk"));
            rows.Add(new Row($"  floor: a bare Raylib-cs window's first frame, {how}", $"{wMedian:0.000} s", "", null,
                $"published alike, same size and flags, no game code; {wMin:0.000} to {wMax:0.000} s"));
            // The medians are taken separately and may come from different rounds. A game median
            // of 0.60 s over a bare one of 0.50 s gives 1.20, which meets the goal; the note adds
            // the range of the ratios taken round by round.
            double ratio = gMedian / wMedian;
            rows.Add(new Row($"cold start / bare window first frame, {how}", $"{ratio:0.00}", goal ? $"at most {COLD_START_RATIO_GOAL:0.00}" : "for comparison",
                goal ? ratio <= COLD_START_RATIO_GOAL : null,
                $"ratio of the medians; start by start {Spread(ratios[i]).Min:0.00} to {Spread(ratios[i]).Max:0.00}; {load}"));
        }
        rows.Add(new Row("  the same from the build output", build.Count > 0 ? $"{Spread(build).Median:0.000} s" : "n/a", "", null,
            build.Count > 0 ? $"framework-dependent, compiled at run time; {Spread(build).Min:0.000} to {Spread(build).Max:0.000} s" : buildProblem ?? ""));
    }

    // the bare window runs as long as the game's run did, so both meet the same time-driven growth (caches, timers)
    private static void AddMemoryRows(List<Row> rows, Pair pair)
    {
        long? peak = null;
        long? barePeak = null;
        double seconds = 0;
        string? problem = pair.Problem;
        bool goal = pair.Kind == PublishKind.Native;
        string how = goal ? "native" : "ReadyToRun";
        string load = LoadAverage();
        if (pair.Ready)
        {
            // The fixed seed gives each build the same arguments. The seconds returned set how
            // long the bare window runs next, so the game has to go first.
            peak = AppProcess.PeakResidentBytes(pair.Game!, new[] { "--autoplay", "1", "--seed", "3" }, TimeSpan.FromMinutes(5), out seconds, out problem);
            if (peak is not null)
            {
                barePeak = AppProcess.BareWindowPeakResidentBytes(pair.Bare!, seconds, out problem);
            }
        }
        load = $"load {load} to {LoadAverage()}";
        rows.Add(new Row($"peak resident memory, a match in the window, {how}", peak is long p ? $"{Megabytes(p):0} MB" : "n/a", "", null,
            peak is null ? problem ?? "not measured" : $"{Describe(pair.Kind)}: menu, one match through the real input, final screen; {seconds:0.0} s"));
        // When the game's peak is missing the bare window was never run, and the note stays empty
        // because the row above already has the reason.
        rows.Add(new Row($"  floor: a bare Raylib-cs window as long, {how}", barePeak is long w ? $"{Megabytes(w):0} MB" : "n/a", "", null,
            barePeak is null ? (peak is null ? "" : problem ?? "not measured") : "published alike, same size, flags and MSAA; a lit cube and a line of text"));
        string goalText = goal ? $"at most {MEMORY_ABOVE_BARE_GOAL_MB:0} MB" : "for comparison";
        // The difference needs both peaks. For example, 190 MB against 145 MB gives 45 MB, within
        // the limit for the native build.
        if (peak is long game && barePeak is long bare)
        {
            double above = Megabytes(game - bare);
            rows.Add(new Row($"peak resident memory above a bare window, {how}", $"{above:0} MB", goalText, goal ? above <= MEMORY_ABOVE_BARE_GOAL_MB : null, load));
        }
        else
        {
            rows.Add(new Row($"peak resident memory above a bare window, {how}", "n/a", goalText, null, problem ?? "not measured"));
        }
    }

    private static double Megabytes(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>
    /// Sorts a copy and takes the element at Count / 2, which for an even count is the upper of the
    /// middle two: 1, 2, 3, 4 gives 3. The list must not be empty, so callers check the count
    /// first.
    /// </summary>
    private static (double Median, double Min, double Max) Spread(List<double> values)
    {
        var sorted = values.Order().ToList();
        return (sorted[sorted.Count / 2], sorted[0], sorted[^1]);
    }

    // the machine may be shared: the one-minute load average says how much else ran beside the figure
    private static string LoadAverage()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            // The first field of the file is the one-minute average. On a system without this file
            // the read throws a kind of IOException, and the rows say "unknown".
            return text.Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static void Print(List<Row> rows)
    {
        // Each column is as wide as its longest cell, but no narrower than its heading. The note
        // comes last and is not padded, so its length does not matter.
        int w1 = Math.Max(6, rows.Max(r => r.Figure.Length));
        int w2 = Math.Max(5, rows.Max(r => r.Value.Length));
        int w3 = Math.Max(4, rows.Max(r => r.Goal.Length));
        Console.WriteLine();
        Console.WriteLine($"{"figure".PadRight(w1)}  {"value".PadLeft(w2)}  {"goal".PadRight(w3)}  {"",-6}  note");
        Console.WriteLine(new string('-', w1 + w2 + w3 + 16));
        foreach (var r in rows)
        {
            string verdict = r.Met switch { true => "met", false => "MISSED", null => "" };
            Console.WriteLine($"{r.Figure.PadRight(w1)}  {r.Value.PadLeft(w2)}  {r.Goal.PadRight(w3)}  {verdict,-6}  {r.Note}");
        }
    }

    /// <summary>
    /// NaN marks a mean over no frames at all.
    /// </summary>
    private static string Bytes(double b) => double.IsNaN(b) ? "n/a" : $"{b:0.0} B";

    /// <summary>
    /// The value is written even when the result is false, and is 0 if the text does not parse.
    /// That overwrites the caller's default, which does no harm because Run then returns without
    /// measuring.
    /// </summary>
    private static bool TryCount(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}
