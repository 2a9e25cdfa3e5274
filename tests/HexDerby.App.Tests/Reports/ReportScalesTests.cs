/*
 * Checks the arithmetic behind the report's plots by calling static helpers of ReportPlots and
 * AnalyticsHtmlReport on small literal inputs. Many cases sit where a result changes, such as 30
 * levels against 31. FunnelBinWidth picks a width and BinLevels is given one, so the two are
 * checked apart.
 */
using HexDerby.App.Reports;

namespace HexDerby.App.Tests.Reports;

/// <summary>What keeps the plots readable: intervals of shares, series that would hide each other, levels grouped when many.</summary>
public sealed class ReportScalesTests
{
    // reference values of the 95 % Wilson score interval
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(1, 1, 0.20654, 1.0)]
    [InlineData(30, 100, 0.2189, 0.3958)]
    public void Wilson_GivesTheIntervalOfAShare_WiderForFewerMatches(int wins, int matches, double low, double high)
    {
        // Both bounds are compared after rounding to 3 decimals. One win in one match has a low
        // bound of 1 / (1 + 1.96²), about 0.207.
        var (l, h) = ReportPlots.Wilson(wins, matches);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void ASeriesOverAnEarlierOne_IsFoundAsIdentical_ADifferentOneIsNot()
    {
        var base0 = new LinePoints("base", new[] { 1.0, 2.0 }, new[] { 10.0, 20.0 });
        var other = new LinePoints("other", new[] { 1.0, 2.0 }, new[] { 10.0, 21.0 });
        // Has the points of base0 under another name, so a match must rest on the values.
        var same = new LinePoints("against", new[] { 1.0, 2.0 }, new[] { 10.0, 20.0 });
        var series = new[] { base0, other, same };

        Assert.Null(ReportPlots.IdenticalEarlier(series, 0));
        Assert.Null(ReportPlots.IdenticalEarlier(series, 1));
        Assert.Same(base0, ReportPlots.IdenticalEarlier(series, 2));
    }

    [Theory]
    [InlineData(1, 30, 1)]
    [InlineData(1, 31, 10)]
    [InlineData(1, 300, 10)]
    [InlineData(1, 301, 20)]
    [InlineData(5, 34, 1)] // 30 levels from 5 on still fit
    [InlineData(5, 35, 10)]
    [InlineData(1, 14432, 500)]
    [InlineData(14000, 14432, 20)]
    public void TheFunnelGroupsLevels_OnlyWhenTheyWouldNotFitTheBars(int lowest, int highest, int width)
    {
        // Levels 1 to 301 would need 31 bars at width 10, so the width becomes 20.
        Assert.Equal(width, AnalyticsHtmlReport.FunnelBinWidth(lowest, highest));
    }

    [Fact]
    public void GroupedLevels_AddUpTheirCounts_UnderRoundBounds()
    {
        var levels = new[] { new LevelFunnelRow(3, 5, 4, 1), new LevelFunnelRow(10, 2, 2, 2), new LevelFunnelRow(11, 7, 1, 0), new LevelFunnelRow(35, 1, 0, 0) };

        var bins = AnalyticsHtmlReport.BinLevels(levels, 10);

        // Levels 3 and 10 share the first bin: 5+2 started, 4+2 finished, 1+2 won. 21–30 holds no
        // level but keeps its place as zeros.
        Assert.Equal(new[] { "1–10: 7/6/3", "11–20: 7/1/0", "21–30: 0/0/0", "31–40: 1/0/0" },
            bins.Select(b => $"{b.Name}: {b.Row.Started}/{b.Row.Finished}/{b.Row.Won}"));
    }
}
