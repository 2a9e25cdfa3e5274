using System.Diagnostics;

namespace HexDerby.App.Tests;

/// <summary>A private Xvfb server for one window run, on a display number it picks itself; stopped on dispose.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The value to give DISPLAY.</summary>
    public string Display { get; }

    /// <exception cref="InvalidOperationException">Xvfb is not installed or did not come up.</exception>
    public static PrivateDisplay Start(string screen = "1280x1100x24")
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window run needs Xvfb (apt-get install xvfb) to open its window without a desktop session.");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server picks a free display and prints its number, so parallel runs never collide
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }
        var server = Process.Start(start) ?? throw new InvalidOperationException($"{xvfb} did not start.");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"{xvfb} started but reported no display within 20 s.");
        }
        return new PrivateDisplay(server, ":" + line.Result.Trim());
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }
        return null;
    }

    public void Dispose()
    {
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
}
