/*
 * Checks that collider shapes have the size, orientation and place their settings describe, mostly
 * by letting a body settle and reading its height. Tests build a PhysicsScene, add objects through
 * its helpers, step it and then look at positions, ray hits or the world's body and hull counts.
 * Changes to objects are followed by steps before the result is read. The last test needs no world
 * and only checks that setters reject bad values.
 */
using System.Numerics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>
    /// Drops a body with one collider of type T from y = 3 onto a ground whose top is at y = 0, so
    /// its resting height equals the distance from its centre to its lowest point. The collider is
    /// configured before the body is added, and rotation is frozen so that a standing capsule
    /// cannot topple and change the result.
    /// </summary>
    private static RigidBody BodyWith<T>(PhysicsScene s, Vector3 scale, Action<T> configure) where T : Collider, new()
    {
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var obj = s.Scene.CreateObject("Body");
        obj.Transform.Position = new Vector3(0f, 3f, 0f);
        obj.Transform.LocalScale = scale;
        configure(obj.AddComponent<T>());
        var body = obj.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        return body;
    }

    [Theory]
    [InlineData(CapsuleDirection.Y, 1f)]     // standing: half its height
    [InlineData(CapsuleDirection.X, 0.25f)]  // lying: its radius
    [InlineData(CapsuleDirection.Z, 0.25f)]
    public void Capsule_RestsOnItsSideOrEnd_ByDirection(CapsuleDirection direction, float restingHeight)
    {
        using var s = new PhysicsScene();
        var body = BodyWith<CapsuleCollider>(s, Vector3.One, c =>
        {
            // Height includes the round ends: standing, the centre rests at 2 / 2 = 1; lying, only
            // the radius of 0.25 is below it.
            c.Radius = 0.25f;
            c.Height = 2f;
            c.Direction = direction;
        });
        s.Step(150);
        Assert.InRange(body.Position.Y, restingHeight - 0.02f, restingHeight + 0.01f);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void BoxAndSphere_FollowTheObjectsScale(float scale, float restingHeight)
    {
        using var box = new PhysicsScene();
        // The collider keeps its default size, so scale 2 doubles the resting height from 0.5 to
        // 1. The sphere matches it with radius 0.5 * 2 = 1.
        var b = BodyWith<BoxCollider>(box, new Vector3(scale), _ => { });
        box.Step(150);
        Assert.InRange(b.Position.Y, restingHeight - 0.02f, restingHeight + 0.01f);

        using var sphere = new PhysicsScene();
        var p = BodyWith<SphereCollider>(sphere, new Vector3(scale), c => c.Radius = 0.5f);
        sphere.Step(150);
        Assert.InRange(p.Position.Y, restingHeight - 0.02f, restingHeight + 0.01f);
    }

    [Fact]
    public void HexagonPrism_HasItsCornerOnX_AndItsTopWhereTheCenterPutsIt()
    {
        var points = ConvexHullCollider.CreateHexagonPrism(2f, 0.5f);
        // Six corners on the top and six on the bottom, at y = 0.25 and -0.25 for a thickness of
        // 0.5.
        Assert.Equal(12, points.Length);
        Assert.Contains(new Vector3(2f, 0.25f, 0f), points);
        Assert.All(points, p => Assert.Equal(2f, new Vector2(p.X, p.Z).Length(), 4));

        using var s = new PhysicsScene();
        // The tile's top, not its middle, lies at the object's y = 1. With thickness 0.5 its sides
        // reach down to 0.5, so the rays at y = 0.9 strike them.
        var tile = s.HexTile("Tile", new Vector3(0f, 1f, 0f), 2f, 0.5f, layer: 0);
        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.EVERYTHING, out RaycastHit top));
        Assert.Equal(1f, top.Point.Y, 4);
        // after the tile's 90° turn the corner points along Z, the flat side faces X at r·√3/2
        Assert.True(s.World.Raycast(new Vector3(0f, 0.9f, 5f), -Vector3.UnitZ, 10f, LayerMask.EVERYTHING, out RaycastHit corner));
        Assert.Equal(2f, corner.Point.Z, 3);
        // For radius 2 the flat side is at 2·√3/2 = √3, about 1.732.
        Assert.True(s.World.Raycast(new Vector3(5f, 0.9f, 0f), -Vector3.UnitX, 10f, LayerMask.EVERYTHING, out RaycastHit side));
        Assert.Equal(MathF.Sqrt(3f), side.Point.X, 3);
        Assert.Same(tile, side.GameObject);
    }

    [Fact]
    public void EqualHulls_AreBuiltOnce_AndEveryTileStillCarriesItsOwnBox()
    {
        using var s = new PhysicsScene();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            s.HexTile("Tile" + i, new Vector3(i * 5f, 1f, 0f), 2f, 0.5f, layer: 0);
            var box = s.DynamicBox("Box" + i, new Vector3(i * 5f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            box.Constraints = RigidBodyConstraints.FreezeRotation;
            boxes.Add(box);
        }
        // a different hull is a shape of its own
        s.HexTile("Wide", new Vector3(20f, 1f, 0f), 3f, 0.5f, layer: 0);
        // Placed 2 from the tile's centre, beyond the 1.732 that a radius 2 hull reaches along X
        // but within the 2.598 of radius 3. If the wide tile wrongly shared the smaller hull, this
        // box would fall past it.
        var onWide = s.DynamicBox("OnWide", new Vector3(22f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        onWide.Constraints = RigidBodyConstraints.FreezeRotation;

        s.Step(100);
        // Three equal tiles share one hull and the wide tile adds the second.
        Assert.Equal(2, s.World.HullShapes.Count);
        // Tile top at 1 plus half the box's height, 0.25, gives 1.25.
        Assert.All(boxes, b => Assert.InRange(b.Position.Y, 1.23f, 1.26f));
        Assert.InRange(onWide.Position.Y, 1.23f, 1.26f);
    }

    [Fact]
    public void ChildColliderMovedOnItsBody_IsRebuiltWhereItNowIs()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var body = s.DynamicBox("Body", new Vector3(0f, 2f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var foot = s.Scene.CreateObject("Foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.1f;
        s.Step(100);
        // The foot's centre is 0.5 below the body and its radius is 0.1, so the body stands at
        // 0.6. Without the foot, the box alone would rest at 0.1.
        Assert.InRange(body.Position.Y, 0.58f, 0.61f);

        // a shorter leg: the body settles lower
        foot.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        // The foot is moved only through its transform; the new height of 0.3 + 0.1 = 0.4 shows
        // that the body's shape followed.
        s.Step(100);
        Assert.InRange(body.Position.Y, 0.38f, 0.41f);
    }

    [Fact]
    public void DeactivatedBody_LeavesTheWorld_AndComesBackWithItsVelocity()
    {
        using var s = new PhysicsScene();
        var body = s.DynamicBox("Body", Vector3.Zero, Vector3.One, gravity: false);
        body.Velocity = new Vector3(2f, 0f, 0f);
        s.Step(10);
        int bodies = s.World.BodyCount;
        float x = body.Position.X;

        body.GameObject.SetActive(false);
        s.Step(10);
        Assert.Equal(bodies - 1, s.World.BodyCount);
        // Had the body kept moving while inactive, x would have grown by ten steps at speed 2.
        Assert.Equal(x, body.Transform.Position.X, 5);

        body.GameObject.SetActive(true);
        s.Step(10);
        // Only the ten steps after reactivation count, at the old velocity of 2, which is not set
        // again here.
        Assert.Equal(x + 10 * 2f * PhysicsScene.STEP, body.Position.X, 3);
    }

    [Fact]
    public void DestroyedObjects_LeaveTheWorld()
    {
        using var s = new PhysicsScene();
        var body = s.DynamicBox("Body", Vector3.Zero, Vector3.One);
        var wall = s.StaticBox("Wall", new Vector3(5f, 0f, 0f), Vector3.One);
        s.Step();
        // The static wall counts as a body too, so both must be gone at the end.
        Assert.Equal(2, s.World.BodyCount);

        s.Engine.Destroy(body.GameObject);
        s.Engine.Destroy(wall);
        s.Step(2);
        Assert.Equal(0, s.World.BodyCount);
    }

    [Fact]
    public void ShapeSetters_RejectSizesThatMakeNoShape()
    {
        var obj = new SceneObject("Detached");
        // One zero axis is enough to make the box flat and therefore invalid.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<SphereCollider>().Radius = -1f);
        // NaN compares false with everything, so a plain "less than or equal to zero" test would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<CapsuleCollider>().Height = float.NaN);
        // Three points, all at the origin, enclose no volume.
        Assert.Throws<ArgumentException>(() => obj.AddComponent<ConvexHullCollider>().SetPoints(new Vector3[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => ConvexHullCollider.CreateHexagonPrism(0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<RigidBody>().Mass = 0f);
        Assert.Throws<ArgumentException>(() => obj.AddComponent<RigidBody>().AddForce(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<RigidBody>().AddForce(Vector3.UnitX, (ForceMode)9));
    }
}
