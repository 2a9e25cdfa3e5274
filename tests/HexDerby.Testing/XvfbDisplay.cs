using System.Diagnostics;

namespace HexDerby.Desktop.Tests.Window;

/// <summary>
/// A display for the window checks: the session's own when DISPLAY is set, else a private Xvfb server started for
/// the test run (tall enough for a 1080×1920 window) and stopped after it.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private const string SCREEN = "1920x2160x24";
    private readonly Process? server;

    public XvfbDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth), so none can be started.");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd makes the server pick a free display and print its number, so parallel runs never collide
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", SCREEN, "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }
        server = Process.Start(start) ?? throw new InvalidOperationException($"{xvfb} did not start.");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop();
            throw new InvalidOperationException($"{xvfb} started but reported no display within 20 s.");
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The value to give DISPLAY.</summary>
    public string Display { get; }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private void Stop()
    {
        if (server is null)
        {
            return;
        }
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        server.Dispose();
    }

    public void Dispose() => Stop();
}
