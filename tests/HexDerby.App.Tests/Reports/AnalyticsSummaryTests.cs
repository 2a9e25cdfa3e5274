using System.Globalization;
using HexDerby.App.Reports;
using HexDerby.Services.Analytics;

namespace HexDerby.App.Tests.Reports;

/// <summary>The counts of the analytics report, from small sets of stored rows.</summary>
public sealed class AnalyticsSummaryTests
{
    private const string DAY = "2026-12-23T10:00:00.000Z";

    /// <summary>Rows one a line: "name {params}", optionally led by "@time session" and a kind ("attributes", "error").</summary>
    private static List<AnalyticsStoredRow> Rows(string text)
    {
        var rows = new List<AnalyticsStoredRow>();
        foreach (string raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string line = raw;
            string time = DAY, session = "s1", kind = "event";
            if (line.StartsWith('@'))
            {
                string[] head = line[1..].Split(' ', 3);
                (time, session, line) = (head[0], head[1], head[2]);
            }
            foreach (string k in new[] { "attributes ", "error " })
            {
                if (line.StartsWith(k, StringComparison.Ordinal))
                {
                    kind = k.Trim();
                    line = line[k.Length..];
                }
            }
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            rows.Add(new AnalyticsStoredRow(time, session, kind, line[..space], line[(space + 1)..]));
        }
        return rows;
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("""level_start {"level": 1}""", "1: 1/0/0")]
    // a start, a loss and a win at level 1; a start left unfinished at level 2
    [InlineData("""level_start {"level": 1}; level_finish {"place": 4, "level": 1}; level_start {"level": 1}; level_finish {"place": 1, "level": 1}; level_start {"level": 2}""", "1: 2/2/1, 2: 1/0/0")]
    // levels sort as numbers, not text
    [InlineData("""level_start {"level": 10}; level_start {"level": 9}""", "9: 1/0/0, 10: 1/0/0")]
    // profile attributes carry a "level" too; they are no match
    [InlineData("""attributes user_profile {"level": 3}; level_finish {"place": 1, "level": 3}""", "3: 0/1/1")]
    // a level that is text or missing is left out (and counted as unreadable, below)
    [InlineData("""level_start {"level": "1"}; level_start {}; level_start {"level": 2}""", "2: 1/0/0")]
    public void LevelFunnel_CountsStartsFinishesAndWinsByLevel(string rows, string expected)
    {
        var summary = AnalyticsSummary.Of(Rows(rows));
        Assert.Equal(expected, string.Join(", ", summary.Levels.Select(l => $"{l.Level}: {l.Started}/{l.Finished}/{l.Won}")));
    }

    private const string REWARDED = "\"ad_type\": \"rewarded\", \"placement\": \"shop_get_money\"";
    private const string INTERSTITIAL = "\"ad_type\": \"interstitial\", \"placement\": \"after_match_complete\"";

    // offered filled not-available / on-screen failed / watched clicked canceled
    [Theory]
    [InlineData("video_ads_available {" + REWARDED + ", \"result\": \"not_available\", \"connection\": false}",
        "shop_get_money rewarded 1 0 1 / 0 0 / 0 0 0")]
    [InlineData("video_ads_available {" + REWARDED + ", \"result\": \"success\"}; video_ads_started {" + REWARDED + ", \"result\": \"start\"}; video_ads_watch {" + REWARDED + ", \"result\": \"watch\"}",
        "shop_get_money rewarded 1 1 0 / 1 0 / 1 0 0")]
    // a tap before the reward is reported twice as clicked and never as watched; a close before it as canceled
    [InlineData("video_ads_watch {" + REWARDED + ", \"result\": \"click\"}; video_ads_watch {" + REWARDED + ", \"result\": \"click\"}; video_ads_watch {" + REWARDED + ", \"result\": \"cancel\"}",
        "shop_get_money rewarded 0 0 0 / 0 0 / 0 2 1")]
    [InlineData("video_ads_available {" + INTERSTITIAL + ", \"result\": \"success\"}; video_ads_started {" + INTERSTITIAL + ", \"result\": \"failed\"}; video_ads_available {" + REWARDED + ", \"result\": \"success\"}",
        "after_match_complete interstitial 1 1 0 / 0 1 / 0 0 0, shop_get_money rewarded 1 1 0 / 0 0 / 0 0 0")]
    // one placement in two formats stays two rows
    [InlineData("""video_ads_watch {"ad_type": "banner", "placement": "banner", "result": "watch"}; video_ads_watch {"ad_type": "rewarded", "placement": "banner", "result": "watch"}""",
        "banner banner 0 0 0 / 0 0 / 1 0 0, banner rewarded 0 0 0 / 0 0 / 1 0 0")]
    // a row without its placement cannot be placed
    [InlineData("""video_ads_watch {"ad_type": "banner", "result": "watch"}""", "")]
    public void Ads_AreCountedByPlacementAndFormat_FromOfferToWatched(string rows, string expected)
    {
        var summary = AnalyticsSummary.Of(Rows(rows));
        Assert.Equal(expected, string.Join(", ", summary.Ads.Select(a =>
            $"{a.Placement} {a.AdType} {a.Offered} {a.Filled} {a.NotAvailable} / {a.Started} {a.FailedToStart} / {a.Watched} {a.Clicked} {a.Canceled}")));
    }

    [Theory]
    [InlineData("@2026-12-23T10:00:00.000Z s1 rate_us {}", "2026-12-23: 1/1")]
    // the day is the stored UTC date; days sort oldest first; sessions are counted once a day
    [InlineData("@2026-12-24T00:00:00.000Z s2 rate_us {}; @2026-12-23T23:59:59.999Z s1 rate_us {}; @2026-12-24T08:00:00.000Z s2 rate_us {}; @2026-12-24T09:00:00.000Z s3 rate_us {}",
        "2026-12-23: 1/1, 2026-12-24: 3/2")]
    // attribute updates and errors are no events
    [InlineData("@2026-12-23T10:00:00.000Z s1 attributes user_profile {}; @2026-12-23T10:00:01.000Z s1 error error {}; @2026-12-23T10:00:02.000Z s1 rate_us {}", "2026-12-23: 1/1")]
    // a time that is no date is left out
    [InlineData("@yesterday s1 rate_us {}; @2026-12-23T10:00:00.000Z s1 rate_us {}", "2026-12-23: 1/1")]
    public void EventsPerDay_CountEventsAndSessionsByUtcDate(string rows, string expected)
    {
        var summary = AnalyticsSummary.Of(Rows(rows));
        Assert.Equal(expected, string.Join(", ", summary.Days.Select(d =>
            $"{d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}: {d.Events}/{d.Sessions}")));
    }

    [Fact]
    public void Totals_CountEveryRow_AndEveryEventThatCouldNotBeRead()
    {
        var summary = AnalyticsSummary.Of(Rows(
            "@2026-12-23T10:00:00.000Z s1 attributes user_profile {}; " +
            "@2026-12-23T10:00:01.000Z s1 level_start not json; " +
            "@2026-12-23T09:00:00.000Z s2 level_finish {\"place\": 1}; " +
            "@soon s2 rate_us {}; " +
            "@2026-12-23T11:00:00.000Z s2 skin_unlock not json either; " +
            "@2026-12-23T12:00:00.000Z s3 level_start {\"level\": 1}"));

        Assert.Equal(6, summary.Rows);
        Assert.Equal(5, summary.Events);
        Assert.Equal(3, summary.Sessions);
        // a bad level row, a row with no level, a time that is no date, and a skin bought in no readable pack
        Assert.Equal(4, summary.UnreadableRows);
        Assert.Equal("1: 1/0/0", string.Join(", ", summary.Levels.Select(l => $"{l.Level}: {l.Started}/{l.Finished}/{l.Won}")));
        Assert.Equal("2026-12-23T09:00:00.000Z", summary.FirstTime);
    }

    [Fact]
    public void TheMetaGame_IsCountedByMissionShopRateUsConsentAndSession()
    {
        var summary = AnalyticsSummary.Of(Rows("""
            @2026-12-23T10:00:00.000Z s1 daily_mission_complete {"mission_type": "Collide"};
            @2026-12-23T10:01:00.000Z s1 daily_mission_complete {"mission_type": "Collide"};
            @2026-12-23T10:02:00.000Z s1 daily_mission_complete {"mission_type": "KnockOut"};
            @2026-12-23T10:02:00.000Z s1 all_daily_missions_complete {"matches_count_daily": 4, "time": 0.03};
            @2026-12-23T10:03:00.000Z s1 attributes user_profile {"shop_opened_count": 2};
            @2026-12-23T10:04:00.000Z s1 attributes user_profile {"shop_opened_count": 3};
            @2026-12-23T10:04:00.000Z s1 skin_unlock {"unlock_type": "Shop", "skin_type": "Car", "skin_name": "Cab", "skin_pack": "Starter"};
            @2026-12-23T10:05:00.000Z s1 skin_unlock {"unlock_type": "Shop", "skin_type": "Car", "skin_name": "Elf", "skin_pack": "Christmas"};
            @2026-12-23T10:05:00.000Z s1 skin_unlock {"unlock_type": "Shop", "skin_type": "Car", "skin_name": "Van", "skin_pack": "Starter"};
            @2026-12-23T10:10:00.000Z s1 rate_us {"show_reason": "WinGameAfterSomeTime", "rate_result": 0};
            @2026-12-24T09:00:00.000Z s2 rate_us {"show_reason": "WinGameAfterSomeTime", "rate_result": 5};
            @2026-12-24T09:00:00.000Z s2 gdpr_funnel {"gdpr_funnel_step": "GDPRPopupClose", "game_place": "Menu"};
            @2026-12-24T09:00:30.000Z s2 gdpr_funnel {"gdpr_funnel_step": "GDPRPopupShow", "game_place": "Menu"};
            @2026-12-24T09:00:30.000Z s2 rate_us {"show_reason": "WinGameAfterSomeTime"}
            """.Replace("\n", "", StringComparison.Ordinal)));
        var m = summary.Meta;

        Assert.Equal("Collide 2, KnockOut 1", string.Join(", ", m.MissionsCompleted.Select(c => $"{c.Name} {c.Count}")));
        Assert.Equal(1, m.MissionSetsCompleted);
        Assert.Equal(3, m.ShopViews); // the profile's count so far, not the sum of its reports
        Assert.Equal("Christmas 1, Starter 2", string.Join(", ", m.SkinsBoughtByPack.Select(c => $"{c.Name} {c.Count}")));
        Assert.Equal((2, 1, 1), (m.RateUsShown, m.RateUsRated, m.RateUsDeclined)); // the one without a result is unreadable
        Assert.Equal("5 1", string.Join(", ", m.RateUsStars.Select(c => $"{c.Name} {c.Count}")));
        Assert.Equal("GDPRPopupShow 1, GDPRPopupClose 1", string.Join(", ", m.ConsentSteps.Select(c => $"{c.Name} {c.Count}"))); // in the popup's order
        Assert.Equal(new[] { 30.0, 600.0 }, m.SessionSeconds);
        Assert.Equal(1, summary.UnreadableRows);
    }
}
