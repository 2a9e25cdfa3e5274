/*
 * Builds a complete configuration in code, so the game can start without an authored file. All
 * values are set in one object initializer, which writes the private fields directly, as this is
 * part of the same class. Template names come from BuiltInNames and pass through the caller's
 * resolver, which turns each into a Template; sprites stay plain names and are not looked up here.
 * Once the fields are set, OnEnable derives the merged skin list, and only then does the caller
 * get the object. A missing template stops the build with an exception, so no half-filled
 * configuration is returned.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Model;

namespace HexDerby.Game.Configuration;

public sealed partial class GameConfig
{
    /// <summary>
    /// The configuration built into the game: the same values as the shipped assets/game-config.json, used when that
    /// file is missing or invalid.
    /// </summary>
    /// <param name="resolveTemplate">Finds a content template by name; null when there is none.</param>
    /// <exception cref="InvalidOperationException">The content lacks a template that the built-in values name.</exception>
    public static GameConfig CreateBuiltIn(Func<string, Template?> resolveTemplate)
    {
        // Checked before anything is built; otherwise a null resolver would only show as a
        // NullReferenceException at the first lookup.
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        // Turns a null from the resolver into an exception that names the template. Initializers
        // run in written order, so the first missing name in that order is the one reported. A
        // name may be asked for more than once: "Racer" is resolved for defaultPlayerSkin and
        // again as the first ordinary skin.
        Template Need(string name) => resolveTemplate(name)
            ?? throw new InvalidOperationException($"The content has no template '{name}', which the built-in configuration names.");
        // ToList runs the lookups at once and in the order of the names. A bare Select would put
        // off both the lookups and the missing-template exception until someone enumerated it.
        List<Template> NeedAll(IEnumerable<string> names) => names.Select(Need).ToList();

        // A tunable left out here compiles and keeps its field default, often 0 or null. Some
        // values depend on each other. The layer mask is 1 << 8 = 256, from which CarLayer reads
        // back 8. GetMoneyPrize gives 45 for place 1 and 15 for place 4, and place 6 also takes
        // the last entry, 15. The x motion curve's last key, 1.2 s, sets
        // StoreCameraMotionDuration, and the y and z curves end at the same time. Each mission
        // type must appear once, as GetMissionConfig throws on a missing or repeated one.
        var c = new GameConfig
        {
            bannerHeight = 150f,
            playerNamePrefab = Need(BuiltInNames.PLAYER_NAME_LABEL),

            moneyPrizes = new List<int> { 45, 30, 30, 15 },
            rewardedVideoPrize = 75,
            rewardedVideoShopPrize = 150,

            showInterstitialAfterAfkSec = 45f,
            globalInterstitialShowCooldown = 60f,
            canShowAdAfterGames = 3,

            carPrefab = Need(BuiltInNames.PLAYER_CAR),
            defaultPlayerSkin = Need(BuiltInNames.DEFAULT_SKIN),
            skins = NeedAll(BuiltInNames.OrdinarySkins),
            christmasSkins = NeedAll(BuiltInNames.ChristmasSkins),
            botCarPrefab = Need(BuiltInNames.BOT_CAR),
            yaw = 3.2f,
            yawAcceleration = 0.2f,
            yawDeceleration = 0.25f,
            roll = 1.2f,
            rollDeadZone = 0.2f,
            rollDeceleration = 0.15f,
            maxAllowedRoll = 10f,
            wheelsMaxAngle = 30f,
            force = 15f,
            maxVelocity = 6f,
            jumpForce = 5.5f,
            minJumpInterval = 1f,
            collisionForce = 5f,
            reboundFromGlovesForce = 14f,
            reboundFromGlovesJumpHeight = 0.4f,
            sideDrag = 5f,
            driftSlowdown = 2f,
            carLayerMask = 1 << BuiltInNames.CAR_LAYER,
            jumpEffect = Need(BuiltInNames.JUMP_EFFECT),
            fallOutEffect = Need(BuiltInNames.FALL_OUT_EFFECT),
            winEffect = Need(BuiltInNames.WIN_EFFECT),

            glovePrefab = Need(BuiltInNames.GLOVE),
            glovesCount = 4,
            auraCenterPosition = new Vector3(0f, 0.35f, 0f),
            glovesAuraRadius = 1f,
            glovesRotationSpeed = 270f,

            rocketOffsetOfCarCenter = new Vector3(0.35f, 0.55f, -0.2f),
            rocketAutoTargetWatchingAngle = 25f,
            rocketShotTimeout = 1.2f,
            rocketReloadTime = 4f,
            prefabRocketSpawnVFX = Need(BuiltInNames.ROCKET_SPAWN_EFFECT),
            delayBeforeRocketSpawn = 0.4f,

            rocketPrefab = Need(BuiltInNames.ROCKET),
            rocketBonusStartWithMatch = 3,
            rocketRotationSpeed = 3f,
            rocketSpeed = 14f,
            rocketDestructionTime = 2.5f,
            forcePushRocketHit = 10f,
            heightJumpRocketHit = 4f,
            rocketFlingYMin = 3.35f,

            cameraStickiness = 10f,
            cameraChasingCurve = Curve.EaseInOut(0f, 0f, 1.5f, 0.3f),
            cameraRotationStickiness = 0.3f,
            cameraChasingRotationStickiness = 0.5f,
            cameraAdditionalVerticalRotation = 0.8f,
            cameraLookAhead = 2f,
            cameraMoveToNewTargetDelay = 1.5f,

            hexagonPrefab = Need(BuiltInNames.HEXAGON),
            hexagonLayer = BuiltInNames.HEXAGON_LAYER,
            safeIslandLayer = BuiltInNames.SAFE_ISLAND_LAYER,
            groundLayer = BuiltInNames.GROUND_LAYER,
            fieldSize = 27,
            hexagonRadius = 1f,
            fieldHeight = 3f,
            coloringSpeed = 0.055f,
            dropLiftSpeed = 3f,
            hideTime = 2f,
            tilesStopRisingAfter = 50f,

            botsCount = 3,
            botsSpawnRadius = 9f,
            targetReachDistance = 3f,
            targetSpawnFieldPercent = 0.8f,
            angleToStopAiming = 5f,
            angleToStartAiming = 20f,
            changeDirectionPeriod = 0.5f,
            hasGlovesChance = 0.5f,
            glovesBotPercent = 0.25f,
            hasRocketChance = 0.5f,
            rocketBotPercent = 0.2f,
            levelsWithEasierBots = 10,
            easierBotsTargetSpawnFieldPercent = 0.35f,
            botJumpTriggerHeight = 0.5f,

            skipAdDelay = 2.5f,
            gameOverDelay = 1.5f,
            updateResultsDelay = 1f,
            congratsForPlace = new List<string> { "You won!", "So close!", "Great race!", "Nice try!" },

            moveTutorialDescription = "Drag left or right to steer",
            jumpTutorialDescription = "Tap anywhere to jump over the gaps",
            switchTutorialText = "Next",
            closeTutorialText = "Play!",

            coinsBounceCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.3f), new Keyframe(0.3f, 1f)),
            coinsRecountTime = 1f,

            nearPosition = new Vector3(1.6f, 4f, -4f),
            xMotionCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1f), new Keyframe(1.2f, 0f)),
            yMotionCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0.5f), new Keyframe(1.2f, 0f)),
            zMotionCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(1.2f, 0f)),

            matchesToFirstShowRateUs = 4,
            minHoursToRepeatRateUs = 24,
            maxDeclineCountForRateUs = 3,
            matchesCountToShowAfterDecline = 2,

            maxLevelsInStage = 10,
            levels = BuiltInNames.Levels.Select(l => new LevelInfo
            {
                Environment = Need(l.Environment),
                LevelIcon = l.Icon,
                TrailColor = l.Trail,
                ExtraBots = l.ExtraBots,
            }).ToList(),

            soundOn = BuiltInNames.SOUND_ON_SPRITE,
            soundOff = BuiltInNames.SOUND_OFF_SPRITE,

            driftVibrationPause = 0.3f,
            minTurnOffsetForVibration = 0.85f,

            matchesCountToViewMissions = 3,
            missionsReissueHour = 4,
            missionsCount = 3,
            missionConfigs = new List<MissionConfig>
            {
                new(MissionType.CompleteLevels, "Win matches", 5),
                new(MissionType.Collide, "Bump into rivals", 20),
                new(MissionType.KnockOut, "Knock out rivals", 5),
                new(MissionType.UseGloves, "Use boxing gloves", 2),
                new(MissionType.BuyCars, "Buy a new car", 1),
                new(MissionType.CompleteBlock, "Complete a level block", 1),
                new(MissionType.Jump, "Jump", 30),
            },
            timeToScoreKnockout = 3f,
            missionsReward = 200,

            privacyPolicyLink = "https://hexderby.example/privacy",
            termsOfServiceLink = "https://hexderby.example/terms",
            termsAndPrivacyLink = "https://hexderby.example/legal",

            levelLabelText = "Level",

            party = PartyConfig.Shipped,
        };
        // Must follow the initializer, as it copies the two skin lists as they stand; until it
        // runs, Skins is empty. Here it yields 12 ordinary and then 4 seasonal skins, 16 in all,
        // with "Racer" at index 0.
        c.OnEnable();
        // The range attributes on the fields are not applied by this method, so an edited value
        // has to be kept within them by hand, for example botsCount in 1..158 and fieldSize in
        // 4..41.
        return c;
    }
}
