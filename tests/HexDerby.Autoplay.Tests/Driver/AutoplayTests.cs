/*
 * Runs the autoplay driver against the whole game and checks the JSON lines it writes, its exit
 * code and its error text. A run always follows one order: build the harness, attach the driver,
 * load the loading scene, then drive frames until the driver says it is finished. A run asked for
 * no matches needs only the attach. The output holds one line per match and a closing summary
 * line, so tests expect one line more than the matches played.
 */
using System.Text.Json;
using HexDerby.Autoplay.Driver;

namespace HexDerby.Autoplay.Tests.Driver;

[Collection(StaticServicesCollection.NAME)]
public sealed class AutoplayTests
{
    /// <summary>
    /// Plays a full run and hands back the driver with its text. The harness is disposed on return,
    /// so callers should read only the driver's results, exit code and error.
    /// </summary>
    private static (AutoplayDriver Driver, string Output) Play(int matches, int seed, bool realScreens = false)
    {
        using var flow = new GameHarness(seed: seed, realScreens: realScreens);
        var output = new StringWriter();
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions { Matches = matches, Seed = seed, Output = output });
        driver.Attach();
        flow.Host.Engine.Scenes.LoadSceneNow(Content.Scenes.GameScenes.LOADING);
        // The limit is 108,000 frames a match, 324,000 for three. Reaching it is not reported
        // here, so callers have to check the driver's outcome.
        flow.Host.RunUntil(() => driver.IsFinished, 60 * 60 * 30 * matches);
        return (driver, output.ToString());
    }

    [Fact]
    public void PlaysWholeMatches_AndWritesALinePerMatchAndASummary()
    {
        var (driver, output) = Play(matches: 3, seed: 5);
        Assert.True(driver.IsFinished, "the run did not finish");
        // The driver's error text is the assertion message, so a failed run explains itself.
        Assert.True(driver.ExitCode == 0, driver.Error);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        for (int i = 0; i < 3; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            Assert.Equal(i + 1, root.GetProperty("match").GetInt32());
            Assert.Equal(5, root.GetProperty("seed").GetInt32());
            Assert.InRange(root.GetProperty("place").GetInt32(), 1, 12);
            // The level is the one reached after the match: a fresh profile starts at level 1, so
            // the first line says 2 and the third says 4.
            Assert.Equal(i + 2, root.GetProperty("level").GetInt32());
            Assert.Equal(1, root.GetProperty("block").GetInt32());
            Assert.True(root.GetProperty("matchSeconds").GetDouble() > 0);
            Assert.False(root.GetProperty("interstitialShown").GetBoolean()); // the scripted network fills nothing
            Assert.False(root.GetProperty("rewardedWatched").GetBoolean());
            foreach (var key in new[] { "prize", "coins" })
            {
                Assert.True(root.TryGetProperty(key, out _), key);
            }
        }
        using var summary = JsonDocument.Parse(lines[3]);
        Assert.True(summary.RootElement.GetProperty("summary").GetBoolean());
        Assert.Equal(3, summary.RootElement.GetProperty("matches").GetInt32());
        // The summary gives the balance after the last match, not a sum over the matches.
        Assert.Equal(driver.Results[^1].Coins, summary.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void PlaysThroughTheInterfacesOwnScreensAndPopups()
    {
        var (driver, output) = Play(matches: 6, seed: 3, realScreens: true);
        Assert.True(driver.ExitCode == 0, driver.Error);
        Assert.Equal(7, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // Six matches from level 1 end on level 7, and the seven lines above are six matches and
        // the summary.
        Assert.Equal(7, driver.Results[^1].Level);
    }

    // a recording follows the game with a robot that only watches; on a profile that played before it still counts
    // each match, the first one too, which may go from the menu straight into the match
    [Fact]
    public void AWatchingRobot_OnAProfileThatPlayedBefore_WritesTheMatchLinesOfTheRobotThatPlays()
    {
        using var flow = new GameHarness(seed: 4, storedProfile: p =>
        {
            p.MatchesCount = 10;
            p.CurrentLevel = 11;
        });
        var played = new StringWriter();
        var watched = new StringWriter();
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions { Matches = 2, Seed = 4, Output = played });
        // With no reachable match count the watcher does not finish by itself, so it writes no
        // summary line.
        var watch = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions { Matches = int.MaxValue, Seed = 4, Output = watched, WatchOnly = true });
        driver.Attach();
        // Both drivers are attached before the scene loads, so the watcher sees the first match
        // from its start.
        watch.Attach();
        flow.Host.Engine.Scenes.LoadSceneNow(Content.Scenes.GameScenes.LOADING);
        flow.Host.RunUntil(() => driver.IsFinished, 60 * 60 * 30 * 2);

        Assert.True(driver.ExitCode == 0, driver.Error);
        Assert.True(watch.ExitCode == 0, watch.Error);
        var lines = played.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        // The player's summary is cut off before comparing, and the remaining two lines must match
        // the watcher's character for character.
        Assert.Equal(lines[..2], watched.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        watch.Detach();
    }

    [Fact]
    public void TheSameSeed_GivesTheSameRun()
    {
        var first = Play(matches: 2, seed: 11);
        var second = Play(matches: 2, seed: 11);
        Assert.True(first.Driver.ExitCode == 0, first.Driver.Error);
        // Comparing the whole text covers every figure on every line, so any unseeded randomness
        // that reaches the output shows up here.
        Assert.Equal(first.Output, second.Output);
    }

    [Fact]
    public void AnErrorInGameCode_EndsTheRunWithAFailure()
    {
        using var flow = new GameHarness(seed: 2);
        // With rethrowing on, the exception would come out of the frame loop and fail the test
        // before the driver could record it.
        flow.Host.Engine.RethrowCallbackErrors = false;
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions { Matches = 5, Seed = 2, Output = TextWriter.Null });
        driver.Attach();
        flow.Host.Engine.Scenes.LoadSceneNow(Content.Scenes.GameScenes.LOADING);
        flow.Host.RunFrames(30);
        flow.Host.Engine.Post(() => throw new InvalidOperationException("boom"));
        // Ten frames are enough, because the error has to end the run at once and not after the
        // five matches asked for.
        flow.Host.RunUntil(() => driver.IsFinished, 10);

        Assert.True(driver.IsFinished);
        Assert.Equal(AutoplayDriver.EXIT_FAILURE, driver.ExitCode);
        Assert.Contains("boom", driver.Error);
    }

    [Fact]
    public void NoMatchesAskedFor_EndsAtOnceWithJustTheSummary()
    {
        using var flow = new GameHarness(seed: 4);
        var output = new StringWriter();
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions { Matches = 0, Seed = 4, Output = output });
        driver.Attach();
        // No scene was loaded and no frame driven, so the run must finish inside Attach.
        Assert.True(driver.IsFinished);
        Assert.Equal(0, driver.ExitCode);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(0, doc.RootElement.GetProperty("matches").GetInt32());
    }
}
