using HexDerby.App;
using HexDerby.Content.Autoplay;
using HexDerby.Content.Scenes;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Bench.Quality;

/// <summary>Managed bytes per frame in one place of the game, apart for frames that spawned a pooled effect.</summary>
internal sealed record PlaceBytes(string Place, double BytesPerFrame, long Frames, double SpawnBytesPerFrame, long SpawnFrames)
{
    public static PlaceBytes Empty(string place) => new(place, double.NaN, 0, double.NaN, 0);
}

/// <summary>
/// The real game headless (the app's composition: profile store, local services, configuration and scenes) at one
/// fixed step a frame: the idle menu once its play button takes taps, a match played through the real input by the
/// autoplay robot, and the final screen left alone. Counts the managed bytes the game allocates on its thread per
/// frame in each place, the robot's own work left out.
/// </summary>
internal static class FlowAllocations
{
    private const int SETTLE_FRAMES = 120;
    private const int MENU_FRAMES = 600;
    private const int FINAL_FRAMES = 600;
    private const int MAX_FRAMES = 60 * 60 * 50;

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

            if (!RunUntil(host, () => StartupProbe.IsPlayButtonTappable(engine.UI), MAX_FRAMES))
            {
                problem = "the menu never became interactive";
                return (PlaceBytes.Empty("menu"), PlaceBytes.Empty("match"), PlaceBytes.Empty("final screen"));
            }
            var menu = Idle(host, "menu", MENU_FRAMES);

            // the robot taps play and drives; its own bookkeeping at the end of each frame is bracketed out
            long robotBytes = 0;
            long before = 0;
            Action<GameEngine> open = _ => before = GC.GetAllocatedBytesForCurrentThread();
            Action<GameEngine> close = _ => robotBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var driver = new AutoplayDriver(engine, new AutoplayOptions { Matches = 1, Seed = seed, Output = TextWriter.Null });
            engine.FrameEnded += open;
            driver.Attach();
            engine.FrameEnded += close;
            var meta = engine.Scenes.Active!.FindObjectOfType<Meta>()!;
            if (!RunUntil(host, () => meta.GamePlace == GamePlace.Game, MAX_FRAMES))
            {
                problem = "the robot never started a match";
                return (menu, PlaceBytes.Empty("match"), PlaceBytes.Empty("final screen"));
            }
            RunFrames(host, SETTLE_FRAMES);
            var pool = SpawnPool.Of(engine.Scenes.Active!);
            long quiet = 0, quietFrames = 0, spawn = 0, spawnFrames = 0;
            for (int i = 0; i < MAX_FRAMES && meta.GamePlace == GamePlace.Game; i++)
            {
                long spawns = pool.SpawnCount;
                robotBytes = 0;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0 - robotBytes;
                if (pool.SpawnCount == spawns)
                {
                    quiet += bytes;
                    quietFrames++;
                }
                else
                {
                    spawn += bytes;
                    spawnFrames++;
                }
            }
            var match = new PlaceBytes("match", Ratio(quiet, quietFrames), quietFrames, Ratio(spawn, spawnFrames), spawnFrames);
            engine.FrameEnded -= close;
            driver.Detach();
            engine.FrameEnded -= open;
            if (meta.GamePlace != GamePlace.FinalScreen)
            {
                problem = $"the match ended in {meta.GamePlace}, not on the final screen";
                return (menu, match, PlaceBytes.Empty("final screen"));
            }
            var final = Idle(host, "final screen", FINAL_FRAMES);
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

    private static PlaceBytes Idle(HeadlessHost host, string place, int frames)
    {
        RunFrames(host, SETTLE_FRAMES);
        var pool = SpawnPool.Of(host.Engine.Scenes.Active!);
        long quiet = 0, quietFrames = 0, spawn = 0, spawnFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long spawns = pool.SpawnCount;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (pool.SpawnCount == spawns)
            {
                quiet += bytes;
                quietFrames++;
            }
            else
            {
                spawn += bytes;
                spawnFrames++;
            }
        }
        return new PlaceBytes(place, Ratio(quiet, quietFrames), quietFrames, Ratio(spawn, spawnFrames), spawnFrames);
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
