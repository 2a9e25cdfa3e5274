using HexDerby.Engine.Hosting;
using HexDerby.Engine.Time;

namespace HexDerby.Engine.Tests.Time;

public sealed class WallClockTests
{
    private static readonly DateTime start = new(2026, 12, 31, 23, 59, 30);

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
        Assert.Equal(start.AddSeconds(seconds), clock.LocalNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
    }

    [Fact]
    public void A_pinned_clock_stands_still_within_a_frame_and_the_machine_clock_does_not_pin()
    {
        using var host = new HeadlessHost(frameDeltaSeconds: 0.5);
        var clock = WallClock.StartingAt(start, host.Engine.Time);
        host.RunFrames(3);
        DateTime first = clock.LocalNow;
        Assert.Equal(first, clock.LocalNow);
        Assert.Equal(start.AddSeconds(1.0), first);

        DateTime before = DateTime.Now;
        DateTime now = WallClock.System.LocalNow;
        Assert.False(WallClock.System.IsPinned);
        Assert.Null(WallClock.System.Start);
        Assert.InRange(now, before, DateTime.Now);
    }
}
