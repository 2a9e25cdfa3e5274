namespace HexDerby.App.Tests;

/// <summary>
/// The window on a desktop with a window manager, 1920×1080 as a common monitor: an asked size that does not fit is
/// kept to the monitor with a message and the game draws for the size the window really has, also after xdotool
/// resizes it; a match minimised and restored comes back paused.
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private const string SCREEN = "1920x1080x24";
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    private readonly string dir = Path.Combine(Path.GetTempPath(), "hexderby-window-size-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // the consent popup's green accept button: where it sits, as a share of the window's height, tells where the
    // layout put it; a layout for the wrong size puts it elsewhere (a window asked 1080×1920 and shrunk by the
    // manager drew it at 0.42 instead of 0.75)
    private static bool AcceptGreen(byte r, byte g, byte b) => g > 160 && r < 110 && b < 130 && g - r > 80;

    [Theory]
    [InlineData("1080x1920", "1080×1920 does not fit the 1920×1080 monitor")]
    [InlineData("16384x16384", "16384×16384 does not fit the 1920×1080 monitor")]
    [InlineData("64x64", "64×64 is below the smallest window, 180×320")]
    public void An_asked_size_is_kept_to_the_monitor_with_a_message_and_drawn_for_the_window_it_became(string asked, string message)
    {
        using var desktop = ManagedDesktop.Start(SCREEN);
        double reference = AcceptHeightAt(desktop, "540x960");

        string script = Write("size.script", "wait 3\nscreenshot first.png\nwait 6\nscreenshot resized.png\nquit\n");
        using var app = WindowedApp.Start(desktop, dir, "--window-size", asked, "--data-dir", Path.Combine(dir, "data"), "--script", script);
        long window = desktop.WaitForWindow(app.Pid);
        if (window == 0)
        {
            Assert.Fail($"no window appeared:\n{app.Finish(timeout).Stderr}");
        }
        app.WaitForFile(Path.Combine(dir, "first.png"), timeout);
        var (width, height) = desktop.WindowSize(window);
        desktop.Xdotool("windowsize", window.ToString(System.Globalization.CultureInfo.InvariantCulture), "500", "900");
        var run = app.Finish(timeout);

        Assert.True(run.ExitCode == 0, $"hexderby exited with {run.ExitCode}:\n{run.Stderr}");

        var first = PngPicture.Read(Path.Combine(dir, "first.png"));
        Assert.Equal((width, height), (first.Width, first.Height));
        AssertAcceptNear(reference, first, "as opened");

        var resized = PngPicture.Read(Path.Combine(dir, "resized.png"));
        Assert.Equal((500, 900), (resized.Width, resized.Height));
        AssertAcceptNear(reference, resized, "after xdotool resized it to 500×900");

        Assert.Contains("The window size " + message, run.Stderr, StringComparison.Ordinal);
        Assert.True(width is >= 180 and <= 1920 && height is >= 320 and <= 1080, $"the window is {width}×{height}:\n{run.Stderr}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_match_minimised_and_restored_comes_back_paused(bool minimise)
    {
        using var desktop = ManagedDesktop.Start(SCREEN);
        // a first launch into its first match: consent, play, the two tutorial steps
        string script = Write("match.script",
            "wait 2\nkey ENTER\nwait 1\nkey ENTER\nwait 2\nkey ENTER\nwait 1\nkey ENTER\nwait 0.5\nscreenshot in-match.png\nwait 6\nscreenshot after.png\nquit\n");
        using var app = WindowedApp.Start(desktop, dir, "--data-dir", Path.Combine(dir, "data"), "--log-level", "information", "--script", script);
        long window = desktop.WaitForWindow(app.Pid);
        if (window == 0)
        {
            Assert.Fail($"no window appeared:\n{app.Finish(timeout).Stderr}");
        }
        app.WaitForFile(Path.Combine(dir, "in-match.png"), timeout);
        if (minimise)
        {
            string id = window.ToString(System.Globalization.CultureInfo.InvariantCulture);
            desktop.Xdotool("windowminimize", "--sync", id);
            Thread.Sleep(1000);
            desktop.Xdotool("windowactivate", "--sync", id);
        }
        var run = app.Finish(timeout);

        Assert.True(run.ExitCode == 0, $"hexderby exited with {run.ExitCode}:\n{run.Stderr}");
        bool paused = run.Stderr.Contains("The match paused at", StringComparison.Ordinal);
        Assert.True(paused == minimise, minimise
            ? $"the match went on after the window was minimised and restored:\n{run.Stderr}"
            : $"the match paused with the window left alone:\n{run.Stderr}");
    }

    private double AcceptHeightAt(ManagedDesktop desktop, string size)
    {
        string folder = Path.Combine(dir, "reference-" + size);
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "shot.script");
        File.WriteAllText(script, "wait 3\nscreenshot reference.png\nquit\n");
        using var app = WindowedApp.Start(desktop, folder, "--window-size", size, "--data-dir", Path.Combine(folder, "data"), "--script", script);
        var run = app.Finish(timeout);
        Assert.True(run.ExitCode == 0, $"the reference run exited with {run.ExitCode}:\n{run.Stderr}");
        var picture = PngPicture.Read(Path.Combine(folder, "reference.png"));
        return picture.CentroidY(AcceptGreen) ?? throw new InvalidOperationException("the reference picture shows no accept button");
    }

    private static void AssertAcceptNear(double reference, PngPicture picture, string when)
    {
        double? at = picture.CentroidY(AcceptGreen);
        Assert.True(at is { } y && Math.Abs(y - reference) < 0.05,
            $"{when}, the accept button sits at {at:0.00} of the window's height, where a fitting window has it at {reference:0.00}");
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
