using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HexDerby.Bench.Render;

/// <summary>Starts a private Xvfb server when no display is set, so the render benchmark runs on a plain terminal.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(Process? server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>The session's display, or a new Xvfb one; null with a message when neither is possible.</summary>
    public static VirtualDisplay? Open(out string? problem)
    {
        problem = null;
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) || !OperatingSystem.IsLinux())
        {
            return new VirtualDisplay(null, existing ?? "");
        }
        // -terminate: the server ends with its last client, so it never outlives a benchmark that crashed
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" })
        {
            start.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = $"no DISPLAY is set and Xvfb could not be started ({e.Message}); install xvfb or set DISPLAY";
            return null;
        }
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            problem = "Xvfb reported no display within 20 s";
            return null;
        }
        string display = ":" + line.Result.Trim();
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix
        setenv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        return new VirtualDisplay(process, display);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
    }
}
