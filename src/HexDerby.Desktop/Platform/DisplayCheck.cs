using System.Runtime.InteropServices;

namespace HexDerby.Desktop.Platform;

/// <summary>
/// Makes sure a display answers before raylib opens a window: raylib goes on after a failed start of its window
/// system and crashes the process, where the game should stop with a message instead.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>
    /// Null when a window can be opened; otherwise what is missing. The test connection stays open until
    /// <see cref="Release"/>: an X server with no other client resets when its last client leaves, and a window
    /// opened during that reset fails.
    /// </summary>
    public static string? Problem(out IntPtr connection)
    {
        connection = IntPtr.Zero;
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
            connection = XOpenDisplay(IntPtr.Zero);
            return connection == IntPtr.Zero ? $"no X server answers on DISPLAY={display}" : null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Closes the test connection once the window is open.</summary>
    public static void Release(IntPtr connection)
    {
        if (connection != IntPtr.Zero)
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
