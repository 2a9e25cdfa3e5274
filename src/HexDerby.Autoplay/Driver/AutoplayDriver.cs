using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// Plays whole matches through the real input path: it taps the screens' buttons found by name through the UI, steers
/// with synthetic drags and taps from a seeded policy, resolves the offers, popups and ads from its seed, continues
/// from the final screen, and writes one JSON line per match and a summary.
/// </summary>
/// <remarks>
/// Attach it before the first frame; it replaces the engine's input source with its own (the host's source still
/// reports the screen). It reads the game's state only to decide; every action is a touch or a key. Any error raised
/// in game code, a broken invariant or a place the game is stuck in ends the run with <see cref="ExitCode"/> 1 and
/// <see cref="Error"/> set. Decisions come from its own seeded generator, so the game's shared one draws exactly as it
/// would under a player's hand.
/// <para>
/// With <see cref="AutoplayOptions.Chaos"/> it is a soak run: a <see cref="ChaosMonkey"/> mixes random actions and
/// faults into the robot's play, an <see cref="InvariantChecker"/> checks the game after every frame, and the output
/// is a line per broken invariant and a summary of matches, frames, checks and failures.
/// </para>
/// </remarks>
public sealed class AutoplayDriver
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;

    /// <summary>Frames the robot waits after a tap for the UI to answer before it acts again.</summary>
    private const int SETTLE_FRAMES = 6;

    private readonly GameEngine engine;
    private readonly AutoplayOptions options;
    private readonly AutoplayInput input;
    private readonly GameRandom random;
    private readonly SteeringPolicy policy;
    private readonly List<AutoplayMatch> results = new();
    private bool[] placeTaken = Array.Empty<bool>();
    private readonly Action<AdsStatus> onInterstitial;
    private readonly Action<AdsStatus> onRewarded;

    private Meta? meta;
    private GamePlace lastPlace = GamePlace.Menu;
    private bool sawMenu;
    private int waitFrames;
    private double placeSince;
    private AutoplayMatch? current;
    private MatchResult? seenResult;
    private int coinsAtStart;
    private int levelAtStart;
    private int matchesAtStart;
    private bool awaitingFinal;
    private bool onFinalScreen;

    // per menu visit
    private bool menuDecided;
    private bool wantGloves;
    private bool wantRocket;
    private bool wantSettings;

    // per final screen
    private bool finalDecided;
    private bool wantRewarded;

    // per popup
    private BasePopup? popup;
    private int popupStep;
    private bool popupTake;

    // steering finger
    private bool fingerDown;
    private Vector2 anchor;
    private int jumpPhase;

    // a rewarded video the robot asked for on the final screen, until its outcome arrives
    private bool rewardedPending;
    private double adShownSince = double.NaN;
    private int wins;
    private int interstitials;
    private int rewardedWatched;

    // a soak run
    private readonly ChaosMonkey? chaos;
    private readonly InvariantChecker? checker;
    private readonly Func<string, int, CancellationToken, Task<Engine.Net.WebResult>>? chaosWeb;
    private bool adOnScreen;
    private double adCardWatch;

    public AutoplayDriver(GameEngine engine, AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Matches);
        this.engine = engine;
        this.options = options;
        input = new AutoplayInput(engine.InputSource);
        random = new GameRandom(unchecked(options.Seed * 7919 + 104729));
        policy = new SteeringPolicy(random);
        onInterstitial = OnInterstitial;
        onRewarded = OnRewarded;
        adCardWatch = options.AdWatchSeconds;
        if (options.Chaos)
        {
            var network = new ChaosNetwork();
            chaosWeb = network.Head;
            chaos = new ChaosMonkey(engine, input, options.Seed, network, options.AdFaults);
            checker = new InvariantChecker(engine, options.Seed, network);
            checker.Failed += OnInvariantFailed;
        }
    }

    /// <summary>True once the run has ended, by finishing its matches or by a failure.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>0 when every match was played without an error; 1 otherwise.</summary>
    public int ExitCode { get; private set; } = EXIT_OK;

    /// <summary>What went wrong, when <see cref="ExitCode"/> is not 0.</summary>
    public string? Error { get; private set; }

    public IReadOnlyList<AutoplayMatch> Results => results;

    /// <summary>The invariants of a chaos run; null otherwise.</summary>
    public InvariantChecker? Invariants => checker;

    /// <summary>The simulated network of a chaos run, which the connectivity probe asks; null otherwise.</summary>
    public ChaosNetwork? Network => chaos?.Network;

    /// <summary>Takes over the input and starts watching the game; call once, before the first frame.</summary>
    public void Attach()
    {
        engine.InputSource = input;
        engine.FrameEnded += OnFrameEnded;
        engine.CallbackFailed += OnCallbackFailed;
        Advertisement.OnInterstitial += onInterstitial;
        Advertisement.OnRewardedVideo += onRewarded;
        if (chaos is not null)
        {
            // the probe asks the switchable network from now on; the real web is never reached
            Pinger.UseWeb(chaosWeb);
            checker!.Attach();
            chaos.BeginVisit();
        }
        if (options.Matches == 0)
        {
            WriteSummary();
            Finish();
        }
    }

    /// <summary>Stops watching; the input source stays the robot's.</summary>
    public void Detach()
    {
        engine.FrameEnded -= OnFrameEnded;
        engine.CallbackFailed -= OnCallbackFailed;
        Advertisement.OnInterstitial -= onInterstitial;
        Advertisement.OnRewardedVideo -= onRewarded;
        if (chaos is not null)
        {
            checker!.Detach();
            Pinger.UseWeb(null);
        }
    }

    private void OnCallbackFailed(Exception e) => Fail($"game code failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private void OnFrameEnded(GameEngine _)
    {
        if (IsFinished)
        {
            return;
        }
        try
        {
            if (chaos is not null)
            {
                chaos.Tick();
                if (meta is not null)
                {
                    checker!.MayBeFrozen = adOnScreen || chaos.FocusLost;
                    checker.CheckFrame(meta);
                }
            }
            Step();
        }
        catch (Exception e)
        {
            Fail($"autoplay failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private double Now => engine.Time.UnscaledTimeAsDouble;

    private void Step()
    {
        meta ??= engine.Scenes.Active?.FindObjectOfType<Meta>();
        var screens = ScreenController.Instance;
        if (meta is null || screens is null || meta.Player is null || meta.Game is null)
        {
            if (Now > options.MaxIdleSeconds)
            {
                Fail($"the main scene did not come up within {options.MaxIdleSeconds} s");
            }
            return;
        }
        TrackPlace();
        CheckProgress();
        if (IsFinished)
        {
            return;
        }
        if (waitFrames > 0 || input.Script.PendingFrames > 0)
        {
            waitFrames = Math.Max(0, waitFrames - 1);
            return;
        }
        if (TryCloseAdCard())
        {
            return;
        }
        if (chaos is not null)
        {
            if (adOnScreen || chaos.FocusLost)
            {
                ReleaseFinger(); // a full-screen ad or the background: nothing on the game's screens can be touched
                if (adOnScreen)
                {
                    chaos.MaybeLoseFocus(); // the app may still go to the background under the ad
                }
                return;
            }
            if (chaos.TryAct(inMatch: meta.GamePlace == GamePlace.Game && meta.Game.IsPlaying))
            {
                ReleaseFinger();
                waitFrames = SETTLE_FRAMES;
                return;
            }
        }
        var top = screens.TopOpenPopup();
        if (top is not null)
        {
            ReleaseFinger();
            HandlePopup(top);
            return;
        }
        popup = null;
        switch (screens.CurrentScreen)
        {
            case MenuScreen menu when meta.GamePlace == GamePlace.Menu:
                HandleMenu(menu);
                break;
            case TutorialScreen tutorial:
                HandleTutorial(tutorial);
                break;
            case GameScreen game when meta.GamePlace == GamePlace.Game:
                HandleMatch(game);
                break;
            case FinalScreen final when meta.GamePlace == GamePlace.FinalScreen:
                HandleFinal(final);
                break;
            default:
                ReleaseFinger();
                break;
        }
    }

    // ---- places, records and invariants ----

    private void TrackPlace()
    {
        var m = meta!;
        var place = m.GamePlace;
        if (!sawMenu)
        {
            if (place != GamePlace.Menu)
            {
                Fail($"the game started in {place}, not in the menu");
                return;
            }
            sawMenu = true;
            placeSince = Now;
        }
        if (place != lastPlace)
        {
            bool allowed = (lastPlace, place) switch
            {
                (GamePlace.Menu, GamePlace.Pregame) => true,
                (GamePlace.Menu, GamePlace.Game) => true, // no offer: pre-game lasts no frame
                (GamePlace.Pregame, GamePlace.Game) => true,
                (GamePlace.Game, GamePlace.FinalScreen) => true,
                (GamePlace.FinalScreen, GamePlace.Menu) => true,
                _ => false,
            };
            if (!allowed)
            {
                Fail($"the game moved from {lastPlace} to {place}");
                return;
            }
            OnPlaceChanged(lastPlace, place);
            lastPlace = place;
            placeSince = Now;
        }

        if (current is not null && seenResult is null && m.LastMatchResult is { } result && !ReferenceEquals(result, PreviousResult))
        {
            OnMatchResult(result);
        }
    }

    private MatchResult? PreviousResult { get; set; }

    private void OnPlaceChanged(GamePlace from, GamePlace to)
    {
        var m = meta!;
        if (to == GamePlace.Game)
        {
            var player = m.Player;
            if (player.MatchesCount != matchesAtStart + 1)
            {
                Fail($"the match start counted {player.MatchesCount - matchesAtStart} matches, not 1");
                return;
            }
            current = new AutoplayMatch { Match = results.Count + 1, Seed = options.Seed };
            seenResult = null;
            PreviousResult = m.LastMatchResult;
            coinsAtStart = player.SoftMoney;
            levelAtStart = player.CurrentLevel;
            awaitingFinal = true;
            policy.Reset(m.Game, m.Config!);
            jumpPhase = 0;
        }
        else if (to == GamePlace.FinalScreen)
        {
            if (seenResult is null)
            {
                Fail("the final screen opened before the match reported a result");
                return;
            }
            CheckStandings();
            awaitingFinal = false;
            onFinalScreen = true;
            finalDecided = false;
            ReleaseFinger();
        }
        else if (to == GamePlace.Menu && from == GamePlace.FinalScreen)
        {
            CompleteMatch();
            menuDecided = false;
        }
        else if (to == GamePlace.Pregame)
        {
            matchesAtStart = m.Player.MatchesCount;
        }
    }

    private void OnMatchResult(MatchResult result)
    {
        var m = meta!;
        var cfg = m.Config!;
        var player = m.Player;
        seenResult = result;
        int racers = cfg.BotsCount + 1;
        if (result.Place < 1 || result.Place > racers)
        {
            Fail($"the player's place {result.Place} is outside 1..{racers}");
            return;
        }
        if (result.Prize != cfg.GetMoneyPrize(result.Place))
        {
            Fail($"place {result.Place} paid {result.Prize}, the prize table says {cfg.GetMoneyPrize(result.Place)}");
            return;
        }
        if (player.CurrentLevel != levelAtStart + 1)
        {
            Fail($"the level went from {levelAtStart} to {player.CurrentLevel} in one match");
            return;
        }
        if (player.SoftMoney != PaidBalance(coinsAtStart, result.Prize))
        {
            Fail($"the balance went from {coinsAtStart} to {player.SoftMoney} for a prize of {result.Prize}");
            return;
        }
        var c = current!;
        c.Place = result.Place;
        c.Prize = result.Prize;
        c.MatchSeconds = engine.Time.TimeAsDouble - m.StartLevelTime;
        if (result.Place == 1)
        {
            wins++;
        }
    }

    // every racer that has left holds its own place, and the player's is the one the match reported
    private void CheckStandings()
    {
        var m = meta!;
        var standings = m.Game.OutOfPlayCars;
        int racers = m.Config!.BotsCount + 1;
        // a flag per place: a match may hold more racers than a 64-bit mask has bits
        if (placeTaken.Length <= racers)
        {
            placeTaken = new bool[racers + 1];
        }
        Array.Clear(placeTaken);
        bool playerFound = false;
        for (int i = 0; i < standings.Count; i++)
        {
            var r = standings[i];
            if (r.Place < 1 || r.Place > racers || placeTaken[r.Place])
            {
                Fail($"the standings give place {r.Place} to {r.Name}, which is outside 1..{racers} or taken");
                return;
            }
            placeTaken[r.Place] = true;
            if (r.Name == Game.Core.Game.PLAYER_NAME)
            {
                playerFound = true;
                if (r.Place != seenResult!.Place)
                {
                    Fail($"the standings give the player place {r.Place}, the match reported {seenResult.Place}");
                    return;
                }
            }
        }
        if (!playerFound)
        {
            Fail("the standings have no entry for the player");
        }
    }

    private void CompleteMatch()
    {
        var m = meta!;
        var c = current;
        if (c is null || seenResult is null)
        {
            Fail("the menu came back without a finished match");
            return;
        }
        var cfg = m.Config!;
        var player = m.Player;
        long expected = PaidBalance(coinsAtStart, seenResult.Prize + (c.RewardedWatched ? cfg.RewardedVideoPrize : 0));
        if (player.SoftMoney != expected)
        {
            Fail($"the balance is {player.SoftMoney} after the final screen, expected {expected}");
            return;
        }
        c.Coins = player.SoftMoney;
        c.Level = player.CurrentLevel;
        c.Block = (player.CurrentLevel - 1) / cfg.MaxLevelsInStage + 1;
        results.Add(c);
        if (chaos is null)
        {
            options.Output.WriteLine(c.ToJson());
            options.Output.Flush();
        }
        else
        {
            checker!.Match = results.Count + 1;
            chaos.BeginVisit();
            if (options.Progress is { } progress && options.ProgressEvery > 0 && results.Count % options.ProgressEvery == 0)
            {
                progress.WriteLine(ChaosFigures("chaos: "));
                progress.Flush();
            }
        }
        current = null;
        onFinalScreen = false;
        matchesAtStart = player.MatchesCount;
        if (results.Count >= options.Matches)
        {
            WriteSummary();
            Finish();
        }
    }

    private void CheckProgress()
    {
        var m = meta!;
        if (m.GamePlace == GamePlace.Game)
        {
            if (engine.Time.TimeAsDouble - m.StartLevelTime > options.MaxMatchSeconds)
            {
                Fail($"match {results.Count + 1} has lasted more than {options.MaxMatchSeconds} game seconds");
            }
            else if (Now - placeSince > options.MaxMatchSeconds + options.MaxIdleSeconds)
            {
                // game time may stand still (a pause that never ends): real time bounds the match as well
                Fail($"match {results.Count + 1} has taken more than {options.MaxMatchSeconds + options.MaxIdleSeconds} real seconds");
            }
            return;
        }
        if (Now - placeSince > options.MaxIdleSeconds)
        {
            string screen = ScreenController.Instance?.CurrentScreen?.GetType().Name ?? "no screen";
            Fail($"stuck in {m.GamePlace} ({screen}) for {options.MaxIdleSeconds} s");
        }
    }

    private void OnInterstitial(AdsStatus status)
    {
        TrackAdOnScreen(status);
        if (status == AdsStatus.Started && current is not null && awaitingFinal && seenResult is not null)
        {
            current.InterstitialShown = true;
            interstitials++;
        }
    }

    private void OnRewarded(AdsStatus status)
    {
        TrackAdOnScreen(status);
        if (status == AdsStatus.Watched && current is not null && onFinalScreen)
        {
            current.RewardedWatched = true;
            rewardedWatched++;
        }
        if (status is AdsStatus.Watched or AdsStatus.Canceled or AdsStatus.NotAvailable or AdsStatus.FailedToStart)
        {
            rewardedPending = false;
        }
        if (onFinalScreen && status is AdsStatus.NotAvailable or AdsStatus.FailedToStart)
        {
            wantRewarded = false; // the offer comes back after a video that never showed; the robot skips it then
        }
    }

    // a full-screen ad covers the game from its start until it closes or fails
    private void TrackAdOnScreen(AdsStatus status)
    {
        if (status == AdsStatus.Started)
        {
            adOnScreen = true;
        }
        else if (status is AdsStatus.Canceled or AdsStatus.FailedToStart or AdsStatus.NotAvailable)
        {
            adOnScreen = false;
        }
    }

    private void WriteSummary()
    {
        if (chaos is not null)
        {
            WriteChaosSummary();
            return;
        }
        // with no match asked for the game may not have started yet: its figures are then those of no profile
        var player = meta?.Player;
        int perBlock = meta?.Config?.MaxLevelsInStage ?? 1;
        int level = player?.CurrentLevel ?? 0;
        var sb = new StringBuilder(240);
        sb.Append("{\"summary\":true")
          .Append(",\"matches\":").Append(results.Count.ToString(CultureInfo.InvariantCulture))
          .Append(",\"seed\":").Append(options.Seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"wins\":").Append(wins.ToString(CultureInfo.InvariantCulture))
          .Append(",\"coins\":").Append((player?.SoftMoney ?? 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"level\":").Append(level.ToString(CultureInfo.InvariantCulture))
          .Append(",\"block\":").Append((level > 0 ? (level - 1) / perBlock + 1 : 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"interstitials\":").Append(interstitials.ToString(CultureInfo.InvariantCulture))
          .Append(",\"rewardedWatched\":").Append(rewardedWatched.ToString(CultureInfo.InvariantCulture))
          .Append(",\"gloves\":").Append((player?.GlovesCount ?? 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"rockets\":").Append((player?.RocketCount ?? 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"gameSeconds\":").Append(engine.Time.TimeAsDouble.ToString("0.00", CultureInfo.InvariantCulture))
          .Append(",\"frames\":").Append(engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture))
          .Append('}');
        options.Output.WriteLine(sb.ToString());
        options.Output.Flush();
    }

    // a balance at the top of the range stays there rather than wrapping
    private static long PaidBalance(int start, int paid) => Math.Min((long)start + paid, int.MaxValue);

    private void Fail(string message)
    {
        if (IsFinished)
        {
            return;
        }
        Error = message;
        ExitCode = EXIT_FAILURE;
        if (chaos is not null)
        {
            // the robot cannot go on: the failure is reported like a broken invariant, then the summary
            var failure = new InvariantFailure("autoplay", message, options.Seed, engine.Time.FrameCount, results.Count + 1);
            ReportFailure(failure);
            flowFailures++;
            WriteChaosSummary();
        }
        Finish();
    }

    // ---- a soak run's report ----

    private int flowFailures;

    /// <summary>Failures of a chaos run: broken invariants and a robot that could not go on.</summary>
    public int FailureCount => (checker?.FailureCount ?? 0) + flowFailures;

    private void OnInvariantFailed(InvariantFailure failure)
    {
        ReportFailure(failure);
        if (ExitCode == EXIT_OK)
        {
            ExitCode = EXIT_FAILURE;
            Error = failure.ToString();
        }
    }

    private void ReportFailure(InvariantFailure failure)
    {
        options.Output.WriteLine(FailureJson(failure));
        options.Output.Flush();
        if (options.Progress is { } progress)
        {
            progress.WriteLine($"chaos: FAILED {failure}");
            progress.WriteLine($"chaos: replay with: {failure.ReplayCommand} (it breaks at frame {failure.Frame.ToString(CultureInfo.InvariantCulture)})");
            progress.Flush();
        }
    }

    private static string FailureJson(InvariantFailure failure)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("failure", failure.Invariant);
            w.WriteNumber("seed", failure.Seed);
            w.WriteNumber("frame", failure.Frame);
            w.WriteNumber("match", failure.Match);
            w.WriteString("message", failure.Message);
            w.WriteString("replay", failure.ReplayCommand);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteChaosSummary()
    {
        var c = chaos!;
        var sb = new StringBuilder(400);
        sb.Append("{\"chaos\":true")
          .Append(",\"seed\":").Append(options.Seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"matches\":").Append(results.Count.ToString(CultureInfo.InvariantCulture))
          .Append(",\"frames\":").Append(engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture))
          .Append(",\"checks\":").Append(checker!.Checks.ToString(CultureInfo.InvariantCulture))
          .Append(",\"failures\":").Append(FailureCount.ToString(CultureInfo.InvariantCulture))
          .Append(",\"wins\":").Append(wins.ToString(CultureInfo.InvariantCulture))
          .Append(",\"interstitials\":").Append(interstitials.ToString(CultureInfo.InvariantCulture))
          .Append(",\"rewardedWatched\":").Append(rewardedWatched.ToString(CultureInfo.InvariantCulture))
          .Append(",\"popups\":").Append(checker.PopupsSeen.ToString(CultureInfo.InvariantCulture))
          .Append(",\"actions\":").Append(c.Actions.ToString(CultureInfo.InvariantCulture))
          .Append(",\"buttonTaps\":").Append(c.ButtonTaps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"doubleTaps\":").Append(c.DoubleTaps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"pointTaps\":").Append(c.PointTaps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"backKeys\":").Append(c.BackKeys.ToString(CultureInfo.InvariantCulture))
          .Append(",\"popupCloses\":").Append(c.PopupCloses.ToString(CultureInfo.InvariantCulture))
          .Append(",\"focusLosses\":").Append(c.FocusLosses.ToString(CultureInfo.InvariantCulture))
          .Append(",\"jumps\":").Append(c.Jumps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"networkFlips\":").Append(c.NetworkFlips.ToString(CultureInfo.InvariantCulture))
          .Append(",\"networkRequests\":").Append(c.Network.Requests.ToString(CultureInfo.InvariantCulture))
          .Append(",\"gameSeconds\":").Append(engine.Time.TimeAsDouble.ToString("0.00", CultureInfo.InvariantCulture))
          .Append('}');
        options.Output.WriteLine(sb.ToString());
        options.Output.Flush();
        if (options.Progress is { } progress)
        {
            progress.WriteLine(ChaosFigures("chaos: done: "));
            progress.Flush();
        }
    }

    private string ChaosFigures(string prefix) => string.Create(CultureInfo.InvariantCulture,
        $"{prefix}{results.Count} matches, {engine.Time.FrameCount} frames, {checker!.Checks} invariant checks, {FailureCount} failures, seed {options.Seed}");

    private void Finish()
    {
        IsFinished = true;
        ReleaseFinger();
        Detach();
    }

    // ---- the places ----

    private void HandleMenu(MenuScreen menu)
    {
        var m = meta!;
        if (!menuDecided)
        {
            menuDecided = true;
            wantGloves = random.Value < 0.15f;
            wantRocket = random.Value < 0.15f;
            wantSettings = random.Value < 0.08f;
        }
        if (chaos is not null && !menu.IsStoreOpen && chaos.TakeShopVisit() && TapByName(menu.storeButton))
        {
            return;
        }
        if (wantSettings)
        {
            wantSettings = false;
            if (TapByName(menu.settingButton))
            {
                return;
            }
        }
        if (wantGloves && m.ShouldShowGlovesRewarded)
        {
            wantGloves = false;
            if (TapByName(menu.glovesButton))
            {
                return;
            }
        }
        if (wantRocket && m.ShouldShowRocketRewarded)
        {
            wantRocket = false;
            if (TapByName(menu.rocketButton))
            {
                return;
            }
        }
        matchesAtStart = m.Player.MatchesCount;
        if (!TapByName(menu.playButton) && chaos is not null && menu.IsStoreOpen)
        {
            TapByName(menu.closeStoreButton); // the monkey opened the shop: Play is behind it
        }
    }

    private void HandleTutorial(TutorialScreen tutorial)
    {
        if (TapByName(tutorial.nextStepButton))
        {
            return;
        }
        TapByName(tutorial.closeAreaButton);
    }

    private void HandleFinal(FinalScreen final)
    {
        if (!finalDecided)
        {
            finalDecided = true;
            wantRewarded = random.Value < 0.2f;
        }
        if (wantRewarded && !final.AdvertisementShown && TapByName(final.showAdButton))
        {
            rewardedPending = true;
            return;
        }
        if (final.AdvertisementShown)
        {
            // a viewer sits through the video before going on, so its coins land on this screen
            if (!rewardedPending)
            {
                TapByName(final.continueButton);
            }
            return;
        }
        // the skip option shows only after its delay; until then the robot waits (or takes the video after all)
        if (!TapByName(final.skipAdButton) && !wantRewarded && Now - placeSince > 8.0)
        {
            wantRewarded = true;
        }
    }

    private void HandlePopup(BasePopup top)
    {
        if (!ReferenceEquals(top, popup))
        {
            popup = top;
            popupStep = 0;
            // a free offer is taken more often than one that costs a video
            popupTake = random.Value < (top is BaseRewardedPopup { IsShowAd: true } ? 0.4f : 0.75f);
        }
        switch (top)
        {
            case GDPRPopup gdpr:
                if (popupTake ? TapByName(gdpr.acceptButton) : TapByName(gdpr.closeButton) || TapByName(gdpr.closeAreaButton))
                {
                    return;
                }
                break;
            case BaseRewardedPopup offer:
                // a video that failed re-enables the button: the robot then gives up on the offer
                if (popupTake && popupStep == 0 && TapByName(offer.getRewardedButton))
                {
                    popupStep = 1;
                    return;
                }
                if (offer.getRewardedButton is { } b && !b.Interactable)
                {
                    return; // waiting for the video's outcome
                }
                if (popupStep == 1)
                {
                    popupStep = 2;
                    waitFrames = SETTLE_FRAMES * 4;
                    return;
                }
                break;
            case RateUsPanel rate:
                if (popupTake && popupStep == 0 && rate.starsButtons.Length > 0)
                {
                    // never the top star: that one opens the store page
                    int star = random.Range(0, Math.Max(1, rate.starsButtons.Length - 1));
                    if (TapByName(rate.starsButtons[star]))
                    {
                        popupStep = 1;
                        return;
                    }
                }
                if (popupStep == 1 && TapByName(rate.rateButton))
                {
                    popupStep = 2;
                    return;
                }
                break;
            case SettingsPopup settings:
                if (popupStep == 0 && popupTake && settings.soundToggle is { } toggle && TapToggle(toggle))
                {
                    popupStep = 1; // switch the sound off and on again
                    return;
                }
                if (popupStep == 1 && settings.soundToggle is { } again && TapToggle(again))
                {
                    popupStep = 2;
                    return;
                }
                break;
        }
        if (!TapByName(top.closeButton))
        {
            TapByName(top.closeAreaButton);
        }
    }

    private void HandleMatch(GameScreen screen)
    {
        var m = meta!;
        var game = m.Game;
        var joystick = screen.joystick;
        if (!game.IsPlaying || game.IsPlayerDead || !SceneObject.Exists(game.PlayerCar) || joystick is null)
        {
            ReleaseFinger();
            return;
        }
        var car = game.PlayerCar;
        double now = engine.Time.TimeAsDouble;
        if (chaos is not null)
        {
            HandleChaosMatch(car, joystick, now);
            return;
        }
        if (jumpPhase == 0 && policy.WantsJump(car, m.Config!, engine.Physics, now))
        {
            // a jump is a short tap: lift the steering finger, tap, then steer again
            var script = input.Script;
            if (fingerDown)
            {
                script.Up();
                fingerDown = false;
            }
            Vector2 tapAt = AnchorPoint();
            script.Down(tapAt).Up(tapAt);
            jumpPhase = 1;
            return;
        }
        jumpPhase = 0;
        float steer = policy.Steer(car, now);
        if (!fingerDown)
        {
            anchor = AnchorPoint();
            input.Script.Down(anchor);
            fingerDown = true;
            return;
        }
        Vector2 at = anchor + new Vector2(steer * joystick.MaxX * 0.98f, 0f);
        input.Script.Move(at);
    }

    // random steering and jumps, the policy's among them
    private void HandleChaosMatch(Car car, Joystick joystick, double now)
    {
        var c = chaos!;
        var script = input.Script;
        bool policyJump = policy.WantsJump(car, meta!.Config!, engine.Physics, now);
        if (jumpPhase == 0 && ((c.PolicySteers && policyJump) || c.WantsJump()))
        {
            Vector2 tapAt = AnchorPoint();
            if (fingerDown && c.JumpWithSecondFinger())
            {
                script.Tap(tapAt + new Vector2(0f, -40f), finger: 1); // the steering finger stays down
            }
            else
            {
                if (fingerDown)
                {
                    script.Up();
                    fingerDown = false;
                }
                script.Down(tapAt).Up(tapAt);
            }
            jumpPhase = 1;
            return;
        }
        jumpPhase = 0;
        float? steer = c.Steer(policy.Steer(car, now), now);
        if (steer is not float value)
        {
            ReleaseFinger();
            return;
        }
        if (!fingerDown)
        {
            anchor = AnchorPoint();
            script.Down(anchor);
            fingerDown = true;
            return;
        }
        script.Move(anchor + new Vector2(value * joystick.MaxX * 0.98f, 0f));
    }

    private Vector2 AnchorPoint()
    {
        Vector2 screen = engine.Input.ScreenSize;
        return new Vector2(screen.X * 0.5f, screen.Y * 0.72f);
    }

    private void ReleaseFinger()
    {
        if (fingerDown)
        {
            input.Script.Up();
            fingerDown = false;
        }
    }

    // ---- taps through the UI ----

    /// <summary>Taps the button the UI finds under the given button's name, at the middle of its visible part; false if it cannot be tapped now.</summary>
    private bool TapByName(Button? button)
    {
        if (button is null || !button.IsAlive)
        {
            return false;
        }
        var ui = engine.UI;
        var found = ui.FindButton(button.GameObject.Name);
        if (found is null || !ReferenceEquals(found, button) || !ui.TryGetTapPoint(found, out Vector2 point))
        {
            return false;
        }
        input.Script.Tap(point);
        waitFrames = SETTLE_FRAMES;
        return true;
    }

    private bool TapToggle(Toggle toggle)
    {
        var rt = toggle.GameObject.GetComponent<RectTransform>();
        if (rt is null || !rt.IsLaidOut || !toggle.IsInteractable())
        {
            return false;
        }
        Vector2 point = rt.ScreenRect.Center;
        if (engine.UI.Raycast(point) is not { } hit || hit.GameObject.GetComponentInParent<Toggle>() != toggle)
        {
            return false;
        }
        input.Script.Tap(point);
        waitFrames = SETTLE_FRAMES;
        return true;
    }

    // the local ad network's card in the window: watch it for a while, then close it like a viewer would
    private bool TryCloseAdCard()
    {
        var close = engine.UI.FindButton(AD_CLOSE_BUTTON);
        if (close is null)
        {
            adShownSince = double.NaN;
            return false;
        }
        ReleaseFinger();
        if (double.IsNaN(adShownSince))
        {
            adShownSince = Now;
            if (chaos is not null)
            {
                adCardWatch = chaos.AdWatchSeconds(options.AdWatchSeconds); // a viewer who may close it early
            }
        }
        if (Now - adShownSince >= adCardWatch && engine.UI.TryGetTapPoint(close, out Vector2 point))
        {
            input.Script.Tap(point);
            waitFrames = SETTLE_FRAMES;
            adShownSince = double.NaN;
        }
        return true;
    }

    /// <summary>Name of the close button on the local ad network's card.</summary>
    public const string AD_CLOSE_BUTTON = "AdCloseButton";
}
