/*
 * Answers each poll with steering and a jump flag for one seat's car. The constructor seeds the
 * generator and draws a first target; each poll then looks the car up in the round, steers at the
 * target and probes the ground with rays. Target and generator state carry over between polls.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Party;

/// <summary>
/// A bot driving in a seat's place after its controller went away: the bots' own wandering rule — aim at a random
/// point of the field, turn toward it, jump where no tile lies below or ahead.
/// </summary>
public sealed class SeatBot : ISeatInput
{
    private const float LOOK_AHEAD = 1.6f;

    private readonly PartyRound round;
    private readonly GameConfig config;
    private readonly int seatIndex;
    private readonly GameRandom random = new(1);
    private Vector3 target;

    public SeatBot(PartyRound round, GameConfig config, int seatIndex, int seed)
    {
        this.round = round ?? throw new ArgumentNullException(nameof(round));
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.seatIndex = seatIndex;
        // Must precede the first pick, which already draws from the generator.
        random.Reseed(seed);
        target = PickTarget();
    }

    public SeatCommand Poll()
    {
        if (!round.IsPlaying || seatIndex >= round.SeatCars.Count || round.SeatCars[seatIndex] is not { } car)
        {
            return SeatCommand.None;
        }
        var t = car.Transform;
        Vector3 p = t.Position;
        Vector3 f = t.Forward;
        Vector3 toTarget = target - p;
        toTarget.Y = 0f;
        // Squared length, so a target counts as reached within 2 units; this poll still steers by
        // the old offset.
        if (toTarget.LengthSquared() < 4f)
        {
            target = PickTarget();
        }
        float angle = Euler.SignedAngle(new Vector3(f.X, 0f, f.Z), toTarget, Vector3.UnitY);
        // Angles under 6 degrees give no steering, which avoids jitter; 14 gives 0.4, and 35 or
        // more full lock.
        float steer = MathF.Abs(angle) < 6f ? 0f : Math.Clamp(angle / 35f, -1f, 1f);
        float h = config.BotJumpTriggerHeight;
        var world = car.Engine.Physics;
        // Either ray missing triggers the jump; both start h above the car and reach 2 - h below
        // it.
        bool jump = p.Y <= config.FieldHeight + h && car.CanJump
            && (!world.Raycast(new Vector3(p.X, p.Y + h, p.Z), -Vector3.UnitY, 2f, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _)
                || !world.Raycast(new Vector3(p.X + f.X * LOOK_AHEAD, p.Y + h, p.Z + f.Z * LOOK_AHEAD), -Vector3.UnitY, 2f, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _));
        return new SeatCommand(steer, jump);
    }

    private Vector3 PickTarget()
    {
        float a = config.HexagonRadius * config.FieldSize * 0.45f;
        return new Vector3(random.Range(-a, a), config.FieldHeight, random.Range(-a, a));
    }
}
