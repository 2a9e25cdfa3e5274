/*
 * Fills a store by running the game, renders it with the analytics command's report option, and
 * checks the resulting page against the stored rows. One test lets a shopping robot play and
 * compares the page's shop, mission and rating figures with events read back as JSON. The other
 * plays one match, then writes thousands of level events straight into the SQLite file to see the
 * funnel grouped. Both rely on the data and output folders, the table reader and the regexes that
 * the class shares, and the game must run first because it creates the store.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace HexDerby.App.Tests;

/// <summary>
/// The analytics page beside the level funnel: the shop, missions and rate-us of a store a shopping robot filled, and
/// a funnel of thousands of levels that still reads.
/// </summary>
public sealed partial class AnalyticsReportTests
{
    /// <summary>
    /// Runs the analytics command in its JSON mode and parses one document per non-empty output
    /// line, keeping only rows of kind "event". Clone copies the element out of its document, so
    /// the list does not depend on the documents' lifetime.
    /// </summary>
    private List<JsonElement> StoredEvents()
    {
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--json");
        Assert.True(json.ExitCode == 0, json.Stderr);
        return json.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .ToList();
    }

    [Fact]
    public void ARobotThatShops_ShowsItsCarsByPack_AndTheMetaGamesCounts_AsTheRowsHoldThem()
    {
        var play = AppProcess.Run(timeout, "--headless", "--autoplay", "12", "--seed", "1", "--skill", "1", "--shop",
            "--now", "2026-03-01T10:00", "--data-dir", DataDir);
        Assert.True(play.ExitCode == 0, play.Stderr);
        var events = StoredEvents();
        int unlocks = events.Count(e => e.GetProperty("name").GetString() == "skin_unlock");
        // Without a purchase, the unlock comparisons below would only match zero against zero.
        Assert.True(unlocks > 0, "the robot bought no car in 12 matches");

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", Out);
        Assert.True(run.ExitCode == 0, run.Stderr);
        string html = File.ReadAllText(Path.Combine(Out, "report.html"));

        foreach (string section in new[] { "Missions", "Shop", "Rate us", "Consent", "Session length" })
        {
            Assert.Contains($">{section}</h2>", html);
        }
        // Column 1 holds the cars bought from a pack, so its sum over the packs must equal the
        // number of skin_unlock events.
        Assert.Equal(unlocks, TableRows(html, "table-cars-bought-by-pack").Sum(r => int.Parse(r[1])));
        Assert.Contains($"cars bought (skin_unlock): {unlocks}.", html);
        int completed = events.Count(e => e.GetProperty("name").GetString() == "daily_mission_complete");
        Assert.Contains($"Missions completed (daily_mission_complete): {completed};", html);
        int rateUs = events.Count(e => e.GetProperty("name").GetString() == "rate_us");
        Assert.Contains($"answered or closed {rateUs} times", html);
        // Single throws unless exactly one image on the page has "shop-views" in its name, and
        // that image must exist in the output folder.
        Assert.True(File.Exists(Path.Combine(Out, ImageSources().Matches(html).Select(m => m.Groups[1].Value).Single(i => i.Contains("shop-views", StringComparison.Ordinal)))));
    }

    [Fact]
    public void AStoreOfThousandsOfLevels_GroupsTheFunnel_SoThePlotReads()
    {
        var play = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--seed", "1", "--data-dir", DataDir);
        Assert.True(play.ExitCode == 0, play.Stderr);
        // a long career's funnel: two starts and a finish at each of 2,000 levels more
        using (var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, "analytics.db")};Pooling=False"))
        {
            // Pooling is off in the connection string, so leaving the using block closes the file
            // before the program opens it.
            db.Open();
            using var tx = db.BeginTransaction();
            // Created after BeginTransaction, the command joins that transaction. It is reused for
            // 2,000 × 3 = 6,000 inserts, which one commit writes together.
            using var insert = db.CreateCommand();
            insert.CommandText = "INSERT INTO analytics_rows (time, session, kind, name, params) VALUES ('2026-12-24T10:00:00.000Z', 'long', 'event', $name, $params)";
            var name = insert.Parameters.Add("$name", SqliteType.Text);
            var parameters = insert.Parameters.Add("$params", SqliteType.Text);
            // Starts at 2 because the match played above supplies level 1.
            for (int level = 2; level <= 2001; level++)
            {
                foreach (string e in new[] { "level_start", "level_start", "level_finish" })
                {
                    name.Value = e;
                    parameters.Value = e == "level_start" ? $"{{\"level\": {level}}}" : $"{{\"level\": {level}, \"place\": 2}}";
                    insert.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", Out);
        Assert.True(run.ExitCode == 0, run.Stderr);
        string html = File.ReadAllText(Path.Combine(Out, "report.html"));

        var funnel = TableRows(html, "table-level-funnel");
        Assert.Equal(new[] { "1–100", "101–200" }, funnel.Take(2).Select(r => r[0]));
        // Level 2001 sits alone in the last row, so the last full group is the second from the
        // end.
        Assert.Equal("1901–2000", funnel[^2][0]);
        Assert.Equal(21, funnel.Count); // 1 to 2,001 in hundreds
        Assert.Equal(new[] { "200", "100" }, funnel[1][1..3]); // 101–200: two starts and a finish each
        Assert.Contains("2001 levels were played, 1 to 2001: the plot and the table count them in groups of 100 levels.", html);
    }
}
