using HexDerby.Engine.Input;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Party;

public sealed class PartyLobbyTests
{
    private static readonly GameConfig config = FakeTemplates.BuiltIn();
    private readonly InputState input = new();
    private readonly PartyLobby lobby = new(config);

    // one frame: the keys and buttons named go down, and are up again next frame
    private void Frame(params object[] presses)
    {
        Hold(presses, true);
        Hold(presses, false);
    }

    private void Hold(object[] presses, bool down)
    {
        input.BeginFrame();
        foreach (var p in presses)
        {
            if (p is Key key)
            {
                input.SetKey(key, down);
            }
            else if (p is GamepadButton button)
            {
                input.GetGamepad(0).SetButton(button, down);
            }
            else if (p is (int slot, GamepadButton padButton))
            {
                input.GetGamepad(slot).SetButton(padButton, down);
            }
        }
        lobby.Handle(input);
    }

    private string Seats() => string.Join(" ", lobby.Seats.Select(s => $"{s.Label}:{s.Device.Kind}{(s.Device.Kind == SeatDeviceKind.Gamepad ? s.Device.Pad : "")}{(s.Ready ? "+" : "")}"));

    [Theory]
    // presses, one frame each (a comma joins presses of one frame), and the seats afterwards
    [InlineData("W", "P1:KeyboardLeft")]
    [InlineData("LeftShift", "P1:KeyboardLeft")]
    [InlineData("Up", "P1:KeyboardRight")]
    [InlineData("RightControl;W", "P1:KeyboardRight P2:KeyboardLeft")]
    [InlineData("W;W", "P1:KeyboardLeft+")]
    [InlineData("W;W;W", "P1:KeyboardLeft")]
    [InlineData("W;Up;A", "P1:KeyboardLeft P2:KeyboardRight")]
    [InlineData("pad:A", "P1:Gamepad0")]
    [InlineData("W;pad:A;Up", "P1:KeyboardLeft P2:Gamepad0 P3:KeyboardRight")]
    // every pad by its slot: four people on four pads, the keyboard left out
    [InlineData("pad2:A;pad0:A;pad3:A;pad1:A;W", "P1:Gamepad2 P2:Gamepad0 P3:Gamepad3 P4:Gamepad1")]
    [InlineData("pad1:A;pad1:A;pad3:A,pad2:A;pad3:B", "P1:Gamepad1+ P2:Gamepad2")]
    [InlineData("W;pad:A;pad:B", "P1:KeyboardLeft")]
    [InlineData("W,Up", "P1:KeyboardLeft P2:KeyboardRight")]
    public void EachDevice_TakesItsOwnSeat_AndMarksItReady(string frames, string seats)
    {
        for (int slot = 0; slot < InputState.GAMEPAD_SLOTS; slot++)
        {
            input.GetGamepad(slot).IsConnected = true;
        }
        foreach (string frame in frames.Split(';'))
        {
            Frame(frame.Split(',').Select(Press).ToArray());
        }

        Assert.Equal(seats, Seats());
    }

    // "pad:A" is slot 0's A, "pad2:A" slot 2's
    private static object Press(string name) => name.StartsWith("pad", StringComparison.Ordinal) && name.IndexOf(':', StringComparison.Ordinal) is int colon and > 0
        ? colon == 3
            ? Enum.Parse<GamepadButton>(name[4..], ignoreCase: true)
            : (int.Parse(name[3..colon], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<GamepadButton>(name[(colon + 1)..], ignoreCase: true))
        : Enum.Parse<Key>(name, ignoreCase: true);

    [Fact]
    public void AThirdKeyboardSeat_IsRefusedWithAMessage()
    {
        Frame(Key.W);
        Frame(Key.Up);

        Frame(Key.Space);

        Assert.Equal(2, lobby.Seats.Count);
        Assert.Equal(PartyLobby.THIRD_KEYBOARD_SEAT, lobby.Message);
    }

    [Fact]
    public void APad_AppearsOnlyWhilePluggedIn_AndItsSeatGoesWithIt()
    {
        Assert.DoesNotContain(SeatDevice.Gamepad(0), lobby.Devices(input));
        Frame(GamepadButton.A);
        Assert.Empty(lobby.Seats); // an unplugged pad's presses are nobody's

        input.GetGamepad(0).IsConnected = true;
        Assert.Contains(SeatDevice.Gamepad(0), lobby.Devices(input));
        Frame(GamepadButton.A);
        Assert.Equal("P1:Gamepad0", Seats());

        input.GetGamepad(0).IsConnected = false;
        Frame();
        Assert.Empty(lobby.Seats);
    }

    [Fact]
    public void LeftAndRight_CycleEveryCar_UntilTheSeatIsReady()
    {
        Frame(Key.W);
        var seat = lobby.Seats[0];
        string first = seat.Skin;

        Frame(Key.A);
        Assert.Equal(config.Skins[^1].Name, seat.Skin); // wraps round to the last car, owned or not
        Frame(Key.D);
        Frame(Key.D);
        Assert.Equal(config.Skins[1].Name, seat.Skin);
        Assert.NotEqual(first, seat.Skin);

        Frame(Key.W);
        Frame(Key.D);
        Assert.Equal(config.Skins[1].Name, seat.Skin);
    }

    [Fact]
    public void Start_NeedsTwoReadySeats_AndLeavesOutASeatNotReady_NumberingWithoutGaps()
    {
        input.GetGamepad(0).IsConnected = true;
        Frame(Key.W);
        Frame(GamepadButton.A);
        Frame(Key.Up);
        Frame(Key.W);
        Assert.False(lobby.CanStart);

        Frame(Key.Up);

        Assert.True(lobby.CanStart);
        var ready = lobby.ReadySeats();
        Assert.Equal(new[] { "P1", "P2" }, ready.Select(s => s.Label));
        Assert.Equal(new[] { SeatDeviceKind.KeyboardLeft, SeatDeviceKind.KeyboardRight }, ready.Select(s => s.Device.Kind));
    }

    [Fact]
    public void Escape_GivesUpTheLastKeyboardSeat_AndAFreedNumberIsTakenFirst()
    {
        Frame(Key.W);
        Frame(Key.Up);

        Assert.True(lobby.LeaveKeyboardSeat());
        Assert.Equal("P1:KeyboardLeft", Seats());
        Frame(Key.Up);
        Assert.Equal("P1:KeyboardLeft P2:KeyboardRight", Seats());
        lobby.Leave(SeatDevice.KeyboardLeft);
        input.GetGamepad(0).IsConnected = true;
        Frame(GamepadButton.A);
        Assert.Equal("P1:Gamepad0 P2:KeyboardRight", Seats());
        Assert.True(lobby.LeaveKeyboardSeat());
        Assert.False(lobby.LeaveKeyboardSeat());
    }

    [Fact]
    public void Rounds_CycleThroughThreeFiveAndSeven()
    {
        var seen = new List<int> { lobby.Rounds };
        for (int i = 0; i < 3; i++)
        {
            lobby.CycleRounds();
            seen.Add(lobby.Rounds);
        }

        Assert.Equal(new[] { 3, 5, 7, 3 }, seen);
    }

    [Fact]
    public void The_robots_count_of_rounds_holds_until_the_rounds_button_cycles_on_from_where_it_was()
    {
        lobby.CycleRounds(); // 5
        lobby.SetRounds(2);
        Assert.Equal(2, lobby.Rounds);
        lobby.CycleRounds();
        Assert.Equal(7, lobby.Rounds);
        Assert.Throws<ArgumentOutOfRangeException>(() => lobby.SetRounds(0));
    }
}
