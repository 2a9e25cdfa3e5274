using System.Text.Json;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Party;
using HexDerby.Services.Analytics;

namespace HexDerby.App.Reports;

/// <summary>Parties of one seat count: how many began, their rounds, how many ended and which seat won them.</summary>
internal sealed record PartyRow(int Seats)
{
    public int Started { get; set; }

    public int Rounds { get; set; }

    public int Ended { get; set; }

    /// <summary>Parties won by P1 … P4.</summary>
    public int[] Wins { get; } = new int[Seat.MAX_SEATS];
}

/// <summary>Counts the party events apart from the single player's, by seat count.</summary>
internal sealed class PartyTally
{
    private readonly SortedDictionary<int, PartyRow> rows = new();

    public static bool IsPartyEvent(string name) =>
        name is Analytics.Events.PartyStart or Analytics.Events.PartyRound or Analytics.Events.PartyEnd;

    /// <summary>Counts one party event; false when its parameters cannot be read (then it counts nowhere).</summary>
    public bool Count(AnalyticsStoredRow row)
    {
        if (AnalyticsSummary.ParseParams(row) is not { } doc)
        {
            return false;
        }
        using (doc)
        {
            var p = doc.RootElement;
            if (p.ValueKind != JsonValueKind.Object
                || !p.TryGetProperty(Analytics.PartyParams.SEATS, out var s) || s.ValueKind != JsonValueKind.Number
                || !s.TryGetInt32(out int seats) || seats is < 1 or > Seat.MAX_SEATS)
            {
                return false;
            }
            if (!rows.TryGetValue(seats, out var party))
            {
                party = new PartyRow(seats);
                rows[seats] = party;
            }
            switch (row.Name)
            {
                case Analytics.Events.PartyStart:
                    party.Started++;
                    break;
                case Analytics.Events.PartyRound:
                    party.Rounds++;
                    break;
                default:
                    party.Ended++;
                    if (p.TryGetProperty(Analytics.PartyParams.WINNER, out var w) && w.ValueKind == JsonValueKind.Number
                        && w.TryGetInt32(out int winner) && winner is >= 1 and <= Seat.MAX_SEATS)
                    {
                        party.Wins[winner - 1]++;
                    }
                    break;
            }
            return true;
        }
    }

    public IReadOnlyList<PartyRow> Rows() => rows.Values.ToList();
}
