namespace HexDerby.Engine.Time;

/// <summary>
/// The synchronization context of the game thread: continuations posted here run once a frame,
/// so async game code never leaves the main thread.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    // sized up front, so the first posts of a run do not grow them
    private Queue<(SendOrPostCallback Callback, object? State)> queue = new(16);
    private Queue<(SendOrPostCallback Callback, object? State)> draining = new(16);
    private readonly GameEngine engine;

    public MainThreadContext(GameEngine engine) => this.engine = engine;

    public GameEngine Engine => engine;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate)
        {
            queue.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (SynchronizationContext.Current == this)
        {
            d(state);
            return;
        }
        throw new NotSupportedException("Send from another thread is not supported; post to the game thread instead.");
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    /// <summary>Runs what was posted before this call; later posts wait for the next frame.</summary>
    public void Drain()
    {
        lock (gate)
        {
            (queue, draining) = (draining, queue);
        }
        while (draining.Count > 0)
        {
            var (callback, state) = draining.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                engine.ReportCallbackError(null, "async continuation", e);
            }
        }
    }
}
