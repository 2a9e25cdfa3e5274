namespace HexDerby.Engine.Time;

/// <summary>
/// The wall clock the date rules of a run read, started at a chosen moment and moved on by the engine's own clock:
/// game seconds in a headless run, real seconds in a window. A run pinned to the same moment sees the same dates.
/// </summary>
/// <remarks>
/// Only <see cref="GetUtcNow"/> follows the pinned moment; timers and timestamps stay the system's, since they
/// measure real waits. Reading it from another thread is safe: it only reads the clock's current seconds.
/// </remarks>
public sealed class CalendarClock : TimeProvider
{
    private readonly DateTimeOffset start;
    private readonly Clock clock;
    private readonly double startSeconds;

    /// <param name="start">The moment the clock shows now.</param>
    /// <param name="clock">The clock whose seconds move it on.</param>
    public CalendarClock(DateTimeOffset start, Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.start = start.ToUniversalTime();
        this.clock = clock;
        startSeconds = clock.Now;
    }

    /// <summary>The moment the clock started at.</summary>
    public DateTimeOffset Start => start;

    public override DateTimeOffset GetUtcNow()
    {
        double elapsed = Math.Max(0.0, clock.Now - startSeconds);
        // a moment pinned near the calendar's end stops there rather than overflowing
        double room = DateTimeOffset.MaxValue.UtcTicks - start.UtcTicks;
        return start.AddTicks((long)Math.Min(elapsed * TimeSpan.TicksPerSecond, room));
    }

    /// <summary>The moment on the device's local calendar, as <c>DateTime.Now</c> gives it.</summary>
    public DateTime LocalNow() => GetUtcNow().LocalDateTime;
}
