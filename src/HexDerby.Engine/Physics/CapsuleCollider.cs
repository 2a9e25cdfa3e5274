/*
 * Holds a capsule's dimensions and axis in local units and turns them, with a scale, into a Jitter
 * capsule shape. Each setter rejects values that make no capsule, and calls MarkShapeChanged only
 * when the value really differs. BuildLocalShape reads the three fields together, so radius and
 * height may be set in either order and are reconciled only there.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HexDerby.Engine.Physics;

/// <summary>A capsule centred on <see cref="Collider.Center"/>, its length along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            // Written as a negated comparison so that NaN, for which every comparison is false, is
            // rejected too.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a finite radius above 0.");
            }
            if (radius != value)
            {
                radius = value;
                MarkShapeChanged();
            }
        }
    }

    /// <summary>Full length, end cap to end cap; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a finite height of 0 or more.");
            }
            if (height != value)
            {
                height = value;
                MarkShapeChanged();
            }
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            // An undefined value must stop here: the switch in BuildLocalShape would quietly build
            // it as Y.
            if (value is < CapsuleDirection.X or > CapsuleDirection.Z)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, null);
            }
            if (direction != value)
            {
                direction = value;
                MarkShapeChanged();
            }
        }
    }

    internal override RigidBodyShape BuildLocalShape(Vector3 scale, out Quaternion localRotation)
    {
        // A mirroring, negative scale must not give negative dimensions.
        Vector3 s = Vector3.Abs(scale);
        float along;
        float across;
        switch (direction)
        {
            case CapsuleDirection.X:
                along = s.X;
                // The cross-section stays round, so the larger of the two side scales wins: scale
                // (1, 2, 3) along X gives across = 3.
                across = MathF.Max(s.Y, s.Z);
                // the Jitter capsule runs along Y: turn Y onto X
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                localRotation = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(radius * across, 1e-4f);
        // Jitter's length excludes the caps: radius 0.5 and height 2 at scale 1 leave 1, while
        // doubling only the side scale leaves 0, a sphere of radius 1.
        float length = MathF.Max(0f, height * along - 2f * r);
        return new CapsuleShape(r, length);
    }
}
