using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Rendering;

/// <summary>
/// An image made in code: RGBA pixels, 8 bits a channel, the top row first. Uploaded once per <see cref="Version"/>.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; edit in place, then call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        int i = (y * Width + x) * 4;
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        int i = (y * Width + x) * 4;
        return Color.FromRgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
        MarkChanged();
    }

    public static Texture Solid(Color color, string name = "Solid")
    {
        var t = new Texture(1, 1, name);
        t.Fill(color);
        return t;
    }

    /// <summary>
    /// Colour stops spread evenly from the top row (v = 0) to the bottom row (v = 1), point-sampled so that every
    /// stop shows as a band; scrolling the texture offset's y walks through the bands.
    /// </summary>
    public static Texture VerticalBands(ReadOnlySpan<Color> stops, int rowsPerStop = 16, string name = "Bands")
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("At least one colour is needed.", nameof(stops));
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rowsPerStop);
        var t = new Texture(1, stops.Length * rowsPerStop, name) { Filter = TextureFilter.Point };
        for (int y = 0; y < t.Height; y++)
        {
            t.SetPixel(0, y, stops[y / rowsPerStop]);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A smooth blend from <paramref name="top"/> (v = 0) to <paramref name="bottom"/> (v = 1).</summary>
    public static Texture VerticalGradient(Color top, Color bottom, int height = 64, string name = "Gradient")
    {
        var t = new Texture(1, height, name) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            t.SetPixel(0, y, Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1)));
        }
        t.MarkChanged();
        return t;
    }

    public static Texture Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cells);
        var t = new Texture(size, size, name) { Filter = TextureFilter.Point };
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A white disc fading to transparent at its rim: particles and blob shadows.</summary>
    public static Texture SoftDisc(int size = 64, float hardness = 0.4f, string name = "SoftDisc")
    {
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r;
                float dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        t.MarkChanged();
        return t;
    }
}
