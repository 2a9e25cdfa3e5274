/*
 * Runs hexderby in a window and judges it from outside, by its exit code, its stderr and the
 * recording it writes. The seed and sound tests need only a bare X display and
 * AppProcess.RunInWindow, which returns the finished result. The data folder test has to find a
 * window and type into it, so it uses a managed desktop and a live WindowedApp, which Finish then
 * waits for.
 */
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>What every window run gets from its start-up: a seed of its own unless one is given, and a quiet stderr without a sound card.</summary>
public sealed class WindowRunTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Window_runs_without_a_seed_draw_from_seeds_of_their_own_and_a_given_seed_is_kept()
    {
        using var display = XvfbDisplay.Start();

        // Each name gets its own recording and data folder, so nothing one run stores can
        // influence the seed of the next.
        int first = RecordedSeed(display, "first");
        int second = RecordedSeed(display, "second");
        int given = RecordedSeed(display, "given", "--seed", "7");

        Assert.NotEqual(first, second);
        Assert.Equal(7, given);
    }

    [Fact]
    public void Without_a_sound_card_the_window_run_prints_one_warning_and_none_of_the_sound_librarys_lines()
    {
        using var display = XvfbDisplay.Start();
        string config = dir.File("asound.conf");
        // A configuration holding only a comment defines no devices, so the test behaves alike on
        // machines with and without a sound card.
        File.WriteAllText(config, "# no devices at all\n");

        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, null,
            "--data-dir", dir.File("data"), "--frames", "30");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("No audio device could be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unusable_data_folder_is_named_in_a_window_that_a_key_closes()
    {
        using var desktop = ManagedDesktop.Start("1280x1024x24");
        string file = dir.File("not-a-folder");
        // A folder cannot be created beneath a regular file, whatever rights the user has, so this
        // fails for root too.
        File.WriteAllText(file, "");
        // started as a desktop icon starts it: no option but the data folder, which cannot be made inside a file
        using var app = WindowedApp.Start(desktop, dir.Path, "--data-dir", Path.Combine(file, "hexderby"));
        long window = desktop.WaitForWindow(app.Pid);
        // Zero means no window turned up; Finish then ends the run if needed and yields its stderr
        // for the message.
        if (window == 0)
        {
            Assert.Fail($"no window showed the message:\n{app.Finish(timeout).Stderr}");
        }
        string id = window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Read while the window is still open, since the key press below closes it; compared only
        // after the run has ended.
        string name = desktop.Xdotool("getwindowname", id);
        Thread.Sleep(1000); // past the first frames, in which the window takes no key
        // The outcome is ignored here because the window may already be gone; the HasExited check
        // that follows reports that case with the run's stderr.
        desktop.TryXdotool(out _, "windowactivate", "--sync", id);
        if (app.HasExited)
        {
            Assert.Fail($"the message window closed by itself:\n{app.Finish(timeout).Stderr}");
        }
        desktop.Xdotool("key", "Return"); // to the focused window, as a player's keyboard types
        var run = app.Finish(timeout);

        Assert.Equal("HexDerby cannot start", name);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("not-a-folder", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("Choose another with --data-dir DIR", run.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a 20-frame recording and returns the seed written in it, so a run with "--seed 7"
    /// among the extra arguments should give 7.
    /// </summary>
    private int RecordedSeed(XvfbDisplay display, string name, params string[] extra)
    {
        string recording = dir.File(name + ".replay");
        var args = new List<string> { "--data-dir", dir.File(name + "-data"), "--frames", "20", "--record", recording };
        args.AddRange(extra);
        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), null, [.. args]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");
        // Only the first line is parsed, as the JSON header; ReadLines is lazy, so the rest of the
        // recording need not be loaded.
        using var header = JsonDocument.Parse(File.ReadLines(recording).First());
        return header.RootElement.GetProperty("seed").GetInt32();
    }
}
