using System.Diagnostics;
using HexDerby.Autoplay.Match;
using HexDerby.Desktop;
using HexDerby.Engine;
using HexDerby.Engine.Time;

namespace HexDerby.Bench.Quality;

/// <summary>Frame times of the live match through the engine and of the same picture drawn bare, and the engine's bytes per frame.</summary>
internal sealed record LiveFrameFigures(
    double EngineMean, double EngineP99, double BareMean, double BareP99, int FramesEach, int Meshes, int Particles,
    double EngineBytesPerFrame, int AllocatingFrames, double MedianBytes)
{
    public double Ratio => EngineMean / BareMean;
}

/// <summary>
/// A live 12-car match (the development sandbox: matches one after another) in the default portrait window, each frame
/// 1/60 s of game time, against <see cref="BareMatchFrame"/> drawing what the match showed. The two alternate in short
/// blocks, so a busy machine slows both alike; nothing caps the frame rate.
/// </summary>
internal static class LiveMatchFrames
{
    private const int WARMUP_FRAMES = 120;
    private const int BLOCK_FRAMES = 30;

    /// <param name="register">Registers the scene to measure and returns its name; the match sandbox when null.</param>
    public static LiveFrameFigures? Measure(int frames, out string? problem, Func<GameEngine, string>? register = null)
    {
        var clock = new SimulatedClock();
        using var engine = new GameEngine(clock, seed: 1);
        string scene = register is null ? MatchSandbox.Register(engine) : register(engine);
        engine.Scenes.LoadSceneNow(scene);
        DesktopHost host;
        try
        {
            host = new DesktopHost(engine, new DesktopOptions { Vsync = false, FpsCap = 0, Title = "HexDerby quality" });
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
        using (host)
        {
            using var bare = new BareMatchFrame();
            for (int i = 0; i < WARMUP_FRAMES; i++)
            {
                clock.Advance(1.0 / 60.0);
                host.Step();
                bare.Capture(engine);
                bare.Draw();
            }
            var ours = new double[frames];
            var theirs = new double[frames];
            var bytes = new long[frames];
            int meshes = 0, particles = 0;
            for (int done = 0; done < frames; done += BLOCK_FRAMES)
            {
                int n = Math.Min(BLOCK_FRAMES, frames - done);
                for (int i = 0; i < n; i++)
                {
                    clock.Advance(1.0 / 60.0);
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    if (!host.Step())
                    {
                        problem = "the window closed";
                        return null;
                    }
                    ours[done + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    bytes[done + i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                bare.Capture(engine);
                meshes += bare.DrawnMeshes;
                particles += bare.DrawnParticles;
                for (int i = 0; i < n; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bare.Draw();
                    theirs[done + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
            }
            int blocks = (frames + BLOCK_FRAMES - 1) / BLOCK_FRAMES;
            problem = null;
            var sortedBytes = (long[])bytes.Clone();
            Array.Sort(sortedBytes);
            return new LiveFrameFigures(ours.Average(), Percentile(ours, 0.99), theirs.Average(), Percentile(theirs, 0.99), frames,
                meshes / blocks, particles / blocks, bytes.Average(), bytes.Count(b => b > 0), sortedBytes[frames / 2]);
        }
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }
}
