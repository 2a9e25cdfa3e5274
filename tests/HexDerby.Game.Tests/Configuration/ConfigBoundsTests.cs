using System.Collections.Concurrent;
using HexDerby.Autoplay.Match;
using HexDerby.Content.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using Xunit.Abstractions;

namespace HexDerby.Game.Tests.Configuration;

/// <summary>
/// Every number of the configuration file at each end of its range and just past it: at an end the file loads and a
/// match plays (or a rule between fields refuses it, naming the field); past an end the file is refused with one error
/// that names the number and its range.
/// </summary>
public sealed class ConfigBoundsTests(ITestOutputHelper output)
{
    private const string FILE = "bounds.json";

    [Fact]
    public void EveryNumber_HasABoundedRange()
    {
        var unbounded = new List<string>();
        var probes = ConfigProbes.All(unbounded);

        Assert.Empty(unbounded);
        Assert.Contains(probes, p => p.Path == "fieldSize");
        Assert.Contains(probes, p => p.Path == "nearPosition[2]");
        Assert.Contains(probes, p => p.Path == "missionConfigs[0].target");
    }

    // a short match of the real game code with the player steered and armed with both boosters, and bots that carry them
    private static string? Play(GameConfig config, ConfigCase c)
    {
        using var match = new HeadlessMatch(new HeadlessMatchOptions
        {
            Seed = 7,
            Config = config,
            Player = HeadlessPlayer.Scripted,
            PlayerGloves = true,
            PlayerRocket = true,
            MatchesPlayed = 10,
            MaxSimulatedSeconds = 10,
        });
        var result = match.RunToEnd();
        if (result.FixedSteps == 0)
        {
            return $"{c}: the match did not run";
        }
        foreach (var car in match.Game.Bots.Cast<Car>().Append(match.Game.PlayerCar))
        {
            var t = car.Transform;
            if (Engine.Scenes.SceneObject.Exists(car) && !(float.IsFinite(t.Position.LengthSquared()) && float.IsFinite(t.Rotation.LengthSquared())))
            {
                return $"{c}: a car left the world (at {t.Position}, turned {t.Rotation})";
            }
        }
        var places = result.Standings.Select(r => r.Place).ToList();
        if (places.Distinct().Count() != places.Count)
        {
            return $"{c}: a place was given twice: {result.Signature}";
        }
        return null;
    }

    [Fact]
    public void EveryNumber_AtEachEndOfItsRange_LoadsAndPlays_AndJustPastIt_IsRefusedNamingTheNumberAndItsRange()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cases = ConfigProbes.All(new List<string>()).SelectMany(p => p.Cases()).ToList();
        var failures = new ConcurrentBag<string>();
        var toPlay = new List<(ConfigCase Case, GameConfig Config)>();
        int refusedByRules = 0;

        foreach (var c in cases)
        {
            var p = c.Probe;
            var result = GameConfigLoader.Parse(c.Json(), FILE, ContentCatalog.Find);
            if (!c.InRange)
            {
                bool named = result.UsedBuiltIn && result.Errors.Count == 1
                    && result.Errors[0].StartsWith($"{FILE}: {p.Path} = ", StringComparison.Ordinal)
                    && result.Errors[0].EndsWith(p.RangeText, StringComparison.Ordinal);
                if (!named)
                {
                    failures.Add($"{c}: expected one error naming {p.Path} and {p.RangeText}, got [{string.Join(" | ", result.Errors)}]");
                }
            }
            else if (result.Errors.Any(e => e.Contains("(range:", StringComparison.Ordinal)))
            {
                failures.Add($"{c}: refused as out of range: {string.Join(" | ", result.Errors)}");
            }
            else if (result.UsedBuiltIn)
            {
                // a rule between fields (the start ring on the field, rockets above the tiles) may refuse an end value
                if (!result.Errors.All(e => e.Contains(p.Field, StringComparison.Ordinal)))
                {
                    failures.Add($"{c}: refused without naming {p.Field}: {string.Join(" | ", result.Errors)}");
                }
                refusedByRules++;
            }
            else
            {
                toPlay.Add((c, result.Config));
            }
        }

        var loaded = clock.Elapsed;
        Parallel.ForEach(toPlay, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, item =>
        {
            try
            {
                if (Play(item.Config, item.Case) is string problem)
                {
                    failures.Add(problem);
                }
            }
            catch (Exception e)
            {
                failures.Add($"{item.Case}: {e}");
            }
        });

        output.WriteLine($"{cases.Count} values of {cases.Select(c => c.Probe.Path).Distinct().Count()} numbers: {toPlay.Count} played, "
            + $"{refusedByRules} refused by rules between fields, {cases.Count(c => !c.InRange)} past an end; "
            + $"loading {loaded.TotalSeconds:0.0} s, in all {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
    }
}
