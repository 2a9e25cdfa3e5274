using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

/// <summary>The convex hull of a set of local points, e.g. the hexagon prism of a field tile.</summary>
public sealed class ConvexHullCollider : Collider
{
    public const int HEXAGON_PRISM_POINT_COUNT = 12;

    private Vector3[] points = CreateHexagonPrism(0.5f, 0.5f);

    /// <summary>The hull's points in local space (a copy is kept).</summary>
    public ReadOnlySpan<Vector3> Points => points;

    /// <summary>Replaces the hull; at least 4 points that are not all in one plane.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        if (newPoints.Length < 4)
        {
            throw new ArgumentException($"A convex hull needs at least 4 points, got {newPoints.Length}.", nameof(newPoints));
        }
        foreach (var p in newPoints)
        {
            if (!float.IsFinite(p.X + p.Y + p.Z))
            {
                throw new ArgumentException($"Hull point {p} is not finite.", nameof(newPoints));
            }
        }
        points = newPoints.ToArray();
        MarkShapeChanged();
    }

    /// <summary>Makes the hull a hexagon prism centred on the origin (see <see cref="CreateHexagonPrism"/>).</summary>
    public void SetHexagonPrism(float radius, float height) => SetPoints(CreateHexagonPrism(radius, height));

    /// <summary>
    /// The 12 corners of an upright hexagon prism centred on the origin: corner radius <paramref name="radius"/>,
    /// one corner on +X (flat sides facing ±Z), top at +height/2. Turned 90° about up, tiles laid out in rows
    /// r·√3 apart along X and 1.5·r apart along Z (odd rows shifted half a tile) meet edge to edge.
    /// </summary>
    public static Vector3[] CreateHexagonPrism(float radius, float height)
    {
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The hexagon needs a finite radius above 0.");
        }
        if (!(height > 0f) || !float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "The prism needs a finite height above 0.");
        }
        var result = new Vector3[HEXAGON_PRISM_POINT_COUNT];
        float half = height * 0.5f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * (MathF.PI / 3f);
            float x = radius * MathF.Cos(a);
            float z = radius * MathF.Sin(a);
            result[i] = new Vector3(x, half, z);
            result[i + 6] = new Vector3(x, -half, z);
        }
        return result;
    }

    internal override RigidBodyShape BuildLocalShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        return BuildShape(Vector3.Zero, Quaternion.Identity, scale);
    }

    // the offset goes into the points, so a tile costs no extra shape indirection; a field of equal tiles computes
    // the hull's mass and inertia once and clones it for the rest
    internal override RigidBodyShape BuildShape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Span<JVector> buffer = points.Length <= 64 ? stackalloc JVector[points.Length] : new JVector[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = offset + Vector3.Transform((points[i] + Center) * scale, rotation);
            buffer[i] = p;
        }
        return world is { } w ? w.HullShapes.Get(buffer) : new PointCloudShape(buffer);
    }
}
