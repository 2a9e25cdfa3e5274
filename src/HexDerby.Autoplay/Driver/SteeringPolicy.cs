using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using MatchGame = HexDerby.Game.Core.Game;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// The robot driver's brain: aim at the middle of the field (with a seeded wander around it, so matches differ) and
/// jump when the ground just ahead (or below) is gone. It only decides; the driver turns its decisions into touches.
/// </summary>
/// <remarks>
/// With a skill above 0 a <see cref="SkilledSteering"/> makes the decisions, the wander aim only pulling it as much as
/// the skill falls short of 1; at 0 the robot plays exactly as it always has.
/// </remarks>
internal sealed class SteeringPolicy
{
    /// <summary>Degrees off the aim point that give full deflection.</summary>
    public const float FULL_STEER_ANGLE = 50f;

    /// <summary>How far ahead of the car, in tile radii, the gap probe looks.</summary>
    public const float LOOK_AHEAD_RADII = 1.1f;

    private const float PROBE_HEIGHT = 0.6f;
    private const float PROBE_LENGTH = 2.2f;

    private readonly GameRandom random;
    private Vector3 centre;
    private float wander;
    private Vector3 aim;
    private double nextAimChange;
    private double lastJump = double.NegativeInfinity;

    private readonly SkilledSteering? skilled;
    private MatchGame? game;
    private float fixedDeltaTime = 0.02f;
    private double decidedAt = double.NaN;
    private (float Steer, bool Jump) decision;

    /// <param name="skill">0 to 1; 0 is the wandering robot.</param>
    public SteeringPolicy(GameRandom random, float skill = 0f)
    {
        this.random = random;
        if (skill > 0f)
        {
            skilled = new SkilledSteering(skill);
        }
    }

    /// <summary>The middle of the field and the wander radius, for a new match.</summary>
    public void Reset(MatchGame game, GameConfig config, float fixedDeltaTime = 0.02f)
    {
        this.game = game;
        this.fixedDeltaTime = fixedDeltaTime;
        decidedAt = double.NaN;
        skilled?.Reset(game, config);
        Vector3 sum = Vector3.Zero;
        int n = 0;
        foreach (var tile in game.Hexagons.Keys)
        {
            sum += tile.Transform.Position;
            n++;
        }
        centre = n > 0 ? sum / n : Vector3.Zero;
        centre.Y = config.FieldHeight;
        wander = config.HexagonRadius * config.FieldSize * 0.25f;
        aim = centre;
        nextAimChange = 0;
        lastJump = double.NegativeInfinity;
    }

    /// <summary>Steering −1..1 toward the current aim point.</summary>
    public float Steer(Car car, double now)
    {
        if (skilled is not null)
        {
            return Decide(car, now, physics: null).Steer;
        }
        return SteerToAim(car, now);
    }

    // one skilled decision a frame, whichever of jump and steering asks first
    private (float Steer, bool Jump) Decide(Car car, double now, PhysicsWorld? physics)
    {
        if (now != decidedAt)
        {
            decidedAt = now;
            SteerToAim(car, now); // moves the wander aim on, whose pull the skill weighs
            float gravity = physics is null ? 9.81f : MathF.Max(0.1f, -physics.Gravity.Y);
            decision = skilled!.Decide(car, game!, aim, gravity, fixedDeltaTime, now);
        }
        return decision;
    }

    private float SteerToAim(Car car, double now)
    {
        if (now >= nextAimChange)
        {
            float a = random.Range(0f, 6.2831855f);
            float r = wander * MathF.Sqrt(random.Value);
            aim = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            nextAimChange = now + random.Range(1.5f, 4f);
        }
        var t = car.Transform;
        Vector3 to = aim - t.Position;
        to.Y = 0f;
        Vector3 forward = t.Forward;
        forward.Y = 0f;
        float angle = Euler.SignedAngle(forward, to, Vector3.UnitY);
        return Math.Clamp(angle / FULL_STEER_ANGLE, -1f, 1f);
    }

    /// <summary>True when the car is on the field and no tile lies just ahead of it (and it may jump again).</summary>
    public bool WantsJump(Car car, GameConfig config, PhysicsWorld physics, double now)
    {
        if (skilled is not null)
        {
            bool jump = Decide(car, now, physics).Jump;
            decision.Jump = false; // a decision jumps once
            return jump;
        }
        if (now - lastJump < Math.Max(config.MinJumpInterval, 0.3f))
        {
            return false;
        }
        var t = car.Transform;
        Vector3 p = t.Position;
        if (p.Y > config.FieldHeight + PROBE_HEIGHT || p.Y < config.FieldHeight - 1f)
        {
            return false; // in the air already, or past saving
        }
        Vector3 forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            return false;
        }
        Vector3 ahead = p + Vector3.Normalize(forward) * (config.HexagonRadius * LOOK_AHEAD_RADII);
        if (HasGround(ahead, config, physics) && HasGround(p, config, physics))
        {
            return false;
        }
        lastJump = now;
        return true;
    }

    // a tile at the field's height (or still sinking) under the point
    private static bool HasGround(Vector3 at, GameConfig config, PhysicsWorld physics)
    {
        var origin = new Vector3(at.X, config.FieldHeight + PROBE_HEIGHT, at.Z);
        return physics.Raycast(origin, -Vector3.UnitY, PROBE_LENGTH, 1 << config.HexagonLayer, out _, QueryTriggerInteraction.Collide);
    }
}
