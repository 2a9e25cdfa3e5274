using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class CarContactTests
{
    // a 9 × 9 field of radius-1 tiles: row 0 lies at z = -5 with tiles at x = -6.928, -5.196, ...; the first two share
    // an edge along z at x = -6.062, from z = -5.5 to -4.5; a car there facing +x drives along the row
    private const string FIELD = """{"fieldSize": 9}""";
    private static readonly Vector3 seam = new(-6.062f, 3f, -5f); // at the configured field height
    private static readonly Vector2 leftTile = new(-6.928f, -5f);
    private static readonly Vector2 rightTile = new(-5.196f, -5f);

    private static (MatchWorld World, Car Car, List<SceneObject> Touched, Func<int> Lost) CarOnSeam(bool readyToJump = false)
    {
        var world = new MatchWorld(FIELD);
        if (readyToJump)
        {
            // idle cars stand still: let the minimum jump interval pass before the car starts driving off the seam
            world.StepUntil(() => world.Engine.Time.Time > world.Config.MinJumpInterval + 0.05f);
        }
        // turned to face +x, the sensor lies along the seam and touches exactly the two tiles either side
        var car = world.SpawnCar(seam, yawDegrees: 90f);
        var touched = new List<SceneObject>();
        int lost = 0;
        car.TouchedHexagon += touched.Add;
        car.LostTouchWithPlatform += () => lost++;
        car.StartMotion();
        world.Step(2);
        return (world, car, touched, () => lost);
    }

    [Fact]
    public void Sensor_OnASeam_CountsBothTilesAndReportsEach()
    {
        var (world, car, touched, lost) = CarOnSeam();
        using var _ = world;
        Assert.Equal(world.Config.FieldHeight, seam.Y);

        Assert.Equal(2, car.ContiguousHexagonsCount);
        Assert.Equal(2, touched.Distinct().Count());
        Assert.Contains(world.TileAt(leftTile.X, leftTile.Y).GameObject, touched);
        Assert.Contains(world.TileAt(rightTile.X, rightTile.Y).GameObject, touched);
        Assert.Equal(0, lost());
    }

    [Fact]
    public void LeavingOneOfTwoTiles_RaisesNothing_LeavingTheLast_RaisesLostTouchOnce()
    {
        var (world, car, _, lost) = CarOnSeam();
        using var disposesWorld = world;

        world.TileAt(leftTile.X, leftTile.Y).GameObject.SetActive(false);
        world.Step();
        Assert.Equal(1, car.ContiguousHexagonsCount);
        Assert.Equal(0, lost());

        world.TileAt(rightTile.X, rightTile.Y).GameObject.SetActive(false);
        world.Step();
        Assert.Equal(0, car.ContiguousHexagonsCount);
        Assert.Equal(1, lost());
    }

    [Fact]
    public void Jump_LeavesBothTilesInOneStep_RaisesLostTouchOnce_AndLandingTouchesAgain()
    {
        var (world, car, touched, lost) = CarOnSeam(readyToJump: true);
        using var disposesWorld = world;
        int jumps = 0;
        car.Jumped += () => jumps++;
        Assert.Equal(2, car.ContiguousHexagonsCount);
        int touchesBefore = touched.Count;
        car.Jump();

        world.StepUntil(() => car.ContiguousHexagonsCount == 0, 60, "the car to leave the tiles");
        Assert.Equal(1, jumps);
        Assert.Equal(1, lost());

        world.StepUntil(() => car.ContiguousHexagonsCount > 0, 200, "the car to land");
        Assert.True(touched.Count > touchesBefore);
        Assert.Equal(1, lost());
    }

    [Fact]
    public void Jump_WithinTheMinimumInterval_JumpsOnce()
    {
        var (world, car, _, _) = CarOnSeam(readyToJump: true);
        using var disposesWorld = world;
        int jumps = 0;
        car.Jumped += () => jumps++;

        car.Jump();
        world.Step();
        car.Jump(); // still within the interval of the first jump
        world.Step(5);

        Assert.Equal(1, jumps);
    }

    [Fact]
    public void Car_OnAnUpTile_AtTopSpeed_NeverSinksIntoOrThroughIt()
    {
        using var world = new MatchWorld("""{"fieldSize": 9}""");
        var car = world.SpawnCar(new Vector3(-6f, world.Config.FieldHeight, 0f), yawDegrees: 90f);
        car.StartMotion();
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            // keep the tiles at rest: this checks the body against up tiles, not the tile cycle
            world.Step();
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
        }
        float speed = new Vector2(car.Body.Velocity.X, car.Body.Velocity.Z).Length();
        Assert.True(speed > world.Config.MaxVelocity * 0.9f, $"the car should reach top speed, got {speed}");
        Assert.True(lowest > world.Config.FieldHeight - 0.05f, $"the car sank to {lowest}");
        Assert.True(car.Transform.Position.X > 3f, "the car should have crossed several tile seams");
    }

    [Fact]
    public void Car_DrivingAndTurning_StaysUpright()
    {
        using var world = new MatchWorld("""{"fieldSize": 9}""");
        var car = world.SpawnCar(new Vector3(0f, world.Config.FieldHeight, -3f));
        car.StartMotion();
        for (int i = 0; i < 150; i++)
        {
            car.Turn(1f);
            world.Step();
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9999f, $"tilted at step {i}: up {car.Transform.Up}");
        }
    }
}
