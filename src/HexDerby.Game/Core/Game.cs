using System.Collections.ObjectModel;
using System.Numerics;
using HexDerby.Engine;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core.Bonuses;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Core;

/// <summary>
/// The match: the field of hexagon tiles (built once), the environment of the level block, the player's car, the ring
/// of bots, the tile cycle, the fall-out rules and the standings. Created once and reused for every match.
/// </summary>
/// <remarks>
/// A plain object: the app controller forwards the frame and fixed-step callbacks (<see cref="Update"/>,
/// <see cref="FixedUpdate"/>). It lives in the scene of the match camera it is given.
/// </remarks>
public sealed partial class Game : IGame
{
    /// <summary>Largest finite float: the steering-vibration timer rests here while nobody steers hard.</summary>
    private const float TIMER_AT_REST = 3.4028235e38f;

    public const string CARS_CONTAINER_NAME = "Cars container";
    public const string HEXAGONS_NAME = "Hexagons";
    public const string PLAYER_NAME = "Player";

    private readonly IMeta meta;
    private readonly GameConfig config;
    private readonly List<BotCar> bots;
    private readonly SceneObject carsContainer;
    private readonly FollowCamera followCamera;
    private readonly Dictionary<SceneObject, Hexagon> hexagons;
    private readonly LinkedList<Hexagon> touchedHexagons;
    private readonly Dictionary<Car, float> collisionToTime;
    private Car playerCar = null!;
    private bool isPlaying;
    private bool playerDead;
    private readonly List<RacerInfo> outOfPlayCars;
    private float updateRaceResultsTimer;
    private bool waitForDelayedResultsUpdate;
    private float turnVibrationTimer;
    private bool vibratesNow;
    private readonly float vibrationDuration;
    private bool playerInAir;
    private SceneObject? environment;
    private int botsInMatch; // the level block's count, fixed at Setup
    private float matchStartTime;

    private readonly GameEngine engine;
    private readonly Scene scene;
    private readonly ILogger log;
    private readonly IHaptics? haptics;
    private readonly ReadOnlyCollection<BotCar> botsView;
    private readonly ReadOnlyCollection<RacerInfo> outOfPlayView;

    // handlers made once, so attaching and detaching them allocates nothing per match
    private readonly Action<SceneObject> carOnTouchedHexagon;
    private readonly Action<Car> carOnFallOut;
    private readonly Action setPlayerInAir;
    private readonly Action<SceneObject> setPlayerOnGround;
    private readonly Action<Car, Car> onPlayerHit;
    private readonly Action<Car, Car> onPlayerHitWithGloves;
    private readonly Action onPlayerJumped;
    private readonly Action handleHitVibration;

    /// <summary>Builds the field and the cars' container in the scene of <paramref name="followCamera"/>.</summary>
    /// <param name="haptics">The haptics plug-in; null plays no pulses.</param>
    public Game(IMeta meta, GameConfig config, FollowCamera followCamera, IHaptics? haptics = null)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(followCamera);
        scene = followCamera.GameObject.Scene
            ?? throw new ArgumentException("The match camera must be in a loaded scene.", nameof(followCamera));
        engine = scene.Engine;
        log = engine.GetLogger(nameof(Game));
        this.haptics = haptics;

        carOnTouchedHexagon = CarOnTouchedHexagon;
        carOnFallOut = CarOnFallOut;
        setPlayerInAir = SetPlayerInAir;
        setPlayerOnGround = SetPlayerOnGround;
        onPlayerHit = OnPlayerHit;
        onPlayerHitWithGloves = OnPlayerHitWithGloves;
        onPlayerJumped = OnPlayerJumped;
        handleHitVibration = HandleHitVibration;

        touchedHexagons = new LinkedList<Hexagon>();
        collisionToTime = new Dictionary<Car, float>(config.MaxBotsCount);
        turnVibrationTimer = TIMER_AT_REST;
        vibrationDuration = IHaptics.LIGHT_PULSE_MS / 1000f;

        this.meta = meta;
        this.config = config;
        this.followCamera = followCamera;

        followCamera.AskForNewBotTarget += ChaseFirstAliveBot;

        hexagons = new Dictionary<SceneObject, Hexagon>(config.FieldSize * config.FieldSize);
        GenerateField();

        carsContainer = scene.CreateObject(CARS_CONTAINER_NAME);

        // the effects every match plays, made now so that playing them never builds one
        var pool = SpawnPool.Of(scene);
        pool.Prewarm(config.JumpEffect, config.MaxBotsCount + 1);
        pool.Prewarm(config.FallOutEffect, 4);
        pool.Prewarm(config.WinEffect, 1);

        // sized for the block with the most bots, so no block's match grows them
        bots = new List<BotCar>(config.MaxBotsCount);
        outOfPlayCars = new List<RacerInfo>(config.MaxBotsCount + 1);
        botsInMatch = config.BotsCount;
        botsView = bots.AsReadOnly();
        outOfPlayView = outOfPlayCars.AsReadOnly();
    }

    public event Action<string>? BotFallOut;

    public event Action<IReadOnlyList<RacerInfo>>? UpdateRaceResults;

    public event Action? PlayerGotGloves;

    public event Action? PlayerGotRocket;

    public IReadOnlyList<BotCar> Bots => botsView;

    public IReadOnlyList<RacerInfo> OutOfPlayCars => outOfPlayView;

    public Transform PlayerTransform => playerCar.Transform;

    public bool DoesPlayerHasGloves => playerCar.HasGloves;

    public bool DoesPlayerHasRocket => playerCar.HasRocket;

    public bool IsPlaying => isPlaying;

    /// <summary>Bots of the match set up last: its level block's count.</summary>
    public int BotsInMatch => botsInMatch;

    /// <summary>Game time at which the current match started.</summary>
    public float MatchStartTime => matchStartTime;

    /// <summary>The player's car of the current match (destroyed once the player falls out).</summary>
    public Car PlayerCar => playerCar;

    /// <summary>The player's car fell off in this match.</summary>
    public bool IsPlayerDead => playerDead;

    /// <summary>The player's car has lost contact with the field.</summary>
    public bool IsPlayerInAir => playerInAir;

    /// <summary>The last bot waits to be entered as the winner.</summary>
    public bool IsWaitingForDelayedResults => waitForDelayedResultsUpdate;

    /// <summary>Every tile of the field, by its scene object.</summary>
    public IReadOnlyDictionary<SceneObject, Hexagon> Hexagons => hexagons;

    /// <summary>The tiles that are animating, in the order they were touched.</summary>
    public IReadOnlyCollection<Hexagon> TouchedHexagons => touchedHexagons;

    /// <summary>Game time of the player's last hit on each rival.</summary>
    public IReadOnlyDictionary<Car, float> CollisionToTime => collisionToTime;

    public SceneObject CarsContainer => carsContainer;

    public SceneObject? Environment => environment;

    /// <summary>Prepares the next match: field at rest, the block's environment, a fresh player car with the chosen skin.</summary>
    public void Setup(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        if (playerCar is not null && playerCar.GameObject.IsAlive)
        {
            engine.Destroy(playerCar.GameObject);
        }
        ResetField();
        SetupEnvironment(levelInfo.Environment);
        botsInMatch = levelInfo.BotsCountIn(config);

        var car = scene.Instantiate(config.CarPrefab, new Vector3(0f, config.FieldHeight, -config.BotsSpawnRadius), Quaternion.Identity, carsContainer.Transform);
        playerCar = car.GetComponent<Car>()
            ?? throw new InvalidOperationException($"Car template '{config.CarPrefab.Name}' has no Car behaviour.");
        var skin = GetPlayerCurrentSkin();
        playerCar.Setup(config, false, skin is null ? null : scene.Instantiate(skin));

        playerCar.TouchedHexagon += carOnTouchedHexagon;
        playerCar.LostTouchWithPlatform += setPlayerInAir;
        playerCar.FallOut += carOnFallOut;
        playerCar.Hit += onPlayerHit;
        playerCar.HitWithGloves += onPlayerHitWithGloves;
        playerCar.Jumped += onPlayerJumped;
        playerCar.HitWithRocket = handleHitVibration;

        playerDead = false;
        playerInAir = false;
        followCamera.SetTarget(playerCar);
        outOfPlayCars.Clear();
    }

    /// <summary>
    /// Prepares the field for a round that brings its own cars (a party): the player's car leaves, the tiles rest and
    /// the block's environment, with its ground, stands around them.
    /// </summary>
    public void SetupFieldOnly(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        if (playerCar is not null && playerCar.GameObject.IsAlive)
        {
            engine.Destroy(playerCar.GameObject);
        }
        ResetField();
        SetupEnvironment(levelInfo.Environment);
    }

    /// <summary>Places the ring of bots with names, skins, gloves and rocket launchers; Play was pressed.</summary>
    public void SetupBots(float botTargetSpawnFieldPercent)
    {
        int count = botsInMatch;
        var random = engine.Random;
        var names = GetRandomElements(BotNames.Values.Length, count);
        var gloved = GetRandomElements(count, (int)MathF.Round(config.GlovesBotPercent * count, MidpointRounding.ToEven));

        float angle = 0f;
        var skins = config.Skins;
        for (int i = 0; i < count; i++)
        {
            angle += 6.2831855f / (count + 1);
            var position = new Vector3(MathF.Sin(angle) * config.BotsSpawnRadius, config.FieldHeight, -MathF.Cos(angle) * config.BotsSpawnRadius);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * 57.29578f * Euler.DEG_TO_RAD);
            var obj = scene.Instantiate(config.BotCarPrefab, position, rotation, carsContainer.Transform);
            var bot = obj.GetComponent<BotCar>()
                ?? throw new InvalidOperationException($"Bot template '{config.BotCarPrefab.Name}' has no BotCar behaviour.");

            Template? skin = skins.Count > 0 ? skins[random.Range(0, skins.Count)] : null;
            bool hasGloves = gloved.Contains(i) && random.Range(0f, 1f) < config.HasGlovesChance;
            bot.Setup(config, hasGloves, skin is null ? null : scene.Instantiate(skin));
            bot.SetName(BotNames.Values[names[i]]);
            bot.TargetSpawnFieldPercent = botTargetSpawnFieldPercent;
            bot.TouchedHexagon += carOnTouchedHexagon;
            bot.FallOut += carOnFallOut;
            bots.Add(bot);
        }

        var armed = GetRandomElements(count, (int)MathF.Round(config.RocketBotPercent * count, MidpointRounding.ToEven));
        int matches = meta.Player.MatchesCount;
        int firstRocketMatch = config.RocketBonusStartWithMatch;
        for (int index = 0; index < count; index++)
        {
            bool eligible = false;
            if (matches >= firstRocketMatch - 1)
            {
                eligible = random.Range(0f, 1f) < config.HasRocketChance || firstRocketMatch == matches + 1;
            }
            if (index < bots.Count && armed.Contains(index) && eligible)
            {
                var bot = bots[index];
                var enemies = new List<Car>(bots.Count);
                for (int k = 0; k < bots.Count; k++)
                {
                    if (k != index)
                    {
                        enemies.Add(bots[k]);
                    }
                }
                enemies.Add(playerCar);
                var launcher = new RocketLauncher(config, bot, false, carsContainer.Transform);
                launcher.SetupStartGame(enemies);
                bot.AddRocketBooster(launcher);
            }
        }
    }

    /// <summary>Dresses the player's car in the skin named <paramref name="skinName"/> and keeps the choice.</summary>
    public void SetPlayerSkin(string skinName) => SetPlayerSkin(skinName, save: true);

    /// <param name="save">False when the caller saves the profile itself, together with its other changes.</param>
    internal void SetPlayerSkin(string skinName, bool save)
    {
        ArgumentNullException.ThrowIfNull(skinName);
        var template = FindSkin(skinName);
        if (template is null)
        {
            log.LogError("{Message}", "Skin with name " + skinName + " is not exist");
            return;
        }
        playerCar.Setup(config, false, scene.Instantiate(template));
        meta.Player.Skin = skinName;
        if (save)
        {
            meta.Player.Save();
        }
    }

    // a profile may name a skin the configuration no longer has: the car wears the default one, the profile keeps its choice
    private Template? GetPlayerCurrentSkin() => FindSkin(meta.Player.Skin) ?? config.DefaultPlayerSkin;

    /// <summary>The configured skin named <paramref name="name"/>, or null.</summary>
    internal Template? FindSkin(string name)
    {
        var skins = config.Skins;
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i].Name == name)
            {
                return skins[i];
            }
        }
        return null;
    }

    private void SetupEnvironment(Template environmentTemplate)
    {
        if (environment is not null)
        {
            engine.Destroy(environment);
        }
        environment = scene.Instantiate(environmentTemplate);
    }

    /// <summary>Distinct integers below <paramref name="totalCount"/>, drawn in order; fewer when the total is smaller.</summary>
    internal List<int> GetRandomElements(int totalCount, int elementsCount)
    {
        var pool = new List<int>(Math.Max(0, totalCount));
        for (int i = 0; i < totalCount; i++)
        {
            pool.Add(i);
        }
        var result = new List<int>(Math.Max(0, elementsCount));
        var random = engine.Random;
        for (int n = 0; n < elementsCount && pool.Count > 0; n++)
        {
            int k = random.Range(0, pool.Count);
            result.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return result;
    }
}
