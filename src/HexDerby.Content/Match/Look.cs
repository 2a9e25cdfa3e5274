/*
 * Supplies the building blocks that the environment and skin builders assemble. A caller takes a
 * material from Solid and a mesh from a shape method, then hands both to Part, or uses Node to
 * group several parts under one transform. Materials and meshes live in two static caches that are
 * shared across scenes and have no removal, so treat whatever they return as read-only. Cone is
 * the one shape whose geometry is computed here, by BuildCone and FixWinding.
 */
using System.Collections.Concurrent;
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Match;

/// <summary>Small helpers for building scene-object trees that draw: shared materials and meshes, parts with renderers.</summary>
internal static class Look
{
    /// <summary>
    /// Keyed by colour and both flags, so a lit and an unlit material of one colour stay separate.
    /// Changing a returned material would recolour whatever else uses that key.
    /// </summary>
    private static readonly ConcurrentDictionary<(Color, bool, bool), Material> solids = new();
    /// <summary>
    /// The key is a shape prefix plus its dimensions, and the prefix keeps a cylinder from matching
    /// a capsule with equal numbers. A parameter that affects the geometry must be part of the key,
    /// or the first mesh built would answer for the others.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    /// <summary>One shared material per colour, so equal parts draw together.</summary>
    public static Material Solid(Color color, bool unlit = false, bool emissive = false) =>
        solids.GetOrAdd((color, unlit, emissive), static key => new Material($"Solid {key.Item1.ToHex()}")
        {
            Color = key.Item1,
            Unlit = key.Item2,
            Emissive = key.Item3 ? key.Item1 * 0.8f : Color.Black,
            Transparent = key.Item1.A < 1f,
        });

    public static Mesh Box(Vector3 size) => meshes.GetOrAdd($"box {size.X} {size.Y} {size.Z}", _ => Mesh.CreateBox(size));

    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        meshes.GetOrAdd($"cyl {radius} {height} {segments}", _ => Mesh.CreateCylinder(radius, height, segments));

    /// <summary>
    /// Segments and rings belong to the key, so a coarse sphere does not replace a smooth one of
    /// the same radius.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) =>
        meshes.GetOrAdd($"sph {radius} {segments} {rings}", _ => Mesh.CreateSphere(radius, segments, rings));

    /// <summary>
    /// The tessellation is fixed at 16 and 10, which is why the key leaves it out.
    /// </summary>
    public static Mesh Capsule(float radius, float length) =>
        meshes.GetOrAdd($"cap {radius} {length}", _ => Mesh.CreateCapsule(radius, length, 16, 10));

    public static Mesh HexPrism(float radius, float height) =>
        meshes.GetOrAdd($"hex {radius} {height}", _ => Mesh.CreateHexagonPrism(radius, height));

    public static Mesh Torus(float major, float minor) =>
        meshes.GetOrAdd($"torus {major} {minor}", _ => Mesh.CreateTorus(major, minor, 20, 10));

    /// <summary>A cone standing on its base at y = 0, apex at <paramref name="height"/>; few segments make a pyramid.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) =>
        meshes.GetOrAdd($"cone {radius} {height} {segments}", _ => BuildCone(radius, height, segments));

    public static Mesh Plane(float width, float depth) => meshes.GetOrAdd($"plane {width} {depth}", _ => Mesh.CreatePlane(width, depth));

    /// <summary>A child object drawing <paramref name="mesh"/> at a local pose.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null, bool castShadows = false)
    {
        var obj = new SceneObject(name);
        // Parenting comes first and without keeping the world position, so the pose set next is
        // read relative to the parent. A null euler or scale leaves the new transform's own value
        // in place.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            obj.Transform.LocalEulerAngles = e;
        }
        if (scale is { } s)
        {
            obj.Transform.LocalScale = s;
        }
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Assigned as the shared material, so parts of one colour keep pointing at the same cached
        // instance.
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return obj;
    }

    /// <summary>An empty child object at a local pose.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            obj.Transform.LocalEulerAngles = e;
        }
        return obj;
    }

    /// <summary>
    /// Gives each segment a side triangle and a base triangle with vertices of their own, so
    /// normals are not blended and the faces look flat. Four segments make 24 vertices and 24
    /// indices. Height must be above zero because the slope divides by it.
    /// </summary>
    private static Mesh BuildCone(float radius, float height, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        // The upward part of the side normal. With radius 3 and height 4 it is 0.75, and the
        // normal (1, 0.75) is perpendicular to the side line (-3, 4), since -3 + 3 = 0.
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * 2f * MathF.PI / segments;
            float a1 = (i + 1) * 2f * MathF.PI / segments;
            float am = (a0 + a1) * 0.5f;
            var p0 = new Vector3(radius * MathF.Cos(a0), 0f, radius * MathF.Sin(a0));
            var p1 = new Vector3(radius * MathF.Cos(a1), 0f, radius * MathF.Sin(a1));
            var n = Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)));
            int start = positions.Count;
            positions.Add(p0); positions.Add(new Vector3(0f, height, 0f)); positions.Add(p1);
            normals.Add(n); normals.Add(n); normals.Add(n);
            uvs.Add(new Vector2(0f, 1f)); uvs.Add(new Vector2(0.5f, 0f)); uvs.Add(new Vector2(1f, 1f));
            // wound so the face looks outward (clockwise seen from outside in a left-handed frame)
            indices.Add(start); indices.Add(start + 1); indices.Add(start + 2);
            int b = positions.Count;
            positions.Add(Vector3.Zero); positions.Add(p1); positions.Add(p0);
            normals.Add(-Vector3.UnitY); normals.Add(-Vector3.UnitY); normals.Add(-Vector3.UnitY);
            uvs.Add(new Vector2(0.5f, 0.5f)); uvs.Add(Vector2.Zero); uvs.Add(Vector2.One);
            indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
        }
        var mesh = new Mesh("Cone");
        // Must precede SetData, which is given an array made from the corrected index list.
        FixWinding(positions, normals, indices);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }

    // turn every triangle so its front faces along its normal, as the engine's own shapes do
    private static void FixWinding(List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        for (int i = 0; i < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Compares the winding's cross product with the stored normals. For a base triangle
            // (0,0,0), (0,0,1), (1,0,0) the cross product is (0,1,0) while the normals point down,
            // so the dot is -3 and the last two indices swap. A triangle without area gives zero
            // and stays as it is.
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                indices[i + 1] = c;
                indices[i + 2] = b;
            }
        }
    }

    /// <summary>
    /// Throws on text that does not parse, so a mistyped colour stops the build instead of drawing
    /// a wrong one.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a colour.", nameof(hex));
}
