namespace HexDerby.Engine.Time;

/// <summary>Something a frame routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Waits end this close to their due time, so float-sized durations meet frame times summed in floats.</summary>
    internal const double TIME_TOLERANCE = 1e-5;

    internal abstract void Begin(GameTime time);

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(GameTime time);
}

/// <summary>Waits a number of game (scaled) seconds; never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    private double until;

    public WaitForSeconds(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        this.seconds = seconds;
    }

    internal override void Begin(GameTime time) => until = time.FrameTimeAsDouble + seconds;

    internal override bool KeepWaiting(GameTime time) => time.FrameTimeAsDouble < until - TIME_TOLERANCE;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    private double until;

    public WaitForSecondsRealtime(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        this.seconds = seconds;
    }

    internal override void Begin(GameTime time) => until = time.UnscaledTimeAsDouble + seconds;

    internal override bool KeepWaiting(GameTime time) => time.UnscaledTimeAsDouble < until - TIME_TOLERANCE;
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal override void Begin(GameTime time) { }

    internal override bool KeepWaiting(GameTime time) => !condition();
}

/// <summary>Waits while a condition holds, checked once a frame.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal override void Begin(GameTime time) { }

    internal override bool KeepWaiting(GameTime time) => condition();
}
