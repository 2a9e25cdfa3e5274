/*
 * Checks rocket launchers and their rockets from the choice of a target through launch, flight and
 * hit to the reload. The nested Range builds a world with one car hanging at height 10 and fits a
 * launcher to it. A test places rivals by angle and distance, hands them over with SetupStartGame,
 * and then calls TryShot and steps the world. TryShot makes a single attempt, so tests that wait
 * for a second shot or a reload call it again after each step.
 */
using System.Numerics;
using HexDerby.Game.Core;
using HexDerby.Game.Core.Bonuses;

namespace HexDerby.Game.Tests.Core;

public class RocketTests
{
    /// <summary>
    /// The 25 degree cone is fixed here because the angles in the tests depend on it: 25 must lie
    /// inside and 25.5 outside.
    /// </summary>
    private const string FIELD = """{"fieldSize": 1, "rocketAutoTargetWatchingAngle": 25}""";

    private sealed class Range : IDisposable
    {
        public Range(string overrides = FIELD, bool ownerIsBot = true)
        {
            World = new MatchWorld(overrides);
            Owner = World.SpawnCar(new Vector3(0f, 10f, 0f), bot: ownerIsBot);
            // Without gravity the car stays at height 10, so angles measured from its launcher
            // hold while the world steps.
            Owner.Body.UseGravity = false;
            Launcher = new RocketLauncher(World.Config, Owner, !ownerIsBot, World.Scene.CreateObject("Cars").Transform);
            Owner.AddRocketBooster(Launcher);
            World.Step();
        }

        public MatchWorld World { get; }
        public Car Owner { get; }
        public RocketLauncher Launcher { get; }

        /// <summary>
        /// Rivals are placed from this point and not from the car's centre, since an offset between
        /// the two would change the angles.
        /// </summary>
        public Vector3 LauncherPosition => Launcher.LauncherObject.Transform.Position;

        /// <summary>A rival standing still at <paramref name="distance"/> from the launcher, <paramref name="degrees"/> right of its heading.</summary>
        public Car Rival(float degrees, float distance = 5f, bool bot = true)
        {
            // Sine goes to X and cosine to Z, so 0 degrees is straight along +Z and 90 degrees at
            // distance 5 is 5 units along +X.
            float a = degrees * MathF.PI / 180f;
            Vector3 p = LauncherPosition;
            var car = World.SpawnCar(new Vector3(p.X + MathF.Sin(a) * distance, p.Y, p.Z + MathF.Cos(a) * distance), bot: bot);
            car.Body.UseGravity = false;
            // A kinematic body would not take up the push of a rocket, and the hit tests read the
            // velocity it leaves.
            car.Body.IsKinematic = false;
            return car;
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    // angles of the rivals from the heading, in list order -> index of the one targeted (-1: none)
    [InlineData(new[] { 10f, 5f, 30f }, 1)]
    [InlineData(new[] { 5f, -5f }, 1)]         // equal angles: the later one in the list
    [InlineData(new[] { -5f, 5f, 5f }, 2)]
    [InlineData(new[] { 25f }, 0)]             // on the cone's edge: inside
    [InlineData(new[] { 25.5f, -40f }, -1)]    // beyond it: nobody
    [InlineData(new[] { 170f, 3f }, 1)]        // behind the car is out of the cone
    public void ScanSpace_PicksTheRivalNearestToTheHeading_InsideTheCone(float[] angles, int expected)
    {
        using var range = new Range();
        // ToList matters: a lazy query would spawn a new set of cars each time it is read, and
        // rivals[expected] would not be the car that was scanned.
        var rivals = angles.Select(a => range.Rival(a)).ToList();
        range.Launcher.SetupStartGame(rivals);

        var picked = range.Launcher.ScanSpace();

        Assert.Equal(expected < 0 ? null : rivals[expected], picked);
    }

    [Fact]
    public void NewLauncher_UsesTheFreeRocketsThePoolHolds_InsteadOfMakingMoreEveryTime()
    {
        // every pickup of every match makes a launcher: copies the pool already holds must be reused, or it grows for ever
        using var range = new Range();
        var pool = SpawnPool.Of(range.World.Scene);
        // Each launcher has a left and a right side, so three launchers need 3 x 2 = 6 rockets.
        // The count is noted after this filling, so any copy made later shows up.
        pool.Prewarm(range.World.Config.RocketPrefab, 6);
        pool.Prewarm(range.World.Config.PrefabRocketSpawnVFX, 6);
        long made = pool.CreatedCount;

        for (int i = 0; i < 3; i++)
        {
            var car = range.World.SpawnCar(new Vector3(4f * (i + 1), 10f, 0f), bot: true);
            car.AddRocketBooster(new RocketLauncher(range.World.Config, car, false, range.World.Scene.CreateObject("Cars").Transform));
            range.World.Step();
        }

        Assert.Equal(made, pool.CreatedCount);
    }

    [Fact]
    public void ScanSpace_SkipsDestroyedRivals()
    {
        using var range = new Range();
        var near = range.Rival(1f);
        var far = range.Rival(10f);
        range.Launcher.SetupStartGame(new List<Car> { near, far });
        // The rival at 1 degree would win if it were alive, so getting the one at 10 degrees shows
        // that the destroyed car is passed over though still in the list.
        range.World.Engine.Destroy(near.GameObject);

        Assert.Equal(far, range.Launcher.ScanSpace());
    }

    [Fact]
    public void Launcher_FiresAtOnce_FromTheLeftThenTheRight_AndWaitsForTheShotInterval()
    {
        using var range = new Range();
        range.Launcher.SetupStartGame(new List<Car> { range.Rival(0f, 30f) });
        // The first loader is the next to fire. After a shot the other side takes its place, so
        // First() must be read again to follow the order.
        var left = range.Launcher.Loaders.First();
        Assert.Equal(PositionX.Left, left.Side);
        var firstRocket = left.Rocket;

        range.Launcher.TryShot();
        Assert.True(firstRocket.IsFlying);
        Assert.False(left.IsLoad);
        var right = range.Launcher.Loaders.First();
        Assert.Equal(PositionX.Right, right.Side);

        // the other side waits for the shot interval
        int frames = 0;
        // The cap of 500 frames keeps a launcher that does not fire from hanging the test; the
        // range check below judges the time.
        while (!right.Rocket.IsFlying && frames < 500)
        {
            range.World.Step();
            range.Launcher.TryShot();
            frames++;
        }
        float waited = frames * MatchWorld.DT;
        Assert.InRange(waited, range.World.Config.RocketShotTimeout, range.World.Config.RocketShotTimeout + 3 * MatchWorld.DT);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LaunchedRocket_ClearsItsOwnCar_AndFliesOn(bool ownerIsBot)
    {
        using var range = new Range(ownerIsBot: ownerIsBot);
        range.Launcher.SetupStartGame(new List<Car> { range.Rival(0f, 40f) });
        var rocket = range.Launcher.Loaders.First().Rocket;

        range.Launcher.TryShot();
        // Ten steps carry the rocket out past its own car. The rival is 40 units away, so an
        // explosion this early would point to the owner's collider.
        range.World.Step(10);

        Assert.True(rocket.IsFlying);
        Assert.False(rocket.IsExploded);
    }

    [Fact]
    public void Launcher_WithNoRivalInTheCone_KeepsItsRocket()
    {
        using var range = new Range();
        // 90 degrees is far outside the cone, so TryShot finds no target and must leave the loader
        // full.
        range.Launcher.SetupStartGame(new List<Car> { range.Rival(90f) });
        var head = range.Launcher.Loaders.First();

        range.Launcher.TryShot();

        Assert.True(head.IsLoad);
        Assert.False(head.Rocket.IsFlying);
    }

    [Fact]
    public void EmptiedLoader_ShowsTheSpawnEffectNearTheEnd_AndReloadsAfterTheReloadTime()
    {
        // The effect is due 0.3 s before the end of a 1 s reload, at 0.7 s. The shot interval of
        // 60 s keeps the reloaded rocket on the launcher, which the last check needs.
        using var range = new Range("""{"fieldSize": 1, "rocketReloadTime": 1, "delayBeforeRocketSpawn": 0.3, "rocketShotTimeout": 60}""");
        range.Launcher.SetupStartGame(new List<Car> { range.Rival(0f, 30f) });
        var loader = range.Launcher.Loaders.First();
        range.Launcher.TryShot();
        Assert.False(loader.IsLoad);

        float t = 0f;
        float shownAt = -1f;
        while (!loader.IsLoad && t < 3f)
        {
            range.World.Step();
            range.Launcher.TryShot();
            t += MatchWorld.DT;
            // Notes only the first step at which the effect exists; -1 means not seen yet and
            // would fail the range check.
            if (shownAt < 0f && loader.LastRocketSpawnVfx is not null)
            {
                shownAt = t;
            }
        }
        Assert.True(loader.IsLoad);
        Assert.InRange(t, 1f - MatchWorld.DT, 1f + MatchWorld.DT);
        Assert.InRange(shownAt, 0.7f - MatchWorld.DT, 0.7f + MatchWorld.DT);
        Assert.False(loader.Rocket.IsFlying);
    }

    [Fact]
    public void Launch_OfARocketStillOnTheLauncher_IsABrokenCallOrder()
    {
        using var range = new Range();
        var loader = range.Launcher.Loaders.First();

        // Calls the loader directly, past TryShot. A rocket must be detached before it is
        // launched, and breaking that order has to throw instead of firing a rocket still
        // attached.
        var e = Assert.Throws<InvalidOperationException>(() => loader.Launch(range.Rival(0f)));
        Assert.Contains("the Rocket must be Detach before Launch", e.Message);
    }

    [Theory]
    // owner is a bot?, target is a bot? -> HitWithRocket signalled
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 0)]
    public void RocketHit_PushesTheTargetAwayAndUp_AndSignalsOnlyABotsHitOnThePlayer(bool ownerIsBot, bool targetIsBot, int expectedSignals)
    {
        using var range = new Range(ownerIsBot: ownerIsBot);
        var target = range.Rival(0f, 4f, bot: targetIsBot);
        int signals = 0;
        target.HitWithRocket = () => signals++;
        range.Launcher.SetupStartGame(new List<Car> { target });
        var rocket = range.Launcher.Loaders.First().Rocket;

        range.Launcher.TryShot();
        // At 4 units the strike comes well within 120 steps; the limit stops the wait if the
        // rocket misses.
        range.World.StepUntil(() => rocket.IsExploded, 120, "the rocket to strike");
        range.World.Step(); // the push acts in the next physics step

        var config = range.World.Config;
        Vector3 v = target.Body.Velocity;
        // The rival is straight ahead, so the push lies along +Z. The bound of 0.8 leaves room for
        // speed lost before the reading.
        Assert.True(v.Z > 0.8f * config.ForcePushRocketHit, $"pushed along the flight, got {v}");
        Assert.InRange(v.Y, 0.8f * config.HeightJumpRocketHit, 1.05f * config.HeightJumpRocketHit);
        Assert.Equal(expectedSignals, signals);
        Assert.False(rocket.GameObject.ActiveInHierarchy); // back in its pool
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void RocketHit_TellsItsOwnerWhichCarItStruck_Once(bool ownerIsBot, bool targetIsBot)
    {
        using var range = new Range(ownerIsBot: ownerIsBot);
        var target = range.Rival(0f, 4f, bot: targetIsBot);
        var struck = new List<(Car Owner, Car Target)>();
        range.Owner.RocketStruck += (owner, car) => struck.Add((owner, car));
        range.Launcher.SetupStartGame(new List<Car> { target });
        var rocket = range.Launcher.Loaders.First().Rocket;

        range.Launcher.TryShot();
        range.World.StepUntil(() => rocket.IsExploded, 120, "the rocket to strike");
        range.World.Step(10); // the struck car still overlaps where the rocket was

        // Comparing whole lists checks the pair and the count together: a second report of the
        // same hit would make the list longer and fail.
        Assert.Equal(new[] { (range.Owner, target) }, struck);
    }

    [Fact]
    public void RocketThatExplodesInTheAir_StrikesNobody()
    {
        using var range = new Range("""{"fieldSize": 1, "rocketDestructionTime": 0.3}""");
        var far = range.Rival(0f, 60f);
        int struck = 0;
        range.Owner.RocketStruck += (_, _) => struck++;
        range.Launcher.SetupStartGame(new List<Car> { far });
        var rocket = range.Launcher.Loaders.First().Rocket;

        range.Launcher.TryShot();
        // IsExploded also turns true when the flight time of 0.3 s runs out, long before the
        // target 60 units away; RocketStruck is what tells a hit from this.
        range.World.StepUntil(() => rocket.IsExploded, 120, "the rocket to explode");

        Assert.Equal(0, struck);
    }

    [Fact]
    public void Rocket_WhoseTargetIsDestroyed_RemovesItselfWithoutExploding()
    {
        using var range = new Range();
        var target = range.Rival(0f, 12f);
        range.Launcher.SetupStartGame(new List<Car> { target });
        var rocket = range.Launcher.Loaders.First().Rocket;
        range.Launcher.TryShot();
        // Lets the rocket leave the launcher but not reach the rival 12 units away, so the target
        // is lost in mid-flight.
        range.World.Step(3);

        range.World.Engine.Destroy(target.GameObject);
        range.World.Step(2);

        Assert.False(rocket.IsFlying);
        // Not flying and not exploded together show the third way for a flight to end: the rocket
        // is put away without a blast.
        Assert.False(rocket.IsExploded);
        Assert.False(rocket.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Rocket_NeverFliesBelowItsFloor_AndExplodesInTheAirWhenItsTimeIsUp()
    {
        using var range = new Range("""{"fieldSize": 1, "rocketDestructionTime": 0.5, "rocketFlingYMin": 9.9}""");
        var low = range.Rival(0f, 40f);
        // The target drops to about height 2 and would draw the rocket under the floor of 9.9. At
        // 40 units that is some 11 degrees down, still within the 25 degree cone, so the launcher
        // does fire.
        low.Body.Position = low.Body.Position - new Vector3(0f, 8f, 0f); // far below the floor
        range.Launcher.SetupStartGame(new List<Car> { low });
        var rocket = range.Launcher.Loaders.First().Rocket;
        range.Launcher.TryShot();

        float lowest = float.MaxValue;
        while (rocket.IsFlying)
        {
            range.World.Step();
            // The lowest height over the whole flight is kept, since a dip below the floor could
            // be over by the last step.
            lowest = MathF.Min(lowest, rocket.Transform.Position.Y);
        }

        Assert.True(lowest >= 9.9f - 1e-4f, $"flew down to {lowest}");
        Assert.True(rocket.IsExploded);
        Assert.True(range.World.Engine.Time.Time >= 0.5f);
    }
}
