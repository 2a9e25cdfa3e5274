/*
 * Runs the real program against a profile store that fails, and reads the outcome from its log and
 * the files it leaves. The full-disk test mounts a RAM disk, starts a scripted window and uses the
 * script's screenshots as signals for when to fill the disk and when to free it. The
 * unreadable-profile test plants a damaged store and runs headless. Both work below one temporary
 * directory, which Dispose unmounts and removes.
 */
using System.Diagnostics;
using System.Text.Json;
using HexDerby.Game.Common;

namespace HexDerby.App.Tests;

/// <summary>
/// What the player is told about the saved game: a disk that fills up while the game runs (a small RAM disk, filled
/// and emptied around a running window) and a profile that could not be read.
/// </summary>
public sealed class SavedGameNoticeTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-saved-game-").FullName;

    public void Dispose()
    {
        // Unmounting comes first, because a directory that is still a mount point cannot be
        // deleted. The result is ignored: the headless test mounts nothing, and there umount
        // merely fails.
        Run("umount", Path.Combine(dir, "disk"));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_full_disk_shows_the_notice_and_the_profile_is_written_once_space_is_back_with_no_temporary_file_left()
    {
        string disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        var (mounted, why) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk);
        Assert.True(mounted, $"this test fills a 1 MiB RAM disk and needs root to mount it (CI runs as root): {why}");
        string data = Path.Combine(disk, "data");
        // The script and screenshots live outside the RAM disk, so they can still be written while
        // it is full.
        string work = Path.Combine(dir, "work");
        Directory.CreateDirectory(work);
        // consent, then the first match (the tutorial's two steps start it, which saves the count) on the full disk
        File.WriteAllText(Path.Combine(work, "disk.script"),
            "wait 2\ntap AcceptButton\nwait 1\nscreenshot started.png\nwait 3\ntap PlayButton\nwait 1\ntap NextStepButton\nwait 1\n"
            + "tap CloseAreaButton\nwait 2\nscreenshot full.png\nwait 8\nscreenshot freed.png\nquit\n");

        // Declared before the app, so it is disposed after it and the window never outlives its
        // display.
        using var display = XvfbDisplay.Start();
        using var app = WindowedApp.Start(display, work, "--data-dir", data, "--log-level", "information", "--script", "disk.script");
        // The screenshot marks that consent is given and no match has begun. The script then waits
        // 3 seconds before tapping PlayButton, which is the time Fill has to use up the disk.
        app.WaitForFile(Path.Combine(work, "started.png"), timeout);
        string filler = Path.Combine(disk, "filler");
        Fill(filler);
        app.WaitForFile(Path.Combine(work, "full.png"), timeout);
        // Space returns only after full.png exists, so the failed write has had its chance to
        // happen. The script's next wait of 8 seconds leaves the running game time to save again.
        File.Delete(filler);
        var run = app.Finish(timeout);
        string log = run.Stderr;

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{log}");
        Assert.Contains("Could not write the profile", log, StringComparison.Ordinal);
        Assert.Contains("The saved-game notice shows: Your progress cannot be saved", log, StringComparison.Ordinal);
        Assert.Contains("The profile is saved again", log, StringComparison.Ordinal);
        Assert.Contains("The saved-game notice hides", log, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json.tmp")), "a temporary file was left beside the profile");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The profile is JSON held as a string inside the store's JSON, hence the second parse.
        using var profile = JsonDocument.Parse(prefs.RootElement.GetProperty(Prefs.PlayerDataKey).GetString()!);
        Assert.Equal(1, profile.RootElement.GetProperty("MatchesCount").GetInt32()); // the match counted on the full disk
    }

    [Fact]
    public void An_unreadable_profile_is_named_in_the_menu_with_where_its_copy_is()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The outer JSON is valid, but the PlayerData string inside it stops right after
        // "softMoney":, so only the profile fails to parse, not the store.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PlayerData\": \"{\\\"MatchesCount\\\": 3, \\\"softMoney\\\": \"}");
        string script = Path.Combine(dir, "menu.script");
        File.WriteAllText(script, "wait 2\nquit\n");

        var run = AppProcess.Run(timeout, "--headless", "--data-dir", data, "--log-level", "information", "--script", script);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");
        // The copy's name has a varying part, so it is found by pattern; Single also fails the
        // test if there is no copy or more than one.
        string copy = Directory.GetFiles(data, "prefs.json.PlayerData-unreadable-*.txt").Single();
        Assert.Contains($"The saved-game notice shows: Your saved game could not be read; a copy is in {copy}", run.Stderr, StringComparison.Ordinal);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("The saved-game notice shows", StringComparison.Ordinal));
    }

    // writes until the disk has no room left
    private static void Fill(string path)
    {
        var block = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        try
        {
            while (true)
            {
                // Each pass adds 4 KiB, so a 1 MiB disk is full after at most 256 blocks, and the
                // IOException is the loop's only way out.
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    /// <summary>
    /// Gives success as exit code 0, with error text ahead of standard output. A program that
    /// cannot be started is reported as a failure with the system's message instead of throwing, so
    /// the caller decides whether it matters.
    /// </summary>
    private static (bool Ok, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info)!;
            string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }
}
