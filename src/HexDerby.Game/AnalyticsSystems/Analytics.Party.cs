/*
 * Reports a party's start, rounds and end as analytics events. Each report method fills Parameters
 * under keys from PartyParams and calls ReportEvent last, so the values are in place when the
 * event is reported. Round data is indexed by seat from 0, while the per-seat keys count from 1.
 */
using HexDerby.Game.Party;

namespace HexDerby.Game.AnalyticsSystems;

public static partial class Analytics
{
    /// <summary>Parameter keys of party events.</summary>
    public static class PartyParams
    {
        public const string SEATS = "seats";
        public const string ROUNDS = "rounds";
        public const string ROUND = "round";
        public const string WINNER = "winner";
        public const string WINNER_POINTS = "winner_points";

        // p1_place … p4_place and p1_points … p4_points, made once
        private static readonly string[] places = { "p1_place", "p2_place", "p3_place", "p4_place" };
        private static readonly string[] points = { "p1_points", "p2_points", "p3_points", "p4_points" };

        /// <summary>
        /// Takes a seat number from 1 to 4: 3 gives "p3_place", while 0 or 5 throws
        /// IndexOutOfRangeException.
        /// </summary>
        public static string PlaceOf(int seatNumber) => places[seatNumber - 1];

        public static string PointsOf(int seatNumber) => points[seatNumber - 1];
    }

    public static void ReportPartyStart(int seats, int rounds)
    {
        Parameters.Add(PartyParams.SEATS, seats);
        Parameters.Add(PartyParams.ROUNDS, rounds);
        ReportEvent(Events.PartyStart, true);
    }

    /// <param name="round">The round just played, 1-based.</param>
    /// <param name="places">Each seat's place in the round, by seat index.</param>
    public static void ReportPartyRound(int round, IReadOnlyList<int> places, PartyScores scores)
    {
        // Both checks precede the first Add, so a null argument leaves no half-filled Parameters
        // behind.
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(scores);
        Parameters.Add(PartyParams.ROUND, round);
        Parameters.Add(PartyParams.SEATS, places.Count);
        for (int i = 0; i < places.Count; i++)
        {
            Parameters.Add(PartyParams.PlaceOf(i + 1), places[i]);
        }
        for (int i = 0; i < places.Count; i++)
        {
            // The key needs the seat number but scores the seat index: i = 0 puts PointsOf(0)
            // under "p1_points".
            Parameters.Add(PartyParams.PointsOf(i + 1), scores.PointsOf(i));
        }
        ReportEvent(Events.PartyRound, true);
    }

    public static void ReportPartyEnd(int rounds, int seats, int winnerSeat, int winnerPoints)
    {
        Parameters.Add(PartyParams.ROUNDS, rounds);
        Parameters.Add(PartyParams.SEATS, seats);
        // Sent as given, with no shift between seat index and seat number.
        Parameters.Add(PartyParams.WINNER, winnerSeat);
        Parameters.Add(PartyParams.WINNER_POINTS, winnerPoints);
        ReportEvent(Events.PartyEnd, true);
    }
}
