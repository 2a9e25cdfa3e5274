namespace HexDerby.Desktop.Window;

/// <summary>Checks a remembered window against the monitors there are now (a monitor may have gone since it was saved).</summary>
public static class WindowPlacement
{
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
