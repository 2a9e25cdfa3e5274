/*
 * Gives the program a settings file through --config and checks the warnings on stderr and the
 * match result, a JSON line on stdout. Three outcomes are told apart: a partial file is played
 * with shipped values filling the gaps, a file with a problem is dropped whole in favour of the
 * built-in settings while the run still exits with 0, and a directory is refused with exit code 2.
 * The usual path is Write, then PlayOneMatch, then WarningLines and FirstMatch on its result.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>The --config file as the real program reads it at start-up: what it says on stderr and what it then plays.</summary>
public sealed class ConfigFileTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-config-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The fixed seed and single match keep runs comparable, and the data folder lies under the
    /// test's own so Dispose removes it too.
    /// </summary>
    private AppProcess.Result PlayOneMatch(string configPath) =>
        AppProcess.Run(timeout, "--config", configPath, "--headless", "--autoplay", "1", "--seed", "4", "--data-dir", Path.Combine(dir, "data"));

    /// <summary>
    /// Returns the full path because the expected warnings quote it word for word.
    /// </summary>
    private string Write(string json)
    {
        string path = Path.Combine(dir, "game-config.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Needs at least one line on stdout, so callers check the exit code first. Clone makes the
    /// element independent of its document's lifetime.
    /// </summary>
    private static JsonElement FirstMatch(AppProcess.Result r)
    {
        string line = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    private static string[] WarningLines(AppProcess.Result r) =>
        r.Stderr.Split('\n').Where(l => l.StartsWith("hexderby: warning:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void PartialFile_PlaysWithItsValues_AndTheShippedOnesForTheRest_NamedOnOneLine()
    {
        string path = Write("""{"botsCount": 3, "moneyPrizes": [7]}""");

        var r = PlayOneMatch(path);

        Assert.True(r.ExitCode == 0, r.Stderr);
        string warning = Assert.Single(WarningLines(r));
        // The counts belong together: 5 names and 113 more make 118, and the two fields given in
        // the file are not counted. A new configuration field without a value here raises both
        // numbers.
        Assert.Equal($"hexderby: warning: {path}: 118 fields are missing; using their shipped values: bannerHeight, playerNamePrefab, rewardedVideoPrize, "
            + "rewardedVideoShopPrize, showInterstitialAfterAfkSec and 113 more (--log-level debug lists them all)", warning);
        // With the summary cut out, this catches messages that report missing fields one by one.
        Assert.DoesNotContain("is missing", r.Stderr.Replace(warning, "", StringComparison.Ordinal));
        var match = FirstMatch(r);
        Assert.Equal(7, match.GetProperty("prize").GetInt32()); // the file's prize for every place
        Assert.InRange(match.GetProperty("place").GetInt32(), 1, 4); // three bots and the player
    }

    /// <summary>
    /// In the 158-bot row the player makes 159 cars. A ring of radius 9 is about 56.55 round, which
    /// leaves 0.356 per car; at 1.1 each it fits 51 cars, so 50 bots. For 159 cars the radius must
    /// be about 159 * 1.1 / 6.283, or 27.84.
    /// </summary>
    [Theory]
    [InlineData("""{"fieldSize": 100000}""", "fieldSize = 100000 must be at most 41 (range: 4 to 41)")]
    [InlineData("""{"fieldSize": 3}""", "fieldSize = 3 must be at least 4, as a smaller field has no room for the start ring (range: 4 to 41)")]
    [InlineData("""{"botsCount": 158}""", "botsCount = 158 stands the 159 cars 0.356 apart on the start ring of botsSpawnRadius = 9, and cars 0.9 wide need 1.1: this ring holds at most 50 bots; a ring of botsSpawnRadius 27.84 or more holds 158 bots")]
    [InlineData("{\n  \"moneyPrizes\": [45, 30, 30, 15],\n  \"botsCount\": 3,\n  \"moneyPrizes\": [100]\n}", "line 4: moneyPrizes appears a second time (first on line 2); each key may be given once")]
    [InlineData("""{"botsCount": 3, "glovesCount": 0}""", "glovesCount = 0 must be at least 1 (range: 1 to 16)")]
    [InlineData("""{"botsCount": 3, "botCount": 4}""", "botCount is not a configuration field")]
    [InlineData("""{"skins": ["Racer", "Hexagon"]}""", "Car name Hexagon in collection \"skins\" not have HexDerby.Game.Core.CarView. time:0")]
    public void RejectedFile_IsNamedOnceWithItsOneProblem_AndTheBuiltInSettingsPlay(string json, string problem)
    {
        string path = Write(json);

        var r = PlayOneMatch(path);

        Assert.True(r.ExitCode == 0, r.Stderr);
        // Comparing whole arrays checks the text and also that there is no second warning.
        Assert.Equal(new[] { $"hexderby: warning: Using the built-in settings: {path}: {problem}" }, WarningLines(r));
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains(problem, StringComparison.Ordinal)); // said once, not again by the log
        Assert.DoesNotContain("Exception", r.Stderr);
        Assert.DoesNotContain("is missing", r.Stderr); // rejected for its problem, not for the fields it leaves out
        Assert.Contains(FirstMatch(r).GetProperty("prize").GetInt32(), new[] { 45, 30, 15 }); // the shipped prizes
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RejectedFile_IsNamedOverTheFirstScreens_BesideAnUnreadableProfile(bool unreadableProfile)
    {
        string path = Write("""{"fieldSize": "wide"}""");
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (unreadableProfile)
        {
            // The outer JSON is valid but the PlayerData string inside it breaks off after
            // softMoney, so the file parses and the profile in it does not.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PlayerData\": \"{\\\"MatchesCount\\\": 3, \\\"softMoney\\\": \"}");
        }
        string script = Path.Combine(dir, "menu.script");
        File.WriteAllText(script, "wait 2\nquit\n");

        // The notice is checked through a line in the log, hence the information level; the script
        // stays in the menu and quits without a match.
        var r = AppProcess.Run(timeout, "--config", path, "--headless", "--data-dir", data, "--log-level", "information", "--script", script);

        Assert.True(r.ExitCode == 0, r.Stderr);
        // one notice, both lines in it
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("The saved-game notice shows", StringComparison.Ordinal));
        Assert.Contains($"The game's settings file could not be used, so it plays with its built-in settings: {path}: fieldSize", r.Stderr, StringComparison.Ordinal);
        // Works both ways: the text must appear with the broken profile and must be absent without
        // it.
        Assert.Equal(unreadableProfile, r.Stderr.Contains("Your saved game could not be read; a copy is in", StringComparison.Ordinal));
    }

    [Fact]
    public void Directory_IsRefusedAsADirectory_NotAsAMissingFile()
    {
        // Passes the test's folder itself as the settings file. Unlike a file with bad contents,
        // this ends the run instead of falling back to the built-in settings.
        var r = PlayOneMatch(dir);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"hexderby: --config {dir}: is a directory; give the configuration file (JSON) inside it.", r.Stderr);
        Assert.DoesNotContain("no such file", r.Stderr);
    }
}
