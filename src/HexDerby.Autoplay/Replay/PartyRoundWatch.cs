using HexDerby.Autoplay.Party;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Follows a party that people play through the menu, for a game's recording and its replay: after each frame, the
/// line of a round that ended in it, <c>{"round":N,"seats":[{"seat","place","points"},…]}</c> as a robot party
/// writes it (without its time), so a replay shows and checks each round's places and points.
/// </summary>
internal sealed class PartyRoundWatch
{
    private readonly List<int> places = new(Seat.MAX_SEATS);
    private readonly List<int> points = new(Seat.MAX_SEATS);
    private PartySession? session;
    private int rounds;

    /// <summary>The line of the round that ended in the frame just played; null when none did.</summary>
    public string? TakeLine()
    {
        var now = PartyDirector.Instance is { IsAlive: true } director ? director.Session : null;
        if (now is null || !ReferenceEquals(now, session) || now.RoundsPlayed < rounds)
        {
            // no party, a new one, or PLAY AGAIN: from its rounds so far
            session = now;
            rounds = now?.RoundsPlayed ?? 0;
            return null;
        }
        if (now.RoundsPlayed == rounds)
        {
            return null;
        }
        rounds = now.RoundsPlayed;
        places.Clear();
        points.Clear();
        var scores = now.Scores;
        for (int i = 0; i < scores.Seats; i++)
        {
            places.Add(scores.LastPlaceOf(i));
            points.Add(scores.PointsOf(i));
        }
        return PartyAutoplay.SeatsLine(rounds, places, points).Append('}').ToString();
    }
}
