using System.Globalization;
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core.Bonuses;

namespace HexDerby.Game.Core;

/// <summary>
/// A racing car: drives itself forward while the race runs, turns and leans when steered, jumps when asked, and
/// reports the tiles it touches, its fall onto the ground and its hits on other cars.
/// </summary>
/// <remarks>
/// The body is authored in the car's template: a rigid body (kinematic until the race starts, rotation frozen, no
/// contact friction) on the car layer, a trigger volume under it on a layer that meets only the tiles, and the body
/// holder that carries the lean and the skin. Grip is game code: the side drag pulls the car out of a slide.
/// </remarks>
public class Car : Behaviour
{
    /// <summary>Seconds a jump or fall-out effect plays before it goes back to its pool.</summary>
    public const float EFFECT_LIFETIME = 3f;

    private RigidBody rigidBody = null!;
    private Transform meshTransform = null!;
    private Collider triggerCollider = null!;
    private SceneObject skinObject = null!;
    private bool waitForJump;
    private bool raceStarted;
    private bool turningLastFrame;
    private float yawSpeed;
    private float lastJumpTime;
    private GlovesAura? aura;
    private RocketLauncher? rocketLauncher;
    private CarView? view;
    private int contiguousHexagonsCount;
    private float x;

    protected GameConfig Config { get; private set; } = null!;

    /// <summary>A trigger contact began with a tile (after the count went up).</summary>
    public event Action<SceneObject>? TouchedHexagon;

    /// <summary>The last tile contact ended: no tile under the car.</summary>
    public event Action? LostTouchWithPlatform;

    /// <summary>The car hit the ground below the field: it is out.</summary>
    public event Action<Car>? FallOut;

    /// <summary>A collision with another car in which nobody wore gloves: (this car, the other).</summary>
    public event Action<Car, Car>? Hit;

    /// <summary>A collision with another car in which at least one wore gloves: (this car, the other).</summary>
    public event Action<Car, Car>? HitWithGloves;

    /// <summary>A jump impulse was just applied.</summary>
    public event Action? Jumped;

    /// <summary>Invoked by a bot's rocket that hits this car when it is not a bot; the match assigns it.</summary>
    public Action? HitWithRocket;

    /// <summary>A rocket this car fired struck another car: (this car, the car struck).</summary>
    public event Action<Car, Car>? RocketStruck;

    /// <summary>The drive force: the car's forward times the configured force.</summary>
    public Vector3 MovingForce => Transform.Forward * Config.Force;

    public RigidBody Body => rigidBody;

    public bool HasGloves => aura is not null;

    public bool HasRocket => rocketLauncher is not null;

    public Engine.Rendering.MeshRenderer? CarBodyMeshRenderer => view?.CarBodyMesh;

    /// <summary>The body holder: carries the lean and the skin.</summary>
    public Transform MeshTransform => meshTransform;

    /// <summary>The skin shown now.</summary>
    public SceneObject SkinObject => skinObject;

    public CarView? View => view;

    public GlovesAura? Aura => aura;

    public RocketLauncher? Launcher => rocketLauncher;

    /// <summary>Tiles the trigger volume touches now.</summary>
    public int ContiguousHexagonsCount => contiguousHexagonsCount;

    /// <summary>Turning speed in degrees per steering update; positive turns right.</summary>
    public float YawSpeed => yawSpeed;

    /// <summary>True between <see cref="StartMotion"/> and <see cref="StopMotion"/>.</summary>
    public bool IsRaceStarted => raceStarted;

    /// <summary>A jump was accepted and waits for the next fixed step.</summary>
    public bool IsJumpPending => waitForJump;

    /// <summary>Authoring: the parts of the car template this behaviour drives.</summary>
    public void Author(RigidBody body, Transform bodyHolder, Collider trigger, SceneObject initialSkin)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(bodyHolder);
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(initialSkin);
        rigidBody = body;
        meshTransform = bodyHolder;
        triggerCollider = trigger;
        skinObject = initialSkin;
    }

    /// <summary>Prepares the car for a match; with a skin, the skin replaces the current one.</summary>
    public virtual void Setup(GameConfig gameConfig, bool hasGloves, SceneObject? skin)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        Config = gameConfig;
        triggerCollider.Enabled = false;
        raceStarted = false;
        turningLastFrame = false;
        if (hasGloves)
        {
            AddGlovesBooster();
        }
        if (skin is null)
        {
            return;
        }
        var skinTransform = skin.Transform;
        skinTransform.SetPositionAndRotation(skinObject.Transform.Position, skinObject.Transform.Rotation);
        Vector3 scale = skinTransform.LocalScale;
        skinTransform.SetParent(meshTransform, worldPositionStays: true);
        skinTransform.LocalScale = scale;
        Engine.Destroy(skinObject);
        skinObject = skin;
        view = skin.GetComponent<CarView>();
    }

    /// <summary>Hands the rival cars to the rocket launcher, if the car has one.</summary>
    public virtual void SetupRocketLauncher(List<Car> enemiesCars)
    {
        rocketLauncher?.SetupStartGame(enemiesCars);
    }

    public void AddRocketBooster(RocketLauncher gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        rocketLauncher = gun;
        gun.SetupOn(this);
    }

    /// <summary>Puts the gloves ring on; a failure leaves the car without gloves and is reported.</summary>
    public void AddGlovesBooster()
    {
        try
        {
            aura = new GlovesAura(Config, Transform);
        }
        catch (Exception e)
        {
            aura = null;
            string message = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", !IsAlive, !IsAttachedToObject, Config is null);
            Analytics.ReportError(message, e.StackTrace);
        }
    }

    private bool IsAttachedToObject
    {
        get
        {
            try
            {
                return GameObject.Transform is not null;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    public void StartMotion()
    {
        triggerCollider.Enabled = true;
        rigidBody.IsKinematic = false;
        raceStarted = true;
    }

    public void StopMotion()
    {
        triggerCollider.Enabled = false;
        raceStarted = false;
        rigidBody.Velocity = Vector3.Zero;
        rigidBody.IsKinematic = true;
        meshTransform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Steers: -1 full left .. 1 full right. Ignored until the race starts.</summary>
    public void Turn(float direction)
    {
        if (!raceStarted)
        {
            return;
        }
        float yaw = Config.Yaw;
        yawSpeed = Math.Clamp(Lerp(yawSpeed, yaw * direction, Config.YawAcceleration), -yaw, yaw);
        var root = Transform;
        root.Rotation = root.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawSpeed * Euler.DEG_TO_RAD);

        float r = MathF.Abs(meshTransform.LocalEulerAngles.Z);
        float limit = Config.MaxAllowedRoll;
        if (limit <= r && r <= 360f - limit)
        {
            return; // at the lean limit: the next fixed step rights the body a little
        }
        turningLastFrame = true;
        if (MathF.Abs(direction) >= Config.RollDeadZone)
        {
            meshTransform.LocalRotation = meshTransform.LocalRotation * Euler.FromEuler(0f, 0f, Config.Roll * direction);
        }
        else
        {
            meshTransform.LocalRotation = Euler.Nlerp(meshTransform.LocalRotation, Quaternion.Identity, Config.RollDeceleration);
        }
    }

    /// <summary>Eases the turning speed toward 0; the car keeps its heading and lean.</summary>
    public void StopTurn()
    {
        yawSpeed = Lerp(yawSpeed, 0f, Config.YawDeceleration);
    }

    /// <summary>Asks for a jump at the next fixed step, unless the last one was too recent. There is no ground check.</summary>
    public void Jump()
    {
        if (Config.MinJumpInterval < Time.Time - lastJumpTime)
        {
            waitForJump = true;
        }
    }

    /// <summary>A call to <see cref="Jump"/> now would ask for a new jump: none is pending and the last one is long enough ago.</summary>
    public bool CanJump => !waitForJump && Config.MinJumpInterval < Time.Time - lastJumpTime;

    protected override void FixedUpdate()
    {
        if (!raceStarted)
        {
            return;
        }
        var config = Config;
        Vector3 velocity = rigidBody.Velocity;
        Vector3 right = Transform.Right;
        Vector3 side = right * Vector3.Dot(velocity, right);
        float k = MathF.Max(0f, 1f - config.DriftSlowdown * side.Length() / config.Force);
        if (velocity.LengthSquared() < config.MaxVelocitySqr)
        {
            rigidBody.AddForce(MovingForce * k - side * config.SideDrag, ForceMode.Force);
        }

        if (waitForJump)
        {
            rigidBody.AddForce(config.JumpForce, ForceMode.Impulse);
            lastJumpTime = Time.Time;
            waitForJump = false;
            SpawnPool.Of(Scene).SpawnAt(config.JumpEffect, Transform.Position, EFFECT_LIFETIME);
            Jumped?.Invoke();
        }

        x += velocity.LengthSquared() * Time.DeltaTime;
        if (view is not null)
        {
            var spinning = view.SpinningWheels;
            var spin = Euler.FromEuler(x, 0f, 0f); // every wheel spins alike
            for (int i = 0; i < spinning.Count; i++)
            {
                spinning[i].LocalRotation = spin;
            }
            float s = view.ReverseWheelsRotation ? -1f : 1f;
            float steer = s * (yawSpeed / config.Yaw) * config.WheelsMaxAngle;
            var turning = view.TurningWheels;
            for (int i = 0; i < turning.Count; i++)
            {
                float ex = turning[i].LocalEulerAngles.X;
                turning[i].LocalRotation = Euler.FromEuler(ex, steer, 0f);
            }
        }

        if (!turningLastFrame)
        {
            meshTransform.LocalRotation = RotateTowards(meshTransform.LocalRotation, Quaternion.Identity, config.Roll);
        }
        turningLastFrame = false;
    }

    protected override void Update()
    {
        aura?.RotateGloves();
        if (raceStarted && rocketLauncher is not null)
        {
            rocketLauncher.TryShot();
        }
    }

    /// <summary>Called by a rocket of this car's launcher as it strikes <paramref name="target"/>.</summary>
    internal void ReportRocketStrike(Car target) => RocketStruck?.Invoke(this, target);

    protected override void OnCollisionEnter(Collision collision)
    {
        var config = Config;
        if (config is null)
        {
            return;
        }
        var other = collision.GameObject;
        if (config.IsLayerCar(other.Layer))
        {
            if (other.GetComponent<Car>() is not { } otherCar)
            {
                return; // the other car left the match earlier in this step (it fell out) and is gone
            }
            Vector3 n = collision.GetContact(0).Normal;
            var flat = new Vector3(n.X, 0f, n.Z);
            if (otherCar.HasGloves)
            {
                rigidBody.AddForce((flat + Vector3.UnitY * config.ReboundFromGlovesJumpHeight) * config.ReboundFromGlovesForce, ForceMode.Impulse);
            }
            else if (!HasGloves)
            {
                rigidBody.AddForce(flat * config.CollisionForce, ForceMode.Impulse);
            }
            if (HasGloves || otherCar.HasGloves)
            {
                HitWithGloves?.Invoke(this, otherCar);
            }
            else
            {
                Hit?.Invoke(this, otherCar);
            }
        }
        else if (other.Layer == config.GroundLayer)
        {
            SpawnPool.Of(Scene).SpawnAt(config.FallOutEffect, Transform.Position, EFFECT_LIFETIME);
            FallOut?.Invoke(this);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Config is not null && other.GameObject.Layer == Config.HexagonLayer)
        {
            contiguousHexagonsCount++;
            TouchedHexagon?.Invoke(other.GameObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Config is not null && other.GameObject.Layer == Config.HexagonLayer)
        {
            contiguousHexagonsCount--;
            if (contiguousHexagonsCount == 0)
            {
                LostTouchWithPlatform?.Invoke();
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(from.X * to.X + from.Y * to.Y + from.Z * to.Z + from.W * to.W), 1f);
        float angle = 2f * MathF.Acos(dot) * Euler.RAD_TO_DEG;
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }
        return Euler.Slerp(from, to, maxDegrees / angle);
    }
}
