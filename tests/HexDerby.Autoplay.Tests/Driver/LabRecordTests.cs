using System.Text.Json;
using HexDerby.Autoplay.Driver;
using HexDerby.Autoplay.Lab;

namespace HexDerby.Autoplay.Tests.Driver;

/// <summary>The driver's lab records: one a match with the figures the lab counts, added up as the profile has them.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class LabRecordTests
{
    [Fact]
    public void EachMatch_IsALabRecord_WhoseBoostersAddUpToTheProfilesAndWhoseLevelIsTheOnePlayed()
    {
        const int MATCHES = 6;
        using var flow = new GameHarness(seed: 3, realScreens: true);
        var output = new StringWriter();
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions { Matches = MATCHES, Seed = 3, Stream = 4, Output = output, LabRecords = true });
        driver.Attach();
        flow.Host.Engine.Scenes.LoadSceneNow(Content.Scenes.GameScenes.LOADING);
        flow.Host.RunUntil(() => driver.IsFinished, 60 * 60 * 30 * MATCHES);
        Assert.True(driver.ExitCode == 0, driver.Error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(MATCHES + 1, lines.Length);
        var records = lines[..MATCHES].Select(l => LabMatch.TryParse(l) ?? throw new Xunit.Sdk.XunitException($"not a lab record: {l}")).ToList();
        using var summary = JsonDocument.Parse(lines[^1]);
        var s = summary.RootElement;

        Assert.Equal(Enumerable.Range(1, MATCHES), records.Select(r => r.Match));
        Assert.All(records, r => Assert.Equal((4, 3), (r.Career, r.Seed)));
        // a fresh profile: the first match is played at level 1, each next one a level higher
        Assert.Equal(Enumerable.Range(1, MATCHES), records.Select(r => r.Level));
        Assert.Equal(driver.Results.Select(r => r.Place), records.Select(r => r.Place));
        Assert.Equal(driver.Results[^1].Coins, records[^1].Coins);
        // the boosters of every match together are all the profile ever received
        Assert.Equal(s.GetProperty("gloves").GetInt32(), records.Sum(r => r.GlovesTaken));
        Assert.Equal(s.GetProperty("rockets").GetInt32(), records.Sum(r => r.RocketsTaken));
        Assert.True(records.Sum(r => r.BoostersTaken) > 0, "the free offers of the first MATCHES were never taken");
        // every knock-out follows a push on the same rival
        Assert.All(records, r => Assert.InRange(r.KnockOuts, 0, r.Pushes));
        Assert.True(records.Sum(r => r.Pushes) > 0, "six matches without a single collision");
    }
}
