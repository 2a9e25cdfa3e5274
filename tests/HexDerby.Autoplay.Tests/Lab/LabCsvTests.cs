/*
 * Pins the lab's text formats: the quoting of CSV fields, the table of matches and the JSON line
 * that carries one match. The expected table is exact, so a change to its column order, decimals
 * or line endings fails here.
 */
using HexDerby.Autoplay.Lab;

namespace HexDerby.Autoplay.Tests.Lab;

public class LabCsvTests
{
    /// <summary>
    /// Commas, quotes, line breaks and outer spaces call for quoting, while inner spaces do not. A
    /// quote inside the field is doubled before the whole is wrapped.
    /// </summary>
    [Theory]
    [InlineData("base", "base")]
    [InlineData("", "")]
    [InlineData("4.38", "4.38")]
    [InlineData("cheap, v2", "\"cheap, v2\"")]
    [InlineData("the \"rich\" one", "\"the \"\"rich\"\" one\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("cr\rhere", "\"cr\rhere\"")]
    [InlineData(" padded", "\" padded\"")]
    [InlineData("padded ", "\"padded \"")]
    [InlineData("in side", "in side")]
    public void Escape_QuotesOnlyTheFieldsASpreadsheetWouldMisread(string field, string expected)
    {
        Assert.Equal(expected, LabCsv.Escape(field));
    }

    [Fact]
    public void WriteMatches_WritesTheHeaderThenOneRowAMatch_InTheOrderGiven()
    {
        // The second match leaves many figures unset, so its row shows the defaults, among them
        // base as the configuration.
        var matches = new[]
        {
            new LabMatch { Config = LabSide.AGAINST, Skill = 0.5, Career = 1, Match = 2, Seed = 77, Level = 12, Block = 2, Place = 3, Prize = 30, Coins = 415, MatchSeconds = 12.5, WinnerSeconds = 40.25, GlovesTaken = 1, RocketsTaken = 1, RocketHits = 2, Pushes = 5, KnockOuts = 1, AdsShown = 2, Purchases = 1 },
            new LabMatch { Career = 0, Match = 1, Seed = 1, Level = 1, Block = 1, Place = 12, Prize = 15, Coins = 115, MatchSeconds = 3 },
        };
        var text = new StringWriter();

        LabCsv.WriteMatches(text, matches);

        // Seconds carry two decimals, so 12.5 becomes 12.50, while the skill stays 0.5. The
        // boosters column is a sum: one glove and one rocket give 2.
        Assert.Equal(
            "config,skill,career,match,seed,level,block,place,prize,coins,matchSeconds,winnerSeconds,boostersTaken,glovesTaken,rocketsTaken,rocketHits,pushes,knockOuts,adsShown,purchases\n"
            + "against,0.5,1,2,77,12,2,3,30,415,12.50,40.25,2,1,1,2,5,1,2,1\n"
            + "base,0,0,1,1,1,1,12,15,115,3.00,0.00,0,0,0,0,0,0,0,0\n",
            text.ToString());
    }

    [Fact]
    public void AWorkersLine_ReadsBackAsTheSameMatch_AndOtherLinesAreNoMatch()
    {
        var match = new LabMatch { Career = 3, Match = 7, Seed = -5, Level = 7, Block = 1, Place = 2, Prize = 30, Coins = 900, MatchSeconds = 4.38, WinnerSeconds = 17.5, GlovesTaken = 1, RocketHits = 1, Pushes = 9, KnockOuts = 2, AdsShown = 1, Purchases = 2 };

        // the configuration and the skill are the career's, not the worker's line
        Assert.Equal(match with { Config = LabSide.AGAINST, Skill = 0.75 }, LabMatch.TryParse(match.ToJson(), LabSide.AGAINST, 0.75));
        Assert.Null(LabMatch.TryParse("""{"summary":true,"matches":2,"seed":1}"""));
        Assert.Null(LabMatch.TryParse("""{"match":1,"seed":1,"place":7}"""));
        Assert.Null(LabMatch.TryParse("""{"career":1,"match":1}""")); // a record with figures missing
        // Broken JSON, cut off inside a string, must give null rather than an exception.
        Assert.Null(LabMatch.TryParse("""{"career":1,"match":"x"""));
    }
}
