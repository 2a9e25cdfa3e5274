/*
 * Keeps a pixel buffer whose length is checked against its dimensions once, on construction, so a
 * bounds-checked coordinate can be turned straight into a byte offset.
 */
namespace HexDerby.Desktop.Rendering;

/// <summary>A copy of the window's pixels: RGBA bytes, the top row first.</summary>
public sealed class ScreenImage
{
    public ScreenImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"{pixels.Length} bytes is not {width}×{height} RGBA.", nameof(pixels));
        }
        Width = width;
        Height = height;
        // The array is kept, not copied, so later writes by the caller show through here.
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        // As uint, −1 becomes 4294967295, so one comparison rejects negatives too.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        // With Width 10, (3, 2) gives (20 + 3) * 4 = 92, the red byte.
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
