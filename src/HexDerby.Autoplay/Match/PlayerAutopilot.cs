using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Autoplay.Match;

/// <summary>
/// A scripted player for headless matches: steers through the same calls the in-game screen makes, toward random
/// points near the middle of the field, and taps to jump when the tile ahead or below is gone. With a skill above 0
/// the autoplay robot's skilled brain decides instead, with those random points as its wander aim.
/// </summary>
public sealed class PlayerAutopilot : Behaviour
{
    /// <summary>How far ahead of the car the autopilot looks for a missing tile.</summary>
    public const float LOOK_AHEAD = 1.6f;

    private Game.Core.Game? game;
    private GameConfig? config;
    private Vector3 target;
    private readonly GameRandom random = new(1);
    private Driver.SkilledSteering? skilled;

    /// <param name="skill">0 to 1; 0 is the wandering player.</param>
    public void Setup(Game.Core.Game match, GameConfig gameConfig, int seed, float skill = 0f)
    {
        game = match ?? throw new ArgumentNullException(nameof(match));
        config = gameConfig ?? throw new ArgumentNullException(nameof(gameConfig));
        ArgumentOutOfRangeException.ThrowIfNegative(skill);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(skill, 1f);
        random.Reseed(seed);
        target = PickTarget();
        skilled = skill > 0f ? new Driver.SkilledSteering(skill) : null;
        skilled?.Reset(match, gameConfig);
    }

    protected override void FixedUpdate()
    {
        if (game is null || config is null || !game.IsPlaying || !SceneObject.Exists(game.PlayerCar))
        {
            return;
        }
        var t = game.PlayerCar.Transform;
        Vector3 p = t.Position;
        Vector3 f = t.Forward;
        Vector3 toTarget = target - p;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < 4f)
        {
            target = PickTarget();
        }
        if (skilled is not null)
        {
            FollowSkill(skilled);
            return;
        }
        float angle = Euler.SignedAngle(new Vector3(f.X, 0f, f.Z), toTarget, Vector3.UnitY);
        if (MathF.Abs(angle) < 6f)
        {
            game.PlayerStopTurn();
        }
        else
        {
            game.TurnPlayerCar(Math.Clamp(angle / 35f, -1f, 1f));
        }

        // the probes are physics queries: cast them only when a tap would make a jump
        float h = config.BotJumpTriggerHeight;
        if (p.Y <= config.FieldHeight + h && game.PlayerCar.CanJump && !GroundBelowAndAhead(p, f, h))
        {
            game.TapOnScreen();
        }
    }

    private void FollowSkill(Driver.SkilledSteering brain)
    {
        var (steer, jump) = brain.Decide(game!.PlayerCar, game, target, MathF.Max(0.1f, -Engine.Physics.Gravity.Y), Time.FixedDeltaTime, Time.TimeAsDouble);
        if (jump)
        {
            game.TapOnScreen();
        }
        if (steer == 0f)
        {
            game.PlayerStopTurn();
        }
        else
        {
            game.TurnPlayerCar(steer);
        }
    }

    private bool GroundBelowAndAhead(Vector3 p, Vector3 f, float h)
    {
        var world = Engine.Physics;
        if (!world.Raycast(new Vector3(p.X, p.Y + h, p.Z), -Vector3.UnitY, 2f, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _))
        {
            return false;
        }
        Vector3 ahead = p + f * LOOK_AHEAD;
        return world.Raycast(new Vector3(ahead.X, p.Y + h, ahead.Z), -Vector3.UnitY, 2f, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _);
    }

    private Vector3 PickTarget()
    {
        float a = config!.HexagonRadius * config.FieldSize * 0.45f;
        return new Vector3(random.Range(-a, a), config.FieldHeight, random.Range(-a, a));
    }
}
