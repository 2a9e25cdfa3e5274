using System.Diagnostics;
using System.Globalization;
using HexDerby.Autoplay.Match;
using HexDerby.Bench.Quality;
using HexDerby.Game.Core;

namespace HexDerby.Bench.Match;

/// <summary>What a run of seeded headless matches measured.</summary>
internal sealed record MatchFigures(
    int Matches, int Incomplete, double SimulatedSeconds, double WallSeconds, double CpuSeconds, long FixedSteps,
    double QuietBytesPerStep, long QuietSteps, double SpawnBytesPerStep, long SpawnSteps, double FrameBytes, long Frames,
    int Gen0Collections, double MedianLength, double ShortestLength, double LongestLength, double FirstMatchSpeed)
{
    /// <summary>Simulated seconds per wall second.</summary>
    public double Speed => SimulatedSeconds / WallSeconds;

    /// <summary>Simulated seconds per second of the main thread's own CPU time: the speed on an idle machine.</summary>
    public double CpuSpeed => SimulatedSeconds / CpuSeconds;
}

/// <summary>
/// Plays seeded headless matches of twelve cars and reports how many times faster than real time they run, and the
/// managed bytes allocated per fixed step once warmed up, apart for steps that spawn an effect or a rocket.
/// </summary>
/// <remarks>
/// Options: <c>--seeds N</c> (matches, default 8), <c>--warmup N</c> (untimed matches first, default 3),
/// <c>--player absent|idle|scripted</c> (default scripted). Besides wall time it reports the main thread's own CPU time,
/// which a loaded machine inflates far less.
/// </remarks>
public static class MatchBenchmark
{
    public const double SPEED_GOAL = 300.0;
    private const double WARMUP_SECONDS = 3.0;

    public static int Run(string[] args)
    {
        int seeds = 8;
        int warmup = 3;
        var player = HeadlessPlayer.Scripted;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0:
                    seeds = n;
                    i++;
                    break;
                case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w >= 0:
                    warmup = w;
                    i++;
                    break;
                case "--player" when i + 1 < args.Length && Enum.TryParse(args[i + 1], ignoreCase: true, out HeadlessPlayer p):
                    player = p;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"match: unknown option '{args[i]}'. Options: --seeds N, --warmup N, --player absent|idle|scripted.");
                    return 2;
            }
        }

        Console.WriteLine($"match: {seeds} seeded matches of 12 cars after {warmup} untimed, player {player.ToString().ToLowerInvariant()}, one fixed step (0.02 s) a frame");
        var f = Measure(seeds, warmup, player, Console.Out);
        Console.WriteLine($"  simulated seconds per wall second {f.Speed,10:N0}   goal: {SPEED_GOAL:N0}   {(f.Speed >= SPEED_GOAL ? "met" : "MISSED")}");
        Console.WriteLine($"  per main-thread CPU second        {f.CpuSpeed,10:N0}   (the same on an idle core)");
        Console.WriteLine($"  first match, cold                 {f.FirstMatchSpeed,10:N0}   (simulated seconds per wall second, JIT included)");
        Console.WriteLine($"  wall / CPU time per fixed step    {f.WallSeconds * 1e6 / f.FixedSteps,10:0.0} / {f.CpuSeconds * 1e6 / f.FixedSteps:0.0} µs");
        Console.WriteLine($"  match length (simulated)          median {f.MedianLength:0.0} s, {f.ShortestLength:0.0} to {f.LongestLength:0.0} s");
        Console.WriteLine($"  bytes per fixed step, no spawn    {f.QuietBytesPerStep,10:0.00}   goal: 0   {(f.QuietBytesPerStep < 1 ? "met" : "MISSED")}   ({f.QuietSteps:N0} steps after {WARMUP_SECONDS:0} s of each match)");
        Console.WriteLine($"  bytes per fixed step with a spawn {f.SpawnBytesPerStep,10:0.00}   (jump, fall, win and rocket effects, rockets; {f.SpawnSteps:N0} steps)");
        Console.WriteLine($"  gen0 collections                  {f.Gen0Collections,10}");
        return f.Incomplete == 0 ? 0 : 1;
    }

    /// <summary>Plays <paramref name="warmup"/> untimed matches, then <paramref name="seeds"/> timed ones (seeds 1..N).</summary>
    internal static MatchFigures Measure(int seeds, int warmup, HeadlessPlayer player, TextWriter? perMatch)
    {
        // untimed matches first, so the templates, meshes and code paths exist (and are compiled) before anything is measured
        double firstSpeed = 0;
        for (int i = 0; i < warmup; i++)
        {
            var w = Stopwatch.StartNew();
            var r = HeadlessMatch.Run(new HeadlessMatchOptions { Seed = 1000 + i, Player = player });
            if (i == 0)
            {
                firstSpeed = r.SimulatedSeconds / w.Elapsed.TotalSeconds;
            }
        }

        double simulated = 0;
        double wall = 0;
        double cpu = 0;
        long quietSteps = 0, quietBytes = 0, effectSteps = 0, effectBytes = 0;
        long steps = 0;
        int gen0 = GC.CollectionCount(0);
        int incomplete = 0;
        var lengths = new List<double>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            using var match = new HeadlessMatch(new HeadlessMatchOptions { Seed = seed, Player = player });
            var pool = SpawnPool.Of(match.Scene);
            double cpu0 = ThreadCpuClock.Seconds;
            var watch = Stopwatch.StartNew();
            while (!match.IsFinished && match.SimulatedSeconds < 900)
            {
                long spawnsBefore = pool.SpawnCount;
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                if (match.SimulatedSeconds <= WARMUP_SECONDS)
                {
                    continue;
                }
                if (pool.SpawnCount == spawnsBefore)
                {
                    quietSteps++;
                    quietBytes += bytes;
                }
                else
                {
                    effectSteps++;
                    effectBytes += bytes;
                }
            }
            watch.Stop();
            cpu += ThreadCpuClock.Seconds - cpu0;
            var result = match.Result();
            if (!result.Completed)
            {
                incomplete++;
            }
            simulated += result.SimulatedSeconds;
            wall += watch.Elapsed.TotalSeconds;
            steps += result.FixedSteps;
            lengths.Add(result.SimulatedSeconds);
            perMatch?.WriteLine($"  seed {seed,3}: {result.SimulatedSeconds,6:0.0} s simulated in {watch.Elapsed.TotalMilliseconds,7:0} ms, player {result.PlayerPlace,2}{(result.Completed ? "" : ", NOT FINISHED")}");
        }
        lengths.Sort();
        return new MatchFigures(
            seeds, incomplete, simulated, wall, cpu, steps,
            quietSteps == 0 ? 0 : quietBytes / (double)quietSteps, quietSteps,
            effectSteps == 0 ? 0 : effectBytes / (double)effectSteps, effectSteps,
            quietSteps + effectSteps == 0 ? 0 : (quietBytes + effectBytes) / (double)(quietSteps + effectSteps), quietSteps + effectSteps,
            GC.CollectionCount(0) - gen0, lengths[lengths.Count / 2], lengths[0], lengths[^1], firstSpeed);
    }
}
