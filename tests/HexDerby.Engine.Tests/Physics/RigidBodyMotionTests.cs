/*
 * Runs a physics scene in fixed steps and checks how a body turns forces, torques, drag, gravity
 * and collisions into motion. Each test builds its own PhysicsScene, adds boxes with DynamicBox,
 * acts on them between calls to Step, and compares the result with a value worked out by hand. The
 * step length DT enters nearly all of those values, so the tests hold the integration scheme
 * itself in place as well as the final speeds.
 */
using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class RigidBodyMotionTests
{
    private const float DT = PhysicsScene.STEP;

    /// <summary>
    /// With a step of 0.02 s, a force of 10 on mass 4 gives 10 · 0.02 / 4 = 0.05 u/s, while
    /// VelocityChange gives 10 u/s at either mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f * DT)]        // F·dt/m
    [InlineData(ForceMode.Force, 4f, 10f * DT / 4f)]
    [InlineData(ForceMode.Acceleration, 1f, 10f * DT)] // a·dt whatever the mass
    [InlineData(ForceMode.Acceleration, 4f, 10f * DT)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]           // J/m
    [InlineData(ForceMode.Impulse, 4f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void AddForce_ChangesVelocityByItsMode_OverOneStep(ForceMode mode, float mass, float expectedDeltaV)
    {
        using var s = new PhysicsScene();
        var body = s.DynamicBox("Box", Vector3.Zero, Vector3.One, mass, gravity: false);
        // This step runs before the force is added, so the measured change belongs to the second
        // step alone.
        s.Step();

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        s.Step();
        Assert.Equal(expectedDeltaV, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 5);
        // Position moves by the new velocity in the same step: 0.2 u/s gives 0.004 u. Integrating
        // position before velocity would leave it at 0 here.
        Assert.Equal(expectedDeltaV * DT, body.Position.X, 4);

        // it acted once: the next step only coasts
        s.Step();
        Assert.Equal(expectedDeltaV, body.Velocity.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 1f, 6f)]        // unit cube: I = m/6 about every axis
    [InlineData(ForceMode.Impulse, 4f, 1.5f)]
    [InlineData(ForceMode.VelocityChange, 4f, 1f)]
    [InlineData(ForceMode.Force, 1f, 6f * DT)]
    [InlineData(ForceMode.Acceleration, 4f, DT)]
    public void AddTorque_ChangesAngularVelocityThroughTheInertia(ForceMode mode, float mass, float expectedDeltaW)
    {
        // An impulse of 1 on mass 4 meets I = 4/6, so the spin is 1 / (4/6) = 1.5 rad/s.
        // VelocityChange and Acceleration skip the inertia and give 1 and 0.02.
        using var s = new PhysicsScene();
        var body = s.DynamicBox("Box", Vector3.Zero, Vector3.One, mass, gravity: false);
        s.Step();

        body.AddTorque(new Vector3(0f, 1f, 0f), mode);
        s.Step();
        Assert.Equal(expectedDeltaW, body.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(5f)]
    public void Drag_DividesVelocityBy1PlusDragDtEachStep(float drag)
    {
        using var s = new PhysicsScene();
        var body = s.DynamicBox("Box", Vector3.Zero, Vector3.One, gravity: false);
        body.Drag = drag;
        body.AngularDrag = drag;
        body.Velocity = new Vector3(0f, 0f, 10f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);

        s.Step(10);

        // Drag 5 divides by 1.1 each step, so ten steps leave 1 / 1.1^10 ≈ 0.386 of the speed:
        // about 3.86 of 10 and 0.77 of 2. Drag 0 must leave both untouched.
        float factor = MathF.Pow(1f / (1f + drag * DT), 10);
        Assert.Equal(10f * factor, body.Velocity.Z, 3);
        Assert.Equal(2f * factor, body.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Gravity_AcceleratesFreeBodies_AndUseGravityOffFloats()
    {
        using var s = new PhysicsScene();
        var falling = s.DynamicBox("Falling", new Vector3(0f, 10f, 0f), Vector3.One);
        var floating = s.DynamicBox("Floating", new Vector3(5f, 10f, 0f), Vector3.One, gravity: false);

        s.Step(10);
        // Comparing two readings leaves the start-up steps out of the measured acceleration.
        float early = falling.Velocity.Y;
        s.Step(50);

        Assert.Equal(-9.81f, falling.Velocity.Y - early, 3); // 50 steps of 0.02 s
        // After 60 steps (1.2 s) the box has dropped about 7.2 u from 10, well below 5.
        Assert.True(falling.Transform.Position.Y < 5f);
        Assert.Equal(10f, floating.Transform.Position.Y, 5);
    }

    [Fact]
    public void DynamicBody_DrivesItsTransform_AndATransformMoveTeleportsIt()
    {
        using var s = new PhysicsScene();
        var body = s.DynamicBox("Box", Vector3.Zero, Vector3.One, gravity: false);
        body.Velocity = new Vector3(1f, 0f, 0f);
        s.Step(50);
        Assert.Equal(1f, body.Transform.Position.X, 3);

        // Writing the transform moves the body at the next step, which then also advances it by 1
        // · DT, hence -19.98 rather than -20.
        body.Transform.Position = new Vector3(-20f, 3f, 0f);
        s.Step();

        Assert.Equal(-20f + DT, body.Transform.Position.X, 3);
        Assert.Equal(3f, body.Position.Y, 4);
        Assert.Equal(1f, body.Velocity.X, 4); // a teleport keeps the velocity
    }

    [Fact]
    public void FreezeRotation_KeepsTheFrozenAxesStill_WhenHitOffCentre()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var body = s.DynamicBox("Car", Vector3.Zero, new Vector3(1f, 0.5f, 2f), gravity: false);
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        // The ball strikes 0.8 off centre along Z and 0.2 above centre. The first offset turns the
        // car about Y, which is free; the second would roll it about Z, which is frozen.
        var ball = s.DynamicBox("Ball", new Vector3(-2f, 0.2f, 0.8f), new Vector3(0.3f, 0.3f, 0.3f), gravity: false);
        ball.Velocity = new Vector3(8f, 0f, 0f);

        s.Step(30);

        Assert.True(body.Velocity.X > 0.1f, "the hit should push the car");
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.01f, "an off-centre hit turns the car about up");
        // These compare exactly, with no tolerance: a frozen axis must receive no spin at all.
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Z);
        // The rotation is checked as well as the spin, since a position correction could tilt the
        // car while its angular velocity still reads zero.
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.Transform.Rotation);
        Assert.True(up.Y > 0.99999f, $"the car tilted: up {up}");
    }

    [Fact]
    public void Mass_IsTheBodysWhateverItsCollidersVolumes()
    {
        using var s = new PhysicsScene();
        var small = s.DynamicBox("Small", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), mass: 2f, gravity: false);
        var big = s.DynamicBox("Big", new Vector3(10f, 0f, 0f), new Vector3(3f, 3f, 3f), mass: 2f, gravity: false);
        var extra = big.GameObject.AddComponent<SphereCollider>();
        extra.Radius = 2f;
        s.Step();

        small.AddForce(Vector3.UnitX, ForceMode.Impulse);
        big.AddForce(Vector3.UnitX, ForceMode.Impulse);
        s.Step();

        // An impulse of 1 on mass 2 gives 0.5 u/s to both, although their boxes measure 0.008 and
        // 27 cubic units and the big one carries a sphere too.
        Assert.Equal(0.5f, small.Velocity.X, 5);
        Assert.Equal(0.5f, big.Velocity.X, 5);
    }
}
