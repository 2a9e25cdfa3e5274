using HexDerby.Engine.Sdk;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

/// <summary>
/// A fault inside the end of a match, over the real scenes and screens as the app runs them (errors in game code
/// logged, not rethrown): the analytics SDK, foreign code, throws on one report of the match end.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class MatchEndFailureTests : IDisposable
{
    private GameHarness flow = null!;

    public void Dispose() => flow?.Dispose();

    /// <summary>Passes everything to the recording SDK except the one event it throws on.</summary>
    private sealed class FailingAnalyticsSdk(RecordingAnalyticsSdk inner, string eventName, string? step) : IAnalyticsSdk
    {
        public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
        {
            if (name == eventName && (step is null || parameters.Any(p => p.Value.Kind == AnalyticsValueKind.String && p.Value.StringValue == step)))
            {
                throw new InvalidOperationException($"analytics refused {name}");
            }
            inner.ReportEvent(name, parameters);
        }

        public void SendBufferedEvents() => inner.SendBufferedEvents();

        public void ReportError(string message, string? stackTrace) => inner.ReportError(message, stackTrace);

        public void ReportUserProfile(IReadOnlyList<KeyValuePair<string, AnalyticsValue>> attributes) => inner.ReportUserProfile(attributes);
    }

    private void Tap(string buttonName)
    {
        flow.Host.Step(); // lay out what the last step showed
        var button = flow.Host.Engine.UI.FindButton(buttonName);
        Assert.True(button is not null, $"no tappable button '{buttonName}'");
        Assert.True(flow.Host.Engine.UI.Click(button));
    }

    [Theory]
    // matches before, the event that fails, the step it carries, whether the interstitial was asked for first
    [InlineData(1, Analytics.Events.LevelFinish, null, false)]                 // before the wait, inside the match's fall-out handling
    [InlineData(1, Analytics.Events.LevelFinishFunnel, "FinalScreenShow", false)] // after the wait, as the final screen opens
    [InlineData(5, Analytics.Events.LevelFinishFunnel, "FinalScreenShow", true)]  // from the ad SDK's answer after the ad
    public void A_failing_match_end_is_reported_and_leaves_the_game_in_a_playable_menu(int matches, string failingEvent, string? step, bool viaInterstitial)
    {
        flow = new GameHarness(realScreens: true, storedProfile: p =>
        {
            p.MatchesCount = matches;
            p.GlovesCount = 1;
            p.RocketCount = 1;
            p.IsRateUsCompleted = true; // no rating prompt over the menu's play button
        });
        flow.Host.Engine.RethrowCallbackErrors = false;
        Analytics.Setup(new FailingAnalyticsSdk(flow.Recorded, failingEvent, step));
        flow.Launch();
        var firstCar = flow.Meta.Game.PlayerCar;
        if (viaInterstitial)
        {
            flow.Sdk.Raise("initialized");
            flow.Sdk.InterstitialReady = true;
            flow.Sdk.Raise("interstitial-loaded");
        }

        Tap("PlayButton");
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
        if (viaInterstitial)
        {
            // the ad runs; its end, reported by the SDK later, opens the final screen, which fails
            Assert.True(flow.RunUntil(() => flow.Sdk.CountCalls("show-interstitial") == 1, 300), "no interstitial was shown");
            flow.Sdk.Raise("interstitial-displayed");
            flow.Sdk.Raise("interstitial-hidden");
        }
        // nobody steers: the match ends by itself, and its end fails
        Assert.True(flow.RunUntil(() => flow.Meta.MatchEnd is { IsCompleted: true } && flow.Meta.GamePlace == GamePlace.Menu, 300),
            $"the game stayed in {flow.Meta.GamePlace}");

        Assert.True(flow.Meta.MatchEnd!.IsCompletedSuccessfully);
        Assert.Equal(0, flow.Host.Engine.CallbackErrorCount);
        var error = Assert.Single(flow.Recorded.Reports, r => r.Kind == "error");
        Assert.Contains($"analytics refused {failingEvent}", error.Name);
        Assert.IsType<MenuScreen>(flow.Screens.CurrentScreen);
        Assert.Empty(flow.Meta.Game.Bots);
        Assert.NotSame(firstCar, flow.Meta.Game.PlayerCar);
        Assert.Same(flow.Meta.Game.PlayerTransform, flow.Meta.StoreCamera!.Target);
        // what the match end did before the fault stays done: the level advanced and the prize was saved
        Assert.Equal(2, Player.Load(flow.Config).CurrentLevel);
        var funnel = flow.Recorded.Events.Where(e => e.Name == Analytics.Events.LevelFinishFunnel).Select(e => e[Analytics.Params.LevelFinishStep].StringValue);
        Assert.Equal(viaInterstitial, funnel.Contains("InterstitialShow"));

        // the menu works: the next match starts
        Tap("PlayButton");
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
        Assert.True(flow.Meta.Game.IsPlaying);
    }
}
