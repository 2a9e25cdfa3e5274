/*
 * Checks how the static Advertisement turns SDK callbacks and game requests into status
 * notifications, analytics reports, new loads and banner shows. AdsHarness supplies a scripted
 * SDK: a test raises a callback by name or calls Advertisement, then reads what the harness
 * recorded in Sdk.Calls, Statuses and Recorded. Tests that are not about start-up call Started()
 * first, while those about Init run that sequence themselves. The retry tests also run the host's
 * frames, because the wait before a reload passes in game time.
 */
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.AdsSystems;

/// <summary>
/// Advertisement, GameServices and Pinger keep static state. xUnit does not run the test classes of
/// one collection in parallel, so tests sharing this name cannot disturb each other's state midway.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class AdvertisementTests
{
    /// <summary>
    /// Runs a script of SDK callbacks and game requests; returns the notifications and the ad reports it produced.
    /// Tokens: an SDK callback name, "ready-rewarded" / "ready-interstitial" (the SDK now has that ad),
    /// "show-rewarded@Placement" / "show-interstitial@Placement" (a game request), "pause" (the app was paused).
    /// </summary>
    private static (string Statuses, string Reports) Play(AdsHarness ads, string script)
    {
        ads.Started();
        // Start-up can leave entries of its own, such as the report for the banner, so both lists
        // are emptied to make the result cover the script alone.
        ads.Statuses.Clear();
        ads.Recorded.Reports.Clear();
        foreach (string token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "show-rewarded@ShopRewardedVideo" splits into two parts and matches a show case,
            // where a placement name that does not exist makes Enum.Parse throw. A token without
            // "@" that no case names goes to the SDK as a callback.
            switch (token.Split('@'))
            {
                // Being ready is separate from the loaded callback: "rewarded-loaded" produces the
                // Available notification, while this flag lets a later show request find an ad. A
                // script for a successful show needs both.
                case ["ready-rewarded"]: ads.Sdk.RewardedReady = true; break;
                case ["ready-interstitial"]: ads.Sdk.InterstitialReady = true; break;
                case ["pause"]: Advertisement.ApplicationPaused(); break;
                case ["show-rewarded", var p]: Advertisement.ShowRewardedVideo(Enum.Parse<AdsPlacement>(p)); break;
                case ["show-interstitial", var p]: Advertisement.ShowInterstitial(Enum.Parse<AdsPlacement>(p)); break;
                default: ads.Sdk.Raise(token); break;
            }
        }
        // Each report reads name:result@placement, as in "video_ads_started:start@shop_get_money",
        // in the order it was sent.
        return (string.Join(' ', ads.Statuses), string.Join(' ', ads.Recorded.AdResults(withPlacement: true)));
    }

    /// <summary>
    /// Each row holds a script, the expected notifications and the expected reports. A loaded
    /// callback notifies Available but reports nothing; video_ads_available is sent by the show
    /// request, which is when the placement becomes known. After that, the displayed or failed
    /// callback gives video_ads_started, and a tap, reward, pause or close can give
    /// video_ads_watch.
    /// </summary>
    [Theory]
    // watched to the end: listeners get Started, Watched, Canceled; analytics one "watch"
    [InlineData("rewarded-loaded ready-rewarded show-rewarded@ShopRewardedVideo rewarded-displayed rewarded-reward rewarded-hidden",
        "rewarded:Available rewarded:Started rewarded:Watched rewarded:Canceled",
        "video_ads_available:success@shop_get_money video_ads_started:start@shop_get_money video_ads_watch:watch@shop_get_money")]
    // tapped, then earned: "click" twice and never "watch"; listeners still get Watched
    [InlineData("rewarded-loaded ready-rewarded show-rewarded@AfterMatchRewardedVideo rewarded-displayed rewarded-clicked rewarded-reward rewarded-hidden",
        "rewarded:Available rewarded:Started rewarded:Clicked rewarded:Watched rewarded:Canceled",
        "video_ads_available:success@after_math_get_money video_ads_started:start@after_math_get_money video_ads_watch:click@after_math_get_money video_ads_watch:click@after_math_get_money")]
    // closed without the reward: "cancel" once
    [InlineData("rewarded-loaded ready-rewarded show-rewarded@GlovesRewardedVideo rewarded-displayed rewarded-hidden",
        "rewarded:Available rewarded:Started rewarded:Canceled",
        "video_ads_available:success@get_gloves_booster video_ads_started:start@get_gloves_booster video_ads_watch:cancel@get_gloves_booster")]
    // nothing ready: NotAvailable at once, before the call returns
    [InlineData("show-rewarded@RocketRewardedVideo",
        "rewarded:NotAvailable",
        "video_ads_available:not_available@get_rockets_booster")]
    [InlineData("rewarded-loaded ready-rewarded show-rewarded@ShopRewardedVideo rewarded-failed-to-display",
        "rewarded:Available rewarded:FailedToStart",
        "video_ads_available:success@shop_get_money video_ads_started:failed@shop_get_money")]
    // an interstitial is reported as watched once: at its close
    [InlineData("interstitial-loaded ready-interstitial show-interstitial@AfterMatchInterstitial interstitial-displayed interstitial-hidden",
        "interstitial:Available interstitial:Started interstitial:Canceled",
        "video_ads_available:success@after_match_complete video_ads_started:start@after_match_complete video_ads_watch:watch@after_match_complete")]
    // ... or at its tap, and not again at the close
    [InlineData("interstitial-loaded ready-interstitial show-interstitial@AfterMatchInterstitial interstitial-displayed interstitial-clicked interstitial-hidden",
        "interstitial:Available interstitial:Started interstitial:Clicked interstitial:Canceled",
        "video_ads_available:success@after_match_complete video_ads_started:start@after_match_complete video_ads_watch:watch@after_match_complete")]
    // ... or at an app pause while it is on screen, and not again at the close
    [InlineData("interstitial-loaded ready-interstitial show-interstitial@AfterMatchInterstitial interstitial-displayed pause interstitial-hidden",
        "interstitial:Available interstitial:Started interstitial:Canceled",
        "video_ads_available:success@after_match_complete video_ads_started:start@after_match_complete video_ads_watch:watch@after_match_complete")]
    // a pause while it is only loaded was not a view: nothing is reported until the shown ad closes
    [InlineData("interstitial-loaded ready-interstitial pause show-interstitial@AfterMatchInterstitial interstitial-displayed interstitial-hidden",
        "interstitial:Available interstitial:Started interstitial:Canceled",
        "video_ads_available:success@after_match_complete video_ads_started:start@after_match_complete video_ads_watch:watch@after_match_complete")]
    // nor a pause after a show that failed, with the next ad loaded meanwhile
    [InlineData("interstitial-loaded ready-interstitial show-interstitial@AfterMatchInterstitial interstitial-failed-to-display interstitial-loaded pause",
        "interstitial:Available interstitial:FailedToStart interstitial:Available",
        "video_ads_available:success@after_match_complete video_ads_started:failed@after_match_complete")]
    // nor a pause after the ad has closed
    [InlineData("interstitial-loaded ready-interstitial show-interstitial@AfterMatchInterstitial interstitial-displayed interstitial-hidden interstitial-loaded pause",
        "interstitial:Available interstitial:Started interstitial:Canceled interstitial:Available",
        "video_ads_available:success@after_match_complete video_ads_started:start@after_match_complete video_ads_watch:watch@after_match_complete")]
    [InlineData("show-interstitial@Inactivity",
        "interstitial:NotAvailable",
        "video_ads_available:not_available@after_player_inactivity")]
    [InlineData("interstitial-loaded ready-interstitial show-interstitial@AfterMatchInterstitial interstitial-failed-to-display",
        "interstitial:Available interstitial:FailedToStart",
        "video_ads_available:success@after_match_complete video_ads_started:failed@after_match_complete")]
    // a pause with no interstitial loaded reports nothing
    [InlineData("pause", "", "")]
    public void Callbacks_BecomeNotificationsAndReports(string script, string statuses, string reports)
    {
        using var ads = new AdsHarness();
        var (gotStatuses, gotReports) = Play(ads, script);
        // The lists are compared as whole strings, so an extra or reordered entry fails just as a
        // missing one does.
        Assert.Equal(statuses, gotStatuses);
        Assert.Equal(reports, gotReports);
    }

    [Theory]
    [InlineData("rewarded-reward", "load-rewarded:")]
    [InlineData("rewarded-hidden", "load-rewarded:")]
    [InlineData("rewarded-failed-to-display", "load-rewarded:")]
    [InlineData("interstitial-hidden", "load-interstitial:")]
    [InlineData("interstitial-failed-to-display", "load-interstitial:")]
    public void EndOfAnAd_LoadsTheNextOne(string callback, string load)
    {
        using var ads = new AdsHarness();
        ads.Started();
        // Start-up makes loads of its own, so the test compares with the count just before the
        // callback.
        int before = ads.Sdk.CountCalls(load);
        ads.Sdk.Raise(callback);
        Assert.Equal(before + 1, ads.Sdk.CountCalls(load));
    }

    [Fact]
    public void InterstitialClicked_LoadsNothing()
    {
        using var ads = new AdsHarness();
        ads.Started();
        // The shorter text "load-" covers both formats, so a tap on an interstitial may not load a
        // rewarded ad either. The next interstitial is requested when this one is hidden.
        int before = ads.Sdk.CountCalls("load-");
        ads.Sdk.Raise("interstitial-loaded");
        ads.Sdk.Raise("interstitial-clicked");
        Assert.Equal(before, ads.Sdk.CountCalls("load-"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_SetsTheKeyAndStarts_ThenInitialisedCallbackLoads_AndShowsTheBannerOnlyWhenAllowed(bool canShowBanner)
    {
        using var ads = new AdsHarness();
        var order = new List<string>();
        Advertisement.Initialized += () => order.Add("Initialized");
        // Set before "initialized" is raised, because the handler of that callback consults it to
        // decide whether to show the banner.
        Advertisement.CanShowBanner = canShowBanner;
        Advertisement.Init();
        // Init makes just these two calls, the key first. Creating the banner and loading ads wait
        // until the SDK reports that it is initialised.
        Assert.Equal(new[] { "set-key", "initialize" }, ads.Sdk.Calls);
        Assert.Equal(AdsHarness.Settings.SdkKey, ads.Sdk.SdkKey);

        ads.Sdk.Raise("initialized");
        // The order counts too. The banner is created in both cases and before the loads; only the
        // show call at the end depends on CanShowBanner.
        var expected = new List<string>
        {
            "set-key", "initialize",
            $"create-banner:{ScriptedAdSdk.BANNER}:BottomCenter",
            $"load-rewarded:{ScriptedAdSdk.REWARDED}",
            $"load-interstitial:{ScriptedAdSdk.INTERSTITIAL}",
        };
        if (canShowBanner)
        {
            expected.Add($"show-banner:{ScriptedAdSdk.BANNER}");
        }
        Assert.Equal(expected, ads.Sdk.Calls);
        Assert.Equal(new[] { "Initialized" }, order);
        if (!canShowBanner)
        {
            // a player short of the matches that allow ads sees no banner and none is reported
            Assert.Empty(ads.Recorded.Events);
            return;
        }
        // the banner shown at start is reported as watched
        var banner = Assert.Single(ads.Recorded.Events);
        Assert.Equal("video_ads_watch", banner.Name);
        // The order of the parameters is checked along with their names.
        Assert.Equal(new[] { "ad_type", "placement", "result", "connection" }, banner.Keys);
        Assert.Equal("banner", banner["ad_type"].StringValue);
        Assert.Equal("banner", banner["placement"].StringValue);
        Assert.Equal("watch", banner["result"].StringValue);
        Assert.Equal(new[] { "Initialized" }, order);
    }

    [Fact]
    public void SecondInit_StartsNothingTwice()
    {
        using var ads = new AdsHarness();
        Advertisement.Init();
        Advertisement.Init();
        Assert.Equal(1, ads.Sdk.CountCalls("initialize"));
        ads.Sdk.Raise("initialized");
        ads.Sdk.Raise("rewarded-loaded");
        // One loaded callback must give one notification. Had the second Init subscribed the
        // handlers again, Available would appear twice.
        Assert.Equal(new[] { "rewarded:Available" }, ads.Statuses);
    }

    /// <summary>
    /// Only the callback saying that consent applies raises GPDRShowRequest; an unknown answer
    /// counts as no request. Initialized follows in all three cases, and the consent request comes
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("initialized-consent-applies", true)]
    [InlineData("initialized", false)]
    [InlineData("initialized-consent-unknown", false)]
    public void ConsentRequest_IsRaisedOnlyWhenTheDialogApplies(string callback, bool expected)
    {
        using var ads = new AdsHarness();
        var order = new List<string>();
        Advertisement.GPDRShowRequest += () => order.Add("consent");
        Advertisement.Initialized += () => order.Add("initialized");
        Advertisement.Init();
        ads.Sdk.Raise(callback);
        Assert.Equal(expected ? new[] { "consent", "initialized" } : new[] { "initialized" }, order);
    }

    [Fact]
    public void SetGDPRAccepted_GivesConsentToTheSdk()
    {
        using var ads = new AdsHarness();
        // Consent starts as false on a new harness, and it can be read and given without calling
        // Init.
        Assert.False(Advertisement.HasUserConsent);
        Advertisement.SetGDPRAccepted();
        Assert.True(Advertisement.HasUserConsent);
    }

    /// <summary>
    /// The columns are the permission, the expected number of new show-banner calls and the
    /// expected number of BannerShown events. CanShowBanner changes here after start-up, so the
    /// test also shows that each banner load consults its current value.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 1)]
    public void BannerReload_IsShownOnlyWhileAllowed(bool canShow, int shows, int bannerShown)
    {
        using var ads = new AdsHarness().Started();
        // Start-up may already have shown the banner, so only calls after this point are counted.
        int showsBefore = ads.Sdk.CountCalls("show-banner");
        int raised = 0;
        Advertisement.BannerShown += () => raised++;
        Advertisement.CanShowBanner = canShow;
        ads.Sdk.Raise("banner-loaded");
        Assert.Equal(shows, ads.Sdk.CountCalls("show-banner") - showsBefore);
        Assert.Equal(bannerShown, raised);
    }

    [Fact]
    public void AdReports_SendTheProbeResultAsConnection()
    {
        using var ads = new AdsHarness().Started();
        ads.Recorded.Reports.Clear();
        // No ad is ready, so each request sends one not_available report at once. Two requests
        // give the two events compared below.
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        // The only change between the two requests; the second report has to pick it up, so the
        // value is read for each report and not kept from the first.
        Pinger.isConnected = true;
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        Assert.Equal(new[] { false, true }, ads.Recorded.Events.Select(e => e["connection"].BoolValue));
    }

    /// <summary>
    /// The wait doubles with each failure in a row: attempt n waits 2^(n-1) seconds, capped at 32.
    /// The sixth failure gives 2^5 = 32, and the seventh and eighth stay there. The loaded callback
    /// sets the counter back to 0, so the ninth wait measured is 1 second again.
    /// </summary>
    [Fact]
    public void RewardedLoadFailures_WaitOneTwoFourUpToThirtyTwoSeconds_AndASuccessResetsTheWait()
    {
        using var ads = new AdsHarness().Started();
        var waits = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            double failedAt = ads.Now;
            ads.Sdk.Raise("rewarded-load-failed");
            // Runs the engine until the SDK is asked for the next load; the time of that call less
            // the time of the failure is the wait.
            waits.Add(ads.RunUntilNextCall("load-rewarded") - failedAt);
        }
        ads.Sdk.Raise("rewarded-loaded");
        // The reload request itself does not clear the counter, or the waits above could not have
        // grown; the loaded callback does.
        Assert.Equal(0, Advertisement.RewardedLoadRetryAttempt);
        double again = ads.Now;
        ads.Sdk.Raise("rewarded-load-failed");
        waits.Add(ads.RunUntilNextCall("load-rewarded") - again);

        double[] expected = { 1, 2, 4, 8, 16, 32, 32, 32, 1 };
        Assert.Equal(expected.Length, waits.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // the wait is tested once a frame, so the reload comes in the first frame at or after it
            Assert.InRange(waits[i], expected[i] - 1e-4, expected[i] + ads.Host.FrameDeltaSeconds + 1e-4);
        }
    }

    /// <summary>
    /// Three rewarded failures at the same moment raise that counter to 3 and leave the
    /// interstitial one at 0. The first interstitial failure must therefore wait 1 second; with a
    /// shared counter it would be the fourth attempt and wait 8.
    /// </summary>
    [Fact]
    public void FormatsBackOffIndependently()
    {
        using var ads = new AdsHarness().Started();
        ads.Sdk.Raise("rewarded-load-failed");
        ads.Sdk.Raise("rewarded-load-failed");
        ads.Sdk.Raise("rewarded-load-failed");
        Assert.Equal(3, Advertisement.RewardedLoadRetryAttempt);
        Assert.Equal(0, Advertisement.InterstitialLoadRetryAttempt);
        double failedAt = ads.Now;
        ads.Sdk.Raise("interstitial-load-failed");
        Assert.InRange(ads.RunUntilNextCall("load-interstitial") - failedAt, 1 - 1e-4, 1 + ads.Host.FrameDeltaSeconds + 1e-4);
    }

    [Fact]
    public void RetryEndingAfterASuccessfulLoad_DoesNotLoadAgain()
    {
        using var ads = new AdsHarness().Started();
        ads.Sdk.Raise("rewarded-load-failed");
        // Half of the 1 second wait passes, so the retry is still pending when the load succeeds.
        ads.Host.RunSeconds(0.5);
        ads.Sdk.Raise("rewarded-loaded");
        int loads = ads.Sdk.CountCalls("load-rewarded");
        // Runs well past the moment when the retry was due. It must find that an ad has loaded
        // meanwhile and request nothing.
        ads.Host.RunSeconds(3);
        Assert.Equal(loads, ads.Sdk.CountCalls("load-rewarded"));
    }

    [Fact]
    public void RetryWaitsInGameTime_AndStandsStillWhileTimeIsFrozen()
    {
        using var ads = new AdsHarness().Started();
        ads.Sdk.Raise("rewarded-load-failed");
        int loads = ads.Sdk.CountCalls("load-rewarded");
        ads.Host.Engine.Time.TimeScale = 0;
        // Five seconds of frames would outlast the 1 second wait several times over if it did not
        // follow the time scale.
        ads.Host.RunSeconds(5);
        Assert.Equal(loads, ads.Sdk.CountCalls("load-rewarded"));
        ads.Host.Engine.Time.TimeScale = 1;
        // The wait had all of its 1 second left; the extra 0.1 s covers the frame in which its end
        // is noticed.
        ads.Host.RunSeconds(1.1);
        Assert.Equal(loads + 1, ads.Sdk.CountCalls("load-rewarded"));
    }

    /// <summary>
    /// A notification in progress keeps the listeners it began with. Late subscribes during the
    /// first one, so it hears only the second.
    /// </summary>
    [Fact]
    public void ListenerAddedDuringANotification_HearsOnlyTheNextOne()
    {
        using var ads = new AdsHarness().Started();
        var late = new List<AdsStatus>();
        void Late(AdsStatus s) => late.Add(s);
        bool added = false;
        Advertisement.OnRewardedVideo += _ =>
        {
            // Without the flag, the second notification would subscribe Late once more.
            if (!added)
            {
                added = true;
                Advertisement.OnRewardedVideo += Late;
            }
        };
        // With no ad ready, the request notifies NotAvailable before it returns, so no callback
        // has to be raised.
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        Assert.Empty(late);
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        Assert.Equal(new[] { AdsStatus.NotAvailable }, late);
    }

    [Fact]
    public void ShowWithoutSetup_SaysWhatIsMissing()
    {
        // No harness is used here. The reset drops whatever an earlier test set up, so the call
        // finds nothing and must name the method that has to run first.
        GameServices.Reset();
        var e = Assert.Throws<InvalidOperationException>(() => Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo));
        Assert.Contains("Advertisement.Setup", e.Message);
    }

    /// <summary>
    /// A valid key has 86 characters and a valid unit has 16 lowercase hexadecimal digits. Each
    /// false row breaks one rule: a key of 85, capital letters, 15 digits, and a "g".
    /// </summary>
    [Theory]
    [InlineData(86, "0123456789abcdef", true)]
    [InlineData(85, "0123456789abcdef", false)]
    [InlineData(86, "0123456789ABCDEF", false)]
    [InlineData(86, "0123456789abcde", false)]
    [InlineData(86, "0123456789abcdeg", false)]
    public void Settings_CheckTheFormOfKeyAndUnits(int keyLength, string unit, bool valid)
    {
        // The two signs at the end count towards keyLength, hence the - 2; the valid row shows
        // that "-" and "_" are accepted in a key.
        var settings = new AdsSettings(new string('a', keyLength - 2) + "-_", unit, unit, unit);
        Assert.Equal(valid, settings.Problems().Count == 0);
        // The text form must leave the key out, so that writing the settings to a log does not
        // reveal it.
        Assert.DoesNotContain(settings.SdkKey, settings.ToString());
    }

    /// <summary>
    /// Applies the same checks to the values that come with the build. It covers their form only,
    /// not whether the SDK accepts them.
    /// </summary>
    [Fact]
    public void BuildSettings_HaveTheirForm()
    {
        var settings = AdsSettings.FromBuild();
        Assert.Empty(settings.Problems());
    }
}
