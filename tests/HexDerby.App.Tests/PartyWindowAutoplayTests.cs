/*
 * Drives the built program as a child process and judges it by exit code, standard output, log
 * text and the files it leaves. The main test first makes a settled profile, then runs a party in
 * a window, recomputes the points and the winner from the printed places, and compares the result
 * with a headless run and the stored analytics. The other tests cover a party cut short by a frame
 * limit and the option combinations that play no round or are refused. Each test works in its own
 * temporary folder, which is removed afterwards.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// <c>--party K --autoplay N</c> in the window: the robot seats take the lobby on pads of their own, play the rounds,
/// step through the scoreboards and reach the winner, printing the headless party's lines. The window runs on the
/// real clock, so its lines have the headless lines' shape and rules but not their bytes.
/// </summary>
public sealed class PartyWindowAutoplayTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Indexed by place - 1, and places past the end score nothing. The totals checked below rest
    /// on this table, so it has to agree with the points the program awards.
    /// </summary>
    private static readonly int[] shippedPoints = [10, 7, 5, 3, 2, 1];
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-party-window-autoplay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Parsing throws on anything that is not JSON, so this also proves that standard output
    /// carries nothing but result lines. Clone detaches each element from its document.
    /// </summary>
    private static List<JsonElement> Lines(string stdout) => stdout
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => JsonDocument.Parse(line).RootElement.Clone())
        .ToList();

    /// <summary>
    /// Names come in document order, so comparing two results checks the order of the keys as well
    /// as their names.
    /// </summary>
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void Four_robot_seats_play_the_party_screens_to_the_winner_with_the_headless_lines_and_leave_the_profile_alone()
    {
        // a profile of this day (with its consent given), so the game's start-up has nothing of its own to stamp
        string data = Path.Combine(dir, "data");
        string menu = Path.Combine(dir, "menu.script");
        File.WriteAllLines(menu, ["wait 2", "tap AcceptButton", "wait 1", "quit"]);
        var first = AppProcess.Run(timeout, "--headless", "--seed", "1", "--now", "2026-12-23T10:00:00", "--data-dir", data, "--script", menu);
        Assert.True(first.ExitCode == 0, first.Stderr);
        string prefs = Path.Combine(data, "prefs.json");
        // Taken after the menu run and before the party, as the baseline for the byte comparison
        // near the end.
        byte[] before = File.ReadAllBytes(prefs);

        // Shared by both party runs; the headless one drops the data folder option and its value,
        // so only the window party is pointed at this profile.
        string[] party = ["--party", "4", "--autoplay", "2", "--seed", "6", "--skill", "0.5", "--now", "2026-12-23T11:00:00", "--data-dir", data];
        using var display = XvfbDisplay.Start();
        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), dir, [.. party, "--log-level", "information"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // through the game's own party screens, not the headless party's bare field
        Assert.Contains("The party lobby opened", run.Stderr);
        Assert.Contains("Party round 1 of 2 started with 4 seats", run.Stderr);
        Assert.Contains("Party round 2 of 2 started with 4 seats", run.Stderr);
        var lines = Lines(run.Stdout);
        Assert.Equal(3, lines.Count); // two rounds and the summary
        var points = new int[4];
        var lastPlaces = new int[4];
        for (int r = 0; r < 2; r++)
        {
            var seats = lines[r].GetProperty("seats").EnumerateArray().ToList();
            Assert.Equal(r + 1, lines[r].GetProperty("round").GetInt32());
            Assert.True(lines[r].GetProperty("completed").GetBoolean());
            Assert.True(lines[r].GetProperty("seconds").GetDouble() > 0);
            Assert.Equal([1, 2, 3, 4], seats.Select(s => s.GetProperty("seat").GetInt32()));
            // The seats race in one field, so no two may share a place.
            Assert.Equal(4, seats.Select(s => s.GetProperty("place").GetInt32()).Distinct().Count());
            for (int i = 0; i < 4; i++)
            {
                int place = seats[i].GetProperty("place").GetInt32();
                Assert.InRange(place, 1, 12);
                // Second place adds shippedPoints[1] = 7, sixth adds 1, and seventh to twelfth add
                // 0.
                points[i] += place <= shippedPoints.Length ? shippedPoints[place - 1] : 0;
                lastPlaces[i] = place;
                // The printed points are a running total: a seat that comes third and then first
                // shows 5, then 15.
                Assert.Equal(points[i], seats[i].GetProperty("points").GetInt32());
            }
        }
        var summary = lines[2];
        Assert.Equal(2, summary.GetProperty("rounds").GetInt32());
        Assert.Equal(4, summary.GetProperty("seats").GetInt32());
        Assert.Equal(6, summary.GetProperty("seed").GetInt32());
        Assert.Equal(points, summary.GetProperty("points").EnumerateArray().Select(p => p.GetInt32()));
        // Most points wins, and a tie goes to the better place in the last round. With places 1
        // then 2 for seat 1 and 2 then 1 for seat 2, both have 17 and seat 2 wins. The + 1 turns
        // the index into a seat number.
        int winner = Enumerable.Range(0, 4).OrderByDescending(i => points[i]).ThenBy(i => lastPlaces[i]).First() + 1;
        Assert.Equal(winner, summary.GetProperty("winner").GetInt32());

        // the headless party prints lines of the same shape, key for key
        var headless = AppProcess.Run(timeout, ["--headless", .. party.Where(a => a != data && a != "--data-dir")]);
        Assert.True(headless.ExitCode == 0, headless.Stderr);
        var headlessLines = Lines(headless.Stdout);
        Assert.Equal(lines.Select(Keys), headlessLines.Select(Keys));
        // Keys sees only the top level of an object, so the nested seat objects need their own
        // comparison.
        Assert.Equal(Keys(lines[0].GetProperty("seats")[0]), Keys(headlessLines[0].GetProperty("seats")[0]));

        Assert.Equal(before, File.ReadAllBytes(prefs));
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", data, "--json");
        var events = Lines(json.Stdout).Where(e => e.GetProperty("name").GetString()!.StartsWith("party_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["party_start", "party_round", "party_round", "party_end"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(4, events[0].GetProperty("params").GetProperty("seats").GetInt32());
        Assert.Equal(winner, events[^1].GetProperty("params").GetProperty("winner").GetInt32());
        // Searches all the rows, not just the party ones: a party round must not be logged as a
        // level.
        Assert.DoesNotContain(Lines(json.Stdout), e => e.GetProperty("name").GetString() is "level_start" or "level_finish");
    }

    [Fact]
    public void With_frames_and_a_screenshot_the_window_party_stops_at_that_frame_with_its_picture_and_exit_1()
    {
        string shot = Path.Combine(dir, "party.png");
        using var display = XvfbDisplay.Start();
        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), dir,
            "--party", "3", "--autoplay", "2", "--frames", "40", "--screenshot", shot, "--window-size", "540x960");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the party stopped after 40 frames, 0 of its rounds played", run.Stderr);
        // Forty frames end inside the first round, and an unfinished round must not be printed as
        // a result.
        Assert.Equal("", run.Stdout); // no round was played, so no line claims one
        var picture = PngPicture.Read(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_window_party_without_rounds_ends_at_once_and_a_soak_or_a_recording_stays_headless()
    {
        // Zero rounds counts as success with no output, unlike the two refused combinations below,
        // which exit with 2.
        var none = AppProcess.Run(timeout, "--party", "2", "--autoplay", "0");
        Assert.True(none.ExitCode == 0, none.Stderr);
        Assert.Equal("", none.Stdout);

        var chaos = AppProcess.Run(timeout, "--party", "2", "--autoplay", "2", "--chaos");
        Assert.Equal(2, chaos.ExitCode);
        Assert.Contains("--party with --chaos soaks headless: add --headless.", chaos.Stderr);

        var record = AppProcess.Run(timeout, "--party", "2", "--autoplay", "2", "--record", Path.Combine(dir, "party.replay"));
        Assert.Equal(2, record.ExitCode);
        Assert.Contains("--party records headless for now: add --headless to --record a robot party.", record.Stderr);
        // The refusal must come before the recording file is created.
        Assert.False(File.Exists(Path.Combine(dir, "party.replay")));
    }
}
