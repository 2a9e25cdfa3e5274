using System.Globalization;

namespace HexDerby.Game.UI;

/// <summary>Decimal texts of the numbers counters show, made once each so counting up allocates nothing after the first pass.</summary>
internal static class CounterText
{
    private const int MAX_CACHED = 8192;
    private static readonly Dictionary<int, string> plain = new();
    private static readonly Dictionary<int, string> plus = new();
    private static readonly Dictionary<int, string> compact = new();

    /// <summary>Balances from here on are shortened, so the coin pill keeps them on one line.</summary>
    public const int COMPACT_FROM = 1_000_000;

    /// <summary>The number in decimal, invariant culture.</summary>
    public static string Of(int value) => Get(plain, value, "");

    /// <summary>
    /// A balance for the coin pill: exact digits below <see cref="COMPACT_FROM"/>, above that at most three significant
    /// digits and M or B, cut rather than rounded so the pill never shows more than is owned (1200000 is "1.2M",
    /// 1999999 is "1.99M", 2147483647 is "2.14B").
    /// </summary>
    public static string Coins(int value)
    {
        if (value < COMPACT_FROM)
        {
            return Of(value);
        }
        if (compact.TryGetValue(value, out string? text))
        {
            return text;
        }
        if (compact.Count >= MAX_CACHED)
        {
            compact.Clear();
        }
        text = Compact(value);
        compact.Add(value, text);
        return text;
    }

    private static string Compact(int value)
    {
        (long unit, string suffix) = value >= 1_000_000_000 ? (1_000_000_000L, "B") : (1_000_000L, "M");
        long whole = value / unit;
        // as many decimals as leave three significant digits
        int decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
        long scale = decimals == 2 ? 100 : decimals == 1 ? 10 : 1;
        long scaled = value * scale / unit;
        string digits = (scaled / scale).ToString(CultureInfo.InvariantCulture);
        string fraction = decimals == 0 ? "" : (scaled % scale).ToString(decimals == 2 ? "00" : "0", CultureInfo.InvariantCulture).TrimEnd('0');
        return (fraction.Length > 0 ? digits + "." + fraction : digits) + suffix;
    }

    /// <summary>"+" followed by the number in decimal.</summary>
    public static string Plus(int value) => Get(plus, value, "+");

    private static string Get(Dictionary<int, string> cache, int value, string prefix)
    {
        if (cache.TryGetValue(value, out string? text))
        {
            return text;
        }
        if (cache.Count >= MAX_CACHED)
        {
            cache.Clear(); // a long run of distinct balances: start over rather than grow without bound
        }
        text = prefix + value.ToString(CultureInfo.InvariantCulture);
        cache.Add(value, text);
        return text;
    }
}
