/*
 * Starts the program headless with different --skill values and judges it by exit code, output and
 * error text. Wins plays a fixed batch and returns its win count, which lets two skills be
 * compared on equal terms. The other tests cover the default and the refusals, where exit code 2
 * means a usage error.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>--skill through the real program: 0 is the robot as it always played, 1 wins a fair share, bad values are refused.</summary>
public sealed class SkillTests
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);

    // matches of a few seconds each; enough of them that a seed's luck does not decide the share
    private const int MATCHES = 24;

    /// <summary>
    /// Seed, clock and match count are fixed, so two calls differ only in the skill. The count
    /// comes from the last line of standard output, a JSON object with the batch's "wins".
    /// </summary>
    private static int Wins(string skill)
    {
        var run = AppProcess.Run(timeout, "--headless", "--autoplay", MATCHES.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--jobs", "3", "--now", "2026-03-14T09:00:00", "--skill", skill);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return JsonDocument.Parse(lines[^1]).RootElement.GetProperty("wins").GetInt32();
    }

    [Fact]
    public void AtSkillOne_TheRobotWinsAFairShareOfTheEarlyLevels_AndFarMoreThanAtZero()
    {
        int wandering = Wins("0");
        int skilled = Wins("1");

        Assert.True(skilled >= MATCHES / 2, $"skill 1 won {skilled} of {MATCHES}");
        // With 24 matches, skill 1 must win at least 12, and at least 8 more than skill 0.
        Assert.True(skilled >= wandering + MATCHES / 3, $"skill 0 won {wandering}, skill 1 {skilled} of {MATCHES}");
    }

    [Fact]
    public void SkillZero_IsTheRobotWithoutTheOption()
    {
        var without = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--seed", "2");
        var zero = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--seed", "2", "--skill", "0");
        Assert.True(without.ExitCode == 0 && zero.ExitCode == 0, without.Stderr + zero.Stderr);
        // The whole output is compared, so a difference in any reported match fails, not just in
        // the number of wins.
        Assert.Equal(without.Stdout, zero.Stdout);
    }

    /// <summary>
    /// NaN parses as a number, yet every ordered comparison with it is false, so it needs its own
    /// case beside the two values just out of range and the word.
    /// </summary>
    [Theory]
    [InlineData("-0.1")]
    [InlineData("1.01")]
    [InlineData("half")]
    [InlineData("NaN")]
    public void ASkillOutsideZeroToOne_ExitsWith2_SayingWhatItTakes(string skill)
    {
        var r = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--skill", skill);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"hexderby: --skill takes a number from 0 to 1 (e.g. 0.5), not '{skill}'.", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void ASkillWithoutAutoplay_IsAUsageError()
    {
        // 0.5 is a valid skill, so the refusal can only come from the missing --autoplay.
        var r = AppProcess.Run(timeout, "--headless", "--frames", "1", "--skill", "0.5");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("hexderby: --skill sets the autoplay robot's driving: give it --autoplay N as well.", r.Stderr);
    }
}
