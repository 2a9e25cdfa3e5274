using System.Threading.Tasks.Sources;

namespace HexDerby.Engine.Time;

/// <summary>
/// A wait on the game (scaled) clock that one loop awaits again and again without allocating, unlike
/// <see cref="GameTask.Delay"/>: one wait at a time, completed with the other delays once a frame, its continuation run
/// on the game thread in the same frame. An engine shutting down ends a pending wait with
/// <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class ReusableDelay : IValueTaskSource
{
    private static readonly SendOrPostCallback complete = static s => ((ReusableDelay)s!).Complete();

    private readonly GameEngine engine;
    private ManualResetValueTaskSourceCore<bool> core; // continuations run where the wait completes: on the game thread
    private bool waiting;

    public ReusableDelay(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
    }

    internal double Due { get; private set; }

    internal long NotBeforeFrame { get; private set; }

    /// <summary>Completes after <paramref name="seconds"/> of game time, never within the frame that asked.</summary>
    public ValueTask Wait(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Delay must be a number.");
        }
        if (waiting)
        {
            throw new InvalidOperationException("This delay is already being waited on; it serves one wait at a time.");
        }
        core.Reset();
        var time = engine.Time;
        Due = time.TimeAsDouble + seconds;
        NotBeforeFrame = time.FrameCount + 1;
        waiting = true;
        engine.Delays.Add(this);
        return new ValueTask(this, core.Version);
    }

    /// <summary>Called by the delay queue once the wait is due: the continuation runs when the game thread drains its posts.</summary>
    internal void Release() => engine.Context.Post(complete, this);

    internal void Cancel()
    {
        if (waiting)
        {
            waiting = false;
            core.SetException(new OperationCanceledException("The engine shut down during the wait."));
        }
    }

    private void Complete()
    {
        if (waiting)
        {
            waiting = false;
            core.SetResult(true);
        }
    }

    void IValueTaskSource.GetResult(short token) => core.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => core.GetStatus(token);

    // completion always happens on the game thread, so there is no context to post back to
    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
}
