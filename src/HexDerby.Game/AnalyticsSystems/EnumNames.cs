using System.Runtime.CompilerServices;

namespace HexDerby.Game.AnalyticsSystems;

/// <summary>The name of an enumeration value as analytics sends it, without the boxing of <c>ToString</c>.</summary>
internal static class EnumNames<T> where T : struct, Enum
{
    private const int MAX_DENSE_VALUE = 64;

    // index = value; null where no value is defined
    private static readonly string?[] names = Build();

    public static string Of(T value)
    {
        if (names.Length > 0)
        {
            int i = Unsafe.As<T, int>(ref value);
            if ((uint)i < (uint)names.Length && names[i] is { } name)
            {
                return name;
            }
        }
        return value.ToString(); // undefined values as their number
    }

    private static string?[] Build()
    {
        if (Enum.GetUnderlyingType(typeof(T)) != typeof(int))
        {
            return Array.Empty<string?>();
        }
        var values = Enum.GetValues<T>();
        int max = -1;
        foreach (var v in values)
        {
            int i = Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            if (i < 0 || i > MAX_DENSE_VALUE)
            {
                return Array.Empty<string?>();
            }
            max = Math.Max(max, i);
        }
        var table = new string?[max + 1];
        foreach (var v in values)
        {
            table[Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)] ??= v.ToString();
        }
        return table;
    }
}
