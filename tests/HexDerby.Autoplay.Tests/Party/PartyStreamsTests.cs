using System.Text.Json;
using HexDerby.Autoplay.Party;

namespace HexDerby.Autoplay.Tests.Party;

public sealed class PartyStreamsTests
{
    private static string Summary(int rounds, int winner, params int[] points) =>
        $"{{\"summary\":true,\"party\":true,\"rounds\":{rounds},\"seats\":{points.Length},\"seed\":5,\"winner\":{winner},\"points\":[{string.Join(',', points)}],\"gameSeconds\":1.25,\"frames\":60}}";

    private static int Number(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // each stream's rounds, winner and points; the run's winner
    [InlineData("3:1:20,9,4", 1)] // one stream: its own winner
    [InlineData("3:1:20,9,4|2:2:0,17,3", 2)] // P2's 26 beat P1's 20 over both parties
    [InlineData("3:1:12,10|2:2:8,10", 1)] // level on 20 and on a party won each: the lower number
    [InlineData("3:2:10,12|2:2:10,8|1:1:5,5", 2)] // level on 25: P2 won two parties, P1 one
    [InlineData("3:1:12,10|2:2:8,10|1:1:5,5", 1)] // level on 25: P1 won two parties
    public void The_runs_winner_has_the_most_points_then_the_most_parties_won_then_the_lower_number(string streams, int winner)
    {
        var lines = streams.Split('|').Select(s =>
        {
            var parts = s.Split(':');
            return Summary(Number(parts[0]), Number(parts[1]), parts[2].Split(',').Select(Number).ToArray());
        }).ToList();

        using var doc = JsonDocument.Parse(PartyStreams.Combine(lines, 9));
        var root = doc.RootElement;

        Assert.Equal(winner, root.GetProperty("winner").GetInt32());
        Assert.Equal(lines.Count, root.GetProperty("streams").GetInt32());
        Assert.Equal(9, root.GetProperty("seed").GetInt32());
        Assert.Equal(streams.Split('|').Sum(s => Number(s.Split(':')[0])), root.GetProperty("rounds").GetInt32());
        Assert.Equal(60 * lines.Count, root.GetProperty("frames").GetInt64());
        Assert.Equal(streams.Split('|').Select(s => Number(s.Split(':')[1])), root.GetProperty("winners").EnumerateArray().Select(w => w.GetInt32()));
    }
}
