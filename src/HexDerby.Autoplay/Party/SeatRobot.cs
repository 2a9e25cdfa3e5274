using System.Numerics;
using HexDerby.Autoplay.Driver;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// A robot behind a party seat: the autoplay player's rules (wander toward random points, jump where the tile ahead
/// or below is gone), or with a skill above 0 the skilled brain, steering the seat's car through its commands.
/// </summary>
public sealed class SeatRobot : ISeatInput
{
    private readonly PartyRound round;
    private readonly Game.Core.Game game;
    private readonly GameConfig config;
    private readonly int seatIndex;
    private readonly GameRandom random = new(1);
    private readonly SkilledSteering? skilled;
    private readonly List<Car> rivals = new();
    private Vector3 target;
    private Car? lastCar;

    /// <param name="skill">0 to 1; 0 is the wandering robot.</param>
    public SeatRobot(PartyRound round, Game.Core.Game game, GameConfig config, int seatIndex, int seed, float skill)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentOutOfRangeException.ThrowIfNegative(skill);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(skill, 1f);
        this.round = round;
        this.game = game;
        this.config = config;
        this.seatIndex = seatIndex;
        random.Reseed(seed);
        skilled = skill > 0f ? new SkilledSteering(skill) : null;
    }

    public SeatCommand Poll()
    {
        if (seatIndex >= round.SeatCars.Count || round.SeatCars[seatIndex] is not { } car || !round.IsPlaying)
        {
            return SeatCommand.None;
        }
        if (car != lastCar)
        {
            // a new round: a fresh aim and a fresh map of the field
            lastCar = car;
            target = PickTarget();
            skilled?.Reset(game, config);
        }
        var t = car.Transform;
        Vector3 p = t.Position;
        Vector3 f = t.Forward;
        Vector3 toTarget = target - p;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < 4f)
        {
            target = PickTarget();
        }
        var engine = car.Engine;
        if (skilled is not null)
        {
            rivals.Clear();
            foreach (var other in round.AllCars())
            {
                if (other != car)
                {
                    rivals.Add(other);
                }
            }
            var (steer, jump) = skilled.Decide(car, game, target, MathF.Max(0.1f, -engine.Physics.Gravity.Y), engine.Time.FixedDeltaTime, engine.Time.TimeAsDouble, rivals);
            return new SeatCommand(steer, jump);
        }
        float angle = Euler.SignedAngle(new Vector3(f.X, 0f, f.Z), toTarget, Vector3.UnitY);
        float turn = MathF.Abs(angle) < 6f ? 0f : Math.Clamp(angle / 35f, -1f, 1f);
        float h = config.BotJumpTriggerHeight;
        bool jumpNow = p.Y <= config.FieldHeight + h && car.CanJump && !GroundBelowAndAhead(engine.Physics, p, f, h);
        return new SeatCommand(turn, jumpNow);
    }

    private static bool GroundBelowAndAhead(PhysicsWorld world, Vector3 p, Vector3 f, float h)
    {
        if (!world.Raycast(new Vector3(p.X, p.Y + h, p.Z), -Vector3.UnitY, 2f, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _))
        {
            return false;
        }
        Vector3 ahead = p + f * Match.PlayerAutopilot.LOOK_AHEAD;
        return world.Raycast(new Vector3(ahead.X, p.Y + h, ahead.Z), -Vector3.UnitY, 2f, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _);
    }

    private Vector3 PickTarget()
    {
        float a = config.HexagonRadius * config.FieldSize * 0.45f;
        return new Vector3(random.Range(-a, a), config.FieldHeight, random.Range(-a, a));
    }
}
