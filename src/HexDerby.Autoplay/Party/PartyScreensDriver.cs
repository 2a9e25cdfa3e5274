using System.Numerics;
using HexDerby.Autoplay.Driver;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Party;
using HexDerby.Game.Party.UI;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Party;

/// <summary>How a party of robot seats is played through the game's own screens.</summary>
public sealed record PartyScreensOptions
{
    public int Seed { get; init; }

    /// <summary>Robot seats, 2 to 4: seat N sits on gamepad slot N − 1.</summary>
    public int Seats { get; init; } = 2;

    public int Rounds { get; init; } = 3;

    /// <summary>How well the seat robots drive, 0 to 1.</summary>
    public float Skill { get; init; }

    /// <summary>Gloves and rocket launchers in the rounds: the lobby's switch, on unless told.</summary>
    public bool Boosters { get; init; } = true;

    public required TextWriter Output { get; init; }

    /// <summary>A round is given up as a failure after this much game time.</summary>
    public double MaxRoundSeconds { get; init; } = 900;

    /// <summary>Real seconds the robot may spend on the menu, the lobby or a scoreboard before it gives up as stuck.</summary>
    public double MaxStageSeconds { get; init; } = 60;

    /// <summary>Real seconds each scoreboard stays before NEXT ROUND, so a watcher can read it.</summary>
    public double ScoreboardSeconds { get; init; } = 2;

    /// <summary>Real seconds the winner screen stays before the run ends.</summary>
    public double WinnerSeconds { get; init; } = 2;
}

/// <summary>
/// Plays a party of robot seats in the main scene the way people reach it: PARTY in the menu, each seat joined and
/// readied by the A button of a gamepad of its own, START, each round steered through that pad's stick and A by the
/// party robot (<see cref="SeatRobot"/>, seeded as in a headless party), the scoreboard's NEXT ROUND, and the
/// winner. It writes the headless party's lines: one per round with each seat's place and running points, then the
/// summary.
/// </summary>
/// <remarks>
/// Attach it before the first frame: it replaces the engine's input with its own (the host's source still reports
/// the screen and the focus; the person's keys, mouse and pads are dropped). It reads the game's state only to decide:
/// every action is a tap, or a pad's button or stick. An error in game code, a round past its time limit or a screen
/// it cannot get past ends the run with <see cref="ExitCode"/> 1 and <see cref="Error"/> set.
/// </remarks>
public sealed class PartyScreensDriver
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;

    /// <summary>Frames the robot waits after an action for the game to answer before it acts again.</summary>
    private const int SETTLE_FRAMES = 6;

    /// <summary>Seconds the menu is given after the ad service started, for a consent popup to come up first.</summary>
    private const double CONSENT_GRACE_SECONDS = 0.5;

    /// <summary>Seconds in the menu after which PARTY is pressed though the ad service has not started.</summary>
    private const double ADS_WAIT_SECONDS = 5;

    private readonly GameEngine engine;
    private readonly PartyScreensOptions options;
    private readonly AutoplayInput touches;
    private readonly RobotPads pads;
    private readonly Action onAdsInitialized;
    private SeatRobot[] robots = Array.Empty<SeatRobot>();
    private PartyRound? robotsRound;
    private Meta? meta;
    private int waitFrames;
    private int linesWritten;
    private double roundStart = double.NaN;
    private double roundSeconds = -1;
    private bool summaryWritten;
    private double adsInitializedAt = double.NaN;
    private double stageSince = double.NaN;
    private string stage = "";
    private double winnerSince = double.NaN;

    public PartyScreensDriver(GameEngine engine, PartyScreensOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Seats is < PartySession.MIN_SEATS or > Seat.MAX_SEATS)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Seats, $"A party has {PartySession.MIN_SEATS} to {Seat.MAX_SEATS} seats.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Rounds, 1);
        if (!(options.Skill is >= 0f and <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Skill, "The robot's skill runs from 0 to 1.");
        }
        this.engine = engine;
        this.options = options;
        touches = new AutoplayInput(engine.InputSource);
        pads = new RobotPads(this, touches, options.Seats);
        onAdsInitialized = () => adsInitializedAt = Now;
    }

    /// <summary>True once the run has ended, at the winner or by a failure.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>0 when the party was played to its winner; 1 otherwise.</summary>
    public int ExitCode { get; private set; } = EXIT_OK;

    /// <summary>What went wrong, when <see cref="ExitCode"/> is not 0.</summary>
    public string? Error { get; private set; }

    /// <summary>Round lines written so far.</summary>
    public int RoundsPlayed => linesWritten;

    private double Now => engine.Time.UnscaledTimeAsDouble;

    /// <summary>Takes over the input and starts watching the game; call once, before the first frame.</summary>
    public void Attach()
    {
        engine.InputSource = pads;
        engine.FrameEnded += OnFrameEnded;
        engine.CallbackFailed += OnCallbackFailed;
        Advertisement.Initialized += onAdsInitialized;
    }

    public void Detach()
    {
        engine.FrameEnded -= OnFrameEnded;
        engine.CallbackFailed -= OnCallbackFailed;
        Advertisement.Initialized -= onAdsInitialized;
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
            Step();
        }
        catch (Exception e)
        {
            Fail($"the party robot failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private void Step()
    {
        meta ??= engine.Scenes.Active?.FindObjectOfType<Meta>();
        var screens = ScreenController.Instance;
        var director = PartyDirector.Instance;
        if (meta?.Game is null || screens is null || director is null)
        {
            Watch("the start-up");
            return;
        }
        WriteFinishedRounds(director);
        if (IsFinished)
        {
            return;
        }
        if (director.Stage == PartyStage.Round)
        {
            WatchRound(director);
        }
        if (waitFrames > 0 || touches.Script.PendingFrames > 0 || pads.PressPending)
        {
            waitFrames = Math.Max(0, waitFrames - 1);
            return;
        }
        bool guarded = engine.UI.IsOpenGuarded;
        if (TryCloseAdCard(guarded))
        {
            return;
        }
        if (screens.TopOpenPopup() is { } popup)
        {
            // a consent popup, a prompt: the robot answers nobody's question for them and closes it
            Watch(popup.GetType().Name);
            if (!guarded && !Tap(popup.closeButton) && !Tap(popup.closeAreaButton))
            {
                touches.Script.PressKey(Key.Escape);
                waitFrames = SETTLE_FRAMES;
            }
            return;
        }
        if (guarded)
        {
            return;
        }
        switch (director.Stage)
        {
            case PartyStage.None when screens.CurrentScreen is MenuScreen menu && meta.GamePlace == GamePlace.Menu:
                HandleMenu(menu);
                break;
            case PartyStage.Lobby when screens.CurrentScreen is PartyLobbyScreen lobbyScreen && director.Lobby is { } lobby:
                HandleLobby(lobbyScreen, lobby);
                break;
            case PartyStage.Round when screens.CurrentScreen is PartyRoundScreen roundScreen:
                HandlePause(director, roundScreen);
                break;
            case PartyStage.Scoreboard when screens.CurrentScreen is PartyScoreboardScreen scoreboard:
                Watch("the scoreboard");
                if (Now - stageSince >= options.ScoreboardSeconds)
                {
                    Tap(scoreboard.nextButton);
                }
                break;
            case PartyStage.Winner when summaryWritten:
                // the winner and its celebration stay on screen a moment before the run ends
                if (Now - winnerSince >= options.WinnerSeconds)
                {
                    Finish();
                }
                break;
            default:
                Watch($"the {director.Stage} of the party under {screens.CurrentScreen?.GetType().Name ?? "no screen"}");
                break;
        }
    }

    private void HandleMenu(MenuScreen menu)
    {
        Watch("the menu");
        // a first launch's consent popup comes once the ad service has started: it is answered before the party
        bool settled = !double.IsNaN(adsInitializedAt) ? Now - adsInitializedAt >= CONSENT_GRACE_SECONDS : Now - stageSince >= ADS_WAIT_SECONDS;
        if (settled)
        {
            Tap(menu.partyButton);
        }
    }

    private void HandleLobby(PartyLobbyScreen screen, PartyLobby lobby)
    {
        Watch("the lobby");
        if (lobby.Rounds != options.Rounds)
        {
            if (PartySession.RoundChoices.Contains(options.Rounds))
            {
                Tap(screen.roundsButton);
            }
            else
            {
                lobby.SetRounds(options.Rounds); // no button offers it: the robot's own count
                screen.Refresh();
            }
            return;
        }
        if (lobby.Boosters != options.Boosters)
        {
            Tap(screen.boostersButton);
            return;
        }
        // seat N on pad N − 1, taken in order so that the numbers follow the pads
        for (int slot = 0; slot < options.Seats; slot++)
        {
            var device = SeatDevice.Gamepad(slot);
            var seat = lobby.SeatOf(device);
            if (seat is null || !seat.Ready)
            {
                if (seat is not null && seat.Number != slot + 1)
                {
                    throw new InvalidOperationException($"pad {slot} sat down as {seat.Label}, not P{slot + 1}");
                }
                pads.Press(slot);
                waitFrames = SETTLE_FRAMES;
                return;
            }
        }
        if (lobby.Seats.Count != options.Seats)
        {
            throw new InvalidOperationException($"the lobby holds {lobby.Seats.Count} seats, not the {options.Seats} robots'");
        }
        Tap(screen.startButton);
    }

    private void HandlePause(PartyDirector director, PartyRoundScreen screen)
    {
        if (!director.IsPaused)
        {
            return;
        }
        if (!engine.Input.HasFocus)
        {
            stage = ""; // the window is away: the round waits for it, however long
            return;
        }
        Watch("the pause");
        if (director.DisconnectedSeat >= 0)
        {
            Tap(screen.botButton); // a robot's pad never goes away; should the system take one, a bot drives on
        }
        else
        {
            Tap(screen.resumeButton); // the window lost the focus for a while: back to the round
        }
    }

    // each round's line once the scores have it; the summary once the last is in
    private void WriteFinishedRounds(PartyDirector director)
    {
        if (director.Session is not { } session)
        {
            return;
        }
        while (linesWritten < session.RoundsPlayed)
        {
            linesWritten++;
            int seats = session.Seats.Count;
            var places = new int[seats];
            var points = new int[seats];
            for (int i = 0; i < seats; i++)
            {
                places[i] = session.Scores.LastPlaceOf(i);
                points[i] = session.Scores.PointsOf(i);
            }
            var standings = director.Round?.Results.ToArray() ?? Array.Empty<PartyRacer>();
            options.Output.WriteLine(PartyAutoplay.RoundLine(new PartyRoundOutcome(linesWritten, places, points, Completed: true, roundSeconds, standings)));
            options.Output.Flush();
            roundStart = double.NaN;
        }
        if (director.Stage == PartyStage.Winner && !summaryWritten)
        {
            if (session.Rounds != options.Rounds || session.Seats.Count != options.Seats || session.Boosters != options.Boosters)
            {
                throw new InvalidOperationException($"the party played {session.Rounds} rounds with {session.Seats.Count} seats, boosters {(session.Boosters ? "on" : "off")}, "
                    + $"not {options.Rounds} with {options.Seats}, boosters {(options.Boosters ? "on" : "off")}");
            }
            options.Output.WriteLine(PartyAutoplay.SummaryLine(session, engine.Time, options.Seed));
            options.Output.Flush();
            summaryWritten = true;
            winnerSince = Now;
        }
    }

    private void WatchRound(PartyDirector director)
    {
        if (!director.IsPaused)
        {
            stage = ""; // a round has its own limit, in game time; a pause is watched as a place of its own
        }
        var round = director.Round;
        if (round is null)
        {
            return;
        }
        if (robotsRound != round)
        {
            CreateRobots(round);
        }
        double now = engine.Time.TimeAsDouble;
        if (double.IsNaN(roundStart))
        {
            roundStart = now;
        }
        if (round.IsFinished)
        {
            if (roundSeconds < 0)
            {
                roundSeconds = now - roundStart;
            }
            return;
        }
        roundSeconds = -1;
        if (now - roundStart > options.MaxRoundSeconds)
        {
            Fail($"party round {linesWritten + 1} ran past its time limit of {options.MaxRoundSeconds:0} game seconds");
        }
    }

    private void CreateRobots(PartyRound round)
    {
        // the seeds of a headless party's robots, so a seat is driven by the same robot in both
        robotsRound = round;
        robots = new SeatRobot[options.Seats];
        for (int i = 0; i < robots.Length; i++)
        {
            robots[i] = new SeatRobot(round, meta!.Game, meta.Config!, i, SeatRobot.SeedFor(options.Seed, i), options.Skill);
        }
    }

    // what each robot wants this frame, for its pad; nothing outside a round that is being played
    private SeatCommand CommandOf(int seat)
    {
        var director = PartyDirector.Instance;
        if (IsFinished || director is not { Stage: PartyStage.Round, IsPaused: false } || director.Round is not { IsPlaying: true } round
            || round != robotsRound || seat >= robots.Length)
        {
            return SeatCommand.None;
        }
        try
        {
            return robots[seat].Poll();
        }
        catch (Exception e)
        {
            Fail($"the robot of P{seat + 1} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return SeatCommand.None;
        }
    }

    private bool TryCloseAdCard(bool guarded)
    {
        var close = engine.UI.FindButton(AutoplayDriver.AD_GIVE_UP_BUTTON) ?? engine.UI.FindButton(AutoplayDriver.AD_CLOSE_BUTTON);
        if (close is null)
        {
            return false;
        }
        Watch("an ad");
        if (!guarded && engine.UI.TryGetTapPoint(close, out Vector2 point))
        {
            touches.Script.Tap(point);
            waitFrames = SETTLE_FRAMES;
        }
        return true;
    }

    /// <summary>Taps the button where the UI finds it under the finger; false when it cannot be tapped now.</summary>
    private bool Tap(Button? button)
    {
        if (button is null || !button.IsAlive)
        {
            return false;
        }
        var ui = engine.UI;
        if (!ReferenceEquals(ui.FindButton(button.GameObject.Name), button) || !ui.TryGetTapPoint(button, out Vector2 point))
        {
            return false;
        }
        touches.Script.Tap(point);
        waitFrames = SETTLE_FRAMES;
        return true;
    }

    // a place the robot should leave soon: one it stays on for too long ends the run
    private void Watch(string where)
    {
        if (where != stage)
        {
            stage = where;
            stageSince = Now;
            return;
        }
        if (Now - stageSince > options.MaxStageSeconds)
        {
            Fail($"the party robot could not get past {where} in {options.MaxStageSeconds:0} s");
        }
    }

    private void Fail(string message)
    {
        if (IsFinished)
        {
            return;
        }
        Error = message;
        ExitCode = EXIT_FAILURE;
        Finish();
    }

    private void Finish()
    {
        IsFinished = true;
        Detach();
    }

    /// <summary>
    /// The robot's input: the host's screen and focus, its taps, and one gamepad per seat whose stick and A carry the
    /// seat robot's steering and jumps. Slot 0 is also the menus' pad, as a pad plugged in first is.
    /// </summary>
    private sealed class RobotPads : IInputSource
    {
        private readonly PartyScreensDriver driver;
        private readonly AutoplayInput inner;
        private readonly bool[] pressNext;
        private readonly bool[] down;

        public RobotPads(PartyScreensDriver driver, AutoplayInput inner, int seats)
        {
            this.driver = driver;
            this.inner = inner;
            pressNext = new bool[seats];
            down = new bool[seats];
        }

        /// <summary>A press asked for that has not gone down and up yet.</summary>
        public bool PressPending => pressNext.Contains(true) || down.Contains(true);

        /// <summary>A on the pad of <paramref name="slot"/>: down the next frame, up the frame after.</summary>
        public void Press(int slot) => pressNext[slot] = true;

        public void Poll(InputState input)
        {
            inner.Poll(input);
            for (int slot = 0; slot < down.Length; slot++)
            {
                var command = driver.CommandOf(slot);
                // a jump wanted while A is still down from the last one waits a frame for A to come up
                bool press = !down[slot] && (pressNext[slot] || command.Jump);
                if (press)
                {
                    pressNext[slot] = false;
                }
                down[slot] = press;
                var stick = new Vector2(command.Steer, 0f);
                Apply(input.GetGamepad(slot), press, stick);
                if (slot == 0)
                {
                    Apply(input.Gamepad, press, stick);
                }
            }
        }

        private static void Apply(GamepadState pad, bool a, Vector2 stick)
        {
            pad.IsConnected = true;
            pad.SetButton(GamepadButton.A, a);
            pad.LeftStick = stick;
        }
    }
}
