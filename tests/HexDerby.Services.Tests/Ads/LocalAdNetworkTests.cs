/*
 * Drives the static Advertisement service over a LocalAdNetwork and checks what comes out: the
 * order of status notifications, the analytics events, reload times, and the card that
 * CanvasAdPresenter puts on screen. A test calls Start with a settings string, runs simulated
 * frames until an ad is ready, clears what loading recorded, shows the ad and runs on to a closing
 * status. Statuses from both formats land in one list, prefixed "rewarded:" or "interstitial:".
 * Tests without a presenter of their own get the headless viewer, which acts by its settings; the
 * WindowCard tests click buttons or script keys instead.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Common;
using HexDerby.Services.Ads;

namespace HexDerby.Services.Tests.Ads;

/// <summary>The game's ad service over the local network, in a headless engine on the simulated clock.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class LocalAdNetworkTests : IDisposable
{
    /// <summary>
    /// The alphabet gives 64 characters; 86 more are appended and the slice cuts the result to
    /// exactly 86, so the key ends in 22 k's. MalformedSdkKey_NeverInitialises_AndSaysWhy shows
    /// that a five-character key stops initialisation, so keep the length when editing this.
    /// </summary>
    private static readonly string key = ("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_" + new string('k', 86))[..86];
    /// <summary>
    /// Shared by the tests as a static value; a test that needs another key takes a changed copy
    /// through a with expression and leaves this one alone.
    /// </summary>
    private static readonly AdsSettings units = new(key, "1111111111111111", "2222222222222222", "3333333333333333");

    /// <summary>
    /// Time moves only when a test runs frames on this host, so waits of many seconds cost little
    /// real time and come out the same on each run.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 1);
    private readonly RecordingAnalytics analytics = new();
    private readonly List<string> statuses = new();
    private readonly CapturingLogger log = new();
    private readonly TempDirectory dir = new();
    private readonly GameServices services;
    /// <summary>
    /// Null until Start has built it, so RewardedReady and the interstitial checks may be used only
    /// after Start.
    /// </summary>
    private LocalAdNetwork? network;
    /// <summary>
    /// Set by Start. The banner test casts it back to HeadlessAdPresenter, which holds because it
    /// passes no presenter of its own.
    /// </summary>
    private IAdPresenter presenter = null!;

    // analytics from the start; the ad service once a test has made its network
    public LocalAdNetworkTests() => services = GameServices.Install(new GameServiceSet { Analytics = analytics });

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no status, log
    /// or directory carries over from one case to the next.
    /// </summary>
    public void Dispose()
    {
        // The network goes first because it was built on the engine and the directory released
        // below. It is still null when a test fails before Start creates it.
        network?.Dispose();
        services.Dispose();
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Brings the service up in a fixed order: parse, build the network, hand it to Advertisement,
    /// subscribe, then Init. Subscribing before Init means no status raised from initialisation
    /// onwards is missed. It returns before the 0.5 s initialisation delay has run, so tests can
    /// still add handlers of their own afterwards.
    /// </summary>
    private LocalAdNetwork Start(string settingsText, IAdPresenter? withPresenter = null, AdsSettings? adsSettings = null)
    {
        var problems = new List<string>();
        // The common prefix fixes the timing: ready to load after 0.5 s, and a load takes 1 s with
        // no jitter. The time limits and back-off sums in the tests rest on these numbers.
        var settings = AdNetworkSettings.Load(null, "init-delay=0.5,load-latency=1,load-jitter=0,seed=3," + settingsText, problems);
        // A misspelt or unreadable setting fails here, rather than letting the test run with a
        // value it did not ask for.
        Assert.Empty(problems);
        presenter = withPresenter ?? new HeadlessAdPresenter(settings);
        network = new LocalAdNetwork(host.Engine, settings, presenter, log, dir.Path);
        Advertisement.Setup(network, adsSettings ?? units);
        Advertisement.OnRewardedVideo += s => statuses.Add("rewarded:" + s);
        Advertisement.OnInterstitial += s => statuses.Add("interstitial:" + s);
        Advertisement.Init();
        return network;
    }

    /// <summary>
    /// Turns simulated seconds into a frame limit at 60 frames a second: the default 120 s is 7200
    /// frames. Running out of frames fails the test, so a condition that is never met cannot hang
    /// it.
    /// </summary>
    private void RunUntil(Func<bool> condition, double maxSeconds = 120) =>
        Assert.True(host.RunUntil(condition, (int)(maxSeconds * 60)), "The condition never held.");

    private bool RewardedReady => network!.IsRewardedAdReady(units.RewardedAdUnitId);

    /// <summary>
    /// Watches a 3 s ad to its end. Canceled is the closing status even for a paid view; what tells
    /// a paid view apart is the Watched before it, and the exact list proves there is one Watched,
    /// not two.
    /// </summary>
    [Fact]
    public void RewardedWatchedToTheEnd_PaysOnce_AndReloads()
    {
        Start("fill=1,rewarded-seconds=3");
        RunUntil(() => RewardedReady);
        // Loading may already have recorded statuses and events; without clearing them the exact
        // comparisons below would include them.
        statuses.Clear();
        analytics.Events.Clear();
        float gameTimeBefore = host.Engine.Time.Time;

        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Canceled"));

        Assert.Equal(new[] { "rewarded:Started", "rewarded:Watched", "rewarded:Canceled" }, statuses);
        Assert.Equal(new[] { "video_ads_available:success", "video_ads_started:start", "video_ads_watch:watch" }, analytics.Events);
        // game time stood still under the ad and runs again after it
        Assert.InRange(host.Engine.Time.Time - gameTimeBefore, 0f, 0.1f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // The reload starts without a request from the test, and its 1 s latency fits well inside
        // the 5 s limit.
        RunUntil(() => RewardedReady, maxSeconds: 5);
    }

    /// <summary>
    /// The viewer leaves before the 10 s are over: the same closing status as a full view, but no
    /// Watched, and the analytics event ends in cancel instead of watch.
    /// </summary>
    [Fact]
    public void RewardedClosedEarly_ReportsCancel_AndPaysNothing()
    {
        Start("fill=1,rewarded-seconds=10,headless-close-early=1");
        RunUntil(() => RewardedReady);
        statuses.Clear();
        analytics.Events.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.GlovesRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Canceled"));
        Assert.Equal(new[] { "rewarded:Started", "rewarded:Canceled" }, statuses);
        Assert.Equal(new[] { "video_ads_available:success", "video_ads_started:start", "video_ads_watch:cancel" }, analytics.Events);
    }

    /// <summary>
    /// With a fill rate of 0 every load fails, so the distances between failures reveal the waits
    /// of the retry logic.
    /// </summary>
    [Fact]
    public void NoFill_DrivesTheBackOff()
    {
        var ads = Start("fill=0");
        var failures = new List<double>();
        // Unscaled time, so a change of the game's time scale would not distort the measured gaps.
        ads.RewardedAdLoadFailed += (_, _) => failures.Add(host.Engine.Time.UnscaledTimeAsDouble);
        // Five failures give the four gaps checked below. The first comes at about 0.5 + 1 = 1.5 s
        // and the gaps add 2 + 3 + 5 + 9 = 19 s, so the fifth falls near 20.5 s, well inside the
        // 60 s.
        RunUntil(() => failures.Count >= 5, maxSeconds: 60);
        // Pairs each failure with the one after it: times 1.5, 3.5 and 6.5 would give gaps 2 and
        // 3.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        double[] backOff = { 1, 2, 4, 8 };
        for (int i = 0; i < backOff.Length; i++)
        {
            // each reload waits its back-off, then the load takes its 1 s latency
            Assert.InRange(gaps[i], backOff[i] + 1 - 0.05, backOff[i] + 1 + 0.1);
        }
        // No frame runs between this call and the check, so NotAvailable has to be reported during
        // the call itself.
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        Assert.Equal("rewarded:NotAvailable", statuses[^1]);
    }

    /// <summary>
    /// Counts failures of both formats together, because the two forced failures are a total and
    /// not two for each format. Waiting for both to be ready proves that loading recovers.
    /// </summary>
    [Fact]
    public void ForcedLoadFailures_ThenFills()
    {
        var ads = Start("fill=1,fail-loads=2");
        int failures = 0;
        ads.RewardedAdLoadFailed += (_, _) => failures++;
        ads.InterstitialLoadFailed += (_, _) => failures++;
        RunUntil(() => RewardedReady && ads.IsInterstitialReady(units.InterstitialAdUnitId));
        Assert.Equal(2, failures);
    }

    /// <summary>
    /// Changes the settings object of a running network between shows, which proves the viewer
    /// reads it anew for the next ad instead of keeping what it saw at the start.
    /// </summary>
    [Fact]
    public void TheHeadlessViewer_FollowsItsSettings_FromOneAdToTheNext()
    {
        var ads = Start("fill=1,rewarded-seconds=2");
        var settings = ads.Settings;

        RunUntil(() => RewardedReady);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Canceled"));
        Assert.Equal(new[] { "rewarded:Started", "rewarded:Watched", "rewarded:Canceled" }, statuses);

        settings.HeadlessCloseEarly = 1; // changed between two ads: the next one is closed half-way
        // A shown ad is spent, so the next show has to wait for the reload.
        RunUntil(() => RewardedReady);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Canceled"));
        Assert.Equal(new[] { "rewarded:Started", "rewarded:Canceled" }, statuses);

        // Closing early must be switched off again, or the clicked ad would end without Watched.
        settings.HeadlessCloseEarly = 0;
        settings.HeadlessClick = 1;
        RunUntil(() => RewardedReady);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Canceled"));
        Assert.Equal(new[] { "rewarded:Started", "rewarded:Clicked", "rewarded:Watched", "rewarded:Canceled" }, statuses);
    }

    /// <summary>
    /// Forced failures must win over a fill rate of 1 and then run out: one show fails, two loads
    /// fail, and the following load and show succeed.
    /// </summary>
    [Fact]
    public void FailNext_FailsTheNextLoadsAndShows_WhateverTheRates()
    {
        var ads = Start("fill=1");
        RunUntil(() => RewardedReady);
        int loadFailures = 0;
        ads.RewardedAdLoadFailed += (_, _) => loadFailures++;
        ads.InterstitialLoadFailed += (_, _) => loadFailures++;

        // Called while a rewarded ad is already loaded, so the forced show failure hits that ad
        // and the load failures hit what is loaded next.
        ads.FailNext(loads: 2, shows: 1);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:FailedToStart"), maxSeconds: 1);
        // the spent ad reloads through the two forced load failures, then fills again
        RunUntil(() => RewardedReady, maxSeconds: 30);
        Assert.Equal(2, loadFailures);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Canceled"));
        Assert.Contains("rewarded:Watched", statuses);
        // A negative count is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => ads.FailNext(-1, 0));
    }

    /// <summary>
    /// A show that fails still uses up the ad, and the service must fetch another by itself.
    /// Analytics records the start as failed and has no watch event after it.
    /// </summary>
    [Fact]
    public void FailedShow_ReportsFailedToStart_AndLoadsAgain()
    {
        Start("fill=1,fail-show=1");
        RunUntil(() => RewardedReady);
        statuses.Clear();
        analytics.Events.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.AfterMatchRewardedVideo);
        // Checked before any frame runs: the ad stops being ready during the show call, not when
        // the failure is reported.
        Assert.False(RewardedReady);
        RunUntil(() => statuses.Contains("rewarded:FailedToStart"), maxSeconds: 1);
        Assert.Equal(new[] { "video_ads_available:success", "video_ads_started:failed" }, analytics.Events);
        RunUntil(() => RewardedReady, maxSeconds: 5);
    }

    /// <summary>
    /// An interstitial has no reward, so there is no Watched status; Canceled alone marks its end,
    /// while analytics still counts the view as watch.
    /// </summary>
    [Fact]
    public void Interstitial_ClosesAfterItsCountdown_AndEndsWithCanceled()
    {
        Start("fill=1,interstitial-seconds=2");
        RunUntil(() => network!.IsInterstitialReady(units.InterstitialAdUnitId));
        statuses.Clear();
        analytics.Events.Clear();
        Advertisement.ShowInterstitial(AdsPlacement.AfterMatchInterstitial);
        RunUntil(() => statuses.Contains("interstitial:Canceled"));
        Assert.Equal(new[] { "interstitial:Started", "interstitial:Canceled" }, statuses);
        Assert.Equal(new[] { "video_ads_available:success", "video_ads_started:start", "video_ads_watch:watch" }, analytics.Events);
    }

    /// <summary>
    /// A loaded banner must stay hidden while CanShowBanner is false and appear once it is allowed.
    /// </summary>
    [Fact]
    public void Banner_WaitsUntilAllowed_ThenShowsAtEachReload()
    {
        int bannerShown = 0;
        var ads = Start("fill=1,banner-refresh=5");
        Advertisement.BannerShown += () => bannerShown++;
        var headless = (HeadlessAdPresenter)presenter;
        RunUntil(() => ads.IsInitialized);
        // Longer than the 5 s refresh, so a banner that ignored the permission would have had time
        // to appear.
        host.RunSeconds(6);
        Assert.Equal(0, headless.BannerShows);
        Assert.Equal(0, bannerShown);
        Advertisement.CanShowBanner = true;
        RunUntil(() => bannerShown >= 1, maxSeconds: 10);
        Assert.Equal(1, headless.BannerShows);
        Assert.StartsWith("Local ad network · banner ", headless.BannerText);
    }

    /// <summary>
    /// Consent must be asked for once and then survive in the directory that both networks are
    /// given.
    /// </summary>
    [Fact]
    public void ConsentDialogState_ComesFromTheSettings_AndConsentIsKeptBetweenRuns()
    {
        int requests = 0;
        var first = Start("consent=applies");
        Advertisement.GPDRShowRequest += () => requests++;
        RunUntil(() => first.IsInitialized);
        Assert.Equal(1, requests);
        Assert.False(Advertisement.HasUserConsent);
        Advertisement.SetGDPRAccepted();

        // Built over the same directory with default settings and never initialised, so the
        // consent it reports can only come from what the first network stored. No frame runs after
        // SetGDPRAccepted, so the storing must be done by the time that call returns.
        var second = new LocalAdNetwork(host.Engine, new AdNetworkSettings(), new HeadlessAdPresenter(), log, dir.Path);
        Assert.True(second.HasUserConsent);
    }

    /// <summary>
    /// A bad key must leave the service quiet but usable: an error is logged, and a show request
    /// answers NotAvailable instead of throwing.
    /// </summary>
    [Fact]
    public void MalformedSdkKey_NeverInitialises_AndSaysWhy()
    {
        var ads = Start("fill=1", adsSettings: units with { SdkKey = "short" });
        // Twenty times the 0.5 s initialisation delay, so a network that was merely slow would be
        // initialised by now.
        host.RunSeconds(10);
        Assert.False(ads.IsInitialized);
        Assert.Contains(log.Errors, e => e.Contains("SDK key", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Errors, e => e.Contains("short", StringComparison.Ordinal)); // the key itself is never logged
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        Assert.Equal("rewarded:NotAvailable", statuses[^1]);
    }

    /// <summary>
    /// FindButton answers null for a button that cannot be tapped, which is how the test sees the
    /// countdown hold the close button back. After the close, the overlay must be gone from the
    /// active scene.
    /// </summary>
    [Fact]
    public void WindowCard_Interstitial_CannotBeClosedBeforeItsCountdown()
    {
        host.Engine.Scenes.CreateEmpty("MainScene");
        Start("fill=1,interstitial-seconds=2", new CanvasAdPresenter(host.Engine));
        RunUntil(() => network!.IsInterstitialReady(units.InterstitialAdUnitId));
        statuses.Clear();
        Advertisement.ShowInterstitial(AdsPlacement.AfterMatchInterstitial);
        RunUntil(() => statuses.Contains("interstitial:Started"));
        host.RunFrames(1);
        Assert.Null(host.Engine.UI.FindButton(CanvasAdPresenter.CLOSE_BUTTON_NAME)); // not tappable yet
        RunUntil(() => host.Engine.UI.FindButton(CanvasAdPresenter.CLOSE_BUTTON_NAME) is not null, maxSeconds: 3);
        Assert.True(host.Engine.UI.Click(host.Engine.UI.FindButton(CanvasAdPresenter.CLOSE_BUTTON_NAME)!));
        RunUntil(() => statuses.Contains("interstitial:Canceled"), maxSeconds: 1);
        host.RunFrames(1);
        Assert.DoesNotContain(host.Engine.Scenes.Active!.Roots, r => r.Name == "AdOverlay");
    }

    /// <summary>
    /// Enter presses whatever has the focus, so the card itself must not take it; otherwise a
    /// player without a pointer would open the advertiser by accident. The focus arrives with the
    /// close button, when the 2 s countdown is over.
    /// </summary>
    [Fact]
    public void WindowCard_WithKeysAlone_EnterNeverVisitsTheAdvertiser_AndClosesTheCardOnceItCanBeClosed()
    {
        host.Engine.Scenes.CreateEmpty("MainScene");
        var keys = new HexDerby.Engine.Input.ScriptedInput();
        host.Engine.InputSource = keys;
        Start("fill=1,interstitial-seconds=2", new CanvasAdPresenter(host.Engine));
        RunUntil(() => network!.IsInterstitialReady(units.InterstitialAdUnitId));
        statuses.Clear();
        Advertisement.ShowInterstitial(AdsPlacement.AfterMatchInterstitial);
        RunUntil(() => statuses.Contains("interstitial:Started"));
        host.RunFrames(2);

        keys.PressKey(HexDerby.Engine.Input.Key.Enter);
        host.RunFrames(3);
        Assert.Null(host.Engine.UI.Focused); // the card is no place for the focus, and the close button is not ready
        Assert.DoesNotContain("interstitial:Clicked", statuses);

        RunUntil(() => host.Engine.UI.Focused?.GameObject.Name == CanvasAdPresenter.CLOSE_BUTTON_NAME, maxSeconds: 3);
        keys.PressKey(HexDerby.Engine.Input.Key.Enter);
        RunUntil(() => statuses.Contains("interstitial:Canceled"), maxSeconds: 1);
        Assert.DoesNotContain("interstitial:Clicked", statuses);
    }

    /// <summary>
    /// A tap on the card counts as a click but does not end the ad, and giving up afterwards still
    /// pays nothing: the final list has Clicked and no Watched.
    /// </summary>
    [Fact]
    public void WindowCard_RewardedTappedThenClosedEarly_ReportsClickAndCancel()
    {
        host.Engine.Scenes.CreateEmpty("MainScene");
        Start("fill=1,rewarded-seconds=10", new CanvasAdPresenter(host.Engine));
        RunUntil(() => RewardedReady);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Started"));
        host.RunFrames(2);
        var ui = host.Engine.UI;
        Assert.True(ui.Click(ui.FindButton(CanvasAdPresenter.CARD_NAME)!));
        host.RunFrames(2);
        // closing before the reward asks first; only giving it up closes the card
        Assert.True(ui.Click(ui.FindButton(CanvasAdPresenter.CLOSE_BUTTON_NAME)!));
        host.RunFrames(2);
        Assert.DoesNotContain("rewarded:Canceled", statuses);
        Assert.Null(ui.FindButton(CanvasAdPresenter.CLOSE_BUTTON_NAME)); // under the question
        // A panel that has just opened is guarded against taps for a moment, so the answer is
        // clicked only after the guard lifts.
        RunUntil(() => !ui.IsOpenGuarded, maxSeconds: 1);
        Assert.True(ui.Click(ui.FindButton(CanvasAdPresenter.GIVE_UP_BUTTON_NAME)!));
        RunUntil(() => statuses.Contains("rewarded:Canceled"), maxSeconds: 1);
        Assert.Equal(new[] { "rewarded:Started", "rewarded:Clicked", "rewarded:Canceled" }, statuses);
    }

    /// <summary>
    /// Follows one rewarded card through three stages: mashed keys that do nothing, Escape that
    /// opens the question and Enter that dismisses it, then the paid card that Escape closes
    /// without asking.
    /// </summary>
    [Fact]
    public void WindowCard_Rewarded_KeysMashedThroughItNeverGiveUpTheReward_AndEscapeAsksFirst()
    {
        host.Engine.Scenes.CreateEmpty("MainScene");
        var keys = new HexDerby.Engine.Input.ScriptedInput();
        host.Engine.InputSource = keys;
        Start("fill=1,rewarded-seconds=3", new CanvasAdPresenter(host.Engine));
        RunUntil(() => RewardedReady);
        statuses.Clear();
        Advertisement.ShowRewardedVideo(AdsPlacement.AfterMatchRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Started"));
        var ui = host.Engine.UI;
        var scene = host.Engine.Scenes.Active!;

        // Space and Enter again and again for a second: nothing on the card gives the reward up
        for (int i = 0; i < 12; i++)
        {
            // Queues the presses before any frame runs: even i gives Space, odd i gives Enter, six
            // of each.
            keys.PressKey(i % 2 == 0 ? HexDerby.Engine.Input.Key.Space : HexDerby.Engine.Input.Key.Enter).Wait(3);
        }
        // Plays the queue out. This is about 1 s of the 3 s ad, so the reward is still unpaid and
        // Escape below has something to ask about.
        host.RunFrames(60);
        Assert.Null(ui.Focused);
        Assert.DoesNotContain("rewarded:Canceled", statuses);

        // Escape asks; Escape again (or the focused answer) goes back to the video
        keys.PressKey(HexDerby.Engine.Input.Key.Escape);
        host.RunFrames(3);
        Assert.True(scene.Find(CanvasAdPresenter.GIVE_UP_PANEL_NAME)!.ActiveSelf);
        // The answers take the focus only once the opening guard has passed; checking or pressing
        // Enter earlier would test the guard instead.
        host.RunSeconds(UiSystem.OPEN_GUARD_SECONDS);
        // The harmless answer has the focus, so another Enter resumes the video and cannot throw
        // the reward away.
        Assert.Equal(CanvasAdPresenter.KEEP_WATCHING_BUTTON_NAME, ui.Focused?.GameObject.Name);
        keys.PressKey(HexDerby.Engine.Input.Key.Enter);
        host.RunFrames(3);
        // The panel is hidden, not removed: Find still returns it, with ActiveSelf false.
        Assert.False(scene.Find(CanvasAdPresenter.GIVE_UP_PANEL_NAME)!.ActiveSelf);
        Assert.DoesNotContain("rewarded:Canceled", statuses);

        // once paid, the close button takes the focus and Escape closes the card
        RunUntil(() => statuses.Contains("rewarded:Watched"), maxSeconds: 4);
        host.RunFrames(2);
        Assert.Equal(CanvasAdPresenter.CLOSE_BUTTON_NAME, ui.Focused?.GameObject.Name);
        keys.PressKey(HexDerby.Engine.Input.Key.Escape);
        RunUntil(() => statuses.Contains("rewarded:Canceled"), maxSeconds: 1);
        Assert.Equal(new[] { "rewarded:Started", "rewarded:Watched", "rewarded:Canceled" }, statuses);
    }

    /// <summary>
    /// Presses Escape on both sides of the 2 s countdown: the first press must be ignored, the
    /// second must close the card.
    /// </summary>
    [Fact]
    public void WindowCard_Interstitial_EscapeClosesItOnlyOnceItCanBeClosed()
    {
        host.Engine.Scenes.CreateEmpty("MainScene");
        var keys = new HexDerby.Engine.Input.ScriptedInput();
        host.Engine.InputSource = keys;
        Start("fill=1,interstitial-seconds=2", new CanvasAdPresenter(host.Engine));
        RunUntil(() => network!.IsInterstitialReady(units.InterstitialAdUnitId));
        statuses.Clear();
        Advertisement.ShowInterstitial(AdsPlacement.AfterMatchInterstitial);
        RunUntil(() => statuses.Contains("interstitial:Started"));
        // 0.6 s is well inside the countdown; the further 2 s below bring the total past 2.6 s,
        // when closing is allowed.
        host.RunSeconds(0.6);
        keys.PressKey(HexDerby.Engine.Input.Key.Escape);
        host.RunFrames(3);
        Assert.DoesNotContain("interstitial:Canceled", statuses);
        host.RunSeconds(2);
        keys.PressKey(HexDerby.Engine.Input.Key.Escape);
        RunUntil(() => statuses.Contains("interstitial:Canceled"), maxSeconds: 1);
    }

    /// <summary>
    /// Checks the card's geometry in portrait and landscape windows, for both formats, by comparing
    /// screen rectangles. The 10 s countdowns keep the ad open while it is measured.
    /// </summary>
    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1080, 1920)]
    [InlineData(false, 540, 960)]
    [InlineData(false, 1280, 720)]
    public void WindowCard_TitleEndsBeforeTheCloseButton_AndBothStayOnTheCard(bool rewarded, int width, int height)
    {
        // Set before the card is built, so its layout is worked out for the window size under
        // test.
        host.Engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        host.Engine.Scenes.CreateEmpty("MainScene");
        Start("fill=1,rewarded-seconds=10,interstitial-seconds=10", new CanvasAdPresenter(host.Engine));
        RunUntil(() => rewarded ? RewardedReady : network!.IsInterstitialReady(units.InterstitialAdUnitId));
        if (rewarded)
        {
            Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        }
        else
        {
            Advertisement.ShowInterstitial(AdsPlacement.AfterMatchInterstitial);
        }
        RunUntil(() => statuses.Exists(s => s.EndsWith(":Started", StringComparison.Ordinal)));
        host.RunFrames(1);
        var ui = host.Engine.UI;
        // Brings the rectangles up to date before they are read.
        ui.Layout();

        var scene = host.Engine.Scenes.Active!;
        var card = scene.Find(CanvasAdPresenter.CARD_NAME)!.GetComponent<HexDerby.Engine.UI.RectTransform>()!.ScreenRect;
        var close = scene.Find(CanvasAdPresenter.CLOSE_BUTTON_NAME)!.GetComponent<HexDerby.Engine.UI.RectTransform>()!.ScreenRect;
        var title = scene.Find(CanvasAdPresenter.TITLE_NAME)!.GetComponent<HexDerby.Engine.UI.Text>()!;
        var box = title.RectTransform.ScreenRect;
        // Screen pixels per layout unit, needed because the text reports its lines in layout
        // units. A box 400 px wide with a size of 200 gives 2, so a line at X 10 and 150 wide
        // starts 20 px into the box and ends 300 px later.
        float pixels = box.Width / title.RectTransform.Size.X;
        Assert.Equal(1, title.LineCount);
        var line = title.GetLine(0);
        float start = box.X + line.X * pixels;
        float end = start + line.Width * pixels;

        Assert.True(end < close.X, $"the title ends at {end:0} px, under the close button from {close.X:0}");
        Assert.True(start >= card.X && box.Y >= card.Y, $"the title at {box} leaves the card {card}");
        Assert.True(close.X >= card.X && close.XMax <= card.XMax && close.Y >= card.Y, $"the close button {close} leaves the card {card}");
        Assert.True(card.X >= 0f && card.Y >= 0f && card.XMax <= width && card.YMax <= height, $"the card {card} leaves the {width}x{height} window");
    }

    [Fact]
    public void WindowCard_BlocksTapsToTheGameBelow()
    {
        var scene = host.Engine.Scenes.CreateEmpty("MainScene");
        var gameCanvas = new SceneObject("GameUi");
        var rect = gameCanvas.AddComponent<HexDerby.Engine.UI.RectTransform>();
        gameCanvas.AddComponent<HexDerby.Engine.UI.Canvas>();
        var play = rect.CreateChild("PlayButton");
        // Fills its whole parent, so the card cannot miss it by lying beside it.
        play.Stretch();
        play.GameObject.AddComponent<HexDerby.Engine.UI.Image>();
        play.GameObject.AddComponent<HexDerby.Engine.UI.Button>();
        scene.Add(gameCanvas);
        Start("fill=1,rewarded-seconds=10", new CanvasAdPresenter(host.Engine));
        RunUntil(() => RewardedReady);
        host.RunFrames(1);
        // Proves the button can be tapped before the ad; without this, the null below could mean
        // that it never worked.
        Assert.NotNull(host.Engine.UI.FindButton("PlayButton"));
        Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
        RunUntil(() => statuses.Contains("rewarded:Started"));
        host.RunFrames(1);
        Assert.Null(host.Engine.UI.FindButton("PlayButton"));
    }
}
