using HexDerby.App;
using HexDerby.Autoplay.Driver;
using HexDerby.Bench.Physics;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Bench.Quality;

/// <summary>
/// Managed bytes per frame in one place of the game: the mean over frames that spawned no pooled effect (the game's
/// and the engine's own, and apart what Jitter2's step allocated in them), how many of those allocated at all, and
/// the mean over the frames that spawned one.
/// </summary>
internal sealed record PlaceBytes(string Place, double BytesPerFrame, double JitterBytesPerFrame, long Frames, long AllocatingFrames,
    double SpawnBytesPerFrame, long SpawnFrames)
{
    public static PlaceBytes Empty(string place) => new(place, double.NaN, double.NaN, 0, 0, double.NaN, 0);
}

/// <summary>
/// The real game headless (the app's composition: profile store, local services, configuration and scenes) at one
/// fixed step a frame: the idle menu once its play button takes taps, a match played through the real input by the
/// autoplay robot (while the player races), and the final screen left alone. Counts the managed bytes the game allocates on its thread per
/// frame in each place, the robot's own work left out, and apart the bytes allocated inside Jitter2's steps. The
/// connectivity probe is stopped once the app has started it: its bytes are measured alone (see ProbeAllocations).
/// The match measured is the third: Jitter2 grows its pools of islands and contacts during the first matches of a
/// world, a few dozen bytes at a time.
/// </summary>
internal static class FlowAllocations
{
    private const int SETTLE_FRAMES = 120;
    private const int MENU_FRAMES = 600;
    private const int FINAL_FRAMES = 600;
    private const int MAX_FRAMES = 60 * 60 * 50;
    private const int MATCHES = 3;

    public static (PlaceBytes Menu, PlaceBytes Match, PlaceBytes Final) Measure(int seed, out string? problem)
    {
        problem = null;
        string dir = Path.Combine(Path.GetTempPath(), $"hexderby-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(NullLoggerFactory.Instance, seed, frameDeltaSeconds: 0.02);
            var engine = host.Engine;
            engine.RethrowCallbackErrors = false;
            using var runtime = GameRuntime.Start(engine, new AppOptions { Seed = seed, SeedGiven = true }, dir, headless: true, NullLoggerFactory.Instance, urlOpener: null);
            engine.Scenes.LoadSceneNow(runtime.FirstScene);
            Pinger.Reset(); // the probe's bytes are counted on their own
            var jitter = new JitterStepBytes(engine.Physics.Jitter);

            if (!RunUntil(host, () => StartupProbe.IsPlayButtonTappable(engine.UI), MAX_FRAMES))
            {
                problem = "the menu never became interactive";
                return (PlaceBytes.Empty("menu"), PlaceBytes.Empty("match"), PlaceBytes.Empty("final screen"));
            }
            var menu = Idle(host, jitter, "menu", MENU_FRAMES);

            // the robot taps play and drives; its own bookkeeping at the end of each frame is bracketed out
            long robotBytes = 0;
            long before = 0;
            Action<GameEngine> open = _ => before = GC.GetAllocatedBytesForCurrentThread();
            Action<GameEngine> close = _ => robotBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var driver = new AutoplayDriver(engine, new AutoplayOptions { Matches = MATCHES, Seed = seed, Output = TextWriter.Null });
            engine.FrameEnded += open;
            driver.Attach();
            engine.FrameEnded += close;
            var meta = engine.Scenes.Active!.FindObjectOfType<Meta>()!;
            for (int m = 1; m < MATCHES; m++)
            {
                if (!RunUntil(host, () => meta.GamePlace == GamePlace.Game, MAX_FRAMES) || !RunUntil(host, () => meta.GamePlace != GamePlace.Game, MAX_FRAMES))
                {
                    problem = $"warm-up match {m} did not come and go";
                    return (menu, PlaceBytes.Empty("match"), PlaceBytes.Empty("final screen"));
                }
            }
            if (!RunUntil(host, () => meta.GamePlace == GamePlace.Game, MAX_FRAMES))
            {
                problem = "the robot never started the measured match";
                return (menu, PlaceBytes.Empty("match"), PlaceBytes.Empty("final screen"));
            }
            var tally = new Tally(SpawnPool.Of(engine.Scenes.Active!), jitter);
            // while the player races; the wind-up after the player's fall builds the final screen once
            for (int i = 0; i < MAX_FRAMES && meta.Game.IsPlaying; i++)
            {
                robotBytes = 0;
                tally.Frame(host, () => robotBytes);
            }
            var match = tally.Result("match");
            RunUntil(host, () => meta.GamePlace != GamePlace.Game, MAX_FRAMES);
            engine.FrameEnded -= close;
            driver.Detach();
            engine.FrameEnded -= open;
            if (meta.GamePlace != GamePlace.FinalScreen)
            {
                problem = $"the match ended in {meta.GamePlace}, not on the final screen";
                return (menu, match, PlaceBytes.Empty("final screen"));
            }
            var final = Idle(host, jitter, "final screen", FINAL_FRAMES);
            return (menu, match, final);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }

    private static PlaceBytes Idle(HeadlessHost host, JitterStepBytes jitter, string place, int frames)
    {
        RunFrames(host, SETTLE_FRAMES);
        var tally = new Tally(SpawnPool.Of(host.Engine.Scenes.Active!), jitter);
        for (int i = 0; i < frames; i++)
        {
            tally.Frame(host, static () => 0);
        }
        return tally.Result(place);
    }

    private sealed class Tally(SpawnPool pool, JitterStepBytes jitter)
    {
        private long quiet, quietJitter, quietFrames, allocating, spawn, spawnFrames;

        /// <summary>Runs one frame and books its bytes, less what <paramref name="excluded"/> says was not the game's.</summary>
        public void Frame(HeadlessHost host, Func<long> excluded)
        {
            long spawns = pool.SpawnCount;
            jitter.Bytes = 0;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0 - excluded();
            if (pool.SpawnCount == spawns)
            {
                quiet += bytes - jitter.Bytes;
                quietJitter += jitter.Bytes;
                quietFrames++;
                allocating += bytes - jitter.Bytes > 0 ? 1 : 0;
            }
            else
            {
                spawn += bytes;
                spawnFrames++;
            }
        }

        public PlaceBytes Result(string place) =>
            new(place, Ratio(quiet, quietFrames), Ratio(quietJitter, quietFrames), quietFrames, allocating, Ratio(spawn, spawnFrames), spawnFrames);
    }

    private static double Ratio(long bytes, long frames) => frames == 0 ? double.NaN : bytes / (double)frames;

    private static void RunFrames(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }
    }

    private static bool RunUntil(HeadlessHost host, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            host.Step();
        }
        return condition();
    }
}
