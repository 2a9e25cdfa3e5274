/*
 * Tests desktop services that need no window: which addresses may be opened and how they reach the
 * opener process, how safe-area inset text becomes a rectangle, and how samples are laid out in an
 * encoded wave image. The tests share no state. The opener test runs a real process, a script
 * written into a temporary directory, and judges the call by the files that script leaves behind.
 */
using System.Buffers.Binary;
using System.Numerics;
using HexDerby.Desktop.Audio;
using HexDerby.Desktop.Input;
using HexDerby.Desktop.Platform;
using HexDerby.Engine.Mathematics;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=$(rm -rf x)", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteWebAddresses_AreOpened(string url, bool openable)
    {
        Assert.Equal(openable, XdgUrlOpener.IsOpenable(url));
    }

    [Fact]
    public void Open_HandsTheAddressToTheOpener_AsOneArgument_WithoutAShell()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the opener there is explorer.exe; the argument-list path is the same
        }
        using var dir = new TempDirectory();
        string record = dir.File("args.txt");
        string marker = dir.File("pwned");
        string opener = dir.File("opener.sh");
        // The script records its argument count on one line and its first argument on the next,
        // which is the order the assertions read them in.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The spaces would split the address into several arguments, and either touch would create
        // the marker if a shell parsed the text.
        string url = $"https://example.com/x?a=1;touch {marker}&b=$(touch {marker})";
        Assert.True(new XdgUrlOpener(NullLogger.Instance, opener).Open(url));
        // Polls for at most 100 × 20 ms, about two seconds. If the record never appears, reading
        // it throws and the test fails.
        for (int i = 0; i < 100 && !File.Exists(record); i++)
        {
            Thread.Sleep(20); // the opener runs on its own
        }
        string[] lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        Assert.Equal(new Uri(url).OriginalString, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Open_WithoutAnOpener_ReturnsFalse()
    {
        Assert.False(new XdgUrlOpener(NullLogger.Instance, "/no/such/opener").Open("https://example.com"));
    }

    [Theory]
    [InlineData("0,0,0,0", 0f, 0f, 540f, 960f)]
    [InlineData("0,88,0,34", 0f, 88f, 540f, 838f)]
    [InlineData("10, 20, 30, 40", 10f, 20f, 500f, 900f)]
    [InlineData("600,0,0,0", 540f, 0f, 0f, 960f)] // insets wider than the window leave nothing, never a negative size
    public void SafeArea_IsTheWindowLessItsInsets(string text, float x, float y, float w, float h)
    {
        Assert.True(SafeAreaInsets.TryParse(text, out var insets, out _));
        // The insets come as left, top, right, bottom. For "0,88,0,34" the rectangle starts at y
        // 88 and is 960 - 88 - 34 = 838 high.
        Assert.Equal(new Rect(x, y, w, h), insets.Apply(new Vector2(540f, 960f)));
    }

    [Theory]
    [InlineData("1,2,3", "four pixel insets")]
    [InlineData("a,b,c,d", "'a' is not")]
    [InlineData("0,-5,0,0", "'-5' is not")]
    public void SafeArea_BadText_IsRefusedWithAReason(string text, string reason)
    {
        Assert.False(SafeAreaInsets.TryParse(text, out _, out string? error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void WaveImage_HasAPcmHeader_AndTheSamplesInOrder()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue];
        byte[] wav = WaveFile.Encode(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Four 16-bit samples make 8 data bytes. They follow a 44-byte header, so the third
        // sample, -1000, sits at 44 + 2 × 2 = 48.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(-1000, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
        Assert.Equal(44 + 8, wav.Length);
    }
}
