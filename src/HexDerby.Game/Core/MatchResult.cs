namespace HexDerby.Game.Core;

/// <summary>The player's place in the last match and the coins it paid; handed to the final screen.</summary>
public sealed class MatchResult
{
    public MatchResult(int place, int prize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(place, 1);
        Place = place;
        Prize = prize;
    }

    /// <summary>1 is the winner.</summary>
    public int Place { get; }

    /// <summary>Coins paid for the place.</summary>
    public int Prize { get; }

    public override string ToString() => $"place {Place}, prize {Prize}";
}
