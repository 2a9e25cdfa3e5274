namespace HexDerby.Desktop.Window;

/// <summary>A rectangle of desktop pixels: a monitor, or a window's drawing area, from its top-left corner.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Right => (long)X + Width;
    public long Bottom => (long)Y + Height;

    /// <summary>Pixels the two rectangles share; 0 when they only touch or miss.</summary>
    public long OverlapArea(ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window as the player left it: where the windowed frame stood, how large its drawing area was, and whether it
/// was fullscreen. The windowed rectangle is kept while fullscreen, so leaving fullscreen returns to it.
/// </summary>
public readonly record struct WindowSettings(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>Smallest and largest width or height accepted, as for the window size option.</summary>
    public const int MIN_SIZE = 64;
    public const int MAX_SIZE = 16384;

    public ScreenRect Rect => new(X, Y, Width, Height);
}
