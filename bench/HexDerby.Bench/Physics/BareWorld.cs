using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HexDerby.Bench.Physics;

/// <summary>
/// The same world written straight against Jitter2, the way a game would without the engine: a narrow-phase filter for
/// the car sensors and the smooth tile tops, sorted overlap lists diffed each step, a ray per car.
/// </summary>
internal sealed class BareWorld : IBenchWorld
{
    private static readonly DynamicTree.RayCastFilterPre tilesOnly = static p => p is RigidBodyShape s && s.RigidBody?.Tag is TileTag;
    private static readonly DynamicTree.RayCastFilterPost outsideOnly = static r => r.Lambda > 0f;

    private readonly World world;
    private readonly RigidBody[] cars = new RigidBody[BenchField.CAR_COUNT];
    private readonly SensorFilter filter = new();
    private long[] previous = new long[64];
    private int previousCount;
    private long step;
    private BenchCounters counters;

    /// <param name="skipStaticPairs">Also keep pairs of two static bodies out of the broad phase, as the engine does.</param>
    public BareWorld(bool skipStaticPairs)
    {
        world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        world.NarrowPhaseFilter = filter;
        if (skipStaticPairs)
        {
            world.DynamicTree.Filter = static (a, b) => a is not RigidBodyShape sa || b is not RigidBodyShape sb
                || (sa.RigidBody != sb.RigidBody && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static));
        }

        var corners = new JVector[12];
        float half = BenchField.TILE_HEIGHT / 2f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            float x = BenchField.RADIUS * MathF.Cos(a);
            float z = BenchField.RADIUS * MathF.Sin(a);
            corners[i] = new JVector(x, 0f, z);
            corners[i + 6] = new JVector(x, -2f * half, z);
        }
        var hexagon = new PointCloudShape(corners);
        for (int i = 0; i < BenchField.TILE_COUNT; i++)
        {
            var tile = world.CreateRigidBody();
            tile.Position = BenchField.TileTop(i);
            tile.Orientation = BenchField.TileRotation;
            tile.Tag = new TileTag(i);
            tile.Friction = 0f;
            tile.AddShape(hexagon.Clone());
            tile.MotionType = MotionType.Static;
        }
        var ground = world.CreateRigidBody();
        ground.Position = BenchField.GroundPosition;
        ground.Friction = 0f;
        ground.AddShape(new BoxShape(BenchField.GroundSize));
        ground.MotionType = MotionType.Static;

        for (int i = 0; i < BenchField.CAR_COUNT; i++)
        {
            var car = world.CreateRigidBody();
            car.Position = BenchField.Spawn(i);
            car.Orientation = BenchField.SpawnRotation(i);
            car.Tag = new CarTag(i);
            car.Friction = 0f;
            car.Damping = (0f, 0f);
            car.AddShape(new BoxShape(BenchField.CarSize));
            car.SetMassInertia(BenchField.CAR_MASS);
            car.AddShape(new SensorShape(new BoxShape(BenchField.SensorSize), BenchField.SensorCenter, i), MassInertiaUpdateMode.Preserve);
            car.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            car.BeginCollide += _ => counters.Hits++;
            cars[i] = car;
        }
    }

    public BenchCounters Counters => counters;

    public void ResetCounters() => counters = default;

    public void Step()
    {
        const float DT = BenchField.STEP;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            Vector3 p = car.Position;
            BenchField.Drive(i, step, p, car.Orientation, car.Velocity, out Vector3 force, out float yaw, out bool jump, out bool respawn);
            if (respawn)
            {
                car.Position = BenchField.Spawn(i);
                car.Orientation = BenchField.SpawnRotation(i);
                car.Velocity = JVector.Zero;
                continue;
            }
            // an impulse of F·dt acts in this step; Jitter's own forces would act a step late
            car.ApplyImpulse(force * DT);
            car.AngularVelocity = new JVector(0f, yaw, 0f);
            if (jump)
            {
                car.Velocity += new JVector(0f, BenchField.JUMP_SPEED, 0f);
            }
            if (world.DynamicTree.RayCast(new JVector(p.X, p.Y + BenchField.PROBE_HEIGHT, p.Z), -JVector.UnitY, BenchField.PROBE_LENGTH,
                tilesOnly, outsideOnly, out _, out _, out _))
            {
                counters.RayHits++;
            }
        }
        step++;

        filter.Count = 0;
        world.Step(DT, multiThread: false);

        // overlaps of this step against the last one's
        var current = filter.Overlaps.AsSpan(0, filter.Count);
        current.Sort();
        int ci = 0;
        int pi = 0;
        while (ci < current.Length || pi < previousCount)
        {
            if (ci < current.Length && ci > 0 && current[ci] == current[ci - 1])
            {
                ci++;
                continue;
            }
            long c = ci < current.Length ? current[ci] : long.MaxValue;
            long q = pi < previousCount ? previous[pi] : long.MaxValue;
            if (c < q)
            {
                counters.Enters++;
                ci++;
            }
            else if (c > q)
            {
                counters.Exits++;
                pi++;
            }
            else
            {
                ci++;
                pi++;
            }
        }
        if (previous.Length < filter.Overlaps.Length)
        {
            previous = new long[filter.Overlaps.Length];
        }
        previousCount = 0;
        for (int i = 0; i < current.Length; i++)
        {
            if (i == 0 || current[i] != current[i - 1])
            {
                previous[previousCount++] = current[i];
            }
        }
    }

    public void Dispose() => world.Dispose();

    private sealed record TileTag(int Index);

    private sealed record CarTag(int Index);

    private sealed class SensorShape : TransformedShape
    {
        public SensorShape(RigidBodyShape shape, JVector offset, int car) : base(shape, offset) => Car = car;

        public int Car { get; }
    }

    private sealed class SensorFilter : INarrowPhaseFilter
    {
        public long[] Overlaps = new long[64];
        public int Count;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is SensorShape || shapeB is SensorShape)
            {
                var sensor = shapeA as SensorShape ?? (SensorShape)shapeB;
                var other = ReferenceEquals(sensor, shapeA) ? shapeB : shapeA;
                if (Count == Overlaps.Length)
                {
                    Array.Resize(ref Overlaps, Overlaps.Length * 2);
                }
                long otherId = other.RigidBody.Tag is TileTag t ? t.Index : other.RigidBody.Tag is CarTag c ? 100_000 + c.Index : 200_000;
                Overlaps[Count++] = (long)sensor.Car << 32 | otherId;
                return false;
            }
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (bodyA.Tag is TileTag && bodyB.Tag is CarTag)
            {
                SmoothTop(bodyA, true, ref pointA, ref pointB, ref normal, ref penetration);
            }
            else if (bodyB.Tag is TileTag && bodyA.Tag is CarTag)
            {
                SmoothTop(bodyB, false, ref pointA, ref pointB, ref normal, ref penetration);
            }
            return true;
        }

        // a car touching a tile near its top gets the tile's up axis as the normal, so it never catches on a seam
        private static void SmoothTop(RigidBody tile, bool tileIsA, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            JVector up = tile.Orientation.GetBasisY();
            JVector onTile = tileIsA ? pointA : pointB;
            if (JVector.Dot(onTile - tile.Position, up) < -0.05f)
            {
                return;
            }
            JVector wanted = tileIsA ? up : -up;
            if (JVector.Dot(normal, wanted) >= 0.999f)
            {
                return;
            }
            normal = wanted;
            penetration = MathF.Max(0f, JVector.Dot(pointA - pointB, wanted));
        }
    }
}
