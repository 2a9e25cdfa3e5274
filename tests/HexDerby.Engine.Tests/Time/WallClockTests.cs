/*
 * Tests the two kinds of WallClock: one pinned to a start moment, which advances with the engine's
 * frame clock, and System, which reads the machine's clock. Pinned clocks are made before a frame
 * has run, and since the first frame reads 0, n frames of d seconds put the clock at start + (n -
 * 1) x d. LocalNow keeps the start's own calendar reading, while GetUtcNow gives the same moment
 * with a zero offset.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Time;

namespace HexDerby.Engine.Tests.Time;

public sealed class WallClockTests
{
    private static readonly DateTimeOffset start = new(2026, 12, 31, 23, 59, 30, TimeSpan.FromHours(1));

    // a pinned calendar runs on the engine's clock readings, so a run fed the same readings sees the same dates
    [Theory]
    [InlineData(1, 0.0)]      // the first frame reads the clock at 0
    [InlineData(31, 30.0)]    // thirty seconds later it is the new year
    [InlineData(91, 90.0)]
    public void A_pinned_clock_reads_its_start_plus_the_frames_clock_reading(int frames, double seconds)
    {
        using var host = new HeadlessHost(frameDeltaSeconds: 1.0);
        var clock = WallClock.StartingAt(start, host.Engine.Time);
        host.RunFrames(frames);

        Assert.True(clock.IsPinned);
        Assert.Equal(start, clock.Start);
        // The DateTime of start is its reading as written, without conversion, so the expected
        // value does not depend on the machine's time zone.
        Assert.Equal(start.DateTime.AddSeconds(seconds), clock.LocalNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
        Assert.Equal(start.AddSeconds(seconds), clock.GetUtcNow());
        // DateTimeOffset equality compares instants only, so the offset needs a check of its own.
        Assert.Equal(TimeSpan.Zero, clock.GetUtcNow().Offset);
    }

    [Fact]
    public void A_pinned_clock_stands_still_within_a_frame_and_the_machine_clock_does_not_pin()
    {
        using var host = new HeadlessHost(frameDeltaSeconds: 0.5);
        var clock = WallClock.StartingAt(start, host.Engine.Time);
        host.RunFrames(3);
        DateTime first = clock.LocalNow;
        Assert.Equal(first, clock.LocalNow);
        Assert.Equal(start.DateTime.AddSeconds(1.0), first);

        // Readings taken before and after bracket the system clock's value, which cannot be
        // predicted exactly.
        DateTime before = DateTime.Now;
        DateTimeOffset beforeUtc = DateTimeOffset.UtcNow;
        DateTime now = WallClock.System.LocalNow;
        DateTimeOffset utc = WallClock.System.GetUtcNow();
        Assert.False(WallClock.System.IsPinned);
        Assert.Null(WallClock.System.Start);
        Assert.InRange(now, before, DateTime.Now);
        Assert.InRange(utc, beforeUtc, DateTimeOffset.UtcNow);
    }

    [Fact]
    public void The_local_calendar_is_the_starts_own_reading_whatever_zone_it_names()
    {
        // a recording made an hour east of here replays on its own dates; its rows keep their instants
        var east = new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.FromHours(5));
        using var host = new HeadlessHost(frameDeltaSeconds: 1.0);
        var clock = WallClock.StartingAt(east, host.Engine.Time);
        host.RunFrames(61);

        // 61 frames read 60 s: 09:01 at +05:00 locally, and 04:01 in UTC.
        Assert.Equal(new DateTime(2026, 3, 14, 9, 1, 0), clock.LocalNow);
        Assert.Equal(new DateTimeOffset(2026, 3, 14, 4, 1, 0, TimeSpan.Zero), clock.GetUtcNow());
    }

    [Fact]
    public void A_moment_given_in_another_zone_is_read_on_this_machines_calendar()
    {
        var moment = new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero);
        var local = WallClock.OnThisMachine(moment);

        Assert.Equal(moment, local); // the same instant
        Assert.Equal(moment.LocalDateTime, local.DateTime);
        // In a zone ahead of UTC the local reading of this moment would pass the last
        // representable date; the instant has to come back unchanged all the same.
        Assert.Equal(DateTimeOffset.MaxValue, WallClock.OnThisMachine(DateTimeOffset.MaxValue).ToUniversalTime());
    }

    [Fact]
    public void A_moment_at_the_calendars_end_stops_there_rather_than_overflowing()
    {
        using var host = new HeadlessHost(frameDeltaSeconds: 3600);
        var clock = WallClock.StartingAt(DateTimeOffset.MaxValue.AddSeconds(-1), host.Engine.Time);
        // The second frame reads 3600 s with only one second left, so both readings must be held
        // at the maximum.
        host.RunFrames(2);

        Assert.Equal(DateTimeOffset.MaxValue, clock.GetUtcNow());
        Assert.Equal(DateTime.MaxValue, clock.LocalNow);
    }
}
