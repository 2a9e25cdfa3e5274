using HexDerby.Engine.Scenes;

namespace HexDerby.Autoplay.Match;

/// <summary>Forwards the frame and fixed-step callbacks to the match, as the app controller does in the game.</summary>
public sealed class MatchDriver : Behaviour
{
    private Game.Core.Game? match;

    public void Setup(Game.Core.Game game) => match = game ?? throw new ArgumentNullException(nameof(game));

    protected override void Update() => match?.Update();

    protected override void FixedUpdate() => match?.FixedUpdate();
}
