/*
 * Simulates an ad mediation SDK on the local machine. A public call checks its arguments, changes
 * the ad unit's state at once and starts a task through the dispatcher; the task waits on the
 * engine clock with Wait, decides the outcome and reports it through Raise. A unit moves from Idle
 * to Loading to Ready to Showing and back to Idle, while the showing field keeps full-screen ads
 * of both formats down to one at a time. SetSdkKey has to come before Initialize, and loads whose
 * wait ends before initialisation has finished fail. Dispose cancels the token shared by the
 * waits, which ends the tasks and silences Raise.
 */
using HexDerby.Engine;
using HexDerby.Engine.Sdk;
using HexDerby.Engine.Storage;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Services.Ads;

/// <summary>
/// An ad mediation SDK that runs on this machine: it initialises after a short delay, loads with latency, fills or
/// fails by its settings' rates, shows full-screen ads and a banner through its presenter, and keeps the user's
/// consent in the data directory.
/// </summary>
/// <remarks>
/// All its waits run on the engine's clock in real time (simulated in headless runs), and every callback is raised on
/// the game thread in a later frame than the call that caused it. While a full-screen ad is on screen, game time
/// stands still unless the settings say otherwise.
/// </remarks>
public sealed class LocalAdNetwork : IAdMediationSdk, IDisposable
{
    /// <summary>
    /// Given to a load whose wait ends before initialisation has; a show at that stage gets
    /// ERROR_NOT_READY instead.
    /// </summary>
    public const int ERROR_NOT_INITIALIZED = -1;
    public const int ERROR_NOT_READY = -2;
    public const int ERROR_DISPLAY_FAILED = -3;
    /// <summary>
    /// Covers a malformed id as well as a well-formed one that was first used with the other
    /// format.
    /// </summary>
    public const int ERROR_UNKNOWN_AD_UNIT = -4;
    public const int ERROR_NO_WINDOW = -5;
    public const int ERROR_AD_ON_SCREEN = -6;
    public const int ERROR_NO_FILL = 204;
    public const string CONSENT_FILE_NAME = "ad-network.json";
    public const string CONSENT_KEY = "HasUserConsent";
    public const string REWARD_LABEL = "coins";

    private readonly AdNetworkSettings settings;
    private readonly IAdPresenter presenter;
    private readonly ILogger log;
    private readonly GameThreadDispatcher game;
    private readonly Random random;
    private readonly PreferenceStore? consentStore;
    private readonly CancellationTokenSource life = new();
    /// <summary>
    /// Filled by UnitFor on the first load or show of a well-formed id. Entries are not removed, so
    /// an id keeps its first format for the life of the network.
    /// </summary>
    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    private string? sdkKey;
    private bool initializeCalled;
    private bool initialized;
    private bool hasUserConsent;
    /// <summary>
    /// Loads still to fail by force. It starts from the settings, grows through FailNext and drops
    /// by one for each load it fails; loads that fail for lack of initialisation leave it alone.
    /// </summary>
    private int forcedLoadFailures;
    private int forcedShowFailures;
    private int adsShown;
    /// <summary>
    /// Set in Show, a frame or more before the ad appears, and cleared by ShowAsync when the ad
    /// ends or the presenter refuses it.
    /// </summary>
    private AdSession? showing;
    private string? bannerUnit;
    private BannerPosition bannerPosition;
    private bool bannerVisible;
    /// <summary>
    /// Null until the banner's first fill; a later round without a fill keeps the previous text.
    /// </summary>
    private string? bannerText;
    private int bannerFills;

    /// <summary>
    /// LoadAsync takes a unit from Loading to Ready, or back to Idle on failure. Show takes it from
    /// Ready to Showing, or to Idle when the display fails, and EndShow returns it to Idle or
    /// straight to Loading.
    /// </summary>
    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Unit
    {
        public required string Id;
        public required AdFormat Format;
        public UnitState State;
        /// <summary>
        /// Remembers a load asked for while this unit's ad was showing; EndShow turns it into a
        /// real load.
        /// </summary>
        public bool ReloadAfterShow;
    }

    /// <param name="dataDirectory">Where the user's consent is kept between runs; null keeps it in memory.</param>
    public LocalAdNetwork(GameEngine engine, AdNetworkSettings settings, IAdPresenter presenter, ILogger? log = null, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        this.log = log ?? NullLogger.Instance;
        game = new GameThreadDispatcher(engine);
        // One generator serves loads, shows and banner rounds, so a fixed seed repeats a run only
        // if the draws come in the same order. An added or removed draw shifts the outcomes after
        // it.
        random = new Random(settings.Seed ?? Environment.TickCount);
        forcedLoadFailures = settings.FailLoads;
        forcedShowFailures = settings.FailShows;
        if (!string.IsNullOrWhiteSpace(dataDirectory))
        {
            consentStore = new PreferenceStore(Path.Combine(dataDirectory, CONSENT_FILE_NAME), this.log);
            // Only the exact text "true", which SetHasUserConsent writes, counts as consent; any
            // other stored text reads as no consent.
            hasUserConsent = consentStore.GetString(CONSENT_KEY) == "true";
        }
    }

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

    public bool HasUserConsent => hasUserConsent;

    public bool IsInitialized => initialized;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public AdSession? Showing => showing;

    /// <summary>
    /// Needs both a ShowBanner call and a first fill, in either order.
    /// </summary>
    public bool IsBannerVisible => bannerVisible && bannerText is not null;

    public AdNetworkSettings Settings => settings;

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey;

    /// <summary>
    /// Makes the next <paramref name="loads"/> loads and the next <paramref name="shows"/> shows fail whatever the rates
    /// say, on top of failures still pending; the settings' counts only seed these at start.
    /// </summary>
    public void FailNext(int loads, int shows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(loads);
        ArgumentOutOfRangeException.ThrowIfNegative(shows);
        // Counts add up: FailNext(2, 0) followed by FailNext(1, 0) leaves three more loads to fail
        // than before.
        forcedLoadFailures += loads;
        forcedShowFailures += shows;
    }

    public void Initialize()
    {
        if (initializeCalled)
        {
            log.LogWarning("The ad network was asked to initialise twice; the second request is ignored.");
            return;
        }
        // Set before the key is checked, so a call with a missing or malformed key also uses up
        // the single attempt. The key must therefore be in place before the first call.
        initializeCalled = true;
        if (!IsSdkKey(sdkKey))
        {
            log.LogError("The ad SDK key is missing or malformed ({Length} characters); the ad network does not start and no ad will load.",
                sdkKey?.Length ?? 0);
            return;
        }
        log.LogInformation("Ad network starting ({Settings}).", settings);
        game.Run(() => _ = InitializeAsync());
    }

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // bannerUnit is not cleared once set, so a network has one banner for its whole life. A
        // malformed id is rejected before it is stored and leaves room for another try.
        if (bannerUnit is not null)
        {
            log.LogWarning("A banner exists already; the second is not created.");
            return;
        }
        if (!IsAdUnitId(adUnitId))
        {
            log.LogError("Banner ad unit '{Unit}' is not 16 lowercase hexadecimal digits; no banner will load.", adUnitId);
            return;
        }
        bannerUnit = adUnitId;
        bannerPosition = position;
        game.Run(() => _ = BannerLoop());
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit)
        {
            log.LogWarning("ShowBanner for '{Unit}', which is not the banner that was created.", adUnitId);
            return;
        }
        // Set even when there is no text yet: BannerLoop looks at this flag at each fill and then
        // puts the banner up itself.
        bannerVisible = true;
        if (bannerText is not null)
        {
            presenter.ShowBanner(bannerPosition, bannerText);
        }
    }

    public void SetHasUserConsent(bool hasConsent)
    {
        // The field changes first, so the new value holds for this run with or without a store.
        hasUserConsent = hasConsent;
        consentStore?.SetString(CONSENT_KEY, hasConsent ? "true" : "false");
        log.LogInformation("User consent recorded: {Consent}.", hasConsent);
    }

    /// <summary>Stops every wait and closes a full-screen ad without raising more callbacks.</summary>
    public void Dispose()
    {
        // A repeated call does nothing. After the cancel, a ShowAsync whose ad is on screen leaves
        // through its finally block, which hides the ad and can restore the time scale, while
        // Raise drops the callbacks that would have followed.
        if (!life.IsCancellationRequested)
        {
            showing?.ForceClose();
            life.Cancel();
        }
    }

    private async Task InitializeAsync()
    {
        if (!await Wait(settings.InitDelaySeconds))
        {
            return;
        }
        // Set before the event is raised, so a handler that starts loading or asks IsInitialized
        // already sees a running network.
        initialized = true;
        log.LogInformation("Ad network initialised; consent dialog: {Consent}.", settings.Consent);
        Raise(() => SdkInitialized?.Invoke(new AdSdkConfiguration(settings.Consent)));
    }

    /// <summary>
    /// Looks the unit up directly rather than through UnitFor, so asking about an unused id does
    /// not register it and fix its format.
    /// </summary>
    private bool IsReady(string adUnitId, AdFormat format) =>
        initialized && units.TryGetValue(adUnitId, out var unit) && unit.Format == format && unit.State == UnitState.Ready;

    private Unit? UnitFor(string adUnitId, AdFormat format)
    {
        // Null means the id cannot be used with this format. For example, an id first passed to
        // LoadRewardedAd is stored as Rewarded, and a later LoadInterstitial with it gets null. A
        // show of an unused id registers it too, as an Idle unit.
        if (!IsAdUnitId(adUnitId))
        {
            return null;
        }
        if (!units.TryGetValue(adUnitId, out var unit))
        {
            unit = new Unit { Id = adUnitId, Format = format };
            units[adUnitId] = unit;
        }
        return unit.Format == format ? unit : null;
    }

    private void Load(string adUnitId, AdFormat format)
    {
        var unit = UnitFor(adUnitId, format);
        if (unit is null)
        {
            log.LogError("Cannot load a {Format} ad for unit '{Unit}': not a {Format} ad unit of this app.", format, adUnitId, format);
            // The failure is answered through a task, so the caller gets its callback in a later
            // frame just as with a real load.
            game.Run(() => _ = FailLoadLater(adUnitId, format, new AdError(ERROR_UNKNOWN_AD_UNIT, "unknown ad unit")));
            return;
        }
        switch (unit.State)
        {
            case UnitState.Loading:
                return; // one load at a time; its answer comes
            case UnitState.Showing:
                // Several requests during one show set the same flag and so lead to one reload.
                unit.ReloadAfterShow = true;
                return;
            case UnitState.Ready:
                // The ad already held is kept and the loaded event is raised again, without load
                // latency or a new fill draw.
                game.Run(() => _ = AnswerLoadedAgain(unit));
                return;
        }
        // Set before the task starts, so a second request in the same frame finds Loading and does
        // not start a parallel load.
        unit.State = UnitState.Loading;
        game.Run(() => _ = LoadAsync(unit));
    }

    private async Task LoadAsync(Unit unit)
    {
        // The draw is stretched to the range -1 to 1 and scaled by the jitter. With a latency of 1
        // s and a jitter of 0.5 s, a draw of 0.25 gives 1 + 0.5 × -0.5 = 0.75 s. The lower bound
        // of 0 matters when the jitter is larger than the latency.
        double latency = Math.Max(0, settings.LoadLatencySeconds + settings.LoadJitterSeconds * (2 * random.NextDouble() - 1));
        if (!await Wait(latency))
        {
            return;
        }
        AdError? error = null;
        // Checked after the wait, so a load requested before initialisation can still succeed if
        // the network comes up meanwhile. Forced failures are tested before the fill draw, and a
        // forced failure makes no such draw.
        if (!initialized)
        {
            error = new AdError(ERROR_NOT_INITIALIZED, "the ad network has not initialised");
        }
        else if (forcedLoadFailures > 0)
        {
            forcedLoadFailures--;
            error = new AdError(ERROR_NO_FILL, "no fill (forced)");
        }
        else if (random.NextDouble() >= settings.Fill)
        {
            // NextDouble lies in [0, 1), so a Fill of 1 does not reach this line and a Fill of 0
            // reaches it each time.
            error = new AdError(ERROR_NO_FILL, "no fill");
        }
        if (error is { } e)
        {
            // The state must change before the callback: a handler that retries at once would
            // otherwise find Loading, and its request would be dropped.
            unit.State = UnitState.Idle;
            log.LogDebug("{Format} ad unit {Unit}: load failed after {Latency:0.00} s ({Error}).", unit.Format, unit.Id, latency, e.Message);
            Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdLoadFailed : InterstitialLoadFailed)?.Invoke(unit.Id, e));
            return;
        }
        // Set before the event, so a handler may show the ad straight from the loaded callback.
        unit.State = UnitState.Ready;
        log.LogDebug("{Format} ad unit {Unit}: loaded after {Latency:0.00} s.", unit.Format, unit.Id, latency);
        Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdLoaded : InterstitialLoaded)?.Invoke(unit.Id));
    }

    private async Task AnswerLoadedAgain(Unit unit)
    {
        // The state is checked again because the ad may have been shown during the wait, and then
        // it is no longer there to announce.
        if (await Wait(0) && unit.State == UnitState.Ready)
        {
            Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdLoaded : InterstitialLoaded)?.Invoke(unit.Id));
        }
    }

    private async Task FailLoadLater(string adUnitId, AdFormat format, AdError error)
    {
        if (await Wait(0))
        {
            Raise(() => (format == AdFormat.Rewarded ? RewardedAdLoadFailed : InterstitialLoadFailed)?.Invoke(adUnitId, error));
        }
    }

    private void Show(string adUnitId, AdFormat format)
    {
        // The checks run from cheapest to most costly for the ad: the first three refusals leave
        // the unit's state as it was, while a display failure uses the ad up. A refusal because
        // another ad is on screen thus keeps this one Ready for later.
        AdError? error = null;
        var unit = UnitFor(adUnitId, format);
        if (unit is null)
        {
            error = new AdError(ERROR_UNKNOWN_AD_UNIT, "unknown ad unit");
        }
        else if (!initialized || unit.State != UnitState.Ready)
        {
            error = new AdError(ERROR_NOT_READY, "no ad is ready");
        }
        else if (showing is not null)
        {
            error = new AdError(ERROR_AD_ON_SCREEN, "another ad is on screen");
        }
        else if (forcedShowFailures > 0 || random.NextDouble() < settings.FailShow)
        {
            // A pending forced failure decides the matter before the random draw is made, so the
            // count drops only when it was the cause.
            if (forcedShowFailures > 0)
            {
                forcedShowFailures--;
            }
            unit.State = UnitState.Idle; // the ad is spent
            error = new AdError(ERROR_DISPLAY_FAILED, "the ad failed to display");
        }
        if (error is { } e)
        {
            log.LogInformation("{Format} ad {Unit} not shown: {Error}.", format, adUnitId, e.Message);
            game.Run(() => _ = FailShowLater(adUnitId, format, e));
            return;
        }
        // The unit cannot be null here, because a null unit set an error and returned above.
        unit!.State = UnitState.Showing;
        // The number comes from a running count over both formats and also counts ads that the
        // presenter then refuses.
        var session = new AdSession(format, format == AdFormat.Rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds, ++adsShown);
        showing = session; // taken now, so a second show in the same frame is refused
        game.Run(() => _ = ShowAsync(unit, session));
    }

    private async Task FailShowLater(string adUnitId, AdFormat format, AdError error)
    {
        if (await Wait(0))
        {
            Raise(() => (format == AdFormat.Rewarded ? RewardedAdFailedToDisplay : InterstitialFailedToDisplay)?.Invoke(adUnitId, error));
        }
    }

    private async Task ShowAsync(Unit unit, AdSession session)
    {
        var time = game.Engine.Time;
        // False means the network was disposed before anything reached the screen, so there is no
        // presenter or time scale to put back.
        if (!await Wait(0))
        {
            return;
        }
        if (!presenter.Show(session))
        {
            // The slot is freed and the unit released before the failure is raised, so a handler
            // can load or show again at once. The refused ad is spent.
            showing = null;
            EndShow(unit);
            log.LogWarning("{Format} ad could not be put on screen.", unit.Format);
            var error = new AdError(ERROR_NO_WINDOW, "nowhere to show the ad");
            Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdFailedToDisplay : InterstitialFailedToDisplay)?.Invoke(unit.Id, error));
            return;
        }
        // Taken before the pause, so the finally block can put back the speed the game had,
        // whether or not that was 1.
        float savedScale = time.TimeScale;
        if (settings.PauseGame)
        {
            time.TimeScale = 0f;
        }
        log.LogInformation("{Format} ad #{Number} on screen for {Seconds:0.#} s.", unit.Format, session.Number, session.DurationSeconds);
        Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdDisplayed : InterstitialDisplayed)?.Invoke(unit.Id));
        bool ended = false;
        try
        {
            // Each pass is one frame: wait, advance the countdown, let the presenter react, then
            // report. A click is reported before a reward of the same frame, and both come before
            // the hidden event, which waits for the loop to end.
            while (!session.IsClosed)
            {
                if (!await Wait(0))
                {
                    return;
                }
                // Unscaled time is needed because the pause sets TimeScale to 0; a countdown on
                // scaled time would stand still and the ad would not end.
                bool earned = session.Advance(time.UnscaledDeltaTime);
                presenter.Update(session);
                if (session.TakeClick())
                {
                    Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdClicked : InterstitialClicked)?.Invoke(unit.Id));
                }
                if (earned)
                {
                    Raise(() => RewardedAdReceivedReward?.Invoke(unit.Id, new AdReward(REWARD_LABEL, 1)));
                }
            }
            ended = true;
        }
        finally
        {
            // Runs on a normal close, on disposal and when the presenter throws, so the screen
            // slot and the unit are not left taken.
            presenter.Hide(session);
            showing = null;
            // The old speed returns only if the scale is still 0; a speed the game set for itself
            // during the ad is left in place.
            if (settings.PauseGame && time.TimeScale == 0f)
            {
                time.TimeScale = savedScale;
            }
            EndShow(unit);
        }
        // Raised after the cleanup, so a handler finds no ad on screen and the unit already Idle
        // or reloading. Disposal during a wait leaves ended false and skips this.
        if (ended)
        {
            log.LogInformation("{Format} ad #{Number} closed after {Seconds:0.#} s{Reward}.", unit.Format, session.Number, session.ElapsedSeconds,
                unit.Format == AdFormat.Rewarded ? (session.RewardEarned ? ", reward earned" : ", closed early: no reward") : "");
            Raise(() => (unit.Format == AdFormat.Rewarded ? RewardedAdHidden : InterstitialHidden)?.Invoke(unit.Id));
        }
    }

    private void EndShow(Unit unit)
    {
        unit.State = UnitState.Idle;
        // The flag is cleared before the load starts, so one remembered request gives one reload.
        // After disposal the unit simply stays Idle.
        if (unit.ReloadAfterShow && !life.IsCancellationRequested)
        {
            unit.ReloadAfterShow = false;
            unit.State = UnitState.Loading;
            _ = LoadAsync(unit);
        }
    }

    private async Task BannerLoop()
    {
        string unit = bannerUnit!;
        // Each round waits out a load latency, perhaps fills, then waits for the refresh interval,
        // until the network is disposed. A round without a fill raises no event. Rounds before
        // initialisation do not fill, and the loop tries again by itself.
        while (!life.IsCancellationRequested)
        {
            double latency = Math.Max(0, settings.LoadLatencySeconds + settings.LoadJitterSeconds * (2 * random.NextDouble() - 1));
            if (!await Wait(latency))
            {
                return;
            }
            if (initialized && random.NextDouble() < settings.BannerFill)
            {
                bannerFills++;
                bannerText = $"Local ad network · banner {bannerFills}";
                if (bannerVisible)
                {
                    presenter.ShowBanner(bannerPosition, bannerText);
                }
                Raise(() => BannerLoaded?.Invoke(unit));
            }
            // The floor of one second keeps a zero or negative refresh setting from reloading the
            // banner every few frames.
            if (!await Wait(Math.Max(1, settings.BannerRefreshSeconds)))
            {
                return;
            }
        }
    }

    /// <summary>Waits real seconds on the engine clock (at least to the next frame); false once the network is disposed.</summary>
    private async Task<bool> Wait(double seconds)
    {
        try
        {
            await GameTask.DelayRealtime((float)seconds, life.Token);
            // Cancellation can arrive after the delay has finished but before this line runs, so
            // the token is checked once more. Callers must stop when they get false.
            return !life.IsCancellationRequested;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Raises a callback; a handler's failure is the game's, logged here so the network goes on.</summary>
    private void Raise(Action callback)
    {
        // Covers code that is already past its wait when the network is disposed, such as the rest
        // of a ShowAsync pass.
        if (life.IsCancellationRequested)
        {
            return;
        }
        try
        {
            // Handlers run synchronously here, so state they change is visible to the caller's
            // next line. If one throws, later subscribers of the same event are not called for
            // this occurrence.
            callback();
        }
        catch (Exception e)
        {
            log.LogError(e, "An ad callback handler failed.");
        }
    }

    private static bool IsSdkKey(string? key)
    {
        // Checks the shape alone: exactly 86 characters, each an ASCII letter, a digit, '-' or
        // '_'.
        if (key is null || key.Length != 86)
        {
            return false;
        }
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsAdUnitId(string? id)
    {
        // Uppercase digits are refused, so "00000000000000ab" passes and "00000000000000AB" does
        // not. This also keeps one unit from being registered under two spellings.
        if (id is null || id.Length != 16)
        {
            return false;
        }
        foreach (char c in id)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }
}
