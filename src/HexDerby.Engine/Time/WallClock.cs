namespace HexDerby.Engine.Time;

/// <summary>
/// The calendar clock a run reads (the day and hour of the date rules, profile file stamps, analytics row times): the
/// machine's own, or a pinned starting moment that runs on with the engine's clock, so a headless or replayed run sees
/// the same dates whatever day it runs on.
/// </summary>
/// <remarks>
/// A pinned clock adds <see cref="GameTime.UnscaledTimeAsDouble"/>, the clock reading taken at the start of each
/// frame, to its start: every read within a frame gives the same moment, and a run fed the same clock readings (a
/// replay) sees the same moments. Its local calendar is the start's own reading and offset, not the zone of the
/// machine that runs it, so a replay elsewhere keeps the recorded dates. Only the calendar is pinned: timers stay the
/// system's, since they measure real waits. Reading it from another thread is safe: it only reads the frame's clock.
/// </remarks>
public sealed class WallClock : TimeProvider
{
    private readonly GameTime? time;
    private readonly DateTimeOffset start;

    private WallClock(DateTimeOffset start, GameTime? time)
    {
        this.start = start;
        this.time = time;
    }

    /// <summary>The machine's clock, read afresh at every call.</summary>
    public static new WallClock System { get; } = new(default, null);

    /// <summary>
    /// A clock that reads <paramref name="start"/> when the engine's clock reads 0 and runs with it; its local calendar
    /// shows the start's own date and time (see <see cref="OnThisMachine"/> for a moment given in another zone).
    /// </summary>
    public static WallClock StartingAt(DateTimeOffset start, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return new WallClock(start, time);
    }

    /// <summary>
    /// The same instant as this machine's calendar shows it, which a pinned clock then reads locally; one so near the
    /// calendar's ends that its local reading would fall off it stays as given.
    /// </summary>
    public static DateTimeOffset OnThisMachine(DateTimeOffset moment)
    {
        try
        {
            return moment.ToLocalTime();
        }
        catch (ArgumentOutOfRangeException)
        {
            return moment;
        }
    }

    /// <summary>True when the clock runs from a pinned start rather than the machine's clock.</summary>
    public bool IsPinned => time is not null;

    /// <summary>The pinned moment at clock reading 0; null for the machine's clock.</summary>
    public DateTimeOffset? Start => time is null ? null : start;

#pragma warning disable RS0030 // the clock seam: the machine's clock is read here and nowhere else in game code
    /// <summary>The local date and time now, as <c>DateTime.Now</c> gives it.</summary>
    public DateTime LocalNow => time is null ? DateTime.Now : new DateTime(Advance(start.Ticks), DateTimeKind.Local);

    public override DateTimeOffset GetUtcNow() =>
        time is null ? DateTimeOffset.UtcNow : new DateTimeOffset(Advance(start.UtcTicks), TimeSpan.Zero);
#pragma warning restore RS0030

    // a moment pinned near the calendar's end stops there rather than overflowing
    private long Advance(long ticks)
    {
        double elapsed = Math.Max(0.0, time!.UnscaledTimeAsDouble) * TimeSpan.TicksPerSecond;
        return ticks + (long)Math.Min(elapsed, DateTime.MaxValue.Ticks - ticks);
    }
}
