/*
 * Stores one of four kinds of value in a small tagged struct. The From factories, which the
 * implicit conversions call, set Kind together with the one field that kind uses. The typed
 * getters, equality and ToString all consult Kind before interpreting the fields. A getter for
 * another kind throws rather than converting, so From(3).DoubleValue fails.
 */
using System.Globalization;

namespace HexDerby.Engine.Sdk;

/// <summary>One analytics parameter or attribute value: a 32-bit integer, a boolean, a double or a text.</summary>
/// <remarks>A struct, so filling a parameter set boxes nothing.</remarks>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    /// <summary>
    /// Carries integers, booleans (as 1 or 0) and doubles. A double represents each 32-bit integer
    /// exactly, so the cast back in IntValue loses nothing. It is 0 for texts.
    /// </summary>
    private readonly double number;
    private readonly string? text;

    private AnalyticsValue(AnalyticsValueKind kind, double number, string? text)
    {
        Kind = kind;
        this.number = number;
        this.text = text;
    }

    public AnalyticsValueKind Kind { get; }

    public int IntValue => Kind == AnalyticsValueKind.Int ? (int)number : throw WrongKind(AnalyticsValueKind.Int);

    public bool BoolValue => Kind == AnalyticsValueKind.Bool ? number != 0 : throw WrongKind(AnalyticsValueKind.Bool);

    public double DoubleValue => Kind == AnalyticsValueKind.Double ? number : throw WrongKind(AnalyticsValueKind.Double);

    public string StringValue => Kind == AnalyticsValueKind.String ? text! : throw WrongKind(AnalyticsValueKind.String);

    public static AnalyticsValue From(int value) => new(AnalyticsValueKind.Int, value, null);

    public static AnalyticsValue From(bool value) => new(AnalyticsValueKind.Bool, value ? 1 : 0, null);

    public static AnalyticsValue From(double value) => new(AnalyticsValueKind.Double, value, null);

    public static AnalyticsValue From(string value)
    {
        // Rejecting null here lets StringValue return the text without a check; the implicit
        // conversion from a null string throws too.
        ArgumentNullException.ThrowIfNull(value);
        return new AnalyticsValue(AnalyticsValueKind.String, 0, value);
    }

    public static implicit operator AnalyticsValue(int value) => From(value);

    public static implicit operator AnalyticsValue(bool value) => From(value);

    public static implicit operator AnalyticsValue(double value) => From(value);

    public static implicit operator AnalyticsValue(string value) => From(value);

    /// <summary>
    /// Kind is compared first, so From(1), From(true) and From(1.0) all differ although each stores
    /// 1. Using number.Equals makes NaN equal to itself, which == on doubles would not.
    /// </summary>
    public bool Equals(AnalyticsValue other) =>
        Kind == other.Kind && (Kind == AnalyticsValueKind.String ? string.Equals(text, other.text, StringComparison.Ordinal) : number.Equals(other.number));

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, number, text);

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);

    /// <summary>
    /// The invariant culture keeps the output the same on every machine: 1.5 never becomes "1,5".
    /// Booleans are written in lower case, unlike bool.ToString.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => ((int)number).ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => number != 0 ? "true" : "false",
        AnalyticsValueKind.Double => number.ToString("R", CultureInfo.InvariantCulture),
        _ => text ?? "",
    };

    private InvalidOperationException WrongKind(AnalyticsValueKind wanted) =>
        new($"Analytics value holds {Kind}, not {wanted}.");
}
