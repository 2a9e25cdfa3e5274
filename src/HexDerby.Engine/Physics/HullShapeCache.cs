using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

/// <summary>
/// Hull shapes already built in one world, by their exact points: building a hull computes its mass and inertia by
/// tessellation, which is costly, while a clone shares the points and copies the computed figures.
/// </summary>
internal sealed class HullShapeCache
{
    /// <summary>Distinct hulls kept; a world with more kinds of hull builds the rest afresh.</summary>
    public const int CAPACITY = 32;

    private readonly List<Entry> entries = new(4);

    public int Count => entries.Count;

    /// <summary>A shape of exactly these points: a clone of an earlier one, or a new one that later calls clone.</summary>
    public PointCloudShape Get(ReadOnlySpan<JVector> points)
    {
        int hash = Hash(points);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Hash == hash && points.SequenceEqual(e.Points))
            {
                return e.Prototype.Clone();
            }
        }
        var shape = new PointCloudShape(points);
        if (entries.Count < CAPACITY)
        {
            // the prototype is never registered with a body: every user gets a clone
            entries.Add(new Entry(hash, points.ToArray(), shape));
            return shape.Clone();
        }
        return shape;
    }

    private static int Hash(ReadOnlySpan<JVector> points)
    {
        var h = new HashCode();
        foreach (var p in points)
        {
            h.Add(p.X);
            h.Add(p.Y);
            h.Add(p.Z);
        }
        return h.ToHashCode();
    }

    private sealed record Entry(int Hash, JVector[] Points, PointCloudShape Prototype);
}
