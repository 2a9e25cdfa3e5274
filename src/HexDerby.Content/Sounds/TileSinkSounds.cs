using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Content.Sounds;

/// <summary>Plays the soft tile sound whenever another tile of the field starts to sink under a car.</summary>
/// <remarks>
/// Watches the match's animating tiles once a frame (no allocation): a rise in the number of sinking tiles is a new
/// sink. The sound manager spaces the sounds out, so a busy field gives a patter rather than a buzz.
/// </remarks>
public sealed class TileSinkSounds : Behaviour
{
    private int lastDropping;

    /// <summary>The app controller whose match is watched (authored).</summary>
    public Meta? Meta { get; set; }

    protected override void Update()
    {
        var game = Meta?.Game;
        if (game is null || game.TouchedHexagons is not LinkedList<Hexagon> tiles)
        {
            return;
        }
        int dropping = 0;
        for (var node = tiles.First; node is not null; node = node.Next)
        {
            if (node.Value.State == HexagonState.Drop)
            {
                dropping++;
            }
        }
        if (dropping > lastDropping)
        {
            SoundManager.Instance?.PlayTileSink();
        }
        lastDropping = dropping;
    }
}
