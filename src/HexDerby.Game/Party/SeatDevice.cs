namespace HexDerby.Game.Party;

/// <summary>What kind of input a seat is played with.</summary>
public enum SeatDeviceKind
{
    /// <summary>A gamepad, by its slot.</summary>
    Gamepad,

    /// <summary>The keyboard's left half: A/D steer, W or Left Shift jumps.</summary>
    KeyboardLeft,

    /// <summary>The keyboard's right half: ←/→ steer, ↑ or Right Ctrl jumps.</summary>
    KeyboardRight,

    /// <summary>No person: the autopilot drives (a robot seat, or a seat a bot took over).</summary>
    Robot,
}

/// <summary>One input device; two seats never hold equal devices.</summary>
/// <param name="Pad">The gamepad's slot for <see cref="SeatDeviceKind.Gamepad"/>, else 0.</param>
public readonly record struct SeatDevice(SeatDeviceKind Kind, int Pad = 0)
{
    public static SeatDevice KeyboardLeft => new(SeatDeviceKind.KeyboardLeft);

    public static SeatDevice KeyboardRight => new(SeatDeviceKind.KeyboardRight);

    public static SeatDevice Gamepad(int pad) => new(SeatDeviceKind.Gamepad, pad);

    public static SeatDevice Robot(int index) => new(SeatDeviceKind.Robot, index);

    public bool IsKeyboard => Kind is SeatDeviceKind.KeyboardLeft or SeatDeviceKind.KeyboardRight;

    /// <summary>How the lobby names the device.</summary>
    public string Label => Kind switch
    {
        SeatDeviceKind.Gamepad => "Gamepad " + (Pad + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        SeatDeviceKind.KeyboardLeft => "Keys A D W",
        SeatDeviceKind.KeyboardRight => "Keys ← → ↑",
        _ => "Robot",
    };
}
