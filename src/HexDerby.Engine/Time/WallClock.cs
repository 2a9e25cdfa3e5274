namespace HexDerby.Engine.Time;

/// <summary>
/// The calendar clock the game's rules read (the day, the hour): the machine's own, or a pinned starting moment that
/// runs on with the engine's clock, so a headless or replayed run sees the same dates whatever day it runs on.
/// </summary>
/// <remarks>
/// A pinned clock adds <see cref="GameTime.UnscaledTimeAsDouble"/>, the clock reading taken at the start of each
/// frame, to its start: every read within a frame gives the same moment, and a run fed the same clock readings sees
/// the same moments. Times are local (the calendar the player lives in).
/// </remarks>
public sealed class WallClock
{
    private readonly GameTime? time;
    private readonly DateTime start;

    private WallClock(DateTime start, GameTime? time)
    {
        this.start = start;
        this.time = time;
    }

    /// <summary>The machine's local time, read afresh at every call.</summary>
    public static WallClock System { get; } = new(default, null);

    /// <summary>A clock that reads <paramref name="start"/> when the engine's clock reads 0 and runs with it.</summary>
    public static WallClock StartingAt(DateTime start, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return new WallClock(DateTime.SpecifyKind(start, DateTimeKind.Local), time);
    }

    /// <summary>True when the clock runs from a pinned start rather than the machine's clock.</summary>
    public bool IsPinned => time is not null;

    /// <summary>The pinned moment at clock reading 0; null for the machine's clock.</summary>
    public DateTime? Start => time is null ? null : start;

    /// <summary>The local date and time now.</summary>
    public DateTime LocalNow => time is null ? DateTime.Now : start + TimeSpan.FromSeconds(time.UnscaledTimeAsDouble);
}
