using System.Globalization;
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// The soak command as people and CI run it. <c>HEXDERBY_SOAK_MATCHES</c> sets the length of the soak (CI plays a
/// few hundred matches; a plain test run a handful) and <c>HEXDERBY_SOAK_SEED</c> its seed.
/// </summary>
public sealed class ChaosSoakTests
{
    public const string MATCHES_VARIABLE = "HEXDERBY_SOAK_MATCHES";
    public const string SEED_VARIABLE = "HEXDERBY_SOAK_SEED";
    private const int DEFAULT_MATCHES = 6;

    private static readonly TimeSpan shortTimeout = TimeSpan.FromMinutes(5);

    private static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 0
            ? value
            : fallback;

    [Fact]
    public void ChaosSoak_PlaysEveryMatch_AndBreaksNoInvariant()
    {
        int matches = FromEnvironment(MATCHES_VARIABLE, DEFAULT_MATCHES);
        int seed = FromEnvironment(SEED_VARIABLE, 1);
        // a guard against a hung run, far above the few matches a second it plays
        var timeout = TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(3 * matches);
        var r = AppProcess.Run(timeout, "--headless", "--autoplay", matches.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--chaos");

        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(r.ExitCode == 0, $"the soak failed (exit {r.ExitCode}):\n{string.Join('\n', lines)}\n{Tail(r.Stderr)}");
        using var summary = JsonDocument.Parse(Assert.Single(lines));
        var root = summary.RootElement;
        Assert.True(root.GetProperty("chaos").GetBoolean());
        Assert.Equal(matches, root.GetProperty("matches").GetInt32());
        Assert.Equal(seed, root.GetProperty("seed").GetInt32());
        Assert.Equal(0, root.GetProperty("failures").GetInt32());
        long frames = root.GetProperty("frames").GetInt64();
        Assert.True(root.GetProperty("checks").GetInt64() > 4 * frames, lines[0]);
        // the probe asked the switchable network, never the real one
        Assert.True(root.GetProperty("networkRequests").GetInt32() > 0, lines[0]);
        Assert.Contains($"chaos: done: {matches} matches, {frames} frames", r.Stderr);
    }

    [Fact]
    public void ChaosSoak_RepeatsExactlyForItsSeed()
    {
        var first = AppProcess.Run(shortTimeout, "--headless", "--autoplay", "3", "--seed", "8", "--chaos");
        var second = AppProcess.Run(shortTimeout, "--headless", "--autoplay", "3", "--seed", "8", "--chaos");
        Assert.True(first.ExitCode == 0, Tail(first.Stderr));
        Assert.Equal(first.Stdout, second.Stdout);
    }

    [Fact]
    public void Chaos_WithoutAutoplay_IsAUsageError()
    {
        var r = AppProcess.Run(shortTimeout, "--headless", "--chaos", "--frames", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--autoplay", r.Stderr);
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
