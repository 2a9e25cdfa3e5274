using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>
/// Bakes coloured primitives (rounded boxes, lathes, ellipsoids, boxes) into one mesh with vertex colours, so a whole
/// car body or prop is one draw with one shared material.
/// </summary>
/// <remarks>
/// Every triangle is wound to face along the average normal of its corners, the engine's front-face rule, so the
/// primitives need not care about winding. Parts are placed by a row-vector matrix (scale · rotation · translation).
/// </remarks>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> positions = new(1024);
    private readonly List<Vector3> normals = new(1024);
    private readonly List<Vector2> uvs = new(1024);
    private readonly List<Color> colors = new(1024);
    private readonly List<int> indices = new(2048);

    private Matrix4x4 place = Matrix4x4.Identity;
    private Matrix4x4 placeNormals = Matrix4x4.Identity;
    private Color color = Color.White;

    public int VertexCount => positions.Count;

    /// <summary>When set, every vertex added from now on gets this texture coordinate (tiles sample one texel row).</summary>
    public Vector2? FixedUv { get; set; }

    /// <summary>A rotation from Euler angles in degrees (z, then x, then y), for placing parts.</summary>
    public static Quaternion Rotation(float x, float y, float z) => Euler.FromEuler(x, y, z);

    /// <summary>A box with rounded edges and corners; its top can shrink and lean back (car cabins, hoods).</summary>
    /// <param name="radius">Corner radius, clamped to the smallest half extent.</param>
    /// <param name="topScale">x and z scale of the top relative to the bottom (1, 1 keeps it straight).</param>
    /// <param name="topShiftZ">How far the top moves along z relative to the bottom (negative leans back).</param>
    public ShapeBuilder RoundedBox(Vector3 center, Vector3 size, float radius, Color tint, Quaternion? rotation = null,
        Vector2? topScale = null, float topShiftZ = 0f, int steps = 3)
    {
        Vector3 h = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        Vector3 inner = h - new Vector3(r);
        Vector2 taper = topScale ?? Vector2.One;
        Begin(center, rotation ?? Quaternion.Identity, tint);

        Span<float> grid = stackalloc float[2 * steps + 2];
        Span<float> gu = stackalloc float[2 * steps + 2];
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in faceNormals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            float hu = Vector3.Dot(Vector3.Abs(u), h);
            float iu = Vector3.Dot(Vector3.Abs(u), inner);
            float hv = Vector3.Dot(Vector3.Abs(v), h);
            float iv = Vector3.Dot(Vector3.Abs(v), inner);
            int count = FillRoundGrid(gu, hu, iu, r, steps);
            int countV = FillRoundGrid(grid, hv, iv, r, steps);
            int first = positions.Count;
            for (int j = 0; j < countV; j++)
            {
                for (int i = 0; i < count; i++)
                {
                    // a point on the flat face, pulled onto the rounded surface around the inner box
                    Vector3 p = n * h + u * gu[i] + v * grid[j];
                    Vector3 q = Vector3.Clamp(p, -inner, inner);
                    Vector3 d = p - q;
                    Vector3 dn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    Vector3 surface = q + dn * r;
                    Taper(surface, dn, h.Y, taper, topShiftZ, out Vector3 tp, out Vector3 tn);
                    AddVertex(tp, tn, new Vector2(i / (float)(count - 1), j / (float)(countV - 1)));
                }
            }
            for (int j = 0; j < countV - 1; j++)
            {
                for (int i = 0; i < count - 1; i++)
                {
                    int a = first + j * count + i;
                    Quad(a, a + 1, a + count + 1, a + count);
                }
            }
        }
        return this;
    }

    /// <summary>Coordinates across one face: the flat middle plus arcs of equal angle steps toward both edges.</summary>
    private static int FillRoundGrid(Span<float> grid, float half, float inner, float radius, int steps)
    {
        int k = 0;
        for (int s = steps; s >= 1; s--)
        {
            grid[k++] = -inner - radius * MathF.Tan(s * MathF.PI / 4f / steps);
        }
        grid[k++] = -inner;
        if (inner > 1e-5f)
        {
            grid[k++] = inner;
        }
        for (int s = 1; s <= steps; s++)
        {
            grid[k++] = inner + radius * MathF.Tan(s * MathF.PI / 4f / steps);
        }
        // the outermost arc step lands exactly on the face's edge
        grid[0] = -half;
        grid[k - 1] = half;
        return k;
    }

    private static void Taper(Vector3 p, Vector3 n, float halfHeight, Vector2 topScale, float shiftZ, out Vector3 position, out Vector3 normal)
    {
        if (topScale == Vector2.One && shiftZ == 0f)
        {
            position = p;
            normal = n;
            return;
        }
        float height = 2f * halfHeight;
        float t = (p.Y + halfHeight) / height;
        float ax = 1f + (topScale.X - 1f) * t;
        float az = 1f + (topScale.Y - 1f) * t;
        position = new Vector3(p.X * ax, p.Y, p.Z * az + shiftZ * t);
        // Jacobian of the taper in row-vector form; normals go through its inverse transpose
        var j = new Matrix4x4(
            ax, 0, 0, 0,
            p.X * (topScale.X - 1f) / height, 1, p.Z * (topScale.Y - 1f) / height + shiftZ / height, 0,
            0, 0, az, 0,
            0, 0, 0, 1);
        Matrix4x4.Invert(j, out Matrix4x4 inv);
        normal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inv)));
    }

    /// <summary>A plain box with flat faces.</summary>
    public ShapeBuilder Box(Vector3 center, Vector3 size, Color tint, Quaternion? rotation = null)
    {
        Begin(center, rotation ?? Quaternion.Identity, tint);
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in faceNormals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h;
            Vector3 dv = v * h;
            int a = AddVertex(c - du - dv, n, new Vector2(0, 1));
            AddVertex(c + du - dv, n, new Vector2(1, 1));
            AddVertex(c + du + dv, n, new Vector2(1, 0));
            AddVertex(c - du + dv, n, new Vector2(0, 0));
            Quad(a, a + 1, a + 2, a + 3);
        }
        return this;
    }

    /// <summary>
    /// A surface of revolution around <paramref name="axis"/> through <paramref name="origin"/>: each profile point is
    /// (radius, distance along the axis). Each profile segment is flat along the profile and smooth around the axis;
    /// a radius of 0 closes the shape there.
    /// </summary>
    /// <param name="flat">Facets flat around the axis too: crisp prisms, pyramids and rocks instead of round shapes.</param>
    public ShapeBuilder Lathe(Vector3 origin, Vector3 axis, ReadOnlySpan<Vector2> profile, Color tint, int segments = 16,
        ReadOnlySpan<Color> profileColors = default, float startAngle = 0f, bool flat = false)
    {
        if (profile.Length < 2)
        {
            throw new ArgumentException("A lathe needs at least two profile points.", nameof(profile));
        }
        Begin(origin, RotationFromUp(axis), tint);
        for (int s = 0; s < profile.Length - 1; s++)
        {
            Vector2 p0 = profile[s];
            Vector2 p1 = profile[s + 1];
            Vector2 along = p1 - p0;
            if (along.LengthSquared() < 1e-12f)
            {
                continue; // a repeated point only switches colour
            }
            // outward normal of the segment in the (radius, height) plane
            Vector2 pn = Vector2.Normalize(new Vector2(along.Y, -along.X));
            Color c0 = profileColors.IsEmpty ? Color.White : profileColors[s];
            Color c1 = profileColors.IsEmpty ? Color.White : profileColors[s + 1];
            if (flat)
            {
                FlatLatheBand(p0, p1, pn, c0, c1, segments, startAngle);
                continue;
            }
            int first = positions.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = startAngle + i * 2f * MathF.PI / segments;
                float cos = MathF.Cos(a);
                float sin = MathF.Sin(a);
                var radial = new Vector3(cos, 0, sin);
                Vector3 n = radial * pn.X + Vector3.UnitY * pn.Y;
                AddVertex(new Vector3(p0.X * cos, p0.Y, p0.X * sin), n, new Vector2(i / (float)segments, s / (float)(profile.Length - 1)), c0);
                AddVertex(new Vector3(p1.X * cos, p1.Y, p1.X * sin), n, new Vector2(i / (float)segments, (s + 1) / (float)(profile.Length - 1)), c1);
            }
            for (int i = 0; i < segments; i++)
            {
                int a = first + i * 2;
                if (p0.X > 1e-6f && p1.X > 1e-6f)
                {
                    Quad(a, a + 2, a + 3, a + 1);
                }
                else if (p0.X > 1e-6f)
                {
                    Triangle(a, a + 2, a + 1);
                }
                else if (p1.X > 1e-6f)
                {
                    Triangle(a, a + 3, a + 1);
                }
            }
        }
        return this;
    }

    private void FlatLatheBand(Vector2 p0, Vector2 p1, Vector2 pn, Color c0, Color c1, int segments, float startAngle)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = startAngle + i * 2f * MathF.PI / segments;
            float a1 = startAngle + (i + 1) * 2f * MathF.PI / segments;
            var r0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var r1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 q00 = r0 * p0.X + Vector3.UnitY * p0.Y;
            Vector3 q01 = r1 * p0.X + Vector3.UnitY * p0.Y;
            Vector3 q10 = r0 * p1.X + Vector3.UnitY * p1.Y;
            Vector3 q11 = r1 * p1.X + Vector3.UnitY * p1.Y;
            Vector3 mid = Vector3.Normalize(r0 + r1);
            Vector3 outward = mid * pn.X + Vector3.UnitY * pn.Y;
            Vector3 n = p0.X > 1e-6f ? Vector3.Cross(q01 - q00, q10 - q00) : Vector3.Cross(q11 - q10, q00 - q10);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : outward;
            if (Vector3.Dot(n, outward) < 0f)
            {
                n = -n;
            }
            int a = AddVertex(q00, n, Vector2.Zero, c0);
            int b = AddVertex(q01, n, Vector2.Zero, c0);
            int c = AddVertex(q11, n, Vector2.Zero, c1);
            int d = AddVertex(q10, n, Vector2.Zero, c1);
            if (p0.X > 1e-6f && p1.X > 1e-6f)
            {
                Quad(a, b, c, d);
            }
            else if (p0.X > 1e-6f)
            {
                Triangle(a, b, d);
            }
            else if (p1.X > 1e-6f)
            {
                Triangle(a, c, d);
            }
        }
    }

    /// <summary>A cylinder (or a cone or frustum when the radii differ) from <paramref name="from"/> to <paramref name="to"/>, capped.</summary>
    public ShapeBuilder Cylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Color tint, int segments = 12)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f)
        {
            return this;
        }
        ReadOnlySpan<Vector2> profile = [new(0, 0), new(radiusFrom, 0), new(radiusTo, length), new(0, length)];
        return Lathe(from, axis / length, profile, tint, segments);
    }

    /// <summary>An ellipsoid with the given radii along its local axes.</summary>
    public ShapeBuilder Ellipsoid(Vector3 center, Vector3 radii, Color tint, Quaternion? rotation = null, int segments = 14, int rings = 8)
    {
        Begin(center, rotation ?? Quaternion.Identity, tint);
        int columns = segments + 1;
        int first = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = r * MathF.PI / rings;
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            for (int c = 0; c <= segments; c++)
            {
                float theta = c * 2f * MathF.PI / segments;
                var unit = new Vector3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                Vector3 n = Vector3.Normalize(unit / Vector3.Max(radii, new Vector3(1e-4f)));
                AddVertex(unit * radii, n, new Vector2(c / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int c = 0; c < segments; c++)
            {
                int a = first + r * columns + c;
                int below = a + columns;
                if (r > 0)
                {
                    Triangle(a, a + 1, below);
                }
                if (r < rings - 1)
                {
                    Triangle(a + 1, below + 1, below);
                }
            }
        }
        return this;
    }

    public ShapeBuilder Sphere(Vector3 center, float radius, Color tint, int segments = 12, int rings = 8) =>
        Ellipsoid(center, new Vector3(radius), tint, null, segments, rings);

    /// <summary>A ring around <paramref name="axis"/>.</summary>
    public ShapeBuilder Torus(Vector3 center, Vector3 axis, float majorRadius, float minorRadius, Color tint, int segments = 16, int sides = 8)
    {
        Begin(center, RotationFromUp(axis), tint);
        int columns = sides + 1;
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float theta = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            for (int j = 0; j <= sides; j++)
            {
                float phi = j * 2f * MathF.PI / sides;
                Vector3 n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = first + i * columns + j;
                Quad(a, a + columns, a + columns + 1, a + 1);
            }
        }
        return this;
    }

    /// <summary>A flat hexagon prism standing on y (corners at ±x), from <paramref name="bottom"/> up by <paramref name="height"/>.</summary>
    public ShapeBuilder HexPrism(Vector3 bottom, float radius, float height, Color tint, float topRadius = -1f)
    {
        float top = topRadius < 0f ? radius : topRadius;
        ReadOnlySpan<Vector2> profile = [new(0, 0), new(radius, 0), new(top, height), new(0, height)];
        return Lathe(bottom, Vector3.UnitY, profile, tint, 6, flat: true);
    }

    /// <summary>A flat polygon in the xz plane facing up (y = <paramref name="y"/>), fanned from its first point.</summary>
    public ShapeBuilder FlatPolygon(ReadOnlySpan<Vector2> outline, float y, Color tint)
    {
        Begin(Vector3.Zero, Quaternion.Identity, tint);
        int first = positions.Count;
        foreach (Vector2 p in outline)
        {
            AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, new Vector2(p.X, p.Y));
        }
        for (int i = 1; i < outline.Length - 1; i++)
        {
            Triangle(first, first + i, first + i + 1);
        }
        return this;
    }

    /// <summary>Copies an engine mesh in, placed and tinted.</summary>
    public ShapeBuilder Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(place, out Matrix4x4 inv);
        placeNormals = Matrix4x4.Transpose(inv);
        color = tint;
        int first = positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors is { } shades ? shades[i] : Color.White);
        }
        var source = mesh.Indices;
        for (int i = 0; i < source.Length; i += 3)
        {
            indices.Add(first + source[i]);
            indices.Add(first + source[i + 1]);
            indices.Add(first + source[i + 2]);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
        return mesh;
    }

    /// <summary>The rotation that turns +y onto <paramref name="axis"/>.</summary>
    private static Quaternion RotationFromUp(Vector3 axis)
    {
        Vector3 a = Vector3.Normalize(axis);
        float dot = Vector3.Dot(Vector3.UnitY, a);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        Vector3 c = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a));
        return Quaternion.CreateFromAxisAngle(c, MathF.Acos(dot));
    }

    private void Begin(Vector3 position, Quaternion rotation, Color tint)
    {
        place = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        placeNormals = Matrix4x4.CreateFromQuaternion(rotation);
        color = tint;
    }

    private int AddVertex(Vector3 local, Vector3 localNormal, Vector2 uv) => AddVertex(local, localNormal, uv, Color.White);

    private int AddVertex(Vector3 local, Vector3 localNormal, Vector2 uv, Color shade)
    {
        positions.Add(Vector3.Transform(local, place));
        Vector3 n = Vector3.TransformNormal(localNormal, placeNormals);
        normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(FixedUv ?? uv);
        colors.Add(shade * color);
        return positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 wanted = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, wanted) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
