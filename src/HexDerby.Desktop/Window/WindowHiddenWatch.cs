using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace HexDerby.Desktop.Window;

/// <summary>
/// Tells whether the game window was minimised (or otherwise unmapped) since the last look. A minimised window stops
/// the frame loop inside the buffer swap until it is restored, and the window system's minimise and restore then
/// arrive in one poll, so the window's own state never shows it: this watch listens on a connection of its own.
/// </summary>
/// <remarks>X11 only; elsewhere, or when the window cannot be found, <see cref="TryOpen"/> gives null.</remarks>
internal sealed unsafe class WindowHiddenWatch : IDisposable
{
    private const int UNMAP_NOTIFY = 18;
    private const long STRUCTURE_NOTIFY_MASK = 1L << 17;
    private const ulong XA_CARDINAL = 6;

    private readonly IntPtr display;
    private readonly long[] eventBuffer = new long[24]; // an XEvent is 24 longs
    private bool disposed;

    private WindowHiddenWatch(IntPtr display) => this.display = display;

    /// <summary>Watches this process's window; null (with a debug line) when there is none to watch.</summary>
    public static WindowHiddenWatch? TryOpen(string title, ILogger log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
        {
            return null;
        }
        ulong window = FindOwnWindow(display);
        if (window == 0)
        {
            log.LogDebug("The window {Title} was not found on the X server; minimising it is seen as lost focus only", title);
            XCloseDisplay(display);
            return null;
        }
        XSelectInput(display, window, STRUCTURE_NOTIFY_MASK);
        XFlush(display);
        return new WindowHiddenWatch(display);
    }

    /// <summary>True when the window was unmapped since the last call; reads every queued event, never waits.</summary>
    public bool TakeHidden()
    {
        if (disposed)
        {
            return false;
        }
        bool hidden = false;
        fixed (long* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                if ((int)ev[0] == UNMAP_NOTIFY)
                {
                    hidden = true;
                }
            }
        }
        return hidden;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            XCloseDisplay(display);
        }
    }

    // the window whose _NET_WM_PID is this process, searched from the root (a window manager puts it in a frame)
    private static ulong FindOwnWindow(IntPtr display)
    {
        ulong pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
        {
            pidAtom = XInternAtom(display, name, true);
        }
        if (pidAtom == 0)
        {
            return 0;
        }
        return Search(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, depth: 0);
    }

    private static ulong Search(IntPtr display, ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (HasPid(display, window, pidAtom, pid))
        {
            return window;
        }
        if (depth > 3 || XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0)
        {
            return 0;
        }
        ulong found = 0;
        var list = (ulong*)children;
        for (uint i = 0; i < count && found == 0; i++)
        {
            found = Search(display, list[i], pidAtom, pid, depth + 1);
        }
        if (children != IntPtr.Zero)
        {
            XFree(children);
        }
        return found;
    }

    private static bool HasPid(IntPtr display, ulong window, ulong pidAtom, ulong pid)
    {
        int status = XGetWindowProperty(display, window, pidAtom, 0, 1, false, XA_CARDINAL,
            out _, out int format, out ulong items, out _, out IntPtr data);
        bool match = status == 0 && format == 32 && items == 1 && data != IntPtr.Zero && *(ulong*)data == pid;
        if (data != IntPtr.Zero)
        {
            XFree(data);
        }
        return match;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, byte* name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong requestedType, out ulong actualType, out int actualFormat,
        out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(IntPtr display, ulong window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, long* ev);
}
