using HexDerby.Autoplay.Chaos;
using HexDerby.Engine;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Net;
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
public sealed partial class AutoplayDriver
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
    private readonly AutoplayReport report;
    private readonly List<AutoplayMatch> results = new();
    private readonly Action<AdsStatus> onInterstitial;
    private readonly Action<AdsStatus> onRewarded;

    private Meta? meta;
    private int waitFrames;

    // a soak run
    private readonly ChaosMonkey? chaos;
    private readonly InvariantChecker? checker;
    private readonly Func<string, int, CancellationToken, Task<Engine.Net.WebResult>>? chaosWeb;
    private int flowFailures;

    public AutoplayDriver(GameEngine engine, AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Matches);
        if (!(options.Skill is >= 0f and <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Skill, "The robot's skill runs from 0 to 1.");
        }
        this.engine = engine;
        this.options = options;
        input = new AutoplayInput(engine.InputSource);
        random = new GameRandom(unchecked(options.Seed * 7919 + 104729));
        policy = new SteeringPolicy(random, options.Skill);
        finger = new SteeringFinger(input.Script);
        report = new AutoplayReport(options, engine.Time);
        onInterstitial = OnInterstitial;
        onRewarded = OnRewarded;
        adCardWatch = options.AdWatchSeconds;
        if (options.Chaos)
        {
            var network = new StandInNetwork();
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
    public StandInNetwork? Network => chaos?.Network;

    /// <summary>Failures of a chaos run: broken invariants and a robot that could not go on.</summary>
    public int FailureCount => (checker?.FailureCount ?? 0) + flowFailures;

    /// <summary>Takes over the input and starts watching the game; call once, before the first frame.</summary>
    public void Attach()
    {
        if (!options.WatchOnly)
        {
            engine.InputSource = input;
        }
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
        StopTallies();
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
            if (Now > options.MaxIdleSeconds && !options.WatchOnly)
            {
                Fail($"the main scene did not come up within {options.MaxIdleSeconds} s");
            }
            return;
        }
        TrackPlace();
        if (options.WatchOnly)
        {
            return;
        }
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
                finger.Release(); // a full-screen ad or the background: nothing on the game's screens can be touched
                if (adOnScreen)
                {
                    chaos.MaybeLoseFocus(); // the app may still go to the background under the ad
                }
                return;
            }
            if (chaos.TryAct(inMatch: meta.GamePlace == GamePlace.Game && meta.Game.IsPlaying))
            {
                finger.Release();
                waitFrames = SETTLE_FRAMES;
                return;
            }
        }
        // a view that just opened takes no press yet: the robot's taps wait for it as a player's would
        bool guarded = engine.UI.IsOpenGuarded;
        var top = screens.TopOpenPopup();
        if (top is not null)
        {
            finger.Release();
            if (!guarded)
            {
                HandlePopup(top);
            }
            return;
        }
        popupVisit.Clear();
        if (guarded && screens.CurrentScreen is not GameScreen)
        {
            return;
        }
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
                finger.Release();
                break;
        }
    }

    // ---- the end of a run ----

    /// <summary>Writes the summary line of the matches so far (a run that ends by finishing its matches writes it itself).</summary>
    public void WriteSummary()
    {
        if (chaos is not null)
        {
            WriteChaosSummary();
            return;
        }
        // with no match asked for the game may not have started yet: its figures are then those of no profile
        report.WriteSummary(results.Count, meta?.Player, meta?.Config?.MaxLevelsInStage ?? 1);
    }

    private void WriteChaosSummary() => report.WriteChaosSummary(results.Count, FailureCount, checker!, chaos!);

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
            report.WriteFailure(failure);
            flowFailures++;
            WriteChaosSummary();
        }
        Finish();
    }

    private void OnInvariantFailed(InvariantFailure failure)
    {
        report.WriteFailure(failure);
        if (ExitCode == EXIT_OK)
        {
            ExitCode = EXIT_FAILURE;
            Error = failure.ToString();
        }
    }

    private void Finish()
    {
        IsFinished = true;
        finger.Release();
        Detach();
    }

    /// <summary>Name of the close button on the local ad network's card.</summary>
    public const string AD_CLOSE_BUTTON = "AdCloseButton";
    public const string AD_GIVE_UP_BUTTON = "AdGiveUpButton";
}
