/*
 * Runs the program with --autoplay and --jobs, and holds the merged output against runs that must
 * agree with it: the same command again, a run with fewer workers, or each stream played alone by
 * its seed. Lines checks the exit code and splits stdout into JSON lines, the matches in stream
 * order and then the summary. A stream's seed comes from StreamPlan.StreamSeed or from its own
 * match line. The last tests cover failing chaos streams, their recordings and refused arguments.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// --jobs through the real program: the matches split over streams played side by side, each stream the run its
/// seed names, every line carrying its stream, and one summary adding them up.
/// </summary>
public sealed class ParallelRunTests
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    private const string NOW = "2026-03-14T09:00:00";

    /// <summary>
    /// For runs that must end with exit code 0, with stderr shown if they do not; tests that expect
    /// another code read the result directly.
    /// </summary>
    private static string[] Lines(AppProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");
        return run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void TheSameSeedAndJobs_GiveByteIdenticalOutput_InStreamThenMatchOrder_WithASummaryThatAddsUp()
    {
        var first = AppProcess.Run(timeout, "--headless", "--autoplay", "6", "--seed", "1", "--jobs", "3");
        var second = AppProcess.Run(timeout, "--headless", "--autoplay", "6", "--seed", "1", "--jobs", "3");
        var lines = Lines(first);
        Assert.Equal(first.Stdout, second.Stdout);

        Assert.Equal(7, lines.Length); // two matches a stream, then the summary
        var matches = lines[..6].Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, matches.Select(m => m.GetProperty("stream").GetInt32()));
        Assert.Equal(new[] { 1, 2, 1, 2, 1, 2 }, matches.Select(m => m.GetProperty("match").GetInt32()));
        Assert.Equal(1, matches[0].GetProperty("seed").GetInt32()); // the first stream plays the run's own seed
        Assert.Equal(3, matches.Select(m => m.GetProperty("seed").GetInt32()).Distinct().Count());

        var summary = JsonDocument.Parse(lines[6]).RootElement;
        Assert.True(summary.GetProperty("summary").GetBoolean());
        Assert.False(summary.TryGetProperty("stream", out _));
        Assert.Equal(3, summary.GetProperty("streams").GetInt32());
        Assert.Equal(6, summary.GetProperty("matches").GetInt32());
        Assert.Equal(1, summary.GetProperty("seed").GetInt32());
        Assert.Equal(matches.Count(m => m.GetProperty("place").GetInt32() == 1), summary.GetProperty("wins").GetInt32());
        // each stream's profile ends with the balance of its last match; the run's coins are theirs together
        Assert.Equal(matches.Where(m => m.GetProperty("match").GetInt32() == 2).Sum(m => m.GetProperty("coins").GetInt32()),
            summary.GetProperty("coins").GetInt32());
        // Levels are not added up as coins are: the run reports the highest level among its
        // matches.
        Assert.Equal(matches.Max(m => m.GetProperty("level").GetInt32()), summary.GetProperty("level").GetInt32());
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void MoreStreamsThanWorkers_StartAsSlotsFreeUp_WithTheSameOutputToTheByte(string cap)
    {
        string[] args = ["--headless", "--autoplay", "6", "--seed", "4", "--jobs", "5", "--now", NOW];
        var free = AppProcess.Run(timeout, args);
        var capped = AppProcess.Run(timeout, new Dictionary<string, string> { [StreamWorkers.MAX_WORKERS_VARIABLE] = cap }, args);

        // With fewer workers the streams end at other times, so equal lines show that output is
        // ordered by stream and not by which ends first.
        Assert.Equal(Lines(free), Lines(capped));
        Assert.Contains($"hexderby: --jobs 5: at most {cap} workers run at once ({StreamWorkers.WORKERS_PER_CORE} per core); the other streams start as those end.", capped.Stderr);
        // The free run must stay silent, which needs a default cap of at least 5 workers on the
        // machine.
        Assert.DoesNotContain("workers run at once", free.Stderr);
    }

    [Fact]
    public void JobsFarPastTheCores_AreCappedWithAMessage_AndStillPlayEveryStream()
    {
        // The cap is worked out from the core count, so that three streams are left waiting on a
        // machine of any size. With a cap of 16, say, jobs is 19: 19 matches over 19 streams, one
        // each.
        int cap = StreamWorkers.WORKERS_PER_CORE * Environment.ProcessorCount;
        string jobs = (cap + 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var run = AppProcess.Run(timeout, "--headless", "--autoplay", jobs, "--seed", "1", "--jobs", jobs, "--frames", "60", "--now", NOW);

        Assert.Contains($"hexderby: --jobs {jobs}: at most {cap} workers run at once", run.Stderr);
        // Counts streams, not lines: "stream 4: ..." is cut at its first colon to "stream 4", and
        // Distinct drops the repeats. A stream that was never played would leave the count short.
        Assert.Equal(cap + 3, run.Stderr.Split('\n').Select(l => l.Split(':')[0]).Where(l => l.StartsWith("stream ", StringComparison.Ordinal)).Distinct().Count());
    }

    [Fact]
    public void EachStream_PlaysExactlyTheRunItsSeedNames_AndTheSummaryAddsTheirFiguresUp()
    {
        var lines = Lines(AppProcess.Run(timeout, "--headless", "--autoplay", "5", "--seed", "7", "--jobs", "2", "--now", NOW));
        var summary = JsonDocument.Parse(lines[^1]).RootElement;

        long frames = 0, wins = 0;
        // decimal adds the seconds as they are written, without the binary rounding that could
        // break the exact comparison at the end.
        decimal seconds = 0;
        for (int stream = 0; stream < 2; stream++)
        {
            // The stream field has to come first in the line. Cutting this prefix and putting the
            // brace back turns {"stream":0,"match":1} into {"match":1}, the form a run without
            // --jobs prints. The summary has no such prefix, so it is not picked up.
            string prefix = $"{{\"stream\":{stream},";
            var own = lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
            Assert.Equal(stream == 0 ? 3 : 2, own.Length); // the first stream takes the odd match
            int seed = JsonDocument.Parse(own[0]).RootElement.GetProperty("seed").GetInt32();

            // the command a failure line names for this stream: its seed, its matches, the run's calendar
            var alone = Lines(AppProcess.Run(timeout, "--headless", "--autoplay", own.Length.ToString(), "--seed", seed.ToString(), "--now", NOW));
            // The lines are compared as text, so field order and number format count too; [..^1]
            // leaves out the lone run's summary.
            Assert.Equal(own.Select(l => "{" + l[prefix.Length..]), alone[..^1]);

            var standalone = JsonDocument.Parse(alone[^1]).RootElement;
            frames += standalone.GetProperty("frames").GetInt64();
            wins += standalone.GetProperty("wins").GetInt64();
            seconds += standalone.GetProperty("gameSeconds").GetDecimal();
        }
        Assert.Equal(frames, summary.GetProperty("frames").GetInt64());
        Assert.Equal(wins, summary.GetProperty("wins").GetInt64());
        Assert.Equal(seconds, summary.GetProperty("gameSeconds").GetDecimal());
    }

    [Fact]
    public void AChaosRunWithJobs_ChecksEveryStream_AndSumsTheirChecks()
    {
        var lines = Lines(AppProcess.Run(timeout, "--headless", "--autoplay", "4", "--chaos", "--seed", "3", "--jobs", "2", "--now", NOW));

        var summary = JsonDocument.Parse(Assert.Single(lines)).RootElement; // no failures: the summary alone
        Assert.True(summary.GetProperty("chaos").GetBoolean());
        Assert.Equal(2, summary.GetProperty("streams").GetInt32());
        Assert.Equal(4, summary.GetProperty("matches").GetInt32());
        Assert.Equal(0, summary.GetProperty("failures").GetInt32());

        long checks = 0;
        // 4 matches over 2 streams are 2 each, and the first stream's seed is the run's own 3.
        // Playing both alone gives the number of checks that the merged summary must show.
        foreach (int seed in new[] { 3, Autoplay.Streams.StreamPlan.StreamSeed(3, 1) })
        {
            var alone = JsonDocument.Parse(Assert.Single(Lines(AppProcess.Run(timeout, "--headless", "--autoplay", "2", "--chaos", "--seed", seed.ToString(), "--now", NOW)))).RootElement;
            checks += alone.GetProperty("checks").GetInt64();
        }
        Assert.Equal(checks, summary.GetProperty("checks").GetInt64());
    }

    [Fact]
    public void FailingStreamsOfAChaosRun_EachLeaveTheirOwnRecording_NamedWithSeedStreamAndFrame()
    {
        // a folder where each stream's profile file goes makes every save fail: the stored profile falls behind
        string root = Directory.CreateTempSubdirectory("hexderby-jobs-failures-").FullName;
        try
        {
            // Each stream keeps its profile in its own folder, stream-0 or stream-1, so both have
            // to be blocked for both to fail.
            for (int stream = 0; stream < 2; stream++)
            {
                Directory.CreateDirectory(Path.Combine(root, $"stream-{stream}", "prefs.json.tmp"));
            }

            var run = AppProcess.Run(timeout, "--headless", "--autoplay", "2", "--chaos", "--seed", "3", "--jobs", "2", "--now", NOW, "--data-dir", root);

            Assert.Equal(1, run.ExitCode);
            var failures = run.Stdout.Split('\n').Where(l => l.StartsWith("{\"failure\"", StringComparison.Ordinal))
                .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            var files = new List<string>();
            for (int stream = 0; stream < 2; stream++)
            {
                // A stream may print more than one failure; the first one printed is checked, and
                // First throws if the stream reported none.
                var f = failures.First(x => x.GetProperty("stream").GetInt32() == stream);
                int seed = Autoplay.Streams.StreamPlan.StreamSeed(3, stream);
                Assert.Equal(seed, f.GetProperty("seed").GetInt32());
                long frame = f.GetProperty("frame").GetInt64();
                string file = f.GetProperty("replayFile").GetString()!;
                Assert.Equal(Path.Combine(root, $"stream-{stream}", $"chaos-failure-seed{seed}-stream{stream}-frame{frame}.replay"), file);
                Assert.True(File.Exists(file), run.Stderr);
                Assert.Contains($"stream {stream}: chaos: or play its recording: hexderby --replay {file}", run.Stderr);
                Assert.Contains($"--seed {seed} --chaos --now ", f.GetProperty("replay").GetString());

                // the stream's own seed and the run's calendar
                using var header = JsonDocument.Parse(File.ReadLines(file).First());
                Assert.Equal(seed, header.RootElement.GetProperty("seed").GetInt32());
                // NOW has no offset and is read as local time. DateTimeOffset equality compares
                // the instant, so the header may write it with another offset.
                Assert.Equal(DateTimeOffset.Parse(NOW, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeLocal),
                    DateTimeOffset.Parse(header.RootElement.GetProperty("wallClockStart").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
                files.Add(file);
            }

            // Stream 1 is replayed because its seed is derived from the run's. Playing back a
            // recording that was cut at a failure still ends with exit code 0 when it goes as
            // recorded.
            var replay = AppProcess.Run(timeout, "--replay", files[1], "--headless");

            Assert.True(replay.ExitCode == 0, replay.Stderr);
            Assert.Contains("played as recorded", replay.Stderr);
            Assert.Contains("the recording was cut at a soak-run failure: profile-on-disk broke at frame", replay.Stderr);
        }
        finally
        {
            // The recordings lie under this folder, so the replay has to finish before it is
            // deleted; finally removes it when an assertion fails as well.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first value is the expected message, the rest is the command line. --jobs needs both
    /// --headless and --autoplay: the second and third cases leave out one each.
    /// </summary>
    [Theory]
    [InlineData("--jobs must be 0 (one per core) or more, not -1.", "--headless", "--autoplay", "2", "--jobs", "-1")]
    [InlineData("--jobs runs autoplay streams side by side: give it --headless --autoplay N as well.", "--autoplay", "2", "--jobs", "2")]
    [InlineData("--jobs runs autoplay streams side by side: give it --headless --autoplay N as well.", "--headless", "--jobs", "2")]
    [InlineData("--jobs takes a whole number, not 'all'.", "--headless", "--autoplay", "2", "--jobs", "all")]
    public void JobsWithoutAHeadlessAutoplayOrBelowZero_IsAUsageError(string message, params string[] args)
    {
        var r = AppProcess.Run(timeout, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"hexderby: {message}", r.Stderr);
    }
}
