namespace HexDerby.Game.Party;

/// <summary>One line of a party round's standings: a seat (1–4) or a bot (seat 0, with its nickname), and its place.</summary>
public readonly record struct PartyRacer(string Name, int Seat, int Place)
{
    public bool IsSeat => Seat > 0;
}
