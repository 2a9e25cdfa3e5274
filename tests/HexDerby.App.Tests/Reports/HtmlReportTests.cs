/*
 * Builds reports and plots through HtmlReport and ReportPlots and reads the results back.
 * Sections, plots and tables are added to a report first; then ToHtml gives the page as a string,
 * or Write puts the page and its pictures into a folder. xUnit makes a new instance of the class
 * for each test, so each has its own temporary root, which Dispose deletes. Refused input is
 * checked through the exception's text, so the wording of those messages is held fixed here too.
 */
using HexDerby.App.Reports;

namespace HexDerby.App.Tests.Reports;

/// <summary>The page writer and plot shapes that every report of the program shares.</summary>
public sealed class HtmlReportTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hexderby-html-report-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Write_PutsEveryPlotBesideThePage_UnderTheNameThePageUses()
    {
        var report = new HtmlReport("Lab <run>");
        report.AddSection("Place distribution");
        report.AddPlot("Places", ReportPlots.Bars("place", "matches", new[] { "1", "2" }, new BarValues("careers", new[] { 3.0, 5.0 })));
        report.AddPlot("Places", ReportPlots.Lines("match", "coins", new LinePoints("career 1", new[] { 1.0, 2.0, 3.0 }, new[] { 10.0, 40.0, 25.0 })), width: 640, height: 300);
        // Neither folder exists yet, so Write has to create the whole chain itself.
        string dir = Path.Combine(root, "new", "folder");

        string page = report.Write(dir);

        Assert.Equal(Path.Combine(dir, HtmlReport.FILE_NAME), page);
        string html = File.ReadAllText(page);
        // Both plots carry the same title, so only the running number keeps the second picture
        // from overwriting the first.
        Assert.Equal(new[] { "plot-01-places.png", "plot-02-places.png" }, report.PlotFiles);
        foreach (string file in report.PlotFiles)
        {
            Assert.Contains($"<img src=\"{file}\"", html);
            // A size floor catches an empty or cut-off picture without tying the test to exact
            // pixels.
            Assert.True(new FileInfo(Path.Combine(dir, file)).Length > 1000, file);
        }
        Assert.Contains("src=\"plot-02-places.png\" width=\"640\" height=\"300\"", html);
        Assert.Contains("<title>Lab &lt;run&gt;</title>", html);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Tables_EscapeTheirText_RightAlignNumberColumns_AndKeepIdsApart()
    {
        var report = new HtmlReport("t");
        // The second column mixes "12.5%" with "-" and must still count as a number column, so a
        // dash for a missing figure does not turn it into text.
        report.AddTable("Win rate", new[] { "Skin", "Won %" }, new[] { new[] { "<Jr> & co", "12.5%" }, new[] { "Plain", "-" } });
        // The repeated title forces the "-2" suffix on the id, and the empty row array shows that
        // a table without rows is accepted.
        report.AddTable("Win rate", new[] { "A" }, Array.Empty<string[]>());

        string html = report.ToHtml();

        Assert.Contains("<table id=\"table-win-rate\">", html);
        Assert.Contains("<table id=\"table-win-rate-2\">", html);
        Assert.Contains("<tr><td>&lt;Jr&gt; &amp; co</td><td class=\"n\">12.5%</td></tr>", html);
        Assert.Contains("<th>Skin</th><th class=\"n\">Won %</th>", html);
    }

    [Fact]
    public void ARowOfTheWrongWidth_IsRefusedByName()
    {
        var report = new HtmlReport("t");
        // The row has one cell under two headers; the message counts rows from 0.
        var e = Assert.Throws<ArgumentException>(() => report.AddTable("Places", new[] { "A", "B" }, new[] { new[] { "1" } }));
        Assert.Contains("Row 0 of table 'Places' has 1 cells for 2 columns", e.Message);
    }

    [Fact]
    public void Write_IntoAPathUnderAFile_FailsAsAnIOError_LeavingTheFileAlone()
    {
        string file = Path.Combine(root, "plain-file");
        File.WriteAllText(file, "keep");
        var report = new HtmlReport("t");

        // The target's parent is a plain file, so no directory can be made there. ThrowsAny also
        // accepts types derived from IOException, which Throws would reject.
        Assert.ThrowsAny<IOException>(() => report.Write(Path.Combine(file, "out")));
        Assert.Equal("keep", File.ReadAllText(file));
    }

    /// <summary>
    /// With width 5, 12.0 and 14.9 share the bin from 10, 15.0 opens the next one, the bin from 20
    /// stays empty but is kept, and 29.9 lands in the bin from 25: 2, 1, 0, 1. NaN is left out of
    /// the count, so 3.0 alone gives a single bin.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 1.0, 2.0, 5.0 }, 1.0, new[] { 2.0, 1.0, 0.0, 0.0, 1.0 })]
    // bins start at the smallest value's bin; the largest value falls in the last
    [InlineData(new[] { 12.0, 14.9, 15.0, 29.9 }, 5.0, new[] { 2.0, 1.0, 0.0, 1.0 })]
    [InlineData(new[] { 3.0, double.NaN }, 2.0, new[] { 1.0 })]
    public void Histogram_CountsValuesPerBin(double[] values, double binWidth, double[] expected)
    {
        var plot = ReportPlots.Histogram("seconds", values, binWidth);

        var bars = Assert.Single(plot.GetPlottables().OfType<ScottPlot.Plottables.BarPlot>()).Bars;
        Assert.Equal(expected, bars.Select(b => b.Value));
    }

    [Fact]
    public void Bars_RefuseASeriesThatDoesNotFitTheCategories()
    {
        var e = Assert.Throws<ArgumentException>(() => ReportPlots.Bars("x", "y", new[] { "a", "b" }, new BarValues("s", new[] { 1.0 })));
        Assert.Contains("Series 's' has 1 values for 2 categories", e.Message);
    }

    [Fact]
    public void StackedBars_StackEachCategorysSegmentsInOrder_AndSetGroupsApart()
    {
        var plot = ReportPlots.StackedBars("block", "%", new[] { "1 base", "1 against", "2 base", "2 against" }, groupSize: 2,
            new BarValues("1st", new[] { 10.0, 20.0, 30.0, 40.0 }),
            new BarValues("2nd", new[] { 90.0, 80.0, 70.0, 60.0 }));

        var bars = Assert.Single(plot.GetPlottables().OfType<ScottPlot.Plottables.BarPlot>()).Bars;
        // ValueBase and Value are the two ends of a segment, not its height: the 90 stacked on 10
        // runs from 10 to 100. Bars come category by category, so bars[4] is the first segment of
        // "2 base".
        Assert.Equal(new[] { (0.0, 0.0, 10.0), (0.0, 10.0, 100.0), (1.0, 0.0, 20.0), (1.0, 20.0, 100.0) },
            bars.Take(4).Select(b => (b.Position, b.ValueBase, b.Value)));
        Assert.Equal(2.5, bars[4].Position); // the second group starts after a gap
        // The legend has one entry per segment series, not one per bar.
        Assert.Equal(new[] { "1st", "2nd" }, plot.Legend.ManualItems.Select(i => i.LabelText));
    }

    [Fact]
    public void StackedBars_RefuseASegmentThatDoesNotFitTheCategories()
    {
        var e = Assert.Throws<ArgumentException>(() => ReportPlots.StackedBars("x", "y", new[] { "a", "b" }, 1, new BarValues("1st", new[] { 1.0 })));
        Assert.Contains("Segment '1st' has 1 values for 2 categories", e.Message);
    }
}
