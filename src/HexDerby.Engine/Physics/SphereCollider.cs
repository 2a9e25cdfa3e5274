/*
 * Turns a local radius and the object's scale into a Jitter2 sphere; setting a different radius
 * only marks the shape as changed, and BuildLocalShape reads the new value when next called.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HexDerby.Engine.Physics;

/// <summary>A sphere centred on <see cref="Collider.Center"/>; the largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // The negated comparison also rejects NaN, which value <= 0 would let past.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a finite radius above 0.");
            }
            if (radius != value)
            {
                radius = value;
                MarkShapeChanged();
            }
        }
    }

    internal override RigidBodyShape BuildLocalShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero scale from producing a
        // zero radius.
        return new SphereShape(MathF.Max(radius * MaxAbs(scale), 1e-4f));
    }
}
