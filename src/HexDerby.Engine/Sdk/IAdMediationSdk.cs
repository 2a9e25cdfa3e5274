namespace HexDerby.Engine.Sdk;

/// <summary>
/// The advertising mediation SDK: initialisation, one rewarded, interstitial and banner unit each, and user consent.
/// </summary>
/// <remarks>
/// Every callback carries the ad-unit identifier it is about and is raised on the game thread. Loads and shows answer
/// later through the callbacks, never inside the call that asked.
/// </remarks>
public interface IAdMediationSdk
{
    /// <summary>Raised once, after <see cref="Initialize"/> has finished.</summary>
    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string>? RewardedAdLoaded;
    event Action<string, AdError>? RewardedAdLoadFailed;
    event Action<string, AdError>? RewardedAdFailedToDisplay;
    event Action<string>? RewardedAdDisplayed;
    event Action<string>? RewardedAdClicked;
    event Action<string>? RewardedAdHidden;
    event Action<string, AdReward>? RewardedAdReceivedReward;

    event Action<string>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string>? InterstitialDisplayed;
    event Action<string, AdError>? InterstitialFailedToDisplay;
    event Action<string>? InterstitialHidden;
    event Action<string>? InterstitialClicked;

    /// <summary>Raised each time the banner has (re)loaded.</summary>
    event Action<string>? BannerLoaded;

    /// <summary>True once the user has given consent, here or in an earlier run.</summary>
    bool HasUserConsent { get; }

    void SetSdkKey(string sdkKey);

    void Initialize();

    bool IsRewardedAdReady(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void ShowInterstitial(string adUnitId);

    /// <summary>Creates the banner; it loads and reloads by itself and raises <see cref="BannerLoaded"/> each time.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>Makes the banner visible, now or once it has loaded.</summary>
    void ShowBanner(string adUnitId);

    void SetHasUserConsent(bool hasConsent);
}
