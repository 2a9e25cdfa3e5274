/*
 * Checks what the static Analytics class hands to its SDK: event names, typed parameters in order,
 * profile attributes and errors. The constructor installs a recording SDK through the game
 * services, the report methods write to it, and the tests read back its reports and its send
 * count. Analytics keeps its state in statics, among them the enabled flag and the parameter
 * buffer, so the class runs in the static-services collection and disposes the services after each
 * test.
 */
using HexDerby.Engine.Sdk;
using HexDerby.Engine.Storage;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Model;

namespace HexDerby.Game.Tests.AnalyticsSystems;

[Collection(StaticServicesCollection.NAME)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly RecordingAnalyticsSdk sdk = new();
    private readonly GameServices services;

    public AnalyticsTests() => services = GameServices.Install(new GameServiceSet { Analytics = sdk });

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Flattens a report into one line, such as "rate_us show_reason=String:WinGameAfterSomeTime,
    /// rate_result=Int:0", so a single comparison covers name, order, kind and value. A number sent
    /// as text would fail on its kind.
    /// </summary>
    private static string Describe(RecordingAnalyticsSdk.Report report) =>
        report.Name + " " + string.Join(", ", report.Values.Select(v => $"{v.Key}={v.Value.Kind}:{v.Value}"));

    /// <summary>
    /// The rows hold delegates because xUnit reads this property before the test's constructor has
    /// installed the recorder. The two times are exact ties in binary and show rounding to even:
    /// 1.125 becomes 1.12, while 0.375 becomes 0.38.
    /// </summary>
    public static TheoryData<Action, string> Reports => new()
    {
        { () => Analytics.ReportLevelStart(2, 7, 5), "level_start matches_count_session=Int:2, matches_count_total=Int:7, level=Int:5" },
        {
            () => Analytics.ReportLevelFinish(2, 7, 1, 12, 5, true),
            "level_finish matches_count_session=Int:2, matches_count_total=Int:7, place=Int:1, time=Int:12, level=Int:5, used_gloves=Bool:true"
        },
        {
            () => Analytics.ReportSkinUnlock(UnlockType.Shop, SkinType.Car, "CarSkin07", SkinPack.Christmas),
            "skin_unlock unlock_type=String:Shop, skin_type=String:Car, skin_name=String:CarSkin07, skin_pack=String:Christmas"
        },
        { () => Analytics.ReportGlovesBoosterReceive(GamePlace.Pregame), "gloves_booster_receive game_place=String:Pregame" },
        { () => Analytics.ReportRocketBoosterReceive(GamePlace.Menu), "rockets_booster_receive game_place=String:Menu" },
        { () => Analytics.ReportLevelFinishFunnel(LevelFinishStep.NoThanksMenuScreen), "level_finish_funnel level_finish_step=String:NoThanksMenuScreen" },
        { () => Analytics.ReportRateUs(RateUsShowReason.WinGameAfterSomeTime, 0), "rate_us show_reason=String:WinGameAfterSomeTime, rate_result=Int:0" },
        { () => Analytics.ReportDailyMissionComplete(MissionType.BuyCars), "daily_mission_complete mission_type=String:BuyCars" },
        { () => Analytics.ReportAllDailyMissionsComplete(4, 1.125), "all_daily_missions_complete matches_count_daily=Int:4, time=Double:1.12" },
        { () => Analytics.ReportAllDailyMissionsComplete(4, 0.375), "all_daily_missions_complete matches_count_daily=Int:4, time=Double:0.38" },
        { () => Analytics.ReportGDPRFunnel(GDPRFunnelStep.GDPRPopupShow, GamePlace.Menu), "gdpr_funnel gdpr_funnel_step=String:GDPRPopupShow, game_place=String:Menu" },
        {
            () => Analytics.ReportAdsVideoStarted(HexDerby.Game.AdsSystems.AdsPlacement.AfterMatchRewardedVideo, HexDerby.Game.AdsSystems.AdsStatus.Started, HexDerby.Game.AdsSystems.AdsType.Rewarded),
            "video_ads_started ad_type=String:rewarded, placement=String:after_math_get_money, result=String:start, connection=Bool:false"
        },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Report_SendsItsEventWithParametersInOrder_AndSendsAtOnce(Action report, string expected)
    {
        report();
        var sent = Assert.Single(sdk.Reports);
        Assert.Equal(expected, Describe(sent));
        Assert.Equal(1, sdk.SendCount);
        // The parameter buffer is shared by the reports, so whatever stayed in it would be sent
        // along with the next event.
        Assert.Empty(Analytics.Parameters);
    }

    [Fact]
    public void WhileDisabled_NothingIsSent_AndTheNextReportStartsClean()
    {
        Analytics.Enabled = false;
        Analytics.ReportLevelStart(1, 1, 1);
        Analytics.ReportError("boom", "at X");
        Assert.Empty(sdk.Reports);
        // A dropped report must leave the buffer empty as well; otherwise the values of
        // level_start would turn up in the funnel event sent after enabling.
        Assert.Empty(Analytics.Parameters);

        Analytics.Enabled = true;
        Analytics.ReportLevelFinishFunnel(LevelFinishStep.FinishGame);
        Assert.Equal("level_finish_funnel level_finish_step=String:FinishGame", Describe(Assert.Single(sdk.Reports)));
    }

    [Fact]
    public void ReportError_SendsMessageAndStackTrace()
    {
        Analytics.ReportError("False True False", "at Car.AddGlovesBooster()");
        var error = Assert.Single(sdk.Reports);
        // An error report carries the message as its name and the trace as a value under
        // stack_trace.
        Assert.Equal(("error", "False True False", "at Car.AddGlovesBooster()"), (error.Kind, error.Name, error["stack_trace"].StringValue));
        Assert.Equal(1, sdk.SendCount);
    }

    /// <summary>
    /// Builds a profile whose dependent numbers follow from the arguments: 8 matches and 1 win give
    /// 7 losses and level 2. Wins must not exceed matches, or the losses turn negative.
    /// </summary>
    private static Player Profile(int matches, int wins) => new()
    {
        MatchesCount = matches,
        WinCount = wins,
        LooseCount = matches - wins,
        GlovesCount = 3,
        CurrentLevel = wins + 1,
        OpenSkins = new List<string> { "Default", "Red", "Blue" },
        InterstitialsWatched = 4,
        BattleRewardedVideosWatched = 5,
        ShopRewardedVideosWatched = 6,
        ShopOpenCount = 7,
        MuteSound = true,
        SoftMoney = 250,
    };

    [Fact]
    public void UpdateProfile_SendsTheAttributesInOrder_EvenWhileDisabled()
    {
        // The flag holds back events and errors but not the profile, which has to arrive all the
        // same.
        Analytics.Enabled = false;
        Analytics.UpdateProfile(Profile(matches: 8, wins: 1));
        var profile = Assert.Single(sdk.Reports);
        Assert.Equal("attributes", profile.Kind);
        // Some attributes are derived rather than copied: win_rate is 1 / 8 = 0.125 rounded to
        // 0.12, and cars_skins_count is the length of the list of open skins.
        Assert.Equal(
            "profile matches_count=Int:8, win_count=Int:1, loose_count=Int:7, win_rate=Double:0.12, cars_skins_count=Int:3, coins=Int:250, " +
            "interstitials_watched=Int:4, battle_rewarded_videos_watched=Int:5, shop_rewarded_videos_watched=Int:6, level=Int:2, " +
            "gloves_booster_count=Int:3, shop_opened_count=Int:7, sound_muted=Bool:true",
            Describe(profile));
        Assert.Equal(1, sdk.SendCount);
    }

    [Theory]
    [InlineData(8, 1, 0.12)] // 0.125, ties to even
    [InlineData(3, 2, 0.67)]
    [InlineData(4, 4, 1.0)]
    [InlineData(0, 0, double.NaN)] // no match yet: sent as it is
    public void WinRate_IsRoundedToTwoDecimals(int matches, int wins, double expected)
    {
        Analytics.UpdateProfile(Profile(matches, wins));
        var rate = Assert.Single(sdk.Reports)["win_rate"];
        Assert.Equal(AnalyticsValueKind.Double, rate.Kind);
        // Assert.Equal goes by Equals, under which NaN equals NaN, so the row without matches can
        // pass; a comparison with == would fail it.
        Assert.Equal(expected, rate.DoubleValue);
    }

    [Fact]
    public void EverySavedProfile_IsReported()
    {
        var player = Profile(2, 1);
        using var dir = new TempDirectory("hexderby-analytics-");
        // Disposed in reverse order, the store goes before the temporary directory that holds its
        // file.
        using var store = GameServices.InstallProfileStore(new PreferenceStore(dir.File("prefs.json")));
        player.Save();
        // Changing the count between the saves shows that each save reports the values of that
        // moment, 2 and then 3.
        player.MatchesCount++;
        player.Save();
        Assert.Equal(new[] { 2, 3 }, sdk.Reports.Where(r => r.Kind == "attributes").Select(r => r["matches_count"].IntValue));

        Analytics.Reset();
        player.Save();
        // Counts reports of every kind: after Reset the save still runs, but nothing more reaches
        // the recorder.
        Assert.Equal(2, sdk.Reports.Count);
    }

    [Fact]
    public void BeforeSetup_ReportsAreDropped()
    {
        // The constructor has already installed the recorder, so Reset is what brings back the
        // state before setup. Reports must then be dropped without throwing.
        Analytics.Reset();
        Analytics.ReportLevelStart(1, 1, 1);
        Analytics.UpdateProfile(Profile(1, 1));
        Assert.Empty(sdk.Reports);
        Assert.Empty(Analytics.Parameters);
    }
}
