using System.Diagnostics;
using System.Globalization;

namespace HexDerby.Bench.Physics;

/// <summary>
/// Fixed-step cost of the engine's physics against the same world on bare Jitter2: 300 hexagon-prism tiles, a ground,
/// 12 cars driven, steered, jumping, probing the ground with a ray each step and reporting tile overlaps.
/// </summary>
/// <remarks>
/// The engine side runs whole headless frames of one fixed step each (FixedUpdate of the drivers, the physics step,
/// contact delivery and the rest of the frame), so its figure is what a fixed step costs the game.
/// </remarks>
public static class PhysicsBenchmark
{
    public const int DEFAULT_STEPS = 20_000;
    public const int DEFAULT_WARMUP = 2_000;
    public const int DEFAULT_ROUNDS = 3;
    public const float RATIO_GOAL = 1.2f;

    public static int Run(string[] args)
    {
        int steps = DEFAULT_STEPS;
        int warmup = DEFAULT_WARMUP;
        int rounds = DEFAULT_ROUNDS;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if ((a == "--steps" || a == "--warmup" || a == "--rounds") && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0)
            {
                if (a == "--steps") steps = value;
                else if (a == "--warmup") warmup = value;
                else rounds = value;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"physics: unknown or bad argument '{a}'. Usage: physics [--steps N] [--warmup N] [--rounds N]");
                return 2;
            }
        }

        Console.WriteLine($"physics: {BenchField.TILE_COUNT} hexagon-prism tiles, {BenchField.CAR_COUNT} driven cars, " +
            $"{BenchField.STEP} s steps; {rounds} rounds of {steps} timed steps after {warmup} warm-up steps each");

        var engineRuns = new List<Measurement>();
        var bareRuns = new List<Measurement>();
        var tunedRuns = new List<Measurement>();
        for (int round = 0; round < rounds; round++)
        {
            // interleaved, so drift in the machine's speed hits every side alike
            using (var world = new EngineWorld())
            {
                engineRuns.Add(Measure(world, warmup, steps));
            }
            using (var world = new BareWorld(skipStaticPairs: false))
            {
                bareRuns.Add(Measure(world, warmup, steps));
            }
            using (var world = new BareWorld(skipStaticPairs: true))
            {
                tunedRuns.Add(Measure(world, warmup, steps));
            }
        }

        Measurement engine = Median(engineRuns);
        Measurement bare = Median(bareRuns);
        Measurement tuned = Median(tunedRuns);
        Console.WriteLine();
        Console.WriteLine($"{"",-34}{"steps/s",10}{"µs/step",10}{"B/step",10}{"enters",9}{"exits",9}{"hits",8}{"rays hit",10}");
        Print("engine (scene, bodies, behaviours)", engine);
        Print("bare Jitter2", bare);
        Print("bare Jitter2, static pairs skipped", tuned);
        double ratio = engine.MicrosecondsPerStep / bare.MicrosecondsPerStep;
        double overhead = engine.MicrosecondsPerStep / tuned.MicrosecondsPerStep;
        Console.WriteLine();
        Console.WriteLine($"cost ratio engine / bare Jitter2: {ratio:0.00} (goal under {RATIO_GOAL:0.0}): {(ratio < RATIO_GOAL ? "met" : "NOT met")}");
        Console.WriteLine($"cost ratio engine / bare Jitter2 with the engine's pair filter: {overhead:0.00} (what the bridge itself costs)");
        Console.WriteLine($"engine allocation in steady state: {engine.BytesPerStep:0.###} B/step, bare Jitter2 {bare.BytesPerStep:0.###} B/step (goal 0 from the engine)");
        Console.WriteLine($"per-round µs/step: engine {Rounds(engineRuns)}; bare {Rounds(bareRuns)}; bare, static pairs skipped {Rounds(tunedRuns)}");
        return 0;
    }

    private static string Rounds(List<Measurement> runs) =>
        string.Join(", ", runs.Select(m => m.MicrosecondsPerStep.ToString("0.0", CultureInfo.InvariantCulture)));

    private static Measurement Measure(IBenchWorld world, int warmup, int steps)
    {
        for (int i = 0; i < warmup; i++)
        {
            world.Step();
        }
        world.ResetCounters();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            world.Step();
        }
        long ticks = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double seconds = ticks / (double)Stopwatch.Frequency;
        return new Measurement(seconds * 1e6 / steps, steps / seconds, bytes / (double)steps, world.Counters);
    }

    private static Measurement Median(List<Measurement> runs)
    {
        var sorted = runs.OrderBy(m => m.MicrosecondsPerStep).ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Print(string name, Measurement m) =>
        Console.WriteLine($"{name,-34}{m.StepsPerSecond,10:0}{m.MicrosecondsPerStep,10:0.0}{m.BytesPerStep,10:0.###}" +
            $"{m.Counters.Enters,9}{m.Counters.Exits,9}{m.Counters.Hits,8}{m.Counters.RayHits,10}");

    private readonly record struct Measurement(double MicrosecondsPerStep, double StepsPerSecond, double BytesPerStep, BenchCounters Counters);
}
