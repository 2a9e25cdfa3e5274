/*
 * Drives the program's lab command as a separate process and checks its exit code, its console
 * text and the files it leaves in a temporary folder. The class is partial: Lab, ReadCsv, the
 * folder, the timeout and NOW come from its other half, while Goals here writes the goals files.
 * Careers are really played, so the tests compare runs or recompute balances instead of expecting
 * fixed results.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// The lab as the designers' check, through the real program: several skills side by side, a goals file judged with
/// exit 1 naming each miss, a malformed one refused, and a robot that buys cars through the menu's shop.
/// </summary>
public sealed partial class LabTests
{
    // a match always lasts longer than a second and never a tenth of one
    private const string GOALS = """
        { "careers": 2, "matches": 2, "seed": 1, "now": "2026-12-23T10:00:00",
          "goals": [ { "skill": 0, "figure": "player_time_median", "min": 1 },
                     { "skill": 1, "block": 1, "figure": "player_time_median", "max": 0.1 },
                     { "skill": 1, "block": "each", "figure": "match_time_max", "min": 1, "max": 900 } ] }
        """;

    private string Goals(string name, string text)
    {
        string path = dir.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Goals_RunTheFilesCareersAndSkills_AndExit1NamingEachMiss()
    {
        // Goal 2 is built to miss: no median can be as low as 0.1 s, while goals 1 and 3 have
        // bounds that a real match meets. One miss in three is enough for exit 1.
        string goals = Goals("goals.json", GOALS);

        var r = Lab("goals", "--goals", goals);

        Assert.True(r.ExitCode == 1, r.Stderr);
        Assert.Contains("goal 1 holds: skill 0, all blocks, player_time_median at least 1 s: all blocks ", r.Stdout);
        Assert.Contains("goal 2 MISSES: skill 1, block 1, player_time_median at most 0.1 s: block 1 ", r.Stdout);
        Assert.Contains("goal 3 holds: skill 1, each block, match_time_max between 1 s and 900 s: block 1 ", r.Stdout);
        Assert.Contains("lab: 1 of 3 goals of", r.Stdout);
        using var summary = JsonDocument.Parse(File.ReadAllText(dir.File("goals/summary.json")));
        var s = summary.RootElement;
        // None of these values were given as arguments, so they come from the goals file. The
        // skills are gathered from the goals themselves, with 1 listed once although two goals
        // name it.
        Assert.Equal((2, 2, 1), (s.GetProperty("careers").GetInt32(), s.GetProperty("matchesPerCareer").GetInt32(), s.GetProperty("seed").GetInt32()));
        Assert.StartsWith("2026-12-23T10:00:00", s.GetProperty("now").GetString());
        Assert.Equal(new[] { 0.0, 1.0 }, s.GetProperty("skills").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Contains(">Goals</h2>", File.ReadAllText(dir.File("goals/report.html")));

        // the command line changes the file's run; without the missing goal's skill the rest holds
        var held = AppProcess.Run(timeout, "lab", "--goals", goals, "--careers", "1", "--skill", "0");
        Assert.True(held.ExitCode == 0, held.Stdout + held.Stderr);
        Assert.Contains("goal 2 not judged", held.Stdout);
        Assert.Contains("lab: every goal of", held.Stdout);
        Assert.Contains("lab: 2 matches (1 careers of 2", held.Stderr);
    }

    /// <summary>
    /// The cases are an unknown figure name, JSON cut short, a bad date and, with null text, a file
    /// that is never written.
    /// </summary>
    [Theory]
    [InlineData("{ \"goals\": [ { \"skill\": 0.5, \"figure\": \"player_time\", \"min\": 25 } ] }", "goal 1: \"figure\" must be one of")]
    [InlineData("{ \"goals\": [ { \"skill\": 0.5 ", "not JSON")]
    [InlineData("{ \"now\": \"tomorrow\", \"goals\": [ { \"skill\": 0.5, \"figure\": \"win_rate\", \"max\": 0.5 } ] }", "\"now\" takes an ISO 8601 date and time")]
    [InlineData(null, "no such file.")]
    public void AMalformedGoalsFile_IsOneLine_Exit2_BeforeAnythingIsPlayed(string? text, string message)
    {
        string path = text is null ? dir.File("none.json") : Goals("bad.json", text);

        var r = Lab("o", "--goals", path);

        Assert.Equal(2, r.ExitCode);
        string line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"hexderby lab: --goals {path}: ", line);
        Assert.Contains(message, line);
        Assert.False(File.Exists(dir.File("o/matches.csv")));
    }

    [Fact]
    public void SeveralSkills_PlayEveryCareerAtEach_OnTheSameSeeds_SideBySide()
    {
        var r = Lab("skills", "--careers", "2", "--matches", "2", "--seed", "3", "--now", NOW, "--skill", "0,1");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var rows = ReadCsv(dir.File("skills/matches.csv"));
        // 2 skills x 2 careers x 2 matches make 8 rows, all of skill 0 before skill 1. The next
        // check relies on that order to pair rows 0 to 3 with rows 4 to 7.
        Assert.Equal(new[] { "0", "0", "0", "0", "1", "1", "1", "1" }, rows.Select(row => row["skill"]));
        Assert.Equal(rows.Take(4).Select(row => (row["career"], row["match"], row["seed"])), rows.Skip(4).Select(row => (row["career"], row["match"], row["seed"])));
        using var summary = JsonDocument.Parse(File.ReadAllText(dir.File("skills/summary.json")));
        var sides = summary.RootElement.GetProperty("configs").EnumerateArray().ToList();
        Assert.Equal(new[] { ("base", 0.0, 4), ("base", 1.0, 4) },
            sides.Select(c => (c.GetProperty("name").GetString()!, c.GetProperty("skill").GetDouble(), c.GetProperty("matches").GetInt32())));
        string html = File.ReadAllText(dir.File("skills/report.html"));
        Assert.Contains("<th class=\"n\">base (game-config.json), skill 0</th><th class=\"n\">base (game-config.json), skill 1</th>", html);

        var twice = Lab("twice", "--careers", "1", "--matches", "1", "--skill", "0.5,0.5");
        Assert.Equal(2, twice.ExitCode);
        Assert.Contains("--skill names a skill twice", twice.Stderr);
    }

    [Fact]
    public void TheRobotBuysACarInTheShop_WhenItCanAffordOne_AndNotWithNoShopping()
    {
        // Both runs share these arguments, so --no-shopping is their only difference. The 12
        // matches have to earn enough for a car, or the checks below fail.
        string[] run = ["--careers", "1", "--matches", "12", "--seed", "1", "--skill", "1", "--now", NOW];
        var shops = Lab("shops", run);
        var not = Lab("not", [.. run, "--no-shopping"]);
        Assert.True(shops.ExitCode == 0, shops.Stderr);
        Assert.True(not.ExitCode == 0, not.Stderr);

        var bought = ReadCsv(dir.File("shops/matches.csv"));
        var kept = ReadCsv(dir.File("not/matches.csv"));
        Assert.All(kept, row => Assert.Equal("0", row["purchases"]));
        Assert.Contains(bought, row => row["purchases"] != "0");
        // a match adds its prize and perhaps the rewarded video's coins; a car bought before it takes 500
        var extras = new HashSet<int> { 0 };
        // What the balance gained beyond the prize in the run that buys nothing: from 100 to 130
        // with a prize of 30 gives 0. Row 0 has no earlier balance, so the loop starts at 1.
        for (int m = 1; m < kept.Count; m++)
        {
            extras.Add(int.Parse(kept[m]["coins"]) - int.Parse(kept[m - 1]["coins"]) - int.Parse(kept[m]["prize"]));
        }
        int cars = 0;
        for (int m = 1; m < bought.Count; m++)
        {
            int p = int.Parse(bought[m]["purchases"]);
            cars += p;
            // Adding the price back leaves the same kind of remainder: from 620 to 150 with a
            // prize of 30 and one car, 150 - 620 - 30 + 500 = 0. The 500 has to follow the car's
            // price.
            int extra = int.Parse(bought[m]["coins"]) - int.Parse(bought[m - 1]["coins"]) - int.Parse(bought[m]["prize"]) + 500 * p;
            Assert.True(extras.Contains(extra), $"match {m + 1}: {p} cars bought, the balance moved by {extra} besides the prize and the cars");
        }
        Assert.True(cars > 0, "no car was bought");
        using var summary = JsonDocument.Parse(File.ReadAllText(dir.File("shops/summary.json")));
        var first = summary.RootElement.GetProperty("configs")[0].GetProperty("purchasesInOrder")[0];
        // With one career, file order is match order, so the first row with a purchase is the
        // earliest one.
        Assert.Equal(bought.First(row => row["purchases"] != "0")["match"], first.GetProperty("firstMatch").GetInt32().ToString());
        Assert.Contains(">Cars bought</h2>", File.ReadAllText(dir.File("shops/report.html")));
    }

    [Fact]
    public void Against_ASideThatChangesNothing_IsMarkedIdentical_WhereItRunsOverTheBase()
    {
        // An empty object overrides no field, so both sides play with equal settings and their
        // lines must coincide in the plots.
        string nothing = dir.File("nothing.json");
        File.WriteAllText(nothing, "{}");
        string rich = dir.File("rich.json");
        File.WriteAllText(rich, """{ "moneyPrizes": [450, 300, 300, 150] }""");

        var same = Lab("same", "--careers", "2", "--matches", "3", "--seed", "2", "--now", NOW, "--against", nothing);
        var richer = Lab("richer", "--careers", "2", "--matches", "3", "--seed", "2", "--now", NOW, "--against", rich);
        Assert.True(same.ExitCode == 0, same.Stderr);
        Assert.True(richer.ExitCode == 0, richer.Stderr);

        string identical = "Identical: against (nothing.json) mean runs exactly over base (game-config.json) mean in this plot";
        Assert.Contains(identical, File.ReadAllText(dir.File("same/report.html")));
        // ten times the prizes: the coins part, so the coins' lines are not called identical
        Assert.DoesNotContain("Identical: against (rich.json) mean", File.ReadAllText(dir.File("richer/report.html")));
    }
}
