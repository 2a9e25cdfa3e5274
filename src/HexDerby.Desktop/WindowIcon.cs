/*
 * Paints the icon into an in-memory image from back to front, so later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;

namespace HexDerby.Desktop;

/// <summary>The window's icon, drawn in code: an orange hexagon tile with a small dark car on it.</summary>
internal static class WindowIcon
{
    /// <summary>
    /// The hexagons scale with this; the car's coordinates are fixed pixels laid out for 64.
    /// </summary>
    public const int SIZE = 64;

    /// <summary>
    /// The caller owns the image and must free it with Raylib.UnloadImage.
    /// </summary>
    public static Image Create()
    {
        Image image = Raylib.GenImageColor(SIZE, SIZE, new Color(0, 0, 0, 0));
        var centre = new Vector2(SIZE / 2f, SIZE / 2f);
        // Radius 30.72, then 25.6 on top, leaves a dark rim about 5 pixels wide at the corners.
        Hexagon(ref image, centre, SIZE * 0.48f, new Color(120, 52, 20, 255));
        Hexagon(ref image, centre, SIZE * 0.40f, new Color(255, 140, 40, 255));
        Raylib.ImageDrawRectangle(ref image, 20, 26, 24, 12, new Color(40, 44, 60, 255));
        Raylib.ImageDrawRectangle(ref image, 25, 21, 14, 7, new Color(40, 44, 60, 255));
        Raylib.ImageDrawCircle(ref image, 25, 39, 4, new Color(20, 20, 24, 255));
        Raylib.ImageDrawCircle(ref image, 39, 39, 4, new Color(20, 20, 24, 255));
        return image;
    }

    private static void Hexagon(ref Image image, Vector2 c, float r, Color color)
    {
        for (int i = 0; i < 6; i++)
        {
            // Corners sit every 60°, starting at the right; y grows downwards, so they run
            // clockwise and p1 must precede p0.
            float a0 = i * MathF.PI / 3f;
            float a1 = (i + 1) * MathF.PI / 3f;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
            // raylib fills triangles given counter-clockwise on screen
            Raylib.ImageDrawTriangle(ref image, c, p1, p0, color);
        }
    }
}
