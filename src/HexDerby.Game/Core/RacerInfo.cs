namespace HexDerby.Game.Core;

/// <summary>One line of the standings: a racer's name, final place (1 = winner) and the coins that place pays.</summary>
public readonly record struct RacerInfo(string Name, int Place, int Coins);
