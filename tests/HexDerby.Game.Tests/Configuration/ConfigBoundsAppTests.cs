using HexDerby.Autoplay.Driver;
using HexDerby.Content.Scenes;
using HexDerby.Game.Configuration;
using Xunit.Abstractions;

namespace HexDerby.Game.Tests.Configuration;

/// <summary>
/// Configurations at the ends of their ranges played through the whole app: its own scenes, screens and popups,
/// driven by the robot in chaos mode, which taps about, visits the shop and checks the game every frame. The numbers
/// the match alone never reads (prizes, ad timing, screens, coins, showroom camera, rate-us, levels, missions) go in
/// all at one end together; of the match's numbers, those that make a match biggest.
/// </summary>
[Collection(Core.StaticServicesCollection.NAME)]
public sealed class ConfigBoundsAppTests(ITestOutputHelper output)
{
    // what the match harness already plays value by value
    private static readonly HashSet<string> matchHeaders = new(StringComparer.Ordinal)
    {
        "Car", "Gloves", "Launcher Rocket", "Rocket", "Camera", "FieldGeneration", "Bot",
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InterfaceNumbers_AllAtOneEndOfTheirRanges_PlayThroughTheWholeApp(bool upperEnds)
    {
        var root = ConfigProbes.Shipped();
        var set = new List<string>();
        var refused = new List<string>();
        foreach (var c in ConfigProbes.All(new List<string>()).Where(p => p.Header is null || !matchHeaders.Contains(p.Header))
            .SelectMany(p => p.Cases()).Where(c => c.InRange && (c.Value == c.Probe.Max) == upperEnds))
        {
            // each end joins the others unless a rule between fields refuses it (the match tests name those)
            var before = root.DeepClone().AsObject();
            c.Probe.Set(root, c.Node);
            if (GameConfigLoader.Parse(root.ToJsonString(), "ends.json", ContentCatalog.Find).UsedBuiltIn)
            {
                root = before;
                refused.Add(c.ToString());
            }
            else
            {
                set.Add(c.ToString());
            }
        }
        output.WriteLine($"{set.Count} numbers at their {(upperEnds ? "upper" : "lower")} ends: {string.Join(", ", set)}");
        output.WriteLine($"left at the shipped value: {string.Join(", ", refused)}");
        Assert.True(set.Count >= 30, $"only {set.Count} numbers could be set");

        double seconds = PlayTwoMatches(root.ToJsonString());

        if (upperEnds)
        {
            // the file's values were played, not the shipped ones: each match ended with the longest wait for the final screen
            Assert.True(seconds > 2 * GameConfig.MAX_SECONDS, $"only {seconds} game seconds");
        }
    }

    [Theory]
    [InlineData("""{"botsCount": 47}""")] // with the last block's three more, the most the shipped start ring holds apart
    [InlineData("""{"fieldSize": 41, "botsCount": 158, "botsSpawnRadius": 28, "glovesCount": 16, "glovesBotPercent": 1, "hasGlovesChance": 1}""")]
    public void TheMostBots_OnTheLargestField_PlayThroughTheWholeApp(string overrides)
    {
        var result = GameConfigLoader.Parse(overrides, "largest.json", ContentCatalog.Find);
        Assert.False(result.UsedBuiltIn, string.Join(" | ", result.Errors));

        PlayTwoMatches(overrides);
    }

    // two matches and the screens between them, driven by the robot in chaos mode; the game seconds they took
    private double PlayTwoMatches(string overrides)
    {
        var lines = new StringWriter();
        using var flow = new GameHarness(seed: 9, configOverrides: overrides, realScreens: true);
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions
        {
            Matches = 2,
            Seed = 9,
            Output = lines,
            Chaos = true,
            AdFaults = _ => { },
        });
        driver.Attach();
        flow.Host.Engine.Scenes.LoadSceneNow(GameScenes.LOADING);
        flow.Host.RunUntil(() => driver.IsFinished, 60 * 60 * 60);

        double seconds = flow.Host.Engine.Time.TimeAsDouble;
        output.WriteLine($"{seconds:0.0} game seconds: {lines}");
        Assert.True(driver.IsFinished, "the run did not finish");
        Assert.True(driver.ExitCode == 0, driver.Error);
        Assert.Equal(2, driver.Results.Count);
        return seconds;
    }
}
