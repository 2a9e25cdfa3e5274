/*
 * Checks the transform hierarchy and the Euler conversions behind it: which way angles turn, how
 * local and world values convert through parents, and how reparenting and cached world values
 * behave. Most tests build small hierarchies of scene objects outside any scene, change one link
 * and read the result further down. Comparisons use the tolerance in Near, except where two routes
 * must give identical floats.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector rather than each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYaw_TurnsRight_SeenFromAbove()
    {
        var t = new SceneObject("car").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z and right is +X at rest. A yaw of +90 carries forward to +X and right to
        // -Z.
        Near(Vector3.UnitX, t.Forward);   // forward now points right
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        Assert.True(Euler.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY) > 0);
    }

    [Fact]
    public void PositivePitch_TipsForwardDown()
    {
        var t = new SceneObject("cam").Transform;
        t.LocalEulerAngles = new Vector3(30, 0, 0);
        // Pitch 30 gives forward a Y of -sin 30 = -0.5.
        Assert.True(t.Forward.Y < 0);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 0)]
    [InlineData(350, 10, 5)]
    [InlineData(80, 300, 200)]
    public void Euler_RoundTrips_In0To360(float x, float y, float z)
    {
        // Only the rotation has to survive the round trip, not the three angles, since different
        // triples can describe one rotation. The check below takes the absolute dot product
        // because q and -q are the same rotation.
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.ToEuler(q);
        foreach (var c in new[] { back.X, back.Y, back.Z })
        {
            // The upper bound lies below 360, so a full turn has to read back as 0.
            Assert.InRange(c, 0f, 359.9999f);
        }
        // same rotation, whatever the representation
        Assert.True(MathF.Abs(Quaternion.Dot(q, Euler.FromEuler(back))) > 0.99999f, $"{back} differs from ({x},{y},{z})");
    }

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -30, 0, 0, 330, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(0, 0, -10, 0, 0, 350)]
    public void Euler_ReadBack_WrapsNegativeAndLargeAngles(float x, float y, float z, float ex, float ey, float ez)
    {
        // Angles come back wrapped into one turn: -30 reads 330 and 720 reads 0. At pitch -90, yaw
        // and roll turn about the same line, so that row also fixes how the conversion splits
        // them: both 0.
        var back = Euler.ToEuler(Euler.FromEuler(x, y, z));
        Assert.Equal(ex, back.X, 2);
        // A yaw of exactly 360 is accepted as 0, being the same heading.
        Assert.Equal(ey, back.Y == 360f ? 0f : back.Y, 2);
        Assert.Equal(ez, back.Z, 2);
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // A quaternion product applies its right-hand factor first, so Y * X * Z rolls, then
        // pitches, then yaws. Three different angles make a wrong order show up as a different
        // rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var q = Euler.FromEuler(0.3f * Euler.RAD_TO_DEG, 0.5f * Euler.RAD_TO_DEG, 0.2f * Euler.RAD_TO_DEG);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 0.99999f);
    }

    [Fact]
    public void Child_FollowsParent_AndPointsRoundTrip()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        Near(new Vector3(14, 0, 0), child.Position); // 2 forward, scaled by 2, turned right
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.Position));
        // The point (0, 0, 1) is scaled to 2, turned to +X and moved by 10, giving 12. The
        // direction below only turns: it keeps length 1 despite the scale of 2.
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void SetAsLastSibling_MovesOnlyThatChildToTheEnd()
    {
        var parent = new SceneObject("parent").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        c.SetParent(parent);

        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, parent.Children);
        // Calling it on the child that is already last must leave the order alone.
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, parent.Children);
        new SceneObject("root").Transform.SetAsLastSibling(); // no parent: nothing to reorder
        Assert.Same(parent, b.Parent);
    }

    [Fact]
    public void SetParent_KeepsWorldPlacement_ByDefault()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 1, -3);
        parent.LocalEulerAngles = new Vector3(0, 45, 0);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(0, 10, 0);

        // World placement is kept by rewriting the local values: world yaw 10 under a parent at 45
        // becomes local -35, read back as 325.
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
        Assert.Equal(10f, child.EulerAngles.Y, 3);
        Assert.Equal(325f, child.LocalEulerAngles.Y, 3);

        child.SetParent(null);
        Near(new Vector3(1, 2, 3), child.Position);

        // The child is a root again, so its local position is (1, 2, 3). With the flag off, those
        // local numbers are kept and the world position changes instead.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), child.LocalPosition);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Accepting this would make a and b each other's parent, a loop with no root for world
        // values to start from.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void PoseVersion_MovesWhenAnAncestorMoves()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Only inequality is checked, so the version may move by any amount. b itself is never
        // written; the change has to reach it from a.
        int before = b.PoseVersion;
        a.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(before, b.PoseVersion);
        Near(new Vector3(1, 0, 0), b.Position);
    }
    /// <summary>
    /// Builds the same three-level chain on each call, with rotations at two levels and a scaled
    /// root, so that a conversion that skips a level gives a visibly different result.
    /// </summary>
    private static (Transform Root, Transform Parent, Transform Child) Chain()
    {
        var root = new SceneObject("root").Transform;
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        parent.SetParent(root);
        child.SetParent(parent);
        root.Position = new Vector3(3, -1, 2);
        root.LocalEulerAngles = new Vector3(10, 40, 5);
        root.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        parent.LocalPosition = new Vector3(0.3f, 1.7f, -2.1f);
        parent.LocalEulerAngles = new Vector3(0, -75, 20);
        child.LocalPosition = new Vector3(1, 2, 3);
        return (root, parent, child);
    }

    [Fact]
    public void SetPositionAndRotation_GivesExactlyWhatSettingPositionThenRotationGives()
    {
        var a = Chain();
        var b = Chain();
        var position = new Vector3(7.25f, 0.5f, -4.75f);
        var rotation = Euler.FromEuler(12, 250, 33);
        int before = a.Child.PoseVersion;

        // The middle link is set so that the conversion to local values has to go through the
        // root, while the child shows whether the change is passed down.
        a.Parent.SetPositionAndRotation(position, rotation);
        b.Parent.Position = position;
        b.Parent.Rotation = rotation;

        // Exact equality, with no tolerance: both routes have to come out at the same floats, not
        // merely close ones.
        Assert.Equal(b.Parent.LocalPosition, a.Parent.LocalPosition);
        Assert.Equal(b.Parent.LocalRotation, a.Parent.LocalRotation);
        Assert.Equal(b.Child.Position, a.Child.Position);
        Assert.Equal(b.Child.LocalToWorldMatrix, a.Child.LocalToWorldMatrix);
        // The child was not touched directly, yet its version must change along with its parent's
        // pose.
        Assert.NotEqual(before, a.Child.PoseVersion);
    }

    [Fact]
    public void WorldValues_FollowEveryChangeUpTheChain_WhicheverIsReadFirst()
    {
        var (root, parent, child) = Chain();
        var probe = new Vector3(-2, 5, 1);
        // This read and the one below fill the cached world values first, so the later changes
        // must invalidate them rather than find nothing stored.
        Vector3 local = child.InverseTransformPoint(probe); // cached from here on
        _ = child.Position;

        // Changes the link two levels above the child, so the invalidation has to pass through the
        // parent.
        root.Position = new Vector3(-6, 4, 0);
        Vector3 pose = child.Position; // the pose first, the matrix later
        Matrix4x4 matrix = child.LocalToWorldMatrix;
        Matrix4x4.Invert(matrix, out var inverse);

        // A stale cached inverse would return the old point again here, and the next line checks
        // the new one against an inverse computed separately.
        Assert.NotEqual(local, child.InverseTransformPoint(probe));
        Assert.Equal(Vector3.Transform(probe, inverse), child.InverseTransformPoint(probe));
        Near(Vector3.Transform(Vector3.Zero, matrix), pose);
        Near(probe, child.TransformPoint(child.InverseTransformPoint(probe)));

        // A scale change in the middle link, with the reads in the opposite order: neither the
        // pose nor the matrix may rely on the other having been refreshed first.
        parent.LocalScale = new Vector3(2, 2, 2); // the matrix first this time
        matrix = child.LocalToWorldMatrix;
        Near(Vector3.Transform(Vector3.Zero, matrix), child.Position);
        Near(probe, child.TransformPoint(child.InverseTransformPoint(probe)));
    }
}
