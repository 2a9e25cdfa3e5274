using System.Numerics;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class CarMotionTests
{
    // a force small enough that a slide can stop the drive below top speed: force / driftSlowdown = 4 < maxVelocity 6
    private const string DRIVE = """{"fieldSize": 1, "force": 8, "driftSlowdown": 2, "sideDrag": 5, "maxVelocity": 6}""";

    /// <summary>A car floating high above the field with gravity off: only the car's own forces and drag move it.</summary>
    private static Car FloatingCar(MatchWorld world, Vector3 position, float yaw = 0f, bool drive = true, bool gloves = false)
    {
        var car = world.SpawnCar(position, yaw, gloves: gloves);
        car.Body.UseGravity = false;
        if (drive)
        {
            car.StartMotion();
        }
        else
        {
            car.Body.IsKinematic = false;
        }
        return car;
    }

    [Theory]
    // velocity before (x sideways, z forward) -> velocity after one fixed step, before drag
    [InlineData(0f, 3f, 0f, 3.16f)]        // below top speed, straight: the full force, 8 x 0.02
    [InlineData(0f, 6f, 0f, 6f)]           // at top speed: no force at all
    [InlineData(0f, 7f, 0f, 7f)]           // above top speed: no force at all
    [InlineData(1f, 3f, 0.9f, 3.12f)]      // a mild slide: drive x 0.75, side drag -5 x 1
    [InlineData(4.5f, 1f, 4.05f, 1f)]      // a slide of 4 or more: no drive, the side drag still pulls
    [InlineData(-4.5f, 1f, -4.05f, 1f)]
    public void DriveForce_FollowsTopSpeedAndSlide(float vx, float vz, float expectedX, float expectedZ)
    {
        using var world = new MatchWorld(DRIVE);
        var car = FloatingCar(world, new Vector3(0f, 20f, 0f));
        world.Step(); // the body joins the world
        car.Body.Velocity = new Vector3(vx, 0f, vz);

        world.Step();

        float drag = 1f / (1f + car.Body.Drag * MatchWorld.DT);
        Vector3 v = car.Body.Velocity;
        Assert.Equal(expectedX * drag, v.X, 3);
        Assert.Equal(expectedZ * drag, v.Z, 3);
    }

    [Fact]
    public void Wheels_AllSpinAlike_WhileTheCarMoves_AndTheFrontOnesSteerWithTheTurn()
    {
        using var world = new MatchWorld(DRIVE);
        var car = FloatingCar(world, new Vector3(0f, 20f, 0f));
        world.Step();
        var view = car.View!;
        Assert.Equal(4, view.SpinningWheels.Count);
        var rest = view.SpinningWheels[0].LocalRotation;
        car.Body.Velocity = new Vector3(0f, 0f, 5f);

        car.Turn(1f);
        world.Step();

        var spin = view.SpinningWheels[0].LocalRotation;
        Assert.NotEqual(rest, spin);
        foreach (var wheel in view.SpinningWheels)
        {
            Assert.Equal(spin, wheel.LocalRotation);
        }
        float steer = HexDerby.Engine.Mathematics.Euler.Wrap180(view.TurningWheels[0].LocalEulerAngles.Y);
        Assert.True(steer > 0f, $"turning right steers the front wheels right, got {steer}");
        Assert.Equal(view.TurningWheels[0].LocalRotation, view.TurningWheels[1].LocalRotation);
    }

    [Fact]
    public void DriveForce_PushesAlongTheCarsHeading()
    {
        using var world = new MatchWorld(DRIVE);
        var car = FloatingCar(world, new Vector3(0f, 20f, 0f), yaw: 90f);
        world.Step(10);

        Vector3 v = car.Body.Velocity;
        Assert.True(v.X > 1f, $"a car facing +x drives along +x, got {v}");
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void Turn_RotatesTheCarRight_ForPositiveInput_AndLeansItsBodyOutward()
    {
        using var world = new MatchWorld(DRIVE);
        var car = FloatingCar(world, new Vector3(0f, 20f, 0f));
        world.Step();

        car.Turn(1f);
        float yaw = HexDerby.Engine.Mathematics.Euler.Wrap180(car.Transform.EulerAngles.Y);
        float roll = HexDerby.Engine.Mathematics.Euler.Wrap180(car.MeshTransform.LocalEulerAngles.Z);

        Assert.Equal(world.Config.Yaw * world.Config.YawAcceleration, car.YawSpeed, 4);
        Assert.Equal(car.YawSpeed, yaw, 3);
        Assert.Equal(world.Config.Roll, roll, 3);
        Assert.True(car.MeshTransform.Up.X < 0f, "a right turn leans the top to the left");
    }

    [Fact]
    public void Turn_AtTheLeanLimit_AddsNoRoll_AndTheNextStepRightsTheBody()
    {
        using var world = new MatchWorld(DRIVE);
        var car = FloatingCar(world, new Vector3(0f, 20f, 0f));
        float limit = world.Config.MaxAllowedRoll;
        float maxRoll = 0f;
        for (int i = 0; i < 60; i++)
        {
            car.Turn(1f);
            world.Step();
            maxRoll = MathF.Max(maxRoll, HexDerby.Engine.Mathematics.Euler.Wrap180(car.MeshTransform.LocalEulerAngles.Z));
        }
        Assert.InRange(maxRoll, limit - world.Config.Roll, limit + world.Config.Roll);

        for (int i = 0; i < 40; i++)
        {
            world.Step(); // no steering: the body rights itself by up to roll degrees a step
        }
        Assert.Equal(0f, HexDerby.Engine.Mathematics.Euler.Wrap180(car.MeshTransform.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void StopTurn_WithFullDeceleration_StopsTheTurnAtOnce()
    {
        using var world = new MatchWorld("""{"fieldSize": 1, "yawDeceleration": 1}""");
        var car = FloatingCar(world, new Vector3(0f, 20f, 0f));
        world.Step();
        car.Turn(1f);
        car.Turn(1f);
        Assert.NotEqual(0f, car.YawSpeed);

        car.StopTurn();

        Assert.Equal(0f, car.YawSpeed);
    }

    [Theory]
    // who wears gloves -> the push each car gets along the contact normal and upward (per unit mass)
    [InlineData(false, false, "Hit")]
    [InlineData(true, false, "HitWithGloves")]
    [InlineData(true, true, "HitWithGloves")]
    public void Collision_ReboundsByWhoWearsGloves(bool aGloves, bool bGloves, string expectedEvent)
    {
        using var world = new MatchWorld("""{"fieldSize": 1}""");
        var config = world.Config;
        var a = FloatingCar(world, new Vector3(-1.5f, 20f, 0f), yaw: 90f, drive: false, gloves: aGloves);
        var b = FloatingCar(world, new Vector3(1.5f, 20f, 0f), yaw: -90f, drive: false, gloves: bGloves);
        var events = new List<string>();
        a.Hit += (me, other) => events.Add($"Hit a {(me == a && other == b ? "ok" : "wrong")}");
        b.Hit += (me, other) => events.Add($"Hit b {(me == b && other == a ? "ok" : "wrong")}");
        a.HitWithGloves += (me, other) => events.Add($"HitWithGloves a {(me == a && other == b ? "ok" : "wrong")}");
        b.HitWithGloves += (me, other) => events.Add($"HitWithGloves b {(me == b && other == a ? "ok" : "wrong")}");
        world.Step();
        a.Body.Velocity = new Vector3(2f, 0f, 0f);
        b.Body.Velocity = new Vector3(-2f, 0f, 0f);

        world.StepUntil(() => events.Count >= 2, 100, "the collision");
        world.Step(); // the rebound impulses act in the step after the contact

        // a rebound from a gloved car: (n + up * jumpHeight) * gloveForce; from a bare car: n * collisionForce; none on a gloved car from a bare one
        static Vector3 Expected(bool selfGloves, bool otherGloves, float side, MatchWorld w) =>
            otherGloves ? new Vector3(side, w.Config.ReboundFromGlovesJumpHeight, 0f) * w.Config.ReboundFromGlovesForce
            : !selfGloves ? new Vector3(side * w.Config.CollisionForce, 0f, 0f)
            : Vector3.Zero;
        AssertNear(Expected(aGloves, bGloves, -1f, world), a.Body.Velocity, "car a");
        AssertNear(Expected(bGloves, aGloves, 1f, world), b.Body.Velocity, "car b");
        Assert.Equal(new[] { $"{expectedEvent} a ok", $"{expectedEvent} b ok" }, events.OrderBy(e => e).ToArray());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        // drag and the contact solver take a few percent; the direction and size must match the rule
        float tolerance = 0.08f * MathF.Max(1f, expected.Length()) + 0.15f;
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected about {expected}, got {actual}");
    }
}
