using System.Runtime.InteropServices;

namespace HexDerby.Desktop.Platform;

/// <summary>
/// Makes sure a display answers before raylib opens a window: raylib goes on after a failed start of its window
/// system and crashes the process, where the game should stop with a message instead.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null; // Windows and macOS always have their window system
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"no X server answers on DISPLAY={display}";
            }
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
