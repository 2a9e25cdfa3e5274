/*
 * Stands in for the ad SDK in tests: each request the service makes is only logged, and no request
 * triggers a callback by itself. The test plays the SDK's side, setting the readiness flags and
 * calling Raise with a callback's name to fire the matching event. Commands go through Record,
 * which appends the entry and its time together, so Calls and CallTimes stay index-aligned. A
 * typical run lets the service call Initialize, raises one of the "initialized" names, then
 * answers each logged load or show with the outcome the test wants.
 */
using HexDerby.Engine.Sdk;

namespace HexDerby.Testing;

/// <summary>An ad SDK whose callbacks the test raises by name; it records what the service asks of it.</summary>
public sealed class ScriptedAdSdk : IAdMediationSdk
{
    /// <summary>
    /// Raise reports these units and the ready checks compare against them, so the service has to
    /// be configured with the same strings. A call with another unit is still logged, but its ready
    /// check answers false.
    /// </summary>
    public const string REWARDED = "0123456789abcdef";
    public const string INTERSTITIAL = "fedcba9876543210";
    public const string BANNER = "00112233445566ff";

    /// <summary>
    /// Read once per recorded call, so the test's clock decides the times in CallTimes.
    /// </summary>
    private readonly Func<double> now;

    public ScriptedAdSdk(Func<double> now) => this.now = now;

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdError>? RewardedAdFailedToDisplay;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string>? RewardedAdClicked;
    public event Action<string>? RewardedAdHidden;
    public event Action<string, AdReward>? RewardedAdReceivedReward;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, AdError>? InterstitialFailedToDisplay;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? BannerLoaded;

    /// <summary>Every call the service made, as "name" or "name:unit", in order.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Game time of each call, parallel to <see cref="Calls"/>.</summary>
    public List<double> CallTimes { get; } = new();

    /// <summary>
    /// Set by hand: neither a load call nor raising "rewarded-loaded" changes it, so a test that
    /// wants an ad to be showable sets this as well as raising the callback.
    /// </summary>
    public bool RewardedReady { get; set; }

    public bool InterstitialReady { get; set; }

    /// <summary>
    /// False both before any consent call and after a refusal; only a "consent:" entry in Calls
    /// tells the two apart.
    /// </summary>
    public bool HasUserConsent { get; private set; }

    public string? SdkKey { get; private set; }

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        // The entry leaves the key out; read SdkKey to check its value.
        Record("set-key");
    }

    /// <summary>
    /// Initialization does not complete here; the service hears of it when the test raises one of
    /// the three "initialized" names.
    /// </summary>
    public void Initialize() => Record("initialize");

    public bool IsRewardedAdReady(string adUnitId) => adUnitId == REWARDED && RewardedReady;

    public bool IsInterstitialReady(string adUnitId) => adUnitId == INTERSTITIAL && InterstitialReady;

    public void LoadRewardedAd(string adUnitId) => Record("load-rewarded:" + adUnitId);

    public void LoadInterstitial(string adUnitId) => Record("load-interstitial:" + adUnitId);

    public void ShowRewardedAd(string adUnitId) => Record("show-rewarded:" + adUnitId);

    public void ShowInterstitial(string adUnitId) => Record("show-interstitial:" + adUnitId);

    public void CreateBanner(string adUnitId, BannerPosition position) => Record($"create-banner:{adUnitId}:{position}");

    public void ShowBanner(string adUnitId) => Record("show-banner:" + adUnitId);

    public void SetHasUserConsent(bool hasConsent)
    {
        HasUserConsent = hasConsent;
        // A bool is written with a capital, so the entries read "consent:True" and
        // "consent:False".
        Record("consent:" + hasConsent);
    }

    /// <summary>
    /// Case-sensitive match on the start of the entry: "show-" counts rewarded, interstitial and
    /// banner shows together, while "show-rewarded:" counts just the rewarded ones of any unit.
    /// </summary>
    public int CountCalls(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Raises the SDK callback named <paramref name="callback"/>, as a real SDK would on the game thread.</summary>
    public void Raise(string callback)
    {
        var error = new AdError(-1, "scripted");
        switch (callback)
        {
            case "initialized": SdkInitialized?.Invoke(new AdSdkConfiguration(ConsentDialogState.DoesNotApply)); break;
            case "initialized-consent-applies": SdkInitialized?.Invoke(new AdSdkConfiguration(ConsentDialogState.Applies)); break;
            case "initialized-consent-unknown": SdkInitialized?.Invoke(new AdSdkConfiguration(ConsentDialogState.Unknown)); break;
            case "rewarded-loaded": RewardedAdLoaded?.Invoke(REWARDED); break;
            case "rewarded-load-failed": RewardedAdLoadFailed?.Invoke(REWARDED, error); break;
            case "rewarded-failed-to-display": RewardedAdFailedToDisplay?.Invoke(REWARDED, error); break;
            case "rewarded-displayed": RewardedAdDisplayed?.Invoke(REWARDED); break;
            case "rewarded-clicked": RewardedAdClicked?.Invoke(REWARDED); break;
            case "rewarded-hidden": RewardedAdHidden?.Invoke(REWARDED); break;
            // Raising the reward does not also raise "rewarded-hidden", or the reverse, so a test
            // can play the two in either order or leave one out.
            case "rewarded-reward": RewardedAdReceivedReward?.Invoke(REWARDED, new AdReward("coins", 1)); break;
            case "interstitial-loaded": InterstitialLoaded?.Invoke(INTERSTITIAL); break;
            case "interstitial-load-failed": InterstitialLoadFailed?.Invoke(INTERSTITIAL, error); break;
            case "interstitial-displayed": InterstitialDisplayed?.Invoke(INTERSTITIAL); break;
            case "interstitial-failed-to-display": InterstitialFailedToDisplay?.Invoke(INTERSTITIAL, error); break;
            case "interstitial-hidden": InterstitialHidden?.Invoke(INTERSTITIAL); break;
            case "interstitial-clicked": InterstitialClicked?.Invoke(INTERSTITIAL); break;
            case "banner-loaded": BannerLoaded?.Invoke(BANNER); break;
            // A misspelled name fails loudly here, whereas a known name whose event has no
            // subscriber does nothing.
            default: throw new ArgumentOutOfRangeException(nameof(callback), callback, "No such scripted callback.");
        }
    }

    private void Record(string call)
    {
        Calls.Add(call);
        CallTimes.Add(now());
    }
}
