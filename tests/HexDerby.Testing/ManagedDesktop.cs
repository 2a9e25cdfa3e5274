using System.ComponentModel;
using System.Diagnostics;

namespace HexDerby.Testing;

/// <summary>
/// A private X server with a window manager on it, as a player's desktop has one: the manager frames windows, keeps
/// them on the screen, minimises and restores them. Windows are driven with xdotool, as real X input.
/// </summary>
public sealed class ManagedDesktop : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly Process manager;

    private ManagedDesktop(XvfbDisplay display, Process manager)
    {
        this.display = display;
        this.manager = manager;
    }

    public XvfbDisplay Display => display;

    /// <summary>Starts Xvfb with <paramref name="screen"/> (WIDTHxHEIGHTxDEPTH) and openbox on it, and waits until the manager runs.</summary>
    /// <exception cref="InvalidOperationException">Xvfb, openbox or xdotool is missing (scripts/setup.sh installs them), or the manager did not come up.</exception>
    public static ManagedDesktop Start(string screen)
    {
        var display = XvfbDisplay.Start(screen);
        Process manager;
        try
        {
            var info = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.Environment["DISPLAY"] = display.Display;
            manager = Process.Start(info) ?? throw new InvalidOperationException("openbox did not start");
            manager.ErrorDataReceived += static (_, _) => { };
            manager.OutputDataReceived += static (_, _) => { };
            manager.BeginErrorReadLine();
            manager.BeginOutputReadLine();
        }
        catch (Win32Exception e)
        {
            display.Dispose();
            throw new InvalidOperationException($"openbox could not be started ({e.Message}); scripts/setup.sh installs it", e);
        }
        var desktop = new ManagedDesktop(display, manager);
        // the manager answers for the desktops once it has taken over the screen
        for (int i = 0; i < 100; i++)
        {
            if (desktop.TryXdotool(out _, "get_num_desktops"))
            {
                return desktop;
            }
            Thread.Sleep(100);
        }
        desktop.Dispose();
        throw new InvalidOperationException("openbox did not take over the screen within 10 s");
    }

    /// <summary>Runs xdotool on this display; throws with its output when it fails.</summary>
    public string Xdotool(params string[] args) =>
        TryXdotool(out string output, args) ? output : throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {output}");

    public bool TryXdotool(out string output, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display.Display;
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"xdotool could not be started ({e.Message}); scripts/setup.sh installs it", e);
        }
        using (process)
        {
            var stderr = process.StandardError.ReadToEndAsync();
            string stdout = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                output = "timed out";
                return false;
            }
            output = (stdout + stderr.Result).Trim();
            return process.ExitCode == 0;
        }
    }

    /// <summary>The window of process <paramref name="pid"/>, waiting up to a minute for it to be mapped; 0 when it never was.</summary>
    public long WaitForWindow(int pid)
    {
        for (int i = 0; i < 600; i++)
        {
            if (TryXdotool(out string found, "search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture))
                && long.TryParse(found.Split('\n')[0], out long id))
            {
                return id;
            }
            Thread.Sleep(100);
        }
        return 0;
    }

    /// <summary>The size of the drawing area of window <paramref name="window"/>, as the X server has it.</summary>
    public (int Width, int Height) WindowSize(long window)
    {
        string text = Xdotool("getwindowgeometry", "--shell", window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int w = 0, h = 0;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal))
            {
                w = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("HEIGHT=", StringComparison.Ordinal))
            {
                h = int.Parse(line[7..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return (w, h);
    }

    public void Dispose()
    {
        try
        {
            if (!manager.HasExited)
            {
                manager.Kill();
                manager.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        manager.Dispose();
        display.Dispose();
    }
}
