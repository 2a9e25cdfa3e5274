/*
 * Checks what collision callbacks report and how bodies move afterwards. Tests attach a ContactLog
 * to the objects of interest, step the PhysicsScene until they meet, and compare the recorded
 * collisions with velocities and resting heights worked out by hand. Each side gets its own view
 * of a contact: the normal points towards the receiver, and the relative velocity is the other's
 * minus its own. Further tests cover compound bodies, bodies added and removed at run time,
 * friction, and turning a body through its transform.
 */
using System.Numerics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Physics;

public sealed class CollisionTests
{
    private const int GROUND_LAYER = 8;

    [Fact]
    public void FallingBox_HitsTheGroundLayerOnce_EachSideSeeingItsOwnNormal()
    {
        using var s = new PhysicsScene();
        var ground = s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GROUND_LAYER);
        var box = s.DynamicBox("Box", new Vector3(0f, 2f, 0f), Vector3.One);
        // The logs are attached before the first step so that the first contact cannot be missed.
        var boxLog = PhysicsScene.Add<ContactLog>(box.GameObject);
        var groundLog = PhysicsScene.Add<ContactLog>(ground);

        s.Step(100);

        // One entry after 100 steps: the box goes on resting on the ground, but that is no new
        // collision.
        var hit = Assert.Single(boxLog.Collisions);
        Assert.Same(ground, hit.Other);
        Assert.Equal(GROUND_LAYER, hit.Other.Layer);
        Assert.Same(ground.GetComponent<Collider>(), hit.OtherCollider);
        Assert.Same(box.GetComponent<Collider>(), hit.Own);
        Assert.NotEmpty(hit.Points);
        foreach (var p in hit.Points)
        {
            AssertNear(Vector3.UnitY, p.Normal, 1e-3f);
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            Assert.InRange(p.Separation, -0.1f, 0.01f);
        }
        // Under a gravity of 9.81, a fall of 1.5 m ends at about √(2·9.81·1.5) = 5.4 m/s, so 4
        // leaves a margin. The value is positive because the box's downward velocity is subtracted
        // from the ground's zero.
        Assert.True(hit.RelativeVelocity.Y > 4f, $"ground minus box velocity {hit.RelativeVelocity}"); // it fell about 1.5 m
        Assert.True(hit.Impulse.Y > 0f, $"the ground pushed the box up: {hit.Impulse}");

        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(box.GameObject, seen.Other);
        foreach (var p in seen.Points)
        {
            AssertNear(-Vector3.UnitY, p.Normal, 1e-3f);
        }
        // The same contact seen from the ground: box minus ground, so the sign turns round.
        Assert.True(seen.RelativeVelocity.Y < -4f);
        Assert.Equal(0.5f, box.Position.Y, 1);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]   // bodies that cannot turn get their contacts the short way
    [InlineData(false, true)]
    public void TwoBoxesColliding_EachGetsTheNormalPointingAwayFromTheOther(bool movingCreatedFirst, bool rotationFrozen)
    {
        using var s = new PhysicsScene();
        RigidBody moving;
        RigidBody resting;
        // Creation order can decide which body comes first in a contact pair. Testing both orders
        // catches normals that are right for only one of them.
        if (movingCreatedFirst)
        {
            moving = s.DynamicBox("Moving", new Vector3(-1.5f, 0f, 0f), Vector3.One, gravity: false);
            resting = s.DynamicBox("Resting", new Vector3(1.5f, 0f, 0f), Vector3.One, gravity: false);
        }
        else
        {
            resting = s.DynamicBox("Resting", new Vector3(1.5f, 0f, 0f), Vector3.One, gravity: false);
            moving = s.DynamicBox("Moving", new Vector3(-1.5f, 0f, 0f), Vector3.One, gravity: false);
        }
        if (rotationFrozen)
        {
            moving.Constraints = RigidBodyConstraints.FreezeRotation;
            resting.Constraints = RigidBodyConstraints.FreezeRotation;
        }
        var movingLog = PhysicsScene.Add<ContactLog>(moving.GameObject);
        var restingLog = PhysicsScene.Add<ContactLog>(resting.GameObject);
        // The facing sides are 2 m apart (centres at -1.5 and 1.5, half sizes 0.5), so contact
        // comes after about half a second, without gravity to disturb the motion.
        moving.Velocity = new Vector3(4f, 0f, 0f);

        s.Step(40);

        var a = Assert.Single(movingLog.Collisions);
        var b = Assert.Single(restingLog.Collisions);
        Assert.Same(resting.GameObject, a.Other);
        Assert.Same(moving.GameObject, b.Other);
        Assert.Same(resting, movingLog.Collisions[0].OtherCollider.AttachedRigidBody);
        foreach (var p in a.Points)
        {
            AssertNear(-Vector3.UnitX, p.Normal, 1e-2f);
        }
        foreach (var p in b.Points)
        {
            AssertNear(Vector3.UnitX, p.Normal, 1e-2f);
        }
        // The velocities are those from before the impact, 0 - 4 = -4 for the moving box; after it
        // both move alike and the difference would be near zero.
        AssertNear(new Vector3(-4f, 0f, 0f), a.RelativeVelocity, 1e-3f);
        AssertNear(new Vector3(4f, 0f, 0f), b.RelativeVelocity, 1e-3f);
        // restitution 0: they move on together at half the speed
        Assert.Equal(2f, moving.Velocity.X, 1);
        Assert.Equal(2f, resting.Velocity.X, 1);
    }

    [Fact]
    public void ImpulseAddedInOnCollisionEnter_ActsInTheNextStep()
    {
        using var s = new PhysicsScene();
        var a = s.DynamicBox("A", new Vector3(-1.5f, 0f, 0f), Vector3.One, gravity: false);
        var b = s.DynamicBox("B", new Vector3(1.5f, 0f, 0f), Vector3.One, gravity: false);
        PhysicsScene.Add<Rebound>(a.GameObject);
        PhysicsScene.Add<Rebound>(b.GameObject);
        a.Velocity = new Vector3(4f, 0f, 0f);
        b.Velocity = new Vector3(-4f, 0f, 0f);

        s.Step(30);

        // Equal boxes meeting at 4 and -4 without restitution would stop dead, so any speed away
        // from each other comes from the impulse in the callback. If that impulse were lost in the
        // step that raised the event, both would stay near zero.
        Assert.True(a.Velocity.X < -2f, $"A should bounce back: {a.Velocity}");
        Assert.True(b.Velocity.X > 2f, $"B should bounce back: {b.Velocity}");
    }

    private sealed class Rebound : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision)
        {
            // The normal points towards this object, so pushing along it drives the object away
            // from the other. Its vertical part is dropped to keep the rebound level.
            var n = collision.GetContact(0).Normal;
            GetComponent<RigidBody>()!.AddForce(new Vector3(n.X, 0f, n.Z) * 3f, ForceMode.Impulse);
        }
    }

    [Fact]
    public void CompoundBody_CollidesWithEveryCollider_AndReportsToTheBodysObject()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GROUND_LAYER);
        var body = s.DynamicBox("Body", new Vector3(0f, 3f, 0f), new Vector3(1f, 0.2f, 1f));
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var leg = s.Scene.CreateObject("Leg", body.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        leg.AddComponent<SphereCollider>().Radius = 0.25f;
        // The log sits on the body's object and not on the leg, since a child collider's contacts
        // are reported to the body that owns it.
        var log = PhysicsScene.Add<ContactLog>(body.GameObject);

        s.Step(100);

        // it stands on the leg: the sphere's bottom is 1.25 below the body's origin
        Assert.Equal(1.25f, body.Position.Y, 1);
        var hit = Assert.Single(log.Collisions);
        // Own names the collider that touched, which is how a receiver tells the leg from the
        // plate.
        Assert.Same(leg.GetComponent<Collider>(), hit.Own);
        Assert.Equal("Ground", hit.Other.Name);
    }

    [Fact]
    public void RigidBodyAddedToAStaticCollider_TakesItAlong()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GROUND_LAYER);
        var crate = s.StaticBox("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        s.Step(10);
        // Without a body the crate is static and hangs at 3 although nothing is beneath it.
        Assert.Equal(3f, crate.Transform.Position.Y, 5);

        var body = crate.AddComponent<RigidBody>();
        s.Step(100);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        s.Engine.Destroy(body);
        // The steps let the removal take effect before the crate is moved.
        s.Step(2);
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        // A leftover dynamic body would fall from 5 during these steps.
        s.Step(20);
        Assert.Equal(5f, crate.Transform.Position.Y, 5); // static again
    }

    [Fact]
    public void FrictionOnColliders_IsUsedByTheirContacts()
    {
        using var s = new PhysicsScene();
        var ground = s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var slick = s.DynamicBox("Slick", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var grippy = s.DynamicBox("Grippy", new Vector3(0f, 0.5f, 5f), Vector3.One);
        // Only this box's collider is changed and the ground stays as created, so the box's own
        // value must be enough to produce grip. The boxes are 5 apart in Z and do not touch.
        grippy.GetComponent<Collider>()!.Friction = 1f;
        // Both boxes get a few steps on the ground before they are given speed.
        s.Step(5);
        slick.Velocity = new Vector3(3f, 0f, 0f);
        grippy.Velocity = new Vector3(3f, 0f, 0f);

        s.Step(20);

        Assert.Equal(3f, slick.Velocity.X, 2); // friction 0 by default
        Assert.True(grippy.Velocity.X < 0.5f, $"friction should stop it: {grippy.Velocity}");
        _ = ground;
    }

    /// <summary>
    /// The tolerance bounds the distance between the two vectors, not each component.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>
/// Covers steering through the transform while physics moves the body: writing a rotation must
/// neither restart contacts nor cost speed.
/// </summary>
public sealed class TurningByTransformTests
{
    [Fact]
    public void CarTurnedByItsTransformEveryStep_KeepsItsContact_AndItsSpeed()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), 8);
        var car = s.DynamicBox("Car", new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 1f));
        // Only turning about Y stays free, so the car can be steered but cannot tip.
        car.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        var log = PhysicsScene.Add<ContactLog>(car.GameObject);
        s.Step(10);
        // Taken after settling; the later comparison shows whether turning raised another
        // collision.
        int contacts = log.Collisions.Count;
        car.Velocity = new Vector3(0f, 0f, 3f);

        for (int i = 0; i < 50; i++)
        {
            car.Transform.Rotate(new Vector3(0f, 2f, 0f)); // steering turns the root, not the body
            s.Step();
        }

        // Placing the body anew on every turn could end the ground contact and report it again,
        // which would raise this count.
        Assert.Equal(contacts, log.Collisions.Count);
        Assert.Equal(3f, car.Velocity.Length(), 2);
        // 50 turns of 2° each; physics must neither undo them nor add to them.
        Assert.Equal(100f, car.Transform.EulerAngles.Y, 1);
        Assert.Equal(0.2f, car.Position.Y, 1);
    }
}
