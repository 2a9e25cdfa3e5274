using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Core;

/// <summary>
/// The app controller: owns the profile, the match, the mission logic, the interstitial pacing and the sound switch,
/// and moves the game between its four places (menu, pre-game, match, final screen).
/// </summary>
/// <remarks>
/// Its before-first-frame step is where the game's own logic starts; the order of that start-up matters (the banner
/// flag before the ad service starts, the match before the cameras that look at its car). Screens and the match reach
/// it only through <see cref="IMeta"/>. It forwards the frame and fixed-step callbacks to the match and does no work of
/// its own there. Main thread only.
/// </remarks>
public sealed partial class Meta : Behaviour, IMeta
{
    public const int TARGET_FRAME_RATE = 60;

    private GameConfig? config;
    private FollowCamera? followCamera;
    private MoveAroundCamera? storeCamera;
    private Game game = null!;
    private SoundSettings sound = null!;
    internal float startLevelTime; // tests set it to time a match
    private int sessionMatchesCount;
    private MatchResult? matchResult;
    private Task? matchEnd;
    private BackgroundAdController backgroundAdController = null!;
    private MissionController missionController = null!;

    // handlers made once, so subscribing and unsubscribing them is symmetric and allocates nothing per match
    private Action<AdsStatus>? interstitialCounter;
    private Action? showPrivacyPolicyPopupIfNeeded;
    private Action<AdsStatus>? afterMatchInterstitial;
    private Action? startGameInternal;
    private float pausedTimeScale = -1f;

    /// <summary>The configuration asset (authored).</summary>
    public GameConfig? Config
    {
        get => config;
        set => config = value;
    }

    /// <summary>The match camera (authored).</summary>
    public FollowCamera? FollowCamera
    {
        get => followCamera;
        set => followCamera = value;
    }

    /// <summary>The menu's showroom camera, on the same camera object (authored).</summary>
    public MoveAroundCamera? StoreCamera
    {
        get => storeCamera;
        set => storeCamera = value;
    }

    /// <summary>The haptics plug-in handed to the match; null plays no pulses.</summary>
    public IHaptics? Haptics { get; set; }

    /// <summary>The host's links, handed to the views that open them; until the host sets its own, links go nowhere.</summary>
    public ExternalLinks Links { get; set; } = new();

#pragma warning disable RS0030 // the clock seam: the device calendar until the host hands in its own
    /// <summary>The local calendar clock, for the first-launch-of-the-day bookkeeping, the rate-us timing and the daily missions.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Raised with the name of each start-up step as it is done; for checks of the start-up order.</summary>
    public event Action<string>? StartupStep;

    public GamePlace GamePlace { get; private set; } = GamePlace.Menu;

    public bool IsFirstMissionPopupPerSession { get; set; }

    public bool IsFirstSessionPerDay { get; private set; }

    public Player Player { get; private set; } = null!;

    public Game Game => game;

    public SoundSettings Sound => sound;

    public MissionController MissionController => missionController;

    /// <summary>Matches started since the app was launched.</summary>
    public int SessionMatchesCount => sessionMatchesCount;

    /// <summary>Place and prize of the last finished match; null before the first.</summary>
    public MatchResult? LastMatchResult => matchResult;

    public BackgroundAdController BackgroundAdController => backgroundAdController;

    /// <summary>Game time at which the current match started.</summary>
    public float StartLevelTime => startLevelTime;

    /// <summary>The level block of the current level.</summary>
    public LevelInfo CurrentLevelBlock => Cfg.Levels[GetLevelBlockIndex(Player.CurrentLevel, Cfg.MaxLevelsInStage, Cfg.Levels.Count)];

    /// <summary>The level block after the current one; the first block after the last.</summary>
    public LevelInfo NextLevelBlock
    {
        get
        {
            int next = GetLevelBlockIndex(Player.CurrentLevel, Cfg.MaxLevelsInStage, Cfg.Levels.Count) + 1;
            return Cfg.Levels[next < Cfg.Levels.Count ? next : 0];
        }
    }

    /// <summary>Index of the level block that holds <paramref name="currentLevel"/> (1-based); the blocks repeat after the last.</summary>
    public static int GetLevelBlockIndex(int currentLevel, int maxLevelsInStage, int blockCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLevelsInStage, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockCount, 1);
        return (currentLevel - 1) / maxLevelsInStage % blockCount;
    }

    /// <summary>Bot difficulty for the next match: from the easy spawn fraction at no matches up to the normal one.</summary>
    public static float GetTargetSpawnFieldPercent(GameConfig config, int matchesCount)
    {
        ArgumentNullException.ThrowIfNull(config);
        float easy = config.EasierBotsTargetSpawnFieldPercent;
        return easy + (config.TargetSpawnFieldPercent - easy) * MathF.Min((float)matchesCount / config.LevelsWithEasierBots, 1f);
    }

    protected override void Awake()
    {
        Engine.Time.TargetFrameRate = TARGET_FRAME_RATE;
        interstitialCounter = InterstitialCounter;
        showPrivacyPolicyPopupIfNeeded = ShowPrivacyPolicyPopupIfNeeded;
        afterMatchInterstitial = AdvertisementOnInterstitialAfterMatch;
        startGameInternal = StartGameInternal;
    }

    protected override void Start()
    {
        var cfg = Cfg;
        var follow = followCamera ?? throw new InvalidOperationException("Meta needs its FollowCamera set in the scene.");
        var store = storeCamera ?? throw new InvalidOperationException("Meta needs its showroom camera (MoveAroundCamera) set in the scene.");

        Player = Player.Load(cfg);
        Step("Player.Load");
        if (cfg.CanShowAdAfterGames < Player.MatchesCount)
        {
            Advertisement.CanShowBanner = true;
            Step("CanShowBanner");
        }
        Advertisement.Init();
        Step("Advertisement.Init");
        Advertisement.OnInterstitial += interstitialCounter;
        Step("OnInterstitial += InterstitialCounter");
        Advertisement.GPDRShowRequest += showPrivacyPolicyPopupIfNeeded;
        Step("GPDRShowRequest += ShowPrivacyPolicyPopupIfNeeded");
        backgroundAdController = new BackgroundAdController(cfg.ShowInterstitialAfterAfkSec, cfg.GlobalInterstitialShowCooldown);
        Step("new BackgroundAdController");
        // the missions read the same calendar as the rest of the game and draw their sets from the game's seed
        missionController = new MissionController(cfg, Player, () => LocalNow(), Random.Seed, Log);
        Step("new MissionController");
        missionController.RefreshMissions();
        Step("MissionController.RefreshMissions");
        UpdateSessionsPerDayNumber();
        Step("UpdateSessionsPerDayNumber");
        IsFirstMissionPopupPerSession = true;
        Step("IsFirstMissionPopupPerSession");
        game = new Game(this, cfg, follow, Haptics);
        Step("new Game");
        game.Setup(CurrentLevelBlock);
        Step("Game.Setup");
        follow.Setup(cfg);
        Step("FollowCamera.Setup");
        store.Setup(game.PlayerTransform, cfg);
        Step("MoveAroundCamera.Setup");
        sound = new SoundSettings(Player, Engine.Audio);
        Step("new SoundSettings");
        Screens.ShowScreen<MenuScreen>().Setup(this, cfg, store, Links, CurrentLevelBlock, NextLevelBlock);
        Step("MenuScreen.Setup");
    }

    protected override void Update() => game?.Update();

    protected override void FixedUpdate() => game?.FixedUpdate();

    protected override void OnDestroy()
    {
        Advertisement.OnInterstitial -= interstitialCounter;
        Advertisement.OnInterstitial -= afterMatchInterstitial;
        Advertisement.GPDRShowRequest -= showPrivacyPolicyPopupIfNeeded;
    }

    /// <summary>The app went to the background (true) or came back (false); the host calls it, e.g. on window focus.</summary>
    /// <remarks>
    /// While paused, game time stands still, so a match waits for the player; a running match also opens its pause
    /// popup, which keeps it frozen after the app comes back until the player resumes.
    /// </remarks>
    public void OnApplicationPause(bool pauseStatus)
    {
        focusLost = pauseStatus;
        if (pauseStatus)
        {
            Advertisement.ApplicationPaused();
            PauseMatch();
        }
        HoldTime();
    }

    public void StartGame()
    {
        var cfg = Cfg;
        GamePlace = GamePlace.Pregame;
        backgroundAdController.Pause();
        game.SetupBots(GetTargetSpawnFieldPercent(cfg, Player.MatchesCount));
        Screens.ShowScreen<GameScreen>().Setup(this, cfg, game);
        if (Player.MatchesCount == 0)
        {
            Screens.ShowScreen<TutorialScreen>().Setup(cfg, this);
            return;
        }
        BaseRewardedPopup popup;
        if (ShouldShowGlovesPopup)
        {
            popup = Screens.ShowPopup<GlovesRewardPopup>();
        }
        else if (ShouldShowRocketPopup)
        {
            popup = Screens.ShowPopup<RocketRewardPopup>();
        }
        else
        {
            StartGameInternal();
            return;
        }
        // the match starts once the offer is gone, booster taken or not
        popup.Setup(this, GamePlace, startGameInternal);
    }

    public void StartGameAfterTutorial()
    {
        Screens.ShowScreen<GameScreen>().Setup(this, Cfg, game);
        StartGameInternal();
    }

    public void GoToMenu()
    {
        var cfg = Cfg;
        GamePlace = GamePlace.Menu;
        game.Setup(CurrentLevelBlock);
        storeCamera!.SetTarget(game.PlayerTransform);
        missionController.RefreshMissions();
        RequestRateUsIfDue();
        Screens.ShowScreen<MenuScreen>().Setup(this, cfg, storeCamera, Links, CurrentLevelBlock, NextLevelBlock);
    }

    private void StartGameInternal()
    {
        GamePlace = GamePlace.Game;
        game.Start();
        startLevelTime = Time.Time;
        sessionMatchesCount++;
        Player.MatchesCount++;
        Player.Save();
        Analytics.ReportLevelStart(sessionMatchesCount, Player.MatchesCount, Player.CurrentLevel);
    }

    private void ProceedToFinalScreen(MatchResult result)
    {
        GamePlace = GamePlace.FinalScreen;
        Screens.ShowScreen<FinalScreen>().Setup(this, game, Cfg, result.Place, game.OutOfPlayCars);
        Advertisement.OnInterstitial -= afterMatchInterstitial;
    }

    private void InterstitialCounter(AdsStatus status)
    {
        if (status == AdsStatus.Started)
        {
            Player.InterstitialsWatched++; // stored with the next save
        }
    }

    private void ShowPrivacyPolicyPopupIfNeeded()
    {
        if (Advertisement.HasUserConsent)
        {
            return;
        }
        Screens.ShowPopup<GDPRPopup>().Setup(Cfg, this, Links);
    }

    private void UpdateSessionsPerDayNumber()
    {
        // only the day of the year counts: the same day number a year later is not a new day
        if (LocalNow().DayOfYear == Player.lastStartDay)
        {
            IsFirstSessionPerDay = false;
            return;
        }
        IsFirstSessionPerDay = true;
        Player.lastStartDay = LocalNow().DayOfYear;
        Player.Save();
    }

    // the menu opens the rate-us popup when the profile asks for it; the after-match flow never gives way to it.
    // The flag follows the rule both ways: a decline leaves it set, and only the rule may take it back.
    private void RequestRateUsIfDue() =>
        Player.IsNeedsToShowRateUs = RateUsTiming.IsPromptDue(Cfg, Player, sessionMatchesCount, LocalNow());

    private GameConfig Cfg => config ?? throw new InvalidOperationException("Meta needs its GameConfig set in the scene.");

    private static ScreenController Screens =>
        ScreenController.Instance ?? throw new InvalidOperationException("No ScreenController in the scene: the app controller has no screens to show.");

    private void Step(string name) => StartupStep?.Invoke(name);
}
