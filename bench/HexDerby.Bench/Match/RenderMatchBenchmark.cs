/*
 * Times frames of a live match drawn in a real window, on a machine with a display. Run loads the
 * sandbox scene into an engine on the real clock, opens a desktop host around it, discards the
 * warm-up frames and then times each host step. The times are sorted and printed as mean, median,
 * 95th percentile and maximum. The exit code is 2 for a bad option and 1 when the window does not
 * open or no frame is measured; the frame time itself is not judged.
 */
using System.Diagnostics;
using System.Globalization;
using HexDerby.Autoplay.Match;
using HexDerby.Desktop;
using HexDerby.Engine;
using HexDerby.Engine.Time;

namespace HexDerby.Bench.Match;

/// <summary>
/// Plays a live match in the window (the development sandbox, on the real clock) and reports the mean frame time and
/// its spread. Needs a display (run under Xvfb on a machine without one).
/// </summary>
/// <remarks>Options: <c>--frames N</c> measured frames (default 600) after 120 warm-up frames; <c>--seed S</c>.</remarks>
public static class RenderMatchBenchmark
{
    private const int WARMUP_FRAMES = 120;

    public static int Run(string[] args)
    {
        int frames = 600;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            // A frame count of 0 or less, or one that is not a number, falls through to the
            // unknown-option error. The seed may be any int, negative ones included.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0)
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
            {
                seed = s;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"render-match: unknown option '{args[i]}'. Options: --frames N, --seed S.");
                return 2;
            }
        }

        using var engine = new GameEngine(new RealClock(), seed: seed);
        MatchSandbox.Register(engine);
        engine.Scenes.LoadSceneNow(MatchSandbox.SCENE_NAME);
        DesktopHost host;
        try
        {
            // Vertical sync and the frame cap are both off, so the times show the work of a frame
            // and not the wait for the next one.
            host = new DesktopHost(engine, new DesktopOptions { Vsync = false, FpsCap = 0, Title = "HexDerby render-match" });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"render-match: {e.Message}");
            return 1;
        }
        // The host is disposed at the end of this block, before the engine it was built on, whose
        // using lasts until the method returns.
        using (host)
        {
            for (int i = 0; i < WARMUP_FRAMES; i++)
            {
                if (!host.Step())
                {
                    Console.Error.WriteLine("render-match: the window closed during warm-up.");
                    return 1;
                }
            }
            var times = new double[frames];
            var watch = new Stopwatch();
            int measured = 0;
            // The counter is declared outside the loop because it is also the number of valid
            // entries: if the window closes early, the figures cover the frames completed so far.
            for (; measured < frames; measured++)
            {
                watch.Restart();
                if (!host.Step())
                {
                    break;
                }
                times[measured] = watch.Elapsed.TotalMilliseconds;
            }
            // The mean divides by this count and the maximum reads times[measured - 1], so at
            // least one frame is needed.
            if (measured == 0)
            {
                Console.Error.WriteLine("render-match: no frame was measured.");
                return 1;
            }
            // Sorts only the filled part. After an early close the rest of the array is still
            // zero, and those zeros would move to the front and distort the figures.
            Array.Sort(times, 0, measured);
            double mean = 0;
            for (int i = 0; i < measured; i++)
            {
                mean += times[i];
            }
            mean /= measured;
            var g = engine.Graphics;
            Console.WriteLine($"render-match: a live 12-car match in a {DesktopOptions.DEFAULT_WIDTH}x{DesktopOptions.DEFAULT_HEIGHT} window, {measured} frames after {WARMUP_FRAMES} warm-up, no frame cap");
            Console.WriteLine($"  mean frame time     {mean,8:0.00} ms   ({1000.0 / mean:0} fps)");
            // With all 600 frames measured, these are entries 300, 570 and 599 of the sorted
            // times.
            Console.WriteLine($"  median / 95th / max {times[measured / 2],8:0.00} / {times[(int)(measured * 0.95)]:0.00} / {times[measured - 1]:0.00} ms");
            Console.WriteLine($"  scene               {g.Renderers.Count} renderers, {g.ParticleEmitters.Count} particle emitters");
        }
        return 0;
    }
}
