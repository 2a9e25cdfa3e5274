/*
 * Lets the program play matches by itself and reads its standard output, one JSON object per line.
 * The seed is the only input that varies: equal seeds must print identical text, and different
 * seeds must not. The equality also needs both runs to start at level 1, so progress from the
 * first must not reach the second.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

public sealed class AutoplayTests
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);

    [Fact]
    public void HeadlessAutoplay_PlaysEveryMatch_AndRepeatsExactlyForTheSameSeed()
    {
        var first = AppProcess.Run(timeout, "--headless", "--autoplay", "8", "--seed", "1");
        var second = AppProcess.Run(timeout, "--headless", "--autoplay", "8", "--seed", "1");
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Equal(first.Stdout, second.Stdout);

        var lines = first.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(9, lines.Length); // a line per match and the summary
        for (int i = 0; i < 8; i++)
        {
            using var match = JsonDocument.Parse(lines[i]);
            var root = match.RootElement;
            Assert.Equal(i + 1, root.GetProperty("match").GetInt32());
            Assert.InRange(root.GetProperty("place").GetInt32(), 1, 12);
            Assert.True(root.GetProperty("prize").GetInt32() > 0);
            Assert.Equal(i + 2, root.GetProperty("level").GetInt32()); // every finished match advances the level
            // Only the presence of these keys is checked; their values are covered by the
            // comparison of the two runs.
            foreach (var key in new[] { "seed", "coins", "block", "matchSeconds", "interstitialShown", "rewardedWatched" })
            {
                Assert.True(root.TryGetProperty(key, out _), $"match line lacks {key}: {lines[i]}");
            }
        }
        // Indexes 0 to 7 are the matches, so the summary is at index 8.
        using var summary = JsonDocument.Parse(lines[8]);
        Assert.Equal(8, summary.RootElement.GetProperty("matches").GetInt32());
    }

    [Fact]
    public void DifferentSeeds_PlayDifferentMatches()
    {
        var a = AppProcess.Run(timeout, "--headless", "--autoplay", "2", "--seed", "1");
        var b = AppProcess.Run(timeout, "--headless", "--autoplay", "2", "--seed", "2");
        // Exit codes come first, since a crashed run would also print something different and pass
        // the comparison below.
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.Stderr + b.Stderr);
        Assert.NotEqual(a.Stdout, b.Stdout);
    }
}
