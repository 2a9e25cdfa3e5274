namespace HexDerby.Game.Model;

/// <summary>How a skin was unlocked, sent to analytics by name.</summary>
public enum UnlockType
{
    Shop = 0,
    Gift = 1,
}
