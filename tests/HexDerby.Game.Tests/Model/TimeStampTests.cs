/*
 * Pins down the format in which TimeStamp packs a DateTime into a long: ticks in the lower 62 bits
 * and the kind in the top two, with 0 for unspecified, 1 for UTC and 2 for local. Local moments
 * are stored as the ticks of the same instant in UTC, so packing and unpacking them depends on a
 * time zone. Most of those tests pass a zone built here, while the comparisons with
 * DateTime.ToBinary use the device's own. The closing tests cover values that name no moment and
 * the decimal text form.
 */
using HexDerby.Game.Common;

namespace HexDerby.Game.Tests.Model;

public class TimeStampTests
{
    private const long UTC_BIT = 1L << 62;
    /// <summary>
    /// Bit 63 is the sign bit, so packed local values are negative as a long. The hexadecimal
    /// literal is too large for a long, and the constant cast compiles only inside unchecked.
    /// </summary>
    private const long LOCAL_BIT = unchecked((long)0x8000_0000_0000_0000);

    private static readonly TimeZoneInfo plusNine = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
    private static readonly TimeZoneInfo minusFive = TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");

    // +1 h in winter, +2 h from the last Sunday of March 02:00 to the last Sunday of October 03:00
    private static readonly TimeZoneInfo withSummerTime = TimeZoneInfo.CreateCustomTimeZone("TestDst", TimeSpan.FromHours(1), "TestDst", "TestStd", "TestDst",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    /// <summary>
    /// For UTC and unspecified moments the zone passed in must not matter. The local ones show its
    /// direction: 10:00 at +09:00 is 01:00 UTC, so nine hours come off, and 10:00 at -05:00 is
    /// 15:00 UTC, so five are added.
    /// </summary>
    [Fact]
    public void Bits_HoldTicksBelowAndKindInTheTopTwo()
    {
        var moment = new DateTime(2026, 12, 23, 10, 0, 0);
        const long TICKS = 639336168000000000; // worked out by hand for that moment

        Assert.Equal(TICKS, TimeStamp.Encode(DateTime.SpecifyKind(moment, DateTimeKind.Unspecified), plusNine));
        Assert.Equal(TICKS | UTC_BIT, TimeStamp.Encode(DateTime.SpecifyKind(moment, DateTimeKind.Utc), plusNine));
        // local: the ticks of the same instant in UTC, nine hours earlier at +09:00
        Assert.Equal((TICKS - 9 * TimeSpan.TicksPerHour) | LOCAL_BIT, TimeStamp.Encode(DateTime.SpecifyKind(moment, DateTimeKind.Local), plusNine));
        Assert.Equal((TICKS + 5 * TimeSpan.TicksPerHour) | LOCAL_BIT, TimeStamp.Encode(DateTime.SpecifyKind(moment, DateTimeKind.Local), minusFive));
        Assert.Equal(0, TimeStamp.KindOf(TICKS));
        Assert.Equal(1, TimeStamp.KindOf(TICKS | UTC_BIT));
        Assert.Equal(2, TimeStamp.KindOf(TICKS | LOCAL_BIT));
    }

    /// <summary>
    /// The two kinds that involve no zone must give the same bits as DateTime.ToBinary, from the
    /// first day of year one to the last second of 9999.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc)]
    [InlineData(2026, 12, 23, 10, 0, 0, DateTimeKind.Unspecified)]
    [InlineData(1, 1, 1, 0, 0, 0, DateTimeKind.Utc)]
    [InlineData(9999, 12, 31, 23, 59, 59, DateTimeKind.Unspecified)]
    public void UtcAndUnspecified_MatchThePlatformsPacking(int y, int mo, int d, int h, int mi, int s, DateTimeKind kind)
    {
        // The odd ticks fill the part below a second, so packing that rounded to seconds or
        // milliseconds would fail.
        var moment = new DateTime(y, mo, d, h, mi, s, kind).AddTicks(1234567);

        long packed = TimeStamp.Encode(moment);

        Assert.Equal(moment.ToBinary(), packed);
        Assert.Equal(moment, TimeStamp.Decode(packed));
        Assert.Equal(kind, TimeStamp.Decode(packed).Kind);
    }

    /// <summary>
    /// Without a zone argument Encode and Decode have to use the zone of the machine, as ToBinary
    /// and FromBinary do. The expected bits are therefore computed and not written down.
    /// </summary>
    [Fact]
    public void Local_MatchesThePlatformsPackingInTheDevicesZone()
    {
        var moment = new DateTime(2026, 7, 1, 12, 34, 56, DateTimeKind.Local).AddTicks(789);

        Assert.Equal(moment.ToBinary(), TimeStamp.Encode(moment));
        Assert.Equal(DateTime.FromBinary(moment.ToBinary()), TimeStamp.Decode(moment.ToBinary()));
    }

    /// <summary>
    /// Edge cases for the zone with summer time. 00:30 on the first day of year one lies half an
    /// hour before tick 0 in UTC, so the stored ticks wrap around and the decoder has to undo that.
    /// </summary>
    public static TheoryData<DateTime> LocalMoments => new()
    {
        new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Local).AddTicks(1),
        new DateTime(2026, 7, 15, 12, 0, 0, DateTimeKind.Local).AddTicks(9_999_999),  // summer time
        new DateTime(2026, 10, 25, 2, 30, 0, DateTimeKind.Local),                     // the hour that happens twice
        new DateTime(2026, 3, 29, 3, 0, 0, DateTimeKind.Local),                       // just after the skipped hour
        new DateTime(1, 1, 1, 0, 30, 0, DateTimeKind.Local),                          // before year 1 in UTC: wraps in 62 bits
        new DateTime(9999, 12, 31, 22, 0, 0, DateTimeKind.Local),
    };

    /// <summary>
    /// The doubled hour also has to return unchanged: 02:30 on 25 October is either 00:30 or 01:30
    /// UTC, and both read back as 02:30 in this zone.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalMoments))]
    public void Local_ReadsBackToTheSameTick_InTheSameZone(DateTime moment)
    {
        long packed = TimeStamp.Encode(moment, withSummerTime);

        Assert.Equal(2, TimeStamp.KindOf(packed));
        Assert.True(TimeStamp.TryDecode(packed, withSummerTime, out var back));
        Assert.Equal(moment.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void Local_StoresTheInstant_SoAnotherZoneReadsItsOwnWallClock()
    {
        long packed = TimeStamp.Encode(new DateTime(2026, 12, 24, 8, 30, 0, DateTimeKind.Local), plusNine);

        Assert.True(TimeStamp.TryDecode(packed, minusFive, out var elsewhere));
        // The expected value has no kind, which does no harm because the comparison looks at ticks
        // only.
        Assert.Equal(new DateTime(2026, 12, 23, 18, 30, 0), elsewhere); // 23:30 UTC seen at -05:00
    }

    /// <summary>
    /// The offset must come from the date being packed: noon in January is 11:00 UTC at +1 h, and
    /// noon in July is 10:00 UTC at +2 h. Clearing the kind bit leaves the bare UTC ticks to
    /// compare.
    /// </summary>
    [Fact]
    public void SummerTime_UsesTheOffsetOfThatInstant_NotTodays()
    {
        long winter = TimeStamp.Encode(new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Local), withSummerTime);
        long summer = TimeStamp.Encode(new DateTime(2026, 7, 15, 12, 0, 0, DateTimeKind.Local), withSummerTime);

        Assert.Equal(new DateTime(2026, 1, 15, 11, 0, 0).Ticks, winter & ~LOCAL_BIT);
        Assert.Equal(new DateTime(2026, 7, 15, 10, 0, 0).Ticks, summer & ~LOCAL_BIT);
    }

    /// <summary>
    /// Profiles rely on this: a record whose date field is 0 loads as year one without an error.
    /// </summary>
    [Fact]
    public void Zero_IsYearOneUnspecified()
    {
        var moment = TimeStamp.Decode(0);

        Assert.Equal(new DateTime(1, 1, 1, 0, 0, 0), moment);
        Assert.Equal(DateTimeKind.Unspecified, moment.Kind);
    }

    /// <summary>
    /// The last row has kind 3 with zero ticks, so it is refused for its kind alone. TryDecode
    /// answers false and Decode throws for the same values, so callers reading stored data can
    /// choose between the two.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]                       // kind 1, ticks beyond year 9999
    [InlineData(3155378976000000000)]                 // kind 0, one tick past the last moment
    [InlineData(-1)]                                  // kind 3 is never written
    [InlineData(unchecked((long)0xC000_0000_0000_0000))]
    public void ValuesNamingNoMoment_DoNotDecode(long packed)
    {
        Assert.False(TimeStamp.TryDecode(packed, plusNine, out _));
        Assert.Throws<ArgumentException>(() => TimeStamp.Decode(packed, plusNine));
    }

    /// <summary>
    /// The sign is simply that of the long, so a local value, with bit 63 set, starts with a minus.
    /// Formatting and parsing must be exact opposites.
    /// </summary>
    [Theory]
    [InlineData(-8584035382854775808, "-8584035382854775808")]
    [InlineData(5251022186427387904, "5251022186427387904")]
    [InlineData(0, "0")]
    public void Text_IsPlainDecimal_WithALeadingMinusForLocalValues(long packed, string text)
    {
        Assert.Equal(text, TimeStamp.Format(packed));
        Assert.True(TimeStamp.TryParse(text, out long back));
        Assert.Equal(packed, back);
    }

    /// <summary>
    /// Parsing is strict: no spaces, no group separators, one sign at most, and nothing beyond the
    /// range of a long. Null is answered with false and not with an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" 12")]
    [InlineData("1,000")]
    [InlineData("+-1")]
    [InlineData("99999999999999999999")]
    [InlineData(null)]
    public void Text_OtherThanADecimalLong_IsRefused(string? text)
    {
        Assert.False(TimeStamp.TryParse(text, out _));
    }
}
