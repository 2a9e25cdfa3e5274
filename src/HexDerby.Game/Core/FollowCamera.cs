using System.Collections;
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Core;

/// <summary>
/// The match camera: eases every fixed step toward a point fixed in the followed car's frame and turns to look just
/// above the car; when the player falls out it lingers, asks for a bot to watch and glides to it along a curve.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Transform? targetTransform;
    private GameConfig? config;
    private Vector3 targetOffset;
    private bool moveToNewTargetInProgress;
    private Routine? chasingRoutine;

    /// <summary>Angle between the view direction and the direction to the car, measured in <see cref="Setup"/>.</summary>
    public float DeltaAngleX { get; private set; }

    /// <summary>The camera wants a new car to watch.</summary>
    public event Action? AskForNewBotTarget;

    public Transform? TargetTransform => targetTransform;

    /// <summary>The camera's place in the followed car's frame.</summary>
    public Vector3 TargetOffset => targetOffset;

    /// <summary>A change of target runs (or is about to); the per-step following waits meanwhile.</summary>
    public bool IsMovingToNewTarget => moveToNewTargetInProgress;

    /// <summary>Takes the camera's authored position as its place behind the car, then follows once.</summary>
    public void Setup(GameConfig gameConfig)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        config = gameConfig;
        targetOffset = Transform.Position;
        if (SceneObject.Exists(targetTransform?.GameObject))
        {
            FollowTarget(Time.FixedDeltaTime);
            DeltaAngleX = Euler.Angle(Transform.Forward, targetTransform!.Position - Transform.Position);
        }
    }

    public void SetTarget(Car target)
    {
        ArgumentNullException.ThrowIfNull(target);
        targetTransform = target.Transform;
    }

    /// <summary>Lingers on the fallen car, then asks for a bot to watch.</summary>
    public void StayBeforeChasing() => StartRoutine(StayBeforeChasingInternal());

    /// <summary>Glides to <paramref name="newTarget"/>; a glide already running goes on toward it too.</summary>
    public void ChaseBotTarget(Car newTarget)
    {
        ArgumentNullException.ThrowIfNull(newTarget);
        targetTransform = newTarget.Transform;
        chasingRoutine = StartRoutine(ChaseTarget());
    }

    public void StopChasingTarget()
    {
        if (chasingRoutine is null)
        {
            return;
        }
        StopRoutine(chasingRoutine);
        moveToNewTargetInProgress = false;
    }

    /// <summary>The world point of the camera's place in the followed car's frame.</summary>
    public Vector3 GetDestinationPosition() => targetTransform!.TransformPoint(targetOffset);

    /// <summary>Puts the camera where the following settles, looking as it then looks; false without a target or set-up.</summary>
    public bool SnapToTarget()
    {
        if (config is null || !SceneObject.Exists(targetTransform?.GameObject))
        {
            return false;
        }
        Vector3 dest = GetDestinationPosition();
        Transform.Position = dest;
        Transform.Rotation = LookAtTarget(dest, config);
        return true;
    }

    protected override void FixedUpdate()
    {
        if (config is not null && !moveToNewTargetInProgress && SceneObject.Exists(targetTransform?.GameObject))
        {
            FollowTarget(Time.DeltaTime);
        }
    }

    private void FollowTarget(float dt)
    {
        var cfg = config!;
        var t = Transform;
        Vector3 dest = GetDestinationPosition();
        Vector3 p = t.Position;
        p += (dest - p) * Math.Clamp(cfg.CameraStickiness * dt, 0f, 1f);
        t.Position = p;
        Quaternion look = LookAtTarget(p, cfg);
        t.Rotation = Quaternion.Slerp(t.Rotation, look, Math.Clamp(cfg.CameraRotationStickiness, 0f, 1f));
    }

    private Quaternion LookAtTarget(Vector3 from, GameConfig cfg)
    {
        var target = targetTransform!;
        Vector3 lookAt = target.Position + Vector3.UnitY * cfg.CameraAdditionalVerticalRotation;
        if (cfg.CameraLookAhead > 0f)
        {
            Vector3 heading = target.Forward;
            heading.Y = 0f;
            if (heading.LengthSquared() > 1e-6f)
            {
                lookAt += Vector3.Normalize(heading) * cfg.CameraLookAhead;
            }
        }
        return Euler.LookRotation(lookAt - from, Vector3.UnitY);
    }

    private IEnumerator StayBeforeChasingInternal()
    {
        StopChasingTarget();
        yield return new WaitForSeconds(config?.CameraMoveToNewTargetDelay ?? 0f);
        moveToNewTargetInProgress = true;
        AskForNewBotTarget?.Invoke();
    }

    private IEnumerator ChaseTarget()
    {
        if (!SceneObject.Exists(targetTransform?.GameObject) || !moveToNewTargetInProgress || config is null)
        {
            yield break;
        }
        var cfg = config;
        var curve = cfg.CameraChasingCurve;
        float counter = 0f;
        var t = Transform;
        while (counter < curve.EndTime)
        {
            float blend = Math.Clamp(curve.Evaluate(counter), 0f, 1f);
            Vector3 p = t.Position;
            p += (GetDestinationPosition() - p) * blend;
            t.Position = p;
            counter += Time.DeltaTime;
            Quaternion look = LookAtTarget(p, cfg);
            t.Rotation = Quaternion.Slerp(t.Rotation, look, Math.Clamp(cfg.CameraChasingRotationStickiness * curve.Evaluate(counter), 0f, 1f));
            yield return null;
        }
        moveToNewTargetInProgress = false;
        yield return null;
    }
}
