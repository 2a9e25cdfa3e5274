namespace HexDerby.Game.Common.Attributes;

/// <summary>The least number of entries an authored list must hold, because code indexes it without checking.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinCountAttribute : Attribute
{
    public MinCountAttribute(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Count = count;
    }

    public int Count { get; }
}
