/*
 * Runs the driven-car scene through the whole engine, so its cost and events can be set against
 * the bare Jitter2 world. The constructor builds tiles, ground and cars from BenchField's numbers
 * and runs one frame; after that, each Step is one headless frame in which the engine calls
 * FixedUpdate on the cars' drivers. A driver asks BenchField.Drive what to do, then pushes, turns
 * and probes with a ray. The cars count into one shared Tally, which callers read and reset from
 * outside. A change to the scene or the driving belongs in BareWorld too, or the two sides stop
 * doing the same job.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Bench.Physics;

/// <summary>The benchmark world built from scene objects, colliders, bodies and behaviours, ticked as headless frames.</summary>
internal sealed class EngineWorld : IBenchWorld
{
    private readonly HeadlessHost host;
    private readonly Tally tally = new();

    public EngineWorld(CarKind kind)
    {
        // The frame delta equals BenchField.STEP, so a frame advances the world by the same 0.02 s
        // that the bare side passes to Jitter.
        host = new HeadlessHost(seed: 1, frameDeltaSeconds: BenchField.STEP);
        var scene = host.Engine.Scenes.CreateEmpty("PhysicsBench");
        var world = host.Engine.Physics;
        world.SetSmoothTopContacts(BenchField.TILE_LAYER, BenchField.CAR_LAYER);

        var field = scene.CreateObject("Hexagons");
        for (int i = 0; i < BenchField.TILE_COUNT; i++)
        {
            var tile = scene.CreateObject("Tile" + i, field.Transform);
            tile.Layer = BenchField.TILE_LAYER;
            tile.Transform.SetPositionAndRotation(BenchField.TileTop(i), BenchField.TileRotation);
            var hull = tile.AddComponent<ConvexHullCollider>();
            hull.SetHexagonPrism(BenchField.RADIUS, BenchField.TILE_HEIGHT);
            // Lowering the hull by half its height, 0.25, puts its top face at the tile's
            // position; the bare side's corners span 0 to -0.5 likewise.
            hull.Center = new Vector3(0f, -BenchField.TILE_HEIGHT / 2f, 0f);
        }
        var ground = scene.CreateObject("Ground");
        ground.Layer = BenchField.GROUND_LAYER;
        ground.Transform.Position = BenchField.GroundPosition;
        ground.AddComponent<BoxCollider>().Size = BenchField.GroundSize;

        var cars = scene.CreateObject("Cars container");
        for (int i = 0; i < BenchField.CAR_COUNT; i++)
        {
            var car = scene.CreateObject("Car" + i, cars.Transform);
            car.Layer = BenchField.CAR_LAYER;
            car.Transform.SetPositionAndRotation(BenchField.Spawn(i), BenchField.SpawnRotation(i));
            car.AddComponent<BoxCollider>().Size = BenchField.CarSize;
            var sensor = car.AddComponent<BoxCollider>();
            sensor.Size = BenchField.SensorSize;
            sensor.Center = BenchField.SensorCenter;
            sensor.IsTrigger = true;
            var body = car.AddComponent<RigidBody>();
            body.Mass = BenchField.CAR_MASS;
            body.AngularDrag = 0f;
            body.Constraints = kind == CarKind.AllFrozen
                ? RigidBodyConstraints.FreezeRotation
                : RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
            // Setup has to come before the first frame, because FixedUpdate uses the body and
            // tally it stores.
            car.AddComponent<BenchCar>().Setup(i, body, kind, tally);
        }
        host.RunFrames(1); // the first frame has no time to step
    }

    public BenchCounters Counters => tally.Counters;

    public void ResetCounters() => tally.Counters = default;

    public void Step() => host.Step();

    public long ActiveContactPoints() => BenchField.CountContactPoints(host.Engine.Physics.Jitter);

    /// <summary>Milliseconds of Jitter's last step by stage, as Jitter times them.</summary>
    public ReadOnlySpan<double> Timings => host.Engine.Physics.Jitter.DebugTimings;

    public void Dispose() => host.Dispose();

    private sealed class Tally
    {
        /// <summary>
        /// Held in a class so that the cars and the world share one set of counters; the struct
        /// passed around by itself would be copied.
        /// </summary>
        public BenchCounters Counters;
    }

    private sealed class BenchCar : Behaviour
    {
        private int index;
        private CarKind kind;
        private RigidBody body = null!;
        private Tally tally = null!;
        private long step;

        public void Setup(int carIndex, RigidBody rigidBody, CarKind carKind, Tally counters)
        {
            index = carIndex;
            kind = carKind;
            body = rigidBody;
            tally = counters;
        }

        protected override void FixedUpdate()
        {
            Vector3 p = body.Position;
            // The driver gets the count before the increment, so it starts at 0, and the count
            // advances on a respawn too. That keeps it level with the bare world's step, on which
            // wandering and jumps depend.
            BenchField.Drive(index, step++, p, Transform.Rotation, body.Velocity, out Vector3 force, out float yaw, out bool jump, out bool respawn);
            if (respawn)
            {
                body.Position = BenchField.Spawn(index);
                body.Rotation = BenchField.SpawnRotation(index);
                body.Velocity = Vector3.Zero;
                return;
            }
            body.AddForce(force, ForceMode.Force);
            if (kind == CarKind.AllFrozen)
            {
                Transform.Rotation = BenchField.Turned(Transform.Rotation, yaw); // as the game's cars turn
            }
            else
            {
                body.AngularVelocity = new Vector3(0f, yaw, 0f);
            }
            if (jump)
            {
                body.AddForce(new Vector3(0f, BenchField.JUMP_SPEED, 0f), ForceMode.VelocityChange);
            }
            // The ray runs from 0.5 above the position read before steering to 1.5 below it: at
            // the spawn height of 0.2 it reaches -1.3, past the tile tops at 0. The mask admits
            // only the tile layer.
            if (Engine.Physics.Raycast(new Vector3(p.X, p.Y + BenchField.PROBE_HEIGHT, p.Z), -Vector3.UnitY, BenchField.PROBE_LENGTH,
                1 << BenchField.TILE_LAYER, out _, QueryTriggerInteraction.Ignore))
            {
                tally.Counters.RayHits++;
            }
        }

        /// <summary>
        /// Each car counts its own events, so two cars can both report one overlap;
        /// BareWorld.Receivers returns 2 for such pairs to match.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => tally.Counters.Enters++;

        protected override void OnTriggerExit(Collider other) => tally.Counters.Exits++;

        protected override void OnCollisionEnter(Collision collision) => tally.Counters.Hits++;
    }
}
