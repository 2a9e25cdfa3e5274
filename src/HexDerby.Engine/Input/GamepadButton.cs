namespace HexDerby.Engine.Input;

/// <summary>The gamepad buttons the game listens to, named by their place on a common pad (A is the bottom face button).</summary>
public enum GamepadButton
{
    A = 0,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}
