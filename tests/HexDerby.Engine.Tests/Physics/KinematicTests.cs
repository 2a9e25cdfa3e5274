/*
 * Checks how kinematic bodies move and what they do to dynamic ones. They are driven in turn by
 * MovePosition, by their transform, by velocity and by MoveRotation, and each test then steps the
 * scene and reads back the body, its transform or a box touching it. Other tests cover forces on a
 * kinematic body and switching the mode at runtime. Every test owns a fresh scene, and one step
 * lasts PhysicsScene.STEP, 0.02 seconds.
 */
using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class KinematicTests
{
    private const float SINK_SPEED = 0.5f; // units per second

    /// <summary>
    /// Adds a body to a hexagon tile whose origin lies at the centre of its top face, so the body's
    /// Y is the height of the surface a box rests on.
    /// </summary>
    private static RigidBody KinematicTile(PhysicsScene s, Vector3 topCentre)
    {
        var tile = s.HexTile("Tile", topCentre, 1f, 0.5f, layer: 0);
        var body = tile.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }

    [Fact]
    public void KinematicTileSinkingByMovePosition_CarriesTheBoxRestingOnIt()
    {
        using var s = new PhysicsScene();
        var tile = KinematicTile(s, new Vector3(0f, 1f, 0f));
        // The box is 0.5 high, so its centre rests 0.25 above the tile's top: 1 + 0.25 = 1.25. The
        // gap sums below subtract the same 0.25.
        var box = s.DynamicBox("Box", new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.Constraints = RigidBodyConstraints.FreezeRotation;
        var log = PhysicsScene.Add<ContactLog>(box.GameObject);
        // Lets the box settle first, so that the loop measures only the ride.
        s.Step(20);
        Assert.Equal(1.25f, box.Position.Y, 1);

        float top = 1f;
        float worstGap = 0f;
        int contactsWhenCaughtUp = 0;
        for (int i = 0; i < 50; i++)
        {
            // Each step sinks the tile by 0.5 * 0.02 = 0.01, so 50 steps take its top from 1 to
            // 0.5.
            top -= SINK_SPEED * PhysicsScene.STEP;
            tile.MovePosition(new Vector3(0f, top, 0f));
            s.Step();
            Assert.Equal(top, tile.Transform.Position.Y, 4);
            worstGap = MathF.Max(worstGap, MathF.Abs(box.Position.Y - 0.25f - top));
            if (i == 10)
            {
                // the tile starts at full speed, faster than gravity can follow: the box may lift off for a moment
                contactsWhenCaughtUp = log.Collisions.Count;
            }
        }

        Assert.True(worstGap < 0.03f, $"the box lost the tile by {worstGap}");
        Assert.Equal(-SINK_SPEED, box.Velocity.Y, 2);
        Assert.Equal(contactsWhenCaughtUp, log.Collisions.Count); // then it rides the tile down in one contact
        // A move by MovePosition lasts for its step and leaves no velocity behind on the body.
        Assert.Equal(Vector3.Zero, tile.Velocity);
    }

    [Fact]
    public void KinematicTileMovedByItsTransform_FollowsIt_AndTheBoxEndsOnIt()
    {
        using var s = new PhysicsScene();
        var tile = KinematicTile(s, new Vector3(0f, 1f, 0f));
        var box = s.DynamicBox("Box", new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.Constraints = RigidBodyConstraints.FreezeRotation;
        s.Step(20);

        float top = 1f;
        for (int i = 0; i < 50; i++)
        {
            top -= SINK_SPEED * PhysicsScene.STEP;
            // Here the transform leads and the body must follow, the reverse of the MovePosition
            // test, so the check in the loop reads the body's position.
            tile.Transform.Position = new Vector3(0f, top, 0f);
            s.Step();
            Assert.Equal(top, tile.Position.Y, 4);
            Assert.True(box.Position.Y - 0.25f > top - 0.05f, "the box sank into the tile");
        }
        s.Step(20);

        Assert.Equal(top, tile.Transform.Position.Y, 4);
        // The exact resting height is top + 0.25; the range lets the box sink 0.02 into the tile
        // or float 0.01 above it.
        Assert.InRange(box.Position.Y, top + 0.23f, top + 0.26f);
    }

    [Fact]
    public void KinematicBody_IsNotPushedByDynamicOnes_AndIgnoresForces()
    {
        using var s = new PhysicsScene();
        var wall = s.DynamicBox("Wall", Vector3.Zero, new Vector3(1f, 3f, 3f), gravity: false);
        wall.IsKinematic = true;
        var ball = s.DynamicBox("Ball", new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        wall.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);

        // The ball's front starts at x = -2.75 and the wall's face is at -0.5. The 2.25 between
        // them takes 0.45 s at speed 5, about 23 steps, so 40 steps include the impact.
        s.Step(40);

        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.True(ball.Velocity.X <= 0.01f, $"the wall should stop the ball: {ball.Velocity}");
    }

    [Fact]
    public void SwitchingToKinematic_StopsTheBody_AndBackToDynamicLetsItFall()
    {
        using var s = new PhysicsScene();
        var car = s.DynamicBox("Car", new Vector3(0f, 5f, 0f), Vector3.One);
        car.Velocity = new Vector3(2f, 0f, 0f);
        s.Step(5);

        // Going kinematic clears the velocity at once, before a step runs. It is not restored on
        // the way back, which is why X must still match the parked position after the fall.
        car.IsKinematic = true;
        Assert.Equal(Vector3.Zero, car.Velocity);
        Vector3 parked = car.Position;
        s.Step(20);
        Assert.Equal(parked, car.Position);

        car.IsKinematic = false;
        s.Step(20);
        Assert.True(car.Position.Y < parked.Y - 0.5f);
        Assert.Equal(parked.X, car.Position.X, 4);
    }

    [Fact]
    public void KinematicVelocity_MovesTheBodyAndItsTransform()
    {
        using var s = new PhysicsScene();
        var platform = s.DynamicBox("Platform", Vector3.Zero, new Vector3(2f, 0.2f, 2f), gravity: false);
        platform.IsKinematic = true;
        platform.Velocity = new Vector3(0f, -1f, 0f);

        // 25 steps are 0.5 s, so a speed of -1 moves the platform by -0.5. Unlike a MovePosition
        // target, a velocity set once carries on over the steps.
        s.Step(25);

        Assert.Equal(-0.5f, platform.Transform.Position.Y, 3);
    }

    [Fact]
    public void MoveRotation_TurnsAKinematicBodyOverOneStep()
    {
        using var s = new PhysicsScene();
        var door = s.DynamicBox("Door", Vector3.Zero, new Vector3(2f, 2f, 0.1f), gravity: false);
        door.IsKinematic = true;
        s.Step();
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        door.MoveRotation(target);
        s.Step();

        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target, door.Transform.Rotation)) > 0.99999f);
        Assert.Equal(Vector3.Zero, door.AngularVelocity);
    }
}
