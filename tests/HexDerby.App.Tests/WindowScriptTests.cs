using System.Buffers.Binary;

namespace HexDerby.App.Tests;

/// <summary>
/// The game in its window under a private X server, played by the full-loop input script: a first launch from the
/// consent popup through the tutorial, a match and the final screen back to the menu. Each tap finds its button by
/// name, so the run fails unless every screen was reached; each screenshot line leaves a picture of that screen.
/// </summary>
public sealed class WindowScriptTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(4);

    private static readonly string[] pictures =
    {
        "consent.png", "menu.png", "tutorial-steer.png", "tutorial-jump.png", "match.png", "final.png", "menu-again.png",
        "settings.png", "settings-closed.png",
    };

    private readonly string dir = Path.Combine(Path.GetTempPath(), "hexderby-window-script-" + Guid.NewGuid().ToString("N"));

    public WindowScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_scripted_first_launch_reaches_every_screen_and_pictures_each()
    {
        using var display = XvfbDisplay.Start();
        string script = Path.Combine(dir, "full-loop.script");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Scripts", "full-loop.script"), script);

        var (exit, stderr) = RunInWindow(display, "--script", script, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(exit == 0, $"hexderby exited with {exit}:\n{stderr}");
        var seen = new List<byte[]>();
        foreach (string name in pictures)
        {
            string path = Path.Combine(dir, name);
            Assert.True(File.Exists(path), $"no picture {name}:\n{stderr}");
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal((540, 960), PngSize(png));
            Assert.True(png.Length > 20_000, $"{name} is nearly blank ({png.Length} bytes)");
            seen.Add(png);
        }
        // consecutive screens look different: each step changed what the window showed
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.False(seen[i].AsSpan().SequenceEqual(seen[i - 1]), $"{pictures[i]} shows the same as {pictures[i - 1]}");
        }
    }

    [Fact]
    public void A_windowed_script_without_quit_ends_the_run_after_its_last_line()
    {
        using var display = XvfbDisplay.Start();
        string script = Path.Combine(dir, "no-quit.script");
        File.WriteAllText(script, "wait 1\nscreenshot last-line.png\n");

        var (exit, stderr) = RunInWindow(display, "--script", script, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(exit == 0, $"hexderby exited with {exit}:\n{stderr}");
        Assert.True(File.Exists(Path.Combine(dir, "last-line.png")), $"the last line's screenshot is missing:\n{stderr}");
    }

    [Fact]
    public void The_docs_tour_writes_its_pictures_into_the_folder_it_runs_in()
    {
        using var display = XvfbDisplay.Start();
        string tour = Path.Combine(AppContext.BaseDirectory, "Scripts", "tour.script");

        var (exit, stderr) = RunInWindow(display, "--seed", "2", "--data-dir", Path.Combine(dir, "data"), "--script", tour);

        Assert.True(exit == 0, $"hexderby exited with {exit}:\n{stderr}");
        foreach (string name in new[] { "menu.png", "match.png", "final-screen.png" })
        {
            string path = Path.Combine(dir, name);
            Assert.True(File.Exists(path), $"no picture {name} in the working folder:\n{stderr}");
            Assert.Equal((540, 960), PngSize(File.ReadAllBytes(path)));
        }
        Assert.False(Directory.Exists(Path.Combine(dir, "docs")), "the tour wrote into a docs folder of its own");
    }

    // the script's screenshot paths are relative to the folder the program runs in
    private (int Exit, string Stderr) RunInWindow(XvfbDisplay display, params string[] args)
    {
        var result = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), workingDirectory: dir, args);
        return (result.ExitCode, result.Stderr);
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.True(png.Length > 24 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
