/*
 * Plants a damaged analytics database with leftover journals, starts the game on that folder, and
 * checks that the old files were moved together into one subfolder while a new store took their
 * place. A second process then reads the new store, which shows that it is usable and not merely
 * present.
 */
namespace HexDerby.App.Tests;

/// <summary>The game started on a data folder whose analytics file is broken, as a player's machine may leave it.</summary>
public sealed class BrokenAnalyticsTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-broken-analytics-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void ABrokenFileWithAKilledRunsJournals_GoesAsideInOneFolder_AndTheGameRecordsAfresh()
    {
        string path = Path.Combine(dataDir, "analytics.db");
        // The journals are planted before the main file is overwritten, so the text that is no
        // database ends up beside journals that belonged to a real one.
        AnalyticsFiles.PlantKilledRunJournals(path);
        File.WriteAllText(path, "overwritten after the run was killed");

        var run = AppProcess.Run(timeout, "--headless", "--frames", "120", "--data-dir", dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("moved aside into", run.Stderr);
        string folder = Assert.Single(Directory.GetDirectories(dataDir));
        Assert.StartsWith("analytics.db.broken-", Path.GetFileName(folder), StringComparison.Ordinal);
        Assert.Contains(Path.Combine(folder, "analytics.db"), Directory.GetFiles(folder));
        Assert.Contains(Path.Combine(folder, "analytics.db-wal"), Directory.GetFiles(folder));
        // no journal of the old file is left beside the new one
        Assert.Equal(new[] { "analytics.db" }, Directory.GetFiles(dataDir, "analytics.db*").Select(Path.GetFileName));

        var report = AppProcess.Run(timeout, "analytics", "--data-dir", dataDir, "--json");
        Assert.True(report.ExitCode == 0, report.Stderr);
        // Spaces are removed so that the match does not depend on how the JSON is spaced.
        Assert.Contains("\"kind\":\"attributes\"", report.Stdout.Replace(" ", "", StringComparison.Ordinal));
    }
}
