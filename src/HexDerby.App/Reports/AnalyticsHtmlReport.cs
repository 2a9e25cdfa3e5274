using System.Globalization;

namespace HexDerby.App.Reports;

/// <summary>The analytics report page: the level funnel, ads from offer to watched, events per day and parties.</summary>
internal static class AnalyticsHtmlReport
{
    public const string NO_EVENTS = "No events yet.";

    public static HtmlReport Build(AnalyticsSummary summary, string storePath)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var report = new HtmlReport("HexDerby analytics");
        report.AddText($"Store: {storePath}");
        report.AddText(summary.Rows == 0
            ? "The store holds no rows."
            : $"{Count(summary.Rows, "row")} ({Count(summary.Events, "event")}) in {Count(summary.Sessions, "session")}, {summary.FirstTime} to {summary.LastTime} (UTC).");
        if (summary.Events == 0)
        {
            report.AddText(NO_EVENTS);
            return report;
        }
        if (summary.UnreadableRows > 0)
        {
            report.AddText($"{summary.UnreadableRows} events could not be read (parameters that are not JSON, or a level, placement or time missing) and are left out of the counts below.");
        }

        AddLevelFunnel(report, summary.Levels);
        AddAds(report, summary.Ads);
        AddDays(report, summary.Days);
        AddParties(report, summary.Parties);
        return report;
    }

    private static void AddLevelFunnel(HtmlReport report, IReadOnlyList<LevelFunnelRow> levels)
    {
        report.AddSection("Level funnel");
        if (levels.Count == 0)
        {
            report.AddText("No level_start or level_finish events yet.");
            return;
        }
        var categories = levels.Select(l => Text(l.Level)).ToList();
        report.AddPlot("Matches started and finished by level", ReportPlots.Bars("level", "matches", categories,
            new BarValues("started (level_start)", levels.Select(l => (double)l.Started).ToList()),
            new BarValues("finished (level_finish)", levels.Select(l => (double)l.Finished).ToList()),
            new BarValues("won (place 1)", levels.Select(l => (double)l.Won).ToList())));
        report.AddTable("Level funnel",
            new[] { "Level", "Started", "Finished", "Finished %", "Won" },
            levels.Select(l => (IReadOnlyList<string>)new[] { Text(l.Level), Text(l.Started), Text(l.Finished), Percent(l.Finished, l.Started), Text(l.Won) }));
    }

    private static void AddAds(HtmlReport report, IReadOnlyList<AdFunnelRow> ads)
    {
        report.AddSection("Ad offers to watched");
        if (ads.Count == 0)
        {
            report.AddText("No ad events yet.");
            return;
        }
        var categories = ads.Select(a => $"{a.Placement} ({a.AdType})").ToList();
        report.AddPlot("Ads by placement and format: offered, filled, on screen, watched", ReportPlots.Bars("placement (format)", "ads", categories,
            new BarValues("offered", ads.Select(a => (double)a.Offered).ToList()),
            new BarValues("filled", ads.Select(a => (double)a.Filled).ToList()),
            new BarValues("on screen", ads.Select(a => (double)a.Started).ToList()),
            new BarValues("watched", ads.Select(a => (double)a.Watched).ToList())), height: 480);
        report.AddTable("Ads by placement",
            new[] { "Placement", "Ad type", "Offered", "Filled", "Not available", "On screen", "Failed to show", "Watched", "Watched %", "Clicked", "Canceled" },
            ads.Select(a => (IReadOnlyList<string>)new[]
            {
                a.Placement, a.AdType, Text(a.Offered), Text(a.Filled), Text(a.NotAvailable), Text(a.Started), Text(a.FailedToStart),
                Text(a.Watched), Percent(a.Watched, a.Offered), Text(a.Clicked), Text(a.Canceled),
            }));
        report.AddText("Offered counts show requests (video_ads_available), filled those with an ad ready; on screen and failed to show come from video_ads_started, watched, clicked and canceled from video_ads_watch. Banners are reported as watched when shown, without an offer; a rewarded video tapped before its reward is reported as clicked, not watched.");
    }

    private static void AddDays(HtmlReport report, IReadOnlyList<DayRow> days)
    {
        report.AddSection("Events per day");
        if (days.Count == 0)
        {
            report.AddText("No event has a readable date.");
            return;
        }
        var categories = days.Select(d => d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).ToList();
        report.AddPlot("Events per day (UTC)", ReportPlots.Bars("day (UTC)", "events", categories,
            new BarValues("events", days.Select(d => (double)d.Events).ToList())));
        report.AddTable("Events per day",
            new[] { "Day (UTC)", "Events", "Sessions" },
            days.Select(d => (IReadOnlyList<string>)new[] { d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Text(d.Events), Text(d.Sessions) }));
    }

    // a party is a mode of its own: its events never enter the level funnel above
    private static void AddParties(HtmlReport report, IReadOnlyList<PartyRow> parties)
    {
        report.AddSection("Parties");
        if (parties.Count == 0)
        {
            report.AddText("No party events yet.");
            return;
        }
        report.AddTable("Parties by seats",
            new[] { "Seats", "Started", "Rounds", "Ended", "Ended %", "P1 won", "P2 won", "P3 won", "P4 won" },
            parties.Select(p => (IReadOnlyList<string>)new[]
            {
                Text(p.Seats), Text(p.Started), Text(p.Rounds), Text(p.Ended), Percent(p.Ended, p.Started),
                Text(p.Wins[0]), Text(p.Wins[1]), Text(p.Wins[2]), Text(p.Wins[3]),
            }));
        report.AddText("Started counts party_start, rounds party_round and ended party_end, whose winner names the seat.");
    }

    private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{Text(n)} {noun}s";

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Percent(int part, int whole) =>
        whole == 0 ? "-" : (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
