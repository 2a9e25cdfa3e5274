using System.Diagnostics;
using System.Globalization;
using HexDerby.App;
using HexDerby.Desktop;

namespace HexDerby.Bench.Quality;

/// <summary>How a program is published for the start-up and memory figures.</summary>
internal enum PublishKind
{
    /// <summary>Compiled ahead of time to one native program (NativeAOT): how the game ships.</summary>
    Native,

    /// <summary>Self-contained with ReadyToRun code beside the JIT: how the game shipped before.</summary>
    ReadyToRun,
}

/// <summary>Runs the built `hexderby` as a whole process: time to the interactive menu, and peak resident memory.</summary>
internal static class AppProcess
{
    /// <summary>The program built beside the benchmark (the bench references the app, so the same build lands here).</summary>
    public static string? FindProgram(out string? problem)
    {
        string path = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "hexderby.exe" : "hexderby");
        problem = File.Exists(path) ? null : $"{path} is missing; build the app";
        return problem is null ? path : null;
    }

    /// <summary>
    /// Publishes the app into <paramref name="folder"/>: <see cref="PublishKind.Native"/> as players get it (compiled
    /// ahead of time, as scripts/publish.sh does), <see cref="PublishKind.ReadyToRun"/> as it shipped before, for
    /// comparison; the published program's path, or null with the reason.
    /// </summary>
    public static string? Publish(string folder, PublishKind kind, out string? problem) =>
        PublishProject(Path.Combine("src", "HexDerby.App"), "hexderby", folder, kind, out problem);

    /// <summary>
    /// Publishes the bare window (bench/HexDerby.BareWindow) the same way as the game, so each floor it gives is
    /// taken against code compiled alike; the program's path, or null with the reason.
    /// </summary>
    public static string? PublishBareWindow(string folder, PublishKind kind, out string? problem) =>
        PublishProject(Path.Combine("bench", "HexDerby.BareWindow"), BARE_WINDOW, folder, kind, out problem);

    private const string BARE_WINDOW = "bare-window";
    private const string BARE_WINDOW_MARKER = "bare window: first frame";

    private static string? PublishProject(string project, string programName, string folder, PublishKind kind, out string? problem)
    {
        string? root = FindSourceRoot();
        if (root is null)
        {
            problem = "no HexDerby.sln above the benchmark's folder to publish from";
            return null;
        }
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        string[] how = kind == PublishKind.Native
            ? new[] { "-p:PublishAot=true" }
            : new[] { "-p:PublishAot=false", "--self-contained", "true", "-p:PublishReadyToRun=true" };
        foreach (string a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64" }.Concat(how).Concat(new[] { "-o", folder, "--nologo" }))
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        string program = Path.Combine(folder, programName);
        if (process.ExitCode != 0 || !File.Exists(program))
        {
            string last = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            problem = $"dotnet publish {project} ({kind}) failed (exit {process.ExitCode}): {last}";
            return null;
        }
        problem = null;
        return program;
    }

    private static string? FindSourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HexDerby.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>
    /// Seconds from starting the published bare window (the game's window size and flags, one frame drawn) to its
    /// first frame: what the runtime, the window system and the GL driver cost before any game code runs.
    /// </summary>
    public static double? TimeToBareWindow(string bareWindow, TimeSpan timeout, out string? problem)
    {
        var defaults = new DesktopOptions();
        var start = new ProcessStartInfo(bareWindow)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "first-frame", Whole(defaults.Width), Whole(defaults.Height) })
        {
            start.ArgumentList.Add(a);
        }
        return TimeToMarker(start, BARE_WINDOW_MARKER, timeout, out problem);
    }

    /// <summary>
    /// Peak resident set of the published bare window drawing a lit cube and a line of text for
    /// <paramref name="seconds"/> at the game's frame cap, in a window of the game's size and flags.
    /// </summary>
    public static long? BareWindowPeakResidentBytes(string bareWindow, double seconds, out string? problem)
    {
        var defaults = new DesktopOptions();
        var start = new ProcessStartInfo(bareWindow)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "run", Whole(defaults.Width), Whole(defaults.Height), Whole(defaults.FpsCap),
            seconds.ToString("0.###", CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        return SamplePeak(start, TimeSpan.FromSeconds(seconds + 60), out _, out problem);
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds from starting the process to its start-up probe's marker line; null with a reason on failure.</summary>
    public static double? TimeToInteractiveMenu(string program, TimeSpan timeout, out string? problem)
    {
        string dir = TempDir();
        try
        {
            var start = Start(program, dir, Array.Empty<string>());
            start.Environment[StartupProbe.VARIABLE] = "1";
            return TimeToMarker(start, StartupProbe.MARKER, timeout, out problem);
        }
        finally
        {
            DeleteDir(dir);
        }
    }

    private static double? TimeToMarker(ProcessStartInfo start, string marker, TimeSpan timeout, out string? problem)
    {
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        string? lastError = null;
        process.ErrorDataReceived += (_, e) => lastError = string.IsNullOrWhiteSpace(e.Data) || e.Data.StartsWith("ALSA", StringComparison.Ordinal) ? lastError : e.Data;
        process.BeginErrorReadLine();
        var line = Task.Run(() =>
        {
            string? l;
            while ((l = process.StandardOutput.ReadLine()) is not null)
            {
                if (l.StartsWith(marker, StringComparison.Ordinal))
                {
                    return l;
                }
            }
            return null;
        });
        bool seen = line.Wait(timeout) && line.Result is not null;
        double seconds = watch.Elapsed.TotalSeconds;
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
        }
        if (!seen)
        {
            problem = $"no '{marker}' line within {timeout.TotalSeconds:0} s (exit {(process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {lastError}";
            return null;
        }
        problem = null;
        return seconds;
    }

    /// <summary>
    /// A whole seeded headless autoplay run of <paramref name="program"/> (menus, matches, final screens, start-up
    /// included): game seconds per wall second and fixed steps, from the run's closing line; null with a reason.
    /// </summary>
    public static (double Speed, long Steps)? HeadlessRun(string program, int matches, out string? problem)
    {
        string dir = TempDir();
        try
        {
            var start = Start(program, dir, new[] { "--headless", "--autoplay", Whole(matches), "--seed", "1", "--now", "2026-12-23T10:00:00" });
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            _ = output.Result;
            // "headless: F frames, S fixed steps, G game seconds, W wall seconds, seed N"
            string? line = errors.Split('\n').LastOrDefault(l => l.StartsWith("headless: ", StringComparison.Ordinal));
            string[] parts = line?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries) ?? [];
            if (process.ExitCode != 0 || parts.Length < 10
                || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out long steps)
                || !double.TryParse(parts[6], NumberStyles.Float, CultureInfo.InvariantCulture, out double game)
                || !double.TryParse(parts[9], NumberStyles.Float, CultureInfo.InvariantCulture, out double wall) || !(wall > 0))
            {
                problem = $"headless run failed (exit {process.ExitCode}): {line ?? errors.Split('\n').LastOrDefault(l => l.Length > 0)}";
                return null;
            }
            problem = null;
            return (game / wall, steps);
        }
        finally
        {
            DeleteDir(dir);
        }
    }

    /// <summary>
    /// Runs the program with <paramref name="args"/> and samples its peak resident set (VmHWM) until it ends;
    /// <paramref name="seconds"/> is how long it ran.
    /// </summary>
    public static long? PeakResidentBytes(string program, string[] args, TimeSpan timeout, out double seconds, out string? problem)
    {
        string dir = TempDir();
        try
        {
            return SamplePeak(Start(program, dir, args), timeout, out seconds, out problem);
        }
        finally
        {
            DeleteDir(dir);
        }
    }

    private static long? SamplePeak(ProcessStartInfo start, TimeSpan timeout, out double seconds, out string? problem)
    {
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0;
        string status = $"/proc/{process.Id}/status";
        while (!process.HasExited && watch.Elapsed < timeout)
        {
            peak = Math.Max(peak, ReadHighWaterMark(status));
            Thread.Sleep(50);
        }
        seconds = watch.Elapsed.TotalSeconds;
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
            problem = $"still running after {timeout.TotalSeconds:0} s";
            return null;
        }
        problem = process.ExitCode == 0 ? null : $"exit code {process.ExitCode}";
        return peak > 0 ? peak : null;
    }

    private static long ReadHighWaterMark(string statusPath)
    {
        try
        {
            foreach (string line in File.ReadLines(statusPath))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.Parse(parts[1], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // the process ended between the check and the read
        }
        return 0;
    }

    private static ProcessStartInfo Start(string program, string dataDir, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove(StartupProbe.VARIABLE);
        return start;
    }

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"hexderby-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void DeleteDir(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
