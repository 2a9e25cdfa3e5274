/*
 * Times the engine's frame against a hand-written one showing the same content, and counts what
 * the engine's frame allocates. Run opens a display, builds the BenchWorld scene, creates the host
 * and then the bare frame, warms both up, and alternates short timed blocks of each, collecting
 * times in two Samples. The simulated clock moves a fixed sixtieth of a second per engine frame,
 * so the scene's progress does not depend on the machine's speed. Missing a goal only changes the
 * printed word: the exit code is 0 after a full run and 2 for a bad argument or no display.
 */
using System.Diagnostics;
using HexDerby.Desktop;
using HexDerby.Engine;
using HexDerby.Engine.Time;
using Raylib_cs;

namespace HexDerby.Bench.Render;

/// <summary>
/// Draws a match-sized frame — 300 hexagon tiles, 12 car-sized meshes, about 200 particles and a UI of 40
/// elements — through the engine and the desktop backend, and the same meshes, particles and UI through bare
/// Raylib-cs calls in the same window; prints the mean frame time of each, their ratio and managed bytes per frame.
/// </summary>
public static class RenderBenchmark
{
    public const int TILES = 300;
    public const int CARS = 12;
    public const int PARTICLES = 200;
    public const int UI_ROWS = 10; // four elements a row
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    private const int WARMUP_FRAMES = 60;
    private const int MEASURED_FRAMES = 300;
    private const int ROUNDS = 3;
    private const int BLOCK_FRAMES = 30;
    private const float GOAL_RATIO = 1.15f;

    public static int Run(string[] args)
    {
        int frames = MEASURED_FRAMES;
        if (args.Length > 0 && (!int.TryParse(args[0], out frames) || frames < 10))
        {
            Console.Error.WriteLine("render: the optional argument is the number of measured frames per round (at least 10)");
            return 2;
        }
        // Has to come before the host, because a private display is announced through the DISPLAY
        // variable, which GLFW reads when it starts. Using declarations are disposed in reverse
        // order, so the display also outlasts everything that draws on it.
        using var display = VirtualDisplay.Open(out string? problem);
        if (display is null)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 2;
        }

        var clock = new SimulatedClock();
        using var engine = new GameEngine(clock, seed: 1);
        var scene = engine.Scenes.CreateEmpty("RenderBench");
        var world = BenchWorld.Build(scene);
        var options = new DesktopOptions { Width = WIDTH, Height = HEIGHT, FpsCap = 0, Vsync = false, Resizable = false };
        using var host = new DesktopHost(engine, options);
        using var bare = new BareRaylibFrame(world, host.Fonts.FaceNames.Count > 0);

        // Each path records exactly ROUNDS * frames times, 900 by default, so neither list has to
        // grow.
        var ours = new Samples(ROUNDS * frames);
        var baseline = new Samples(ROUNDS * frames);
        long ourBytes = 0;
        long ourFrames = 0;
        int particleSum = 0;

        // 60 steps of 1/60 second make one simulated second, the lifetime of a particle, so the
        // emitters have reached their steady count when timing starts.
        for (int i = 0; i < WARMUP_FRAMES; i++)
        {
            clock.Advance(1.0 / 60.0);
            host.Step();
            bare.Draw(1f / 60f);
        }
        // short alternating blocks, so a busy machine slows both paths alike
        for (int round = 0; round < ROUNDS; round++)
        {
            for (int done = 0; done < frames; done += BLOCK_FRAMES)
            {
                // The last block is cut short when frames is no multiple of the block size: 100
                // frames run as 30, 30, 30 and 10.
                int n = Math.Min(BLOCK_FRAMES, frames - done);
                // The counter covers only this thread and is read around the whole engine loop, so
                // anything the loop itself allocates beside host.Step would be charged to the
                // engine. The bare frames run after the second reading and are not counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < n; i++)
                {
                    clock.Advance(1.0 / 60.0);
                    // Taken after the clock has moved, so only the step itself is timed.
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    particleSum += world.ParticleCount;
                }
                ourBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                ourFrames += n;
                for (int i = 0; i < n; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bare.Draw(1f / 60f);
                    baseline.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
        }

        double ratio = ours.Mean / baseline.Mean;
        double bytesPerFrame = ourBytes / (double)ourFrames;
        Console.WriteLine($"render: {WIDTH}×{HEIGHT}, {TILES} tiles (instanced), {CARS} cars, ~{particleSum / (double)ourFrames:0} particles, UI of {UI_ROWS * 4} elements; " +
                          $"{ROUNDS} rounds of {frames} frames each way in blocks of {BLOCK_FRAMES}, after {WARMUP_FRAMES} warm-up; GL {Rlgl.GetVersion()}");
        Console.WriteLine($"  engine + backend      {ours.Mean,8:0.000} ms/frame   (median {ours.Median:0.000}, {host.Renderer.DrawCalls} 3D draw calls)");
        Console.WriteLine($"  bare Raylib-cs        {baseline.Mean,8:0.000} ms/frame   (median {baseline.Median:0.000})");
        Console.WriteLine($"  ratio                 {ratio,8:0.000}            goal: at most {GOAL_RATIO:0.00}   {(ratio <= GOAL_RATIO ? "met" : "MISSED")}");
        // The threshold of half a byte forgives a rare stray allocation: 400 bytes over 900 frames
        // is 0.44 and still counts as met, while a single object allocated in each frame does not.
        Console.WriteLine($"  managed bytes/frame   {bytesPerFrame,8:0.00}            goal: 0   {(bytesPerFrame < 0.5 ? "met" : "MISSED")}");
        return 0;
    }

    /// <summary>Frame times; sized up front so recording them allocates nothing inside the measured frames.</summary>
    private sealed class Samples(int capacity)
    {
        private readonly List<double> values = new(capacity);

        public void Add(double v) => values.Add(v);

        public double Mean => values.Average();

        /// <summary>
        /// Sorts a copy on each read, which allocates, so it is read only after measuring. For an
        /// even count it takes the upper of the two middle values: index 450 of 900. It needs at
        /// least one sample, which the minimum of 10 frames ensures.
        /// </summary>
        public double Median
        {
            get
            {
                var sorted = values.OrderBy(v => v).ToList();
                return sorted[sorted.Count / 2];
            }
        }
    }
}
