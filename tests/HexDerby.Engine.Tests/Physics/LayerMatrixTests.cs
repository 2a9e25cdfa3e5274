/*
 * Checks which layers may touch each other. Pairs are ignored through the physics world, either
 * before the bodies meet or while they are in contact, and the tests judge the outcome by where a
 * box ends up and by what its ContactLog recorded. An ignored pair must give neither collisions
 * nor trigger overlaps, whichever order its layers are named in. The last test covers the limits
 * of the layer arguments and the LayerMask helpers.
 */
using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class LayerMatrixTests
{
    private const int GROUND = 8;
    private const int CAR = 9;
    private const int GHOST = 10;

    /// <summary>
    /// The ground's top is at y = 0, so a box that lands stays with its centre near 0.5, while one
    /// that passes through is below -1 after 60 steps. The final check asks with the two layers
    /// swapped, since the setting has no direction.
    /// </summary>
    [Theory]
    [InlineData(GROUND, GHOST, GHOST, true)]  // the ignored pair passes through
    [InlineData(GHOST, GROUND, GHOST, true)]  // in either order
    [InlineData(GROUND, GHOST, CAR, false)]   // other layers still land
    [InlineData(GHOST, GHOST, GHOST, false)]  // a layer ignoring itself does not ignore the ground
    public void IgnoredLayerPairs_DoNotCollide(int ignoreA, int ignoreB, int boxLayer, bool fallsThrough)
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(ignoreA, ignoreB);
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GROUND);
        var box = s.DynamicBox("Box", new Vector3(0f, 1f, 0f), Vector3.One, layer: boxLayer);
        var log = PhysicsScene.Add<ContactLog>(box.GameObject);

        s.Step(60);

        Assert.Equal(fallsThrough, box.Position.Y < -1f);
        Assert.Equal(fallsThrough, log.Collisions.Count == 0);
        Assert.True(s.World.GetIgnoreLayerCollision(ignoreB, ignoreA));
    }

    [Fact]
    public void IgnoredLayerPairs_NeitherCollideNorOverlap_BetweenBodies()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(CAR, GHOST);
        var a = s.DynamicBox("A", Vector3.Zero, Vector3.One, layer: CAR, gravity: false);
        var b = s.DynamicBox("B", new Vector3(3f, 0f, 0f), Vector3.One, layer: GHOST, gravity: false);
        var sensor = s.DynamicBox("Sensor", new Vector3(6f, 0f, 0f), Vector3.One, layer: GHOST, gravity: false);
        sensor.GetComponent<Collider>()!.IsTrigger = true;
        var log = PhysicsScene.Add<ContactLog>(a.GameObject);
        a.Velocity = new Vector3(5f, 0f, 0f);

        // In 100 steps, or 2 s, A travels 10 units, straight through B at 3 and the sensor at 6.
        // Its unchanged speed and B's zero velocity show that no contact was solved.
        s.Step(100);

        Assert.Empty(log.Lines);
        Assert.Equal(5f, a.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, b.Velocity);
    }

    [Fact]
    public void IgnoringAPairAtRuntime_DropsTheirContacts_AndEndsTheirOverlaps()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GROUND);
        // The zone shares the ground's layer and encloses the resting box, so ignoring one pair
        // has to take away the support and also end an open overlap with an exit callback.
        var trigger = s.StaticBox("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f), GROUND);
        trigger.GetComponent<Collider>()!.IsTrigger = true;
        var box = s.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: CAR);
        var log = PhysicsScene.Add<ContactLog>(box.GameObject);
        s.Step(20);
        Assert.Equal(0.5f, box.Position.Y, 1);
        Assert.Single(log.Overlapping);

        s.World.IgnoreLayerCollision(GROUND, CAR);
        s.Step(30);

        Assert.True(box.Position.Y < -0.5f, "the box should fall through once the pair is ignored");
        Assert.Equal("exit Zone", log.Lines[^1]);
        Assert.Empty(log.Overlapping);

        // Passing ignore: false lifts the rule again.
        s.World.IgnoreLayerCollision(GROUND, CAR, ignore: false);
        Assert.False(s.World.GetIgnoreLayerCollision(GROUND, CAR));
    }

    [Fact]
    public void ChangingAnObjectsLayer_RefiltersItsContacts()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(GROUND, GHOST);
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GROUND);
        var box = s.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: CAR);
        s.Step(20);
        Assert.Equal(0.5f, box.Position.Y, 1);

        // The pair GROUND and GHOST was ignored from the start, so only the box's change of layer
        // can drop the contact it already rests on.
        box.GameObject.Layer = GHOST;
        s.Step(30);

        Assert.True(box.Position.Y < -0.5f);
    }

    [Fact]
    public void LayerArguments_AreChecked()
    {
        using var s = new PhysicsScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.IgnoreLayerCollision(-1, 0));
        // Layers run from 0 to 31, one for each bit of an int mask, so -1 and 32 are both refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.GetIgnoreLayerCollision(0, 32));
        Assert.Equal(LayerMask.EVERYTHING, s.World.GetCollisionMask(5).Value);
        // Layers 3 and 7 give 8 + 128 = 136.
        Assert.Equal(1 << 3 | 1 << 7, LayerMask.Of(3, 7).Value);
        Assert.True(LayerMask.Of(3).Contains(3));
        Assert.False(LayerMask.Of(3).Without(3).Contains(3));
    }
}
