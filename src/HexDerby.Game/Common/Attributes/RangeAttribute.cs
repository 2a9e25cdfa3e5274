namespace HexDerby.Game.Common.Attributes;

/// <summary>The closed range an authored number must lie in; for a list of numbers or a vector, each element.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(double min, double max = double.PositiveInfinity)
    {
        if (double.IsNaN(min) || double.IsNaN(max) || min > max)
        {
            throw new ArgumentException($"Range [{min}, {max}] is empty.", nameof(min));
        }
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }

    /// <summary>When set, <see cref="Min"/> itself is not allowed (a speed that must not be zero).</summary>
    public bool MinExclusive { get; set; }

    /// <summary>Why the top of the range is where it is, when that is not plain from the field; shown with the error.</summary>
    public string? MaxReason { get; set; }

    /// <summary>Why the bottom of the range is where it is, when that is not plain from the field; shown with the error.</summary>
    public string? MinReason { get; set; }

    /// <summary>
    /// A lower bottom for configurations built without the playability rules (a test's one-tile field); NaN when
    /// <see cref="Min"/> holds for them too.
    /// </summary>
    public double FixtureMin { get; set; } = double.NaN;
}
