/*
 * Holds two kinds of waits: entries that complete a Task, and ReusableDelay objects handed in by
 * the caller. Add stamps an entry with a due time and the earliest frame it may finish in;
 * CompleteDue checks both against engine.Time and drops what is finished. The lists have no lock,
 * so adding, completing and cancelling all belong on one thread.
 */
namespace HexDerby.Engine.Time;

/// <summary>Pending <see cref="GameTask"/> delays, completed once a frame before async continuations run.</summary>
internal sealed class DelayQueue
{
    private readonly GameEngine engine;
    private readonly List<Entry> entries = new();
    private readonly List<ReusableDelay> reusable = new(4);

    private sealed class Entry
    {
        public required TaskCompletionSource Source;
        public double Due;
        public bool Realtime;
        public long NotBeforeFrame;
        public CancellationTokenRegistration Registration;
    }

    public DelayQueue(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Counts an entry cancelled through its token until the next CompleteDue removes it.
    /// </summary>
    public int Count => entries.Count + reusable.Count;

    public Task Add(float seconds, bool realtime, CancellationToken cancellation)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Delay must be a number.");
        }
        if (cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellation);
        }
        var time = engine.Time;
        // Asked for 0.5 seconds at time 5.0 in frame 10, the entry is due at 5.5 and not before
        // frame 11.
        var entry = new Entry
        {
            Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            Realtime = realtime,
            Due = (realtime ? time.UnscaledTimeAsDouble : time.TimeAsDouble) + seconds,
            // a delay never completes within the frame that asked for it
            NotBeforeFrame = time.FrameCount + 1,
        };
        if (cancellation.CanBeCanceled)
        {
            // Only marks the task and leaves the list alone, since the token may be cancelled from
            // another thread or during a walk.
            entry.Registration = cancellation.Register(static s =>
            {
                var (e, token) = ((Entry, CancellationToken))s!;
                e.Source.TrySetCanceled(token);
            }, (entry, cancellation));
        }
        entries.Add(entry);
        return entry.Source.Task;
    }

    /// <summary>
    /// The due time is met at once, so NotBeforeFrame alone holds it back.
    /// </summary>
    public Task AddNextFrame() => Add(0f, realtime: true, CancellationToken.None);

    public void Add(ReusableDelay delay) => reusable.Add(delay);

    /// <summary>Completes every due delay; their continuations are posted to the game thread.</summary>
    public void CompleteDue()
    {
        var time = engine.Time;
        int kept = 0;
        for (int i = 0; i < reusable.Count; i++)
        {
            var d = reusable[i];
            if (time.FrameCount >= d.NotBeforeFrame && time.TimeAsDouble >= d.Due - YieldInstruction.TIME_TOLERANCE)
            {
                d.Release(); // posts the continuation: nothing runs while the list is walked
            }
            else
            {
                // Packs the waiting delays to the front in order: with B due, A, B, C becomes A,
                // C, and RemoveRange cuts the leftover tail.
                reusable[kept++] = d;
            }
        }
        reusable.RemoveRange(kept, reusable.Count - kept);
        if (entries.Count == 0)
        {
            return;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Source.Task.IsCompleted)
            {
                continue;
            }
            double now = e.Realtime ? time.UnscaledTimeAsDouble : time.TimeAsDouble;
            if (time.FrameCount >= e.NotBeforeFrame && now >= e.Due - YieldInstruction.TIME_TOLERANCE)
            {
                // Detaches from the token, which may far outlive the delay. If a cancellation got
                // in first, TrySetResult simply returns false.
                e.Registration.Dispose();
                e.Source.TrySetResult();
            }
        }
        entries.RemoveAll(static e => e.Source.Task.IsCompleted);
    }

    /// <summary>Cancels everything still waiting, e.g. when the engine shuts down.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < reusable.Count; i++)
        {
            reusable[i].Cancel();
        }
        reusable.Clear();
        foreach (var e in entries)
        {
            e.Registration.Dispose();
            // Try, because a token may already have cancelled this entry.
            e.Source.TrySetCanceled();
        }
        entries.Clear();
    }
}
