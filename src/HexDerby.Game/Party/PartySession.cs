using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Party;

/// <summary>
/// A party from its start to its winner: the seats, the number of rounds, the round being played and the scores.
/// It reports the party's events to analytics and nothing else: no coins, levels, missions or profile saves.
/// </summary>
public sealed class PartySession
{
    /// <summary>The round counts the lobby offers.</summary>
    public static readonly IReadOnlyList<int> RoundChoices = new[] { 3, 5, 7 };

    public const int MIN_SEATS = 2;

    private readonly List<Seat> seats;
    private readonly int[] roundPlaces;

    /// <param name="rounds">Rounds to play, 1 or more.</param>
    /// <param name="boosters">Gloves and rocket launchers in the rounds.</param>
    public PartySession(GameConfig config, IReadOnlyList<Seat> seats, int rounds, bool boosters = true)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Count < 1 || seats.Count > Seat.MAX_SEATS)
        {
            throw new ArgumentException($"A party takes 1 to {Seat.MAX_SEATS} seats, not {seats.Count}.", nameof(seats));
        }
        for (int i = 0; i < seats.Count; i++)
        {
            for (int j = i + 1; j < seats.Count; j++)
            {
                if (seats[i].Device == seats[j].Device)
                {
                    throw new ArgumentException($"{seats[i].Label} and {seats[j].Label} share {seats[i].Device.Label}; each seat needs its own device.", nameof(seats));
                }
            }
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        this.seats = seats.ToList();
        Rounds = rounds;
        Boosters = boosters;
        Scores = new PartyScores(config.Party, seats.Count);
        roundPlaces = new int[seats.Count];
    }

    public IReadOnlyList<Seat> Seats => seats;

    public int Rounds { get; }

    public bool Boosters { get; }

    public PartyScores Scores { get; }

    /// <summary>Rounds finished so far.</summary>
    public int RoundsPlayed => Scores.Rounds;

    public bool IsOver => RoundsPlayed >= Rounds;

    /// <summary>The seat that leads (after the last round: the winner).</summary>
    public Seat Leader => seats[Scores.Leader];

    /// <summary>The party begins (again, for PLAY AGAIN): points back to 0.</summary>
    public void Start()
    {
        Scores.Reset();
        Analytics.ReportPartyStart(seats.Count, Rounds);
    }

    /// <summary>A round ended with each seat's place; after the last round the party ends.</summary>
    public void FinishRound(IReadOnlyList<int> seatPlaces)
    {
        ArgumentNullException.ThrowIfNull(seatPlaces);
        if (IsOver)
        {
            throw new InvalidOperationException($"The party's {Rounds} rounds are already played.");
        }
        for (int i = 0; i < roundPlaces.Length; i++)
        {
            roundPlaces[i] = seatPlaces[i];
        }
        Scores.AddRound(roundPlaces);
        Analytics.ReportPartyRound(RoundsPlayed, roundPlaces, Scores);
        if (IsOver)
        {
            Analytics.ReportPartyEnd(Rounds, seats.Count, Leader.Number, Scores.PointsOf(Scores.Leader));
        }
    }
}
