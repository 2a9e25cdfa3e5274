/*
 * Checks that trigger colliders report each enter and exit exactly once and never push, as a car
 * slides over tiles, as tiles or the car are removed, and when the trigger sits on a child of the
 * body. TileRow builds the shared course and attaches a ContactLog to the car and to each trigger,
 * so both sides of a contact can be compared. The tests move or remove something, step the scene,
 * and then compare the logged lines in order. Lines starting with "hit" are filtered out where
 * only trigger events matter.
 */
using System.Numerics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private const int TILE_LAYER = 8;
    private const int CAR_LAYER = 9;
    private const float RADIUS = 1f;
    /// <summary>
    /// The distance between opposite flat sides, about 1.732 u, which is also the spacing that
    /// makes neighbouring tiles share an edge.
    /// </summary>
    private static readonly float width = RADIUS * MathF.Sqrt(3f);

    /// <summary>
    /// A row of solid hexagon tiles along +X, each with a trigger prism of its own footprint standing on it, and a
    /// car-sized box sliding along the row at 3 u/s with no friction. The car's bottom is inside the triggers.
    /// </summary>
    private sealed class TileRow : IDisposable
    {
        public TileRow(int tiles)
        {
            S = new PhysicsScene();
            S.World.SetSmoothTopContacts(TILE_LAYER, CAR_LAYER);
            for (int i = 0; i < tiles; i++)
            {
                var solid = S.HexTile("Solid" + i, new Vector3(i * width, 0f, 0f), RADIUS, 0.5f, TILE_LAYER);
                // The solid's top is at y = 0 and the prism fills 0 to 0.3 above it, so a car
                // resting on the solid is inside the trigger.
                var trigger = S.HexTile("Tile" + i, new Vector3(i * width, 0.3f, 0f), RADIUS, 0.3f, TILE_LAYER, trigger: true);
                Triggers.Add(trigger);
                TileLogs.Add(PhysicsScene.Add<ContactLog>(trigger));
                _ = solid;
            }
            // The car is 1 u long along the row and a tile is 1.732 u wide, so it can touch two
            // tiles at once but not three. At x = 0 it spans ±0.5 and touches Tile0 alone.
            Car = S.DynamicBox("Car", new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 0.6f), layer: CAR_LAYER);
            Car.Constraints = RigidBodyConstraints.FreezeRotation;
            CarLog = PhysicsScene.Add<ContactLog>(Car.GameObject);
        }

        public PhysicsScene S { get; }
        public RigidBody Car { get; }
        public ContactLog CarLog { get; }
        public List<SceneObject> Triggers { get; } = new();
        /// <summary>
        /// Filled in step with Triggers: the log at index i belongs to the trigger at index i.
        /// </summary>
        public List<ContactLog> TileLogs { get; } = new();

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void CarCrossingARow_EntersEachTileBeforeLeavingThePrevious_AndLeavesTheLastWhenItDrivesOff()
    {
        using var row = new TileRow(4);
        row.S.Step(5); // settle on the first tile
        Assert.Equal(new[] { "enter Tile0" }, row.CarLog.Lines.Where(l => !l.StartsWith("hit")).ToArray());

        row.Car.Velocity = new Vector3(3f, 0f, 0f);
        int maxOverlap = 0;
        float minSpeed = float.MaxValue;
        // At 3 u/s the car leaves the row, which ends near x = 6.06, in about 2 s. The step limit
        // of 150 (3 s) ends the loop even if the car gets stuck and never falls.
        for (int i = 0; i < 150 && row.Car.Position.Y > -3f; i++)
        {
            row.S.Step();
            maxOverlap = Math.Max(maxOverlap, row.CarLog.Overlapping.Count);
            // Speed is sampled only up to the centre of the last tile, which keeps the drop off
            // its edge out of the minimum.
            if (row.Car.Position.X < 3f * width)
            {
                minSpeed = MathF.Min(minSpeed, row.Car.Velocity.X);
            }
        }

        // The nose reaches Tile1 when the car is at x ≈ 0.366 and the tail leaves Tile0 at x ≈
        // 1.366, so each enter comes before the previous tile's exit.
        string[] expected =
        {
            "enter Tile0",
            "enter Tile1", "exit Tile0",
            "enter Tile2", "exit Tile1",
            "enter Tile3", "exit Tile2",
            "exit Tile3",
        };
        Assert.Equal(expected, row.CarLog.Lines.Where(l => !l.StartsWith("hit")).ToArray());
        Assert.Equal(2, maxOverlap);
        Assert.Empty(row.CarLog.Overlapping);
        // the triggers never pushed, and the seams did not catch the car
        Assert.True(minSpeed > 2.97f, $"the car slowed to {minSpeed}");
        foreach (var log in row.TileLogs)
        {
            Assert.Equal(new[] { "enter Car", "exit Car" }, log.Lines.ToArray());
        }
    }

    /// <summary>
    /// The ways a trigger can vanish during an overlap. Two take away only the collider and two
    /// silence the whole object, which decides whether the tile's own log still hears the exit.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void TileRemovedWhileOverlapped_RaisesTheExitItOwes_Once(Removal removal)
    {
        using var row = new TileRow(2);
        // At x = 0.866 the car spans 0.366 to 1.366, half on each tile.
        row.Car.Transform.Position = new Vector3(width / 2f, 0.2f, 0f); // on the seam: over both tiles
        row.S.Step(5);
        Assert.Equal(2, row.CarLog.Overlapping.Count);

        var tile = row.Triggers[1];
        switch (removal)
        {
            case Removal.DisableCollider:
                tile.GetComponent<Collider>()!.Enabled = false;
                break;
            case Removal.DeactivateObject:
                tile.SetActive(false);
                break;
            case Removal.DestroyObject:
                row.S.Engine.Destroy(tile);
                break;
            case Removal.DestroyCollider:
                row.S.Engine.Destroy(tile.GetComponent<Collider>()!);
                break;
        }
        // Several steps rather than one, so that a repeated exit would show up as an extra line.
        row.S.Step(5);

        Assert.Equal(new[] { "enter Tile0", "enter Tile1", "exit Tile1" }, row.CarLog.Lines.Where(l => !l.StartsWith("hit")).ToArray());
        // The overlap with Tile0 must survive its neighbour's removal.
        Assert.Single(row.CarLog.Overlapping);
        // only a tile that still runs hears of it
        string[] tileSide = removal is Removal.DisableCollider or Removal.DestroyCollider ? new[] { "enter Car", "exit Car" } : new[] { "enter Car" };
        // Losing only the collider leaves the object and its log running, so the exit is recorded;
        // a deactivated or destroyed object stops at the enter.
        Assert.Equal(tileSide, row.TileLogs[1].Lines.ToArray());
    }

    [Fact]
    public void ReenabledTile_EntersAgain()
    {
        using var row = new TileRow(1);
        row.S.Step(3);
        var collider = row.Triggers[0].GetComponent<Collider>()!;
        // The trigger goes off and on twice, first through the collider and then through the
        // object. The car never moves, so each return must raise a fresh enter without any motion.
        collider.Enabled = false;
        row.S.Step(2);
        collider.Enabled = true;
        row.S.Step(2);
        row.Triggers[0].SetActive(false);
        row.S.Step(2);
        row.Triggers[0].SetActive(true);
        row.S.Step(2);

        Assert.Equal(new[] { "enter Tile0", "exit Tile0", "enter Tile0", "exit Tile0", "enter Tile0" },
            row.CarLog.Lines.Where(l => !l.StartsWith("hit")).ToArray());
    }

    [Fact]
    public void DestroyedCar_GivesEveryTileItsExit()
    {
        using var row = new TileRow(2);
        row.Car.Transform.Position = new Vector3(width / 2f, 0.2f, 0f);
        row.S.Step(3);
        // Here the moving side disappears, and both tiles under it must still receive their exit.
        row.S.Engine.Destroy(row.Car.GameObject);
        row.S.Step(2);

        Assert.Equal(new[] { "enter Car", "exit Car" }, row.TileLogs[0].Lines.ToArray());
        Assert.Equal(new[] { "enter Car", "exit Car" }, row.TileLogs[1].Lines.ToArray());
    }

    [Fact]
    public void TriggerOnAChildOfTheBody_ReportsToTheBodysObjectToo()
    {
        using var s = new PhysicsScene();
        var ground = s.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), TILE_LAYER);
        var car = s.DynamicBox("Car", new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 2f), layer: CAR_LAYER);
        var sensor = s.Scene.CreateObject("Sensor", car.Transform);
        sensor.Layer = CAR_LAYER;
        // The sensor's centre lands at world y = 0 and it spans -0.1 to 0.1, so it cuts into the
        // ground, whose top is at 0.
        sensor.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.2f, 1.8f);
        box.IsTrigger = true;
        var carLog = PhysicsScene.Add<ContactLog>(car.GameObject);
        var sensorLog = PhysicsScene.Add<ContactLog>(sensor);

        s.Step(10);

        Assert.Equal(new[] { "enter Ground" }, sensorLog.Lines.ToArray());
        // Contains is used here because the car's own solid box can add other lines to this log.
        Assert.Contains("enter Ground", carLog.Lines);
        Assert.Same(car, box.AttachedRigidBody);
        // A solid sensor would have to rise clear of the ground, lifting the car to about 0.3,
        // which one decimal place is enough to tell apart.
        Assert.Equal(0.2f, car.Position.Y, 1); // the trigger child did not hold the car up
        _ = ground;
    }
}
