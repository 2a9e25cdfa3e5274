using System.Numerics;

namespace HexDerby.Engine.Physics;

/// <summary>One point of a collision, as the receiving side sees it.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        Impulse = impulse;
    }

    /// <summary>World position of the contact (midway between the two surfaces).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing away from the other party, toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }

    /// <summary>Normal impulse the solver applied at this point in the step (N·s), 0 if none.</summary>
    public float Impulse { get; }

    public override string ToString() => $"ContactPoint(point {Point}, normal {Normal}, separation {Separation:0.####})";
}
