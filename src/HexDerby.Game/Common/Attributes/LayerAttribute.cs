namespace HexDerby.Game.Common.Attributes;

/// <summary>Marks an int configuration field that holds a layer index (0..31) rather than a count or a mask.</summary>
/// <remarks>The configuration loader rejects values outside 0..31 for fields that carry it.</remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute
{
}
