using System.Globalization;

namespace HexDerby.Game.UI;

/// <summary>Decimal texts of the numbers counters show, made once each so counting up allocates nothing after the first pass.</summary>
internal static class CounterText
{
    private const int MAX_CACHED = 8192;
    private static readonly Dictionary<int, string> plain = new();
    private static readonly Dictionary<int, string> plus = new();

    /// <summary>The number in decimal, invariant culture.</summary>
    public static string Of(int value) => Get(plain, value, "");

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
