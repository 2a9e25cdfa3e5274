using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Core;

/// <summary>
/// A car driven by a wandering rule: aim at a random point of the field, turn toward it deciding the side only every
/// so often, drive straight once aimed, pick a new point when close, and jump where no tile lies below.
/// </summary>
public sealed class BotCar : Car
{
    /// <summary>Length of the downward probe that looks for a tile under the bot.</summary>
    public const float JUMP_PROBE_LENGTH = 2.0f;

    private Text? carName;
    private Vector3 target;
    private float changeDirTimer;
    private bool lastDirection;
    private bool aimed;
    private string botName = "";

    public string BotName => botName;

    /// <summary>Side of the square in which targets are drawn, as a share of the field's extent.</summary>
    public float TargetSpawnFieldPercent { get; set; }

    /// <summary>The point the bot drives to now.</summary>
    public Vector3 Target => target;

    /// <summary>The bot points at its target closely enough to drive straight.</summary>
    public bool IsAimed => aimed;

    /// <summary>The side decided last: true turns left.</summary>
    public bool LastDirection => lastDirection;

    /// <summary>Authoring: the name label the bot carries, if its template has one.</summary>
    public void AuthorNameLabel(Text? label) => carName = label;

    public override void Setup(GameConfig gameConfig, bool hasGloves, SceneObject? skin)
    {
        base.Setup(gameConfig, hasGloves, skin);
        target = GenerateTarget();
    }

    public void SetName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        botName = name;
        if (carName is not null)
        {
            carName.Value = name;
        }
    }

    /// <summary>One steering decision; the match calls it every fixed step for every bot.</summary>
    public void UpdateSteering()
    {
        var config = Config;
        Vector3 p = Transform.Position;
        Vector3 f = Transform.Forward;
        float angle = Euler.Angle(f, target - p);
        changeDirTimer += Time.DeltaTime;

        if (angle < config.AngleToStopAiming)
        {
            aimed = true;
            StopTurn();
        }
        if (!(aimed && angle <= config.AngleToStartAiming))
        {
            aimed = false;
            if (changeDirTimer >= config.ChangeDirectionPeriod)
            {
                changeDirTimer = 0f;
                // which side of the line through the bot along its heading the target lies on
                lastDirection = (f.X > 0f) ^ (target.Z < p.Z + (f.Z / f.X) * (target.X - p.X));
            }
            Turn(lastDirection ? -1f : 1f);
        }

        if (Vector3.DistanceSquared(p, target) < config.TargetReachDistanceSqr)
        {
            target = GenerateTarget();
        }
        // the probe is a physics query: skip it while a jump could not be asked for anyway
        if (CanJump && NeedToJump())
        {
            Jump();
        }
    }

    /// <summary>A random point in the square of the field the targets are drawn from, at the field's height.</summary>
    public Vector3 GenerateTarget()
    {
        var config = Config;
        float a = config.HexagonRadius * (float)config.FieldSize * 1.3333334f * TargetSpawnFieldPercent;
        float x = Random.Range(-a / 2f, a / 2f);
        float z = Random.Range(-a / 2f, a / 2f);
        return new Vector3(x, config.FieldHeight, z);
    }

    /// <summary>True when the bot is low enough to care and the probe below it finds nothing.</summary>
    public bool NeedToJump()
    {
        float h = Config.BotJumpTriggerHeight;
        Vector3 p = Transform.Position;
        if (p.Y > Config.FieldHeight + h)
        {
            return false;
        }
        var origin = new Vector3(p.X, p.Y + h, p.Z);
        return !Engine.Physics.Raycast(origin, -Vector3.UnitY, JUMP_PROBE_LENGTH, PhysicsWorld.DEFAULT_RAYCAST_LAYERS, out _);
    }
}
