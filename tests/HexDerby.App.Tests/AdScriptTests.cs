using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// Ads as a player meets them in the real program: headless runs with the local ad network set to fail, played by a
/// script of taps, and read back from the run's analytics store. A tap that finds no button fails the run, so a
/// script that taps OK on the no-video popup proves the popup opened.
/// </summary>
public sealed class AdScriptTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-ads-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DataDir => Path.Combine(dir, "data");

    // the local network answers at once, so a script's short waits cover every load
    private const string QUICK = "init-delay=0.2,load-latency=0.2,load-jitter=0,consent=does-not-apply";

    private const string SHOP = """
        wait 2
        tap ShopButton
        wait 2
        tap ShopVideoButton
        wait 0.5
        tap OkButton
        wait 1
        tap ShopVideoButton
        wait 0.5
        tap OkButton
        wait 1
        tap CloseStoreButton
        wait 1
        quit
        """;

    private const string GLOVES = """
        wait 2
        tap GlovesButton
        wait 1
        tap GetRewardedButton
        wait 0.5
        tap OkButton
        wait 1
        tap GetRewardedButton
        wait 0.5
        tap OkButton
        wait 1
        tap CloseButton
        wait 1
        quit
        """;

    // a first launch: the tutorial, a match driven off the field, then the final screen's offer twice and the skip
    private const string FINAL = """
        wait 2
        tap PlayButton
        wait 1.5
        tap NextStepButton
        wait 1
        tap CloseAreaButton
        wait 3
        drag 270 700 20 700 3
        drag 270 700 20 700 3
        drag 270 700 20 700 3
        drag 270 700 20 700 3
        wait 8
        tap ShowAdButton
        wait 0.5
        tap OkButton
        wait 1
        tap ShowAdButton
        wait 0.5
        tap OkButton
        wait 1
        tap SkipAdButton
        wait 1.5
        quit
        """;

    // a player past the free gloves, with gloves offered in the menu
    private const string PAST_FREE_GLOVES = """{"MatchesCount":2,"GlovesCount":1,"CurrentLevel":3,"Skin":"Racer","OpenSkins":["Racer"],"softMoney":100}""";

    [Theory]
    [InlineData("shop, no fill", SHOP, null, "fill=0", "shop_get_money", "video_ads_available", "not_available")]
    [InlineData("shop, failed show", SHOP, null, "fill=1,fail-show=1", "shop_get_money", "video_ads_started", "failed")]
    [InlineData("gloves, no fill", GLOVES, PAST_FREE_GLOVES, "fill=0", "get_gloves_booster", "video_ads_available", "not_available")]
    [InlineData("gloves, failed show", GLOVES, PAST_FREE_GLOVES, "fill=1,fail-show=1", "get_gloves_booster", "video_ads_started", "failed")]
    [InlineData("final screen, no fill", FINAL, null, "fill=0", "after_math_get_money", "video_ads_available", "not_available")]
    [InlineData("final screen, failed show", FINAL, null, "fill=1,fail-show=1", "after_math_get_money", "video_ads_started", "failed")]
    public void A_video_that_cannot_be_shown_opens_the_no_video_popup_and_the_button_can_be_tapped_again(
        string where, string script, string? profile, string faults, string placement, string eventName, string result)
    {
        if (profile is not null)
        {
            Directory.CreateDirectory(DataDir);
            File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["PlayerData"] = profile }));
        }
        string path = Path.Combine(dir, "run.script");
        File.WriteAllText(path, script);

        var run = AppProcess.Run(timeout, "--headless", "--data-dir", DataDir, "--ads", QUICK + "," + faults, "--script", path);

        Assert.True(run.ExitCode == 0, $"{where}: hexderby exited with {run.ExitCode}:\n{run.Stderr}");
        var events = Events();
        // each of the two taps asked for a video, and each failed as the network was told to
        Assert.Equal(2, events.Count(e => e.Name == eventName && e.Param("placement") == placement && e.Param("result") == result));
        Assert.DoesNotContain(events, e => e.Name == "video_ads_watch" && e.Param("placement") == placement);
        if (placement == "after_math_get_money")
        {
            Assert.Equal("NoThanksMenuScreen", events.Last(e => e.Name == "level_finish_funnel").Param("level_finish_step"));
        }
    }

    [Theory]
    [InlineData(0, false)] // a first launch
    [InlineData(3, false)] // as many matches as allow ads is not yet past them
    [InlineData(4, true)]
    public void The_banner_shows_at_start_only_once_enough_matches_were_played(int matches, bool banner)
    {
        Directory.CreateDirectory(DataDir);
        string profile = $$"""{"MatchesCount":{{matches}},"GlovesCount":1,"RocketCount":1,"CurrentLevel":{{matches + 1}},"Skin":"Racer","OpenSkins":["Racer"],"softMoney":100}""";
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["PlayerData"] = profile }));
        string path = Path.Combine(dir, "menu.script");
        // long enough for the banner's first load and one refresh
        File.WriteAllText(path, "wait 5\nquit\n");

        var run = AppProcess.Run(timeout, "--headless", "--data-dir", DataDir, "--ads", QUICK + ",banner-refresh=1", "--script", path);

        Assert.True(run.ExitCode == 0, run.Stderr);
        int shown = Events().Count(e => e.Name == "video_ads_watch" && e.Param("ad_type") == "banner");
        Assert.True(banner ? shown > 0 : shown == 0, $"{matches} matches: the banner was reported shown {shown} times");
    }

    [Fact]
    public void A_soak_run_losing_focus_reports_an_interstitial_as_seen_only_after_it_came_on_screen()
    {
        // this seed loses the focus in menus and between failed shows and reloads, where a loaded ad used to be reported
        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "30", "--chaos", "--seed", "1", "--data-dir", DataDir);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("\"focusLosses\":", run.Stdout);

        int onScreen = 0;
        int watched = 0;
        foreach (var e in Events())
        {
            if (e.Param("ad_type") != "interstitial")
            {
                continue;
            }
            if (e.Name == "video_ads_started" && e.Param("result") == "start")
            {
                onScreen++;
            }
            else if (e.Name == "video_ads_watch")
            {
                watched++;
                Assert.True(onScreen > 0, $"interstitial watch report {watched} ({e.Param("placement")}) with no interstitial on screen before it");
                onScreen--;
            }
        }
        Assert.True(watched > 0, "the soak run showed no interstitial to the end; pick a seed that does");
    }

    private sealed record Event(string Name, Dictionary<string, JsonElement> Params)
    {
        public string? Param(string key) => Params.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    /// <summary>The run's analytics events in order, as the program's own analytics command prints them.</summary>
    private List<Event> Events()
    {
        var dump = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--json");
        Assert.True(dump.ExitCode == 0, dump.Stderr);
        var events = new List<Event>();
        foreach (string line in dump.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var row = JsonDocument.Parse(line);
            var root = row.RootElement;
            if (root.GetProperty("kind").GetString() != "event")
            {
                continue;
            }
            var parameters = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("params").EnumerateObject())
            {
                parameters[p.Name] = p.Value.Clone();
            }
            events.Add(new Event(root.GetProperty("name").GetString()!, parameters));
        }
        return events;
    }
}
