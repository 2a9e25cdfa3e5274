/*
 * Checks how the closing lines of several streams are merged into one line for the run, and how
 * such a closing line is told apart from other output. The merged line is compared as text where
 * key order and number format matter.
 */
using System.Text.Json;
using HexDerby.Autoplay.Streams;

namespace HexDerby.Autoplay.Tests.Streams;

public class StreamSummaryTests
{
    [Fact]
    public void Combine_AddsCountsAndSeconds_TakesTheFurthestLevel_AndNamesTheRunsSeedAndStreams()
    {
        string[] summaries =
        {
            """{"summary":true,"stream":0,"matches":3,"seed":1,"wins":1,"coins":300,"level":4,"block":1,"gameSeconds":120.10,"frames":9000}""",
            """{"summary":true,"stream":1,"matches":3,"seed":77,"wins":0,"coins":250,"level":12,"block":2,"gameSeconds":99.95,"frames":8000}""",
        };

        string combined = StreamSummary.Combine(summaries, seed: 1);

        // Matches, wins, coins, seconds and frames are summed, for example 120.10 + 99.95 =
        // 220.05. Level and block take the larger value, 12 and 2, and the seed is the argument,
        // not the second stream's 77.
        Assert.Equal(
            """{"summary":true,"streams":2,"matches":6,"seed":1,"wins":1,"coins":550,"level":12,"block":2,"gameSeconds":220.05,"frames":17000}""",
            combined);
    }

    [Fact]
    public void Combine_OfOneStream_IsThatStreamsFiguresWithoutItsStreamKey()
    {
        string only = """{"chaos":true,"stream":0,"seed":3,"matches":2,"frames":10,"checks":40,"failures":0,"gameSeconds":1.50}""";

        using var doc = JsonDocument.Parse(StreamSummary.Combine(new[] { only }, seed: 3));

        var root = doc.RootElement;
        Assert.False(root.TryGetProperty("stream", out _));
        Assert.Equal(1, root.GetProperty("streams").GetInt32());
        Assert.Equal(40, root.GetProperty("checks").GetInt64());
        // Raw text is compared because 1.50 and 1.5 are equal as numbers, and the two decimals
        // must survive.
        Assert.Equal("1.50", root.GetProperty("gameSeconds").GetRawText());
    }

    /// <summary>
    /// Lines that do not parse must give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("""{"summary":true,"matches":1}""", true)]
    [InlineData("""{"chaos":true,"failures":0}""", true)]
    [InlineData("""{"stream":0,"match":1,"place":3}""", false)]
    [InlineData("""{"failure":"coins-not-negative","seed":1}""", false)]
    [InlineData("headless: 10 frames", false)]
    [InlineData("{not json", false)]
    public void IsSummary_KnowsARunsClosingLine(string line, bool expected) =>
        Assert.Equal(expected, StreamSummary.IsSummary(line));
}
