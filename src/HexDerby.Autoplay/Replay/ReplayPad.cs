using System.Numerics;
using HexDerby.Engine.Input;

namespace HexDerby.Autoplay.Replay;

/// <summary>One gamepad as a frame left it: plugged in or not, the left stick, and a bit per held <see cref="GamepadButton"/>.</summary>
internal readonly record struct ReplayPad(bool Connected, Vector2 Stick, uint Buttons)
{
    private static readonly GamepadButton[] allButtons = Enum.GetValues<GamepadButton>();

    /// <summary>The buttons the input model knows, in the order their names are written.</summary>
    public static IReadOnlyList<GamepadButton> AllButtons => allButtons;

    public static uint ButtonBit(GamepadButton button) => 1u << (int)button;

    public static ReplayPad CaptureFrom(GamepadState pad)
    {
        uint held = 0;
        foreach (var b in allButtons)
        {
            if (pad.GetButton(b))
            {
                held |= ButtonBit(b);
            }
        }
        return new ReplayPad(pad.IsConnected, pad.LeftStick, held);
    }

    /// <summary>Puts this pad into <paramref name="pad"/>, whose last frame's buttons the engine has just kept for the edges.</summary>
    public void ApplyTo(GamepadState pad)
    {
        pad.IsConnected = Connected;
        pad.LeftStick = Stick;
        foreach (var b in allButtons)
        {
            pad.SetButton(b, (Buttons & ButtonBit(b)) != 0);
        }
    }
}
