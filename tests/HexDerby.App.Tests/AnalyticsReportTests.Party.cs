/*
 * Plays parties of two and four seats into one store and checks that the report counts them in
 * their own table while the level funnel stays empty.
 */
using System.Globalization;

namespace HexDerby.App.Tests;

public sealed partial class AnalyticsReportTests
{
    [Fact]
    public void PartiesHaveATableOfTheirOwn_AndStayOutOfTheLevelFunnel()
    {
        foreach (var (seats, seed) in new[] { ("2", "1"), ("2", "2"), ("4", "3") })
        {
            var play = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--party", seats, "--seed", seed, "--data-dir", DataDir);
            Assert.True(play.ExitCode == 0, play.Stderr);
        }

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", Out);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string html = File.ReadAllText(Path.Combine(Out, "report.html"));
        Assert.Contains("No level_start or level_finish events yet.", html);
        var rows = TableRows(html, "table-parties-by-seats");
        Assert.Equal(new[] { "2", "4" }, rows.Select(r => r[0]));
        // Two runs of 3 matches with 2 seats give 2 and 6; the single run with 4 seats gives 1 and
        // 3.
        Assert.Equal(new[] { "2", "6", "2", "100%" }, rows[0][1..5]);
        Assert.Equal(new[] { "1", "3", "1", "100%" }, rows[1][1..5]);
        // The columns from the sixth on split up the same two parties, so they add up to 2.
        Assert.Equal(2, rows[0][5..].Sum(c => int.Parse(c, CultureInfo.InvariantCulture)));
    }
}
