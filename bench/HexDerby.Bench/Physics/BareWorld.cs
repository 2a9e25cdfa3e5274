using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HexDerby.Bench.Physics;

/// <summary>
/// The same world written straight against Jitter2, the way a game would without the engine, with the world settings
/// the engine uses: deactivation on with the cars kept awake, the deterministic solver, no pairs of two static bodies.
/// Sensors are settled by an overlap test in the broad-phase filter and smooth tile tops by the narrow-phase filter;
/// overlap lists are sorted and diffed each step, and each car casts a ray.
/// </summary>
/// <remarks>
/// Cars that may turn about Y are steered by their yaw rate and get Jitter's stock contacts. The game's cars, with
/// every turn frozen, are steered by writing their orientation and get one contact point a step (no auxiliary points),
/// which is the job the engine's own contact path does for bodies that contacts cannot turn.
/// </remarks>
internal sealed class BareWorld : IBenchWorld
{
    private static readonly DynamicTree.RayCastFilterPre tilesOnly = static p => p is RigidBodyShape s && s.RigidBody?.Tag is TileTag;
    private static readonly DynamicTree.RayCastFilterPost outsideOnly = static r => r.Lambda > 0f;

    private readonly World world;
    private readonly CarKind kind;
    private readonly RigidBody[] cars = new RigidBody[BenchField.CAR_COUNT];
    private readonly Filters filter = new();
    private long[] previous = new long[64];
    private int previousCount;
    private long step;
    private BenchCounters counters;

    public BareWorld(CarKind kind)
    {
        this.kind = kind;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            EnableAuxiliaryContactPoints = kind == CarKind.TurnAboutY,
        };
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        world.DynamicTree.Filter = static (a, b) => a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || (sa.RigidBody != sb.RigidBody && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static));
        HexDerby.Engine.Physics.PairTable.Shrink(world.DynamicTree); // the engine's pair table, so the ratio is the engine's own work

        var corners = new JVector[12];
        float half = BenchField.TILE_HEIGHT / 2f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * (MathF.PI / 3f); // as the engine's hexagon prism, to the last bit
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
            tile.Orientation = Quaternion.Normalize(BenchField.TileRotation); // as the engine writes a transform's rotation
            tile.Tag = new TileTag(i);
            tile.Friction = 0f;
            tile.MotionType = MotionType.Static; // before its shape: the tree then never pairs it with its neighbours, as the engine's tiles
            tile.AddShape(hexagon.Clone());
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
            car.Orientation = Quaternion.Normalize(BenchField.SpawnRotation(i));
            car.Tag = new CarTag(i);
            car.Friction = 0f;
            car.Damping = (0f, 0f);
            car.DeactivationTime = TimeSpan.MaxValue; // driven every step, as the engine keeps its bodies awake
            car.AddShape(new BoxShape(BenchField.CarSize));
            car.SetMassInertia(BenchField.CAR_MASS);
            car.AddShape(new SensorShape(new BoxShape(BenchField.SensorSize), BenchField.SensorCenter, i), MassInertiaUpdateMode.Preserve);
            car.AllowedMotion = kind == CarKind.AllFrozen ? MotionAxes.Linear : MotionAxes.Linear | MotionAxes.AngularY;
            car.BeginCollide += _ => counters.Hits++;
            cars[i] = car;
        }
    }

    public BenchCounters Counters => counters;

    public void ResetCounters() => counters = default;

    public long ActiveContactPoints() => BenchField.CountContactPoints(world);

    /// <summary>Milliseconds of Jitter's last step by stage, as Jitter times them.</summary>
    public ReadOnlySpan<double> Timings => world.DebugTimings;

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
                car.Orientation = Quaternion.Normalize(BenchField.SpawnRotation(i));
                car.Velocity = JVector.Zero;
                continue;
            }
            // an impulse of F·dt acts in this step (Jitter's own forces would act a step late), the jump with it
            car.ApplyImpulse(force * DT + (jump ? new Vector3(0f, BenchField.JUMP_SPEED * BenchField.CAR_MASS, 0f) : Vector3.Zero));
            if (kind == CarKind.AllFrozen)
            {
                Turn(car, BenchField.Turned(car.Orientation, yaw));
            }
            else
            {
                car.AngularVelocity = new JVector(0f, yaw, 0f);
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
                counters.Enters += Receivers(c);
                ci++;
            }
            else if (c > q)
            {
                counters.Exits += Receivers(q);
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

    // as the engine tells both parties of a trigger overlap: the sensor's car, and the other car if it is one
    private static int Receivers(long pair)
    {
        long other = pair & 0xFFFF_FFFF;
        return other >= 100_000 && other != 200_000 ? 2 : 1;
    }

    // A short turn is written into the body with its bounds, as the orientation setter would drop the car's contacts
    // and re-pair it with everything near.
    private void Turn(RigidBody car, Quaternion to)
    {
        ref RigidBodyData data = ref car.Data;
        data.Orientation = Quaternion.Normalize(to);
        var shapes = car.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node >= 0 && !world.DynamicTree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                world.DynamicTree.Update(shape);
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

    private sealed class Filters : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public long[] Overlaps = new long[64];
        public int Count;

        // each step, for each pair whose boxes overlap: a sensor pair is an overlap test and never a contact
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not SensorShape && proxyB is not SensorShape)
            {
                return true;
            }
            var shapeA = (RigidBodyShape)proxyA;
            var shapeB = (RigidBodyShape)proxyB;
            ref RigidBodyData da = ref shapeA.RigidBody.Data;
            ref RigidBodyData db = ref shapeB.RigidBody.Data;
            if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
            {
                return false;
            }
            if (NarrowPhase.Overlap(shapeA, shapeB, da.Orientation, db.Orientation, da.Position, db.Position))
            {
                var sensor = shapeA as SensorShape ?? (SensorShape)shapeB;
                var other = ReferenceEquals(sensor, shapeA) ? shapeB : shapeA;
                if (Count == Overlaps.Length)
                {
                    Array.Resize(ref Overlaps, Overlaps.Length * 2);
                }
                long otherId = other is SensorShape s ? 300_000 + s.Car
                    : other.RigidBody.Tag is TileTag t ? t.Index : other.RigidBody.Tag is CarTag c ? 100_000 + c.Index : 200_000;
                Overlaps[Count++] = (long)sensor.Car << 32 | otherId;
            }
            return false;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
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
