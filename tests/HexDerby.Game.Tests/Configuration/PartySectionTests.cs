/*
 * Tests how the loader treats the party section of the game config and how PartyConfig scores a
 * place. WithParty writes the built-in config out as JSON and swaps only that section, so whatever
 * Parse reports is down to the section under test. A missing section is noted but accepted, while
 * a bad one makes the loader drop the file's config for the built-in one.
 */
using System.Text.Json.Nodes;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Tests.Configuration;

public sealed class PartySectionTests
{
    private const string FILE = "assets/game-config.json";
    private static readonly Func<string, HexDerby.Engine.Scenes.Template?> catalog = FakeTemplates.Catalog();

    /// <summary>
    /// Null leaves the section out. Other text must be well-formed JSON, or JsonNode.Parse throws
    /// here before the loader is reached.
    /// </summary>
    private static string WithParty(string? rawSection)
    {
        var root = JsonNode.Parse(GameConfigWriter.ToJson(FakeTemplates.BuiltIn()))!.AsObject();
        root.Remove("party");
        if (rawSection is not null)
        {
            root["party"] = JsonNode.Parse(rawSection);
        }
        return root.ToJsonString();
    }

    [Fact]
    public void FileWithoutTheSection_KeepsTheShippedTable()
    {
        var result = GameConfigLoader.Parse(WithParty(null), FILE, catalog);

        Assert.False(result.UsedBuiltIn);
        // The exact match holds only because the writer puts out the other fields that the loader
        // looks for.
        Assert.Equal(new[] { "party" }, result.MissingFields);
        Assert.Equal(PartyConfig.Shipped.PointsByPlace, result.Config.Party.PointsByPlace);
    }

    [Theory]
    [InlineData("{}", new[] { 10, 7, 5, 3, 2, 1 })]
    [InlineData("""{"pointsByPlace": [3, 1]}""", new[] { 3, 1 })]
    [InlineData("""{"pointsByPlace": [5, 5, 0]}""", new[] { 5, 5, 0 })]
    public void Section_IsRead(string section, int[] points)
    {
        // An empty object keeps the default six values. Equal neighbours and a zero are accepted,
        // as in 5, 5, 0.
        var result = GameConfigLoader.Parse(WithParty(section), FILE, catalog);

        Assert.Empty(result.Errors);
        Assert.Equal(points, result.Config.Party.PointsByPlace);
    }

    [Theory]
    [InlineData("""{"pointsByPlace": []}""", "party.pointsByPlace holds 0 entries but needs at least 1")]
    [InlineData("""{"pointsByPlace": [10, -1]}""", "party.pointsByPlace[1]")]
    [InlineData("""{"pointsByPlace": [10, 1001]}""", "party.pointsByPlace[1]")]
    [InlineData("""{"pointsByPlace": [3, 5]}""", "party.pointsByPlace[1] = 5 is more than place 1's 3")]
    [InlineData("""{"pointsByPlace": [3], "rounds": 4}""", "party.rounds is not a field")]
    [InlineData("""[10, 7]""", "party must be an object")]
    public void BadSection_FallsBackToTheBuiltInCopy_NamingTheField(string section, string problem)
    {
        var result = GameConfigLoader.Parse(WithParty(section), FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        // Messages count entries from 0 but places from 1, so entry [1] is compared with place 1.
        Assert.Contains(result.Errors, e => e.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(PartyConfig.Shipped.PointsByPlace, result.Config.Party.PointsByPlace);
    }

    [Fact]
    public void LongerTableThanAnyRing_IsRefused()
    {
        // Equal values break no ordering rule, so the length alone, one over the limit, causes the
        // refusal.
        string table = "[" + string.Join(", ", Enumerable.Repeat(1, PartyConfig.MAX_PLACES + 1)) + "]";

        var result = GameConfigLoader.Parse(WithParty($$"""{"pointsByPlace": {{table}}}"""), FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        Assert.Contains(result.Errors, e => e.Contains("party.pointsByPlace holds", StringComparison.Ordinal));
    }

    /// <summary>
    /// The shipped table has six entries, so place 6 scores 1 and place 7 scores 0. Unlike
    /// GetMoneyPrize, places outside the table are not clamped to its ends.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(12, 0)]
    [InlineData(0, 0)]
    public void PointsFor_PlacesPastTheTableScoreNothing(int place, int points) =>
        Assert.Equal(points, PartyConfig.Shipped.PointsFor(place));
}
