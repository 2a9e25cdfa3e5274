using HexDerby.Engine.Input;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Party;

/// <summary>
/// The lobby's rules: a device's main button takes a free seat (the lowest number), then marks it ready or not;
/// left and right cycle its car (every car of the game, owned or not) until it is ready; its way out gives the seat
/// up. Rounds (3, 5, 7) and the boosters switch are chosen here; START needs two ready seats.
/// </summary>
public sealed class PartyLobby
{
    public const string THIRD_KEYBOARD_SEAT = "The keyboard seats two: A D W on the left, ← → ↑ on the right. A third player needs a gamepad.";
    public const string ALL_SEATS_TAKEN = "All four seats are taken.";

    private readonly IReadOnlyList<string> skins;
    private readonly List<Seat> seats = new(Seat.MAX_SEATS);
    private readonly List<SeatDevice> devices = new(2 + InputState.GAMEPAD_SLOTS);
    private int roundsChoice;
    private int? customRounds;

    public PartyLobby(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        skins = config.Skins.Select(s => s.Name).ToList();
    }

    /// <summary>The seats taken, by number.</summary>
    public IReadOnlyList<Seat> Seats => seats;

    public int Rounds => customRounds ?? PartySession.RoundChoices[roundsChoice];

    public bool Boosters { get; set; } = true;

    /// <summary>The last refusal or hint, for the lobby to show; null when there is none.</summary>
    public string? Message { get; private set; }

    public int ReadyCount => seats.Count(s => s.Ready);

    public bool CanStart => ReadyCount >= PartySession.MIN_SEATS;

    /// <summary>The devices that can take a seat now: both keyboard halves and every pad plugged in.</summary>
    public IReadOnlyList<SeatDevice> Devices(InputState input)
    {
        devices.Clear();
        devices.Add(SeatDevice.KeyboardLeft);
        devices.Add(SeatDevice.KeyboardRight);
        for (int slot = 0; slot < InputState.GAMEPAD_SLOTS; slot++)
        {
            if (SeatControls.IsConnected(input, SeatDevice.Gamepad(slot)))
            {
                devices.Add(SeatDevice.Gamepad(slot));
            }
        }
        return devices;
    }

    public Seat? SeatOf(SeatDevice device) => seats.FirstOrDefault(s => s.Device == device);

    /// <summary>One frame of every device's presses; true when something changed.</summary>
    public bool Handle(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        bool changed = false;
        // a pad that went away gives its seat up
        for (int i = seats.Count - 1; i >= 0; i--)
        {
            if (!SeatControls.IsConnected(input, seats[i].Device))
            {
                seats.RemoveAt(i);
                changed = true;
            }
        }
        foreach (var device in Devices(input))
        {
            if (SeatControls.MainDown(input, device))
            {
                Press(device);
                changed = true;
            }
            else if (SeatControls.BackDown(input, device))
            {
                Leave(device);
                changed = true;
            }
            else if (SeatControls.SideDown(input, device) is int side and not 0)
            {
                changed |= CycleCar(device, side);
            }
        }
        if (input.GetKeyDown(Key.Space) && SeatOf(SeatDevice.KeyboardLeft) is not null && SeatOf(SeatDevice.KeyboardRight) is not null)
        {
            Message = THIRD_KEYBOARD_SEAT;
            changed = true;
        }
        return changed;
    }

    /// <summary>The main button: takes a seat, or marks the device's seat ready (or not ready again).</summary>
    public void Press(SeatDevice device)
    {
        if (SeatOf(device) is { } seat)
        {
            seat.Ready = !seat.Ready;
            Message = null;
            return;
        }
        Join(device);
    }

    /// <summary>Seats the device; null (with a message) when it cannot sit.</summary>
    public Seat? Join(SeatDevice device)
    {
        if (SeatOf(device) is { } already)
        {
            return already;
        }
        if (seats.Count >= Seat.MAX_SEATS)
        {
            Message = ALL_SEATS_TAKEN;
            return null;
        }
        int number = 1;
        while (seats.Any(s => s.Number == number))
        {
            number++;
        }
        var seat = new Seat(number, device, skins.Count > 0 ? skins[(number - 1) % skins.Count] : "");
        seats.Add(seat);
        seats.Sort((a, b) => a.Number.CompareTo(b.Number));
        Message = null;
        return seat;
    }

    public bool Leave(SeatDevice device)
    {
        Message = null;
        return seats.RemoveAll(s => s.Device == device) > 0;
    }

    /// <summary>Escape: the keyboard seat that joined last gives up its seat; false when no keyboard seat is left.</summary>
    public bool LeaveKeyboardSeat()
    {
        var seat = seats.LastOrDefault(s => s.Device.IsKeyboard); // seats are kept by number
        return seat is not null && Leave(seat.Device);
    }

    public bool CycleCar(SeatDevice device, int step)
    {
        if (SeatOf(device) is not { Ready: false } seat || skins.Count == 0)
        {
            return false;
        }
        int index = Math.Max(0, IndexOf(seat.Skin));
        seat.Skin = skins[((index + step) % skins.Count + skins.Count) % skins.Count];
        return true;
    }

    public void CycleRounds()
    {
        customRounds = null;
        roundsChoice = (roundsChoice + 1) % PartySession.RoundChoices.Count;
    }

    /// <summary>
    /// A party of any length from 1 round, for the party robot, which plays the count it was given; people choose one
    /// of <see cref="PartySession.RoundChoices"/> with <see cref="CycleRounds"/>, which leaves this count again.
    /// </summary>
    public void SetRounds(int rounds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        customRounds = rounds;
    }

    /// <summary>The seats that play: those marked ready (a seat not ready stays out), numbered from P1 without gaps.</summary>
    public List<Seat> ReadySeats()
    {
        var ready = new List<Seat>(Seat.MAX_SEATS);
        foreach (var seat in seats)
        {
            if (seat.Ready)
            {
                ready.Add(new Seat(ready.Count + 1, seat.Device, seat.Skin) { Ready = true });
            }
        }
        return ready;
    }

    public void Clear()
    {
        seats.Clear();
        Message = null;
    }

    private int IndexOf(string skin)
    {
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i] == skin)
            {
                return i;
            }
        }
        return -1;
    }
}
