using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

/// <summary>Transforms moved by game code between steps: short moves glide, long ones teleport.</summary>
public sealed class MovedTransformTests
{
    private const float SINK_SPEED = 0.5f; // units per second

    [Fact]
    public void StaticTileSunkByItsTransform_CarriesTheBoxInOneContact_AndStaysWhereItStops()
    {
        using var s = new PhysicsScene();
        var tile = s.HexTile("Tile", new Vector3(0f, 1f, 0f), 1f, 0.5f, layer: 0);
        var box = s.DynamicBox("Box", new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.Constraints = RigidBodyConstraints.FreezeRotation;
        var log = PhysicsScene.Add<ContactLog>(box.GameObject);
        s.Step(20);

        float top = 1f;
        float worstGap = 0f;
        int contactsWhenCaughtUp = 0;
        for (int i = 0; i < 50; i++)
        {
            top -= SINK_SPEED * PhysicsScene.STEP;
            tile.Transform.Position = new Vector3(0f, top, 0f);
            s.Step();
            worstGap = MathF.Max(worstGap, MathF.Abs(box.Position.Y - 0.25f - top));
            if (i == 10)
            {
                contactsWhenCaughtUp = log.Collisions.Count;
            }
        }
        Assert.True(worstGap < 0.03f, $"the box lost the tile by {worstGap}");
        Assert.Equal(-SINK_SPEED, box.Velocity.Y, 2);
        Assert.Equal(contactsWhenCaughtUp, log.Collisions.Count); // it rode the tile down, not hit it anew each step

        s.Step(30);
        Assert.Equal(top, tile.Transform.Position.Y, 5);
        Assert.True(s.World.Raycast(new Vector3(0.7f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.EVERYTHING, out RaycastHit hit));
        Assert.Equal(top, hit.Point.Y, 4);
        Assert.InRange(box.Position.Y, top + 0.24f, top + 0.26f);
    }

    [Fact]
    public void StaticTileMovedFar_JumpsThereAtOnce_AndLeavesWhatRestedOnIt()
    {
        using var s = new PhysicsScene();
        var tile = s.HexTile("Tile", new Vector3(0f, 1f, 0f), 1f, 0.5f, layer: 0);
        var box = s.DynamicBox("Box", new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.Constraints = RigidBodyConstraints.FreezeRotation;
        s.Step(20);

        tile.Transform.Position = new Vector3(0f, -3f, 0f);
        s.Step();

        Assert.True(s.World.Raycast(new Vector3(0.7f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.EVERYTHING, out RaycastHit hit));
        Assert.Equal(-3f, hit.Point.Y, 4);
        Assert.True(box.Velocity.Y < -0.1f, "the box should fall, not be carried");
    }

    [Fact]
    public void BodyWithRotationFrozen_TurnedByItsRootEveryStep_FacesWhereItWasTurned()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var bar = s.DynamicBox("Bar", new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 0.4f, 3f));
        bar.Constraints = RigidBodyConstraints.FreezeRotation;
        var log = PhysicsScene.Add<ContactLog>(bar.GameObject);
        s.Step(10);
        int contacts = log.Collisions.Count;

        for (int i = 0; i < 30; i++)
        {
            bar.Transform.Rotate(new Vector3(0f, 3f, 0f));
            s.Step();
        }

        Assert.Equal(contacts, log.Collisions.Count);
        Assert.Equal(90f, bar.Transform.EulerAngles.Y, 1);
        Assert.True(MathF.Abs(Quaternion.Dot(bar.Rotation, bar.Transform.Rotation)) > 0.99999f);
        // the bar now lies along x: a ray down beside its old footprint meets it
        Assert.True(s.World.Raycast(new Vector3(1.2f, 3f, 0f), -Vector3.UnitY, 5f, LayerMask.EVERYTHING, out RaycastHit hit));
        Assert.Same(bar.GameObject, hit.GameObject);
        Assert.Equal(0.4f, hit.Point.Y, 1);
    }

    /// <summary>
    /// A shape moved a short way by its transform, from where its box was apart from the other one's by more than the
    /// broad phase's margin to where it overlaps it, meets it in the very next step. Left for the end of that step, it
    /// would meet it there only if a pair from earlier steps happened to be kept, which differs from run to run.
    /// </summary>
    [Theory]
    [InlineData(true)]  // a kinematic trigger flown by its transform
    [InlineData(false)] // a body with rotation frozen shoved by its transform
    public void ShapeMovedShortlyByItsTransform_MeetsWhatItNowOverlaps_InTheNextStep(bool kinematicTrigger)
    {
        using var s = new PhysicsScene();
        RigidBody mover;
        string expected;
        if (kinematicTrigger)
        {
            s.DynamicBox("Target", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
            mover = s.DynamicBox("Mover", new Vector3(-0.6f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), gravity: false);
            mover.IsKinematic = true;
            mover.GetComponent<BoxCollider>()!.IsTrigger = true;
            expected = "enter Target";
        }
        else
        {
            s.StaticBox("Target", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
            mover = s.DynamicBox("Mover", new Vector3(-0.75f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
            mover.Constraints = RigidBodyConstraints.FreezeRotation;
            expected = "hit Target";
        }
        var log = PhysicsScene.Add<ContactLog>(mover.GameObject);
        s.Step(5);
        Assert.Empty(log.Lines);

        mover.Transform.Position += new Vector3(0.45f, 0f, 0f);
        s.Step();

        Assert.Equal(new[] { expected }, log.Lines);
    }

    [Fact]
    public void StaticTileUnderAMovedParent_IsFoundWhereTheParentTookIt()
    {
        using var s = new PhysicsScene();
        var parent = s.Scene.CreateObject("Field");
        var tile = s.HexTile("Tile", new Vector3(0f, 1f, 0f), 1f, 0.5f, layer: 0);
        tile.Transform.SetParent(parent.Transform);
        s.Step();

        parent.Transform.Position = new Vector3(0f, -2f, 0f);
        s.Step();

        Assert.True(s.World.Raycast(new Vector3(0.7f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.EVERYTHING, out RaycastHit hit));
        Assert.Equal(-1f, hit.Point.Y, 4);
    }

    /// <summary>
    /// A static collider's body that leaves the world after another one was moved hands its place in the list to the
    /// last one: the moved one must still be brought to its transform, whichever place it ends up in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovedStaticTile_WhoseListPlaceChangesBeforeTheStep_StillFollowsItsTransform(bool byStep)
    {
        using var s = new PhysicsScene();
        var first = s.HexTile("First", new Vector3(-5f, 1f, 0f), 1f, 0.5f, layer: 0);
        s.HexTile("Middle", new Vector3(0f, 1f, 0f), 1f, 0.5f, layer: 0);
        var last = s.HexTile("Last", new Vector3(5f, 1f, 0f), 1f, 0.5f, layer: 0);
        s.Step();

        last.Transform.Position = new Vector3(5f, -3f, 0f);
        // a body on the first tile's object takes its collider, so its static body leaves the world at the next flush
        first.AddComponent<RigidBody>().IsKinematic = true;
        if (byStep)
        {
            s.Step();
        }
        else
        {
            s.World.SyncTransforms();
        }

        Assert.True(s.World.Raycast(new Vector3(5.7f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.EVERYTHING, out RaycastHit hit));
        Assert.Same(last, hit.GameObject);
        Assert.Equal(-3f, hit.Point.Y, 4);
    }
}
