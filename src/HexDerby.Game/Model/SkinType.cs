namespace HexDerby.Game.Model;

/// <summary>What kind of skin was unlocked, sent to analytics by name.</summary>
public enum SkinType
{
    Car = 0,
}
