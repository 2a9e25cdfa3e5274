using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Core.Bonuses;

/// <summary>
/// One rocket of the rocket booster: waits on its launcher, then flies at a constant speed, turning toward its target
/// and never below a floor height; it knocks the first car it strikes away and up, and explodes in the air when it
/// flies too long.
/// </summary>
/// <remarks>
/// The rocket moves by setting its position, once a frame. Its collider is a trigger on a kinematic body, so it meets
/// cars without ever shoving them itself: the push is the authored impulse alone. Its explosions are pooled effects
/// spawned where it ends, and the rocket itself goes back to its pool.
/// </remarks>
public sealed class Rocket : Behaviour
{
    /// <summary>Explosions of each kind kept ready in a match: more than rockets fly at once.</summary>
    public const int EXPLOSIONS_READY = 6;

    private Template? outsideExplosionVFX;
    private float durationOutsideExplosionVFX = 2f;
    private Template? hitVFX;
    private float durationHitVFX = 2f;
    private ParticleEmitter? trail;
    private Car? targetCar;
    private Car? rocketOwner;
    private bool isOwnerPlayer;
    private GameConfig? config;
    private float launchTime;
    private bool isRocketExploded;
    private bool isFlying;
    private bool firstStep;
    private long lastStepFrame;

    /// <summary>Authoring: the effects of the rocket's template.</summary>
    public void Author(Template? outsideExplosion, float outsideExplosionSeconds, Template? hit, float hitSeconds, ParticleEmitter? smokeTrail)
    {
        outsideExplosionVFX = outsideExplosion;
        durationOutsideExplosionVFX = outsideExplosionSeconds;
        hitVFX = hit;
        durationHitVFX = hitSeconds;
        trail = smokeTrail;
    }

    public Car? TargetCar => targetCar;

    public Car? Owner => rocketOwner;

    public bool IsFlying => isFlying;

    public bool IsExploded => isRocketExploded;

    /// <summary>Binds the rocket to the car that carries it; a reused rocket starts afresh here.</summary>
    public void Setup(Car owner, bool ownerIsPlayer)
    {
        ArgumentNullException.ThrowIfNull(owner);
        rocketOwner = owner;
        isOwnerPlayer = ownerIsPlayer;
        // enough explosions wait in the pool for the rockets of a match, so exploding never builds one
        var pool = SpawnPool.Of(owner.GameObject.Scene!);
        if (hitVFX is not null)
        {
            pool.EnsureTotal(hitVFX, EXPLOSIONS_READY);
        }
        if (outsideExplosionVFX is not null)
        {
            pool.EnsureTotal(outsideExplosionVFX, EXPLOSIONS_READY);
        }
        targetCar = null;
        config = null;
        isRocketExploded = false;
        isFlying = false;
        trail?.Stop(clear: true);
    }

    /// <summary>Starts the flight at <paramref name="car"/>; the first step runs at once.</summary>
    public void Launch(Car car, GameConfig gameConfig)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(gameConfig);
        targetCar = car;
        config = gameConfig;
        launchTime = Time.Time;
        isFlying = true;
        firstStep = true;
        Fly();
    }

    protected override void Update()
    {
        if (isFlying && lastStepFrame != Time.FrameCount)
        {
            Fly();
        }
    }

    // one step a frame, like a frame routine; kept in Update so a flight allocates nothing
    private void Fly()
    {
        lastStepFrame = Time.FrameCount;
        if (firstStep)
        {
            firstStep = false;
            trail?.Play();
        }
        if (!SceneObject.Exists(targetCar))
        {
            isFlying = false;
            SpawnPool.Recycle(GameObject);
            return;
        }
        var cfg = config!;
        float dt = Time.DeltaTime;
        var t = Transform;
        Vector3 p = t.Position;
        Quaternion aim = Euler.LookRotation(targetCar!.Transform.Position - p, Vector3.UnitY);
        t.Rotation = Euler.Nlerp(t.Rotation, aim, cfg.RocketRotationSpeed * dt);
        Vector3 f = t.Forward;
        float s = cfg.RocketSpeed * dt;
        if (Time.Time - launchTime > cfg.RocketDestructionTime)
        {
            OutsideExplosion();
            return;
        }
        t.Position = new Vector3(p.X + s * f.X, MathF.Max(cfg.RocketFlingYMin, p.Y + s * f.Y), p.Z + s * f.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (config is null || isRocketExploded)
        {
            return; // still on the launcher, or only the first contact counts
        }
        var obj = other.AttachedRigidBody?.GameObject ?? other.GameObject;
        if (!config.IsLayerCar(obj.Layer) || obj.GetComponent<Car>() is not { } car)
        {
            return;
        }
        if (car != rocketOwner)
        {
            AddHitForce(car);
            rocketOwner?.ReportRocketStrike(car);
            if (isOwnerPlayer || car is not BotCar)
            {
                if (!isOwnerPlayer)
                {
                    car.HitWithRocket?.Invoke();
                }
                SoundManager.Instance?.PlayRocketExploded();
            }
        }
        PlayVFXHit();
    }

    private void AddHitForce(Car car)
    {
        var cfg = config!;
        Vector3 f = Transform.Forward;
        car.Body.AddForce(new Vector3(f.X * cfg.ForcePushRocketHit, cfg.HeightJumpRocketHit, f.Z * cfg.ForcePushRocketHit), ForceMode.Impulse);
    }

    private void PlayVFXHit()
    {
        isRocketExploded = true;
        isFlying = false;
        SpawnEffect(hitVFX, durationHitVFX);
        trail?.Stop();
        SpawnPool.Recycle(GameObject);
    }

    private void OutsideExplosion()
    {
        isRocketExploded = true;
        isFlying = false;
        SpawnEffect(outsideExplosionVFX, durationOutsideExplosionVFX);
        trail?.Stop();
        SpawnPool.Recycle(GameObject);
    }

    private void SpawnEffect(Template? effect, float seconds)
    {
        if (effect is not null)
        {
            SpawnPool.Of(Scene).SpawnFor(effect, Transform.Position, Transform.Rotation, seconds);
        }
    }
}
