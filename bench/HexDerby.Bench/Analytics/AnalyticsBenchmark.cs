/*
 * Measures the analytics store in two phases, each with a fresh SQLite store in its own folder
 * under a temporary directory. Throughput sends events as fast as it can and times them until the
 * flush ends; FrameCost sends bursts at a game-like pace and times only the calling thread. Both
 * go through the static analytics facade, so each phase resets it and sets up its own store before
 * reporting. Run prints both results, but only the mean frame cost decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Model;
using HexDerby.Services.Analytics;
using AnalyticsFacade = HexDerby.Game.AnalyticsSystems.Analytics;
using LevelFinishStep = HexDerby.Game.AnalyticsSystems.LevelFinishStep;

namespace HexDerby.Bench.Analytics;

/// <summary>
/// Events per second the SQLite store writes, and what reporting 100 events in one frame costs the game thread.
/// </summary>
public static class AnalyticsBenchmark
{
    /// <summary>
    /// Run compares the mean against this with a strict less-than, so a mean of exactly 0.2 ms
    /// misses the goal.
    /// </summary>
    private const double FRAME_GOAL_MS = 0.2;
    /// <summary>
    /// Keep this a multiple of 4: OneFrame advances by the four events of one ReportMix call, so
    /// 102 would really send 104.
    /// </summary>
    private const int EVENTS_PER_FRAME = 100;
    /// <summary>
    /// A 60 Hz frame lasts about 16.7 ms, so sleeping 14 ms leaves some 2.7 ms for the burst and
    /// the sleep's own overshoot.
    /// </summary>
    private const int REST_OF_FRAME_MS = 14;

    /// <summary><c>bench -- analytics [--events N] [--frames N]</c>; exit 0 when the frame goal is met, 1 when not.</summary>
    public static int Run(string[] args)
    {
        int events = ReadOption(args, "--events", 200_000);
        int frames = ReadOption(args, "--frames", 1_000);
        // The GUID gives each run its own directory, so rows left by an earlier or parallel run
        // cannot mix with this one.
        string dir = Path.Combine(Path.GetTempPath(), "hexderby-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            double perSecond = Throughput(Path.Combine(dir, "throughput"), events);
            var frame = FrameCost(Path.Combine(dir, "frames"), frames);
            Console.WriteLine(FormattableString.Invariant($"store throughput: {perSecond:N0} events/s written ({events:N0} events, flushed)"));
            Console.WriteLine(FormattableString.Invariant(
                $"{EVENTS_PER_FRAME} events in one frame, game thread: mean {frame.Mean:0.000} ms, p50 {frame.P50:0.000} ms, p99 {frame.P99:0.000} ms, max {frame.Max:0.000} ms over {frames:N0} frames"));
            Console.WriteLine(FormattableString.Invariant(
                $"allocated on the game thread: {frame.BytesPerFrame:N0} B per frame of {EVENTS_PER_FRAME} events (after warm-up); gen-0 collections meanwhile (mostly the writer's): {frame.Collections}"));
            bool met = frame.Mean < FRAME_GOAL_MS;
            Console.WriteLine(FormattableString.Invariant(
                $"goal: below {FRAME_GOAL_MS} ms per frame on average: {(met ? "met" : "NOT met")}; frames above it: {frame.AboveGoal:N0} of {frames:N0}"));
            return met ? 0 : 1;
        }
        finally
        {
            // Both stores are already disposed here, since their using scopes ended with the two
            // methods. The reset keeps the static facade from holding on to the last one.
            AnalyticsFacade.Reset();
            try
            {
                // Clean-up is best effort: an IOException, such as for a file still in use or a
                // directory that was never created, must not replace the benchmark's result.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Wall-clock events per second from the first report to the last row committed.</summary>
    private static double Throughput(string dir, int events)
    {
        using var store = new SqliteAnalyticsStore(dir);
        AnalyticsFacade.Reset();
        AnalyticsFacade.Setup(store);
        store.Flush(); // the file is open before the clock starts
        var watch = Stopwatch.StartNew();
        int sent = 0;
        // Each pass sends four events, so 200,000 takes 50,000 calls and a count of 5 is rounded
        // up to 8. The rate stays right because it divides the store's own WrittenCount, not the
        // requested number.
        while (sent < events)
        {
            ReportMix(sent);
            sent += 4;
        }
        // The flush lies inside the timed span, so the rate covers writing and not just queueing.
        // After a timeout the rate is still returned, based on what was written by then.
        if (!store.Flush(TimeSpan.FromMinutes(5)))
        {
            Console.WriteLine("store throughput: the writer did not finish within 5 minutes");
        }
        watch.Stop();
        return store.WrittenCount / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The times are in milliseconds; AboveGoal counts frames at or over the goal.
    /// </summary>
    private readonly record struct FrameFigures(double Mean, double P50, double P99, double Max, long BytesPerFrame, int Collections, int AboveGoal);

    private static FrameFigures FrameCost(string dir, int frames)
    {
        using var store = new SqliteAnalyticsStore(dir);
        AnalyticsFacade.Reset();
        AnalyticsFacade.Setup(store);
        store.Flush();
        // warm up the way frames run, so the row pool has grown to what is in flight and the code is jitted
        for (int i = 0; i < 300; i++)
        {
            OneFrame(i);
            Thread.Sleep(REST_OF_FRAME_MS);
        }
        // Allocated before the loop so that storing results adds nothing to the bytes being
        // counted.
        var times = new double[frames];
        long allocated = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            // The byte counter is read outside the two timestamps, so reading it does not add to
            // the frame time. It counts this thread only, which leaves out the writer's
            // allocations.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            OneFrame(f);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // the rest of a 60 Hz frame, during which the writer thread catches up
            Thread.Sleep(REST_OF_FRAME_MS);
        }
        // Collection counts cover the whole process, so unlike the byte figure this one includes
        // garbage made by the writer thread.
        int collections = GC.CollectionCount(0) - gcBefore;
        store.Flush();
        Array.Sort(times);
        int above = times.Count(t => t >= FRAME_GOAL_MS);
        // The percentiles are plain indexes into the sorted array: with 1,000 frames, p50 is
        // times[500], p99 is times[990] and the maximum times[999]. ReadOption guarantees at least
        // one frame, so neither the indexes nor the division can fail.
        return new FrameFigures(times.Average(), times[frames / 2], times[(int)(frames * 0.99)], times[^1], allocated / frames, collections, above);
    }

    private static void OneFrame(int frame)
    {
        for (int i = 0; i < EVENTS_PER_FRAME; i += 4)
        {
            // Numbers run on from frame to frame: frame 2 passes 200, 204 and so on up to 296, in
            // 25 calls.
            ReportMix(frame * EVENTS_PER_FRAME + i);
        }
    }

    /// <summary>Four reports of the kinds a match end sends: ints, bools, enum names and ad strings.</summary>
    private static void ReportMix(int n)
    {
        // The loops in Throughput and OneFrame both step by 4 to match the four reports here;
        // adding or removing one means changing both steps.
        AnalyticsFacade.ReportLevelFinish(n & 7, n, 1 + (n % 12), 42, 3, (n & 1) == 0);
        AnalyticsFacade.ReportLevelFinishFunnel(LevelFinishStep.FinishGame);
        AnalyticsFacade.ReportAdsVideoAvailable(AdsPlacement.AfterMatchInterstitial, AdsStatus.Available, AdsType.Interstitial);
        AnalyticsFacade.ReportGlovesBoosterReceive(GamePlace.Pregame);
    }

    /// <summary>
    /// An absent option gives the fallback silently. One that is present with a missing, unreadable
    /// or non-positive value, such as "--events 0", gives the fallback with a warning, and the run
    /// goes on. Only the first occurrence counts.
    /// </summary>
    private static int ReadOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0)
        {
            return value;
        }
        if (i >= 0)
        {
            Console.Error.WriteLine($"bench analytics: {name} needs a positive whole number; using {fallback}.");
        }
        return fallback;
    }
}
