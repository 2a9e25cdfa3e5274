using HexDerby.Engine.Input;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Party.UI;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Party;

/// <summary>Where a party is.</summary>
public enum PartyStage
{
    /// <summary>No party: the single-player game has the screen.</summary>
    None,
    Lobby,
    Round,
    Scoreboard,
    Winner,
}

/// <summary>
/// Runs a party in the main scene: the lobby, each round on the match's field under the shared camera, the scoreboard
/// after it and the winner at the end, then PLAY AGAIN with the same seats or back to the menu. Pauses the round for
/// everyone on Escape, any seat's Start or the window losing focus, and when a seat's controller goes away.
/// </summary>
public sealed class PartyDirector : Singleton<PartyDirector>
{
    /// <summary>Seconds the field stays in view after a round's last place, before the scoreboard.</summary>
    public const float ROUND_END_DELAY = 1.5f;

    private Meta? meta;
    private PartyLobby? lobby;
    private PartySession? session;
    private PartyRound? round;
    private SharedCamera? sharedCamera;
    private ISeatInput[] inputs = Array.Empty<ISeatInput>();
    private float finishedFor;
    private float heldTimeScale = -1f;
    private int disconnectedSeat = -1;

    /// <summary>The app controller (authored).</summary>
    public Meta? Meta
    {
        get => meta;
        set => meta = value;
    }

    public PartyStage Stage { get; private set; }

    public PartyLobby? Lobby => lobby;

    public PartySession? Session => session;

    public PartyRound? Round => round;

    public bool IsPaused => heldTimeScale >= 0f;

    /// <summary>The seat whose controller went away while the round waits, or -1.</summary>
    public int DisconnectedSeat => disconnectedSeat;

    private GameConfig Config => meta?.Config ?? throw new InvalidOperationException("The party has no app controller.");

    private static ScreenController Screens => ScreenController.Instance ?? throw new InvalidOperationException("The party needs the screen manager.");

    /// <summary>PARTY was pressed in the menu: the lobby opens with every seat free.</summary>
    public void OpenLobby()
    {
        if (meta is null)
        {
            return;
        }
        meta.EnterParty();
        lobby ??= new PartyLobby(Config);
        lobby.Clear();
        Stage = PartyStage.Lobby;
        Screens.ShowScreen<PartyLobbyScreen>().Setup(this);
        Log.LogInformation("The party lobby opened");
    }

    /// <summary>Back to the menu from wherever the party is.</summary>
    public void LeaveParty()
    {
        Resume();
        round?.Clear();
        RestoreCameras();
        session = null;
        Stage = PartyStage.None;
        disconnectedSeat = -1;
        meta?.LeaveParty();
        Log.LogInformation("The party ended; back to the menu");
    }

    public void CycleRounds()
    {
        lobby?.CycleRounds();
        Refresh();
    }

    public void ToggleBoosters()
    {
        if (lobby is not null)
        {
            lobby.Boosters = !lobby.Boosters;
        }
        Refresh();
    }

    /// <summary>START: the ready seats play; nothing happens until two are ready.</summary>
    public void StartParty()
    {
        if (Stage != PartyStage.Lobby || lobby is not { CanStart: true })
        {
            return;
        }
        session = new PartySession(Config, lobby.ReadySeats(), lobby.Rounds, lobby.Boosters);
        session.Start();
        BeginRound();
    }

    /// <summary>PLAY AGAIN: the same seats from nothing.</summary>
    public void PlayAgain()
    {
        if (session is null)
        {
            return;
        }
        session.Start();
        BeginRound();
    }

    /// <summary>The scoreboard's way on: the next round.</summary>
    public void NextRound()
    {
        if (Stage == PartyStage.Scoreboard && session is { IsOver: false })
        {
            BeginRound();
        }
    }

    /// <summary>The back key in the lobby: a keyboard seat gives up its seat; with no seat left the lobby closes.</summary>
    internal void LobbyBack()
    {
        if (lobby is null)
        {
            return;
        }
        if (Engine.Input.GetKeyDown(Key.Escape) && lobby.LeaveKeyboardSeat())
        {
            Refresh();
            return;
        }
        if (lobby.Seats.Count == 0)
        {
            LeaveParty();
        }
    }

    /// <summary>Escape or a seat's Start in a round: pauses for everyone, or resumes.</summary>
    public void TogglePause()
    {
        if (Stage != PartyStage.Round)
        {
            return;
        }
        if (IsPaused)
        {
            if (disconnectedSeat < 0)
            {
                Resume();
            }
        }
        else
        {
            Pause();
        }
    }

    /// <summary>The disconnect pause's choice: a bot drives the seat for the rest of the party.</summary>
    public void LetBotDrive()
    {
        if (disconnectedSeat < 0 || session is null || round is null)
        {
            return;
        }
        var seat = session.Seats[disconnectedSeat];
        seat.BotDriven = true;
        inputs[disconnectedSeat] = new SeatBot(round, Config, disconnectedSeat, seat.Number * 7919);
        round.SetInput(disconnectedSeat, inputs[disconnectedSeat]);
        Log.LogInformation("A bot drives {Seat} for the rest of the party", seat.Label);
        disconnectedSeat = -1;
        Resume();
    }

    protected override void Update()
    {
        switch (Stage)
        {
            case PartyStage.Lobby:
                // the pad's A that pressed PARTY is no join: seats are taken once the lobby's first moment is over
                if (Engine.UI.IsOpenGuarded)
                {
                    break;
                }
                if (lobby is not null && lobby.Handle(Engine.Input))
                {
                    Refresh();
                }
                if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.Gamepad.GetButtonDown(GamepadButton.Start))
                {
                    StartParty();
                }
                break;
            case PartyStage.Round:
                UpdateRound();
                break;
            case PartyStage.Scoreboard:
                // a jump still being pressed as the round ends must not skip the scoreboard
                if (Engine.UI.IsOpenGuarded)
                {
                    break;
                }
                if (AnySeatMainDown() || Engine.Input.GetKeyDown(Key.Enter))
                {
                    NextRound();
                }
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (Stage == PartyStage.Round)
        {
            round?.FixedUpdate();
        }
    }

    private void UpdateRound()
    {
        if (round is null || session is null)
        {
            return;
        }
        var input = Engine.Input;
        if (!input.HasFocus && !IsPaused)
        {
            Pause();
        }
        CheckDevices();
        if (IsPaused && Engine.Time.TimeScale != 0f)
        {
            Engine.Time.TimeScale = 0f; // the focus came back, which lets the app controller's freeze go; ours holds
        }
        if (!IsPaused)
        {
            for (int i = 0; i < inputs.Length; i++)
            {
                (inputs[i] as DeviceSeatInput)?.Sample();
            }
        }
        round.Update();
        if (round.IsFinished)
        {
            finishedFor += Time.DeltaTime;
            if (finishedFor >= ROUND_END_DELAY)
            {
                EndRound();
            }
        }
        Screens.CurrentScreen?.GetComponent<PartyRoundScreen>()?.Refresh();
    }

    // a pad that goes away pauses the round with its seat named; its return resumes it
    private void CheckDevices()
    {
        var input = Engine.Input;
        if (disconnectedSeat >= 0)
        {
            if (SeatControls.IsConnected(input, session!.Seats[disconnectedSeat].Device))
            {
                Log.LogInformation("{Seat}'s controller is back", session.Seats[disconnectedSeat].Label);
                disconnectedSeat = -1;
                Resume();
            }
            return;
        }
        for (int i = 0; i < session!.Seats.Count; i++)
        {
            var seat = session.Seats[i];
            if (!seat.BotDriven && !SeatControls.IsConnected(input, seat.Device))
            {
                disconnectedSeat = i;
                Log.LogInformation("{Seat}'s controller disconnected", seat.Label);
                Pause();
                return;
            }
            if (SeatControls.PadOf(input, seat.Device)?.GetButtonDown(GamepadButton.Start) == true && !seat.BotDriven)
            {
                TogglePause();
                return;
            }
        }
    }

    private void BeginRound()
    {
        if (meta is null || session is null)
        {
            return;
        }
        Resume();
        var game = meta.Game;
        if (round is null)
        {
            round = new PartyRound(game, Config);
        }
        if (Stage is PartyStage.Lobby or PartyStage.Winner or PartyStage.None)
        {
            game.SetupFieldOnly(meta.CurrentLevelBlock);
        }
        inputs = new ISeatInput[session.Seats.Count];
        for (int i = 0; i < inputs.Length; i++)
        {
            var seat = session.Seats[i];
            inputs[i] = seat.BotDriven
                ? new SeatBot(round, Config, i, seat.Number * 7919 + session.RoundsPlayed)
                : new DeviceSeatInput(Engine.Input, seat.Device);
        }
        UseSharedCamera();
        round.Begin(session.Seats, inputs, session.Boosters);
        sharedCamera!.Snap();
        finishedFor = 0f;
        Stage = PartyStage.Round;
        Screens.ShowScreen<PartyRoundScreen>().Setup(this, Config);
        Log.LogInformation("Party round {Round} of {Rounds} started with {Seats} seats", session.RoundsPlayed + 1, session.Rounds, session.Seats.Count);
    }

    private void EndRound()
    {
        if (session is null || round is null)
        {
            return;
        }
        session.FinishRound(round.SeatPlaces);
        if (session.IsOver)
        {
            Stage = PartyStage.Winner;
            Screens.ShowScreen<PartyWinnerScreen>().Setup(this);
        }
        else
        {
            Stage = PartyStage.Scoreboard;
            Screens.ShowScreen<PartyScoreboardScreen>().Setup(this);
        }
    }

    private bool AnySeatMainDown()
    {
        if (session is null)
        {
            return false;
        }
        foreach (var seat in session.Seats)
        {
            if (!seat.BotDriven && SeatControls.MainDown(Engine.Input, seat.Device))
            {
                return true;
            }
        }
        return false;
    }

    private void UseSharedCamera()
    {
        var follow = meta!.FollowCamera!;
        follow.Enabled = false;
        if (meta.ShowroomCamera is { } showroom)
        {
            showroom.Enabled = false;
        }
        if (sharedCamera is null)
        {
            sharedCamera = follow.GameObject.GetComponent<SharedCamera>() ?? follow.GameObject.AddComponent<SharedCamera>();
            var r = round!;
            sharedCamera.Setup(() => r.SeatCars, follow.TargetOffset, Config.FieldHeight - 1f);
        }
        sharedCamera.Enabled = true;
    }

    private void RestoreCameras()
    {
        if (sharedCamera is not null)
        {
            sharedCamera.Enabled = false;
        }
        if (meta?.FollowCamera is { } follow)
        {
            follow.Enabled = true;
        }
        if (meta?.ShowroomCamera is { } showroom)
        {
            showroom.Enabled = true;
        }
    }

    private void Pause()
    {
        if (IsPaused)
        {
            return;
        }
        // the app controller may have frozen the time already for the lost focus: the scale to go back to is its own
        heldTimeScale = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Engine.Time.TimeScale = 0f;
        Screens.CurrentScreen?.GetComponent<PartyRoundScreen>()?.Refresh();
    }

    private void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        // the window may still be away: the app controller holds the time then and lets it go on focus
        if (Engine.Time.TimeScale == 0f)
        {
            Engine.Time.TimeScale = heldTimeScale;
        }
        heldTimeScale = -1f;
        Screens.CurrentScreen?.GetComponent<PartyRoundScreen>()?.Refresh();
    }

    private void Refresh()
    {
        if (Stage == PartyStage.Lobby)
        {
            Screens.CurrentScreen?.GetComponent<PartyLobbyScreen>()?.Refresh();
        }
    }
}
