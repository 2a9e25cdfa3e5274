using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit, in world space.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance { get; }

    /// <summary>The collider hit; null for a default value.</summary>
    public Collider? Collider { get; }

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public SceneObject? GameObject => Collider?.GameObject;

    public Transform? Transform => Collider?.Transform;

    public override string ToString() => $"RaycastHit({Collider}, distance {Distance:0.####}, point {Point}, normal {Normal})";
}
