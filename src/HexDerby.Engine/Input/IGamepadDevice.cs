namespace HexDerby.Engine.Input;

/// <summary>Reads a gamepad once a frame into the engine's <see cref="GamepadState"/>: the desktop's pad, or a fake in tests.</summary>
public interface IGamepadDevice
{
    /// <summary>Writes this frame's buttons, stick and connection into <paramref name="state"/>.</summary>
    void Poll(GamepadState state);
}
