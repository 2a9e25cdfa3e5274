using System.Globalization;

namespace HexDerby.Game.Common;

/// <summary>
/// The profile's 64-bit time stamp: 100 ns ticks since 0001-01-01 in bits 0..61, the kind in bits 62..63
/// (0 unspecified, 1 UTC, 2 local).
/// </summary>
/// <remarks>
/// A local moment is stored as the ticks of the same instant in UTC and turned back into local time with the zone's
/// offset at that instant, so a local value read back in the same zone equals the one written, to the tick.
/// The layout is the one <see cref="DateTime.ToBinary"/> uses; it is written out here so that the bits are pinned
/// by tests and decoding of damaged values can fail softly instead of throwing.
/// </remarks>
public static class TimeStamp
{
    private const long TICKS_MASK = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TICKS_CEILING = 0x4000_0000_0000_0000;
    private const int KIND_SHIFT = 62;

    public const long KIND_UNSPECIFIED = 0;
    public const long KIND_UTC = 1;
    public const long KIND_LOCAL = 2;

    /// <summary>Packs a moment with its kind, using the device's time zone for a local moment.</summary>
    public static long Encode(DateTime value) => Encode(value, TimeZoneInfo.Local);

    /// <summary>Packs a moment with its kind; a local moment is converted to UTC with <paramref name="zone"/>.</summary>
    public static long Encode(DateTime value, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        switch (value.Kind)
        {
            case DateTimeKind.Unspecified:
                return value.Ticks;
            case DateTimeKind.Utc:
                return value.Ticks | KIND_UTC << KIND_SHIFT;
            case DateTimeKind.Local:
                // as unspecified, the moment is read as a wall-clock time of the given zone (a Local kind would be read in the
                // machine's zone whatever zone is passed)
                long utcTicks = value.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(value, DateTimeKind.Unspecified)).Ticks;
                // an instant before year 1 in UTC (a local moment near year 1 east of Greenwich) wraps within the
                // 62 tick bits, as the platform's own packing does; decoding undoes it
                return (utcTicks & TICKS_MASK) | KIND_LOCAL << KIND_SHIFT;
            default:
                throw new ArgumentOutOfRangeException(nameof(value), value.Kind, null);
        }
    }

    /// <summary>The kind bits (0..3) of a packed value.</summary>
    public static long KindOf(long packed) => (long)((ulong)packed >> KIND_SHIFT);

    /// <summary>Unpacks a value made by <see cref="Encode(DateTime)"/> in the device's time zone.</summary>
    /// <exception cref="ArgumentException">The value does not describe a moment between years 1 and 9999.</exception>
    public static DateTime Decode(long packed) => Decode(packed, TimeZoneInfo.Local);

    /// <inheritdoc cref="Decode(long)"/>
    public static DateTime Decode(long packed, TimeZoneInfo zone) =>
        TryDecode(packed, zone, out var result)
            ? result
            : throw new ArgumentException($"{packed} is not a valid time stamp.", nameof(packed));

    /// <summary>Unpacks a value; false when it names no moment between years 1 and 9999 or has kind 3.</summary>
    public static bool TryDecode(long packed, TimeZoneInfo zone, out DateTime result)
    {
        ArgumentNullException.ThrowIfNull(zone);
        result = default;
        long ticks = packed & TICKS_MASK;
        switch (KindOf(packed))
        {
            case KIND_UNSPECIFIED:
                if (ticks > DateTime.MaxValue.Ticks)
                {
                    return false;
                }
                result = new DateTime(ticks, DateTimeKind.Unspecified);
                return true;
            case KIND_UTC:
                if (ticks > DateTime.MaxValue.Ticks)
                {
                    return false;
                }
                result = new DateTime(ticks, DateTimeKind.Utc);
                return true;
            case KIND_LOCAL:
                if (ticks > TICKS_CEILING - TimeSpan.TicksPerDay)
                {
                    ticks -= TICKS_CEILING; // undo the wrap of an instant just before year 1
                }
                DateTime utcProbe = new(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
                long localTicks = ticks + zone.GetUtcOffset(utcProbe).Ticks;
                if (localTicks < 0 || localTicks > DateTime.MaxValue.Ticks)
                {
                    return false;
                }
                result = new DateTime(localTicks, DateTimeKind.Local);
                return true;
            default:
                return false; // kind 3 is never written
        }
    }

    /// <summary>The decimal text of a packed value: optional minus sign, no grouping.</summary>
    public static string Format(long packed) => packed.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads text made by <see cref="Format"/>; false for anything else, including the empty text.</summary>
    public static bool TryParse(string? text, out long packed) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out packed);
}
