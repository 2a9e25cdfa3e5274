using HexDerby.Game.Configuration;

namespace HexDerby.Game.Party;

/// <summary>
/// The running totals of a party: every round's places turn into points by the configured table; a tie on points
/// goes to the better place in the last round.
/// </summary>
public sealed class PartyScores
{
    private readonly PartyConfig table;
    private readonly int[] points;
    private readonly int[] lastPlace;
    private readonly int[] order;

    public PartyScores(PartyConfig table, int seats)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentOutOfRangeException.ThrowIfLessThan(seats, 1);
        this.table = table;
        points = new int[seats];
        lastPlace = new int[seats];
        order = new int[seats];
        Reset();
    }

    public int Seats => points.Length;

    /// <summary>Rounds added so far.</summary>
    public int Rounds { get; private set; }

    /// <summary>Running points of the seat at <paramref name="index"/> (0-based).</summary>
    public int PointsOf(int index) => points[index];

    /// <summary>The seat's place in the last round; 0 before the first.</summary>
    public int LastPlaceOf(int index) => lastPlace[index];

    /// <summary>Adds a round: <paramref name="places"/>[i] is seat i's place (1 = winner, distinct per round).</summary>
    public void AddRound(IReadOnlyList<int> places)
    {
        ArgumentNullException.ThrowIfNull(places);
        if (places.Count != points.Length)
        {
            throw new ArgumentException($"A round of {points.Length} seats needs {points.Length} places, not {places.Count}.", nameof(places));
        }
        for (int i = 0; i < places.Count; i++)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(places[i], 1, nameof(places));
            points[i] += table.PointsFor(places[i]);
            lastPlace[i] = places[i];
        }
        Rounds++;
        Sort();
    }

    /// <summary>Seat indices from first to last: most points, then the better last-round place, then the lower seat.</summary>
    public IReadOnlyList<int> Standings => order;

    /// <summary>The leading seat's index; before any round, the first seat.</summary>
    public int Leader => order[0];

    public void Reset()
    {
        Array.Clear(points);
        Array.Clear(lastPlace);
        Rounds = 0;
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
    }

    private void Sort()
    {
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, Compare);
    }

    private int Compare(int a, int b)
    {
        int c = points[b].CompareTo(points[a]);
        if (c != 0)
        {
            return c;
        }
        c = lastPlace[a].CompareTo(lastPlace[b]);
        return c != 0 ? c : a.CompareTo(b);
    }
}
