using System.Runtime.InteropServices;
using HexDerby.Testing;

namespace HexDerby.Bench.Render;

/// <summary>The display the window benchmarks draw on: the session's, or a private Xvfb one, so they run on a plain terminal.</summary>
internal static class VirtualDisplay
{
    private const string SCREEN = "1280x1024x24";

    /// <summary>The session's display, or a new Xvfb one made this process's DISPLAY; null with a message when neither is possible.</summary>
    /// <param name="endWithLastClient">
    /// Let a new server end with its last client, so it never outlives a crashed benchmark; a benchmark that opens
    /// several windows (or starts programs) one after another keeps it until disposed instead.
    /// </param>
    public static XvfbDisplay? Open(out string? problem, bool endWithLastClient = true)
    {
        problem = null;
        XvfbDisplay display;
        try
        {
            display = XvfbDisplay.SessionOrStart(SCREEN, endWithLastClient);
        }
        catch (InvalidOperationException e)
        {
            problem = $"no DISPLAY is set and no Xvfb server came up: {e.Message}";
            return null;
        }
        if (display.IsPrivate)
        {
            // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix
            setenv("DISPLAY", display.Display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display.Display);
        }
        return display;
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
