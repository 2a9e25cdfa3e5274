/*
 * Checks that CalendarClock adds the time its engine clock has run since construction to a given
 * start, and stops at the largest date instead of throwing.
 */
using HexDerby.Engine.Time;

namespace HexDerby.Engine.Tests.Time;

public sealed class CalendarClockTests
{
    [Fact]
    public void ItShowsTheStartingMoment_ThenRunsOnWithTheEnginesClock()
    {
        var engineClock = new SimulatedClock();
        engineClock.Advance(5); // seconds the engine ran before the calendar was made do not count
        var start = new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.FromHours(1));
        var clock = new CalendarClock(start, engineClock);

        Assert.Equal(start, clock.GetUtcNow());
        engineClock.Advance(90.5);
        Assert.Equal(start.AddSeconds(90.5), clock.GetUtcNow());
        Assert.Equal(DateTimeKind.Local, clock.LocalNow().Kind);
        Assert.Equal(start.AddSeconds(90.5).LocalDateTime, clock.LocalNow());
    }

    [Fact]
    public void AMomentAtTheCalendarsEnd_StopsThereRatherThanOverflowing()
    {
        var engineClock = new SimulatedClock();
        // Only one second is left before the maximum, so advancing 3600 seconds would make a plain
        // addition throw.
        var clock = new CalendarClock(DateTimeOffset.MaxValue.AddSeconds(-1), engineClock);
        engineClock.Advance(3600);
        Assert.Equal(DateTimeOffset.MaxValue, clock.GetUtcNow());
    }
}
