using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// A party soak: before every round a burst of random joins, leaves, car changes and readies in a lobby with a pad
/// that comes and goes; in the round random taps and steering over the robots, pauses, and controllers that go away
/// with a bot taking the seat. Invariants are checked after every lobby frame, every paused frame and every round.
/// </summary>
public sealed class PartyChaos
{
    private const int LOBBY_FRAMES = 120;

    private static readonly Key[] keys = { Key.W, Key.A, Key.D, Key.Up, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.RightControl };
    private static readonly GamepadButton[] buttons = { GamepadButton.A, GamepadButton.B, GamepadButton.DPadLeft, GamepadButton.DPadRight };

    private readonly HeadlessParty party;
    private readonly GameRandom random = new(1);
    private readonly InputState lobbyInput = new();
    private readonly PartyLobby lobby;
    private readonly bool[] botDriven;
    private readonly int[] expectedPoints;

    public PartyChaos(HeadlessParty party, int seed)
    {
        this.party = party ?? throw new ArgumentNullException(nameof(party));
        random.Reseed(seed ^ 0x3C3C);
        lobby = new PartyLobby(party.Config);
        botDriven = new bool[party.Session.Seats.Count];
        expectedPoints = new int[party.Session.Seats.Count];
    }

    /// <summary>Pauses, disconnects and lobby frames so far.</summary>
    public int Pauses { get; private set; }

    public int Disconnects { get; private set; }

    /// <summary>The round was paused after the frame just played (a recording notes it).</summary>
    public event Action? Paused;

    /// <summary>A bot took over the seat (by index) after the frame just played.</summary>
    public event Action<int>? SeatTakenOver;

    /// <summary>One round with its lobby burst before it; the first broken invariant is thrown.</summary>
    public PartyRoundOutcome PlayRound()
    {
        Lobby();
        var round = party.Round;
        var inputs = new ISeatInput[party.Session.Seats.Count];
        for (int i = 0; i < inputs.Length; i++)
        {
            inputs[i] = botDriven[i]
                ? new SeatBot(round, party.Config, i, 17 + i)
                : new Noisy(party.Robots[i], random);
        }
        int pausedFor = 0;
        float heldScale = 1f;
        double pausedAt = 0;
        var outcome = party.PlayRound(inputs, () =>
        {
            var time = party.Host.Engine.Time;
            if (pausedFor > 0)
            {
                if (time.TimeAsDouble != pausedAt)
                {
                    throw new InvalidOperationException($"game time ran on under a pause ({pausedAt:0.000} to {time.TimeAsDouble:0.000} s)");
                }
                if (--pausedFor == 0)
                {
                    time.TimeScale = heldScale;
                }
                return;
            }
            if (round.IsPlaying && random.Range(0f, 1f) < 0.004f)
            {
                Pauses++;
                Paused?.Invoke();
                heldScale = time.TimeScale;
                time.TimeScale = 0f;
                pausedAt = time.TimeAsDouble;
                pausedFor = random.Range(5, 60);
            }
            else if (round.IsPlaying && random.Range(0f, 1f) < 0.002f)
            {
                // a controller goes away: a bot drives that seat from now on, as the pause's choice gives it
                int seat = random.Range(0, inputs.Length);
                if (!botDriven[seat])
                {
                    botDriven[seat] = true;
                    Disconnects++;
                    inputs[seat] = new SeatBot(round, party.Config, seat, 31 + seat);
                    party.SetSeatInput(seat, inputs[seat]);
                    SeatTakenOver?.Invoke(seat);
                }
            }
        });
        if (pausedFor > 0)
        {
            party.Host.Engine.Time.TimeScale = heldScale;
        }
        CheckOutcome(party.Config, outcome, expectedPoints);
        return outcome;
    }

    /// <summary>
    /// A round's checks: it finished, its places are the ring's, and every seat's points are its places' (added up
    /// in <paramref name="expectedPoints"/>). The first broken one is thrown; a replay checks its rounds the same way.
    /// </summary>
    internal static void CheckOutcome(GameConfig config, PartyRoundOutcome outcome, int[] expectedPoints)
    {
        if (!outcome.Completed)
        {
            throw new InvalidOperationException($"round {outcome.Round} ran past its time limit");
        }
        int ring = PartyRound.RingSize(config, outcome.Places.Count);
        var places = outcome.Standings.Select(r => r.Place).Order().ToArray();
        if (!places.SequenceEqual(Enumerable.Range(1, ring)))
        {
            throw new InvalidOperationException($"round {outcome.Round} gave the places {string.Join(",", places)} to a ring of {ring}");
        }
        for (int i = 0; i < outcome.Places.Count; i++)
        {
            expectedPoints[i] += config.Party.PointsFor(outcome.Places[i]);
            if (outcome.Points[i] != expectedPoints[i])
            {
                throw new InvalidOperationException($"round {outcome.Round}: P{i + 1} has {outcome.Points[i]} points, its places add up to {expectedPoints[i]}");
            }
        }
    }

    private void Lobby()
    {
        lobby.Clear();
        for (int f = 0; f < LOBBY_FRAMES; f++)
        {
            lobbyInput.BeginFrame();
            lobbyInput.GetGamepad(0).BeginFrame();
            foreach (var key in keys)
            {
                lobbyInput.SetKey(key, random.Range(0f, 1f) < 0.08f);
            }
            foreach (var button in buttons)
            {
                lobbyInput.GetGamepad(0).SetButton(button, random.Range(0f, 1f) < 0.08f);
            }
            if (random.Range(0f, 1f) < 0.03f)
            {
                lobbyInput.GetGamepad(0).IsConnected = !lobbyInput.GetGamepad(0).IsConnected;
            }
            if (random.Range(0f, 1f) < 0.02f)
            {
                lobby.LeaveKeyboardSeat();
            }
            lobby.Handle(lobbyInput);
            CheckLobby();
        }
    }

    private void CheckLobby()
    {
        var seats = lobby.Seats;
        if (seats.Count > Seat.MAX_SEATS
            || seats.Select(s => s.Number).Distinct().Count() != seats.Count
            || seats.Select(s => s.Device).Distinct().Count() != seats.Count
            || seats.Any(s => s.Number is < 1 or > Seat.MAX_SEATS))
        {
            throw new InvalidOperationException($"the lobby holds {string.Join(" ", seats.Select(s => s.Label + ":" + s.Device.Label))}");
        }
        if (!lobbyInput.GetGamepad(0).IsConnected && seats.Any(s => s.Device.Kind == SeatDeviceKind.Gamepad))
        {
            throw new InvalidOperationException("an unplugged pad still holds a seat");
        }
        var ready = lobby.ReadySeats();
        if (lobby.CanStart != (ready.Count >= PartySession.MIN_SEATS) || !ready.Select(s => s.Number).SequenceEqual(Enumerable.Range(1, ready.Count)))
        {
            throw new InvalidOperationException($"START {(lobby.CanStart ? "open" : "closed")} with ready seats {string.Join(",", ready.Select(s => s.Label))}");
        }
    }

    // the robot's driving with random taps and swerves over it
    private sealed class Noisy : ISeatInput
    {
        private readonly ISeatInput robot;
        private readonly GameRandom random;

        public Noisy(ISeatInput robot, GameRandom random)
        {
            this.robot = robot;
            this.random = random;
        }

        public SeatCommand Poll()
        {
            var command = robot.Poll();
            if (random.Range(0f, 1f) < 0.03f)
            {
                command = command with { Steer = random.Range(-1f, 1f) };
            }
            if (random.Range(0f, 1f) < 0.01f)
            {
                command = command with { Jump = true };
            }
            return command;
        }
    }
}
