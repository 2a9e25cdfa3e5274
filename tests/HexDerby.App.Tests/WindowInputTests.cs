using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace HexDerby.App.Tests;

/// <summary>
/// The game in its window under a private X server, played with real X input from xdotool: short clicks and key
/// presses (press and release inside one frame) each count, the back key's quit prompt, and a Space tapped on
/// through a fall that must not give up the final screen's video reward.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private const int REPEATS = 15;

    // the settings button's middle in a 540×960 window: top right, 128 units square, 40 and 48 units in, at half scale
    private const int SETTINGS_X = 540 - (40 + 64) / 2;
    private const int SETTINGS_Y = (48 + 64) / 2;

    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-x-input-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string DataDir => Path.Combine(dir, "data");

    // a profile past the consent popup, so the menu is the first thing shown
    private void WithConsent()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "ad-network.json"), "{ \"HasUserConsent\": \"true\" }");
    }

    [Fact]
    public void Short_clicks_and_key_presses_in_the_window_each_count_and_the_quit_prompt_ends_the_game()
    {
        WithConsent();
        using var display = XvfbDisplay.Start();
        using var game = WindowedGame.Start(display, dir, "--data-dir", DataDir, "--window-size", "540x960", "--log-level", "Debug");
        game.WaitFor("Focus on PlayButton");
        string window = game.Window;
        Xdotool(display, "mousemove", "--window", window, SETTINGS_X.ToString(), SETTINGS_Y.ToString());

        // a click is a press and a release 12 ms apart: inside one frame
        for (int i = 0; i < REPEATS; i++)
        {
            Xdotool(display, "click", "1");
            Thread.Sleep(800);
            Xdotool(display, "key", "Escape");
            Thread.Sleep(800);
        }
        Assert.Equal(REPEATS, game.Count("Opened SettingsPopup"));

        // Escape on the menu asks to quit; Enter on the focused STAY keeps playing
        for (int i = 0; i < REPEATS; i++)
        {
            Xdotool(display, "key", "Escape");
            Thread.Sleep(800);
            Xdotool(display, "key", "Return");
            Thread.Sleep(800);
        }
        Assert.Equal(REPEATS, game.Count("Opened QuitPopup"));
        Assert.False(game.HasExited, "the game ended before QUIT was pressed:\n" + game.Output);

        // and QUIT ends the game, as closing the window does
        Xdotool(display, "key", "Escape");
        Thread.Sleep(800);
        Xdotool(display, "key", "Right");
        Thread.Sleep(300);
        Xdotool(display, "key", "Return");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "QUIT did not end the game:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
    }

    [Fact]
    public void Space_tapped_on_through_a_fall_keeps_the_video_reward_of_the_final_screen()
    {
        // first launch: accept, play, skip the tutorial, steer off the field, then Space every 0.1 s for 25 s
        var script = new StringBuilder("wait 2\nkey ENTER\nwait 1\nkey ENTER\nwait 2\nkey ESCAPE\nwait 1\nkey LEFT 3\n");
        for (int i = 0; i < 250; i++)
        {
            script.Append("key SPACE\nwait 0.1\n");
        }
        script.Append("wait 2\nquit\n");
        string path = Path.Combine(dir, "burst.script");
        File.WriteAllText(path, script.ToString());
        using var display = XvfbDisplay.Start();

        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), dir,
            "--seed", "3", "--data-dir", DataDir, "--ads", "rewarded-seconds=5", "--script", path);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var analytics = AppProcess.Run(timeout, "analytics", "--data-dir", DataDir, "--json");
        Assert.Equal(0, analytics.ExitCode);
        var rows = analytics.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var videos = rows.Where(r => r.Contains("\"video_ads_watch\"", StringComparison.Ordinal) && r.Contains("\"rewarded\"", StringComparison.Ordinal)).ToList();
        Assert.True(rows.Any(r => r.Contains("\"RewardedVideoStart\"", StringComparison.Ordinal)), "the burst never reached the final screen's video:\n" + run.Stderr);
        Assert.NotEmpty(videos);
        Assert.All(videos, v => Assert.Contains("\"result\": \"watch\"", v));
        // the coins: the profile reported right after the watched video holds 75 more than the one before it
        int watched = Array.FindIndex(rows, r => r.Contains("\"video_ads_watch\"", StringComparison.Ordinal));
        int before = Array.FindLastIndex(rows, watched, r => r.Contains("\"user_profile\"", StringComparison.Ordinal));
        int after = Array.FindIndex(rows, watched, r => r.Contains("\"user_profile\"", StringComparison.Ordinal));
        Assert.True(before >= 0 && after > watched, "no profile reports around the watched video");
        Assert.Equal(Coins(rows[before]) + 75, Coins(rows[after]));
    }

    private static int Coins(string row) => int.Parse(Regex.Match(row, "\"coins\": (\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    private static void Xdotool(XvfbDisplay display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display.Display;
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err}");
    }

    /// <summary>The program running in its window while the test sends it X input; its stderr collected as it comes.</summary>
    private sealed class WindowedGame : IDisposable
    {
        private readonly Process process;
        private readonly XvfbDisplay display;
        private readonly StringBuilder output = new();

        private WindowedGame(Process process, XvfbDisplay display)
        {
            this.process = process;
            this.display = display;
        }

        public static WindowedGame Start(XvfbDisplay display, string workingDirectory, params string[] args)
        {
            var p = Process.Start(WindowedApp.StartInfo(display, workingDirectory, args)) ?? throw new InvalidOperationException("could not start dotnet");
            var game = new WindowedGame(p, display);
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (game.output)
                    {
                        game.output.AppendLine(e.Data);
                    }
                }
            };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            return game;
        }

        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        public bool HasExited => process.HasExited;

        public int ExitCode => process.ExitCode;

        /// <summary>The game's window id, as xdotool names it.</summary>
        public string Window
        {
            get
            {
                var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
                info.Environment["DISPLAY"] = display.Display;
                foreach (string a in new[] { "search", "--sync", "--onlyvisible", "--pid", process.Id.ToString() })
                {
                    info.ArgumentList.Add(a);
                }
                using var p = Process.Start(info)!;
                string id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                p.WaitForExit();
                Assert.False(string.IsNullOrEmpty(id), "xdotool found no window of the game");
                return id;
            }
        }

        public void WaitFor(string line)
        {
            var waited = Stopwatch.StartNew();
            while (!Output.Contains(line, StringComparison.Ordinal))
            {
                Assert.False(process.HasExited, $"the game ended before '{line}':\n{Output}");
                Assert.True(waited.Elapsed < timeout, $"no '{line}' within {timeout}:\n{Output}");
                Thread.Sleep(100);
            }
            Thread.Sleep(500); // past the menu's first moment, in which it takes no press
        }

        public int Count(string line) => Regex.Matches(Output, Regex.Escape(line)).Count;

        public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }
}
