/*
 * Runs the analytics command with its report option as a separate process and checks the exit
 * code, the messages and the files it leaves. The successful cases first fill a store, by playing
 * matches or through the store class, then read report.html back with regexes and compare its
 * tables and images with the stored rows. The failing cases check that the error names its cause
 * and that nothing is left behind. Each test case works in its own temporary root, with the store
 * under "data" and the report under "out".
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using HexDerby.Engine.Sdk;
using HexDerby.Services.Analytics;
using SkiaSharp;

namespace HexDerby.App.Tests;

/// <summary><c>hexderby analytics --report DIR</c> run as a person runs it, on a store the game itself filled.</summary>
public sealed partial class AnalyticsReportTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);
    private static readonly byte[] pngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    // the colour of every plot's first series
    private static readonly SKColor firstSeries = new(0x1F, 0x77, 0xB4);

    private readonly string root = Directory.CreateTempSubdirectory("hexderby-analytics-report-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this removes only that case's folder,
    /// along with its store and report.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private string DataDir => Path.Combine(root, "data");

    /// <summary>
    /// The tests never create this folder themselves, so its existence shows whether the command
    /// got as far as writing.
    /// </summary>
    private string Out => Path.Combine(root, "out");

    [Fact]
    public void AfterThreeMatches_ThePageShowsTheCountsThatTheJsonRowsHold_WithDrawnPlotsBesideIt()
    {
        var play = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--seed", "1", "--data-dir", DataDir);
        Assert.True(play.ExitCode == 0, play.Stderr);
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--json");
        Assert.True(json.ExitCode == 0, json.Stderr);
        // The documents are not disposed here, because their elements are still read further down
        // and a disposed document would make them throw.
        var events = json.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(row => row.GetProperty("kind").GetString() == "event")
            .ToList();
        // The name is tested first, so "level" is looked up only on events with the wanted name;
        // GetProperty throws where the property is missing.
        int CountAt(string name, int level) => events.Count(e =>
            e.GetProperty("name").GetString() == name && e.GetProperty("params").GetProperty("level").GetInt32() == level);

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", Out);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string page = Path.Combine(Out, "report.html");
        Assert.Contains(page, run.Stdout);
        string html = File.ReadAllText(page);

        // every level the matches were played at, with the counts of the stored rows
        var funnel = TableRows(html, "table-level-funnel");
        Assert.Equal(3, funnel.Count);
        // Guards the loop below, which would also pass if the page and the rows both counted
        // nothing.
        Assert.True(CountAt("level_start", 1) > 0);
        foreach (var row in funnel)
        {
            int level = int.Parse(row[0], CultureInfo.InvariantCulture);
            Assert.Equal(CountAt("level_start", level).ToString(CultureInfo.InvariantCulture), row[1]);
            Assert.Equal(CountAt("level_finish", level).ToString(CultureInfo.InvariantCulture), row[2]);
        }
        // Single demands one day row, whose count must cover all stored events, not just those of
        // the matches.
        var day = Assert.Single(TableRows(html, "table-events-per-day"));
        Assert.Equal(events.Count.ToString(CultureInfo.InvariantCulture), day[1]);
        int offers = events.Count(e => e.GetProperty("name").GetString() == "video_ads_available");
        int shownOffers = TableRows(html, "table-ads-by-placement").Sum(r => int.Parse(r[2], CultureInfo.InvariantCulture));
        Assert.Equal(offers, shownOffers);

        var images = ImageSources().Matches(html).Select(m => m.Groups[1].Value).ToList();
        // the funnel, the ads, the meta game around the matches and the days, each drawn
        foreach (string plot in new[] { "matches-started-and-finished-by-level", "ads-by-placement", "sessions-by-length", "events-per-day" })
        {
            Assert.Contains(images, image => image.Contains(plot, StringComparison.Ordinal));
        }
        foreach (string image in images)
        {
            string path = Path.Combine(Out, image);
            Assert.True(File.Exists(path), $"{image} is referenced by the page but not written");
            byte[] png = File.ReadAllBytes(path);
            Assert.True(png.AsSpan(0, 8).SequenceEqual(pngSignature), $"{image} is no PNG");
            Assert.True(png.Length > 5000, $"{image} holds only {png.Length} bytes");
            // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and
            // 4-byte type, so the width lies at offset 16 and the height at 20, both big-endian.
            int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
            int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            Assert.Contains($"src=\"{image}\" width=\"{width}\" height=\"{height}\"", html);
            using var bitmap = SKBitmap.Decode(png);
            Assert.NotNull(bitmap);
            int barPixels = 0;
            for (int y = 0; y < bitmap.Height; y++)
            {
                for (int x = 0; x < bitmap.Width; x++)
                {
                    // Only an exact colour match counts, so blended pixels at a bar's edges are
                    // left out of the total.
                    barPixels += bitmap.GetPixel(x, y) == firstSeries ? 1 : 0;
                }
            }
            // a bar of the first series, not just axes and text
            Assert.True(barPixels > 500, $"{image} shows {barPixels} pixels of the first series");
        }
    }

    [Theory]
    [InlineData(false)] // the file of a run that wrote nothing
    [InlineData(true)] // a launch that saved the profile and played no match
    public void AStoreWithoutEvents_GivesAPageThatSaysSo(bool withProfile)
    {
        // Opening and disposing the store is enough to leave a database file, and it is closed
        // before the command reads it.
        using (var store = new SqliteAnalyticsStore(DataDir))
        {
            if (withProfile)
            {
                // A saved profile is not an event, so the page must read the same as for an empty
                // store.
                store.ReportUserProfile(new[] { new KeyValuePair<string, AnalyticsValue>("coins", 50) });
            }
        }

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", Out);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string html = File.ReadAllText(Path.Combine(Out, "report.html"));
        Assert.Contains("No events yet.", html);
        Assert.Empty(ImageSources().Matches(html));
        Assert.Empty(Directory.GetFiles(Out, "*.png"));
    }

    [Fact]
    public void NoStore_IsNamed_WithTheExitCodeTheSummaryGives()
    {
        // The folder exists but holds no database, so the missing file is what the command has to
        // report.
        Directory.CreateDirectory(DataDir);
        // The plain summary on the same folder supplies the expected exit code, so the test holds
        // no number of its own.
        var summary = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir);

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", Out);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Equal(summary.ExitCode, run.ExitCode);
        Assert.Contains(Path.Combine(DataDir, "analytics.db"), run.Stderr);
        // The command must fail before it creates the output folder.
        Assert.False(Directory.Exists(Out));
    }

    [Fact]
    public void AReportFolderThatCannotBeMade_IsNamed_ExitTwo()
    {
        // The empty block creates a valid store and closes it, which leaves the report folder as
        // the only thing that can fail.
        using (new SqliteAnalyticsStore(DataDir))
        {
        }
        string blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // A path below an ordinary file can never become a directory, whatever rights the test
        // runs with.
        string target = Path.Combine(blocker, "report");

        var run = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--report", target);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"cannot write the report into {target}", run.Stderr);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("--json")]
    [InlineData("--last", "3")]
    public void ReportWithARowListingOption_IsAUsageError(params string[] extra)
    {
        // The params array collects all inline values, so "--last" and "3" arrive together and
        // extra[0] is the option that the error must name.
        var run = AppProcess.Run(timeout, new[] { "analytics", "--data-dir", DataDir, "--report", Out }.Concat(extra).ToArray());

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"does not take {extra[0]}", run.Stderr);
        Assert.False(Directory.Exists(Out));
    }

    /// <summary>The cells of each body row of the table with this id.</summary>
    private static List<string[]> TableRows(string html, string id)
    {
        // Cuts the page from the table's exact opening tag to the next closing tag, then from its
        // tbody on, so header rows are not returned. An unknown id fails the test here instead of
        // giving an empty list.
        int start = html.IndexOf($"<table id=\"{id}\">", StringComparison.Ordinal);
        Assert.True(start >= 0, $"the page has no table {id}");
        int end = html.IndexOf("</table>", start, StringComparison.Ordinal);
        string body = html[html.IndexOf("<tbody>", start, StringComparison.Ordinal)..end];
        return BodyRows().Matches(body)
            .Select(r => Cells().Matches(r.Groups[1].Value).Select(c => c.Groups[1].Value).ToArray())
            .ToList();
    }

    [GeneratedRegex("<img src=\"([^\"]+)\"")]
    private static partial Regex ImageSources();

    /// <summary>
    /// The dot does not match a line break, so a row is found only if it stands on one line and its
    /// tag has no attributes.
    /// </summary>
    [GeneratedRegex("<tr>(.*?)</tr>")]
    private static partial Regex BodyRows();

    /// <summary>
    /// Attributes on the cell are allowed and dropped; the lazy group stops at the first closing
    /// tag and keeps any inner markup as it is.
    /// </summary>
    [GeneratedRegex("<td[^>]*>(.*?)</td>")]
    private static partial Regex Cells();
}
