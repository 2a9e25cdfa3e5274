/*
 * Checks what Meta.FinishGame does at the end of a match, in two phases. At once it records the
 * result, advances the level, pays the prize, saves, and reports to missions and analytics; after
 * the configured delay it shows an interstitial or opens the final screen. The tests launch the
 * game from a prepared profile, call FinishGame directly from the menu, and let engine time run
 * only when the second phase matters. Scripted SDK events stand for the ad's progress.
 */
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

/// <summary>
/// The harness replaces static services such as the preference store, analytics and advertising.
/// xUnit does not run classes of one collection in parallel, so they cannot overwrite each other's
/// set-up.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class MatchEndTests
{
    // five levels a block, ads from the third match on, a prize table with a place beyond it
    private const string CONFIG = """{"maxLevelsInStage":5,"canShowAdAfterGames":3,"moneyPrizes":[45,30,20,10]}""";

    /// <summary>
    /// The profile is stored before launch, so start-up loads these counts as if from earlier
    /// sessions. The match count drives the ad thresholds, the level drives the block.
    /// </summary>
    private static GameHarness Launch(int matches, int level, string config = CONFIG)
    {
        var flow = new GameHarness(configOverrides: config, storedProfile: p =>
        {
            p.MatchesCount = matches;
            p.CurrentLevel = level;
            p.GlovesCount = 1;
            p.RocketCount = 1;
        });
        return flow.Launch();
    }

    /// <summary>
    /// Only first place is a win; second place already counts as a loss. CompleteBlock joins
    /// CompleteLevels when the won level is a multiple of 5.
    /// </summary>
    [Theory]
    // place, level before, wins, losses, level after, block shown next (1-based), missions reported
    [InlineData(1, 5, 1, 0, 6, 2, "CompleteLevels CompleteBlock")] // last level of block 1 won
    [InlineData(3, 5, 0, 1, 6, 2, "")]                             // lost: the level still advances
    [InlineData(1, 4, 1, 0, 5, 1, "CompleteLevels")]
    [InlineData(2, 1, 0, 1, 2, 1, "")]
    [InlineData(1, 15, 1, 0, 16, 4, "CompleteLevels CompleteBlock")] // into the fourth block (the third config block wraps)
    public void FinishGame_AdvancesTheLevel_CountsTheResult_AndPaysThePlace(int place, int level, int wins, int losses, int levelAfter, int blockAfter, string missions)
    {
        using var flow = Launch(matches: 1, level: level);
        var reported = new List<MissionType>();
        flow.Meta.MissionController.ProgressReported += reported.Add;
        // Read before the call, because the prize is added to whatever the profile already holds.
        int coins = flow.Meta.Player.SoftMoney;

        flow.Meta.FinishGame(place, usedGloves: false);

        var stored = Player.Load(flow.Config); // saved before the wait
        Assert.Equal(wins, stored.WinCount);
        Assert.Equal(losses, stored.LooseCount);
        Assert.Equal(levelAfter, stored.CurrentLevel);
        Assert.Equal(coins + flow.Config.GetMoneyPrize(place), stored.SoftMoney);
        // This block number is 1-based and does not wrap: level 16 gives 15 / 5 + 1 = 4.
        Assert.Equal(blockAfter, (stored.CurrentLevel - 1) / flow.Config.MaxLevelsInStage + 1);
        Assert.Equal(missions, string.Join(" ", reported));
        Assert.Equal(place, flow.Meta.LastMatchResult!.Place);
        Assert.Equal(flow.Config.GetMoneyPrize(place), flow.Meta.LastMatchResult.Prize);

        var sound = SoundManager.Instance!;
        if (place == 1)
        {
            // A win picks one of several clips for the voice source, so membership is checked;
            // other places use one fixed clip on the global source.
            Assert.Contains(sound.VoiceSource!.Clip!, sound.WinClips);
        }
        else
        {
            Assert.Same(sound.DrawnClip, sound.GlobalSource!.Clip);
        }
    }

    /// <summary>
    /// The table has four entries, so place 9 pays the fourth, 10 coins.
    /// </summary>
    [Fact]
    public void APlaceBeyondThePrizeTable_TakesTheLastPrize()
    {
        using var flow = Launch(matches: 1, level: 1);
        int coins = flow.Meta.Player.SoftMoney;
        flow.Meta.FinishGame(9, usedGloves: true);
        Assert.Equal(coins + 10, flow.Meta.Player.SoftMoney);
    }

    [Fact]
    public void TheReport_CarriesThePlayedLevel_TheWholeSeconds_AndTheGloves()
    {
        using var flow = Launch(matches: 2, level: 7);
        var reported = new List<MissionType>();
        flow.Meta.MissionController.ProgressReported += reported.Add;
        // Moves the level start 12.9 seconds into the past; the report must cut this to 12 and not
        // round it to 13.
        flow.Meta.startLevelTime = flow.Host.Engine.Time.Time - 12.9f;

        flow.Meta.FinishGame(4, usedGloves: true);

        var finish = flow.Recorded.Events.Single(e => e.Name == Analytics.Events.LevelFinish);
        // The report names the level that was played, although finishing it moves the profile on
        // to the next one.
        Assert.Equal(7, finish[Analytics.Params.Level].IntValue);
        Assert.Equal(12, finish[Analytics.Params.Time].IntValue);
        Assert.Equal(4, finish[Analytics.Params.Place].IntValue);
        Assert.True(finish[Analytics.Params.UsedGloves].BoolValue);
        Assert.Equal(2, finish[Analytics.Params.MatchesCountTotal].IntValue);
        var funnel = flow.Recorded.Events.Where(e => e.Name == Analytics.Events.LevelFinishFunnel).Select(e => e[Analytics.Params.LevelFinishStep].StringValue);
        // No time has run since the call, so only the immediate funnel step is there; the steps
        // after the delay are still to come.
        Assert.Equal(new[] { "FinishGame" }, funnel);
        Assert.Equal(new[] { MissionType.UseGloves }, reported);
    }

    [Fact]
    public void WithoutEnoughMatchesForAds_TheFinalScreenOpensAfterTheDelay()
    {
        using var flow = Launch(matches: 2, level: 1);
        flow.Meta.FinishGame(3, usedGloves: false);
        Assert.Equal(GamePlace.Menu, flow.Meta.GamePlace); // no transition check: the place is left as it was

        float delay = flow.Config.GameOverDelay;
        // The two runs bracket the delay: 0.1 s before it the final screen must be absent, 0.1 s
        // after it present.
        flow.RunSeconds(delay - 0.1);
        Assert.IsNotType<FinalScreen>(flow.Screens.CurrentScreen);
        flow.RunSeconds(0.2);
        Assert.IsType<FinalScreen>(flow.Screens.CurrentScreen);
        Assert.Equal(GamePlace.FinalScreen, flow.Meta.GamePlace);
        Assert.Equal(0, flow.Sdk.CountCalls("show-interstitial"));
        Assert.Equal(0, flow.Sdk.CountCalls("show-banner")); // 2 matches: not more than the threshold
    }

    /// <summary>
    /// The two thresholds differ at exactly 3 matches: the interstitial is allowed from 3 on, while
    /// the banner needs more than 3.
    /// </summary>
    [Fact]
    public void AtTheAdThreshold_NoBannerCall_ButTheInterstitialRuns_AndTheFinalScreenOpensOnceOnWatched()
    {
        using var flow = Launch(matches: 3, level: 1);
        flow.Sdk.Raise("initialized");
        // Counted after the SDK is initialized, so calls made during start-up do not blur the
        // comparison below.
        int bannerCalls = flow.Sdk.CountCalls("show-banner");
        flow.Sdk.InterstitialReady = true;
        flow.Sdk.Raise("interstitial-loaded");

        flow.Meta.FinishGame(2, usedGloves: false);
        Assert.Equal(bannerCalls, flow.Sdk.CountCalls("show-banner"));
        flow.RunSeconds(flow.Config.GameOverDelay + 0.1);
        Assert.Equal(1, flow.Sdk.CountCalls("show-interstitial"));
        Assert.IsNotType<FinalScreen>(flow.Screens.CurrentScreen);

        // Counts openings through the funnel event, since the current screen alone would not
        // reveal that it was opened twice.
        int Shows() => flow.Recorded.Events.Count(e => e.Name == Analytics.Events.LevelFinishFunnel && e[Analytics.Params.LevelFinishStep].StringValue == "FinalScreenShow");
        flow.Sdk.Raise("interstitial-displayed"); // Started: keep waiting
        Assert.Equal(0, Shows());
        flow.Sdk.Raise("interstitial-hidden");    // Canceled: the ad is over
        Assert.Equal(1, Shows());
        flow.Sdk.Raise("interstitial-clicked");   // later statuses no longer reach the after-match handler
        Assert.Equal(1, Shows());
        Assert.IsType<FinalScreen>(flow.Screens.CurrentScreen);
        Assert.Equal(GamePlace.FinalScreen, flow.Meta.GamePlace);
    }

    [Fact]
    public void AnInterstitialThatIsNotReady_OpensTheFinalScreenAtOnce()
    {
        using var flow = Launch(matches: 5, level: 1);
        flow.Sdk.Raise("initialized");
        int bannerCalls = flow.Sdk.CountCalls("show-banner");
        // No interstitial was marked ready, so there is no ad event to wait for and the final
        // screen must follow the delay by itself.
        flow.Meta.FinishGame(2, usedGloves: false);
        Assert.Equal(bannerCalls + 1, flow.Sdk.CountCalls("show-banner")); // more matches than the threshold
        Assert.True(Advertisement.CanShowBanner);
        flow.RunSeconds(flow.Config.GameOverDelay + 0.1);
        Assert.IsType<FinalScreen>(flow.Screens.CurrentScreen);
        var funnel = flow.Recorded.Events.Where(e => e.Name == Analytics.Events.LevelFinishFunnel).Select(e => e[Analytics.Params.LevelFinishStep].StringValue);
        // The funnel step marks the attempt and is reported even though no ad appeared.
        Assert.Contains("InterstitialShow", funnel);
    }

    [Fact]
    public void AnUnknownInterstitialStatus_IsRejected()
    {
        using var flow = Launch(matches: 1, level: 1);
        // The handler is private and found by its name as a string, so renaming it breaks this
        // test at run time, not at compile time. Invoke wraps the handler's exception, which is
        // why the inner one is examined.
        var handler = typeof(Meta).GetMethod("AdvertisementOnInterstitialAfterMatch", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => handler.Invoke(flow.Meta, new object[] { (AdsStatus)7 }));
        var inner = Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
        Assert.Equal("status", inner.ParamName);
    }
}
