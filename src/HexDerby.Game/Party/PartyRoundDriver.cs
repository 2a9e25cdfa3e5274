using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Party;

/// <summary>Forwards the frame and fixed-step callbacks to a party round, as the app controller does for the match.</summary>
public sealed class PartyRoundDriver : Behaviour
{
    private PartyRound? round;

    public void Setup(PartyRound partyRound) => round = partyRound ?? throw new ArgumentNullException(nameof(partyRound));

    protected override void Update() => round?.Update();

    protected override void FixedUpdate() => round?.FixedUpdate();
}
