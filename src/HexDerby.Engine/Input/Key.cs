namespace HexDerby.Engine.Input;

/// <summary>The keys the game and its tools listen to.</summary>
public enum Key
{
    None = 0,
    Space,
    Escape,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    S,
    W,
    P,
    U,
    M,
    F1,
    F2,
    F11,
    F12,

    /// <summary>Also the left half's second jump key in a party.</summary>
    LeftShift,
    RightShift,

    /// <summary>The right half's second jump key in a party.</summary>
    RightControl,
}
