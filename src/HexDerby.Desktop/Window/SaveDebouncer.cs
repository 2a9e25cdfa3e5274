namespace HexDerby.Desktop.Window;

/// <summary>
/// Decides when a changing window state is worth writing: once it has stayed the same for <see cref="Delay"/>
/// seconds and differs from what was written last, so a drag-resize writes once at its end, not every frame.
/// </summary>
public sealed class SaveDebouncer
{
    private WindowSettings pending;
    private double changedAt;
    private bool hasPending;

    /// <param name="written">What the file already holds (null when nothing was written yet).</param>
    public SaveDebouncer(double delaySeconds, WindowSettings? written)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delaySeconds);
        Delay = delaySeconds;
        Written = written;
    }

    public double Delay { get; }

    /// <summary>The state last written, or null.</summary>
    public WindowSettings? Written { get; private set; }

    /// <summary>Takes this frame's state; true when it should be written now (then call <see cref="MarkWritten"/>).</summary>
    public bool Observe(WindowSettings state, double now)
    {
        if (!hasPending || state != pending)
        {
            pending = state;
            changedAt = now;
            hasPending = true;
        }
        return pending != Written && now - changedAt >= Delay;
    }

    public void MarkWritten(WindowSettings state) => Written = state;
}
