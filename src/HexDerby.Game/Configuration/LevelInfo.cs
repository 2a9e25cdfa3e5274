using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Configuration;

/// <summary>One authored level block: the scenery around the field and the block's icon.</summary>
public sealed class LevelInfo
{
    /// <summary>Scenery instantiated around the field for every level of the block.</summary>
    public Template Environment = null!;

    /// <summary>Name of the sprite shown for the block in the menu's level view.</summary>
    public string LevelIcon = "";

    /// <summary>RGBA, each 0..1. Authored only; nothing reads it.</summary>
    public Vector4 TrailColor = Vector4.One;

    /// <summary>Bots the block adds to the configuration's <c>botsCount</c>; 0 (or left out of the file) adds none.</summary>
    /// <remarks>The block's difficulty: more rivals, fewer wins.</remarks>
    public int ExtraBots;

    /// <summary>The bots in a match of this block under <paramref name="config"/>.</summary>
    public int BotsCountIn(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // never more bots than there are nicknames to tell them apart
        return Math.Min(config.BotsCount + ExtraBots, GameConfig.MAX_BOTS);
    }
}
