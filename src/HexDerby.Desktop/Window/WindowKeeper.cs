using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace HexDerby.Desktop.Window;

/// <summary>
/// The window's place, size and fullscreen state across runs: restores them from the window file after the window
/// opens, toggles borderless fullscreen on request, and writes the file when the state has settled and at the end.
/// </summary>
internal sealed class WindowKeeper
{
    /// <summary>Seconds a changed state must hold before it is written (a drag-resize writes once, at its end).</summary>
    private const double SAVE_DELAY = 1.0;

    /// <summary>Frames between two readings of the window's place (each asks the window system).</summary>
    private const int SAMPLE_EVERY = 10;

    /// <summary>Frames after a fullscreen toggle before the window is read again: the window system resizes it late.</summary>
    private const int SETTLE_FRAMES = 30;

    private readonly string? path;
    private readonly ILogger log;
    private readonly SaveDebouncer debouncer;
    private ScreenRect windowed;
    private int frame;
    private int settleUntil;
    private bool writeFailed;

    private WindowKeeper(string? path, ILogger log, ScreenRect windowed, WindowSettings? written)
    {
        this.path = path;
        this.log = log;
        this.windowed = windowed;
        debouncer = new SaveDebouncer(SAVE_DELAY, written);
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The state to remember: the windowed rectangle (kept while fullscreen) and the fullscreen flag.</summary>
    public WindowSettings State => new(windowed.X, windowed.Y, windowed.Width, windowed.Height, IsFullscreen);

    /// <summary>
    /// Call right after the window opened at the options' size: applies the remembered window when asked to and it
    /// fits a monitor (otherwise warns and keeps the default, centred), then enters fullscreen if either asks for it.
    /// </summary>
    public static WindowKeeper Open(DesktopOptions options, ILogger log)
    {
        string? path = options.WindowFile;
        bool fullscreen = options.Fullscreen;
        WindowSettings? written = null;
        ScreenRect? applied = null;
        if (path is not null && options.RestoreWindow)
        {
            var read = WindowSettingsFile.Read(path);
            if (read.Problem is string broken)
            {
                log.LogWarning("The window file {File} {Problem}; the window opens at its default size", path, broken);
            }
            else if (read.Settings is WindowSettings saved)
            {
                written = saved;
                if (WindowPlacement.TryFit(saved, Monitors(), out var fitted, out string? offScreen))
                {
                    if (fitted != saved)
                    {
                        log.LogInformation("The remembered window {Saved} reaches off its monitor; moved to {Fitted}", saved.Rect, fitted.Rect);
                    }
                    Raylib.SetWindowSize(fitted.Width, fitted.Height);
                    Raylib.SetWindowPosition(fitted.X, fitted.Y);
                    applied = fitted.Rect; // a window manager may move it later than this call returns
                    fullscreen |= fitted.Fullscreen;
                }
                else
                {
                    log.LogWarning("The window file {File} {Problem}; the window opens at its default size, centred", path, offScreen);
                }
            }
        }
        applied ??= FitToMonitor(options, log);
        // shown only now, at its size: see the host for why the window opens hidden
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var keeper = new WindowKeeper(path, log, applied.Value, written);
        if (fullscreen)
        {
            keeper.Toggle();
        }
        return keeper;
    }

    // the asked (or default) size, kept to the monitor the window opens on and centred there
    private static ScreenRect FitToMonitor(DesktopOptions options, ILogger log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var p = Raylib.GetMonitorPosition(monitor);
        var screen = new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height) = WindowPlacement.FitAsked(options.Width, options.Height, screen, out string? change);
        if (change is not null)
        {
            log.LogWarning("The window size {Change}; the window opens at {Width}×{Height}", change, width, height);
        }
        var (x, y) = WindowPlacement.Centre(width, height, screen);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>Once a frame, after the engine's tick; <paramref name="toggle"/> switches fullscreen on or off.</summary>
    public void Update(bool toggle, double now)
    {
        frame++;
        if (toggle)
        {
            Toggle();
        }
        if (frame >= settleUntil && frame % SAMPLE_EVERY == 0 && !IsFullscreen && !Raylib.IsWindowMinimized())
        {
            windowed = ReadWindowed();
        }
        if (path is not null && debouncer.Observe(State, now))
        {
            Write();
        }
    }

    /// <summary>Writes the state as it is now (at the end of the run).</summary>
    public void Save()
    {
        if (frame >= settleUntil && !IsFullscreen && !Raylib.IsWindowMinimized())
        {
            windowed = ReadWindowed();
        }
        if (path is not null)
        {
            Write();
        }
    }

    private void Toggle()
    {
        if (!IsFullscreen && frame >= settleUntil && !Raylib.IsWindowMinimized())
        {
            windowed = ReadWindowed(); // the place to come back to
        }
        Raylib.ToggleBorderlessWindowed();
        settleUntil = frame + SETTLE_FRAMES;
    }

    private void Write()
    {
        var state = State;
        try
        {
            WindowSettingsFile.Write(path!, state);
            debouncer.MarkWritten(state);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed)
            {
                log.LogWarning("The window file {File} cannot be written ({Error}); the window's place is not remembered", path, e.Message);
            }
            writeFailed = true;
            debouncer.MarkWritten(state); // try again at the next change, not every frame
        }
    }

    private static ScreenRect ReadWindowed()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<ScreenRect> Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var list = new List<ScreenRect>(count);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
