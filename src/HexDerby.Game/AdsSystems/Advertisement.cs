using HexDerby.Engine.Sdk;
using HexDerby.Engine.Time;
using HexDerby.Game.AnalyticsSystems;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.AdsSystems;

/// <summary>
/// The game's only door to the ad mediation SDK: keeps one rewarded video and one interstitial loaded, retries failed
/// loads with a capped back-off, turns the SDK's callbacks into <see cref="AdsStatus"/> notifications and reports every
/// step to analytics.
/// </summary>
/// <remarks>
/// Static, for the whole run. <see cref="Setup"/> hands it the SDK and the build settings before <see cref="Init"/>;
/// <see cref="Reset"/> returns everything to its first state (tests). All entry points and callbacks run on the game
/// thread.
/// </remarks>
public static class Advertisement
{
    private static IAdMediationSdk? sdk;
    private static AdsSettings? settings;
    private static ILogger log = NullLogger.Instance;
    // retries of an earlier set-up must not load into a later one
    private static int generation;
    private static bool initCalled;

    private static int rewardedLoadRetryAttempt;
    private static int interstitialLoadRetryAttempt;
    private static bool rewardedReady;
    private static bool rewardedClicked;
    private static bool interstitialReady;
    // between the displayed callback and the hidden or failed one: only an interstitial on screen can be seen
    private static bool interstitialOnScreen;
    private static AdsPlacement lastRewardedAdsPlacement;
    private static AdsPlacement lastInterstitialPlacement;

    /// <summary>The SDK has finished initialising and the first loads are requested.</summary>
    public static event Action? Initialized;

    /// <summary>The SDK reports that a privacy-consent dialog applies to this user.</summary>
    public static event Action? GPDRShowRequest;

    /// <summary>Every rewarded-video status.</summary>
    public static event Action<AdsStatus>? OnRewardedVideo;

    /// <summary>Every interstitial status.</summary>
    public static event Action<AdsStatus>? OnInterstitial;

    /// <summary>A banner loaded while <see cref="CanShowBanner"/> held and was shown.</summary>
    public static event Action? BannerShown;

    /// <summary>The banner may be shown when it (re)loads; false at the start of every run.</summary>
    public static bool CanShowBanner { get; set; }

    /// <summary>True once the user has given consent; false while no SDK is set up.</summary>
    public static bool HasUserConsent => sdk?.HasUserConsent ?? false;

    internal static int RewardedLoadRetryAttempt => rewardedLoadRetryAttempt;

    internal static int InterstitialLoadRetryAttempt => interstitialLoadRetryAttempt;

    /// <summary>Hands the service its SDK and settings; call once before <see cref="Init"/>.</summary>
    public static void Setup(IAdMediationSdk adSdk, AdsSettings adsSettings, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(adSdk);
        ArgumentNullException.ThrowIfNull(adsSettings);
        if (sdk is not null)
        {
            throw new InvalidOperationException("The ad service is already set up; call Advertisement.Reset() first.");
        }
        sdk = adSdk;
        settings = adsSettings;
        log = logger ?? NullLogger.Instance;
        foreach (string problem in adsSettings.Problems())
        {
            log.LogError("Ad settings: {Problem} Ads will not load until the build setting is fixed.", problem);
        }
    }

    /// <summary>Detaches from the SDK and returns every field and event to its first state.</summary>
    public static void Reset()
    {
        if (sdk is not null)
        {
            Unsubscribe(sdk);
        }
        sdk = null;
        settings = null;
        log = NullLogger.Instance;
        generation++;
        initCalled = false;
        rewardedLoadRetryAttempt = 0;
        interstitialLoadRetryAttempt = 0;
        rewardedReady = false;
        rewardedClicked = false;
        interstitialReady = false;
        interstitialOnScreen = false;
        lastRewardedAdsPlacement = default;
        lastInterstitialPlacement = default;
        CanShowBanner = false;
        Initialized = null;
        GPDRShowRequest = null;
        OnRewardedVideo = null;
        OnInterstitial = null;
        BannerShown = null;
    }

    /// <summary>Starts the SDK; called once by the app controller after it has set <see cref="CanShowBanner"/>.</summary>
    public static void Init()
    {
        var ads = Sdk;
        if (initCalled)
        {
            log.LogWarning("Advertisement.Init was called again; the ad service is started once per run.");
            return;
        }
        initCalled = true;
        ads.SdkInitialized += OnSdkInitialized;
        ads.SetSdkKey(Settings.SdkKey);
        ads.Initialize();
        ads.RewardedAdLoaded += OnRewardedAdLoaded;
        ads.RewardedAdLoadFailed += OnRewardedAdLoadFailed;
        ads.RewardedAdFailedToDisplay += OnRewardedAdFailedToDisplay;
        ads.RewardedAdDisplayed += OnRewardedAdDisplayed;
        ads.RewardedAdClicked += OnRewardedAdClicked;
        ads.RewardedAdHidden += OnRewardedAdHidden;
        ads.RewardedAdReceivedReward += OnRewardedAdReceivedReward;
        ads.InterstitialLoaded += OnInterstitialLoaded;
        ads.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        ads.InterstitialDisplayed += OnInterstitialDisplayed;
        ads.InterstitialFailedToDisplay += OnInterstitialFailedToDisplay;
        ads.InterstitialHidden += OnInterstitialHidden;
        ads.InterstitialClicked += OnInterstitialClicked;
        ads.BannerLoaded += OnBannerLoaded;
    }

    /// <summary>Shows the rewarded video for <paramref name="placement"/>, or reports at once that none is ready.</summary>
    public static void ShowRewardedVideo(AdsPlacement placement)
    {
        var ads = Sdk;
        if (ads.IsRewardedAdReady(Settings.RewardedAdUnitId))
        {
            ads.ShowRewardedAd(Settings.RewardedAdUnitId);
            Analytics.ReportAdsVideoAvailable(placement, AdsStatus.Available, AdsType.Rewarded);
            lastRewardedAdsPlacement = placement;
        }
        else
        {
            Analytics.ReportAdsVideoAvailable(placement, AdsStatus.NotAvailable, AdsType.Rewarded);
            OnRewardedVideo?.Invoke(AdsStatus.NotAvailable);
        }
    }

    /// <summary>Shows the interstitial for <paramref name="placement"/>, or reports at once that none is ready.</summary>
    public static void ShowInterstitial(AdsPlacement placement)
    {
        var ads = Sdk;
        if (ads.IsInterstitialReady(Settings.InterstitialAdUnitId))
        {
            ads.ShowInterstitial(Settings.InterstitialAdUnitId);
            Analytics.ReportAdsVideoAvailable(placement, AdsStatus.Available, AdsType.Interstitial);
            lastInterstitialPlacement = placement;
        }
        else
        {
            Analytics.ReportAdsVideoAvailable(placement, AdsStatus.NotAvailable, AdsType.Interstitial);
            OnInterstitial?.Invoke(AdsStatus.NotAvailable);
        }
    }

    /// <summary>Shows the banner and reports it.</summary>
    public static void ShowBanner()
    {
        Sdk.ShowBanner(Settings.BannerAdUnitId);
        Analytics.ReportAdsVideoWatched(AdsPlacement.Banner, AdsStatus.Watched, AdsType.Banner);
    }

    /// <summary>Tells the SDK that the user has given consent.</summary>
    public static void SetGDPRAccepted() => Sdk.SetHasUserConsent(true);

    /// <summary>The app went to the background: an interstitial on screen counts as seen.</summary>
    /// <remarks>
    /// A desktop window pauses on every loss of focus, in the menu as in a match; an interstitial that is only loaded
    /// (or failed to show) was not seen, stays unreported and is reported at its own close once shown.
    /// </remarks>
    public static void ApplicationPaused()
    {
        if (interstitialReady && interstitialOnScreen)
        {
            interstitialReady = false;
            Analytics.ReportAdsVideoWatched(lastInterstitialPlacement, AdsStatus.Watched, AdsType.Interstitial);
        }
    }

    private static IAdMediationSdk Sdk =>
        sdk ?? throw new InvalidOperationException("The ad service has no SDK; call Advertisement.Setup(sdk, settings) at start-up.");

    private static AdsSettings Settings => settings!;

    private static void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        TryShowGDPR(configuration);
        LoadBanner();
        LoadRewardedVideo();
        LoadInterstitial();
        // the first menus of a new player stay free of ads: the banner waits for the app controller's match count
        if (CanShowBanner)
        {
            ShowBanner();
        }
        Initialized?.Invoke();
    }

    private static void TryShowGDPR(AdSdkConfiguration configuration)
    {
        if (configuration.ConsentDialogState == ConsentDialogState.Applies)
        {
            GPDRShowRequest?.Invoke();
        }
    }

    private static void LoadBanner() => Sdk.CreateBanner(Settings.BannerAdUnitId, BannerPosition.BottomCenter);

    private static void LoadRewardedVideo() => Sdk.LoadRewardedAd(Settings.RewardedAdUnitId);

    private static void LoadInterstitial() => Sdk.LoadInterstitial(Settings.InterstitialAdUnitId);

    private static void ReportRewardedStarted(AdsStatus status) => Analytics.ReportAdsVideoStarted(lastRewardedAdsPlacement, status, AdsType.Rewarded);

    private static void ReportRewardedWatched(AdsStatus status) => Analytics.ReportAdsVideoWatched(lastRewardedAdsPlacement, status, AdsType.Rewarded);

    private static void ReportInterstitialStarted(AdsStatus status) => Analytics.ReportAdsVideoStarted(lastInterstitialPlacement, status, AdsType.Interstitial);

    private static void ReportInterstitialWatched(AdsStatus status) => Analytics.ReportAdsVideoWatched(lastInterstitialPlacement, status, AdsType.Interstitial);

    private static void OnRewardedAdLoaded(string adUnitId)
    {
        rewardedReady = true;
        OnRewardedVideo?.Invoke(AdsStatus.Available);
        rewardedLoadRetryAttempt = 0;
    }

    private static void OnRewardedAdLoadFailed(string adUnitId, AdError error) => _ = OnRewardedVideoLoadFailed();

    private static void OnRewardedAdFailedToDisplay(string adUnitId, AdError error)
    {
        ReportRewardedStarted(AdsStatus.FailedToStart);
        LoadRewardedVideo();
        OnRewardedVideo?.Invoke(AdsStatus.FailedToStart);
    }

    private static void OnRewardedAdDisplayed(string adUnitId)
    {
        ReportRewardedStarted(AdsStatus.Started);
        OnRewardedVideo?.Invoke(AdsStatus.Started);
    }

    private static void OnRewardedAdClicked(string adUnitId)
    {
        rewardedClicked = true;
        ReportRewardedWatched(AdsStatus.Clicked);
        OnRewardedVideo?.Invoke(AdsStatus.Clicked);
    }

    private static void OnRewardedAdReceivedReward(string adUnitId, AdReward reward)
    {
        if (rewardedReady)
        {
            if (rewardedClicked)
            {
                rewardedClicked = false;
                ReportRewardedWatched(AdsStatus.Clicked);
            }
            else
            {
                ReportRewardedWatched(AdsStatus.Watched);
            }
            rewardedReady = false;
        }
        OnRewardedVideo?.Invoke(AdsStatus.Watched);
        LoadRewardedVideo();
    }

    private static void OnRewardedAdHidden(string adUnitId)
    {
        if (rewardedReady)
        {
            rewardedReady = false;
            rewardedClicked = false;
            ReportRewardedWatched(AdsStatus.Canceled);
        }
        OnRewardedVideo?.Invoke(AdsStatus.Canceled);
        LoadRewardedVideo();
    }

    private static void OnInterstitialLoaded(string adUnitId)
    {
        interstitialReady = true;
        OnInterstitial?.Invoke(AdsStatus.Available);
        interstitialLoadRetryAttempt = 0;
    }

    private static void OnInterstitialLoadFailedEvent(string adUnitId, AdError error) => _ = OnInterstitialFailed();

    private static void OnInterstitialDisplayed(string adUnitId)
    {
        interstitialOnScreen = true;
        ReportInterstitialStarted(AdsStatus.Started);
        OnInterstitial?.Invoke(AdsStatus.Started);
    }

    private static void OnInterstitialFailedToDisplay(string adUnitId, AdError error)
    {
        interstitialOnScreen = false;
        ReportInterstitialStarted(AdsStatus.FailedToStart);
        LoadInterstitial();
        OnInterstitial?.Invoke(AdsStatus.FailedToStart);
    }

    private static void OnInterstitialHidden(string adUnitId)
    {
        interstitialOnScreen = false;
        if (interstitialReady)
        {
            interstitialReady = false;
            ReportInterstitialWatched(AdsStatus.Watched);
        }
        OnInterstitial?.Invoke(AdsStatus.Canceled);
        LoadInterstitial();
    }

    private static void OnInterstitialClicked(string adUnitId)
    {
        if (interstitialReady)
        {
            interstitialReady = false;
            ReportInterstitialWatched(AdsStatus.Watched);
        }
        OnInterstitial?.Invoke(AdsStatus.Clicked);
    }

    private static void OnBannerLoaded(string adUnitId)
    {
        if (CanShowBanner)
        {
            ShowBanner();
            BannerShown?.Invoke();
        }
    }

    /// <summary>Waits 1, 2, 4, 8, 16, then 32 s of game time per consecutive failure, then loads again.</summary>
    private static async Task OnRewardedVideoLoadFailed()
    {
        int myGeneration = generation;
        float delay = RetryDelaySeconds(rewardedLoadRetryAttempt);
        rewardedLoadRetryAttempt++;
        try
        {
            await GameTask.Delay(delay);
        }
        catch (OperationCanceledException)
        {
            return; // the engine shut down
        }
        if (myGeneration == generation && rewardedLoadRetryAttempt > 0)
        {
            LoadRewardedVideo();
        }
    }

    private static async Task OnInterstitialFailed()
    {
        int myGeneration = generation;
        float delay = RetryDelaySeconds(interstitialLoadRetryAttempt);
        interstitialLoadRetryAttempt++;
        try
        {
            await GameTask.Delay(delay);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (myGeneration == generation && interstitialLoadRetryAttempt > 0)
        {
            LoadInterstitial();
        }
    }

    /// <summary>2 to the power min(5, attempt) seconds.</summary>
    internal static float RetryDelaySeconds(int attempt) => 1 << Math.Min(5, attempt);

    private static void Unsubscribe(IAdMediationSdk ads)
    {
        ads.SdkInitialized -= OnSdkInitialized;
        ads.RewardedAdLoaded -= OnRewardedAdLoaded;
        ads.RewardedAdLoadFailed -= OnRewardedAdLoadFailed;
        ads.RewardedAdFailedToDisplay -= OnRewardedAdFailedToDisplay;
        ads.RewardedAdDisplayed -= OnRewardedAdDisplayed;
        ads.RewardedAdClicked -= OnRewardedAdClicked;
        ads.RewardedAdHidden -= OnRewardedAdHidden;
        ads.RewardedAdReceivedReward -= OnRewardedAdReceivedReward;
        ads.InterstitialLoaded -= OnInterstitialLoaded;
        ads.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        ads.InterstitialDisplayed -= OnInterstitialDisplayed;
        ads.InterstitialFailedToDisplay -= OnInterstitialFailedToDisplay;
        ads.InterstitialHidden -= OnInterstitialHidden;
        ads.InterstitialClicked -= OnInterstitialClicked;
        ads.BannerLoaded -= OnBannerLoaded;
    }
}
