namespace HexDerby.Engine.Input;

/// <summary>Reads a gamepad once a frame into the engine's <see cref="GamepadState"/>: the desktop's pad, or a fake in tests.</summary>
public interface IGamepadDevice
{
    /// <summary>Writes this frame's buttons, stick and connection into <paramref name="state"/>.</summary>
    void Poll(GamepadState state);

    /// <summary>Writes the pad in <paramref name="slot"/> into <paramref name="state"/>; a device of one pad has it in slot 0.</summary>
    void PollSlot(int slot, GamepadState state)
    {
        if (slot == 0)
        {
            Poll(state);
        }
        else
        {
            state.IsConnected = false;
            state.ReleaseAll();
        }
    }
}
