/*
 * Drives the host's "run --demo" command in child processes on the shared X display and judges it
 * from outside, by exit code, stderr, the RESULT line and the image files left behind. One test
 * checks the size of a screenshot taken by command-line options; the others write a small script
 * file, pass it with --script and check how the run ends. Files go to a temporary directory that
 * is removed with the test.
 */
using System.Buffers.Binary;

namespace HexDerby.Desktop.Tests.Window;

[Collection(WindowCollection.NAME)]
public sealed class ToolTests(XvfbDisplay display)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    public void Screenshot_WritesAPngOfTheWindowsSize(int width, int height)
    {
        using var dir = new TempDirectory();
        string png = dir.File("shots/frame.png"); // the folder does not exist yet
        var outcome = GuiProcess.Run(display, "run", "--demo", "--width", $"{width}", "--height", $"{height}", "--frames", "5", "--screenshot", png);
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        byte[] bytes = File.ReadAllBytes(png);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        // A PNG opens with its 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void Script_TapsTheDemoButton_ThenFailsOnAMissingOneNamingIt()
    {
        using var dir = new TempDirectory();
        string script = dir.File("taps.txt");
        string shot = dir.File("after-tap.png");
        // The screenshot stands before the failing tap, so its file shows that the earlier lines
        // ran.
        File.WriteAllText(script, $"await PlayButton 60\ntap PlayButton\nwait 0.1\nscreenshot {shot}\ntap NoSuchButton\nquit\n");
        var outcome = GuiProcess.Run(display, "run", "--demo", "--script", script);
        Assert.Equal(DesktopHost.EXIT_SCRIPT_FAILED, outcome.ExitCode);
        // The RESULT line has to be printed on a failed run too, or reading Result throws.
        Assert.Equal(1, outcome.Result.GetProperty("Clicks").GetInt32());
        Assert.Contains("tap NoSuchButton", outcome.Errors);
        Assert.Contains("'NoSuchButton'", outcome.Errors);
        Assert.True(File.Exists(shot), "the script's screenshot line wrote nothing");
    }

    [Fact]
    public void Script_WithoutQuit_EndsAfterItsLastLine_WithThatLinesScreenshot()
    {
        using var dir = new TempDirectory();
        string script = dir.File("no-quit.txt");
        string shot = dir.File("last-line.png");
        File.WriteAllText(script, $"await PlayButton 60\ntap PlayButton\nscreenshot {shot}\n");
        var outcome = GuiProcess.Run(display, "run", "--demo", "--script", script);
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.Equal(1, outcome.Result.GetProperty("Clicks").GetInt32());
        Assert.True(File.Exists(shot), "the last line's screenshot was not written before the run ended");
    }

    [Fact]
    public void Script_Quit_EndsTheRunCleanly()
    {
        using var dir = new TempDirectory();
        string script = dir.File("quit.txt");
        File.WriteAllText(script, "wait 0.1\nkey SPACE\nquit\n");
        var outcome = GuiProcess.Run(display, "run", "--demo", "--script", script);
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
    }
}
