using System.Numerics;
using HexDerby.Autoplay.Driver;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// A robot behind a party seat: at skill 0 the bots' wandering rule (<see cref="SeatBot"/>), above it the skilled
/// brain with a random wander aim, steering the seat's car through its commands.
/// </summary>
public sealed class SeatRobot : ISeatInput
{
    private readonly PartyRound round;
    private readonly Game.Core.Game game;
    private readonly GameConfig config;
    private readonly int seatIndex;
    private readonly GameRandom random = new(1);
    private readonly SkilledSteering? skilled;
    private readonly SeatBot wander;
    private readonly List<Car> rivals = new();
    private Vector3 target;
    private Car? lastCar;

    /// <summary>The seed of the robot on a seat of a party played from <paramref name="partySeed"/>, headless or in the window.</summary>
    public static int SeedFor(int partySeed, int seatIndex) => partySeed ^ (0x5A5A + seatIndex * 7919);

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
        wander = new SeatBot(round, config, seatIndex, seed);
    }

    public SeatCommand Poll()
    {
        if (skilled is null)
        {
            return wander.Poll(); // the wandering robot is the bots' own rule
        }
        if (seatIndex >= round.SeatCars.Count || round.SeatCars[seatIndex] is not { } car || !round.IsPlaying)
        {
            return SeatCommand.None;
        }
        if (car != lastCar)
        {
            // a new round: a fresh aim and a fresh map of the field
            lastCar = car;
            target = PickTarget();
            skilled.Reset(game, config);
        }
        Vector3 toTarget = target - car.Transform.Position;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < 4f)
        {
            target = PickTarget();
        }
        var engine = car.Engine;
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

    private Vector3 PickTarget()
    {
        float a = config.HexagonRadius * config.FieldSize * 0.45f;
        return new Vector3(random.Range(-a, a), config.FieldHeight, random.Range(-a, a));
    }
}
