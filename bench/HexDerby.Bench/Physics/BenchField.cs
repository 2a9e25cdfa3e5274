using System.Numerics;
using Jitter2;

namespace HexDerby.Bench.Physics;

/// <summary>How the benchmark's cars may turn.</summary>
public enum CarKind
{
    /// <summary>Upright, free to turn about Y and steered by their yaw rate: Jitter's stock contacts.</summary>
    TurnAboutY,

    /// <summary>The game's cars: every turn frozen, steered by writing their rotation; the engine's one-contact path.</summary>
    AllFrozen,
}

/// <summary>The benchmark's world and driving rules, shared by the engine side and the bare Jitter2 side.</summary>
internal static class BenchField
{
    public const int COLUMNS = 20;
    public const int ROWS = 15;
    public const int TILE_COUNT = COLUMNS * ROWS;
    public const int CAR_COUNT = 12;
    public const float STEP = 0.02f;
    public const float RADIUS = 1f;
    public const float TILE_HEIGHT = 0.5f;
    public const int TILE_LAYER = 8;
    public const int CAR_LAYER = 9;
    public const int GROUND_LAYER = 10;
    public const float CAR_MASS = 1f;
    public const float DRIVE_FORCE = 8f;
    public const float SIDE_DRAG = 6f;
    public const float DRIFT_SLOWDOWN = 0.5f;
    public const float MAX_SPEED = 7f;
    public const float JUMP_SPEED = 4f;
    public const float PROBE_HEIGHT = 0.5f;
    public const float PROBE_LENGTH = 2f;
    public const float FALL_LIMIT = -8f;

    public static readonly Vector3 CarSize = new(0.6f, 0.4f, 1f);
    public static readonly Vector3 SensorSize = new(0.5f, 0.2f, 0.9f);
    public static readonly Vector3 SensorCenter = new(0f, -0.2f, 0f);
    public static readonly Vector3 GroundPosition = new(0f, -10.5f, 0f);
    public static readonly Vector3 GroundSize = new(200f, 1f, 200f);
    public static readonly Quaternion TileRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private static readonly float width = RADIUS * MathF.Sqrt(3f);

    /// <summary>The top centre of a tile: rows 1.5 r apart along Z, tiles r·√3 apart along X, odd rows shifted half a tile.</summary>
    public static Vector3 TileTop(int index)
    {
        int row = index / COLUMNS;
        int col = index % COLUMNS;
        float x = (col - COLUMNS / 2) * width + ((row & 1) != 0 ? width / 2f : 0f);
        return new Vector3(x, 0f, (row - ROWS / 2) * 1.5f * RADIUS);
    }

    public static Vector3 Spawn(int car)
    {
        float a = car * MathF.Tau / CAR_COUNT;
        return new Vector3(6f * MathF.Sin(a), 0.2f, 6f * MathF.Cos(a));
    }

    public static Quaternion SpawnRotation(int car) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, car * MathF.Tau / CAR_COUNT + MathF.PI);

    /// <summary>A frozen car's rotation after a step of turning at <paramref name="yawRate"/> rad/s.</summary>
    public static Quaternion Turned(Quaternion rotation, float yawRate) =>
        rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRate * STEP);

    /// <summary>Contact points Jitter holds between awake bodies after a step.</summary>
    public static long CountContactPoints(World world)
    {
        long points = 0;
        foreach (ref var c in world.RawData.ActiveContacts)
        {
            points += BitOperations.PopCount(c.UsageMask & 0xFu);
        }
        return points;
    }

    /// <summary>What a car's driver does this step: drive with side drag, wander, turn back at the field's edge, jump now and then.</summary>
    public static void Drive(int car, long step, Vector3 position, Quaternion rotation, Vector3 velocity,
        out Vector3 force, out float yawRate, out bool jump, out bool respawn)
    {
        respawn = position.Y < FALL_LIMIT;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 toCentre = -position;
        toCentre.Y = 0f;
        if (toCentre.LengthSquared() > 7f * 7f)
        {
            yawRate = Vector3.Dot(toCentre, right) >= 0f ? 2.5f : -2.5f;
        }
        else
        {
            yawRate = 1.5f * MathF.Sin(step * 0.013f * (1f + car * 0.17f) + car);
        }
        float side = Vector3.Dot(velocity, right);
        float k = MathF.Max(0f, 1f - DRIFT_SLOWDOWN * MathF.Abs(side) / DRIVE_FORCE);
        force = velocity.LengthSquared() < MAX_SPEED * MAX_SPEED ? forward * (DRIVE_FORCE * k) - right * (side * SIDE_DRAG) : Vector3.Zero;
        jump = (step + car * 37) % 150 == 0;
    }
}
