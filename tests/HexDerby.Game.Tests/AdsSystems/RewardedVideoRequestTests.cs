/*
 * Checks how a rewarded-video request turns the ad service's statuses into one of three callbacks:
 * watched, closed early or no video. The harness's fake SDK raises a callback by name, the ad
 * service passes on a status, and the waiting request adds its outcome to a list. Start subscribes
 * the request to a static event, and an outcome or Cancel takes it off again, which the tests see
 * by counting that event's delegates. The static event is why the class runs in the
 * static-services collection and disposes its harness after each test.
 */
using System.Reflection;
using HexDerby.Game.AdsSystems;

namespace HexDerby.Game.Tests.AdsSystems;

[Collection(StaticServicesCollection.NAME)]
public sealed class RewardedVideoRequestTests : IDisposable
{
    private readonly AdsHarness ads = new AdsHarness().Started();
    private readonly List<string> outcomes = new();
    /// <summary>
    /// Assigned only after the lambdas that read it are built, which works because they touch it
    /// when an outcome runs, not before.
    /// </summary>
    private readonly RewardedVideoRequest request;

    public RewardedVideoRequestTests()
    {
        // each outcome notes whether the request still waited when it ran
        request = new RewardedVideoRequest(AdsPlacement.ShopRewardedVideo,
            watched: () => outcomes.Add(Noted("watched")),
            closedEarly: () => outcomes.Add(Noted("closed-early")),
            noVideo: () => outcomes.Add(Noted("no-video")));
    }

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// The suffix makes a request that calls back before it stops waiting fail the plain
    /// comparisons: "watched(still waiting)" is not "watched".
    /// </summary>
    private string Noted(string outcome) => request.IsWaiting ? outcome + "(still waiting)" : outcome;

    // the ad service's own listeners: the harness's recorder, plus whatever request is waiting
    private static int Listeners() =>
        (typeof(Advertisement).GetField(nameof(Advertisement.OnRewardedVideo), BindingFlags.Static | BindingFlags.NonPublic)!
            .GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    private void Raise(params string[] callbacks)
    {
        foreach (string callback in callbacks)
        {
            ads.Sdk.Raise(callback);
        }
    }

    [Theory]
    // ready, SDK callbacks after the show, the outcome handed on, still waiting after
    [InlineData(true, "rewarded-displayed rewarded-reward rewarded-hidden", "watched", false)]
    [InlineData(true, "rewarded-displayed rewarded-clicked rewarded-reward rewarded-hidden", "watched", false)]
    [InlineData(true, "rewarded-displayed rewarded-hidden", "closed-early", false)]
    [InlineData(true, "rewarded-failed-to-display", "no-video", false)]
    [InlineData(false, "", "no-video", false)]
    [InlineData(true, "rewarded-loaded rewarded-displayed rewarded-clicked", "", true)]
    public void Each_status_reaches_its_outcome_once_and_the_request_stops_listening_before_it_runs(
        bool ready, string callbacks, string expected, bool waitingAfter)
    {
        ads.Sdk.RewardedReady = ready;
        // Counted after the harness has started, so its recorder is in the baseline and only the
        // request's own subscription can move the number.
        int before = Listeners();
        request.Start();
        // An empty row must raise nothing, so empty entries are dropped; without that, one
        // callback with an empty name would be raised.
        Raise(callbacks.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, outcomes);
        Assert.Equal(waitingAfter, request.IsWaiting);
        Assert.Equal(before + (waitingAfter ? 1 : 0), Listeners());
        Assert.Contains(ads.Recorded.AdResults(withPlacement: true), r => r.EndsWith("@" + AdsPlacement.ShopRewardedVideo.ToAdsParamString(), StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_ready_hands_on_no_video_before_start_returns()
    {
        request.Start();
        Assert.Equal(["no-video"], outcomes);
        // No show call reached the SDK, so the outcome came from Start alone and not from a
        // callback.
        Assert.Equal(0, ads.Sdk.CountCalls("show-rewarded"));
    }

    [Fact]
    public void A_second_reward_after_the_outcome_reaches_no_one_and_a_new_start_waits_again()
    {
        ads.Sdk.RewardedReady = true;
        request.Start();
        // The first reward ends the request; the second reward and the hiding find it no longer
        // listening, or the list would grow.
        Raise("rewarded-reward", "rewarded-reward", "rewarded-hidden");
        Assert.Equal(["watched"], outcomes);

        request.Start();
        // Hiding without a reward now gives closed-early, so the reward of the first round is not
        // carried into the second.
        Raise("rewarded-hidden");
        Assert.Equal(["watched", "closed-early"], outcomes);
    }

    [Fact]
    public void Starting_again_while_waiting_asks_again_with_one_listener_and_one_outcome()
    {
        ads.Sdk.RewardedReady = true;
        int before = Listeners();
        request.Start();
        request.Start();
        Assert.Equal(before + 1, Listeners());
        Assert.Equal(2, ads.Sdk.CountCalls("show-rewarded"));
        // Two rewards are raised because a listener left over from the second Start would turn the
        // second one into another outcome.
        Raise("rewarded-reward", "rewarded-reward");
        Assert.Equal(["watched"], outcomes);
    }

    [Fact]
    public void Cancel_is_idempotent_unsubscribes_and_a_late_status_is_ignored()
    {
        ads.Sdk.RewardedReady = true;
        int before = Listeners();
        request.Start();
        // Being displayed settles nothing, so the request is still waiting when it is cancelled.
        Raise("rewarded-displayed");
        request.Cancel();
        request.Cancel();
        Assert.False(request.IsWaiting);
        Assert.Equal(before, Listeners());

        Raise("rewarded-reward", "rewarded-hidden", "rewarded-failed-to-display");
        Assert.Empty(outcomes);
        // the ad service itself still saw the statuses; only the cancelled request did not take them
        Assert.Contains("rewarded:Watched", ads.Statuses);

        // cancelling a request never started is harmless too
        new RewardedVideoRequest(AdsPlacement.GlovesRewardedVideo, () => { }, () => { }, () => { }).Cancel();
        Assert.Equal(before, Listeners());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_status_outside_the_vocabulary_is_refused_by_name_waiting_or_not(bool waiting)
    {
        ads.Sdk.RewardedReady = true;
        if (waiting)
        {
            request.Start();
        }
        // Calls the handler directly, past the ad service. The row that is not waiting must throw
        // too, so an unknown status is refused even when a known one would be ignored.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => request.OnRewardedVideo((AdsStatus)42));
        Assert.Equal("status", error.ParamName);
        Assert.Empty(outcomes);
        Assert.Equal(waiting, request.IsWaiting);
    }
}
