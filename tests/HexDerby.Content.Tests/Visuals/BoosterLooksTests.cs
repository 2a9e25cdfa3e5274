/*
 * Builds the glove, glove ring, rocket and launcher and measures their meshes, since their facing
 * and size show only in vertex positions and colours. MeshProbe.Child fetches the body under each
 * root, and the checks then work in that mesh's own coordinates. The launcher test also builds a
 * rocket, to prove that the two shapes fit together.
 */
using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Tests.Visuals;

public class BoosterLooksTests
{
    [Fact]
    public void Glove_PunchesAlongPlusX_CuffBehind()
    {
        var mesh = MeshProbe.Child(BoosterLooks.BuildGlove(), BoosterLooks.BODY).GetComponent<MeshRenderer>()!.Mesh!;
        float redX = 0, whiteX = 0;
        int reds = 0, whites = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = mesh.Colors![i];
            // Parts are told apart by paint alone: strong red with little green counts as fist,
            // near-white as cuff, and other vertices are ignored. Repainting the glove can
            // therefore break this test without any change of shape.
            if (c.R > 0.8f && c.G < 0.3f)
            {
                redX += mesh.Positions[i].X;
                reds++;
            }
            else if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f)
            {
                whiteX += mesh.Positions[i].X;
                whites++;
            }
        }
        // Guards the divisions below: with a count of zero the mean would be NaN and the failure
        // would wrongly blame the position.
        Assert.True(reds > 0 && whites > 0);
        Assert.True(redX / reds > 0.02f, "the red fist should sit toward +x");
        Assert.True(whiteX / whites < -0.05f, "the white cuff should sit toward −x");
    }

    [Theory]
    [InlineData(4, 1f)]
    [InlineData(7, 1.3f)]
    public void GlovesRing_SpreadsGlovesEvenly_FacingOutward(int count, float radius)
    {
        var ring = BoosterLooks.BuildGlovesRing(count, radius);

        Assert.Equal(count, ring.Transform.ChildCount);
        var angles = new List<float>();
        foreach (var glove in ring.Transform.Children)
        {
            Vector3 p = glove.LocalPosition;
            Assert.Equal(radius, p.Length(), 0.001f);
            Vector3 punch = Vector3.Transform(Vector3.UnitX, glove.LocalRotation);
            // Both vectors have length one, so the dot product is the cosine of the angle between
            // them; 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(punch, Vector3.Normalize(p)) > 0.999f, "each glove punches away from the centre");
            angles.Add(MathF.Atan2(p.Z, p.X));
        }
        // Atan2 returns angles between −π and π in whatever order the children come, so they are
        // sorted before neighbours are compared. Four gloves must lie π/2 apart, about 1.571. The
        // gap from last to first needs no check, as it is what the others leave of the circle.
        angles.Sort();
        for (int i = 1; i < angles.Count; i++)
        {
            Assert.Equal(2f * MathF.PI / count, angles[i] - angles[i - 1], 0.001f);
        }
    }

    [Fact]
    public void Rocket_PointsAlongPlusZ_WithItsLength()
    {
        var rocket = BoosterLooks.BuildRocket();
        var mesh = MeshProbe.Child(rocket, BoosterLooks.BODY).GetComponent<MeshRenderer>()!.Mesh!;

        // The mesh may be up to 0.06 longer than the nominal length, but never shorter.
        Assert.InRange(mesh.Bounds.Size.Z, BoosterLooks.ROCKET_LENGTH, BoosterLooks.ROCKET_LENGTH + 0.06f);
        Assert.True(mesh.Bounds.Size.X < 0.3f && mesh.Bounds.Size.Y < 0.3f);
        Assert.InRange(mesh.Bounds.Min.Z, BoosterLooks.ROCKET_TAIL_Z - 0.05f, BoosterLooks.ROCKET_TAIL_Z);
        // the nose is the single foremost point, on the axis
        int nose = Array.IndexOf(mesh.Positions, mesh.Positions.MaxBy(p => p.Z));
        Assert.True(new Vector2(mesh.Positions[nose].X, mesh.Positions[nose].Y).Length() < 0.001f);
    }

    [Fact]
    public void Launcher_HoldsBothRocketsInItsTubes()
    {
        var offset = new Vector3(0.3f, 0.5f, -0.1f);
        var mesh = MeshProbe.Child(BoosterLooks.BuildLauncher(offset), BoosterLooks.BODY).GetComponent<MeshRenderer>()!.Mesh!;
        var rocket = MeshProbe.Child(BoosterLooks.BuildRocket(), BoosterLooks.BODY).GetComponent<MeshRenderer>()!.Mesh!;

        foreach (float side in new[] { -1f, 1f })
        {
            // The seats mirror each other in x: an offset of (0.3, 0.5, −0.1) gives one at x =
            // −0.3 and one at x = 0.3.
            var seat = new Vector3(offset.X * side, offset.Y, offset.Z);
            // no launcher vertex lies inside the rocket's radius around its axis along the rocket's length
            float rocketRadius = rocket.Bounds.Extents.X;
            foreach (var p in mesh.Positions)
            {
                // The tested stretch stops 0.03 short of each end of the rocket, and only the
                // inner 90 % of its radius must be free, so touching surfaces do not count as
                // overlap.
                bool alongRocket = p.Z > seat.Z + rocket.Bounds.Min.Z + 0.03f && p.Z < seat.Z + rocket.Bounds.Max.Z - 0.03f;
                float fromAxis = new Vector2(p.X - seat.X, p.Y - seat.Y).Length();
                Assert.False(alongRocket && fromAxis < rocketRadius * 0.9f, $"launcher vertex {p} sits inside the rocket at {seat}");
            }
            // Some vertex must lie on the tube's radius around this seat; a launcher without tubes
            // would otherwise pass the loop above.
            Assert.Contains(mesh.Positions, p => Math.Abs(new Vector2(p.X - seat.X, p.Y - seat.Y).Length() - BoosterLooks.TUBE_RADIUS) < 0.002f);
        }
        Assert.Equal(BoosterLooks.LauncherBaseHeight(offset), mesh.Bounds.Min.Y, 0.001f);
    }
}
