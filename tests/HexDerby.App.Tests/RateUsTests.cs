using System.Diagnostics;
using System.Text.Json;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Model;

namespace HexDerby.App.Tests;

/// <summary>
/// The rate-us prompt in the real program: a prepared profile in the data directory, a script of taps and keys that
/// plays matches from the menu to the final screen and answers the popup, then the saved profile and the stored
/// analytics read back as the next launch and <c>hexderby analytics --json</c> see them.
/// </summary>
public sealed class RateUsTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-rate-us-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DataDir => Path.Combine(dir, "data");

    private string PrefsFile => Path.Combine(DataDir, "prefs.json");

    // the stored profile of a player who has played before, as the game writes it
    private void StoreProfile(int matches, int level, int declines = 0, DateTime? lastDecline = null)
    {
        Directory.CreateDirectory(DataDir);
        var player = new Player
        {
            MatchesCount = matches,
            CurrentLevel = level,
            Skin = "Racer",
            OpenSkins = new List<string> { "Racer" },
            DeclineRateUsCounter = declines,
            LastDeclineRateUsTime = lastDecline is DateTime when ? TimeStamp.Format(TimeStamp.Encode(when)) : "",
            Nick = "",
            Missions = new List<MissionData>(),
            lastStartDay = DateTime.Now.DayOfYear,
        };
        new PreferenceStore(PrefsFile).SetString(Prefs.PlayerDataKey, JsonRecord.ToJson(player));
    }

    private JsonElement StoredProfile()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        return JsonDocument.Parse(prefs.RootElement.GetProperty(Prefs.PlayerDataKey).GetString()!).RootElement;
    }

    // consent accepted on the first menu, then per match: Play, the match runs out with nobody steering, the final
    // screen's skip, and at the menu what the player does there
    private static string Script(int matches, params string[] atTheMenu) => Script(matches, _ => atTheMenu);

    // Escape declines the prompt at the menu after match promptAfter (1 = the run's first) and at no other; on a menu
    // without a popup Escape would ask to quit, and a prompt that came back elsewhere leaves Play covered: the script fails
    private static string ScriptDeclining(int matches, int promptAfter) =>
        Script(matches, match => match == promptAfter ? ["key ESCAPE"] : []);

    private static string Script(int matches, Func<int, string[]> atTheMenu)
    {
        // each screen awaited by its button, then a moment for what opens over it (the rating prompt over the menu)
        var lines = new List<string> { "await AcceptButton 60", "wait 0.5", "tap AcceptButton", "await PlayButton 60", "wait 1" };
        for (int i = 0; i < matches; i++)
        {
            lines.AddRange(new[] { "tap PlayButton", "await SkipAdButton 120", "wait 0.5", "tap SkipAdButton", "wait 2" });
            lines.AddRange(atTheMenu(i + 1));
            lines.Add("wait 1");
        }
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    private AppProcess.Result Play(string script)
    {
        string path = Path.Combine(dir, "play.script");
        File.WriteAllText(path, script);
        var run = AppProcess.Run(timeout, "--headless", "--data-dir", DataDir, "--script", path);
        Assert.True(run.ExitCode == 0, $"hexderby exited with {run.ExitCode}:\n{run.Stderr}");
        return run;
    }

    // the rating of every rate_us event stored, oldest first; 0 is a decline
    private List<int> StoredRatings()
    {
        var report = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--json");
        Assert.True(report.ExitCode == 0, report.Stderr);
        var ratings = new List<int>();
        foreach (string line in report.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var row = JsonDocument.Parse(line);
            if (row.RootElement.GetProperty("name").GetString() == "rate_us")
            {
                ratings.Add(row.RootElement.GetProperty("params").GetProperty("rate_result").GetInt32());
            }
        }
        return ratings;
    }

    [Fact]
    public void A_declined_prompt_does_not_come_back_at_the_next_menus_of_the_run()
    {
        // the fourth match brings the first prompt; Escape declines whatever popup the menu shows
        StoreProfile(matches: 3, level: 4);

        Play(ScriptDeclining(5, promptAfter: 1));

        var stored = StoredProfile();
        Assert.Equal(8, stored.GetProperty("MatchesCount").GetInt32());
        Assert.Equal(1, stored.GetProperty("DeclineRateUsCounter").GetInt32());
        Assert.Equal(new[] { 0 }, StoredRatings());
    }

    [Fact]
    public void A_first_prompt_due_when_the_last_run_closed_mid_match_comes_at_the_next_menu()
    {
        // the fourth match had started (and been counted) when the last run closed: its menu was never reached
        StoreProfile(matches: 4, level: 4);

        Play(Script(2, "key ESCAPE"));

        var stored = StoredProfile();
        Assert.Equal(6, stored.GetProperty("MatchesCount").GetInt32());
        Assert.Equal(1, stored.GetProperty("DeclineRateUsCounter").GetInt32());
        Assert.Equal(new[] { 0 }, StoredRatings()); // shown once, after the first match of this run
    }

    [Fact]
    public void A_prompt_declined_more_than_a_day_ago_returns_after_two_matches_of_the_run()
    {
        // 25 hours: a day has passed, though the hours part of that span is 1
        DateTime declined = DateTime.Now.AddHours(-25);
        StoreProfile(matches: 10, level: 11, declines: 1, lastDecline: declined);
        var started = DateTime.Now;

        Play(ScriptDeclining(3, promptAfter: 2));

        var stored = StoredProfile();
        Assert.Equal(2, stored.GetProperty("DeclineRateUsCounter").GetInt32());
        Assert.True(TimeStamp.TryParse(stored.GetProperty("LastDeclineRateUsTime").GetString(), out long packed));
        Assert.InRange(TimeStamp.Decode(packed), started.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        Assert.Equal(new[] { 0 }, StoredRatings()); // once, after the second match; not again after the third
    }

    [Fact]
    public void Five_stars_rate_once_and_hand_the_built_store_page_to_the_link_opener()
    {
        string store = ExternalLinks.StorePageUrlFromBuild();
        Assert.StartsWith("https://", store);
        StoreProfile(matches: 3, level: 4);

        // a star and the rate button tapped again while the popup is closing rate nothing more
        var run = Play(Script(1, "tap Star5", "tap RateButton", "tap Star3", "tap RateButton"));

        Assert.True(StoredProfile().GetProperty("IsRateUsCompleted").GetBoolean());
        Assert.Equal(0, StoredProfile().GetProperty("DeclineRateUsCounter").GetInt32());
        Assert.Equal(new[] { 5 }, StoredRatings());
        // a headless run has no browser: the address reaches the links and stops there, said in the log
        Assert.Contains($"No browser is available to open {store}", run.Stderr);
        Assert.DoesNotContain("its address is not set", run.Stderr);
    }

    [Fact]
    public void In_the_window_five_stars_open_the_built_store_page_with_the_desktop_opener()
    {
        string store = ExternalLinks.StorePageUrlFromBuild();
        StoreProfile(matches: 3, level: 4);
        // the desktop opener found first on the PATH writes down what it was asked to open
        string bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        string opened = Path.Combine(dir, "opened.txt");
        string opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$@\" >> \"$HEXDERBY_TEST_OPENED\"\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        string script = Path.Combine(dir, "window.script");
        File.WriteAllText(script, """
            wait 2
            tap AcceptButton
            wait 1
            tap PlayButton
            wait 1
            drag 270 700 20 700 3
            drag 270 700 20 700 3
            drag 270 700 20 700 3
            drag 270 700 20 700 3
            wait 8
            tap SkipAdButton
            wait 2
            tap Star5
            tap RateButton
            wait 2
            quit
            """);

        // no ads, so the end of the match does not wait for an interstitial's countdown
        var (exit, stderr) = RunInWindow(new Dictionary<string, string>
        {
            ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            ["HEXDERBY_TEST_OPENED"] = opened,
        }, "--script", script, "--data-dir", DataDir, "--ads", "fill=0,banner-fill=0");

        Assert.True(exit == 0, $"hexderby exited with {exit}:\n{stderr}");
        // the opener runs on its own and may still be writing as the game quits
        var waited = Stopwatch.StartNew();
        while (!File.Exists(opened) && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
        }
        Assert.True(File.Exists(opened), $"nothing was handed to the opener:\n{stderr}");
        Assert.Equal(new[] { store }, File.ReadAllLines(opened));
        Assert.Equal(new[] { 5 }, StoredRatings());
    }

    private static (int Exit, string Stderr) RunInWindow(Dictionary<string, string> environment, params string[] args)
    {
        using var display = XvfbDisplay.Start();
        var result = AppProcess.RunInWindow(display, timeout, environment, workingDirectory: null, args);
        return (result.ExitCode, result.Stderr);
    }
}
