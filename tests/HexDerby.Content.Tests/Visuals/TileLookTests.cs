/*
 * Checks that the tile's mesh, colours and gradient texture agree with each other and with the
 * physics prism. Geometry is compared with the hull corners that ConvexHullCollider builds for the
 * same radius and height, so what is drawn matches what collides. The colour tests treat
 * TileLook.ColorAt as the reference and walk the offset from START_OFFSET_Y down to END_OFFSET_Y.
 * The last test relies on the material being shared between tiles, and changes only one tile's own
 * copy.
 */
using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Tests.Visuals;

public class TileLookTests
{
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(1.2f, 0.3f)]
    public void Mesh_FitsThePhysicsPrismExactly(float radius, float height)
    {
        var mesh = TileLook.GetMesh(radius, height);
        var corners = ConvexHullCollider.CreateHexagonPrism(radius, height);
        // Folding with Vector3.Min and Max takes each axis separately, so the result is the
        // corners' bounding box and not one of the corners.
        var hullMin = corners.Aggregate(Vector3.Min);
        var hullMax = corners.Aggregate(Vector3.Max);

        Assert.Equal(hullMin.X, mesh.Bounds.Min.X, 0.0005f);
        Assert.Equal(hullMax.X, mesh.Bounds.Max.X, 0.0005f);
        Assert.Equal(hullMin.Y, mesh.Bounds.Min.Y, 0.0005f);
        Assert.Equal(hullMax.Y, mesh.Bounds.Max.Y, 0.0005f);
        Assert.Equal(hullMin.Z, mesh.Bounds.Min.Z, 0.0005f);
        Assert.Equal(hullMax.Z, mesh.Bounds.Max.Z, 0.0005f);
        // the bottom corners are the prism's, and no vertex leaves the prism's hexagon
        foreach (var c in corners.Where(c => c.Y < 0))
        {
            Assert.Contains(mesh.Positions, p => Vector3.Distance(p, c) < 0.0005f);
        }
        // The apothem is the distance from the centre to a side: 0.866 for radius 1, about 1.039
        // for radius 1.2.
        float apothem = radius * MathF.Sqrt(3f) * 0.5f;
        foreach (var p in mesh.Positions)
        {
            for (int k = 0; k < 6; k++)
            {
                // The side normals point at 30, 90, 150 degrees and so on, which puts a corner on
                // the +X axis. The corner (1, 0) projects to cos 30° = 0.866, exactly the limit,
                // hence the tolerance.
                float a = (k + 0.5f) * MathF.PI / 3f;
                Assert.True(p.X * MathF.Cos(a) + p.Z * MathF.Sin(a) <= apothem + 0.0005f, $"vertex {p} outside the hexagon");
            }
        }
    }

    [Fact]
    public void Mesh_SamplesOneTexelRow_AndShadesItsSidesDarker()
    {
        var mesh = TileLook.GetMesh(1f, 0.5f);

        Assert.All(mesh.Uvs, uv => Assert.Equal(new Vector2(0.5f, 0f), uv));
        float top = Brightest(mesh, n => n.Y > 0.99f);
        float side = Brightest(mesh, n => MathF.Abs(n.Y) < 0.01f);
        Assert.True(side < top * 0.8f, $"sides {side:0.00} should be darker than the top {top:0.00}");
    }

    /// <summary>
    /// Averages R, G and B per vertex and keeps the highest value among the normals that pass the
    /// filter. It returns 0 if none pass, so a mesh without an upward face fails the comparison
    /// above.
    /// </summary>
    private static float Brightest(Mesh mesh, Func<Vector3, bool> facing)
    {
        float best = 0f;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (facing(mesh.Normals[i]))
            {
                var c = mesh.Colors![i];
                best = MathF.Max(best, (c.R + c.G + c.B) / 3f);
            }
        }
        return best;
    }

    [Fact]
    public void Material_StartsAtTheRestingOffset()
    {
        var m = TileLook.SharedMaterial;

        Assert.Equal(new Vector2(0f, TileLook.START_OFFSET_Y), m.TextureOffset);
        Assert.Same(TileLook.GradientTexture, m.Texture);
        Assert.True(TileLook.START_OFFSET_Y > TileLook.END_OFFSET_Y);
        Assert.Equal(TileLook.RestingColor, TileLook.ColorAt(TileLook.START_OFFSET_Y));
    }

    [Fact]
    public void Scroll_WalksFromRestThroughYellowAndOrangeToRed()
    {
        var end = TileLook.ColorAt(TileLook.END_OFFSET_Y);
        Assert.True(end.R > 0.85f && end.G < 0.35f && end.B < 0.3f, $"the last colour {end} should be red");

        bool yellow = false, orange = false;
        // The offset falls, so the loop needs START above END. Rounding in the repeated
        // subtraction may stop it just short of END, which is why the end colour is read
        // separately.
        for (float y = TileLook.START_OFFSET_Y; y >= TileLook.END_OFFSET_Y; y -= 0.01f)
        {
            var c = TileLook.ColorAt(y);
            yellow |= c.R > 0.9f && c.G > 0.75f && c.B < 0.35f;
            orange |= c.R > 0.9f && c.G is > 0.4f and < 0.6f && c.B < 0.3f;
        }
        Assert.True(yellow, "no yellow on the way");
        Assert.True(orange, "no orange on the way");
        Assert.True(MeshProbe.Distance(TileLook.RestingColor, end) > 0.5f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.45f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void Texture_ShowsTheColourOfItsOffset(float v)
    {
        var t = TileLook.GradientTexture;
        // The cast rounds down, so 0.3 of a 64-row texture is row 19 (19.2). The clamp would keep
        // v = 1 on the last row.
        int row = Math.Clamp((int)(v * t.Height), 0, t.Height - 1);

        Assert.Equal(TextureWrap.Clamp, t.Wrap);
        Assert.True(MeshProbe.Distance(t.GetPixel(0, row), TileLook.ColorAt(v)) < 0.03f);
    }

    [Fact]
    public void Tiles_ShareMeshAndMaterial_UntilOneTakesItsOwnCopy()
    {
        var a = TileLook.BuildTile(1f, 0.5f).GetComponent<MeshRenderer>()!;
        var b = TileLook.BuildTile(1f, 0.5f).GetComponent<MeshRenderer>()!;

        // Sharing has to be checked before a.Material is used, because that is the step that gives
        // the tile its own copy.
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        a.Material.TextureOffset = new Vector2(0f, 0.2f);
        Assert.Equal(new Vector2(0f, TileLook.START_OFFSET_Y), b.SharedMaterial!.TextureOffset);
        Assert.Equal(new Vector2(0f, TileLook.START_OFFSET_Y), TileLook.SharedMaterial.TextureOffset);
    }
}
