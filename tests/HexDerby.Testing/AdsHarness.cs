using HexDerby.Engine.Hosting;
using HexDerby.Game.AdsSystems;

namespace HexDerby.Testing;

/// <summary>
/// A headless engine with the ad service and analytics set up over fakes, and no scene: the static services of a
/// <see cref="GameHarness"/>, with the ad notifications recorded; reset after.
/// </summary>
public sealed class AdsHarness : IDisposable
{
    private readonly GameHarness game;

    /// <param name="profileStore">Also a fresh profile store, for views that read and save the profile.</param>
    public AdsHarness(double frameDeltaSeconds = HeadlessHost.DEFAULT_FRAME_DELTA, bool profileStore = false)
    {
        game = new GameHarness(scenes: false, profileStore: profileStore, frameDeltaSeconds: frameDeltaSeconds);
        Advertisement.OnRewardedVideo += s => Statuses.Add("rewarded:" + s);
        Advertisement.OnInterstitial += s => Statuses.Add("interstitial:" + s);
    }

    /// <summary>The ad service's build settings: <see cref="GameHarness.AdsSettings"/>.</summary>
    public static AdsSettings Settings => GameHarness.AdsSettings;

    public HeadlessHost Host => game.Host;

    public ScriptedAdSdk Sdk => game.Sdk;

    public RecordingAnalyticsSdk Recorded => game.Recorded;

    /// <summary>Notifications of both formats, as "rewarded:Status" or "interstitial:Status".</summary>
    public List<string> Statuses { get; } = new();

    /// <summary>The game time now.</summary>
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

    public void Dispose() => game.Dispose();
}
