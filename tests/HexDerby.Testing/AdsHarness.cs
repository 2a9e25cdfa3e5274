using HexDerby.Engine.Hosting;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Tests.AnalyticsSystems;
using HexDerby.Game.Tests.Core;

namespace HexDerby.Game.Tests.AdsSystems;

/// <summary>A headless engine with the ad service and analytics set up over fakes; resets the static services after.</summary>
internal sealed class AdsHarness : IDisposable
{
    public static readonly AdsSettings Settings =
        new(new string('k', AdsSettings.SDK_KEY_LENGTH), ScriptedAdSdk.REWARDED, ScriptedAdSdk.INTERSTITIAL, ScriptedAdSdk.BANNER);

    public AdsHarness(double frameDeltaSeconds = HeadlessHost.DEFAULT_FRAME_DELTA)
    {
        ResetStatics();
        Host = new HeadlessHost(seed: 1, frameDeltaSeconds: frameDeltaSeconds);
        previousContext = GameThread.Enter(Host);
        Sdk = new ScriptedAdSdk(() => Host.Engine.Time.TimeAsDouble);
        Analytics.Setup(Recorded);
        Advertisement.Setup(Sdk, Settings);
        Statuses = new List<string>();
        Advertisement.OnRewardedVideo += s => Statuses.Add("rewarded:" + s);
        Advertisement.OnInterstitial += s => Statuses.Add("interstitial:" + s);
    }

    private readonly SynchronizationContext? previousContext;

    public HeadlessHost Host { get; }

    public ScriptedAdSdk Sdk { get; }

    public RecordingAnalyticsSdk Recorded { get; } = new();

    /// <summary>Notifications of both formats, as "rewarded:Status" or "interstitial:Status".</summary>
    public List<string> Statuses { get; }

    public double Now => Host.Engine.Time.TimeAsDouble;

    /// <summary>Starts the service and lets the SDK report that it has initialised.</summary>
    public AdsHarness Started()
    {
        Advertisement.Init();
        Sdk.Raise("initialized");
        return this;
    }

    /// <summary>Runs frames until the service asks the SDK for one more call starting with <paramref name="prefix"/>; returns its game time.</summary>
    public double RunUntilNextCall(string prefix, int maxFrames = 60 * 40)
    {
        int before = Sdk.CountCalls(prefix);
        Assert.True(Host.RunUntil(() => Sdk.CountCalls(prefix) > before, maxFrames), $"No '{prefix}' call within {maxFrames} frames.");
        int index = Sdk.Calls.FindLastIndex(c => c.StartsWith(prefix, StringComparison.Ordinal));
        return Sdk.CallTimes[index];
    }

    public static void ResetStatics()
    {
        Advertisement.Reset();
        Analytics.Reset();
        Pinger.Reset();
    }

    public void Dispose()
    {
        ResetStatics();
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
