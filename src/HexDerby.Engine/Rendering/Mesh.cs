using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Rendering;

/// <summary>
/// Triangles in local space: positions, normals, texture coordinates, optional vertex colours, indices, bounds.
/// </summary>
/// <remarks>
/// Front faces wind so that cross(b − a, c − a) points out of the surface (clockwise seen from the front in the
/// engine's left-handed frame). The backend uploads a mesh once per <see cref="Version"/>; change the arrays in
/// place and call <see cref="MarkChanged"/>, or call <see cref="SetData"/>.
/// </remarks>
public sealed partial class Mesh
{
    private static int nextId;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; set; }

    /// <summary>Unique per mesh; backends key their uploaded copies by it.</summary>
    public int Id { get; }

    /// <summary>Counts changes of the data; a backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; private set; }

    public int[] Indices { get; private set; } = [];

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the data; arrays are kept, not copied.</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        }
        if (uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} uvs for {positions.Length} positions.", nameof(uvs));
        }
        if (colors is not null && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {positions.Length} positions.", nameof(colors));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {positions.Length} vertices.", nameof(indices));
            }
        }
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        MarkChanged();
    }

    /// <summary>Recomputes the bounds and bumps the version after the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return default;
        }
        Vector3 min = positions[0];
        Vector3 max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
