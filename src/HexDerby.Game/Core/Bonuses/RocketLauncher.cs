using System.Globalization;
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Core.Bonuses;

/// <summary>
/// The rocket booster: a launcher on the car's centre line with a loader on each side. While the race runs it fires by
/// itself at the rival nearest to the car's heading inside a cone; the loaders take turns and reload one at a time.
/// </summary>
public sealed class RocketLauncher
{
    public const string OBJECT_NAME = "RocketLauncher";

    /// <summary>Free rockets (and spawn effects) the pool keeps ready for a new launcher; more are made on demand.</summary>
    public const int ROCKETS_READY = 2;

    private readonly bool isOwnerPlayer;
    private readonly GameConfig config;
    private readonly Car rocketOwner;
    private readonly Transform carsContainer;
    private List<Car> carsEnemies = new();
    private readonly SceneObject rocketLauncher;
    private readonly Queue<LoaderRocket> rocketDrum = new(2);
    private readonly GameTime time;
    private float shotTimeout;

    public RocketLauncher(GameConfig config, Car rocketOwner, bool isOwnerPlayer, Transform carsContainer)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rocketOwner);
        ArgumentNullException.ThrowIfNull(carsContainer);
        this.config = config;
        this.rocketOwner = rocketOwner;
        this.isOwnerPlayer = isOwnerPlayer;
        this.carsContainer = carsContainer;
        time = rocketOwner.Engine.Time;

        rocketLauncher = new SceneObject(OBJECT_NAME);
        rocketLauncher.Transform.SetParent(rocketOwner.Transform, worldPositionStays: true);

        // a loader holds one rocket and has at most one more in flight: keep copies ready. The pool keeps what it made,
        // so this tops the free copies up rather than adding more for every launcher of every match
        var pool = SpawnPool.Of(rocketOwner.GameObject.Scene!);
        pool.Prewarm(config.RocketPrefab, ROCKETS_READY);
        pool.Prewarm(config.PrefabRocketSpawnVFX, ROCKETS_READY);
        rocketDrum.Enqueue(new LoaderRocket(config, isOwnerPlayer, rocketOwner, rocketLauncher.Transform, PositionX.Left));
        rocketDrum.Enqueue(new LoaderRocket(config, isOwnerPlayer, rocketOwner, rocketLauncher.Transform, PositionX.Right));
        shotTimeout = float.MaxValue;
    }

    /// <summary>The launcher's own object, a child of the car.</summary>
    public SceneObject LauncherObject => rocketLauncher;

    /// <summary>The loaders in firing order: the first fires next.</summary>
    public IEnumerable<LoaderRocket> Loaders => rocketDrum;

    public IReadOnlyList<Car> Enemies => carsEnemies;

    /// <summary>Mounts the launcher on top of <paramref name="car"/>'s body, half its length forward.</summary>
    public void SetupOn(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        foreach (var loader in rocketDrum)
        {
            loader.UpdatePositionRocket();
        }
        var launcherTransform = rocketLauncher.Transform;
        launcherTransform.SetParent(car.Transform, worldPositionStays: true);
        // the box is axis-aligned in world space, so it reads the car's current heading too
        Vector3 size = car.CarBodyMeshRenderer is { } body ? body.WorldBounds.Size : Vector3.One;
        launcherTransform.LocalPosition = new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f);
        launcherTransform.LocalRotation = Quaternion.Identity;
    }

    public void SetupStartGame(List<Car> enemies)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        carsEnemies = enemies;
    }

    /// <summary>Reloads, and fires when the shot interval has passed, the next loader holds a rocket and a rival is in the cone.</summary>
    public void TryShot()
    {
        foreach (var loader in rocketDrum)
        {
            loader.LoadingTick();
        }
        if (shotTimeout < config.RocketShotTimeout)
        {
            shotTimeout += time.DeltaTime;
            return;
        }
        if (!rocketDrum.Peek().IsLoad)
        {
            return;
        }
        var target = ScanSpace();
        if (target is not null)
        {
            LaunchRocket(target);
        }
    }

    /// <summary>The rival inside the cone whose direction is nearest to the heading; among equals, the last listed.</summary>
    internal Car? ScanSpace()
    {
        var t = rocketLauncher.Transform;
        Vector3 p = t.Position;
        Vector3 f = t.Forward;
        Car? best = null;
        float bestAngle = 0f;
        for (int i = 0; i < carsEnemies.Count; i++)
        {
            var car = carsEnemies[i];
            if (!SceneObject.Exists(car))
            {
                continue;
            }
            float angle = Euler.Angle(car.Transform.Position - p, f);
            if (angle > config.RocketAutoTargetWatchingAngle)
            {
                continue;
            }
            if (best is null || !(bestAngle < angle))
            {
                best = car;
                bestAngle = angle;
            }
        }
        return best;
    }

    private void LaunchRocket(Car target)
    {
        var loader = rocketDrum.Dequeue();
        rocketDrum.Enqueue(loader);
        loader.Detach(carsContainer);
        loader.Launch(target);
        shotTimeout = 0f;
        if (isOwnerPlayer)
        {
            SoundManager.Instance?.PlayRocketLaunch();
        }
    }

    /// <summary>One side of the launcher: holds a rocket, fires it, and reloads over the reload time.</summary>
    public sealed class LoaderRocket
    {
        private readonly bool isOwnerPlayer;
        private readonly Template rocketPrefab;
        private readonly Car rocketOwner;
        private readonly PositionX positionX;
        private readonly Transform rocketLauncher;
        private readonly GameConfig config;
        private readonly GameTime time;
        private float reloadTime;
        private bool isReloading;
        private Rocket rocket = null!;
        private bool isDetach;
        private bool isShowVfxRocketSpawn;
        private SceneObject? lastRocketSpawnVfx;

        public LoaderRocket(GameConfig config, bool isOwnerPlayer, Car rocketOwner, Transform rocketLauncher, PositionX positionX)
        {
            ArgumentNullException.ThrowIfNull(config);
            ArgumentNullException.ThrowIfNull(rocketOwner);
            ArgumentNullException.ThrowIfNull(rocketLauncher);
            this.config = config;
            this.isOwnerPlayer = isOwnerPlayer;
            this.rocketOwner = rocketOwner;
            this.rocketLauncher = rocketLauncher;
            this.positionX = positionX;
            rocketPrefab = config.RocketPrefab;
            time = rocketOwner.Engine.Time;
            Charged();
        }

        /// <summary>Where the rocket sits in the launcher's frame: the configured offset, x mirrored by side.</summary>
        public Vector3 RocketPosition
        {
            get
            {
                Vector3 o = config.RocketOffsetOfCarCenter;
                return new Vector3(o.X * (sbyte)positionX, o.Y, o.Z);
            }
        }

        /// <summary>Holds a rocket ready to fire.</summary>
        public bool IsLoad => !isReloading;

        public PositionX Side => positionX;

        /// <summary>The rocket loaded now, or the last one fired.</summary>
        public Rocket Rocket => rocket;

        public SceneObject? LastRocketSpawnVfx => lastRocketSpawnVfx;

        /// <summary>Loads a fresh rocket on the launcher.</summary>
        public void Charged()
        {
            isReloading = false;
            reloadTime = 0f;
            isDetach = false;
            isShowVfxRocketSpawn = false;
            var scene = rocketLauncher.GameObject.Scene!;
            var obj = SpawnPool.Of(scene).Spawn(rocketPrefab, rocketLauncher);
            rocket = obj.GetComponent<Rocket>()
                ?? throw new InvalidOperationException($"Rocket template '{rocketPrefab.Name}' has no Rocket behaviour.");
            rocket.Setup(rocketOwner, isOwnerPlayer);
            rocket.Transform.LocalRotation = Quaternion.Identity;
            UpdatePositionRocket();
        }

        public void UpdatePositionRocket()
        {
            if (!isReloading)
            {
                rocket.Transform.LocalPosition = RocketPosition;
            }
        }

        public void LoadingTick()
        {
            if (!isReloading)
            {
                return;
            }
            reloadTime += time.DeltaTime;
            if (!isShowVfxRocketSpawn && config.DelayBeforeRocketSpawn >= config.RocketReloadTime - reloadTime)
            {
                var pool = SpawnPool.Of(rocketLauncher.GameObject.Scene!);
                if (SceneObject.Exists(lastRocketSpawnVfx))
                {
                    pool.Release(lastRocketSpawnVfx!);
                }
                isShowVfxRocketSpawn = true;
                var vfx = pool.Spawn(config.PrefabRocketSpawnVFX, rocketLauncher);
                vfx.Transform.LocalPosition = RocketPosition;
                vfx.GetComponentInChildren<ParticleEmitter>()?.Play();
                lastRocketSpawnVfx = vfx;
            }
            if (reloadTime >= config.RocketReloadTime)
            {
                isReloading = false;
                Charged();
            }
        }

        /// <summary>Takes the loaded rocket off the launcher, keeping its world pose.</summary>
        public void Detach(Transform spaceToDetach)
        {
            isDetach = true;
            rocket.Transform.SetParent(spaceToDetach, worldPositionStays: true);
        }

        /// <summary>Fires the detached rocket at <paramref name="car"/> and starts reloading.</summary>
        /// <exception cref="InvalidOperationException">The rocket was not detached first.</exception>
        public void Launch(Car car)
        {
            isReloading = true;
            if (!isDetach)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "<color=red>the Rocket must be Detach before Launch</color> time:{0}", time.Time));
            }
            rocket.Launch(car, config);
        }
    }
}
