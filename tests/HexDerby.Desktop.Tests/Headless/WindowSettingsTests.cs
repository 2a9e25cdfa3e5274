using HexDerby.Desktop.Window;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class WindowSettingsTests
{
    private static readonly ScreenRect[] twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    public static TheoryData<string, string?, string?> Files => new()
    {
        // file text, the window it gives ("x,y,w,h,fullscreen") or null, a word of the problem or null
        { """{ "x": 100, "y": 50, "width": 600, "height": 800, "fullscreen": false }""", "100,50,600,800,False", null },
        { """{ "x": -30, "y": 0, "width": 540, "height": 960, "fullscreen": true, "later": 1 }""", "-30,0,540,960,True", null },
        { """{ "x": 100, "y": 50, "width": 600, """, null, "not valid JSON" },
        { "", null, "not valid JSON" },
        { "[1, 2]", null, "an array instead of an object" },
        { """{ "x": 100, "y": 50, "width": -600, "height": 800, "fullscreen": false }""", null, "\"width\" is -600" },
        { """{ "x": 100, "y": 50, "width": 600, "height": 20000, "fullscreen": false }""", null, "\"height\" is 20000" },
        { """{ "x": 100, "y": 50, "width": 600.5, "height": 800, "fullscreen": false }""", null, "\"width\" is 600.5, not a whole number" },
        { """{ "x": "100", "y": 50, "width": 600, "height": 800, "fullscreen": false }""", null, "\"x\" is a string" },
        { """{ "x": 100, "y": 50, "width": 600, "height": 800 }""", null, "no \"fullscreen\"" },
        { """{ "x": 100, "y": 50, "width": 600, "height": 800, "fullscreen": "yes" }""", null, "\"fullscreen\" is a string, not true or false" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Parse_GivesTheWindow_OrNamesWhatIsWrong(string text, string? window, string? problem)
    {
        var read = WindowSettingsFile.Parse(text);

        Assert.Equal(window, read.Settings is { } s ? $"{s.X},{s.Y},{s.Width},{s.Height},{s.Fullscreen}" : null);
        if (problem is null)
        {
            Assert.Null(read.Problem);
        }
        else
        {
            Assert.Contains(problem, read.Problem);
        }
    }

    [Fact]
    public void Read_OfAMissingFile_GivesNothingAndNoProblem()
    {
        using var dir = new TempDirectory();

        var read = WindowSettingsFile.Read(dir.File(WindowSettingsFile.FILE_NAME));

        Assert.Null(read.Settings);
        Assert.Null(read.Problem);
    }

    [Fact]
    public void Write_ThenRead_GivesTheSameWindow_AndLeavesNoTemporaryFile()
    {
        using var dir = new TempDirectory();
        string path = dir.File(WindowSettingsFile.FILE_NAME);
        File.WriteAllText(path, "{ broken");
        var window = new WindowSettings(-1200, 35, 720, 1280, Fullscreen: true);

        WindowSettingsFile.Write(path, window);

        Assert.Equal(window, WindowSettingsFile.Read(path).Settings);
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    [Theory]
    // saved x, y, w, h → the window used ("x,y,w,h") or null when refused
    [InlineData(100, 50, 600, 800, "100,50,600,800")] // wholly on the first monitor
    [InlineData(2000, 10, 600, 800, "2000,10,600,800")] // wholly on the second
    [InlineData(1500, 500, 600, 800, "1320,280,600,800")] // mostly on the first, reaching off its right and bottom edges
    [InlineData(1800, 100, 600, 800, "1920,100,600,800")] // mostly on the second: moved onto it
    [InlineData(-300, -100, 600, 800, "0,0,600,800")] // reaching off the left and top
    [InlineData(100, 100, 3000, 2000, "0,0,1920,1080")] // larger than the monitor it is on: shrunk to it
    [InlineData(5000, 100, 600, 800, null)] // right of every monitor
    [InlineData(-700, 0, 600, 800, null)] // left of every monitor
    [InlineData(2000, 1024, 600, 800, null)] // below the second monitor, beside the first: touches neither
    [InlineData(1000, 1080, 600, 800, null)] // just below the first: edges touch, no pixel shared
    public void TryFit_KeepsMovesOrRefusesTheSavedWindow(int x, int y, int width, int height, string? expected)
    {
        var saved = new WindowSettings(x, y, width, height, Fullscreen: true);

        bool fits = WindowPlacement.TryFit(saved, twoMonitors, out var fitted, out string? problem);

        Assert.Equal(expected is not null, fits);
        if (fits)
        {
            Assert.Equal(expected, $"{fitted.X},{fitted.Y},{fitted.Width},{fitted.Height}");
            Assert.True(fitted.Fullscreen);
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains("off every monitor", problem);
            Assert.Contains("1920×1080 at 0,0", problem);
        }
    }

    [Theory]
    // asked w, h on a 1920×1080 monitor → the size it opens at, and what the message says was wrong (null: no message)
    [InlineData(540, 960, "540×960", null)]
    [InlineData(1080, 1920, "607×1080", "1080×1920 does not fit the 1920×1080 monitor")] // the portrait shape is kept
    [InlineData(16384, 16384, "1080×1080", "16384×16384 does not fit")]
    [InlineData(3000, 500, "1920×320", "3000×500 does not fit")] // shrunk, but never below the smallest window
    [InlineData(64, 64, "180×320", "64×64 is below the smallest window, 180×320")]
    [InlineData(100, 900, "180×900", "is below the smallest window")]
    [InlineData(1920, 1080, "1920×1080", null)] // exactly the monitor
    public void FitAsked_KeepsAnAskedSizeBetweenTheSmallestWindowAndTheMonitor(int width, int height, string expected, string? change)
    {
        var (w, h) = WindowPlacement.FitAsked(width, height, new ScreenRect(0, 0, 1920, 1080), out string? message);

        Assert.Equal(expected, $"{w}×{h}");
        if (change is null)
        {
            Assert.Null(message);
        }
        else
        {
            Assert.Contains(change, message);
        }
    }

    [Fact]
    public void TryFit_WithNoMonitorReported_RefusesTheSavedWindow()
    {
        Assert.False(WindowPlacement.TryFit(new WindowSettings(0, 0, 540, 960, false), [], out _, out string? problem));
        Assert.Contains("no monitor", problem);
    }

    [Theory]
    // each step: seconds since start and the window's width; the steps at which a write is due
    [InlineData("0:540 0.5:540 1.0:540 2.0:540", "")] // unchanged from what the file holds: never
    [InlineData("0:540 0.5:600 1.0:600 1.5:600 1.6:600", "1.5")] // changed once: written when it has held a second, once
    [InlineData("0:540 0.2:560 0.4:580 0.6:600 0.8:620 1.0:640 1.9:640 2.0:640", "2.0")] // a drag: once, after it ends
    [InlineData("0:540 0.5:600 1.0:540 2.5:540", "")] // changed and changed back before a second passed: nothing to write
    [InlineData("0:600 1.0:600 1.5:700 2.5:700 3.0:700", "1.0 2.5")] // no file yet: the first state, then the change
    public void Debouncer_WritesASettledChangeOnce(string steps, string expected)
    {
        WindowSettings? written = steps.StartsWith("0:540", StringComparison.Ordinal) ? At(540) : null;
        var debouncer = new SaveDebouncer(1.0, written);
        var writes = new List<string>();

        foreach (string step in steps.Split(' '))
        {
            string[] parts = step.Split(':');
            var state = At(int.Parse(parts[1]));
            if (debouncer.Observe(state, double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)))
            {
                writes.Add(parts[0]);
                debouncer.MarkWritten(state);
            }
        }

        Assert.Equal(expected, string.Join(' ', writes));
    }

    private static WindowSettings At(int width) => new(10, 20, width, 960, Fullscreen: false);
}
