/*
 * Tests the two ways game code waits: iterator routines started on a Behaviour, and async methods
 * awaiting GameTask. Both are driven by a headless engine stepped 0.1 s at a time, with the
 * constructor having already run frame 1 at t = 0. The nested Probe component logs steps with
 * their frame or time, and the tests compare that log or count the frames taken. Further tests
 * cover posting from other threads, the cap on fixed steps and the delta time seen inside
 * FixedUpdate.
 */
using System.Collections;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;

namespace HexDerby.Engine.Tests.Time;

public sealed class RoutineAndTaskTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1, frameDeltaSeconds: 0.1);
    private readonly Scene scene;
    private readonly Probe probe;

    public RoutineAndTaskTests()
    {
        scene = host.Engine.Scenes.CreateEmpty();
        probe = scene.CreateObject("probe").AddComponent<Probe>();
        host.Step(); // frame 1 at t = 0
    }

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Taken when the component is constructed, which happens on the thread that later steps
        /// the host in the test that compares against it.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;

        public IEnumerator Waits(YieldInstruction wait, string name)
        {
            Events.Add($"{name}:begin@{Time.Time:0.0}");
            yield return wait;
            Events.Add($"{name}:end@{Time.Time:0.0}");
        }

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Events.Add($"frame{Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Events.Add("outer:start");
            yield return Inner();
            Events.Add("outer:after-inner");
        }

        private IEnumerator Inner()
        {
            Events.Add("inner:start");
            yield return new WaitForSeconds(0.2f);
            Events.Add("inner:end");
        }

        public async void DelayThenRecord(float seconds, bool realtime)
        {
            if (realtime)
            {
                await GameTask.DelayRealtime(seconds);
            }
            else
            {
                await GameTask.Delay(seconds);
            }
            Events.Add($"{(realtime ? "real" : "game")}-delay@{Time.UnscaledTime:0.0} thread-ok={Environment.CurrentManagedThreadId == MainThread}");
        }
    }

    /// <summary>
    /// A framesToFinish of -1 means the routine must still be running when the loop gives up at 20
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, false, 3)]  // game time runs: done after 3 frames of 0.1 s
    [InlineData(0f, 0.3f, false, -1)] // paused: a game-time wait never ends
    [InlineData(0f, 0.3f, true, 3)]   // paused: a real-time wait still ends
    [InlineData(0.5f, 0.3f, false, 6)]
    public void WaitForSeconds_FollowsTimeScale(float timeScale, float seconds, bool realtime, int framesToFinish)
    {
        host.Engine.Time.TimeScale = timeScale;
        var routine = probe.StartRoutine(probe.Waits(realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds), "w"));
        int frames = 0;
        while (routine.IsRunning && frames < 20)
        {
            host.Step();
            frames++;
        }
        if (framesToFinish < 0)
        {
            Assert.True(routine.IsRunning);
        }
        else
        {
            Assert.False(routine.IsRunning);
            Assert.Equal(framesToFinish, frames);
        }
    }

    [Fact]
    public void YieldNull_ResumesNextFrame_AndNestedRoutinesRunInline()
    {
        // The first step runs inside StartRoutine, so frame1 is logged before a further frame is
        // stepped; the three frames then log frame2 and frame3 and let the iterator end.
        probe.StartRoutine(probe.Frames(3));
        host.RunFrames(3);
        Assert.Equal(new[] { "frame1", "frame2", "frame3" }, probe.Events);

        probe.Events.Clear();
        probe.StartRoutine(probe.Outer());
        // Both starts are logged with no frame stepped: the nested enumerator begins in the same
        // call as its parent.
        Assert.Equal(new[] { "outer:start", "inner:start" }, probe.Events);
        host.RunFrames(3);
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:end", "outer:after-inner" }, probe.Events);
    }

    [Fact]
    public void Routines_StopWithTheirOwner()
    {
        var r1 = probe.StartRoutine(probe.Frames(100));
        // Deactivation ends the routine within the call; no frame is stepped before the check.
        probe.GameObject.SetActive(false);
        Assert.False(r1.IsRunning);

        probe.GameObject.SetActive(true);
        var r2 = probe.StartRoutine(probe.Frames(100));
        host.Engine.Destroy(probe.GameObject);
        host.RunFrames(2);
        Assert.False(r2.IsRunning);
        // An iterator's body does not run until it is first advanced, so the exception comes from
        // StartRoutine, whose owner is destroyed.
        Assert.Throws<InvalidOperationException>(() => probe.StartRoutine(probe.Frames(1)));
    }

    [Fact]
    public void WaitUntil_ChecksOncePerFrame()
    {
        bool flag = false;
        var routine = probe.StartRoutine(probe.Waits(new WaitUntil(() => flag), "u"));
        host.RunFrames(5);
        Assert.True(routine.IsRunning);
        flag = true;
        host.RunFrames(1);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AsyncDelays_CompleteOnTheClock_OnTheMainThread()
    {
        host.Engine.Time.TimeScale = 0f;
        // Posting makes both delays start inside the next frame, at t = 0.1, so the real-time one
        // is due at 0.1 + 0.5 = 0.6.
        host.Engine.Post(() =>
        {
            probe.DelayThenRecord(0.5f, realtime: false);
            probe.DelayThenRecord(0.5f, realtime: true);
        });
        host.RunFrames(10); // a second of real time, no game time; the waits start at t = 0.1
        Assert.Equal(new[] { "real-delay@0.6 thread-ok=True" }, probe.Events);
        host.Engine.Time.TimeScale = 1f;
        host.RunFrames(6);
        Assert.Equal(2, probe.Events.Count);
        Assert.StartsWith("game-delay@", probe.Events[1]);
        Assert.EndsWith("thread-ok=True", probe.Events[1]);
    }

    [Fact]
    public async Task ContinuationsPostedFromOtherThreads_RunOnTheGameThreadDuringATick()
    {
        var ran = new List<int>();
        var context = host.Engine.Context;
        await Task.Run(() => context.Post(_ => ran.Add(Environment.CurrentManagedThreadId), null));
        Assert.Empty(ran); // nothing runs until the engine drains
        // This has to be read after the await, since the test may have resumed on a different
        // thread from the one it began on.
        int gameThread = Environment.CurrentManagedThreadId; // whichever thread ticks is the game thread
        host.Step();
        Assert.Equal(new[] { gameThread }, ran);
    }

    [Fact]
    public void Delay_OutsideAnyEngine_ExplainsWhy()
    {
        // A fresh thread is used because the constructor has already set up an engine on the
        // test's own thread.
        var thread = new Thread(() =>
        {
            var e = Assert.Throws<InvalidOperationException>(() => { _ = GameTask.Delay(1); });
            Assert.Contains("engine", e.Message);
        });
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void FixedSteps_AreCappedAtEightPerFrame()
    {
        // One second would call for 50 fixed steps of 0.02 s. The cap leaves 8, and the frame's
        // delta shrinks to match: 8 x 0.02 = 0.16.
        host.FrameDeltaSeconds = 1.0; // a stalled frame
        long before = host.Engine.Time.FixedStepCount;
        host.Step();
        Assert.Equal(8, host.Engine.Time.FixedStepCount - before);
        Assert.Equal(0.16f, host.Engine.Time.FrameDeltaTime, 4);
    }

    [Fact]
    public void DeltaTime_IsTheFixedStepInsideFixedUpdate()
    {
        var recorder = scene.CreateObject("fixed").AddComponent<FixedDeltaRecorder>();
        host.RunFrames(3);
        Assert.NotEmpty(recorder.Deltas);
        // The frame delta is 0.1 s here, so 0.02 shows that DeltaTime switches to the fixed step
        // while FixedUpdate runs.
        Assert.All(recorder.Deltas, d => Assert.Equal(0.02f, d));
    }

    private sealed class FixedDeltaRecorder : Behaviour
    {
        public readonly List<float> Deltas = new();
        protected override void FixedUpdate() => Deltas.Add(Time.DeltaTime);
    }
}
