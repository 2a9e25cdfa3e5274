using HexDerby.Engine.Input;

namespace HexDerby.Game.Party;

/// <summary>
/// What each device's keys mean to a seat: the main button (join, ready, jump), left and right (steer, cycle the
/// car) and the way out. The left half of the keyboard is A/D with W or Left Shift, the right half ←/→ with ↑ or
/// Right Ctrl, a gamepad its stick or d-pad with A.
/// </summary>
public static class SeatControls
{
    /// <summary>Stick travel that counts as a press toward a side in the lobby.</summary>
    public const float STICK_PRESS = 0.6f;

    /// <summary>The pad of a device, or null when the engine has no such pad or it is not plugged in.</summary>
    public static GamepadState? PadOf(InputState input, SeatDevice device)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (device.Kind != SeatDeviceKind.Gamepad || (uint)device.Pad >= InputState.GAMEPAD_SLOTS)
        {
            return null;
        }
        var pad = input.GetGamepad(device.Pad);
        return pad.IsConnected ? pad : null;
    }

    public static bool IsConnected(InputState input, SeatDevice device) => device.Kind switch
    {
        SeatDeviceKind.Gamepad => PadOf(input, device) is not null,
        _ => true,
    };

    /// <summary>The main button went down this frame.</summary>
    public static bool MainDown(InputState input, SeatDevice device)
    {
        ArgumentNullException.ThrowIfNull(input);
        return device.Kind switch
        {
            SeatDeviceKind.KeyboardLeft => input.GetKeyDown(Key.W) || input.GetKeyDown(Key.LeftShift),
            SeatDeviceKind.KeyboardRight => input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.RightControl),
            SeatDeviceKind.Gamepad => PadOf(input, device)?.GetButtonDown(GamepadButton.A) ?? false,
            _ => false,
        };
    }

    /// <summary>The seat's way out went down: B on a pad (the keyboard's is Escape, shared by both halves).</summary>
    public static bool BackDown(InputState input, SeatDevice device) =>
        device.Kind == SeatDeviceKind.Gamepad && (PadOf(input, device)?.GetButtonDown(GamepadButton.B) ?? false);

    /// <summary>A press toward a side this frame: -1 left, 1 right, 0 none.</summary>
    public static int SideDown(InputState input, SeatDevice device)
    {
        ArgumentNullException.ThrowIfNull(input);
        switch (device.Kind)
        {
            case SeatDeviceKind.KeyboardLeft:
                return input.GetKeyDown(Key.A) ? -1 : input.GetKeyDown(Key.D) ? 1 : 0;
            case SeatDeviceKind.KeyboardRight:
                return input.GetKeyDown(Key.Left) ? -1 : input.GetKeyDown(Key.Right) ? 1 : 0;
            case SeatDeviceKind.Gamepad when PadOf(input, device) is { } pad:
                return pad.GetButtonDown(GamepadButton.DPadLeft) ? -1 : pad.GetButtonDown(GamepadButton.DPadRight) ? 1 : 0;
            default:
                return 0;
        }
    }

    /// <summary>The steering held now: -1 full left .. 1 full right.</summary>
    public static float Steer(InputState input, SeatDevice device)
    {
        ArgumentNullException.ThrowIfNull(input);
        switch (device.Kind)
        {
            case SeatDeviceKind.KeyboardLeft:
                return (input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.A) ? 1f : 0f);
            case SeatDeviceKind.KeyboardRight:
                return (input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.Left) ? 1f : 0f);
            case SeatDeviceKind.Gamepad when PadOf(input, device) is { } pad:
                float pads = (pad.GetButton(GamepadButton.DPadRight) ? 1f : 0f) - (pad.GetButton(GamepadButton.DPadLeft) ? 1f : 0f);
                if (pads != 0f)
                {
                    return pads;
                }
                float x = pad.LeftStick.X;
                return MathF.Abs(x) < 0.15f ? 0f : x;
            default:
                return 0f;
        }
    }
}

/// <summary>A seat played on a device of this machine: the held steering, and a jump pressed since the last step.</summary>
public sealed class DeviceSeatInput : ISeatInput
{
    private readonly InputState input;
    private bool jumpPending;

    public DeviceSeatInput(InputState input, SeatDevice device)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        Device = device;
    }

    public SeatDevice Device { get; }

    /// <summary>Once a frame: keeps a press of the main button for the next fixed step, which may come a frame later.</summary>
    public void Sample()
    {
        if (SeatControls.MainDown(input, Device))
        {
            jumpPending = true;
        }
    }

    public SeatCommand Poll()
    {
        bool jump = jumpPending;
        jumpPending = false;
        return new SeatCommand(SeatControls.Steer(input, Device), jump);
    }
}
