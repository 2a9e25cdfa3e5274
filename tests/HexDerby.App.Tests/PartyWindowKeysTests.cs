using System.Diagnostics;
using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// Two people on one keyboard, as the window system delivers their keys: real X key events (xdotool) on the game's
/// window under a private X server (taps shorter than a frame) take both seats, mark them ready with the second jump keys, start the party and hold both halves' steering
/// at once; the script only opens the lobby and steps through the scoreboards to the winner.
/// </summary>
public sealed class PartyWindowKeysTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(4);
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-party-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task Both_keyboard_halves_join_and_steer_at_once_through_the_window_system_and_the_party_reaches_the_winner()
    {
        if (!XdotoolPresent())
        {
            Assert.Fail("xdotool is needed for the window's key events (scripts/setup.sh installs it)");
        }
        using var display = XvfbDisplay.Start();
        string data = Path.Combine(dir, "data");
        string script = Path.Combine(dir, "party-window.script");
        File.WriteAllLines(script, ["wait 2", "tap AcceptButton", "wait 1.5", "tap PartyButton", "wait 30",
            "tap PartyNextButton", "wait 25", "tap PartyNextButton", "wait 25", "tap PartyMenuButton", "wait 1", "quit"]);
        var game = Task.Run(() => AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), dir,
            "--script", script, "--data-dir", data, "--seed", "4", "--log-level", "information"));

        // the window is up; the lobby opens about 3.5 s after the first frame
        Xdo(display, "search", "--sync", "--onlyvisible", "--name", "HexDerby", "windowfocus", "--sync");
        await Task.Delay(TimeSpan.FromSeconds(6));
        // taps as quick as the window system sends them, press and release between two frames; each half readies
        // with its second jump key
        foreach (string key in new[] { "w", "Up", "Shift_L", "Control_R", "Return" })
        {
            Xdo(display, "key", "--delay", "0", key, "sleep", "0.2");
        }
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        // both halves steer in the same moments
        Xdo(display, "keydown", "d", "keydown", "Left");
        await Task.Delay(TimeSpan.FromSeconds(0.8));
        Xdo(display, "keyup", "d", "keyup", "Left", "keydown", "a", "keydown", "Right");
        await Task.Delay(TimeSpan.FromSeconds(0.8));
        Xdo(display, "keyup", "a", "keyup", "Right");

        var run = await game;
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Party round 1 of 3 started with 2 seats", run.Stderr);
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", data, "--json");
        var names = json.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .Where(n => n!.StartsWith("party_", StringComparison.Ordinal));
        Assert.Equal(new[] { "party_start", "party_round", "party_round", "party_round", "party_end" }, names);
    }

    private static bool XdotoolPresent() =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(p => File.Exists(Path.Combine(p, "xdotool")));

    private static void Xdo(XvfbDisplay display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display.Display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err}");
    }
}
