namespace HexDerby.Game.Model;

/// <summary>The pack a car skin belongs to, sent to analytics by name.</summary>
public enum SkinPack
{
    Starter = 0,
    Christmas = 1,
}
