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

    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[]? colors;
    private int[] indices = [];

    /// <exception cref="InvalidOperationException">The arrays were released (<see cref="ReleaseArrays"/>).</exception>
    public Vector3[] Positions => Readable(positions);

    /// <exception cref="InvalidOperationException">The arrays were released (<see cref="ReleaseArrays"/>).</exception>
    public Vector3[] Normals => Readable(normals);

    /// <exception cref="InvalidOperationException">The arrays were released (<see cref="ReleaseArrays"/>).</exception>
    public Vector2[] Uvs => Readable(uvs);

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    /// <exception cref="InvalidOperationException">The arrays were released (<see cref="ReleaseArrays"/>).</exception>
    public Color[]? Colors => ArraysReleased ? throw Released() : colors;

    /// <exception cref="InvalidOperationException">The arrays were released (<see cref="ReleaseArrays"/>).</exception>
    public int[] Indices => Readable(indices);

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }

    /// <summary>
    /// True once <see cref="ReleaseArrays"/> dropped the arrays: counts and bounds stay, the arrays are gone until
    /// <see cref="SetData"/> gives new ones.
    /// </summary>
    public bool ArraysReleased { get; private set; }

    /// <summary>
    /// Drops the CPU-side arrays of a mesh nothing reads any more (a backend that holds its own copy on the GPU), so
    /// the memory can be collected. The version stays, so an uploaded copy stays current; reading an array afterwards
    /// throws instead of handing out an empty one.
    /// </summary>
    public void ReleaseArrays()
    {
        positions = [];
        normals = [];
        uvs = [];
        colors = null;
        indices = [];
        ArraysReleased = true;
    }

    private T[] Readable<T>(T[] array) => ArraysReleased ? throw Released() : array;

    private InvalidOperationException Released() =>
        new($"Mesh '{Name}': its arrays were released after upload; build the mesh again, or keep it for reading.");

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
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.indices = indices;
        this.colors = colors;
        ArraysReleased = false;
        MarkChanged();
    }

    /// <summary>Recomputes the bounds and bumps the version after the arrays were edited in place.</summary>
    /// <exception cref="InvalidOperationException">The arrays were released (<see cref="ReleaseArrays"/>).</exception>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        VertexCount = positions.Length;
        TriangleCount = indices.Length / 3;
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
