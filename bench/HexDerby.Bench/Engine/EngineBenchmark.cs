/*
 * Compares the cost of an engine frame with a plain loop that does the same arithmetic on the same
 * number of objects. BenchmarkDotNet calls Setup once, then times Engine, which steps the headless
 * host, and Plain, which advances its own clock and objects. EngineBenchmark starts that run
 * through SteadyRun, looks both methods up by name in the summary and prints their ratio and the
 * engine's bytes per frame. The ratio means something only while Spinner and PlainSpinner do
 * identical work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexDerby.Bench.Steady;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;

namespace HexDerby.Bench.Engine;

/// <summary>
/// A headless frame of 1,000 behaviours (fixed step, update, late update) through the engine, against the same work
/// done by a plain loop over plain objects: what the engine's frame costs beyond the game's own code.
/// </summary>
public class EngineFrames
{
    public const int BEHAVIOURS = 1000;
    /// <summary>
    /// At 1/60 s a frame this is 10 simulated seconds, run in Setup and so outside the timed part.
    /// </summary>
    public const int WARMUP_FRAMES = 600;
    public const double FRAME_SECONDS = 1.0 / 60.0;
    public const double FIXED_STEP = 0.02;

    private HeadlessHost host = null!;
    private PlainSpinner[] plain = null!;
    private double plainTime;
    private double plainFixedTime;

    /// <summary>
    /// The three bodies must stay the same as PlainSpinner's, or the ratio would measure the
    /// difference in work as well as the engine's overhead.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void FixedUpdate() => Angle += 0.5f;
        protected override void Update() => Transform.LocalPosition = new Vector3(Angle, 0, 0);
        protected override void LateUpdate() => Angle *= 0.999f;
    }

    // what the behaviours do, called the way a hand-written loop would
    private class PlainSpinner
    {
        public float Angle;
        public Vector3 Position;
        public virtual void FixedUpdate() => Angle += 0.5f;
        public virtual void Update() => Position = new Vector3(Angle, 0, 0);
        public virtual void LateUpdate() => Angle *= 0.999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        AppRuntime.RequireAppSettings();
        host = new HeadlessHost(seed: 1);
        var scene = host.Engine.Scenes.CreateEmpty("Bench");
        for (int i = 0; i < BEHAVIOURS; i++)
        {
            scene.CreateObject($"obj{i}").AddComponent<Spinner>();
        }
        host.RunFrames(WARMUP_FRAMES);
        plain = new PlainSpinner[BEHAVIOURS];
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i] = new PlainSpinner();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "engine frame")]
    public void Engine() => host.Step();

    [Benchmark(Baseline = true, Description = "plain loop, same work")]
    public void Plain()
    {
        // fixed steps of 0.02 s within frames of 1/60 s, as the engine's clock runs them
        plainTime += FRAME_SECONDS;
        // Most frames run one fixed step and some none: the first reaches 0.0167 s, short of 0.02,
        // and the first six frames together (0.1 s) run five steps. The 1e-9 absorbs rounding, so
        // that a step due exactly at the frame's end, as at 0.1 s, is not put off to the next
        // frame.
        while (plainFixedTime + FIXED_STEP <= plainTime + 1e-9)
        {
            plainFixedTime += FIXED_STEP;
            for (int i = 0; i < plain.Length; i++)
            {
                plain[i].FixedUpdate();
            }
        }
        // Update and LateUpdate get a loop each, so all objects finish one phase before any starts
        // the next.
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i].Update();
        }
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i].LateUpdate();
        }
    }
}

/// <summary>`bench -- engine`: the engine's frame against a plain loop, bytes per frame.</summary>
public static class EngineBenchmark
{
    /// <summary>
    /// An average under half a byte passes as zero, which tolerates a rare stray allocation spread
    /// over many frames.
    /// </summary>
    public const double BYTES_GOAL = 0.5;

    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"engine: unknown argument '{args[0]}'; it takes none.");
            return 2;
        }
        Console.WriteLine($"engine: {EngineFrames.BEHAVIOURS} behaviours (FixedUpdate+Update+LateUpdate), frames of 1/60 s, steady state (BenchmarkDotNet)");
        var summary = SteadyRun.Run<EngineFrames>(SteadyRun.Steady(warmups: 5, iterations: 10), Console.Out);
        var engine = SteadyRun.Find(summary, nameof(EngineFrames.Engine));
        var plain = SteadyRun.Find(summary, nameof(EngineFrames.Plain));
        double us = SteadyRun.MedianMicroseconds(engine);
        double plainUs = SteadyRun.MedianMicroseconds(plain);
        double bytes = SteadyRun.BytesPerOperation(engine);
        Console.WriteLine();
        // The median in microseconds is turned into a rate: 250 µs per tick would print as 4,000
        // ticks per second.
        Console.WriteLine($"  ticks per second      {1e6 / us,12:N0}   (median {us:0.0} µs per tick, ± {SteadyRun.ErrorMicroseconds(engine):0.0} on the mean)");
        Console.WriteLine($"  plain loop            {1e6 / plainUs,12:N0}   ({plainUs:0.0} µs per tick: the game code alone)");
        Console.WriteLine($"  engine / plain        {us / plainUs,12:0.00}");
        Console.WriteLine($"  bytes per tick        {bytes,12:0.00}   goal: 0   {(bytes < BYTES_GOAL ? "met" : "MISSED")}");
        // The exit code tells only whether both benchmarks produced a result; a missed bytes goal
        // is printed but still returns 0.
        return engine is null || plain is null ? 1 : 0;
    }
}
