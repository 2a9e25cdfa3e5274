/*
 * Checks that a routine may call StopRoutine and start a successor within a single step. Runner
 * logs the order of events, and the theory places the hand-over either in the routine's first step
 * or after one yield.
 */
using System.Collections;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;

namespace HexDerby.Engine.Tests.Time;

/// <summary>A routine that stops itself while it runs (a button's press handing over to its release) ends cleanly.</summary>
public sealed class RoutineSelfStopTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);
    private readonly Runner runner;

    public RoutineSelfStopTests()
    {
        runner = host.Engine.Scenes.CreateEmpty().CreateObject("runner").AddComponent<Runner>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour
    {
        public Routine? Current;
        public readonly List<string> Steps = new();

        public IEnumerator StopsItselfThenHandsOver(bool lastStep)
        {
            Steps.Add("first");
            if (!lastStep)
            {
                yield return null;
            }
            // Stopping does not cut the current step short: the iterator runs on to its next yield
            // or its end, so the lines below still execute.
            StopRoutine(Current);
            Current = StartRoutine(Follower());
            Steps.Add("after hand-over");
        }

        public IEnumerator Follower()
        {
            Steps.Add("follower");
            yield return null;
            Steps.Add("follower again");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_the_running_routine_from_inside_it_ends_it_and_starts_the_next(bool onFirstStep)
    {
        var first = runner.StartRoutine(runner.StopsItselfThenHandsOver(onFirstStep));
        runner.Current = first;
        host.RunFrames(3);

        Assert.False(first.IsRunning);
        // The follower entry precedes the hand-over entry because StartRoutine runs the new
        // routine's first step before it returns.
        Assert.Equal(new[] { "first", "follower", "after hand-over", "follower again" }, runner.Steps);
        Assert.Equal(0, host.Engine.CallbackErrorCount);
    }
}
