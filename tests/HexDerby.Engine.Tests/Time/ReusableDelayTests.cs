/*
 * Tests ReusableDelay, an awaitable wait measured in game time, on a headless engine stepped by
 * hand at 0.1 s a frame. Start launches an async body from the FrameEnded event, and the tests
 * then step frames and watch the returned task. One delay object serves a whole test, because
 * repeated use without allocation is part of what is checked; it allows a single pending wait at a
 * time.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Time;

namespace HexDerby.Engine.Tests.Time;

public sealed class ReusableDelayTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1, frameDeltaSeconds: 0.1);
    private readonly ReusableDelay delay;

    public ReusableDelayTests()
    {
        host.Step(); // frame 1 at t = 0
        delay = new ReusableDelay(host.Engine);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Starts <paramref name="body"/> inside a frame, as game code does, so its awaits resume on the game thread.</summary>
    private Task Start(Func<Task> body)
    {
        Task? started = null;
        Action<GameEngine> begin = null!;
        begin = e =>
        {
            // Unsubscribing first makes the body run once, not again on each later frame.
            e.FrameEnded -= begin;
            started = body();
        };
        host.Engine.FrameEnded += begin;
        host.Step();
        // Set by now, because the Step above raised FrameEnded and ran the body up to its first
        // unfinished await.
        return started!;
    }

    /// <summary>
    /// At half speed a 0.1 s frame adds 0.05 s of game time, so 0.3 s takes 6 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 3)]   // game time runs: done 3 frames of 0.1 s later
    [InlineData(0.5f, 0.3f, 6)] // half speed: twice the frames
    [InlineData(1f, 0f, 1)]     // never within the frame that asked
    public void Wait_EndsAfterThatMuchGameTime(float timeScale, float seconds, int framesToFinish)
    {
        host.Engine.Time.TimeScale = timeScale;
        var task = Start(async () => await delay.Wait(seconds));
        int frames = 0;
        while (!task.IsCompleted && frames < 20)
        {
            host.Step();
            frames++;
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(framesToFinish, frames);
    }

    [Fact]
    public void Wait_StandsStillWhileGameTimeIsFrozen()
    {
        host.Engine.Time.TimeScale = 0f;
        var task = Start(async () => await delay.Wait(0.2f));
        host.RunFrames(20);
        Assert.False(task.IsCompleted);
        host.Engine.Time.TimeScale = 1f;
        host.RunFrames(3);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void OneLoop_WaitsAgainAndAgain_OnTheGameThread_WithoutAllocating()
    {
        int gameThread = Environment.CurrentManagedThreadId;
        // The capacity exceeds the 40 entries added, so the list does not grow, and allocate,
        // during the measured part.
        var threads = new List<int>(64);
        long allocated = -1;
        var task = Start(async () =>
        {
            for (int i = 0; i < 40; i++)
            {
                // The first ten waits are a warm-up that keeps one-time allocations out of the
                // count.
                if (i == 10)
                {
                    allocated = GC.GetAllocatedBytesForCurrentThread(); // the loop's own state exists by now
                }
                await delay.Wait(0.1f);
                threads.Add(Environment.CurrentManagedThreadId);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        });
        host.RunUntil(() => task.IsCompleted, 200);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(40, threads.Count);
        Assert.All(threads, t => Assert.Equal(gameThread, t));
        // 30 waits: what the frames themselves allocate is on the same thread, and an empty scene allocates nothing
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SecondWait_WhileOneIsPending_IsRefused()
    {
        _ = delay.Wait(1f);
        Assert.Throws<InvalidOperationException>(() => { _ = delay.Wait(1f); });
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void BadDuration_IsRefused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = delay.Wait(seconds); });

    [Fact]
    public void EngineShutdown_EndsAPendingWait_WithCancellation()
    {
        var task = Start(async () => await delay.Wait(5f));
        // Disposal has to complete the pending wait; otherwise GetResult below would block. The
        // class's own Dispose runs afterwards, so disposing the host twice must be harmless.
        host.Dispose();
        var e = Assert.ThrowsAny<Exception>(() => task.GetAwaiter().GetResult());
        Assert.IsAssignableFrom<OperationCanceledException>(e);
    }
}
