using System.ComponentModel;
using System.Diagnostics;

namespace HexDerby.Testing;

/// <summary>
/// A display for window runs: a private Xvfb server on a display number it picks itself, stopped on dispose, or the
/// session's own display.
/// </summary>
/// <remarks>
/// The server is started with -displayfd, so it chooses a free display and prints its number: parallel test runs
/// and benchmarks never collide on one.
/// </remarks>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>Room for the game's default 540×960 window with its frame.</summary>
    public const string DEFAULT_SCREEN = "1280x1100x24";

    /// <summary>Room for a 1080×1920 window with its frame.</summary>
    public const string TALL_SCREEN = "1920x2160x24";

    private readonly Process? server;

    /// <summary>The session's display when DISPLAY is set, else a private server of <see cref="TALL_SCREEN"/> (a collection fixture).</summary>
    /// <exception cref="InvalidOperationException">No display is set and Xvfb is not installed or did not come up.</exception>
    public XvfbDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        (server, Display) = StartServer(TALL_SCREEN, endWithLastClient: false);
    }

    private XvfbDisplay(Process? server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The value to give DISPLAY.</summary>
    public string Display { get; }

    /// <summary>True when this display is a server of its own, not the session's.</summary>
    public bool IsPrivate => server is not null;

    /// <summary>A private server of <paramref name="screen"/> (WIDTHxHEIGHTxDEPTH), whether or not the session has a display.</summary>
    /// <param name="endWithLastClient">
    /// Let the server end with its last client, so it never outlives a crashed run; otherwise it keeps going, with no
    /// reset between clients, until disposed.
    /// </param>
    /// <exception cref="InvalidOperationException">Xvfb is not installed or did not come up.</exception>
    public static XvfbDisplay Start(string screen = DEFAULT_SCREEN, bool endWithLastClient = false)
    {
        var (process, display) = StartServer(screen, endWithLastClient);
        return new XvfbDisplay(process, display);
    }

    /// <summary>
    /// The session's display when DISPLAY is set or the system is not Linux (whose windows need none), else a private
    /// server as <see cref="Start"/> makes one.
    /// </summary>
    /// <exception cref="InvalidOperationException">Xvfb is not installed or did not come up.</exception>
    public static XvfbDisplay SessionOrStart(string screen, bool endWithLastClient = false)
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) || !OperatingSystem.IsLinux())
        {
            return new XvfbDisplay(null, existing ?? "");
        }
        return Start(screen, endWithLastClient);
    }

    private static (Process Server, string Display) StartServer(string screen, bool endWithLastClient)
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "A window run needs a display: Xvfb is not installed (apt-get install xvfb xauth), so none can be started; install it or set DISPLAY.");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        // -terminate ends the server at its first reset, which -noreset would never let come
        start.ArgumentList.Add(endWithLastClient ? "-terminate" : "-noreset");
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException($"{xvfb} did not start.");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"{xvfb} could not be started: {e.Message}", e);
        }
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            throw new InvalidOperationException($"{xvfb} started but reported no display within 20 s.");
        }
        return (server, ":" + line.Result.Trim());
    }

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

    private static void Stop(Process server)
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

    public void Dispose()
    {
        if (server is not null)
        {
            Stop(server);
        }
    }
}
