/*
 * Starts the real program as a child process to record runs and play them back, judging each by
 * its exit code, its stdout and stderr, and the JSON lines of the recording. The fixture records
 * one headless autoplay up front, and the tests that use it only read that file, writing altered
 * copies into a folder of their own. A recording is handled by position: the header is the first
 * line, the end line the last, and the frame lines lie between. In these tests a replay exits with
 * 0 when it played as recorded, 1 when it parted from the recording, and 2 when it was refused.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace HexDerby.App.Tests;

/// <summary>One recorded autoplay run shared by the replay tests, which copy it before they change anything.</summary>
public sealed class RecordedRunFixture : IDisposable
{
    /// <summary>
    /// Nothing is asserted here. The exit code and output are kept instead, so that a test can
    /// report a failed recording run with its stderr.
    /// </summary>
    public RecordedRunFixture()
    {
        // Dir already has its value, because property initializers run before the constructor
        // body.
        Directory.CreateDirectory(Dir);
        Recording = Path.Combine(Dir, "two-matches.replay");
        // The clock is read on both sides of the child process, so the start time written in the
        // header can be checked against a bracket.
        Started = DateTimeOffset.Now;
        var run = AppProcess.Run(TimeSpan.FromMinutes(5), "--headless", "--autoplay", "2", "--seed", "3", "--record", Recording);
        Ended = DateTimeOffset.Now;
        ExitCode = run.ExitCode;
        Stdout = run.Stdout;
        Stderr = run.Stderr;
    }

    /// <summary>
    /// The GUID keeps fixtures apart: each test class that takes this fixture gets its own
    /// instance, and so its own recording and folder.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "hexderby-replay-" + Guid.NewGuid().ToString("N"));

    public string Recording { get; }

    /// <summary>The machine's clock just before the recorded run started and just after it ended.</summary>
    public DateTimeOffset Started { get; }

    public DateTimeOffset Ended { get; }

    /// <summary>The recorded run's own exit code and output.</summary>
    public int ExitCode { get; }

    public string Stdout { get; }

    public string Stderr { get; }

    /// <summary>
    /// xUnit disposes a class fixture after the last test of the class, so the shared recording
    /// outlives every test that reads it.
    /// </summary>
    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

/// <summary>
/// --record and --replay through the real program: a recording plays back to the same lines, a tampered one stops at
/// the frame where the game parts from it, one from another build or configuration is refused, a soak run's failure
/// leaves its recording, and a window's recording replays without a window.
/// </summary>
public sealed class ReplayTests : IClassFixture<RecordedRunFixture>, IDisposable
{
    /// <summary>
    /// Limits one child process, not a whole test: a test that records and then replays passes it
    /// twice.
    /// </summary>
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Group 1 is the frame number: "diverged at frame 120 (fixed step 240)" yields 120.
    /// </summary>
    private static readonly Regex divergedAt = new(@"diverged at frame (\d+) \(fixed step \d+\)", RegexOptions.CultureInvariant);

    private readonly RecordedRunFixture recorded;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so fixed file names such as
    /// "changed.replay" cannot collide between theory rows.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hexderby-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests(RecordedRunFixture recorded)
    {
        this.recorded = recorded;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_recorded_autoplay_replays_headless_to_the_same_lines()
    {
        // Checked first because the fixture does not assert: a broken recording run then fails
        // here with its own stderr, not later as a puzzling difference in output.
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);

        var replay = AppProcess.Run(timeout, "--replay", recorded.Recording, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(recorded.Stdout, replay.Stdout);
        var lines = replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length); // two matches and the summary
        // The range leaves out the third line, the summary; only the two match lines are read for
        // a place.
        foreach (string line in lines[..2])
        {
            using var match = JsonDocument.Parse(line);
            Assert.InRange(match.RootElement.GetProperty("place").GetInt32(), 1, 12);
        }
        Assert.Contains("frames and 2 matches played as recorded", replay.Stderr);
    }

    [Fact]
    public void A_recording_holds_the_seed_the_configuration_the_calendar_and_only_frames_that_changed()
    {
        string[] lines = File.ReadAllLines(recorded.Recording);
        using var header = JsonDocument.Parse(lines[0]);
        var h = header.RootElement;
        Assert.Equal(3, h.GetProperty("seed").GetInt32());
        Assert.StartsWith("sha256:", h.GetProperty("configHash").GetString());
        // without --now, the second the run started at
        Assert.True(DateTimeOffset.TryParse(h.GetProperty("wallClockStart").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var start));
        // A remainder of zero ticks means the recorded start has no fraction of a second.
        Assert.Equal(0, start.Ticks % TimeSpan.TicksPerSecond);
        // The lower bound is a second early because the start is cut to the whole second: a run
        // begun at 10:00:05.7 may record 10:00:05, which lies before Started.
        Assert.InRange(start, recorded.Started.AddSeconds(-1), recorded.Ended);

        var starts = lines.Where(l => l.Contains("\"matchStart\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, starts.Count); // each match's start: its frame, the run's seed, the calendar moment
        using var end = JsonDocument.Parse(lines[^1]);
        long frames = end.RootElement.GetProperty("frames").GetInt64();
        // Holds the recording to fewer than one line for every two frames: a run of 1000 frames
        // must take fewer than 500 lines, header and end line included.
        Assert.True(lines.Length < frames / 2, $"{lines.Length} lines for {frames} frames: quiet frames should be left out");
    }

    [Fact]
    public void A_tampered_input_event_stops_the_replay_at_the_frame_it_parts_from_the_recording()
    {
        string[] lines = File.ReadAllLines(recorded.Recording);
        // the first steering move of the second match (the first one's may fall under its consent popup, which takes
        // the finger), pushed far to one side
        int second = Array.FindIndex(lines, l => l.Contains("\"match\":2,", StringComparison.Ordinal) && l.Contains("\"matchStart\"", StringComparison.Ordinal));
        Assert.True(second > 0, "the recording holds no second match");
        int index = Array.FindIndex(lines, second + 1, l => l.Contains("\"touches\":[[0,\"m\"", StringComparison.Ordinal));
        Assert.True(index > 0, "the recording holds no steering move");
        var line = JsonNode.Parse(lines[index])!.AsObject();
        long tamperedFrame = line["f"]!.GetValue<long>();
        var touch = line["touches"]![0]!.AsArray();
        // Only the third element of the first touch changes. The line keeps its frame number and
        // every other line is written back as read, so a divergence can only come from this one
        // move.
        touch[2] = touch[2]!.GetValue<float>() + 200f;
        lines[index] = line.ToJsonString();
        string tampered = Path.Combine(dir, "tampered.replay");
        File.WriteAllLines(tampered, lines);

        var replay = AppProcess.Run(timeout, "--replay", tampered, "--headless");

        Assert.Equal(1, replay.ExitCode);
        var m = divergedAt.Match(replay.Stderr);
        Assert.True(m.Success, replay.Stderr);
        long frame = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // Everything before the tampered frame is unchanged, so parting earlier would be wrong
        // too. The 60 frames leave room for the next fingerprints, which fall on multiples of 30:
        // a change at frame 1000 has those of 1020 and 1050 within its range of 1000 to 1060.
        Assert.InRange(frame, tamperedFrame, tamperedFrame + 60); // soon after the steering changed, not at the end
        Assert.Single(replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)); // the first match, then it stopped before the second ended
    }

    /// <summary>
    /// Each row spoils one thing and expects a refusal before play: exit code 2 rather than the 1
    /// of a divergence, and not a single line on stdout.
    /// </summary>
    [Theory]
    [InlineData("config", "was recorded with another configuration")]
    [InlineData("version", "was recorded by hexderby 0.0.1-other, and this is")]
    [InlineData("format", "is a replay of format 99; this program reads format 1")]
    [InlineData("not-a-recording", "is not a replay recording")]
    public void A_recording_from_another_configuration_or_build_is_refused(string change, string message)
    {
        string file = Path.Combine(dir, "changed.replay");
        string[] lines = File.ReadAllLines(recorded.Recording);
        // The path is put in the arguments before the file exists, so every case below has to
        // create it.
        var args = new List<string> { "--replay", file, "--headless" };
        switch (change)
        {
            case "config":
                // the shipped configuration with one prize changed
                var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "game-config.json")))!.AsObject();
                // Adding one keeps the value an integer, so the file stays well formed and differs
                // only in content. The recording itself is copied untouched in this case.
                config["rewardedVideoPrize"] = config["rewardedVideoPrize"]!.GetValue<int>() + 1;
                string other = Path.Combine(dir, "other-config.json");
                File.WriteAllText(other, config.ToJsonString());
                File.Copy(recorded.Recording, file);
                args.AddRange(new[] { "--config", other });
                break;
            case "version":
                // Only the header changes, here and in the format case; the frames are still the
                // good ones, so the refusal has to come from the header.
                lines[0] = SetHeader(lines[0], "version", JsonValue.Create("0.0.1-other"));
                File.WriteAllLines(file, lines);
                break;
            case "format":
                lines[0] = SetHeader(lines[0], "hexderbyReplay", JsonValue.Create(99));
                File.WriteAllLines(file, lines);
                break;
            // Reached by "not-a-recording": the file is a valid script of taps, whose first line
            // is not JSON.
            default:
                File.WriteAllText(file, "wait 2\ntap PlayButton\n");
                break;
        }

        var replay = AppProcess.Run(timeout, args.ToArray());

        Assert.Equal(2, replay.ExitCode);
        Assert.Contains(message, replay.Stderr);
        Assert.Empty(replay.Stdout);
    }

    [Fact]
    public void A_soak_run_failure_leaves_the_recording_of_the_run_up_to_it_beside_its_line()
    {
        // a folder where the profile's temporary file goes makes every save fail: the stored profile falls behind
        string data = Path.Combine(dir, "data");
        // The name must match the temporary file the program writes for prefs.json.
        // CreateDirectory makes the data folder itself on the way.
        Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp"));

        var soak = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--seed", "3", "--chaos", "--data-dir", data);

        Assert.Equal(1, soak.ExitCode);
        // Stdout may carry other lines too, so the failure is found by its prefix; First throws,
        // and so fails the test, when there is none.
        string failureLine = soak.Stdout.Split('\n').First(l => l.StartsWith("{\"failure\"", StringComparison.Ordinal));
        using var failure = JsonDocument.Parse(failureLine);
        var f = failure.RootElement;
        long frame = f.GetProperty("frame").GetInt64();
        string file = f.GetProperty("replayFile").GetString()!;
        // The name is built from the seed and the failing frame: a failure at frame 412 gives
        // chaos-failure-seed3-frame412.replay, in the data folder. The end line read below has to
        // name that same frame.
        Assert.Equal(Path.Combine(data, $"chaos-failure-seed3-frame{frame}.replay"), file);
        Assert.True(File.Exists(file), soak.Stderr);
        Assert.Contains($"hexderby --replay {file}", soak.Stderr);
        using var end = JsonDocument.Parse(File.ReadAllLines(file)[^1]);
        Assert.Equal(frame, end.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(f.GetProperty("failure").GetString(), end.RootElement.GetProperty("failure").GetProperty("invariant").GetString());
        // the run pinned its calendar to the second it started at, and its replay command names it as --now
        var now = Regex.Match(f.GetProperty("replay").GetString()!, @" --now (\S+)");
        Assert.True(now.Success, f.GetProperty("replay").GetString());
        // Both sides are DateTimeOffset values, which compare as instants, so the two texts may
        // write the moment differently and still agree.
        Assert.Equal(RecordedStart(file), DateTimeOffset.Parse(now.Groups[1].Value, CultureInfo.InvariantCulture));

        var replay = AppProcess.Run(timeout, "--replay", file, "--headless");

        // The soak run exited with 1, but its replay exits with 0: reproducing the failure is
        // playing as recorded. The count of 0 matches says the failure came before the first match
        // ended.
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Contains($"{frame} frames and 0 matches played as recorded", replay.Stderr);
        Assert.Contains("the recording was cut at a soak-run failure: profile-on-disk broke at frame", replay.Stderr);
    }

    [Fact]
    public void A_window_runs_recording_replays_headless_on_its_recorded_frame_times()
    {
        using var display = XvfbDisplay.Start();
        string script = Path.Combine(dir, "short-match.script");
        // Each popup is awaited and closed before the drags, since an open one could take the
        // finger. The run then quits with the match unfinished, and the empty last item ends the
        // script with a newline.
        File.WriteAllText(script, string.Join('\n',
            "await AcceptButton 60", "wait 0.5", "tap AcceptButton", "await PlayButton 60", "wait 0.5", "tap PlayButton",
            "await NextStepButton 60", "wait 0.5", "tap NextStepButton", "await CloseAreaButton 60", "wait 0.5", "tap CloseAreaButton",
            "wait 1", "drag 270 700 40 700 2", "drag 270 700 500 700 1", "wait 1", "quit", ""));
        string recording = Path.Combine(dir, "window.replay");

        var (exit, _, stderr) = RunInWindow(display, "--seed", "2", "--data-dir", Path.Combine(dir, "window-data"), "--script", script,
            "--record", recording);

        Assert.True(exit == 0, $"the window run exited with {exit}:\n{stderr}");
        string[] lines = File.ReadAllLines(recording);
        Assert.Contains("\"host\":\"window\"", lines[0]);
        // the window's frames come at the real clock's pace: nearly every one records its own reading
        int clocked = lines.Count(l => l.Contains("\"c\":", StringComparison.Ordinal));
        // The subtraction leaves out the header and the end line: with 402 lines, more than 200
        // must carry a clock reading.
        Assert.True(clocked > (lines.Length - 2) / 2, $"{clocked} of {lines.Length} lines carry a clock reading");

        var replay = AppProcess.Run(timeout, "--replay", recording, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        using var end = JsonDocument.Parse(lines[^1]);
        // GetRawText keeps the summary exactly as written, so the comparison is character by
        // character. As it covers the whole of stdout, it also proves that no match line was
        // printed.
        Assert.Equal(end.RootElement.GetProperty("summary").GetRawText(), replay.Stdout.Trim());
        Assert.Contains("played as recorded", replay.Stderr);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_played_with_the_gamepad_replays_with_its_pad(bool window)
    {
        // PLAY pressed with the pad's A, the match steered with the stick and a jump on A
        string script = Path.Combine(dir, "pad.script");
        File.WriteAllText(script, string.Join('\n',
            "await AcceptButton 60", "wait 0.5", "tap AcceptButton", "await PlayButton 60", "wait 0.5", "pad A",
            "await NextStepButton 60", "wait 0.5", "tap NextStepButton", "await CloseAreaButton 60", "wait 0.5", "tap CloseAreaButton",
            "wait 0.5", "stick -1 0 1.5", "pad A", "stick 1 0.3 1", "wait 0.5", "quit", ""));
        string recording = Path.Combine(dir, "pad.replay");
        // Both rows share these arguments, so the window and headless runs differ only in where
        // they are hosted.
        string[] args = ["--seed", "2", "--data-dir", Path.Combine(dir, "pad-data"), "--script", script, "--record", recording];

        if (window)
        {
            // The display is disposed at the end of this block, before the replay starts.
            using var display = XvfbDisplay.Start();
            var (exit, _, stderr) = RunInWindow(display, args);
            Assert.True(exit == 0, $"the window run exited with {exit}:\n{stderr}");
        }
        else
        {
            var run = AppProcess.Run(timeout, ["--headless", .. args]);
            Assert.True(run.ExitCode == 0, run.Stderr);
        }
        string[] lines = File.ReadAllLines(recording);
        // the menus' pad, then slot 0's, the same scripted pad
        Assert.Contains(lines, l => l.Contains("\"pads\":[[true,0,0,[\"A\"]],[true,0,0,[\"A\"]]]", StringComparison.Ordinal));
        // Comes from "stick -1 0 1.5", while no button is held. Checking both lines shows that the
        // pad reached the recording; a replay that merely agrees would not prove it.
        Assert.Contains(lines, l => l.Contains("\"pads\":[[true,-1,0,[]],[true,-1,0,[]]]", StringComparison.Ordinal));

        var replay = AppProcess.Run(timeout, "--replay", recording, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Contains("played as recorded", replay.Stderr);
    }

    /// <summary>
    /// After the message, the remaining values of each row are gathered into extra and appended to
    /// an otherwise good replay command, so the added option alone causes the refusal.
    /// </summary>
    [Theory]
    [InlineData("--replay takes --now from the recording; leave it out.", "--now", "2026-03-14T09:00:00")]
    [InlineData("--replay takes --seed from the recording; leave it out.", "--seed", "1")]
    public void A_replay_refuses_the_calendar_and_seed_its_recording_fixes(string message, params string[] extra)
    {
        var replay = AppProcess.Run(timeout, new[] { "--replay", recorded.Recording, "--headless" }.Concat(extra).ToArray());

        Assert.Equal(2, replay.ExitCode);
        Assert.Contains($"hexderby: {message}", replay.Stderr);
        Assert.Empty(replay.Stdout);
    }

    /// <summary>
    /// The row with one job shows that --jobs itself is refused beside --record, not just a count
    /// above one.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("1")]
    public void Recording_a_run_of_streams_is_refused(string jobs)
    {
        string file = Path.Combine(dir, "streams.replay");

        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "2", "--jobs", jobs, "--record", file);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("hexderby: --record writes the recording of one run, and --jobs plays streams in processes of their own", run.Stderr);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_recording_made_with_now_keeps_that_moment_and_its_replay_plays_on_that_calendar()
    {
        // the rating prompt declined on 14 March comes back in a run a day later, and not in one an hour later
        const string DAY_LATER = "2026-03-15T10:00:00";
        string data = Path.Combine(dir, "declined");
        Directory.CreateDirectory(data);
        // Has to come before the recorded run, which reads this folder through --data-dir.
        PinnedClockTests.DeclinedInMarch(data);
        string file = Path.Combine(dir, "day-later.replay");

        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--seed", "1", "--now", DAY_LATER, "--data-dir", data, "--record", file);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var start = RecordedStart(file);
        Assert.Equal(DateTimeOffset.Parse(DAY_LATER, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal), start);
        // The equality above compares instants and ignores the offset: 10:00+00:00 equals
        // 11:00+01:00. This second check catches a start recorded under another offset.
        Assert.Equal(DateTime.Parse(DAY_LATER, CultureInfo.InvariantCulture), start.DateTime); // the local reading the game saw

        // The replay is not given the data folder, yet must print the same lines as the run that
        // had it.
        var replay = AppProcess.Run(timeout, "--replay", file, "--headless");
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(run.Stdout, replay.Stdout);

        // the same recording on the calendar of an hour after the decline: the prompt it answered never comes
        string[] lines = File.ReadAllLines(file);
        // This is exactly 24 hours before the recorded start, under the same offset. The DateTime
        // has no kind, so the constructor accepts any offset, whatever the machine's own zone is.
        string hourLater = new DateTimeOffset(new DateTime(2026, 3, 14, 10, 0, 0), start.Offset).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffffzzz", CultureInfo.InvariantCulture);
        lines[0] = SetHeader(lines[0], "wallClockStart", JsonValue.Create(hourLater));
        string moved = Path.Combine(dir, "hour-later.replay");
        File.WriteAllLines(moved, lines);

        var elsewhere = AppProcess.Run(timeout, "--replay", moved, "--headless");
        // Exit code 1, not 2: the edited header is still accepted, and the run fails only once
        // play departs from the recording.
        Assert.Equal(1, elsewhere.ExitCode);
        Assert.Matches(divergedAt, elsewhere.Stderr);
        // it parts where the prompt came back: after the second match, both played as recorded
        string[] recordedLines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The comparison takes in all of stdout, so it also shows that neither a third match nor a
        // summary was printed.
        Assert.Equal(recordedLines[..2], elsewhere.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// ReadLines is lazy, so only the header line is read. Parsing keeps the offset written in the
    /// text, which the calendar test relies on when it builds another moment.
    /// </summary>
    private static DateTimeOffset RecordedStart(string file)
    {
        using var header = JsonDocument.Parse(File.ReadLines(file).First());
        return DateTimeOffset.Parse(header.RootElement.GetProperty("wallClockStart").GetString()!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replaces the key, or adds it if absent, and leaves the other fields alone. ToJsonString does
    /// not indent by default, so the header stays on one line, as the line-based format needs.
    /// </summary>
    private static string SetHeader(string header, string key, JsonNode value)
    {
        var node = JsonNode.Parse(header)!.AsObject();
        node[key] = value;
        return node.ToJsonString();
    }

    /// <summary>
    /// Returns the exit code without judging it; callers assert and add stderr to their message.
    /// The display belongs to the caller, who must keep it open until this returns.
    /// </summary>
    private (int Exit, string Stdout, string Stderr) RunInWindow(XvfbDisplay display, params string[] args)
    {
        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), workingDirectory: dir, args);
        return (run.ExitCode, run.Stdout, run.Stderr);
    }
}
