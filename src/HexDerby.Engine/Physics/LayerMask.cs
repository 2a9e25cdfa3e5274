/*
 * Packs a choice among 32 layers into one int, so set operations are bit operations and a mask
 * converts both ways with a plain int. Methods that take a layer number check it through
 * ValidateLayer, while the constructor and the conversion from int accept any bit pattern.
 */
namespace HexDerby.Engine.Physics;

/// <summary>A set of layers (bit n stands for layer n), for queries and collision filtering.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int EVERYTHING = ~0;
    public const int NOTHING = 0;

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>The mask holding the one layer.</summary>
    public static LayerMask Of(int layer)
    {
        ValidateLayer(layer, nameof(layer));
        // Layer 3 gives 1 << 3 = 8; layer 31 sets the sign bit, so a mask holding it has a
        // negative Value.
        return new LayerMask(1 << layer);
    }

    /// <summary>The mask holding the two layers.</summary>
    public static LayerMask Of(int layerA, int layerB) => new(Of(layerA).Value | Of(layerB).Value);

    /// <summary>The mask holding the three layers.</summary>
    public static LayerMask Of(int layerA, int layerB, int layerC) => new(Of(layerA, layerB).Value | Of(layerC).Value);

    public bool Contains(int layer)
    {
        ValidateLayer(layer, nameof(layer));
        return (Value & (1 << layer)) != 0;
    }

    public LayerMask With(int layer) => new(Value | Of(layer).Value);

    public LayerMask Without(int layer) => new(Value & ~Of(layer).Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    internal static void ValidateLayer(int layer, string paramName)
    {
        // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends. Unchecked, the shift would use only the low five bits and
        // layer 32 would pass for layer 0.
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(paramName, layer, "A layer is a number from 0 to 31.");
        }
    }
}
