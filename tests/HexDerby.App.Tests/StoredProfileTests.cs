using System.Text.Json;
using System.Text.Json.Nodes;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;

namespace HexDerby.App.Tests;

/// <summary>The real program started over a profile left by an earlier run, as a player's next start would read it.</summary>
public sealed class StoredProfileTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-profile-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private string StorePath => Path.Combine(dataDir, "prefs.json");

    private void Plant(string fields)
    {
        var store = new PreferenceStore(StorePath);
        store.SetString(Prefs.PlayerDataKey, "{" + fields + ",\"Skin\":\"Racer\",\"OpenSkins\":[\"Racer\"],\"Missions\":[]}");
    }

    private JsonObject Stored() => JsonNode.Parse(new PreferenceStore(StorePath).GetString(Prefs.PlayerDataKey, "{}"))!.AsObject();

    private static List<JsonElement> MatchLines(string stdout) => stdout
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => JsonDocument.Parse(line).RootElement)
        .Where(e => !e.TryGetProperty("summary", out _))
        .ToList();

    [Theory]
    // stored level and wins, the level the first match is played at
    [InlineData(-1, 3, 4)]
    [InlineData(-5, 0, 1)]
    [InlineData(-10, 0, 1)] // this one used to stop the start on the level block lookup
    [InlineData(-2147483648, 7, 8)]
    public void A_stored_level_below_one_is_rebuilt_from_the_wins_and_the_game_starts_and_plays(int storedLevel, int wins, int playedLevel)
    {
        Plant($"\"CurrentLevel\":{storedLevel},\"WinCount\":{wins},\"MatchesCount\":{wins},\"softMoney\":100");

        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--data-dir", dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains($"Player.CurrentLevel: {storedLevel} is below 1", run.Stderr);
        var match = Assert.Single(MatchLines(run.Stdout));
        Assert.Equal(playedLevel + 1, match.GetProperty("level").GetInt32());
        Assert.Equal(playedLevel + 1, (int)Stored()["CurrentLevel"]!);
        // the damaged text was kept aside, and the repaired profile reads cleanly on the start after
        Assert.Single(Directory.GetFiles(dataDir, "prefs.json.PlayerData-unreadable-*"));
        var again = AppProcess.Run(timeout, "--headless", "--frames", "30", "--data-dir", dataDir);
        Assert.True(again.ExitCode == 0, again.Stderr);
        Assert.DoesNotContain("could not be read whole", again.Stderr);
    }

    [Fact]
    public void Negative_stored_coins_start_at_zero_and_the_prize_is_paid_on_top()
    {
        Plant("\"CurrentLevel\":2,\"softMoney\":-40");

        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--data-dir", dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Player.softMoney: -40 is below 0", run.Stderr);
        var match = Assert.Single(MatchLines(run.Stdout));
        int prize = match.GetProperty("prize").GetInt32();
        Assert.Equal(prize, match.GetProperty("coins").GetInt32());
        Assert.Equal(prize, (int)Stored()["softMoney"]!);
    }

    [Fact]
    public void A_shop_video_watched_with_a_nearly_full_purse_fills_it_and_no_further()
    {
        Plant("\"CurrentLevel\":2,\"softMoney\":2147483600");
        string script = Path.Combine(dataDir, "shop-video.script");
        File.WriteAllLines(script, ["wait 2", "tap AcceptButton", "wait 1", "tap ShopButton", "wait 2", "tap ShopVideoButton", "wait 60", "quit"]);

        // the network fills nine loads in ten by default: this run needs its video, whatever the draw
        var run = AppProcess.Run(timeout, "--headless", "--data-dir", dataDir, "--ads", "fill=1", "--script", script);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var stored = Stored();
        Assert.Equal(1, (int)stored["ShopRewardedVideosWatched"]!);
        Assert.Equal(int.MaxValue, (int)stored["softMoney"]!);
    }

    [Fact]
    public void A_full_purse_stays_full_through_matches_and_is_stored_so()
    {
        Plant("\"CurrentLevel\":2,\"softMoney\":2147483647");

        // the robot watches the final screen's video in some of these matches, so both payouts meet the full purse
        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--seed", "10", "--data-dir", dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var matches = MatchLines(run.Stdout);
        Assert.Equal(3, matches.Count);
        Assert.True(matches.Any(m => m.GetProperty("rewardedWatched").GetBoolean()),
            "no video was watched in these matches: pick a seed whose robot watches one\n" + run.Stdout);
        Assert.All(matches, m => Assert.True(m.GetProperty("prize").GetInt32() > 0));
        Assert.All(matches, m => Assert.Equal(int.MaxValue, m.GetProperty("coins").GetInt32()));
        Assert.Equal(int.MaxValue, (int)Stored()["softMoney"]!);
    }
}
