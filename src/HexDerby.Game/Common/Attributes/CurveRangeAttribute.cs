namespace HexDerby.Game.Common.Attributes;

/// <summary>The bounds of an authored curve's keys: times from 0 to <see cref="MaxTime"/>, values from
/// <see cref="MinValue"/> to <see cref="MaxValue"/>, tangents within plus or minus <see cref="MaxTangent"/>.</summary>
/// <remarks>A curve's last key is often the duration of a motion, so its time bounds how long that motion runs.</remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CurveRangeAttribute : Attribute
{
    public CurveRangeAttribute(double maxTime, double minValue, double maxValue)
    {
        if (!(maxTime > 0) || double.IsNaN(minValue) || double.IsNaN(maxValue) || minValue > maxValue)
        {
            throw new ArgumentException($"Curve bounds time 0..{maxTime}, values {minValue}..{maxValue} are empty.", nameof(maxTime));
        }
        MaxTime = maxTime;
        MinValue = minValue;
        MaxValue = maxValue;
    }

    public double MaxTime { get; }
    public double MinValue { get; }
    public double MaxValue { get; }

    /// <summary>The steepest tangent a key may have: steeper ones swing the curve far outside its values between keys.</summary>
    public double MaxTangent { get; set; } = 100;
}
