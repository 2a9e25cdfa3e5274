/*
 * Fills the table shown between rounds and moves the party on. Setup reads the session once and
 * nothing refreshes it later, so it must be called after the round has been scored. FillStandings
 * is static because PartyWinnerScreen fills its own rows with it.
 */
using System.Globalization;
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Party.UI;

/// <summary>After a round: each seat's place in it, the points it earned and the running totals, leader first.</summary>
public sealed class PartyScoreboardScreen : BaseScreen
{
    internal Text? titleText;
    /// <summary>
    /// One row per rank, top first. Spare rows are blanked; seats ranked beyond the last row are
    /// not shown.
    /// </summary>
    internal Text[] rows = Array.Empty<Text>();
    internal Button? nextButton;

    private PartyDirector? director;

    protected override void Awake()
    {
        if (nextButton is not null)
        {
            AddOnEnableSubscription(nextButton.Clicked, () => director?.NextRound());
        }
    }

    public void Setup(PartyDirector partyDirector)
    {
        director = partyDirector ?? throw new ArgumentNullException(nameof(partyDirector));
        if (director.Session is not { } session)
        {
            return;
        }
        if (titleText is not null)
        {
            // No + 1 here, unlike the round screen: the round just finished is already counted in
            // RoundsPlayed.
            titleText.Value = string.Create(CultureInfo.InvariantCulture, $"ROUND {session.RoundsPlayed} OF {session.Rounds}");
        }
        FillStandings(session, rows, withRound: true);
    }

    /// <summary>One line per seat, leader first: label, the last round's place, its points and the total.</summary>
    internal static void FillStandings(PartySession session, Text[] rows, bool withRound)
    {
        var scores = session.Scores;
        var table = scores.Standings;
        for (int r = 0; r < rows.Length; r++)
        {
            if (r >= table.Count)
            {
                rows[r].Value = "";
                continue;
            }
            // Here r is the rank and i the seat index. If Standings is [2, 0], the top row shows
            // Seats[2] and the next Seats[0].
            int i = table[r];
            var seat = session.Seats[i];
            int place = scores.LastPlaceOf(i);
            // Both forms print the same PointsOf figure; withRound swaps the leading row number
            // for the last place. Row numbers come from position, so seats level on points still
            // get different ones.
            string line = withRound
                ? string.Create(CultureInfo.InvariantCulture, $"{seat.Label}   {Ordinal(place)} this round   {Points(scores.PointsOf(i))}")
                : string.Create(CultureInfo.InvariantCulture, $"{r + 1}.  {seat.Label}   {Points(scores.PointsOf(i))}");
            rows[r].Value = line;
            rows[r].Color = seat.Colour;
        }
    }

    /// <summary>
    /// Only exactly 1 is singular, so 0 gives "0 pts".
    /// </summary>
    internal static string Points(int points) =>
        points == 1 ? "1 pt" : points.ToString(CultureInfo.InvariantCulture) + " pts";

    internal static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>
    /// The back key does what the next button does: it goes forward, not back to the round.
    /// </summary>
    internal override bool OnBackKey()
    {
        director?.NextRound();
        return true;
    }
}
