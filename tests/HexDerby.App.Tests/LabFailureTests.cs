/*
 * Runs the lab command inside the test process, with shell scripts in place of its game workers,
 * so that one of two careers can be made to fail on purpose. Career 0 prints two records and a
 * summary; career 1 stops after one record with exit code 3. The test then follows that failure
 * through the returned code, the error text and the three files written to a temporary folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>A career whose worker breaks off: named with its seed and its own messages, and kept out of the figures.</summary>
public sealed class LabFailureTests : IDisposable
{
    private readonly TempDirectory dir = new("hexderby-lab-failure-");

    public void Dispose() => dir.Dispose();

    // a stand-in worker that writes lab records for the career, then a summary, or breaks off after the first match
    private static ProcessStartInfo Worker(int career, int seed, bool breaksOff)
    {
        // Coins grow with the match, 130 after match 1 and 160 after match 2, in step with the
        // prize of 30.
        string Record(int match) =>
            $$"""{"career":{{career}},"match":{{match}},"seed":{{seed}},"level":{{match}},"block":1,"place":2,"prize":30,"coins":{{100 + 30 * match}},"matchSeconds":4.00,"winnerSeconds":9.00,"glovesTaken":0,"rocketsTaken":0,"rocketHits":0,"pushes":1,"knockOuts":0,"adsShown":0,"purchases":0}""";
        // The records sit in single quotes so that the shell leaves their double quotes alone; a
        // single quote inside a record would end the argument early.
        string script = breaksOff
            ? $"echo '{Record(1)}'; echo 'the game broke' >&2; exit 3"
            : $"echo '{Record(1)}'; echo '{Record(2)}'; echo '{{\"summary\":true,\"matches\":2}}'";
        var info = new ProcessStartInfo("/bin/sh");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        return info;
    }

    [Fact]
    public void AFailedCareer_IsNamedWithItsSeedAndMessages_LeftOutOfTheFiles_AndTheExitCodeIs1()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new LabOptions { Careers = 2, Matches = 2, Seed = 5, Now = new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero), Out = dir.File("out"), Jobs = 2 };
        int failedSeed = Autoplay.Streams.StreamPlan.StreamSeed(5, 1);

        int exit = LabCommand.Run(options, output, error, drawsBar: false, (config, skill, career, seed) => Worker(career, seed, breaksOff: career == 1));

        Assert.Equal(1, exit);
        string log = error.ToString();
        Assert.Contains($"hexderby lab: career 1 (base, seed {failedSeed}) failed: ended with exit code 3 after 1 of 2 matches", log);
        Assert.Contains("the game broke", log);

        var rows = File.ReadAllLines(dir.File("out/matches.csv"))[1..];
        // Config, skill, career, match and seed are compared: the one record that career 1 did
        // print must not appear, though it was well formed.
        Assert.Equal(new[] { "base,0,0,1,5", "base,0,0,2,5" }, rows.Select(r => string.Join(',', r.Split(',')[..5])));
        using var summary = JsonDocument.Parse(File.ReadAllText(dir.File("out/summary.json")));
        var failure = Assert.Single(summary.RootElement.GetProperty("failures").EnumerateArray().ToList());
        Assert.Equal((1, failedSeed), (failure.GetProperty("career").GetInt32(), failure.GetProperty("seed").GetInt32()));
        var side = summary.RootElement.GetProperty("configs")[0];
        Assert.Equal((1, 2), (side.GetProperty("careers").GetInt32(), side.GetProperty("matches").GetInt32()));
        Assert.Contains("Careers that failed", File.ReadAllText(dir.File("out/report.html")));
    }
}
