namespace HexDerby.Game.Core.Bonuses;

/// <summary>The side of a rocket loader on the launcher.</summary>
public enum PositionX : sbyte
{
    Left = -1,
    Right = 1,
}
