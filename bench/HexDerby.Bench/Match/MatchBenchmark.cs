/*
 * Measures how fast and with how few managed bytes seeded headless matches run, and prints the
 * figures against goals. MatchBenchmark.Run parses the options, then calls Measure, which plays
 * the seeds in this process and sorts the bytes of each step into quiet steps and steps with a
 * spawn. MeasureSpeeds comes second, because it divides the simulated time and step count found by
 * Measure by the wall times from BenchmarkDotNet. Its benchmark classes, SteadyMatches and
 * ColdMatch, run in other processes, so seeds and player reach them through environment variables
 * that ReadSettings reads back. Both halves must play the same seeds with the same player, or the
 * speeds mean nothing.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using HexDerby.Autoplay.Match;
using HexDerby.Bench.Steady;
using HexDerby.Game.Core;

namespace HexDerby.Bench.Match;

/// <summary>What the seeded headless matches played in the benchmark's own process allocated, and how long they were.</summary>
internal sealed record MatchFigures(
    int Matches, int Incomplete, double SimulatedSeconds, long FixedSteps,
    double QuietBytesPerStep, double QuietJitterBytesPerStep, long QuietSteps, double SpawnBytesPerStep, long SpawnSteps,
    int Gen0Collections, double MedianLength, double ShortestLength, double LongestLength, double FirstSeedSeconds)
{
    /// <summary>The game's and the engine's own bytes per quiet step: everything but what Jitter2's step allocated.</summary>
    public double QuietOwnBytesPerStep => QuietBytesPerStep - QuietJitterBytesPerStep;
}

/// <summary>Whole seeded headless matches one after another, timed once the JIT has settled.</summary>
public class SteadyMatches
{
    /// <summary>
    /// MeasureSpeeds sets these two variables and ReadSettings reads them, so that a benchmark
    /// process plays what the command line asked for.
    /// </summary>
    public const string SEEDS_VARIABLE = "HEXDERBY_BENCH_SEEDS";
    public const string PLAYER_VARIABLE = "HEXDERBY_BENCH_PLAYER";

    private int seeds = 8;
    private HeadlessPlayer player = HeadlessPlayer.Scripted;

    [GlobalSetup]
    public void Setup()
    {
        AppRuntime.RequireAppSettings();
        (seeds, player) = MatchBenchmark.ReadSettings();
    }

    /// <summary>Seeds 1..N, each a fresh match: the unit the speed figure divides the simulated time by.</summary>
    [Benchmark(Description = "seeded matches 1..N")]
    public int Matches()
    {
        int places = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            // The places are summed and returned so that the matches have a result that
            // BenchmarkDotNet consumes. One operation is the whole pass over the seeds, not one
            // match.
            places += HeadlessMatch.Run(new HeadlessMatchOptions { Seed = seed, Player = player }).PlayerPlace;
        }
        return places;
    }
}

/// <summary>The first match a fresh process plays: start-up of the code paths and the JIT included.</summary>
public class ColdMatch
{
    private HeadlessPlayer player = HeadlessPlayer.Scripted;

    [GlobalSetup]
    public void Setup()
    {
        AppRuntime.RequireAppSettings();
        player = MatchBenchmark.ReadSettings().Player;
    }

    /// <summary>
    /// Seed 1 is fixed because MeasureSpeeds divides FirstSeedSeconds, the length Measure recorded
    /// for seed 1, by this benchmark's time. With another seed here the cold speed would mix two
    /// different matches.
    /// </summary>
    [Benchmark(Description = "first match (seed 1), cold")]
    public int FirstMatch() => HeadlessMatch.Run(new HeadlessMatchOptions { Seed = 1, Player = player }).PlayerPlace;
}

/// <summary>
/// `bench -- match`: how many times faster than real time seeded headless matches of twelve cars run once the JIT has
/// settled (BenchmarkDotNet, the app's runtime settings), the first match of a fresh process apart, and the managed
/// bytes per fixed step, Jitter2's step apart from the game's and the engine's own.
/// </summary>
/// <remarks>
/// Options: <c>--seeds N</c> (matches per timed operation, default 8), <c>--warmup N</c> (untimed operations first,
/// default 5), <c>--iterations N</c> (timed operations, default 5), <c>--launches N</c> (fresh processes for the cold
/// match, default 3), <c>--player absent|idle|scripted</c> (default scripted).
/// </remarks>
public static class MatchBenchmark
{
    /// <summary>
    /// Simulated seconds per wall second. At 700, a match of 140 simulated seconds takes 0.2 s.
    /// </summary>
    public const double SPEED_GOAL = 700.0;
    /// <summary>
    /// Simulated seconds at the start of each match whose bytes are left out of the averages. Those
    /// steps still count in the match length and in the step total.
    /// </summary>
    private const double WARMUP_SECONDS = 3.0;
    private const int ALLOCATION_WARMUP_MATCHES = 3;

    /// <summary>
    /// Falls back to 8 seeds when the variable is unset, not a whole number or below 1, and to the
    /// scripted player when the name does not parse. The benchmark classes therefore also run when
    /// nobody has set the variables.
    /// </summary>
    internal static (int Seeds, HeadlessPlayer Player) ReadSettings()
    {
        int seeds = int.TryParse(Environment.GetEnvironmentVariable(SteadyMatches.SEEDS_VARIABLE), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 8;
        var player = Enum.TryParse(Environment.GetEnvironmentVariable(SteadyMatches.PLAYER_VARIABLE), ignoreCase: true, out HeadlessPlayer p) ? p : HeadlessPlayer.Scripted;
        return (seeds, player);
    }

    /// <summary>The steady-state speed and the cold first match, measured by BenchmarkDotNet in processes of their own.</summary>
    internal sealed record Speeds(double Steady, double Cold, double MicrosecondsPerStep, double Error, IReadOnlyList<double> WarmupMilliseconds);

    /// <summary>
    /// The figures must come from Measure with the same seeds and player, as they supply the
    /// simulated time that the wall times are set against. With launches at 0 the cold match is not
    /// run at all.
    /// </summary>
    internal static Speeds MeasureSpeeds(int seeds, HeadlessPlayer player, MatchFigures figures, int warmups, int iterations, int launches, TextWriter output)
    {
        var env = new[] { (SteadyMatches.SEEDS_VARIABLE, seeds.ToString(CultureInfo.InvariantCulture)), (SteadyMatches.PLAYER_VARIABLE, player.ToString()) };
        var parts = new List<SteadyRun.Part> { new(typeof(SteadyMatches), SteadyRun.Whole(warmups, iterations), Environment: env) };
        if (launches > 0)
        {
            parts.Add(new(typeof(ColdMatch), SteadyRun.Cold(launches), Environment: env));
        }
        // The summaries are read by the position of their part: index 0 is the steady run, and
        // index 1 exists only when launches is above 0, hence the check before the cold lookup.
        var summaries = SteadyRun.RunAll(output, parts.ToArray());
        var steady = SteadyRun.Find(summaries[0], nameof(SteadyMatches.Matches));
        var cold = launches > 0 ? SteadyRun.Find(summaries[1], nameof(ColdMatch.FirstMatch)) : null;
        // The median covers one operation, that is all seeds. If they simulate 960 s in 48,000
        // steps and the median is 1.2 s, the steady speed is 960 / 1.2 = 800 and a step costs
        // 1.2e6 / 48,000 = 25 µs.
        double seconds = SteadyRun.MedianMicroseconds(steady) / 1e6;
        double coldSeconds = SteadyRun.MedianMicroseconds(cold) / 1e6;
        // Keeps the warm-up measurements of the workload itself and drops BenchmarkDotNet's
        // overhead runs. Nanoseconds over operations over 1e6 gives milliseconds per pass over all
        // seeds; without a steady report the list is empty and Run prints no line for it.
        var warm = steady?.AllMeasurements.Where(m => m.IterationStage == IterationStage.Warmup && m.IterationMode == IterationMode.Workload)
            .Select(m => m.Nanoseconds / m.Operations / 1e6).ToList() ?? new List<double>();
        return new Speeds(figures.SimulatedSeconds / seconds, figures.FirstSeedSeconds / coldSeconds, seconds * 1e6 / figures.FixedSteps,
            SteadyRun.ErrorMicroseconds(steady) / figures.FixedSteps, warm);
    }

    /// <summary>
    /// Returns 2 for an option it cannot read, 1 when a measured match did not complete or the
    /// steady speed is NaN, and 0 otherwise. A missed goal is printed but does not change the exit
    /// code.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = 8, warmups = 5, iterations = 5, launches = 3;
        var player = HeadlessPlayer.Scripted;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                // The guards do the assigning: TryCount writes the count through its out argument,
                // and the four labels share one body that skips the value. "--seeds 12" sets seeds
                // to 12 and steps over "12". A missing, unreadable or too small value fails the
                // guard and lands in default, which returns before the overwritten count is used.
                case "--seeds" when hasValue && TryCount(args[i + 1], 1, out seeds):
                case "--warmup" when hasValue && TryCount(args[i + 1], 0, out warmups):
                case "--iterations" when hasValue && TryCount(args[i + 1], 1, out iterations):
                case "--launches" when hasValue && TryCount(args[i + 1], 0, out launches):
                    i++;
                    break;
                case "--player" when hasValue && Enum.TryParse(args[i + 1], ignoreCase: true, out HeadlessPlayer p):
                    player = p;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"match: unknown option '{args[i]}'. Options: --seeds N, --warmup N, --iterations N, --launches N, --player absent|idle|scripted.");
                    return 2;
            }
        }

        Console.WriteLine($"match: seeds 1..{seeds}, 12 cars, player {player.ToString().ToLowerInvariant()}, one fixed step (0.02 s) a frame; " +
            $"timed: {warmups} untimed and {iterations} timed runs of all {seeds} matches (BenchmarkDotNet), the first match in {launches} fresh processes");
        Console.WriteLine($"  bytes: {ALLOCATION_WARMUP_MATCHES} untimed matches, then the same seeds in this process ...");
        // Must run before MeasureSpeeds, which needs these simulated seconds and step counts as
        // its numerators and divisors.
        var f = Measure(seeds, ALLOCATION_WARMUP_MATCHES, player, Console.Out);
        var s = MeasureSpeeds(seeds, player, f, warmups, iterations, launches, Console.Out);

        Console.WriteLine();
        Console.WriteLine($"  headless match, steady state, simulated s per wall s {s.Steady,8:N0}   goal: at least {SPEED_GOAL:N0}   {Verdict(s.Steady >= SPEED_GOAL, s.Steady)}");
        Console.WriteLine($"  first match of a fresh process, cold                   {s.Cold,8:N0}   (simulated s per wall s, start-up and JIT included)");
        Console.WriteLine($"  wall time per fixed step, steady state                 {s.MicrosecondsPerStep,8:0.0} µs   (median; ± {s.Error:0.0} on the mean; the whole frame: game, engine, physics)");
        if (s.WarmupMilliseconds.Count > 0)
        {
            Console.WriteLine($"  untimed runs of all {seeds} matches, ms                  {string.Join(", ", s.WarmupMilliseconds.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))}   (the JIT settling)");
        }
        Console.WriteLine($"  match length (simulated)                               median {f.MedianLength:0.0} s, {f.ShortestLength:0.0} to {f.LongestLength:0.0} s, {f.SimulatedSeconds:0.0} s in all");
        // An average below one byte counts as meeting the goal of 0, so a rare allocation passes:
        // 400 bytes once in 1,000 quiet steps is 0.40.
        Console.WriteLine($"  bytes per fixed step, no spawn: game + engine's own    {f.QuietOwnBytesPerStep,8:0.00}   goal: 0   {Verdict(f.QuietOwnBytesPerStep < 1, f.QuietOwnBytesPerStep)}   ({f.QuietSteps:N0} steps after {WARMUP_SECONDS:0} s of each match)");
        Console.WriteLine($"                                  inside Jitter2's step  {f.QuietJitterBytesPerStep,8:0.00}   (its pools grow in each new world)");
        Console.WriteLine($"  bytes per fixed step with a spawn                      {f.SpawnBytesPerStep,8:0.00}   (jump, fall, win and rocket effects, rockets; {f.SpawnSteps:N0} steps)");
        Console.WriteLine($"  gen0 collections in this process's measured matches    {f.Gen0Collections,8}");
        Console.WriteLine($"  load: {SteadyRun.Load()}");
        return f.Incomplete == 0 && !double.IsNaN(s.Steady) ? 0 : 1;
    }

    /// <summary>
    /// NaN is tested first because a comparison with NaN is false and would otherwise print as a
    /// missed goal.
    /// </summary>
    private static string Verdict(bool met, double value) => double.IsNaN(value) ? "n/a" : met ? "met" : "MISSED";

    /// <summary>
    /// The out value is written even when the result is false, for example -1 for "-1" with a
    /// minimum of 0, so callers may use it only after true.
    /// </summary>
    private static bool TryCount(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Plays <paramref name="warmup"/> untimed matches, then seeds 1..<paramref name="seeds"/>, counting the managed
    /// bytes of each fixed step on this thread, those allocated inside Jitter2's step apart.
    /// </summary>
    internal static MatchFigures Measure(int seeds, int warmup, HeadlessPlayer player, TextWriter? perMatch)
    {
        // untimed matches first, so the templates, meshes and code paths exist before anything is counted
        for (int i = 0; i < warmup; i++)
        {
            // Seeds start at 1000 to keep these matches apart from the measured ones, which count
            // up from 1.
            HeadlessMatch.Run(new HeadlessMatchOptions { Seed = 1000 + i, Player = player });
        }

        double simulated = 0;
        double firstSeed = 0;
        long quietSteps = 0, quietBytes = 0, quietJitter = 0, effectSteps = 0, effectBytes = 0;
        long steps = 0;
        // Taken after the untimed matches, so that their collections are not in the difference
        // reported at the end.
        int gen0 = GC.CollectionCount(0);
        int incomplete = 0;
        var lengths = new List<double>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            using var match = new HeadlessMatch(new HeadlessMatchOptions { Seed = seed, Player = player });
            var pool = SpawnPool.Of(match.Scene);
            // Hooks the step events of this match's own physics world. Each seed builds a new
            // match, so the hook and the spawn pool are fetched anew for each.
            var jitter = new Physics.JitterStepBytes(match.Host.Engine.Physics.Jitter);
            // The cap of 900 simulated seconds keeps a match that never finishes from hanging the
            // run. Whether it counts as incomplete is decided below by the result's Completed
            // flag.
            while (!match.IsFinished && match.SimulatedSeconds < 900)
            {
                long spawnsBefore = pool.SpawnCount;
                // The hook adds to Bytes after every world step, so it is cleared here to hold
                // this frame's share alone. That share is also part of the thread's total below,
                // which is why the game and engine figure is found by subtraction.
                jitter.Bytes = 0;
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                if (match.SimulatedSeconds <= WARMUP_SECONDS)
                {
                    continue;
                }
                // An unchanged spawn count marks a quiet step. If a step allocates 120 bytes, 100
                // of them inside Jitter2, a quiet one adds 120 and 100 to the two quiet sums,
                // while one with a spawn adds only 120 to the effect sum.
                if (pool.SpawnCount == spawnsBefore)
                {
                    quietSteps++;
                    quietBytes += bytes;
                    quietJitter += jitter.Bytes;
                }
                else
                {
                    effectSteps++;
                    effectBytes += bytes;
                }
            }
            // Unhooked while the match still exists; the using declaration disposes it at the end
            // of this pass of the loop.
            jitter.Detach();
            var result = match.Result();
            if (!result.Completed)
            {
                incomplete++;
            }
            simulated += result.SimulatedSeconds;
            if (seed == 1)
            {
                firstSeed = result.SimulatedSeconds;
            }
            // Counts the early steps too, because the wall time it later divides covers whole
            // matches.
            steps += result.FixedSteps;
            lengths.Add(result.SimulatedSeconds);
            perMatch?.WriteLine($"  seed {seed,3}: {result.SimulatedSeconds,6:0.0} s simulated, {result.FixedSteps} steps, player {result.PlayerPlace,2}{(result.Completed ? "" : ", NOT FINISHED")}");
        }
        // Sorting makes the first and last entries the shortest and longest match. The median is
        // the entry at Count / 2, so with 8 matches it is the fifth shortest, not a mean of the
        // middle two. At least one seed is required, or the indexing would throw.
        lengths.Sort();
        // A kind of step that never occurred reports 0 bytes instead of dividing by zero. The step
        // counts are passed along, so that such a 0 can be told from a measured one.
        return new MatchFigures(
            seeds, incomplete, simulated, steps,
            quietSteps == 0 ? 0 : quietBytes / (double)quietSteps, quietSteps == 0 ? 0 : quietJitter / (double)quietSteps, quietSteps,
            effectSteps == 0 ? 0 : effectBytes / (double)effectSteps, effectSteps,
            GC.CollectionCount(0) - gen0, lengths[lengths.Count / 2], lengths[0], lengths[^1], firstSeed);
    }
}
