/*
 * Runs StreamRunner over real sh processes and checks its cap on workers, its output order and its
 * response to cancelling. Worker turns an assignment into a command that prints two lines and
 * marks its start and end in a log shared by the streams. The captured output shows the order,
 * while the log shows how many ran together. Each test instance has its own temporary directory,
 * so marks from one case never reach another.
 */
using System.Diagnostics;
using System.Globalization;
using HexDerby.Autoplay.Streams;

namespace HexDerby.Autoplay.Tests.Streams;

/// <summary>The runner with stand-in workers (shell commands that note when they start and end in a shared log).</summary>
public sealed class StreamRunnerTests : IDisposable
{
    private readonly TempDirectory dir = new("hexderby-runner-");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Stream 0 sleeps 0.40 s and stream 7 sleeps 0.05 s; a stream number above 8 would give a
    /// negative pause. The invariant culture keeps the decimal point that sleep is given.
    /// </summary>
    private ProcessStartInfo Worker(StreamAssignment a)
    {
        string log = dir.File("log");
        // later streams end sooner, so an order by ending would differ from the stream order
        string pause = (0.05 * (8 - a.Stream)).ToString("0.00", CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo("sh");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"echo + >> '{log}'; echo stream-{a.Stream}-a; sleep {pause}; echo stream-{a.Stream}-b; echo - >> '{log}'");
        return info;
    }

    [Theory]
    [InlineData(8, 2)]
    [InlineData(8, 3)]
    [InlineData(5, 1)]
    [InlineData(3, 8)]
    public void At_most_the_cap_run_at_once_and_the_lines_keep_the_stream_order(int streams, int cap)
    {
        // As many matches as streams gives each stream one match, so the plan has exactly one
        // worker per stream.
        var plan = StreamPlan.Split(streams, streams, seed: 1);
        var output = new StringWriter();
        var outcomes = new StreamRunner(Worker) { Output = output, MaxWorkers = cap }.Run(plan);

        var expected = plan.SelectMany(a => new[] { $"stream-{a.Stream}-a", $"stream-{a.Stream}-b" });
        Assert.Equal(expected, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.All(outcomes, o => Assert.Equal(0, o.ExitCode));
        // Replays the log as a running count: the marks + + - + - - give 1, 2, 1, 2, 1, 0, a peak
        // of 2. Ending at 0 shows that each started worker also noted its end.
        int running = 0, most = 0;
        foreach (string mark in File.ReadAllLines(dir.File("log")))
        {
            running += mark == "+" ? 1 : -1;
            most = Math.Max(most, running);
        }
        Assert.Equal(0, running);
        Assert.InRange(most, 1, Math.Min(cap, streams));
    }

    [Fact]
    public void A_cancelled_run_starts_no_more_streams()
    {
        var plan = StreamPlan.Split(6, 6, seed: 1);
        using var cancel = new CancellationTokenSource();
        var output = new StringWriter();
        var runner = new StreamRunner(a =>
        {
            // Cancelling from inside the callback ties it to a fixed point in the run, not to a
            // timer.
            if (a.Stream == 1)
            {
                cancel.Cancel(); // while the first is still running
            }
            return Worker(a);
        })
        { Output = output, MaxWorkers = 1 };

        var outcomes = runner.Run(plan, cancel.Token);

        // Streams 0 and 1 may or may not have started, so only 2 to 5 must report a start error.
        Assert.All(outcomes.Skip(2), o => Assert.NotNull(o.StartError));
        Assert.True(File.ReadAllLines(dir.File("log")).Count(l => l == "+") <= 2);
    }
}
