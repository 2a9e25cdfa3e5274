using System.Diagnostics;

namespace HexDerby.App.Tests;

/// <summary>The game running in its window while a test drives the desktop around it.</summary>
internal sealed class WindowedApp : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private WindowedApp(Process process)
    {
        this.process = process;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Pid => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Starts hexderby on the desktop's display, in <paramref name="workingDirectory"/> (where a script's screenshots land).</summary>
    public static WindowedApp Start(ManagedDesktop desktop, string workingDirectory, params string[] args) =>
        Start(desktop.Display, workingDirectory, args);

    public static WindowedApp Start(XvfbDisplay display, string workingDirectory, params string[] args) =>
        new(Process.Start(StartInfo(display, workingDirectory, args)) ?? throw new InvalidOperationException("could not start dotnet"));

    /// <summary>hexderby of this build on <paramref name="display"/>, its output redirected, in <paramref name="workingDirectory"/>.</summary>
    public static ProcessStartInfo StartInfo(XvfbDisplay display, string workingDirectory, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.Environment["DISPLAY"] = display.Display;
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hexderby.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>Waits until the run has written <paramref name="path"/> (a script's screenshot), or fails naming what it printed.</summary>
    public void WaitForFile(string path, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (process.HasExited || clock.Elapsed > limit)
            {
                var run = Finish(TimeSpan.FromSeconds(10));
                throw new InvalidOperationException($"the run never wrote {Path.GetFileName(path)} (exit {run.ExitCode}):\n{run.Stderr}");
            }
            Thread.Sleep(50);
        }
        Thread.Sleep(200); // the picture is written whole before the next frame
    }

    public AppProcess.Result Finish(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return new AppProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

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
