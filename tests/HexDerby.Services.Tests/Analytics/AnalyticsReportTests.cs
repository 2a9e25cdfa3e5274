/*
 * Checks what AnalyticsReport prints and returns, by running it over a SQLite store in a temporary
 * folder. Record fills and closes the store, then Run reads the same folder and captures the text.
 * Tests of the failure cases skip Record and start from an empty folder or a broken file.
 */
using System.Text.Json;
using HexDerby.Engine.Sdk;
using HexDerby.Services.Analytics;

namespace HexDerby.Services.Tests.Analytics;

public sealed class AnalyticsReportTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// The clock moves only when a test sets it, so the printed times can be compared exactly.
    /// </summary>
    private readonly ManualTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));

    public void Dispose() => dir.Dispose();

    private static KeyValuePair<string, AnalyticsValue> P(string key, AnalyticsValue value) => new(key, value);

    /// <summary>
    /// Writes six rows: level_start, level_finish, user_profile, level_start, error and
    /// skin_unlock. The tests pick lines by this position and check the totals, so a row added or
    /// moved here changes their numbers.
    /// </summary>
    private void Record()
    {
        // The using closes the store when the method ends, before the report opens the file.
        using var store = new SqliteAnalyticsStore(dir.Path, clock: clock, sessionId: "s1");
        store.ReportEvent("level_start", new[] { P("matches_count_session", 1), P("matches_count_total", 5), P("level", 3) });
        // Puts 42 s between the first row and the rest, which shows that a row carries the time of
        // its own report.
        clock.Now = clock.Now.AddSeconds(42);
        store.ReportEvent("level_finish", new[] { P("place", 2), P("used_gloves", true), P("time", 42) });
        store.ReportUserProfile(new[] { P("win_rate", 0.5), P("sound_muted", false) });
        store.ReportEvent("level_start", new[] { P("matches_count_session", 2), P("matches_count_total", 6), P("level", 4) });
        store.ReportError("False False True", "at Somewhere()");
        // A non-ASCII letter and quotation marks check that names survive the JSON escaping and
        // come out unescaped in the text form.
        store.ReportEvent("skin_unlock", new[] { P("skin_name", "Ёлка \"Jr\"") });
    }

    /// <summary>
    /// Collects the report in a string and returns it with the exit code.
    /// </summary>
    private (int Code, string Output) Run(int? last, bool json)
    {
        var output = new StringWriter();
        int code = AnalyticsReport.Run(dir.Path, last, json, output);
        return (code, output.ToString());
    }

    [Fact]
    public void Json_PrintsEveryRowOldestFirst_OneObjectALine_WithTypedParametersInOrder()
    {
        Record();
        var (code, output) = Run(last: null, json: true);
        Assert.Equal(0, code);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, lines.Length);
        Assert.Equal(
            """{"time": "2026-12-23T10:00:00.000Z", "session": "s1", "kind": "event", "name": "level_start", "params": {"matches_count_session": 1, "matches_count_total": 5, "level": 3}}""",
            lines[0]);
        Assert.Equal(
            """{"time": "2026-12-23T10:00:42.000Z", "session": "s1", "kind": "attributes", "name": "user_profile", "params": {"win_rate": 0.5, "sound_muted": false}}""",
            lines[2]);
        foreach (string line in lines)
        {
            using var doc = JsonDocument.Parse(line); // every line is a JSON object on its own
            Assert.Equal(new[] { "time", "session", "kind", "name", "params" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        }
        // Index 4 is the error and index 5 the skin, following the order in Record.
        using var error = JsonDocument.Parse(lines[4]);
        Assert.Equal("error", error.RootElement.GetProperty("kind").GetString());
        Assert.Equal("at Somewhere()", error.RootElement.GetProperty("params").GetProperty("stack_trace").GetString());
        using var skin = JsonDocument.Parse(lines[5]);
        Assert.Equal("Ёлка \"Jr\"", skin.RootElement.GetProperty("params").GetProperty("skin_name").GetString());
    }

    /// <summary>
    /// The limit picks rows from the newest end, but they are still printed in recorded order: of
    /// six rows the last two are error, then skin_unlock.
    /// </summary>
    [Fact]
    public void Json_WithLast_PrintsTheNewestRowsOldestFirst()
    {
        Record();
        var (_, output) = Run(last: 2, json: true);
        var names = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(new[] { "error", "skin_unlock" }, names);
    }

    [Fact]
    public void Text_CountsEventsByName_AndListsTheLastRows()
    {
        Record();
        var (code, output) = Run(last: 3, json: false);
        Assert.Equal(0, code);
        Assert.Contains("6 rows (4 events, 1 attribute updates, 1 errors) in 1 sessions", output);
        // Cuts out the part between the two headings, because the same event names occur again in
        // the list of last rows.
        string counts = output[output.IndexOf("Events by name:", StringComparison.Ordinal)..output.IndexOf("Last 3 rows", StringComparison.Ordinal)];
        // Drops the heading, leaving one line per name with the name first and its count last.
        // level_start was reported twice, so it leads and ends in 2.
        string[] countLines = counts.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[1..];
        Assert.Equal(new[] { "level_start", "level_finish", "skin_unlock" }, countLines.Select(l => l.Split(' ')[0]));
        Assert.EndsWith("2", countLines[0]);
        Assert.Contains("level_start  matches_count_session=2, matches_count_total=6, level=4", output);
        Assert.Contains("skin_unlock  skin_name=Ёлка \"Jr\"", output);
        Assert.DoesNotContain("level_finish  place", output); // older than the last 3
    }

    /// <summary>
    /// Nothing is recorded here, so the folder holds no database. That has an exit code of its own,
    /// apart from a file that can't be read.
    /// </summary>
    [Fact]
    public void NoStore_SaysSo_AndExitsWithOne()
    {
        var (code, output) = Run(last: null, json: false);
        Assert.Equal(AnalyticsReport.EXIT_NO_STORE, code);
        Assert.Contains("No analytics recorded yet", output);
    }

    [Fact]
    public void BrokenStore_SaysSo_AndExitsWithTwo()
    {
        File.WriteAllText(dir.File("analytics.db"), "garbage, not a database");
        var (code, output) = Run(last: null, json: true);
        Assert.Equal(AnalyticsReport.EXIT_UNREADABLE, code);
        Assert.Contains("Cannot read analytics", output);
    }

    /// <summary>
    /// Checks the parameter name too, so an exception about another argument wouldn't pass.
    /// </summary>
    [Fact]
    public void NegativeLast_IsRejected() =>
        Assert.Equal("last", Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsReport.Run(dir.Path, -1, false, TextWriter.Null)).ParamName);
}
