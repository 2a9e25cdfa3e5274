using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// The summary of a party run played as streams (--jobs): each stream plays a party of its own share of the rounds
/// with the same robot seats, and the run's line adds them up: rounds, seconds and frames summed, each seat's points
/// summed over the parties, every party's winner in stream order, and the run's winner the seat with the most points
/// (then the most parties won, then the lower number).
/// </summary>
public static class PartyStreams
{
    /// <param name="summaries">Each stream's summary line, in stream order; at least one.</param>
    /// <param name="seed">The run's seed.</param>
    public static string Combine(IReadOnlyList<string> summaries, int seed)
    {
        ArgumentNullException.ThrowIfNull(summaries);
        if (summaries.Count == 0)
        {
            throw new ArgumentException("A run has at least one stream summary.", nameof(summaries));
        }
        int rounds = 0;
        int seats = 0;
        long frames = 0;
        decimal seconds = 0;
        bool chaos = false;
        int failures = 0, pauses = 0, disconnects = 0;
        long[] points = Array.Empty<long>();
        var winners = new List<int>(summaries.Count);
        foreach (string line in summaries)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            rounds += root.GetProperty("rounds").GetInt32();
            seats = root.GetProperty("seats").GetInt32();
            if (points.Length == 0)
            {
                points = new long[seats];
            }
            int i = 0;
            foreach (var p in root.GetProperty("points").EnumerateArray())
            {
                points[i++] += p.GetInt32();
            }
            winners.Add(root.GetProperty("winner").GetInt32());
            seconds += root.GetProperty("gameSeconds").GetDecimal();
            frames += root.GetProperty("frames").GetInt64();
            if (root.TryGetProperty("chaos", out var c) && c.ValueKind == JsonValueKind.True)
            {
                chaos = true;
                failures += root.GetProperty("failures").GetInt32();
                pauses += root.GetProperty("pauses").GetInt32();
                disconnects += root.GetProperty("disconnects").GetInt32();
            }
        }
        int winner = Enumerable.Range(1, seats)
            .OrderByDescending(n => points[n - 1])
            .ThenByDescending(n => winners.Count(w => w == n))
            .ThenBy(n => n)
            .First();

        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(240);
        sb.Append("{\"summary\":true,\"party\":true,\"streams\":").Append(summaries.Count.ToString(inv))
          .Append(",\"rounds\":").Append(rounds.ToString(inv))
          .Append(",\"seats\":").Append(seats.ToString(inv))
          .Append(",\"seed\":").Append(seed.ToString(inv))
          .Append(",\"winner\":").Append(winner.ToString(inv))
          .Append(",\"winners\":[").Append(string.Join(',', winners.Select(w => w.ToString(inv)))).Append(']')
          .Append(",\"points\":[").Append(string.Join(',', points.Select(p => p.ToString(inv)))).Append(']')
          .Append(",\"gameSeconds\":").Append(seconds.ToString("0.00", inv))
          .Append(",\"frames\":").Append(frames.ToString(inv));
        if (chaos)
        {
            sb.Append(",\"chaos\":true,\"failures\":").Append(failures.ToString(inv))
              .Append(",\"pauses\":").Append(pauses.ToString(inv))
              .Append(",\"disconnects\":").Append(disconnects.ToString(inv));
        }
        return sb.Append('}').ToString();
    }
}
