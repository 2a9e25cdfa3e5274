/*
 * Runs hexderby as child processes whose TMPDIR points at a folder the test owns, then lists that
 * folder to see what stayed behind. Runs to be interrupted or overlapped go through Start, which
 * hands back a live process, and a polling helper that waits until the run's folder holds files.
 * Runs that end by themselves go through AppProcess.Run with the same environment. xUnit builds a
 * new instance for each test case, so no case sees another's leftovers, while the recording comes
 * from a fixture the class shares.
 */
using System.Diagnostics;

namespace HexDerby.App.Tests;

/// <summary>
/// What runs leave in the system's temporary folder (each test gives the program one of its own through TMPDIR):
/// nothing once they end, however they end; a killed run's folder is removed by the next start, a live run's is not.
/// </summary>
public sealed class TemporaryFilesTests : IClassFixture<RecordedRunFixture>, IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    private readonly RecordedRunFixture recorded;
    private readonly TempDirectory temp = new("hexderby-tmpdir-");
    private readonly Dictionary<string, string> environment;

    public TemporaryFilesTests(RecordedRunFixture recorded)
    {
        this.recorded = recorded;
        // the runtime's own debugging pipes would land there too: they are not the program's
        environment = new() { ["TMPDIR"] = temp.Path, ["DOTNET_EnableDiagnostics"] = "0" };
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Top-level names only, files and folders alike, read from disk on each call so that the
    /// polling loops see changes.
    /// </summary>
    private string[] Left() => Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName).ToArray()!;

    /// <summary>
    /// The caller has to end the process: disposing a Process releases the handle but does not stop
    /// the child.
    /// </summary>
    private Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hexderby.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info)!;
        // The lines are dropped but must still be read: a child that fills an unread pipe blocks
        // on its next write and might never get to the state a test waits for.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits until the run has made its folder of <paramref name="kind"/> (and a moment of play in it), then kills it with SIGKILL.</summary>
    private void KillOnceItWorksIn(Process process, string kind)
    {
        var deadline = DateTime.UtcNow + timeout;
        // One file is not enough to end the wait; the folder must hold at least two, so a folder
        // only just set up is not killed too early.
        while (!Left().Any(n => n.StartsWith($"hexderby-{kind}-", StringComparison.Ordinal)
            && Directory.EnumerateFiles(Path.Combine(temp.Path, n)).Count() > 1))
        {
            // Ends the wait at once when the run fails early, instead of after the full timeout.
            // The message is built on every pass, even while the run lives, and ExitCode throws on
            // a live process, hence the inner check.
            Assert.False(process.HasExited, $"the run ended before it could be killed (exit {(process.HasExited ? process.ExitCode : 0)})");
            Assert.True(DateTime.UtcNow < deadline, "the run made no temporary folder");
            Thread.Sleep(20);
        }
        process.Kill(); // SIGKILL: no finally, no exit handlers
        // Kill does not wait for the end. Returning sooner could let the next start meet a process
        // still alive and leave its folder in place.
        process.WaitForExit();
    }

    [Theory]
    [InlineData("autoplay", "--headless", "--autoplay", "200", "--chaos", "--seed", "1")]
    [InlineData("autoplay", "--headless", "--autoplay", "200", "--seed", "1", "--record", "{dir}/killed.replay", "--force")]
    [InlineData("replay", "--replay", "{recording}", "--headless")]
    public void A_killed_run_leaves_only_a_folder_the_next_start_removes(string kind, params string[] args)
    {
        // A sibling of the TMPDIR folder, so that the file given to --record is not counted by
        // Left().
        string outside = Path.Combine(temp.Path, "..", Path.GetFileName(temp.Path) + "-out");
        Directory.CreateDirectory(outside);
        try
        {
            // Attribute arguments must be constants, so paths known only at run time stand as
            // placeholders until here.
            args = args.Select(a => a.Replace("{dir}", outside).Replace("{recording}", recorded.Recording)).ToArray();
            using (var killed = Start(args))
            {
                KillOnceItWorksIn(killed, kind);
            }
            // a soak run's own recording had no name in the folder: nothing of it stays
            Assert.DoesNotContain(Left(), n => n.EndsWith(".replay", StringComparison.Ordinal));
            // Proves there is a folder to sweep; without it the empty check below would also pass
            // for a run that left nothing.
            Assert.Single(Left(), n => n.StartsWith($"hexderby-{kind}-", StringComparison.Ordinal));

            var next = AppProcess.Run(timeout, environment, "--headless", "--autoplay", "1", "--seed", "2");

            Assert.True(next.ExitCode == 0, next.Stderr);
            Assert.Empty(Left());
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_running_run_keeps_its_folder_while_another_starts_and_ends()
    {
        using var running = Start("--headless", "--autoplay", "500", "--seed", "1");
        try
        {
            WaitForItsFolder(running);
            string mine = Assert.Single(Left());

            var other = AppProcess.Run(timeout, environment, "--headless", "--autoplay", "1", "--seed", "2");

            Assert.True(other.ExitCode == 0, other.Stderr);
            // Covers both runs: the live one's folder is still there and the ended one's is gone.
            Assert.Equal([mine], Left()); // locked by a live process: not swept
        }
        finally
        {
            // Without the kill a failed assertion would leave the child running and writing into a
            // folder that Dispose is about to delete.
            if (!running.HasExited)
            {
                running.Kill();
                running.WaitForExit();
            }
        }
    }

    // waits for the run's folder without killing it
    private void WaitForItsFolder(Process process)
    {
        var deadline = DateTime.UtcNow + timeout;
        // Entries may be plain files, and enumerating one as a folder would throw, so
        // Directory.Exists comes first.
        while (!Left().Any(n => Directory.Exists(Path.Combine(temp.Path, n)) && Directory.EnumerateFiles(Path.Combine(temp.Path, n)).Count() > 1))
        {
            Assert.False(process.HasExited, "the run ended too soon");
            Assert.True(DateTime.UtcNow < deadline, "the run made no temporary folder");
            Thread.Sleep(20);
        }
    }

    [Theory]
    [InlineData("--headless", "--autoplay", "2", "--seed", "1")]
    [InlineData("--headless", "--autoplay", "2", "--seed", "1", "--chaos")]
    [InlineData("--replay", "{recording}", "--headless")]
    [InlineData("--headless", "--autoplay", "1", "--record", "/proc/rec.replay")]
    [InlineData("--headless", "--autoplay", "1", "--chaos", "--record", "/proc/rec.replay")]
    [InlineData("--headless", "--autoplay", "2", "--jobs", "2", "--chaos", "--seed", "1")]
    public void A_run_that_ends_leaves_nothing(params string[] args)
    {
        var run = AppProcess.Run(timeout, environment, args.Select(a => a.Replace("{recording}", recorded.Recording)).ToArray());

        // Exit code 2 is accepted because /proc takes no new files, so a run told to record there
        // can fail; it must clean up all the same.
        Assert.True(run.ExitCode is 0 or 2, run.Stderr);
        Assert.Empty(Left());
    }

    [Fact]
    public void A_run_ended_by_sigterm_removes_its_folder()
    {
        using var running = Start("--headless", "--autoplay", "500", "--seed", "1");
        WaitForItsFolder(running);
        // Process.Kill sends SIGKILL on Unix, which no program can handle, so the kill command
        // delivers SIGTERM instead.
        using (var term = Process.Start("kill", ["-TERM", running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }
        Assert.True(running.WaitForExit(timeout), "SIGTERM did not end the run");
        Assert.Empty(Left());
    }
}
