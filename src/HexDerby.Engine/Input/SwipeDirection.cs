namespace HexDerby.Engine.Input;

/// <summary>Which way a finger swept across the screen, as the player sees it (up is toward the top of the screen).</summary>
public enum SwipeDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
