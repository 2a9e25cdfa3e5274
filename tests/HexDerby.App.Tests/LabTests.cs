/*
 * Starts the program's lab command in separate processes and checks what it prints and writes. Lab
 * adds an output folder under the test's temporary directory and runs the process; ReadCsv turns
 * the resulting matches.csv into one dictionary per row. Tests compare one run with another, or
 * one file of a run with another, because the played results are not fixed numbers. NOW pins the
 * calendar so that runs started at different moments can agree.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace HexDerby.App.Tests;

/// <summary>
/// The lab through the real program: careers played in worker processes and written as matches.csv, summary.json
/// and report.html, the same files whatever --jobs, both configurations side by side with --against, and bad
/// arguments refused before anything is played.
/// </summary>
public sealed partial class LabTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);
    private const string NOW = "2026-03-01T10:00";

    /// <summary>
    /// The exact header of matches.csv, in order. ReadCsv compares it whole, so a column added,
    /// dropped or moved in the lab has to be changed here as well.
    /// </summary>
    private static readonly string[] columns =
    {
        "config", "skill", "career", "match", "seed", "level", "block", "place", "prize", "coins", "matchSeconds", "winnerSeconds",
        "boostersTaken", "glovesTaken", "rocketsTaken", "rocketHits", "pushes", "knockOuts", "adsShown", "purchases",
    };

    private readonly TempDirectory dir = new("hexderby-lab-");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// It puts --out on every command line, so a test of a missing or odd --out has to call
    /// AppProcess.Run itself.
    /// </summary>
    private AppProcess.Result Lab(string outName, params string[] args) =>
        AppProcess.Run(timeout, ["lab", .. args, "--out", dir.File(outName)]);

    private static List<Dictionary<string, string>> ReadCsv(string path)
    {
        var lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(columns, lines[0].Split(','));
        // Cells are split at bare commas and paired with the columns by position, so no cell may
        // hold a comma. Zip stops at the shorter side: a short row gives a dictionary without its
        // last columns, and reading one of those throws.
        return lines[1..].Select(l => columns.Zip(l.Split(',')).ToDictionary(p => p.First, p => p.Second)).ToList();
    }

    [Fact]
    public void JobsPastTheCap_PlayAtMostTheCapAtOnce_SaidOnStderr_WithTheSameFiles()
    {
        string[] args = ["lab", "--careers", "3", "--matches", "1", "--seed", "1", "--now", NOW, "--jobs", "3"];
        var free = AppProcess.Run(timeout, [.. args, "--out", dir.File("free")]);
        // The environment variable lowers the cap to 2 for this run alone, so 3 jobs exceed it
        // whatever the machine. The third career has to wait for a worker, and matches.csv must
        // not show it.
        var capped = AppProcess.Run(timeout, new Dictionary<string, string> { [StreamWorkers.MAX_WORKERS_VARIABLE] = "2" }, [.. args, "--out", dir.File("capped")]);

        Assert.True(free.ExitCode == 0 && capped.ExitCode == 0, free.Stderr + capped.Stderr);
        Assert.Contains("hexderby lab: --jobs 3: at most 2 careers are played at once", capped.Stderr);
        Assert.Contains("wall seconds with 2 workers", capped.Stderr);
        Assert.Equal(File.ReadAllBytes(dir.File("free/matches.csv")), File.ReadAllBytes(dir.File("capped/matches.csv")));
    }

    [Fact]
    public void TheSameArguments_GiveByteIdenticalFiles_WhateverTheJobs_InCareerThenMatchOrder()
    {
        var one = Lab("one", "--careers", "3", "--matches", "2", "--seed", "1", "--now", NOW, "--jobs", "1");
        var three = Lab("three", "--careers", "3", "--matches", "2", "--seed", "1", "--now", NOW, "--jobs", "3");
        Assert.True(one.ExitCode == 0, one.Stderr);
        Assert.True(three.ExitCode == 0, three.Stderr);

        // Equal bytes mean that neither file may carry a wall time, a job count or the output
        // folder's name, since these differ between the two runs.
        foreach (string file in new[] { "matches.csv", "summary.json" })
        {
            Assert.Equal(File.ReadAllBytes(dir.File($"one/{file}")), File.ReadAllBytes(dir.File($"three/{file}")));
        }

        using var summary = JsonDocument.Parse(File.ReadAllText(dir.File("one/summary.json")));
        var s = summary.RootElement;
        Assert.StartsWith("2026-03-01T10:00:00", s.GetProperty("now").GetString());
        var side = Assert.Single(s.GetProperty("configs").EnumerateArray().ToList());
        int racers = side.GetProperty("racers").GetInt32();
        var seeds = s.GetProperty("careerSeeds").EnumerateArray().Select(e => e.GetInt32().ToString()).ToList();

        var rows = ReadCsv(dir.File("one/matches.csv"));
        Assert.Equal(6, rows.Count);
        Assert.Equal(new[] { "0", "0", "1", "1", "2", "2" }, rows.Select(r => r["career"]));
        Assert.Equal(new[] { "1", "2", "1", "2", "1", "2" }, rows.Select(r => r["match"]));
        Assert.Equal(new[] { "1", "2", "1", "2", "1", "2" }, rows.Select(r => r["level"])); // a fresh profile a career
        Assert.All(rows, r => Assert.Equal("base", r["config"]));
        Assert.All(rows, r => Assert.InRange(int.Parse(r["place"]), 1, racers));
        // The match 1 rows give one seed per career, in the same order as careerSeeds.
        Assert.Equal(seeds, rows.Where(r => r["match"] == "1").Select(r => r["seed"]));
        Assert.Equal("1", seeds[0]); // the first career plays the run's own seed
        Assert.Equal(3, seeds.Distinct().Count());
        Assert.Equal(rows.Count(r => r["place"] == "1"), side.GetProperty("wins").GetInt32());

        // the page and every picture it shows
        string html = File.ReadAllText(dir.File("one/report.html"));
        var pictures = PictureNames().Matches(html).Select(m => m.Groups[1].Value).ToList();
        Assert.True(pictures.Count >= 5, $"{pictures.Count} plots on the page");
        // The page names its pictures relative to its own folder. The size floor catches a file
        // that exists but holds next to nothing; a missing file makes Length throw.
        Assert.All(pictures, p => Assert.True(new FileInfo(dir.File($"one/{p}")).Length > 1000, p));
        foreach (string section in new[] { "Places by level block", "Win rate by level", "Match length", "Coins over a career", "Booster use" })
        {
            Assert.Contains($">{section}</h2>", html);
        }

        // stderr is no terminal here: a line for each tenth of the matches, then the run's figures
        Assert.Contains("lab: 100% (6/6 matches)", one.Stderr);
        Assert.Contains("with 3 workers", three.Stderr);
    }

    [Fact]
    public void ACareer_IsTheAutoplayRunItsSeedNames_OnThePinnedCalendar()
    {
        var run = Lab("career", "--careers", "2", "--matches", "3", "--seed", "9", "--now", NOW);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Career 1 is taken because its seed is derived: career 0 would play the run's own 9.
        var rows = ReadCsv(dir.File("career/matches.csv")).Where(r => r["career"] == "1").ToList();

        // The lab's robot shops unless told not to, so the single run needs --shop to match;
        // without it a purchase could part the balances. The seed comes from the CSV, which shows
        // that a row is enough to play its career again.
        var alone = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--seed", rows[0]["seed"], "--now", NOW, "--shop");
        Assert.True(alone.ExitCode == 0, alone.Stderr);
        var matches = alone.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..3].Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(matches.Select(m => m.GetProperty("place").GetInt32().ToString()), rows.Select(r => r["place"]));
        Assert.Equal(matches.Select(m => m.GetProperty("prize").GetInt32().ToString()), rows.Select(r => r["prize"]));
        Assert.Equal(matches.Select(m => m.GetProperty("coins").GetInt32().ToString()), rows.Select(r => r["coins"]));
        // The CSV holds seconds with two decimals and a point, so the JSON number is formatted the
        // same way, whatever the machine's culture.
        Assert.Equal(matches.Select(m => m.GetProperty("matchSeconds").GetDouble().ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)),
            rows.Select(r => r["matchSeconds"]));
    }

    [Fact]
    public void Against_PlaysBothConfigurationsOnTheSameSeeds_AndShowsBoth()
    {
        string rich = dir.File("rich prizes.json");
        File.WriteAllText(rich, """{ "moneyPrizes": [450, 300, 300, 150] }""");

        // without the shopping robot: a richer player buys a car sooner, and a purchase draws from the match's generator
        var run = Lab("vs", "--careers", "2", "--matches", "2", "--seed", "4", "--now", NOW, "--against", rich, "--no-shopping");
        Assert.True(run.ExitCode == 0, run.Stderr);

        var rows = ReadCsv(dir.File("vs/matches.csv"));
        Assert.Equal(new[] { "base", "base", "base", "base", "against", "against", "against", "against" }, rows.Select(r => r["config"]));
        var based = rows.Where(r => r["config"] == "base").ToList();
        var against = rows.Where(r => r["config"] == "against").ToList();
        Assert.Equal(based.Select(r => (r["career"], r["match"], r["seed"])), against.Select(r => (r["career"], r["match"], r["seed"])));
        // prizes play no part in a match: the same seeds give the same places, paid ten times as much
        Assert.Equal(based.Select(r => r["place"]), against.Select(r => r["place"]));
        // With 450 in the override, the matching base prize is 45. If the default prizes change,
        // the file written above must change with them.
        Assert.Equal(based.Select(r => int.Parse(r["prize"]) * 10), against.Select(r => int.Parse(r["prize"])));

        using var summary = JsonDocument.Parse(File.ReadAllText(dir.File("vs/summary.json")));
        var sides = summary.RootElement.GetProperty("configs").EnumerateArray().ToList();
        Assert.Equal(new[] { "base", "against" }, sides.Select(c => c.GetProperty("name").GetString()));
        Assert.Equal(Path.GetFullPath(rich), sides[1].GetProperty("file").GetString());
        Assert.Equal(new[] { "moneyPrizes" }, sides[1].GetProperty("changedFields").EnumerateArray().Select(e => e.GetString()));

        string html = File.ReadAllText(dir.File("vs/report.html"));
        Assert.Contains("against (rich prizes.json)", html);
        Assert.Contains("It changes: moneyPrizes.", html);
        Assert.Contains("<th>Figure</th><th class=\"n\">base (game-config.json)</th><th class=\"n\">against (rich prizes.json)</th>", html);
    }

    /// <summary>
    /// {dir} stands for the test's temporary folder, whose path is not known when the attributes
    /// are compiled. The arguments are split at each space, so neither a value nor that path may
    /// contain one. Exit code 2 marks a refusal, while a failed career or a missed goal ends with
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("--matches 2 --out {dir}/o", "hexderby lab: --careers N is missing")]
    [InlineData("--careers 2 --out {dir}/o", "hexderby lab: --matches M is missing")]
    [InlineData("--careers 2 --matches 2", "hexderby lab: --out DIR is missing")]
    [InlineData("--careers 0 --matches 2 --out {dir}/o", "--careers must be 1 or more, not 0.")]
    [InlineData("--careers 2 --matches -1 --out {dir}/o", "--matches must be 1 or more, not -1.")]
    [InlineData("--careers many --matches 2 --out {dir}/o", "--careers takes a whole number, not 'many'.")]
    [InlineData("--careers 99999999999 --matches 2 --out {dir}/o", "--careers takes a whole number from 1 to 2147483647, not '99999999999'.")]
    [InlineData("--careers 2 --matches 2 --jobs -3 --out {dir}/o", "--jobs must be 0 (one per core) or more, not -3.")]
    [InlineData("--careers 2 --matches 2 --skill 1.5 --out {dir}/o", "--skill takes a number from 0 to 1")]
    [InlineData("--careers 2 --matches 2 --now yesterday --out {dir}/o", "--now takes an ISO 8601 date and time")]
    [InlineData("--careers 2 --matches 2 --config {dir}/none.json --out {dir}/o", "--config {dir}/none.json: no such file.")]
    [InlineData("--careers 2 --matches 2 --against {dir}/broken.json --out {dir}/o", "--against {dir}/broken.json: cannot be used:")]
    [InlineData("--careers 2 --matches 2 --against {dir}/bad-field.json --out {dir}/o", "botsCount")]
    [InlineData("--careers 2 --matches 2 --out {dir}/broken.json", "is a file; give a folder.")]
    public void BadArguments_ExitWith2_SayingWhatIsWrong_BeforeAnythingIsPlayed(string args, string message)
    {
        // Both are written for every case, though only some name them: broken.json does not parse,
        // bad-field.json parses but holds a negative count. broken.json also serves as an --out
        // that is a file.
        File.WriteAllText(dir.File("broken.json"), "{ not json");
        File.WriteAllText(dir.File("bad-field.json"), """{ "botsCount": -4 }""");

        var r = AppProcess.Run(timeout, ["lab", .. args.Replace("{dir}", dir.Path).Split(' ')]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message.Replace("{dir}", dir.Path), r.Stderr);
        // A type name such as System.IO.IOException in the text would mean that a raw exception
        // reached the user.
        Assert.DoesNotContain("System.", r.Stderr);
        Assert.False(File.Exists(dir.File("o/matches.csv")));
    }

    /// <summary>
    /// Group 1 is the src value. Only an img tag that begins with src and names a .png matches, so
    /// a change in the page's markup shows up as too few plots.
    /// </summary>
    [GeneratedRegex("<img src=\"([^\"]+\\.png)\"")]
    private static partial Regex PictureNames();
}
