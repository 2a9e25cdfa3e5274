using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;

namespace HexDerby.App.Tests;

/// <summary>
/// The real program played with keys alone (scripts of key and wait lines): a first launch from the consent popup
/// through the shop and a match back to the menu, headless and in a window; and the pause of a match by Escape and by
/// a gamepad's Start, with game time standing still while it lasts.
/// </summary>
public sealed partial class KeyboardScriptTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(4);
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-keys-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    // coins for one random car, and no match played yet: the first match goes through the tutorial
    private void PlantProfile() => new PreferenceStore(Path.Combine(dataDir, "prefs.json")).SetString(Prefs.PlayerDataKey,
        "{\"MatchesCount\":0,\"CurrentLevel\":1,\"softMoney\":600,\"Skin\":\"Racer\",\"OpenSkins\":[\"Racer\"],\"Missions\":[]}");

    private JsonObject StoredProfile() =>
        JsonNode.Parse(new PreferenceStore(Path.Combine(dataDir, "prefs.json")).GetString(Prefs.PlayerDataKey, "{}"))!.AsObject();

    // the analytics events of the run, as "name" or "name:step" for the funnels, oldest first
    private List<string> Events()
    {
        var run = AppProcess.Run(timeout, "analytics", "--data-dir", dataDir, "--json");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var events = new List<string>();
        foreach (string line in run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var row = JsonDocument.Parse(line).RootElement;
            if (row.GetProperty("kind").GetString() != "event")
            {
                continue;
            }
            string name = row.GetProperty("name").GetString()!;
            var p = row.GetProperty("params");
            string? step = p.TryGetProperty("gdpr_funnel_step", out var g) ? g.GetString()
                : p.TryGetProperty("level_finish_step", out var l) ? l.GetString() : null;
            events.Add(step is null ? name : name + ":" + step);
        }
        return events;
    }

    private void AssertTheKeysPlayedTheLoop(AppProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");
        Assert.Contains("\"HasUserConsent\": \"true\"", File.ReadAllText(Path.Combine(dataDir, "ad-network.json")));

        var profile = StoredProfile();
        Assert.Equal(2, profile["OpenSkins"]!.AsArray().Count); // the car bought in the shop
        Assert.Equal(1, (int)profile["MatchesCount"]!);
        Assert.Equal(2, (int)profile["ShopOpenCount"]!); // the shop again, from the menu after the match
        int coins = (int)profile["softMoney"]!;
        Assert.InRange(coins, 101, 599); // 500 paid, then the match's prize

        var events = Events();
        string[] expected = { "gdpr_funnel:GDPRPopupClose", "skin_unlock", "level_start", "level_finish", "level_finish_funnel:NoThanksMenuScreen" };
        int at = -1;
        foreach (string e in expected)
        {
            int next = events.IndexOf(e, at + 1);
            Assert.True(next > at, $"'{e}' missing or out of order in:\n{string.Join('\n', events)}");
            at = next;
        }
    }

    [Fact]
    public void A_keys_only_script_accepts_consent_buys_a_car_plays_a_match_and_returns_to_the_menu()
    {
        PlantProfile();

        var run = AppProcess.Run(timeout, "--headless", "--data-dir", dataDir, "--script", Script("keys-only.script"));

        AssertTheKeysPlayedTheLoop(run);
    }

    [Fact]
    public void The_same_keys_play_the_same_loop_in_a_window()
    {
        PlantProfile();
        using var display = XvfbDisplay.Start();

        var run = AppProcess.Run(timeout, new Dictionary<string, string> { ["DISPLAY"] = display.Display },
            "--data-dir", dataDir, "--script", Script("keys-only.script"));

        AssertTheKeysPlayedTheLoop(run);
    }

    [GeneratedRegex(@"The match paused at (?<at>[0-9.]+) s of game time")]
    private static partial Regex Paused();

    [GeneratedRegex(@"The match resumed at (?<at>[0-9.]+) s of game time after (?<real>[0-9.]+) s paused")]
    private static partial Regex Resumed();

    [Fact]
    public void Escape_and_a_pads_start_pause_the_match_with_game_time_frozen_until_pressed_again()
    {
        var run = AppProcess.Run(timeout, "--headless", "--data-dir", dataDir, "--log-level", "information", "--script", Script("pause.script"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        var paused = Paused().Matches(run.Stderr);
        var resumed = Resumed().Matches(run.Stderr);
        Assert.True(paused.Count == 2 && resumed.Count == 2, $"expected two pauses and two resumes:\n{run.Stderr}");
        for (int i = 0; i < 2; i++)
        {
            double pausedAt = double.Parse(paused[i].Groups["at"].Value, CultureInfo.InvariantCulture);
            double resumedAt = double.Parse(resumed[i].Groups["at"].Value, CultureInfo.InvariantCulture);
            double realSeconds = double.Parse(resumed[i].Groups["real"].Value, CultureInfo.InvariantCulture);
            Assert.Equal(pausedAt, resumedAt); // not a moment of game time passed over three seconds
            Assert.True(realSeconds >= 2.9, $"pause {i + 1} lasted only {realSeconds} s");
        }
        // the match ran on between the two pauses
        Assert.True(double.Parse(paused[1].Groups["at"].Value, CultureInfo.InvariantCulture)
            > double.Parse(resumed[0].Groups["at"].Value, CultureInfo.InvariantCulture));
        Assert.Equal(1, (int)StoredProfile()["MatchesCount"]!);
    }
}
