/*
 * Checks the remembered window from outside the program, by the pixel size of a screenshot the
 * script takes and by the contents of window.json after the run has exited. Run starts the program
 * on a given display and adds the test's data directory, so two runs in one test share the saved
 * window. Script writes the input file for a run, while Saved and PngSize read the results.
 * Expected places of windows opened without a saved one follow from centring: half of the screen's
 * size less the window's.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// The window's size, place and fullscreen state kept in window.json beside the profile, through the real program
/// in its window under a private X server: written at the end of a run, restored at the next start, refused with a
/// warning when broken or off the screen, and left alone by headless runs.
/// </summary>
public sealed class WindowMemoryTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    // the private display's screen; a 540×960 window opens centred on it at 370,70
    private const string SCREEN = "1280x1100x24";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "hexderby-window-memory-" + Guid.NewGuid().ToString("N"));

    public WindowMemoryTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The constructor does not create this folder: tests that plant a window.json make it first,
    /// and the others leave it to the program.
    /// </summary>
    private string DataDir => Path.Combine(dir, "data");

    private string WindowFile => Path.Combine(DataDir, "window.json");

    [Fact]
    public void A_run_writes_its_window_beside_the_profile_and_the_next_start_opens_at_that_size()
    {
        using var display = XvfbDisplay.Start(SCREEN);

        var first = Run(display, "--window-size", "600x800", "--script", Script("wait 1", "quit"));

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")), "no profile beside the window file");
        // Centred on the screen: (1280 - 600) / 2 = 340 and (1100 - 800) / 2 = 150.
        Assert.Equal((340, 150, 600, 800, false), Saved());

        string shot = Path.Combine(dir, "second.png");
        // No --window-size this time, so a 600×800 picture can only come from the saved file.
        var second = Run(display, "--script", Script("wait 1", $"screenshot {shot}", "quit"));

        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Equal((600, 800), PngSize(shot));
        // The same place again shows that restoring and saving does not make the window drift from
        // run to run.
        Assert.Equal((340, 150, 600, 800, false), Saved());
    }

    /// <summary>
    /// In the second row the window would end at 1600 across and 1300 down, so it is pushed back to
    /// 1280 - 600 = 680 and 1100 - 800 = 300. In the last row x = 5000 leaves nothing of it on the
    /// screen, so the file is refused instead of moved. Each refused file gives the default 540×960
    /// window, centred.
    /// </summary>
    public static TheoryData<string, int, int, string?, int, int> SavedFiles => new()
    {
        // window.json as found → the window's size, the warning's words (null: none), its place when the run ended
        { """{ "x": 30, "y": 40, "width": 600, "height": 800, "fullscreen": false }""", 600, 800, null, 30, 40 },
        { """{ "x": 1000, "y": 500, "width": 600, "height": 800, "fullscreen": false }""", 600, 800, null, 680, 300 },
        { """{ "x": 30, "y": 40, "width": 600, """, 540, 960, "window.json is not valid JSON", 370, 70 },
        { """{ "x": 30, "y": 40, "width": -600, "height": 800, "fullscreen": false }""", 540, 960, "\"width\" is -600", 370, 70 },
        { """{ "x": 5000, "y": 40, "width": 600, "height": 800, "fullscreen": false }""", 540, 960, "off every monitor", 370, 70 },
    };

    [Theory]
    [MemberData(nameof(SavedFiles))]
    public void A_saved_window_is_restored_moved_onto_the_screen_or_refused_with_a_warning(
        string file, int width, int height, string? warning, int endX, int endY)
    {
        using var display = XvfbDisplay.Start(SCREEN);
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(WindowFile, file);
        string shot = Path.Combine(dir, "shot.png");

        var r = Run(display, "--script", Script("wait 1", $"screenshot {shot}", "quit"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((width, height), PngSize(shot));
        if (warning is null)
        {
            Assert.DoesNotContain("window file", r.Stderr);
        }
        else
        {
            Assert.Contains(warning, r.Stderr);
        }
        // Holds for refused files as well: the run's end replaces the broken content with the
        // window that was really open.
        Assert.Equal((endX, endY, width, height, false), Saved());
    }

    [Fact]
    public void The_window_size_option_wins_over_the_saved_window()
    {
        using var display = XvfbDisplay.Start(SCREEN);
        Directory.CreateDirectory(DataDir);
        // The saved fullscreen flag is true on purpose: the size option must override that as
        // well, not only the width and height.
        File.WriteAllText(WindowFile, """{ "x": 30, "y": 40, "width": 600, "height": 800, "fullscreen": true }""");
        string shot = Path.Combine(dir, "shot.png");

        var r = Run(display, "--window-size", "500x700", "--script", Script("wait 1", $"screenshot {shot}", "quit"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((500, 700), PngSize(shot));
        // The saved place is dropped along with the size: the window is centred at (1280 - 500) /
        // 2 = 390 and (1100 - 700) / 2 = 200.
        Assert.Equal((390, 200, 500, 700, false), Saved());
    }

    [Fact]
    public void The_fullscreen_option_fills_the_screen_and_remembers_the_window_under_it()
    {
        using var display = XvfbDisplay.Start("1920x1080x24");
        string shot = Path.Combine(dir, "fullscreen.png");

        var r = Run(display, "--fullscreen", "--script", Script("wait 1", $"screenshot {shot}", "quit"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((1920, 1080), PngSize(shot));
        // Size and place are those of the window to return to, not of the screen: (1920 - 540) / 2
        // = 690 and (1080 - 960) / 2 = 60. Only the flag records fullscreen.
        Assert.Equal((690, 60, 540, 960, true), Saved());
    }

    [Fact]
    public void F11_switches_fullscreen_either_way_and_the_next_start_opens_as_the_last_run_ended()
    {
        using var display = XvfbDisplay.Start("1920x1080x24");
        string full = Path.Combine(dir, "full.png");
        string back = Path.Combine(dir, "back.png");
        string again = Path.Combine(dir, "again.png");

        // Three presses go on, off and on again, so the run ends in fullscreen with a 500×700
        // window under it.
        var first = Run(display, "--window-size", "500x700", "--script", Script(
            "wait 1", "key F11", "wait 1", $"screenshot {full}", "key F11", "wait 1", $"screenshot {back}", "key F11", "wait 1", "quit"));

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal((1920, 1080), PngSize(full));
        Assert.Equal((500, 700), PngSize(back));
        Assert.Equal((710, 190, 500, 700, true), Saved());

        // Neither --fullscreen nor a key press is given, so a full-size picture must come from the
        // saved flag.
        var second = Run(display, "--script", Script("wait 1", $"screenshot {again}", "quit"));

        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Equal((1920, 1080), PngSize(again));
    }

    [Fact]
    public void A_headless_run_writes_no_window_file_even_when_asked_for_fullscreen()
    {
        var r = AppProcess.Run(timeout, "--headless", "--fullscreen", "--frames", "30", "--data-dir", DataDir);

        Assert.True(r.ExitCode == 0, r.Stderr);
        // The profile proves that the run did save into this folder; without it, a missing
        // window.json would prove nothing.
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")), $"the headless run kept no profile:\n{r.Stderr}");
        Assert.False(File.Exists(WindowFile), "a headless run wrote window.json");
    }

    /// <summary>
    /// DISPLAY points the program at the private X server instead of any desktop the tests run on.
    /// </summary>
    private AppProcess.Result Run(XvfbDisplay display, params string[] args) =>
        AppProcess.Run(timeout, new Dictionary<string, string> { ["DISPLAY"] = display.Display }, [.. args, "--data-dir", DataDir]);

    /// <summary>
    /// Each call gets a file name of its own, so a second run in the same test does not overwrite
    /// the first one's script.
    /// </summary>
    private string Script(params string[] lines)
    {
        string path = Path.Combine(dir, $"run-{Guid.NewGuid():N}.script");
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    /// <summary>
    /// GetProperty throws on a missing name, so all five fields must be in the file. The values are
    /// read out before the document is disposed.
    /// </summary>
    private (int X, int Y, int Width, int Height, bool Fullscreen) Saved()
    {
        Assert.True(File.Exists(WindowFile), "no window.json in the data directory");
        using var doc = JsonDocument.Parse(File.ReadAllText(WindowFile));
        var root = doc.RootElement;
        return (root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
            root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("fullscreen").GetBoolean());
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type,
    /// so the width sits at byte 16 and the height at byte 20, both big-endian.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        Assert.True(File.Exists(path), $"no picture {path}");
        byte[] png = File.ReadAllBytes(path);
        Assert.True(png.Length > 24 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
