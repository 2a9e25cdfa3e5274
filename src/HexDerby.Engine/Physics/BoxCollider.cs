using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HexDerby.Engine.Physics;

/// <summary>A box of the given full size, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local units (not half extents); every component above 0.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a finite size above 0 on every axis.");
            }
            if (size != value)
            {
                size = value;
                MarkShapeChanged();
            }
        }
    }

    internal override RigidBodyShape BuildLocalShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        Vector3 s = Vector3.Abs(size * scale);
        return new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
    }
}
