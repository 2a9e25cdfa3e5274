namespace HexDerby.Desktop.Window;

/// <summary>Checks a remembered window against the monitors there are now (a monitor may have gone since it was saved).</summary>
public static class WindowPlacement
{
    /// <summary>The smallest window the game draws in; the window system keeps it from being made smaller.</summary>
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;

    /// <summary>
    /// The size a window asked for at <paramref name="width"/>×<paramref name="height"/> opens at on
    /// <paramref name="monitor"/>: grown to the smallest window, and shrunk to the monitor keeping its shape where it
    /// is larger. <paramref name="change"/> says what was changed and why, or is null when the size stays.
    /// </summary>
    public static (int Width, int Height) FitAsked(int width, int height, ScreenRect monitor, out string? change)
    {
        change = null;
        int w = width;
        int h = height;
        if (w < MIN_WIDTH || h < MIN_HEIGHT)
        {
            w = Math.Max(w, MIN_WIDTH);
            h = Math.Max(h, MIN_HEIGHT);
            change = $"{width}×{height} is below the smallest window, {MIN_WIDTH}×{MIN_HEIGHT}";
        }
        if (monitor.Width > 0 && monitor.Height > 0 && (w > monitor.Width || h > monitor.Height))
        {
            double scale = Math.Min(monitor.Width / (double)w, monitor.Height / (double)h);
            w = Math.Clamp((int)Math.Floor(w * scale), Math.Min(MIN_WIDTH, monitor.Width), monitor.Width);
            h = Math.Clamp((int)Math.Floor(h * scale), Math.Min(MIN_HEIGHT, monitor.Height), monitor.Height);
            change = $"{width}×{height} does not fit the {monitor.Width}×{monitor.Height} monitor";
        }
        return (w, h);
    }

    /// <summary>The top-left corner that centres a window of the given size on <paramref name="monitor"/>, kept on it.</summary>
    public static (int X, int Y) Centre(int width, int height, ScreenRect monitor) =>
        (monitor.X + Math.Max(0, (monitor.Width - width) / 2), monitor.Y + Math.Max(0, (monitor.Height - height) / 2));

    /// <summary>
    /// Wholly on a monitor: kept as it is. Partly on screen: moved onto the monitor it overlaps most, and shrunk to
    /// that monitor where it is larger. On no monitor at all (or none reported): refused, with the reason.
    /// </summary>
    public static bool TryFit(WindowSettings saved, IReadOnlyList<ScreenRect> monitors, out WindowSettings fitted, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        fitted = default;
        problem = null;
        if (monitors.Count == 0)
        {
            problem = "cannot be checked: no monitor was reported";
            return false;
        }
        var rect = saved.Rect;
        int best = -1;
        long bestArea = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long area = rect.OverlapArea(monitors[i]);
            if (area > bestArea)
            {
                bestArea = area;
                best = i;
            }
        }
        if (best < 0)
        {
            problem = $"puts the window at {saved.X},{saved.Y} ({saved.Width}×{saved.Height}), off every monitor ({Describe(monitors)})";
            return false;
        }
        var m = monitors[best];
        int width = Math.Max(WindowSettings.MIN_SIZE, Math.Min(saved.Width, m.Width));
        int height = Math.Max(WindowSettings.MIN_SIZE, Math.Min(saved.Height, m.Height));
        int x = (int)Math.Clamp((long)saved.X, m.X, Math.Max(m.X, m.Right - width));
        int y = (int)Math.Clamp((long)saved.Y, m.Y, Math.Max(m.Y, m.Bottom - height));
        fitted = saved with { X = x, Y = y, Width = width, Height = height };
        return true;
    }

    private static string Describe(IReadOnlyList<ScreenRect> monitors)
    {
        var parts = new string[monitors.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var m = monitors[i];
            parts[i] = $"{m.Width}×{m.Height} at {m.X},{m.Y}";
        }
        return string.Join("; ", parts);
    }
}
