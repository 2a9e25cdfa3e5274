using System.Globalization;
using System.Text.Json;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.App.Tests;

/// <summary>
/// The daily missions in the real program: a prepared profile in the data directory, a headless script that opens the
/// missions panel and claims, or plays and jumps, then the saved profile and the stored analytics read back.
/// </summary>
/// <remarks>
/// The program runs on the wall clock, so the configuration given puts the reissue hour half a day away from now: no
/// new set can fall due while a test runs.
/// </remarks>
public sealed class DailyMissionsTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-missions-").FullName;
    private readonly int reissueHour = (DateTime.Now.Hour + 12) % 24;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DataDir => Path.Combine(dir, "data");

    private string PrefsFile => Path.Combine(DataDir, "prefs.json");

    // built-in targets: 5 wins, 20 bumps, 30 jumps
    private void StoreProfile(int coins, int jumps, int issuedDaysAgo = 0)
    {
        Directory.CreateDirectory(DataDir);
        var player = new Player
        {
            MatchesCount = 5,
            CurrentLevel = 6,
            Skin = "Racer",
            OpenSkins = new List<string> { "Racer" },
            LastDeclineRateUsTime = "",
            Nick = "",
            Missions =
            [
                new MissionData { Type = MissionType.CompleteLevels, MissionProgress = 5 },
                new MissionData { Type = MissionType.Collide, MissionProgress = 20 },
                new MissionData { Type = MissionType.Jump, MissionProgress = jumps },
            ],
            MissionsIssueDate = MissionController.MissionDayStart(DateTime.Now, reissueHour).AddDays(-issuedDaysAgo),
            LastMissionsIssueMatchesCount = 4,
            lastStartDay = DateTime.Now.DayOfYear,
            SoftMoney = coins,
        };
        new PreferenceStore(PrefsFile).SetString(Prefs.PlayerDataKey, JsonRecord.ToJson(player));
    }

    private JsonElement StoredProfile()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        return JsonDocument.Parse(prefs.RootElement.GetProperty(Prefs.PlayerDataKey).GetString()!).RootElement.Clone();
    }

    private AppProcess.Result Play(params string[] lines)
    {
        string config = Path.Combine(dir, "game-config.json");
        File.WriteAllText(config, "{\"missionsReissueHour\": " + reissueHour.ToString(CultureInfo.InvariantCulture) + "}");
        string script = Path.Combine(dir, "missions.script");
        File.WriteAllLines(script, lines);
        return AppProcess.Run(timeout, "--headless", "--seed", "1", "--config", config, "--data-dir", DataDir, "--script", script);
    }

    private List<JsonElement> StoredEvents(string name)
    {
        var report = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--json");
        Assert.True(report.ExitCode == 0, report.Stderr);
        var rows = new List<JsonElement>();
        foreach (string line in report.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var row = JsonDocument.Parse(line);
            if (row.RootElement.GetProperty("name").GetString() == name)
            {
                rows.Add(row.RootElement.GetProperty("params").Clone());
            }
        }
        return rows;
    }

    [Fact]
    public void A_complete_set_is_claimed_with_a_tap_and_pays_once_and_not_again_at_the_next_start()
    {
        StoreProfile(coins: 120, jumps: 30);

        // first launch: the consent popup comes up over the menu and is accepted
        var first = Play("wait 2", "tap AcceptButton", "wait 1", "tap MissionsButton", "wait 1", "tap GetRewardButton", "wait 2", "quit");

        Assert.True(first.ExitCode == 0, $"the claim failed:\n{first.Stderr}");
        var stored = StoredProfile();
        Assert.Equal(120 + 200, stored.GetProperty("softMoney").GetInt32());
        Assert.True(stored.GetProperty("MissionsRewardRecieved").GetBoolean());
        Assert.Equal(3, stored.GetProperty("Missions").GetArrayLength()); // the same set: its day is not over

        var second = Play("wait 2", "tap MissionsButton", "wait 1", "tap GetRewardButton", "quit");

        // the reward is taken: the panel shows no claim button to tap
        Assert.Equal(2, second.ExitCode);
        Assert.Contains("missions.script:4: tap GetRewardButton", second.Stderr);
        Assert.Equal(120 + 200, StoredProfile().GetProperty("softMoney").GetInt32());
    }

    [Fact]
    public void A_set_finished_before_its_day_turned_is_still_claimed_the_next_day_and_then_gives_way_to_a_new_set()
    {
        StoreProfile(coins: 120, jumps: 30, issuedDaysAgo: 1);

        var first = Play("wait 2", "tap AcceptButton", "wait 1", "tap MissionsButton", "wait 1", "tap GetRewardButton", "wait 2", "quit");

        Assert.True(first.ExitCode == 0, $"the claim failed:\n{first.Stderr}");
        var stored = StoredProfile();
        Assert.Equal(120 + 200, stored.GetProperty("softMoney").GetInt32());
        Assert.Equal(30, stored.GetProperty("Missions")[2].GetProperty("MissionProgress").GetInt32()); // the finished set, kept for its claim

        Play("wait 2", "quit");

        stored = StoredProfile();
        Assert.False(stored.GetProperty("MissionsRewardRecieved").GetBoolean());
        Assert.All(stored.GetProperty("Missions").EnumerateArray(), m => Assert.Equal(0, m.GetProperty("MissionProgress").GetInt32()));
    }

    [Fact]
    public void The_last_jump_of_a_set_in_a_match_completes_it_and_reports_both_mission_events()
    {
        StoreProfile(coins: 100, jumps: 29);

        var run = Play("wait 2", "tap AcceptButton", "wait 1", "tap PlayButton", "wait 3", "key SPACE", "wait 2", "quit");

        Assert.True(run.ExitCode == 0, run.Stderr);
        var stored = StoredProfile();
        Assert.Equal(30, stored.GetProperty("Missions")[2].GetProperty("MissionProgress").GetInt32());
        Assert.False(stored.GetProperty("MissionsRewardRecieved").GetBoolean()); // completing pays nothing until claimed
        var mission = Assert.Single(StoredEvents("daily_mission_complete"));
        Assert.Equal("Jump", mission.GetProperty("mission_type").GetString());
        var all = Assert.Single(StoredEvents("all_daily_missions_complete"));
        Assert.Equal(2, all.GetProperty("matches_count_daily").GetInt32()); // issued at 4 matches; this is the sixth
        Assert.InRange(all.GetProperty("time").GetDouble(), 0, 24);
    }
}
