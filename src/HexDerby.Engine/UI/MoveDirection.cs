namespace HexDerby.Engine.UI;

/// <summary>Which way the focus moves between controls, as the player sees the screen.</summary>
public enum MoveDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
