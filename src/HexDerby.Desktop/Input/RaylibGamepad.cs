using System.Numerics;
using HexDerby.Engine.Input;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;

namespace HexDerby.Desktop.Input;

/// <summary>
/// Gamepads through raylib, by the engine's button names (A is the bottom face button): the first connected one for
/// the menus, and each of raylib's four slots by its id for the seats of a party.
/// </summary>
/// <remarks>The slots are looked at every frame, so a pad plugged in while the game runs is picked up.</remarks>
public sealed class RaylibGamepad : IGamepadDevice
{
    private const int SLOTS = 4;

    private static readonly (Engine.Input.GamepadButton Button, RlButton Raylib)[] map =
    {
        (Engine.Input.GamepadButton.A, RlButton.RightFaceDown),
        (Engine.Input.GamepadButton.B, RlButton.RightFaceRight),
        (Engine.Input.GamepadButton.X, RlButton.RightFaceLeft),
        (Engine.Input.GamepadButton.Y, RlButton.RightFaceUp),
        (Engine.Input.GamepadButton.Start, RlButton.MiddleRight),
        (Engine.Input.GamepadButton.Back, RlButton.MiddleLeft),
        (Engine.Input.GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (Engine.Input.GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (Engine.Input.GamepadButton.DPadRight, RlButton.LeftFaceRight),
        (Engine.Input.GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (Engine.Input.GamepadButton.RightShoulder, RlButton.RightTrigger1),
    };

    public void Poll(GamepadState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        int pad = -1;
        for (int i = 0; i < SLOTS; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }
        Read(pad, state);
    }

    public void PollSlot(int slot, GamepadState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Read(Raylib.IsGamepadAvailable(slot) ? slot : -1, state);
    }

    private static void Read(int pad, GamepadState state)
    {
        state.IsConnected = pad >= 0;
        if (pad < 0)
        {
            state.ReleaseAll();
            return;
        }
        for (int i = 0; i < map.Length; i++)
        {
            state.SetButton(map[i].Button, Raylib.IsGamepadButtonDown(pad, map[i].Raylib));
        }
        // raylib's y runs down the stick's travel; the engine's runs up
        state.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }
}
