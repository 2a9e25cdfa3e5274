using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Common.Attributes;
using HexDerby.Game.Model;

namespace HexDerby.Game.Configuration;

/// <summary>
/// Every tunable of the game, authored once and read-only at run time.
/// </summary>
/// <remarks>
/// Instances come from <see cref="GameConfigLoader"/> (the authored file) or <see cref="CreateBuiltIn"/> (the copy built
/// into the game). Fields are read and written by the loader by name, in declaration order; the attributes on them are
/// the rules it checks. The only value computed after loading is <see cref="Skins"/>.
/// </remarks>
public sealed partial class GameConfig
{
    // Every number has a range that keeps a match playable and its memory bounded: the field's tiles grow with the
    // square of fieldSize, every car carries glovesCount gloves, and every wait below ends within the bounds given.
    internal const int MAX_BOTS = 158; // one distinct nickname per bot (BotNames)
    internal const int MAX_FIELD_SIZE = 41; // 1681 tiles
    internal const int MIN_FIELD_SIZE = 4;
    internal const int MAX_EXTRA_BOTS = 50; // a level block's bots beyond botsCount
    internal const int MAX_COINS = 100_000;
    internal const int MAX_MATCHES = 100_000;
    internal const double MAX_SECONDS = 60;
    internal const double MAX_SECONDS_LONG = 3600;
    internal const double MAX_SECONDS_CURVE = 10;

    // configurations come from the loader or the built-in copy, never half-filled from outside
    internal GameConfig()
    {
    }

    [Range(0, 1000)]
    private float bannerHeight;

    private Template playerNamePrefab = null!;

    [Header("Monetization")]
    [MinCount(1), Range(0, MAX_COINS)]
    private List<int> moneyPrizes = new() { 45, 30, 30, 15 };

    [Range(0, MAX_COINS)]
    private int rewardedVideoPrize = 75;

    [Range(0, MAX_COINS)]
    private int rewardedVideoShopPrize = 150;

    [Header("Ad")]
    [Range(1, MAX_SECONDS_LONG)]
    private float showInterstitialAfterAfkSec;

    [Range(0, MAX_SECONDS_LONG)]
    private float globalInterstitialShowCooldown;

    [Range(0, MAX_MATCHES)]
    private int canShowAdAfterGames;

    [Header("Car")]
    private Template carPrefab = null!;

    private Template defaultPlayerSkin = null!;

    [MinCount(1)]
    private List<Template> skins = new();

    private List<Template> christmasSkins = new();

    private Template botCarPrefab = null!;

    [Range(0.1, 30)]
    private float yaw;

    [Range(0, 1)]
    private float yawAcceleration;

    [Range(0, 1)]
    private float yawDeceleration;

    [Range(0, 30)]
    private float roll;

    [Range(0, 1)]
    private float rollDeadZone;

    [Range(0, 1)]
    private float rollDeceleration;

    [Range(0, 180)]
    private float maxAllowedRoll;

    [Range(0, 90)]
    private float wheelsMaxAngle;

    [Range(0.5, 500)]
    private float force;

    [Range(0.5, 50)]
    private float maxVelocity;

    [Range(0.5, 50)]
    private float jumpForce;

    [Range(0, MAX_SECONDS)]
    private float minJumpInterval;

    [Range(0, 100)]
    private float collisionForce;

    [Range(0, 100)]
    private float reboundFromGlovesForce;

    [Range(0, 10)]
    private float reboundFromGlovesJumpHeight;

    [Tooltip("Counter force when drifting to stabilize car faster. Percents per second")]
    [Range(0, 100)]
    private float sideDrag;

    [Tooltip("Acceleration decrease depending on drift angle. 1 results in no acceleration when angle is 90 or bigger. Larger value - less acceleration on drift")]
    [Range(0, 100)]
    private float driftSlowdown;

    private int carLayerMask;

    private Template jumpEffect = null!;

    private Template fallOutEffect = null!;

    private Template winEffect = null!;

    [Header("Gloves")]
    private Template glovePrefab = null!;

    [Range(1, 16)]
    private int glovesCount;

    [Range(-10, 10)]
    private Vector3 auraCenterPosition;

    [Range(0.1, 10)]
    private float glovesAuraRadius;

    [Range(-3600, 3600)]
    private float glovesRotationSpeed;

    [Header("Launcher Rocket")]
    [Range(-10, 10)]
    private Vector3 rocketOffsetOfCarCenter;

    [Range(0, 180)]
    private float rocketAutoTargetWatchingAngle;

    [Range(0, MAX_SECONDS)]
    private float rocketShotTimeout;

    [Range(0.1, MAX_SECONDS)]
    private float rocketReloadTime;

    private Template prefabRocketSpawnVFX = null!;

    [Range(0, MAX_SECONDS)]
    private float delayBeforeRocketSpawn;

    [Header("Rocket")]
    private Template rocketPrefab = null!;

    [Range(1, MAX_MATCHES)]
    private int rocketBonusStartWithMatch;

    [Range(0, 100)]
    private float rocketRotationSpeed;

    [Range(0.5, 100)]
    private float rocketSpeed;

    [Range(0.1, 10)]
    private float rocketDestructionTime;

    [Range(0, 100)]
    private float forcePushRocketHit;

    [Range(0, 100)]
    private float heightJumpRocketHit;

    [Range(0.5, 60)]
    private float rocketFlingYMin;

    [Header("Camera")]
    [Range(0, 100)]
    private float cameraStickiness;

    [CurveRange(MAX_SECONDS_CURVE, -1, 2)]
    private Curve cameraChasingCurve = null!;

    [Range(0, 1)]
    private float cameraRotationStickiness;

    [Range(0, 100)]
    private float cameraChasingRotationStickiness;

    [Range(-20, 20)]
    private float cameraAdditionalVerticalRotation;

    // the camera looks this far ahead of the car along its heading, so a hard turn shows where the car goes; 0 looks at the car
    [Range(0, 20)]
    private float cameraLookAhead;

    [Range(0, MAX_SECONDS)]
    private float cameraMoveToNewTargetDelay;

    [Header("FieldGeneration")]
    private Template hexagonPrefab = null!;

    [Layer]
    private int hexagonLayer;

    [Layer]
    private int safeIslandLayer;

    [Layer]
    private int groundLayer;

    // the start ring stands at most 1.5 r (fieldSize / 2 - 1) from the centre, which is nothing below 4
    [Range(MIN_FIELD_SIZE, MAX_FIELD_SIZE, MinReason = "as a smaller field has no room for the start ring", FixtureMin = 1)]
    private int fieldSize;

    [Range(0.5, 2)]
    private float hexagonRadius;

    // tiles sink until they pass world height 0, so the surface must stand above it
    [Range(0.5, 50)]
    private float fieldHeight;

    [Range(0, 100)]
    private float coloringSpeed;

    [Range(0.1, 100)]
    private float dropLiftSpeed;

    [Range(0, 600)]
    private float hideTime;

    // long matches end: from this many seconds into a match a sunk tile stays down, so the field only shrinks; 0 (the
    // record's own default) leaves the tiles rising all match
    [Range(0, MAX_SECONDS_LONG)]
    private float tilesStopRisingAfter;

    [Header("Bot")]
    [Range(1, MAX_BOTS, MaxReason = "the number of bot nicknames")]
    private int botsCount;

    [Range(0.5, 100)]
    private float botsSpawnRadius;

    [Tooltip("Distance at which bot decides target is reached")]
    [Range(0.1, 100)]
    private float targetReachDistance;

    [Tooltip("Percent of the field where bot target can be set to prevent it appear close to the edge")]
    [Range(0, 1)]
    private float targetSpawnFieldPercent;

    [Range(0, 180)]
    private float angleToStopAiming;

    [Range(0, 180)]
    private float angleToStartAiming;

    [Range(0, MAX_SECONDS)]
    private float changeDirectionPeriod;

    [Range(0, 1)]
    private float hasGlovesChance;

    [Tooltip("Which percent of bots can have gloves")]
    [Range(0, 1)]
    private float glovesBotPercent;

    [Range(0, 1)]
    private float hasRocketChance;

    [Range(0, 1)]
    private float rocketBotPercent;

    [Range(1, MAX_MATCHES)]
    private int levelsWithEasierBots;

    [Range(0, 1)]
    private float easierBotsTargetSpawnFieldPercent;

    [Range(0, 10)]
    private float botJumpTriggerHeight;

    [Header("Final screen")]
    [Range(0, MAX_SECONDS)]
    private float skipAdDelay;

    [Range(0, MAX_SECONDS)]
    private float gameOverDelay;

    [Range(0, MAX_SECONDS)]
    private float updateResultsDelay;

    [MinCount(1)]
    private List<string> congratsForPlace = new();

    [Header("Tutorial")]
    private string moveTutorialDescription = "";

    private string jumpTutorialDescription = "";

    private string switchTutorialText = "";

    private string closeTutorialText = "";

    [Header("Coins")]
    [CurveRange(MAX_SECONDS_CURVE, 0, 10)]
    private Curve coinsBounceCurve = null!;

    [Range(0.05, MAX_SECONDS)]
    private float coinsRecountTime;

    [Header("Move around camera")]
    [Range(-100, 100)]
    private Vector3 nearPosition;

    [CurveRange(MAX_SECONDS_CURVE, -100, 100)]
    private Curve xMotionCurve = null!;

    [CurveRange(MAX_SECONDS_CURVE, -100, 100)]
    private Curve yMotionCurve = null!;

    [CurveRange(MAX_SECONDS_CURVE, -100, 100)]
    private Curve zMotionCurve = null!;

    [Header("Rate Us")]
    [Range(0, MAX_MATCHES)]
    private int matchesToFirstShowRateUs = 4;

    [Range(0, 8760)]
    private int minHoursToRepeatRateUs = 24;

    [Range(0, 100)]
    private int maxDeclineCountForRateUs = 3;

    [Range(0, MAX_MATCHES)]
    private int matchesCountToShowAfterDecline = 2;

    [Header("Levels")]
    [Range(1, MAX_MATCHES)]
    private int maxLevelsInStage = 10;

    [MinCount(1)]
    private List<LevelInfo> levels = new();

    [Header("SoundSettings")]
    private string soundOn = "";

    private string soundOff = "";

    [Header("Vibration")]
    [Range(0, MAX_SECONDS)]
    private float driftVibrationPause;

    [Range(0, 1)]
    private float minTurnOffsetForVibration;

    [Header("Daily missions")]
    [Range(0, MAX_MATCHES)]
    private int matchesCountToViewMissions;

    [Range(0, 23)]
    private int missionsReissueHour;

    [Range(1, 7, MaxReason = "one mission of each type")]
    private int missionsCount;

    private List<MissionConfig> missionConfigs = new();

    [Range(0, MAX_SECONDS)]
    private float timeToScoreKnockout;

    [Range(0, MAX_COINS)]
    private int missionsReward;

    [Header("Links")]
    private string privacyPolicyLink = "";

    private string termsOfServiceLink = "";

    private string termsAndPrivacyLink = "";

    [Header("New Year")]
    private string levelLabelText = "";

    [Header("Party")]
    private PartyConfig party = PartyConfig.Shipped;

    // filled from skins and christmasSkins; never authored
    [NonSerialized]
    private List<Template> allSkins = new();

    public float BannerHeight => bannerHeight;
    public Template PlayerNamePrefab => playerNamePrefab;
    public int RewardedVideoPrize => rewardedVideoPrize;
    public int RewardedVideoShopPrize => rewardedVideoShopPrize;
    public float ShowInterstitialAfterAfkSec => showInterstitialAfterAfkSec;
    public float GlobalInterstitialShowCooldown => globalInterstitialShowCooldown;
    public int CanShowAdAfterGames => canShowAdAfterGames;
    public Template CarPrefab => carPrefab;
    public Template DefaultPlayerSkin => defaultPlayerSkin;
    public IReadOnlyList<Template> OrdinarySkins => skins;

    /// <summary>The party mode's points by place.</summary>
    public PartyConfig Party => party;
    public IReadOnlyList<Template> ChristmasSkins => christmasSkins;
    public Template BotCarPrefab => botCarPrefab;
    public float Yaw => yaw;
    public float YawAcceleration => yawAcceleration;
    public float YawDeceleration => yawDeceleration;
    public float Roll => roll;
    public float RollDeadZone => rollDeadZone;
    public float RollDeceleration => rollDeceleration;
    public float MaxAllowedRoll => maxAllowedRoll;
    public float WheelsMaxAngle => wheelsMaxAngle;
    public float Force => force;
    public float MaxVelocity => maxVelocity;
    public float MaxVelocitySqr => maxVelocity * maxVelocity;
    public Vector3 JumpForce => new(0f, jumpForce, 0f);
    public float MinJumpInterval => minJumpInterval;
    public float CollisionForce => collisionForce;
    public float ReboundFromGlovesForce => reboundFromGlovesForce;
    public float ReboundFromGlovesJumpHeight => reboundFromGlovesJumpHeight;
    public float SideDrag => sideDrag;
    public float DriftSlowdown => driftSlowdown;

    /// <summary>The cars' layer as a mask with exactly one bit set.</summary>
    public int CarLayerMask => carLayerMask;

    /// <summary>The index (0..31) of the cars' layer, the one bit of <see cref="CarLayerMask"/>.</summary>
    public int CarLayer => System.Numerics.BitOperations.TrailingZeroCount(carLayerMask);

    public Template JumpEffect => jumpEffect;
    public Template FallOutEffect => fallOutEffect;
    public Template WinEffect => winEffect;
    public Template GlovePrefab => glovePrefab;
    public int GlovesCount => glovesCount;
    public Vector3 AuraCenterPosition => auraCenterPosition;
    public float GlovesAuraRadius => glovesAuraRadius;
    public float GlovesRotationSpeed => glovesRotationSpeed;
    public Vector3 RocketOffsetOfCarCenter => rocketOffsetOfCarCenter;
    public float RocketAutoTargetWatchingAngle => rocketAutoTargetWatchingAngle;
    public float RocketShotTimeout => rocketShotTimeout;
    public float RocketReloadTime => rocketReloadTime;
    public Template PrefabRocketSpawnVFX => prefabRocketSpawnVFX;
    public float DelayBeforeRocketSpawn => delayBeforeRocketSpawn;
    public Template RocketPrefab => rocketPrefab;
    public int RocketBonusStartWithMatch => rocketBonusStartWithMatch;
    public float RocketRotationSpeed => rocketRotationSpeed;
    public float RocketSpeed => rocketSpeed;
    public float RocketDestructionTime => rocketDestructionTime;
    public float ForcePushRocketHit => forcePushRocketHit;
    public float HeightJumpRocketHit => heightJumpRocketHit;
    public float RocketFlingYMin => rocketFlingYMin;
    public float CameraStickiness => cameraStickiness;
    public Curve CameraChasingCurve => cameraChasingCurve;
    public float CameraRotationStickiness => cameraRotationStickiness;
    public float CameraChasingRotationStickiness => cameraChasingRotationStickiness;
    public float CameraAdditionalVerticalRotation => cameraAdditionalVerticalRotation;

    /// <summary>Distance ahead of the followed car, along its heading, that the match camera looks at; 0 looks at the car.</summary>
    public float CameraLookAhead => cameraLookAhead;
    public float CameraMoveToNewTargetDelay => cameraMoveToNewTargetDelay;
    public Template HexagonPrefab => hexagonPrefab;
    public int HexagonLayer => hexagonLayer;
    public int SafeIslandLayer => safeIslandLayer;
    public int GroundLayer => groundLayer;
    public int FieldSize => fieldSize;
    public float HexagonRadius => hexagonRadius;

    /// <summary>Distance between the centres of two neighbouring tiles: radius times the square root of 3.</summary>
    public float HexagonWidth => hexagonRadius * 1.7320508f;

    public float FieldHeight => fieldHeight;
    public float ColoringSpeed => coloringSpeed;
    public float DropLiftSpeed => dropLiftSpeed;
    public float HideTime => hideTime;

    /// <summary>Seconds into a match after which sunk tiles no longer rise; 0 lets them rise all match.</summary>
    public float TilesStopRisingAfter => tilesStopRisingAfter;

    public int BotsCount => botsCount;

    /// <summary>The most bots any level block plays: what the match sizes its lists and effects for.</summary>
    public int MaxBotsCount
    {
        get
        {
            int most = botsCount;
            for (int i = 0; i < levels.Count; i++)
            {
                most = Math.Max(most, levels[i].BotsCountIn(this));
            }
            return most;
        }
    }
    public float BotsSpawnRadius => botsSpawnRadius;
    public float TargetReachDistance => targetReachDistance;
    public float TargetReachDistanceSqr => targetReachDistance * targetReachDistance;
    public float TargetSpawnFieldPercent => targetSpawnFieldPercent;
    public float AngleToStopAiming => angleToStopAiming;
    public float AngleToStartAiming => angleToStartAiming;
    public float ChangeDirectionPeriod => changeDirectionPeriod;
    public float HasGlovesChance => hasGlovesChance;
    public float GlovesBotPercent => glovesBotPercent;
    public float HasRocketChance => hasRocketChance;
    public float RocketBotPercent => rocketBotPercent;
    public int LevelsWithEasierBots => levelsWithEasierBots;
    public float EasierBotsTargetSpawnFieldPercent => easierBotsTargetSpawnFieldPercent;
    public float BotJumpTriggerHeight => botJumpTriggerHeight;
    public float SkipAdDelay => skipAdDelay;
    public float GameOverDelay => gameOverDelay;
    public float UpdateResultsDelay => updateResultsDelay;
    public string MoveTutorialDescription => moveTutorialDescription;
    public string JumpTutorialDescription => jumpTutorialDescription;
    public string SwitchTutorialText => switchTutorialText;
    public string CloseTutorialText => closeTutorialText;
    public Curve CoinsBounceCurve => coinsBounceCurve;
    public float CoinsRecountTime => coinsRecountTime;
    public Vector3 NearPosition => nearPosition;
    public Curve XMotionCurve => xMotionCurve;
    public Curve YMotionCurve => yMotionCurve;
    public Curve ZMotionCurve => zMotionCurve;

    /// <summary>Duration of the showroom camera's move: the time of the last key of <see cref="XMotionCurve"/>.</summary>
    public float StoreCameraMotionDuration => xMotionCurve.Keys[^1].Time;

    public int MatchesToFirstShowRateUs => matchesToFirstShowRateUs;
    public int MinHoursToRepeatRateUs => minHoursToRepeatRateUs;
    public int MaxDeclineCountForRateUs => maxDeclineCountForRateUs;
    public int MatchesCountToShowAfterDecline => matchesCountToShowAfterDecline;
    public int MaxLevelsInStage => maxLevelsInStage;
    public IReadOnlyList<LevelInfo> Levels => levels;
    public string SoundOn => soundOn;
    public string SoundOff => soundOff;
    public float DriftVibrationPause => driftVibrationPause;
    public float MinTurnOffsetForVibration => minTurnOffsetForVibration;
    public int MatchesCountToViewMissions => matchesCountToViewMissions;
    public int MissionsReissueHour => missionsReissueHour;
    public int MissionsCount => missionsCount;
    public float TimeToScoreKnockout => timeToScoreKnockout;
    public int MissionsReward => missionsReward;
    public string PrivacyPolicyLink => privacyPolicyLink;
    public string TermsOfServiceLink => termsOfServiceLink;
    public string TermsAndPrivacyLink => termsAndPrivacyLink;
    public string LevelLabelText => levelLabelText;

    /// <summary>All mission definitions, for checks; the game reads them one at a time through <see cref="GetMissionConfig"/>.</summary>
    internal IReadOnlyList<MissionConfig> MissionConfigs => missionConfigs;

    /// <summary>Every skin: the ordinary ones in order, then the seasonal ones in order.</summary>
    public IReadOnlyList<Template> Skins => allSkins;

    /// <summary>Coins for finishing at a 1-based place; places beyond either end take the nearest entry.</summary>
    public int GetMoneyPrize(int place) => moneyPrizes[PlaceIndex(place, moneyPrizes.Count)];

    /// <summary>Congratulation for a 1-based place, one word per line; places beyond either end take the nearest entry.</summary>
    public string GetCongratsText(int place) =>
        congratsForPlace[PlaceIndex(place, congratsForPlace.Count)].Replace(" ", "\r\n", StringComparison.Ordinal);

    // widened so that int.MinValue clamps to the first entry instead of wrapping round to the last
    private static int PlaceIndex(int place, int count) => (int)Math.Clamp((long)place - 1, 0, count - 1);

    /// <summary>The one mission definition of a type.</summary>
    /// <exception cref="InvalidOperationException">No definition, or more than one, has that type.</exception>
    public MissionConfig GetMissionConfig(MissionType missionType)
    {
        MissionConfig? found = null;
        foreach (var mission in missionConfigs)
        {
            if (mission.Type != missionType)
            {
                continue;
            }
            if (found is not null)
            {
                throw new InvalidOperationException($"The configuration defines mission type {missionType} more than once.");
            }
            found = mission;
        }
        return found ?? throw new InvalidOperationException($"The configuration defines no mission of type {missionType}.");
    }

    /// <summary>True when <see cref="CarLayerMask"/> is exactly the bit of <paramref name="layer"/> (taken modulo 32).</summary>
    /// <remarks>A mask naming several layers never matches; loading rejects such a mask.</remarks>
    public bool IsLayerCar(int layer) => carLayerMask == 1 << (layer & 31);

    /// <summary>
    /// The authoring check of the skin lists, ordinary skins first: the message of the first skin without a car view
    /// or without a body mesh, or null when every skin has both.
    /// </summary>
    /// <param name="hasCarView">Whether a skin template carries the car-view component.</param>
    /// <param name="hasBodyMesh">Whether that car view has a body mesh; asked only when it has a car view.</param>
    /// <param name="carViewTypeName">The car-view component's full type name, as the message shows it.</param>
    /// <param name="time">The game time in seconds, as the message shows it.</param>
    public string? ValidateSkins(Func<Template, bool> hasCarView, Func<Template, bool> hasBodyMesh, string carViewTypeName, float time)
    {
        ArgumentNullException.ThrowIfNull(hasCarView);
        ArgumentNullException.ThrowIfNull(hasBodyMesh);
        ArgumentNullException.ThrowIfNull(carViewTypeName);
        return Check(skins, "skins") ?? Check(christmasSkins, "christmasSkins");

        string? Check(List<Template> collection, string collectionName)
        {
            string shownTime = time.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var skin in collection)
            {
                if (!hasCarView(skin))
                {
                    return $"Car name {skin.Name} in collection \"{collectionName}\" not have {carViewTypeName}. time:{shownTime}";
                }
                if (!hasBodyMesh(skin))
                {
                    return $"Car name {skin.Name} in collection \"{collectionName}\" not have mesh. time:{shownTime}";
                }
            }
            return null;
        }
    }

    /// <summary>Rebuilds <see cref="Skins"/> from the ordinary and seasonal lists; run once the fields are set.</summary>
    internal void OnEnable()
    {
        var merged = new List<Template>(skins.Count + christmasSkins.Count);
        merged.AddRange(skins);
        merged.AddRange(christmasSkins);
        allSkins = merged;
    }
}
