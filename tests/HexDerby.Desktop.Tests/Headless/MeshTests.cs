/*
 * Checks the geometry of the built-in mesh shapes and the rules for changing, releasing and
 * replacing a mesh's arrays. The shape theories build each convex shape through one factory and
 * compare triangles and normals with a point inside it, which works because a convex surface faces
 * away from such a point everywhere. The remaining tests follow the version number and bounds
 * through edits, check that bad arrays are refused by argument name, and check how bounds behave
 * under a transform.
 */
using System.Numerics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class MeshTests
{
    public static TheoryData<string> ConvexShapes => new() { "box", "hexagon", "cylinder", "sphere", "capsule", "plane-top" };

    /// <summary>
    /// Builds a fresh mesh on each call; a new name in ConvexShapes needs an arm here, or its
    /// theory rows throw.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.CreateBox(new Vector3(1.2f, 0.6f, 2f)),
        "hexagon" => Mesh.CreateHexagonPrism(1f, 0.5f),
        "cylinder" => Mesh.CreateCylinder(0.4f, 0.3f, 12),
        "sphere" => Mesh.CreateSphere(0.5f, 12, 8),
        "capsule" => Mesh.CreateCapsule(0.3f, 1f, 12, 8),
        "plane-top" => Mesh.CreatePlane(2f, 3f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void EveryTriangle_WindsToFaceAwayFromTheCentre(string shape)
    {
        // the backend mirrors z and reverses winding at upload; a triangle wound the other way here draws inside out
        var mesh = Make(shape);
        // A flat sheet has no inside, so a point one unit below it stands in and outward comes to
        // mean up.
        Vector3 inside = shape == "plane-top" ? new Vector3(0f, -1f, 0f) : Vector3.Zero;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t * 3]];
            Vector3 b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            Vector3 c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // The cross product follows the winding: corners at zero, +X and +Y give +Z. Its
            // length is twice the triangle's area, so a near-zero length means there is no
            // direction to test.
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f)
            {
                continue; // the poles of a sphere collapse a few triangles
            }
            // The vector runs from the inside point to the triangle's centroid; a positive dot
            // product means that the face looks away from that point.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - inside) > 0f, $"{shape}: triangle {t} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void VertexNormals_AreUnitAndPointOutward(string shape)
    {
        var mesh = Make(shape);
        Vector3 inside = shape == "plane-top" ? new Vector3(0f, -1f, 0f) : Vector3.Zero;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // The small negative allowance absorbs float rounding where a normal is almost at
            // right angles to the vector from the inside point.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - inside) >= -1e-5f, $"{shape}: normal {i} points inward");
        }
    }

    [Fact]
    public void HexagonPrism_IsCentred_WithCornersOnTheXAxis()
    {
        var mesh = Mesh.CreateHexagonPrism(1f, 0.5f);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        // Corner radius 1 gives a half-width of 1 along X, height 0.5 gives a half-height of 0.25,
        // and the flat sides lie √3/2, about 0.866, from the centre along Z.
        Assert.Equal(1f, mesh.Bounds.Extents.X, 5);
        Assert.Equal(0.25f, mesh.Bounds.Extents.Y, 5);
        Assert.Equal(MathF.Sqrt(3f) / 2f, mesh.Bounds.Extents.Z, 5);
        Assert.Contains(mesh.Positions, p => MathF.Abs(p.X - 1f) < 1e-5f && MathF.Abs(p.Z) < 1e-5f);
    }

    [Fact]
    public void MarkChanged_RecomputesBoundsAndBumpsTheVersion()
    {
        var mesh = Mesh.CreateBox(1f);
        int version = mesh.Version;
        // The array is edited in place, and MarkChanged is then called to bring the bounds and
        // version up to date.
        mesh.Positions[0] = new Vector3(5f, 0f, 0f);
        mesh.MarkChanged();
        Assert.Equal(5f, mesh.Bounds.Max.X);
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void ReleaseArrays_KeepsCountsBoundsAndVersion_AndReadingAnArrayAfterwardsThrowsNamingTheMesh()
    {
        var mesh = Mesh.CreateBox(new Vector3(1f, 2f, 3f));
        (int vertices, int triangles, int version, Bounds bounds) = (mesh.VertexCount, mesh.TriangleCount, mesh.Version, mesh.Bounds);

        mesh.ReleaseArrays();

        Assert.True(mesh.ArraysReleased);
        Assert.Equal((vertices, triangles, version, bounds), (mesh.VertexCount, mesh.TriangleCount, mesh.Version, mesh.Bounds));
        // MarkChanged belongs in the list because it works from the arrays too; its lambda returns
        // null only to fit the delegate type.
        foreach (Func<object?> read in new Func<object?>[] { () => mesh.Positions, () => mesh.Normals, () => mesh.Uvs, () => mesh.Colors, () => mesh.Indices, () => { mesh.MarkChanged(); return null; } })
        {
            var e = Assert.Throws<InvalidOperationException>(read);
            Assert.Contains("'Box'", e.Message);
        }

        // new data makes it whole again, and a new version uploads it
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        Assert.False(mesh.ArraysReleased);
        Assert.Equal((3, 1), (mesh.VertexCount, mesh.TriangleCount));
        Assert.Equal(3, mesh.Positions.Length);
        Assert.NotEqual(version, mesh.Version);
    }

    public static TheoryData<string, string> BadData => new()
    {
        { "normals", "normals" },
        { "uvs", "uvs" },
        { "colors", "colors" },
        { "partial triangle", "indices" },
        { "index out of range", "indices" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void SetData_RejectsInconsistentArrays_NamingTheArgument(string fault, string parameter)
    {
        // Starts from one valid triangle, and each case spoils a single argument, so the reported
        // parameter name can have only one cause.
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        int[] indices = [0, 1, 2];
        HexDerby.Engine.Mathematics.Color[]? colors = null;
        switch (fault)
        {
            case "normals": n = n[..2]; break;
            case "uvs": uv = uv[..1]; break;
            case "colors": colors = new HexDerby.Engine.Mathematics.Color[2]; break;
            case "partial triangle": indices = [0, 1]; break;
            // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
            case "index out of range": indices = [0, 1, 3]; break;
        }
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, which Throws
        // would refuse.
        var e = Assert.ThrowsAny<ArgumentException>(() => new Mesh().SetData(p, n, uv, indices, colors));
        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void Bounds_OfABoxTurnedAQuarterAboutUp_SwapsItsWidthAndDepth()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(1f, 2f, 3f));
        // System.Numerics applies the left matrix first, so the box turns about the origin and
        // then moves to x = 10. In the other order the offset would turn as well, and the centre
        // would land near z = -10. The half sizes 1, 2, 3 become 3, 2, 1.
        var turned = b.Transform(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f));
        Assert.Equal(10f, turned.Center.X, 4);
        Assert.Equal(3f, turned.Extents.X, 4);
        Assert.Equal(2f, turned.Extents.Y, 4);
        Assert.Equal(1f, turned.Extents.Z, 4);
    }
}
