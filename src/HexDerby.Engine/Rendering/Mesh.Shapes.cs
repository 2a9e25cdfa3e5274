/*
 * Builds the engine's ready-made meshes: box, plane, quad, hexagonal prism, cylinder, sphere,
 * capsule and torus. A shape method checks its dimensions, fills a fresh MeshBuilder with vertices
 * and triangles, and gets the finished Mesh from Build, which passes the arrays through the checks
 * in SetData. MeshBuilder flips a triangle whose winding disagrees with its vertex normals, so
 * correct normals matter here more than the order in which corners are listed. Vertices are
 * repeated wherever neighbouring faces need different normals or texture coordinates, as at box
 * edges, cap rims and texture seams. Calls share no state and return a new mesh each time.
 */
using System.Numerics;

namespace HexDerby.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin; each face maps the whole texture.</summary>
    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        // Naming the parameter explicitly makes the exception report "size"; by default it would
        // report the expression "size.X", which is no parameter of this method.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.X, nameof(size));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Y, nameof(size));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Z, nameof(size));
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // two axes spanning the face
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The third axis may come out negative: for the top face, Y × X = −Z. That changes
            // which way the texture runs, but not the facing, because AddTriangle winds by n.
            Vector3 v = Vector3.Cross(n, u);
            // These products are per component, so each unit axis picks out its own half extent.
            // For size (2, 4, 6), h is (1, 2, 3); the +X face gets c = (1, 0, 0), du = (0, 2, 0)
            // and dv = (0, 0, 3), so its corners lie at x = 1, y = ±2, z = ±3.
            Vector3 c = n * h;
            Vector3 du = u * h;
            Vector3 dv = v * h;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return b.Build(name);
    }

    public static Mesh CreateBox(float size, string name = "Box") => CreateBox(new Vector3(size), name);

    /// <summary>A flat rectangle in the xz plane facing up, centred on the origin; uv (0,0) at its −x, +z corner.</summary>
    public static Mesh CreatePlane(float width, float depth, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depth);
        var b = new MeshBuilder();
        float x = width * 0.5f;
        float z = depth * 0.5f;
        // The corners must follow the edge of the rectangle, because AddQuad splits it along the
        // first-to-third diagonal; a crossed order would give overlapping triangles and leave a
        // hole.
        b.AddQuad(new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z), new Vector3(-x, 0, -z), Vector3.UnitY,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.Build(name);
    }

    /// <summary>A square in the xy plane facing −z (toward a default camera behind it), centred on the origin.</summary>
    public static Mesh CreateQuad(float width, float height, string name = "Quad")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var b = new MeshBuilder();
        float x = width * 0.5f;
        float y = height * 0.5f;
        // The first corner is the upper left as seen from −z, where +x points right in the
        // left-handed frame, so the texture appears upright and unmirrored.
        b.AddQuad(new Vector3(-x, y, 0), new Vector3(x, y, 0), new Vector3(x, -y, 0), new Vector3(-x, -y, 0), -Vector3.UnitZ,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.Build(name);
    }

    /// <summary>
    /// A hexagonal prism standing on its flat faces, centred on the origin (y from −height/2 to height/2), corners at
    /// ±x (flat-top layout): its corners sit at 0°, 60°, … from +x. The top and bottom map the texture in plan view;
    /// the sides run u around and v down.
    /// </summary>
    public static Mesh CreateHexagonPrism(float radius, float height, string name = "Hexagon")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var b = new MeshBuilder();
        float top = height * 0.5f;
        // The corners are kept at y = 0 so that the two caps and the sides can share them; each
        // user adds its own height.
        Span<Vector3> corners = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            corners[i] = new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
        }
        AddDisc(b, corners, top, Vector3.UnitY, radius);
        AddDisc(b, corners, -top, -Vector3.UnitY, radius);
        for (int i = 0; i < 6; i++)
        {
            Vector3 c0 = corners[i];
            // The modulo closes the prism: the sixth side runs from corner 5 back to corner 0.
            Vector3 c1 = corners[(i + 1) % 6];
            // The midpoint of an edge lies straight out from the axis, so its direction is the
            // side's flat normal. Side 0, between the corners at 0° and 60°, faces 30°.
            Vector3 n = Vector3.Normalize((c0 + c1) * 0.5f);
            float u0 = i / 6f;
            // Computed from i + 1 without wrapping, so the last side ends at u = 1 and not back at
            // 0, which would squeeze the texture backwards across it.
            float u1 = (i + 1) / 6f;
            b.AddQuad(c0 + new Vector3(0, top, 0), c1 + new Vector3(0, top, 0), c1 - new Vector3(0, top, 0), c0 - new Vector3(0, top, 0), n,
                new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1));
        }
        return b.Build(name);
    }

    /// <summary>
    /// Adds one flat cap as a triangle fan around a new centre vertex. The ring must be in order
    /// around the y axis with its points at y = 0, since y is added to them, and radius must be
    /// their distance from the axis for the texture to fit. The cap gets its own rim vertices
    /// because its normal differs from that of the sides.
    /// </summary>
    private static void AddDisc(MeshBuilder b, ReadOnlySpan<Vector3> ring, float y, Vector3 normal, float radius)
    {
        // Scales −radius..radius to −0.5..0.5, which the uv below centres on 0.5. With radius 2,
        // inv is 0.25, so x = 2 gives u = 1 and x = −2 gives u = 0.
        float inv = 0.5f / radius;
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = -1;
        int previous = -1;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector3 p = ring[i] + new Vector3(0, y, 0);
            int index = b.AddVertex(p, normal, new Vector2(0.5f + p.X * inv, 0.5f - p.Z * inv));
            if (previous >= 0)
            {
                b.AddTriangle(centre, previous, index);
            }
            else
            {
                first = index;
            }
            previous = index;
        }
        // The loop makes one triangle fewer than there are ring points; this one joins the last
        // point to the first.
        b.AddTriangle(centre, previous, first);
    }

    /// <summary>A cylinder along y, centred on the origin, with flat caps and smooth sides.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        float top = height * 0.5f;
        // Small rings stay on the stack, at most 256 × 12 = 3072 bytes; larger ones go to the
        // heap, so a big segment count can't overflow the stack.
        Span<Vector3> ring = segments <= 256 ? stackalloc Vector3[segments] : new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            ring[i] = new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
        }
        AddDisc(b, ring, top, Vector3.UnitY, radius);
        AddDisc(b, ring, -top, -Vector3.UnitY, radius);
        int prevTop = -1;
        int prevBottom = -1;
        // Runs one step past the ring so the first column is added again with u = 1. The modulo
        // reuses the very same position, so the seam has no crack, while the texture still ends
        // properly.
        for (int i = 0; i <= segments; i++)
        {
            Vector3 p = ring[i % segments];
            // The ring point has y = 0, so its direction is a horizontal, radial normal.
            // Neighbouring sides share it, which makes the wall shade smoothly.
            Vector3 n = Vector3.Normalize(p);
            float u = i / (float)segments;
            int t = b.AddVertex(p + new Vector3(0, top, 0), n, new Vector2(u, 0));
            int d = b.AddVertex(p - new Vector3(0, top, 0), n, new Vector2(u, 1));
            if (i > 0)
            {
                b.AddTriangle(prevTop, t, d);
                b.AddTriangle(prevTop, d, prevBottom);
            }
            prevTop = t;
            prevBottom = d;
        }
        return b.Build(name);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh CreateSphere(float radius, int segments = 24, int rings = 16, string name = "Sphere") =>
        CreateCapsule(radius, 0f, segments, rings, name);

    /// <summary>
    /// A capsule along y centred on the origin: two hemispheres of <paramref name="radius"/> joined by a cylinder of
    /// <paramref name="cylinderHeight"/> (0 gives a sphere).
    /// </summary>
    public static Mesh CreateCapsule(float radius, float cylinderHeight, int segments = 24, int rings = 16, string name = "Capsule")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(cylinderHeight);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        if (rings % 2 != 0)
        {
            rings++; // an even ring count puts a seam on the equator, where the cylinder joins
        }
        var b = new MeshBuilder();
        float half = cylinderHeight * 0.5f;
        // A row holds one vertex more than there are segments, because the column at 360° repeats
        // the one at 0° with u = 1.
        int columns = segments + 1;
        int baseIndex = -1;
        for (int r = 0; r <= rings; r++)
        {
            float phi = r * MathF.PI / rings; // 0 at the top pole
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            float offset = r <= rings / 2 ? half : -half;
            for (int c = 0; c <= segments; c++)
            {
                float theta = c * 2f * MathF.PI / segments;
                // A point on the unit sphere, serving both as the normal and, times the radius, as
                // the position. In the pole rows s is practically 0, so the whole row falls on one
                // point, differing only in u.
                var n = new Vector3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                int index = b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2(c / (float)segments, r / (float)rings));
                if (baseIndex < 0)
                {
                    baseIndex = index;
                }
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int c = 0; c < segments; c++)
            {
                // Vertices were added row by row, so the one below is a full row further on. With
                // 24 segments columns is 25, and r = 2, c = 3 gives a = 53 and below = 78, counted
                // from a baseIndex of 0.
                int a = baseIndex + r * columns + c;
                int below = a + columns;
                // In the top row a and a + 1 coincide at the pole, so this triangle would have no
                // area.
                if (r > 0)
                {
                    b.AddTriangle(a, a + 1, below);
                }
                // Likewise, below and below + 1 coincide at the bottom pole, so the last band gets
                // only the other triangle of each cell.
                if (r < rings - 1)
                {
                    b.AddTriangle(a + 1, below + 1, below);
                }
            }
        }
        // A sphere passes 0 and stops here; a wall without height would add only triangles of zero
        // area.
        if (cylinderHeight > 0f)
        {
            for (int c = 0; c < segments; c++)
            {
                Vector3 p0 = new(radius * MathF.Cos(c * 2f * MathF.PI / segments), 0, radius * MathF.Sin(c * 2f * MathF.PI / segments));
                Vector3 p1 = new(radius * MathF.Cos((c + 1) * 2f * MathF.PI / segments), 0, radius * MathF.Sin((c + 1) * 2f * MathF.PI / segments));
                int t0 = b.AddVertex(p0 + new Vector3(0, half, 0), Vector3.Normalize(p0), new Vector2(c / (float)segments, 0.5f));
                int t1 = b.AddVertex(p1 + new Vector3(0, half, 0), Vector3.Normalize(p1), new Vector2((c + 1) / (float)segments, 0.5f));
                int d0 = b.AddVertex(p0 - new Vector3(0, half, 0), Vector3.Normalize(p0), new Vector2(c / (float)segments, 0.5f));
                int d1 = b.AddVertex(p1 - new Vector3(0, half, 0), Vector3.Normalize(p1), new Vector2((c + 1) / (float)segments, 0.5f));
                b.AddTriangle(t0, t1, d1);
                b.AddTriangle(t0, d1, d0);
            }
        }
        return b.Build(name);
    }

    /// <summary>A ring around the y axis (a tyre when turned on its side), centred on the origin.</summary>
    public static Mesh CreateTorus(float majorRadius, float minorRadius, int segments = 24, int sides = 12, string name = "Torus")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(majorRadius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minorRadius);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new MeshBuilder();
        int first = -1;
        for (int i = 0; i <= segments; i++)
        {
            float theta = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            // Both loops include their end value, repeating the first ring and the first side so
            // that u and v each reach 1 at their seams.
            for (int j = 0; j <= sides; j++)
            {
                float phi = j * 2f * MathF.PI / sides;
                // dir and the y axis are perpendicular unit vectors, so n has unit length without
                // normalizing. It points from the tube's centre line outwards: at phi = 0 away
                // from the y axis, at 90° up, at 180° towards the axis.
                Vector3 n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                // With radii 2 and 0.5 the surface lies 2.5 from the axis at phi = 0 and 1.5 at
                // 180°. A minor radius above the major one isn't rejected and makes the tube pass
                // through itself.
                int index = b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2(i / (float)segments, j / (float)sides));
                if (first < 0)
                {
                    first = index;
                }
            }
        }
        int columns = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                // One ring holds sides + 1 vertices. With 12 sides columns is 13, so i = 1, j = 2
                // gives a = 15 and next = 28, counted from a first of 0.
                int a = first + i * columns + j;
                int next = a + columns;
                b.AddTriangle(a, next, next + 1);
                b.AddTriangle(a, next + 1, a + 1);
            }
        }
        return b.Build(name);
    }
}
