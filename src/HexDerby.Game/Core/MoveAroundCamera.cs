using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Core;

/// <summary>
/// The menu's showroom camera, on the same camera object as the match camera: when the shop opens it takes the camera
/// from the follow behaviour and flies it to a close-up of the car, and back again when the shop closes.
/// </summary>
/// <remarks>
/// A flight runs along a straight line plus the configuration's curved offsets and always looks at the car, with an
/// extra tilt that starts from the follow camera's own viewing angle so the hand-over shows no jump. Each flight takes
/// the length of the x offset curve. Requests during a flight are refused. Per-frame; the follow behaviour is off
/// while the camera is in the showroom, so the two never move the camera together.
/// </remarks>
public sealed class MoveAroundCamera : Behaviour
{
    private FollowCamera? followCamera;
    private Transform? target;
    private GameConfig? config;
    private bool gettingCloser;
    private bool movingAway;
    private float motionTimer;
    private float motionDuration;
    private Vector3 startPosition;
    private readonly float extraRotationX = -6f;
    private readonly float extraRotationY = -1f;
    private float currentExtraRotationX;
    private float currentExtraRotationY;
    private float deltaAngleX;

    /// <summary>The follow behaviour on the same camera (authored).</summary>
    public FollowCamera? FollowCamera
    {
        get => followCamera;
        set => followCamera = value;
    }

    public Transform? Target => target;

    public bool IsGettingCloser => gettingCloser;

    public bool IsMovingAway => movingAway;

    /// <summary>The tilt about the camera's left axis now applied, in degrees.</summary>
    public float CurrentExtraRotationX => currentExtraRotationX;

    /// <summary>The turn about the camera's up axis now applied, in degrees.</summary>
    public float CurrentExtraRotationY => currentExtraRotationY;

    /// <summary>Where the camera was when the flight to the close-up began.</summary>
    public Vector3 StartPosition => startPosition;

    /// <summary>Call after the follow camera's set-up, which measures the viewing angle taken over here.</summary>
    public void Setup(Transform targetTransform, GameConfig gameConfig)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        ArgumentNullException.ThrowIfNull(gameConfig);
        var follow = followCamera ?? throw new InvalidOperationException("MoveAroundCamera needs its FollowCamera set on the camera object.");
        target = targetTransform;
        config = gameConfig;
        motionDuration = gameConfig.StoreCameraMotionDuration;
        deltaAngleX = currentExtraRotationX = follow.DeltaAngleX;
    }

    /// <summary>Looks at a new car, e.g. the fresh player car on the return to the menu.</summary>
    public void SetTarget(Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        target = targetTransform;
    }

    /// <summary>Flies to the close-up; false while a flight runs.</summary>
    public bool GetCloser()
    {
        if (gettingCloser || movingAway)
        {
            return false;
        }
        if (followCamera is not null)
        {
            followCamera.Enabled = false;
        }
        gettingCloser = true;
        startPosition = Transform.Position;
        return true;
    }

    /// <summary>Flies back from the close-up and hands the camera to the follow behaviour; false while a flight runs.</summary>
    public bool MoveAway()
    {
        if (gettingCloser || movingAway)
        {
            return false;
        }
        Transform.Position = NearPosition;
        movingAway = true;
        return true;
    }

    /// <summary>
    /// Hands the camera straight back to the follow behaviour at its place behind the car, with no flight; false while
    /// a flight runs. The flight back from the close-up in front of the car turns the view over the car toward the
    /// field's edge and the sky, so the shop closes with a cut instead.
    /// </summary>
    public bool ReturnAtOnce()
    {
        if (gettingCloser || movingAway)
        {
            return false;
        }
        currentExtraRotationX = deltaAngleX;
        currentExtraRotationY = 0f;
        if (followCamera is not null)
        {
            followCamera.SnapToTarget();
            followCamera.Enabled = true;
        }
        return true;
    }

    /// <summary>The curved offset of a flight at <paramref name="time"/> seconds.</summary>
    public Vector3 GetDeltaPosition(float time)
    {
        var c = Config;
        return new Vector3(c.XMotionCurve.Evaluate(time), c.YMotionCurve.Evaluate(time), c.ZMotionCurve.Evaluate(time));
    }

    protected override void Update()
    {
        if (!gettingCloser && !movingAway)
        {
            return;
        }
        float dt = Time.DeltaTime;
        float t0 = motionTimer;
        float f = motionDuration > 0f ? Math.Clamp(t0 / motionDuration, 0f, 1f) : 1f;
        float step = motionDuration > 0f ? dt / motionDuration : 1f;
        Vector3 near = NearPosition;
        if (gettingCloser)
        {
            motionTimer += dt;
            Transform.Position = startPosition + (near - startPosition) * f + GetDeltaPosition(motionTimer);
            LookAtTarget();
            currentExtraRotationX += (extraRotationX - deltaAngleX) * step;
            currentExtraRotationY += extraRotationY * step;
            ApplyExtraRotation();
            if (motionTimer > motionDuration)
            {
                motionTimer = 0f;
                gettingCloser = false;
            }
        }
        else
        {
            motionTimer += dt;
            // the offset curves run backward on the way back
            Transform.Position = near + (startPosition - near) * f + GetDeltaPosition(motionDuration - motionTimer);
            LookAtTarget();
            currentExtraRotationX -= (extraRotationX - deltaAngleX) * step;
            currentExtraRotationY -= extraRotationY * step;
            ApplyExtraRotation();
            if (motionTimer > motionDuration)
            {
                motionTimer = 0f;
                movingAway = false;
                if (followCamera is not null)
                {
                    followCamera.Enabled = true;
                }
            }
        }
    }

    private GameConfig Config => config ?? throw new InvalidOperationException("MoveAroundCamera.Setup has not been called.");

    private Vector3 NearPosition => Config.NearPosition;

    private void LookAtTarget()
    {
        if (target is not null)
        {
            Transform.LookAt(target.Position, Vector3.UnitY);
        }
    }

    private void ApplyExtraRotation()
    {
        // positive about the left axis raises the view; then the turn about the camera's own (tilted) up axis
        const float DEG = MathF.PI / 180f;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, currentExtraRotationX * DEG);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentExtraRotationY * DEG);
        Transform.Rotation = Transform.Rotation * tilt * turn;
    }
}
