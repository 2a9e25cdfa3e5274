using System.Diagnostics;
using System.Globalization;
using HexDerby.Content.Match;
using HexDerby.Game.Core;

namespace HexDerby.Bench.Match;

/// <summary>
/// Plays seeded headless matches of twelve cars and reports how many times faster than real time they run, and the
/// managed bytes allocated per fixed step once warmed up, apart for steps that spawn an effect or a rocket.
/// </summary>
/// <remarks>Options: <c>--seeds N</c> (matches, default 8), <c>--player absent|idle|scripted</c> (default scripted).</remarks>
public static class MatchBenchmark
{
    private const double WARMUP_SECONDS = 3.0;
    private const double SPEED_GOAL = 300.0;

    public static int Run(string[] args)
    {
        int seeds = 8;
        var player = HeadlessPlayer.Scripted;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0:
                    seeds = n;
                    i++;
                    break;
                case "--player" when i + 1 < args.Length && Enum.TryParse(args[i + 1], ignoreCase: true, out HeadlessPlayer p):
                    player = p;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"match: unknown option '{args[i]}'. Options: --seeds N, --player absent|idle|scripted.");
                    return 2;
            }
        }

        // one untimed match first, so the templates, meshes and code paths exist before anything is measured
        HeadlessMatch.Run(new HeadlessMatchOptions { Seed = 1000, Player = player });

        double simulated = 0;
        double wall = 0;
        long quietSteps = 0, quietBytes = 0, effectSteps = 0, effectBytes = 0;
        long steps = 0;
        int gen0 = GC.CollectionCount(0);
        int incomplete = 0;
        var lengths = new List<double>();
        Console.WriteLine($"match: {seeds} seeded matches of 12 cars, player {player.ToString().ToLowerInvariant()}, one fixed step (0.02 s) a frame");
        for (int seed = 1; seed <= seeds; seed++)
        {
            using var match = new HeadlessMatch(new HeadlessMatchOptions { Seed = seed, Player = player });
            var pool = SpawnPool.Of(match.Scene);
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
            var result = match.Result();
            if (!result.Completed)
            {
                incomplete++;
            }
            simulated += result.SimulatedSeconds;
            wall += watch.Elapsed.TotalSeconds;
            steps += result.FixedSteps;
            lengths.Add(result.SimulatedSeconds);
            Console.WriteLine($"  seed {seed,3}: {result.SimulatedSeconds,6:0.0} s simulated in {watch.Elapsed.TotalMilliseconds,7:0} ms, player {result.PlayerPlace,2}{(result.Completed ? "" : ", NOT FINISHED")}");
        }
        double speed = simulated / wall;
        double quietPerStep = quietSteps == 0 ? 0 : quietBytes / (double)quietSteps;
        double effectPerStep = effectSteps == 0 ? 0 : effectBytes / (double)effectSteps;
        lengths.Sort();
        Console.WriteLine($"  simulated seconds per wall second {speed,10:N0}   goal: {SPEED_GOAL:N0}   {(speed >= SPEED_GOAL ? "met" : "MISSED")}");
        Console.WriteLine($"  wall time per fixed step          {wall * 1e6 / steps,10:0.0} µs");
        Console.WriteLine($"  match length (simulated)          median {lengths[lengths.Count / 2]:0.0} s, {lengths[0]:0.0} to {lengths[^1]:0.0} s");
        Console.WriteLine($"  bytes per fixed step, no spawn    {quietPerStep,10:0.00}   goal: 0   {(quietPerStep < 1 ? "met" : "MISSED")}   ({quietSteps:N0} steps after {WARMUP_SECONDS:0} s of each match)");
        Console.WriteLine($"  bytes per fixed step with a spawn {effectPerStep,10:0.00}   (jump, fall, win and rocket effects, rockets; {effectSteps:N0} steps)");
        Console.WriteLine($"  gen0 collections                  {GC.CollectionCount(0) - gen0,10}");
        return incomplete == 0 ? 0 : 1;
    }
}
