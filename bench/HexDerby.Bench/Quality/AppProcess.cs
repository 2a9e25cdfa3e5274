using System.Diagnostics;
using System.Globalization;
using HexDerby.App;

namespace HexDerby.Bench.Quality;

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

    /// <summary>Seconds from starting the process to its start-up probe's marker line; null with a reason on failure.</summary>
    public static double? TimeToInteractiveMenu(string program, TimeSpan timeout, out string? problem)
    {
        string dir = TempDir();
        try
        {
            var start = Start(program, dir, Array.Empty<string>());
            start.Environment[StartupProbe.VARIABLE] = "1";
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
                    if (l.StartsWith(StartupProbe.MARKER, StringComparison.Ordinal))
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
                problem = $"no '{StartupProbe.MARKER}' line within {timeout.TotalSeconds:0} s (exit {(process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {lastError}";
                return null;
            }
            problem = null;
            return seconds;
        }
        finally
        {
            DeleteDir(dir);
        }
    }

    /// <summary>Runs the program with <paramref name="args"/> and samples its peak resident set (VmHWM) until it ends.</summary>
    public static long? PeakResidentBytes(string program, string[] args, TimeSpan timeout, out string? problem)
    {
        string dir = TempDir();
        try
        {
            using var process = Process.Start(Start(program, dir, args))!;
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            long peak = 0;
            var watch = Stopwatch.StartNew();
            string status = $"/proc/{process.Id}/status";
            while (!process.HasExited && watch.Elapsed < timeout)
            {
                peak = Math.Max(peak, ReadHighWaterMark(status));
                Thread.Sleep(50);
            }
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
        finally
        {
            DeleteDir(dir);
        }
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
