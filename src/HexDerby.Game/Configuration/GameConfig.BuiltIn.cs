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
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        Template Need(string name) => resolveTemplate(name)
            ?? throw new InvalidOperationException($"The content has no template '{name}', which the built-in configuration names.");
        List<Template> NeedAll(IEnumerable<string> names) => names.Select(Need).ToList();

        var c = new GameConfig
        {
            bannerHeight = 150f,
            playerNamePrefab = Need(BuiltInNames.PLAYER_NAME_LABEL),

            moneyPrizes = new List<int> { 45, 30, 30, 15 },
            rewardedVideoPrize = 75,
            rewardedVideoShopPrize = 150,

            showInterstitialAfterAfkSec = 90f,
            globalInterstitialShowCooldown = 60f,
            canShowAdAfterGames = 2,

            carPrefab = Need(BuiltInNames.PLAYER_CAR),
            defaultPlayerSkin = Need(BuiltInNames.DEFAULT_SKIN),
            skins = NeedAll(BuiltInNames.OrdinarySkins),
            christmasSkins = NeedAll(BuiltInNames.ChristmasSkins),
            botCarPrefab = Need(BuiltInNames.BOT_CAR),
            yaw = 4.5f,
            yawAcceleration = 0.25f,
            yawDeceleration = 0.3f,
            roll = 1.5f,
            rollDeadZone = 0.15f,
            rollDeceleration = 0.2f,
            maxAllowedRoll = 12f,
            wheelsMaxAngle = 30f,
            force = 28f,
            maxVelocity = 7.5f,
            jumpForce = 6.5f,
            minJumpInterval = 0.6f,
            collisionForce = 5f,
            reboundFromGlovesForce = 11f,
            reboundFromGlovesJumpHeight = 0.5f,
            sideDrag = 4f,
            driftSlowdown = 2f,
            carLayerMask = 1 << BuiltInNames.CAR_LAYER,
            jumpEffect = Need(BuiltInNames.JUMP_EFFECT),
            fallOutEffect = Need(BuiltInNames.FALL_OUT_EFFECT),
            winEffect = Need(BuiltInNames.WIN_EFFECT),

            glovePrefab = Need(BuiltInNames.GLOVE),
            glovesCount = 3,
            auraCenterPosition = new Vector3(0f, 0.4f, 0f),
            glovesAuraRadius = 1.1f,
            glovesRotationSpeed = 240f,

            rocketOffsetOfCarCenter = new Vector3(0.45f, 0.6f, -0.1f),
            rocketAutoTargetWatchingAngle = 35f,
            rocketShotTimeout = 1.5f,
            rocketReloadTime = 4f,
            prefabRocketSpawnVFX = Need(BuiltInNames.ROCKET_SPAWN_EFFECT),
            delayBeforeRocketSpawn = 0.5f,

            rocketPrefab = Need(BuiltInNames.ROCKET),
            rocketBonusStartWithMatch = 4,
            rocketRotationSpeed = 3f,
            rocketSpeed = 12f,
            rocketDestructionTime = 3f,
            forcePushRocketHit = 9f,
            heightJumpRocketHit = 4f,
            rocketFlingYMin = 0.6f,

            cameraStickiness = 6f,
            cameraChasingCurve = Curve.EaseInOut(0f, 0f, 1.2f, 1f),
            cameraRotationStickiness = 0.12f,
            cameraChasingRotationStickiness = 0.08f,
            cameraAdditionalVerticalRotation = 0.5f,
            cameraMoveToNewTargetDelay = 1.5f,

            hexagonPrefab = Need(BuiltInNames.HEXAGON),
            hexagonLayer = BuiltInNames.HEXAGON_LAYER,
            safeIslandLayer = BuiltInNames.SAFE_ISLAND_LAYER,
            groundLayer = BuiltInNames.GROUND_LAYER,
            fieldSize = 15,
            hexagonRadius = 1f,
            fieldHeight = 0f,
            coloringSpeed = 2.5f,
            dropLiftSpeed = 2f,
            hideTime = 4f,

            botsCount = 7,
            botsSpawnRadius = 6f,
            targetReachDistance = 1.5f,
            targetSpawnFieldPercent = 0.7f,
            angleToStopAiming = 8f,
            angleToStartAiming = 25f,
            changeDirectionPeriod = 0.7f,
            hasGlovesChance = 0.5f,
            glovesBotPercent = 0.3f,
            hasRocketChance = 0.5f,
            rocketBotPercent = 0.3f,
            levelsWithEasierBots = 5,
            easierBotsTargetSpawnFieldPercent = 0.4f,
            botJumpTriggerHeight = 0.5f,

            skipAdDelay = 2f,
            gameOverDelay = 1.5f,
            updateResultsDelay = 1f,
            congratsForPlace = new List<string> { "You are the champion!", "Great second place!", "Third, well done!", "Keep trying!" },

            moveTutorialDescription = "Drag left or right to steer",
            jumpTutorialDescription = "Tap to jump over the gaps",
            switchTutorialText = "Next",
            closeTutorialText = "Let's go!",

            coinsBounceCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.25f), new Keyframe(0.3f, 1f)),
            coinsRecountTime = 1f,

            nearPosition = new Vector3(0f, 2.2f, -4.5f),
            xMotionCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.2f), new Keyframe(1.2f, 0f)),
            yMotionCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0.6f), new Keyframe(1.2f, 0f)),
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
            }).ToList(),

            soundOn = BuiltInNames.SOUND_ON_SPRITE,
            soundOff = BuiltInNames.SOUND_OFF_SPRITE,

            driftVibrationPause = 0.25f,
            minTurnOffsetForVibration = 0.8f,

            matchesCountToViewMissions = 3,
            missionsReissueHour = 4,
            missionsCount = 3,
            missionConfigs = new List<MissionConfig>
            {
                new(MissionType.CompleteLevels, "Complete levels", 5),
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
        };
        c.OnEnable();
        return c;
    }
}
