/*
 * Turns an AnalyticsSummary into an HTML page of text, plots and tables. Build writes the heading
 * lines, stops there when the store has no events, and otherwise calls one Add method per topic,
 * in page order. Each Add method opens its own section and writes a sentence in place of figures
 * it lacks. The methods share no state beyond the report they append to, and they rely on the
 * order of the summary's lists: levels ascending and session lengths shortest first. Numbers are
 * formatted with the invariant culture, so the page reads alike on every machine.
 */
using System.Globalization;
using HexDerby.Game.AdsSystems;

namespace HexDerby.App.Reports;

/// <summary>
/// The analytics report page: the level funnel, ads from offer to watched, missions, the shop, rate-us, consent,
/// session length, events per day and parties.
/// </summary>
internal static class AnalyticsHtmlReport
{
    public const string NO_EVENTS = "No events yet.";

    /// <summary>
    /// Builds the whole page from counts already made; the store path is only printed, not opened.
    /// A null summary throws.
    /// </summary>
    public static HtmlReport Build(AnalyticsSummary summary, string storePath)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var report = new HtmlReport("HexDerby analytics");
        report.AddText($"Store: {storePath}");
        report.AddText(summary.Rows == 0
            ? "The store holds no rows."
            : $"{Count(summary.Rows, "row")} ({Count(summary.Events, "event")}) in {Count(summary.Sessions, "session")}, {summary.FirstTime} to {summary.LastTime} (UTC).");
        // Rows can exist without events, since attribute updates and errors are rows too. The page
        // then ends here, with no sections.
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
        AddMeta(report, summary.Meta);
        AddDays(report, summary.Days);
        AddParties(report, summary.Parties);
        return report;
    }

    /// <summary>
    /// Needs the levels lowest first: the first and last entries are taken as the range to group
    /// and to print.
    /// </summary>
    private static void AddLevelFunnel(HtmlReport report, IReadOnlyList<LevelFunnelRow> levels)
    {
        report.AddSection("Level funnel");
        if (levels.Count == 0)
        {
            report.AddText("No level_start or level_finish events yet.");
            return;
        }
        int width = FunnelBinWidth(levels[0].Level, levels[^1].Level);
        // Plot and table are both drawn from these bins, so they show the same groups and figures.
        var bins = BinLevels(levels, width);
        if (width > 1)
        {
            report.AddText($"{Text(levels.Count)} levels were played, {Text(levels[0].Level)} to {Text(levels[^1].Level)}: the plot and the table count them in groups of {Text(width)} levels.");
        }
        var categories = bins.Select(b => b.Name).ToList();
        // Long labels need more height. "991–1000" has 8 characters and keeps the default;
        // "10001–10010" has 11 and gets 720.
        report.AddPlot("Matches started and finished by level", ReportPlots.Bars(width > 1 ? "levels" : "level", "matches", categories,
            new BarValues("started (level_start)", bins.Select(b => (double)b.Row.Started).ToList()),
            new BarValues("finished (level_finish)", bins.Select(b => (double)b.Row.Finished).ToList()),
            new BarValues("won (place 1)", bins.Select(b => (double)b.Row.Won).ToList())),
            height: categories.Any(c => c.Length > 10) ? 720 : HtmlReport.DEFAULT_PLOT_HEIGHT);
        report.AddTable("Level funnel",
            new[] { width > 1 ? "Levels" : "Level", "Started", "Finished", "Finished %", "Won" },
            bins.Select(b => (IReadOnlyList<string>)new[] { b.Name, Text(b.Row.Started), Text(b.Row.Finished), Percent(b.Row.Finished, b.Row.Started), Text(b.Row.Won) }));
    }

    // past this many bars a plot of levels no longer reads: the levels are grouped
    internal const int MAX_FUNNEL_BARS = 30;

    /// <summary>Levels a bar of the funnel counts: 1 while the levels fit, else the first round width that makes them fit.</summary>
    internal static int FunnelBinWidth(int lowest, int highest)
    {
        // Reversed bounds throw; equal bounds are one level and give width 1.
        ArgumentOutOfRangeException.ThrowIfLessThan(highest, lowest);
        // Counts the groups the range touches, not its length divided by the width. Levels 25 to
        // 325 at width 10 touch groups 2 to 32, which is 31 and too many; at width 20 they touch 1
        // to 16, which is 16 and fits. The long constants keep the subtraction from overflowing at
        // the ends of int.
        bool Fits(long width) => (highest - 1L) / width - (lowest - 1L) / width + 1 <= MAX_FUNNEL_BARS;
        if (Fits(1))
        {
            return 1;
        }
        // 10, 20, 50, 100, 200, 500, …
        for (long decade = 10; ; decade *= 10)
        {
            foreach (long width in new[] { decade, decade * 2, decade * 5 })
            {
                // The second condition guarantees an end to the otherwise endless loop:
                // 500,000,000 is the first candidate to meet it, and it still fits the cast to
                // int.
                if (Fits(width) || width >= int.MaxValue / 10)
                {
                    return (int)width;
                }
            }
        }
    }

    /// <summary>The funnel in groups of <paramref name="width"/> levels ("1–10", "11–20", …), every group from the lowest level's to the highest's.</summary>
    internal static List<(string Name, LevelFunnelRow Row)> BinLevels(IReadOnlyList<LevelFunnelRow> levels, int width)
    {
        // At width 1 only levels with events get a row, so gaps between them are not shown. Wider
        // groups are filled in even when empty.
        if (width == 1)
        {
            return levels.Select(l => (Text(l.Level), l)).ToList();
        }
        // Group indexes count from 0 and level 1 opens group 0, hence the subtraction. With width
        // 10, levels 8 to 31 give indexes 0 to 3, four groups from 1–10 to 31–40.
        long first = (levels[0].Level - 1L) / width, last = (levels[^1].Level - 1L) / width;
        var bins = new List<(string, LevelFunnelRow)>((int)(last - first + 1));
        for (long b = first; b <= last; b++)
        {
            // Both ends are inclusive: index 2 at width 10 covers 21 to 30.
            long from = b * width + 1, to = (b + 1) * width;
            var inside = levels.Where(l => l.Level >= from && l.Level <= to).ToList();
            // The row's Level holds the group's lowest level, and the name carries the range. A
            // group with no levels sums to zeros.
            bins.Add((string.Create(CultureInfo.InvariantCulture, $"{from}–{to}"),
                new LevelFunnelRow((int)from, inside.Sum(l => l.Started), inside.Sum(l => l.Finished), inside.Sum(l => l.Won))));
        }
        return bins;
    }

    private static void AddAds(HtmlReport report, IReadOnlyList<AdFunnelRow> ads)
    {
        report.AddSection("Ad offers to watched");
        if (ads.Count == 0)
        {
            report.AddText("No ad events yet.");
            return;
        }
        // a banner is counted every time it shows, far more often than any other ad: it has a plot and a scale of its own
        var banners = ads.Where(a => a.AdType == AdsType.Banner.ToAdsParamString()).ToList();
        // The exact opposite of the banner test, so a row lands in one plot and not in both. The
        // table below takes the undivided list.
        var others = ads.Where(a => a.AdType != AdsType.Banner.ToAdsParamString()).ToList();
        if (others.Count > 0)
        {
            AddAdPlot(report, "Ads by placement and format: offered, filled, on screen, watched", others);
        }
        if (banners.Count > 0)
        {
            AddAdPlot(report, "Banners: offered, filled, on screen, shown", banners);
        }
        // "Watched %" is measured against offers, so a row with no offers, as banners have when
        // shown without one, reads "-".
        report.AddTable("Ads by placement",
            new[] { "Placement", "Ad type", "Offered", "Filled", "Not available", "On screen", "Failed to show", "Watched", "Watched %", "Clicked", "Canceled" },
            ads.Select(a => (IReadOnlyList<string>)new[]
            {
                a.Placement, a.AdType, Text(a.Offered), Text(a.Filled), Text(a.NotAvailable), Text(a.Started), Text(a.FailedToStart),
                Text(a.Watched), Percent(a.Watched, a.Offered), Text(a.Clicked), Text(a.Canceled),
            }));
        report.AddText("Offered counts show requests (video_ads_available), filled those with an ad ready; on screen and failed to show come from video_ads_started, watched, clicked and canceled from video_ads_watch. Banners are reported as watched when shown, without an offer; a rewarded video tapped before its reward is reported as clicked, not watched.");
    }

    private static void AddAdPlot(HtmlReport report, string title, IReadOnlyList<AdFunnelRow> ads)
    {
        // The format is part of the label because rows are kept per placement and format, and one
        // placement may occur with several.
        var categories = ads.Select(a => $"{a.Placement} ({a.AdType})").ToList();
        report.AddPlot(title, ReportPlots.Bars("placement (format)", "ads", categories,
            new BarValues("offered", ads.Select(a => (double)a.Offered).ToList()),
            new BarValues("filled", ads.Select(a => (double)a.Filled).ToList()),
            new BarValues("on screen", ads.Select(a => (double)a.Started).ToList()),
            new BarValues("watched", ads.Select(a => (double)a.Watched).ToList())), height: ads.Count > 2 ? 480 : 300);
    }

    // one bar and one table row a name
    private static void AddCounts(HtmlReport report, string plotTitle, string tableCaption, string nameHeader, string countHeader, IReadOnlyList<NamedCount> counts)
    {
        // The axis titles are the table headers in lower case, and the names keep the order of the
        // given list.
        report.AddPlot(plotTitle, ReportPlots.Bars(nameHeader.ToLowerInvariant(), countHeader.ToLowerInvariant(), counts.Select(c => c.Name).ToList(),
            new BarValues(countHeader.ToLowerInvariant(), counts.Select(c => (double)c.Count).ToList())), height: 320);
        report.AddTable(tableCaption, new[] { nameHeader, countHeader }, counts.Select(c => (IReadOnlyList<string>)new[] { c.Name, Text(c.Count) }));
    }

    private static void AddMeta(HtmlReport report, MetaCounts meta)
    {
        report.AddSection("Missions");
        // The sum over types is printed even when it is 0; only the plot and table are left out
        // then.
        int completed = meta.MissionsCompleted.Sum(m => m.Count);
        report.AddText($"Missions completed (daily_mission_complete): {Text(completed)}; whole sets completed (all_daily_missions_complete): {Text(meta.MissionSetsCompleted)}. The game reports no event when missions are issued or their reward is claimed, so those are not counted here.");
        if (meta.MissionsCompleted.Count > 0)
        {
            AddCounts(report, "Missions completed by type", "Missions completed", "Mission type", "Completed", meta.MissionsCompleted);
        }

        report.AddSection("Shop");
        int bought = meta.SkinsBoughtByPack.Sum(p => p.Count);
        report.AddText($"Shop opened {Text(meta.ShopViews)} times (the profile's shop_opened_count); cars bought (skin_unlock): {Text(bought)}.");
        // Both figures must be 0. Cars bought without a reported shop view still get their plot
        // and table.
        if (meta.ShopViews == 0 && bought == 0)
        {
            report.AddText("Nobody opened the shop yet.");
        }
        else
        {
            // Labels and values are two separate lists matched by position: "views" pairs with
            // ShopViews, then each pack's label with its count. A bar added to one must be added
            // to the other at the same place.
            report.AddPlot("Shop: views and cars bought by pack", ReportPlots.Bars("", "count",
            new[] { "views" }.Concat(meta.SkinsBoughtByPack.Select(p => $"bought: {p.Name}")).ToList(),
            new BarValues("count", new[] { (double)meta.ShopViews }.Concat(meta.SkinsBoughtByPack.Select(p => (double)p.Count)).ToList())), height: 320);
            report.AddTable("Cars bought by pack", new[] { "Skin pack", "Bought" },
                meta.SkinsBoughtByPack.Select(p => (IReadOnlyList<string>)new[] { p.Name, Text(p.Count) }));
        }

        report.AddSection("Rate us");
        report.AddText($"The rate-us prompt was answered or closed {Text(meta.RateUsShown)} times (rate_us): rated {Text(meta.RateUsRated)}, declined {Text(meta.RateUsDeclined)}.");
        if (meta.RateUsShown > 0)
        {
            // Again matched by position: three totals, then one bar for each number of stars. The
            // star bars break down the rated total, so they are not further prompts. The cast on
            // the first value makes the whole array double.
            report.AddPlot("Rate us: shown, rated, declined", ReportPlots.Bars("", "prompts",
                new[] { "shown", "rated", "declined" }.Concat(meta.RateUsStars.Select(s => $"{s.Name} stars")).ToList(),
                new BarValues("prompts", new[] { (double)meta.RateUsShown, meta.RateUsRated, meta.RateUsDeclined }.Concat(meta.RateUsStars.Select(s => (double)s.Count)).ToList())), height: 320);
        }

        report.AddSection("Consent");
        if (meta.ConsentSteps.Count == 0)
        {
            report.AddText("No gdpr_funnel events yet.");
        }
        else
        {
            AddCounts(report, "Consent popup steps", "Consent popup steps", "Step (gdpr_funnel)", "Times", meta.ConsentSteps);
        }

        report.AddSection("Session length");
        var seconds = meta.SessionSeconds;
        // This is the last section of the method, so returning here skips nothing else. It also
        // keeps the median, average and last-element reads below off an empty list.
        if (seconds.Count == 0)
        {
            report.AddText("No session has a readable time.");
            return;
        }
        // Relies on the ascending order. Lengths 60, 120 and 300 give the middle one, 120; with
        // 600 added, the two middle ones give (120 + 300) / 2 = 210 seconds, printed as 3.5 min.
        double median = seconds.Count % 2 == 1 ? seconds[seconds.Count / 2] : (seconds[seconds.Count / 2 - 1] + seconds[seconds.Count / 2]) / 2;
        report.AddText(string.Create(CultureInfo.InvariantCulture,
            $"{seconds.Count} sessions, from the first stored row of each to its last: median {median / 60:0.#} min, mean {seconds.Average() / 60:0.#} min, longest {seconds[^1] / 60:0.#} min."));
        var minutes = seconds.Select(x => x / 60).ToList();
        // The longest session picks the bin: up to 10 minutes gives 1, up to 60 gives 5, up to 240
        // gives 15, and beyond that 60. A longest session of 45 minutes thus needs about nine
        // bins.
        double width = minutes[^1] <= 10 ? 1 : minutes[^1] <= 60 ? 5 : minutes[^1] <= 240 ? 15 : 60;
        report.AddPlot("Sessions by length", ReportPlots.Histogram($"minutes (bins of {width.ToString(CultureInfo.InvariantCulture)})", minutes, width), height: 320);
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
        // Only days present in the list get a bar, so a day without events leaves no gap on the
        // axis.
        report.AddPlot("Events per day (UTC)", ReportPlots.Bars("day (UTC)", "events", categories,
            new BarValues("events", days.Select(d => (double)d.Events).ToList())));
        // A session that runs past midnight UTC counts on both days, so this column can add up to
        // more than the session total at the top.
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
        // The columns are fixed at four winners, so Wins must hold at least four entries even for
        // parties with fewer seats.
        report.AddTable("Parties by seats",
            new[] { "Seats", "Started", "Rounds", "Ended", "Ended %", "P1 won", "P2 won", "P3 won", "P4 won" },
            parties.Select(p => (IReadOnlyList<string>)new[]
            {
                Text(p.Seats), Text(p.Started), Text(p.Rounds), Text(p.Ended), Percent(p.Ended, p.Started),
                Text(p.Wins[0]), Text(p.Wins[1]), Text(p.Wins[2]), Text(p.Wins[3]),
            }));
        report.AddText("Started counts party_start, rounds party_round and ended party_end, whose winner names the seat.");
    }

    /// <summary>
    /// Adds a plain "s" for any number but 1, so 0 gives "0 rows"; a noun with an irregular plural
    /// would not suit.
    /// </summary>
    private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{Text(n)} {noun}s";

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A whole of 0 gives "-" instead of a division by zero. The 100.0 makes the arithmetic
    /// floating-point: 1 of 3 gives "33.3%" and 1 of 2 gives "50%". The result is not capped, so
    /// more finishes than starts reads above 100%.
    /// </summary>
    private static string Percent(int part, int whole) =>
        whole == 0 ? "-" : (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
