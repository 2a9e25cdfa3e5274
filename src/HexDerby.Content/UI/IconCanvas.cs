using System.Numerics;
using System.Runtime.CompilerServices;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// A small software painter for UI pictures: shapes given as signed distance functions over a unit square (y down),
/// filled with anti-aliased edges and composited back to front.
/// </summary>
/// <remarks>
/// Runs once per picture at start-up; the result becomes a pixel sprite. The working pixels come from one spare
/// buffer that <see cref="ToSprite"/> gives back, so painting the interface's pictures one after another leaves
/// little more than their sprites behind, and at most the largest picture's buffer is kept.
/// </remarks>
internal sealed class IconCanvas
{
    private static readonly Lock spareLock = new();
    private static float[]? spare;

    private readonly int width;
    private readonly int height;
    private float[]? rgba; // premultiplied; may be longer than the picture

    public IconCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        rgba = TakeBuffer(width * height * 4);
    }

    private static float[] TakeBuffer(int length)
    {
        lock (spareLock)
        {
            if (spare is { } s && s.Length >= length)
            {
                spare = null;
                Array.Clear(s, 0, length);
                return s;
            }
        }
        return new float[length];
    }

    private static void GiveBack(float[] buffer)
    {
        lock (spareLock)
        {
            if (spare is null || spare.Length < buffer.Length)
            {
                spare = buffer;
            }
        }
    }

    public IconCanvas(int size) : this(size, size)
    {
    }

    /// <summary>A signed distance in unit-square units: negative inside.</summary>
    public delegate float Shape(Vector2 p);

    /// <summary>Fills a shape with one colour.</summary>
    public IconCanvas Fill(Shape shape, Color color) => Fill(shape, _ => color);

    /// <summary>Fills a shape with a colour that varies over the square.</summary>
    /// <remarks>
    /// Large pictures are painted a band of rows per thread: shapes and paints are pure functions of the point and
    /// each pixel is its own, so the result is the same, and the start-up paints its pictures several times faster.
    /// </remarks>
    public IconCanvas Fill(Shape shape, Func<Vector2, Color> paint)
    {
        ObjectDisposedException.ThrowIf(rgba is null, this);
        if (width * height < PARALLEL_PIXELS)
        {
            FillRows(shape, paint, 0, height);
        }
        else
        {
            int bands = Math.Min(height, Environment.ProcessorCount * 2);
            Parallel.For(0, bands, band => FillRows(shape, paint, band * height / bands, (band + 1) * height / bands));
        }
        return this;
    }

    /// <summary>Pictures from this many pixels on are painted on several threads.</summary>
    private const int PARALLEL_PIXELS = 128 * 128;

    // painted once per picture but over every pixel: compiled optimised at once rather than first at the quick tier
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRows(Shape shape, Func<Vector2, Color> paint, int fromRow, int toRow)
    {
        float[] rgba = this.rgba!;
        float pixel = 1f / MathF.Min(width, height);
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) / width, (y + 0.5f) / height);
                float d = shape(p) / pixel;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                Color c = paint(p);
                float a = c.A * coverage;
                int i = (y * width + x) * 4;
                float keep = 1f - a;
                rgba[i] = c.R * a + rgba[i] * keep;
                rgba[i + 1] = c.G * a + rgba[i + 1] * keep;
                rgba[i + 2] = c.B * a + rgba[i + 2] * keep;
                rgba[i + 3] = a + rgba[i + 3] * keep;
            }
        }
    }

    /// <summary>Fills a shape and draws its rim <paramref name="outline"/> wide outside it.</summary>
    public IconCanvas FillOutlined(Shape shape, Color fill, Color rim, float outline) =>
        Fill(Grow(shape, outline), rim).Fill(shape, fill);

    public IconCanvas FillOutlined(Shape shape, Func<Vector2, Color> fill, Color rim, float outline) =>
        Fill(Grow(shape, outline), rim).Fill(shape, fill);

    /// <summary>
    /// The pixels as a sprite; colours are bled into transparent pixels so edges filter cleanly. Ends the canvas:
    /// its working pixels become the spare buffer again.
    /// </summary>
    public Sprite ToSprite(string name)
    {
        ObjectDisposedException.ThrowIf(rgba is null, this);
        var px = rgba;
        int n = width * height;
        // in place: colour channels become straight colour, and the alpha of a pixel without colour of its own
        // marks it unknown (any alpha that small stores as 0 anyway)
        for (int i = 0; i < n; i++)
        {
            int k = i * 4;
            float a = px[k + 3];
            if (a > ALPHA_EPSILON)
            {
                px[k] /= a;
                px[k + 1] /= a;
                px[k + 2] /= a;
            }
            else
            {
                px[k] = px[k + 1] = px[k + 2] = 0f;
                px[k + 3] = UNKNOWN;
            }
        }
        Bleed(px);
        var bytes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int k = i * 4;
            bytes[k] = ToByte(px[k]);
            bytes[k + 1] = ToByte(px[k + 1]);
            bytes[k + 2] = ToByte(px[k + 2]);
            bytes[k + 3] = px[k + 3] < 0f ? (byte)0 : ToByte(px[k + 3]);
        }
        rgba = null;
        GiveBack(px);
        return Sprite.FromOwnedPixels(name, width, height, bytes);
    }

    public Color GetPixel(int x, int y)
    {
        ObjectDisposedException.ThrowIf(rgba is null, this);
        int i = (y * width + x) * 4;
        float a = rgba[i + 3];
        return a <= ALPHA_EPSILON ? Color.Clear : new Color(rgba[i] / a, rgba[i + 1] / a, rgba[i + 2] / a, a);
    }

    private const float ALPHA_EPSILON = 1e-4f;
    private const float UNKNOWN = -1f; // alpha of a pixel with no colour yet
    private const float FOUND = -2f; // alpha of a pixel given a colour in the current pass

    // a few passes spread the nearest colour into transparent pixels around the picture; each pass reads only
    // the pixels known before it
    private void Bleed(float[] px)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (px[i * 4 + 3] != UNKNOWN)
                    {
                        continue;
                    }
                    float r = 0, g = 0, b = 0;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            int ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                            {
                                continue;
                            }
                            int j = (ny * width + nx) * 4;
                            float aj = px[j + 3];
                            if (aj != UNKNOWN && aj != FOUND)
                            {
                                r += px[j];
                                g += px[j + 1];
                                b += px[j + 2];
                                n++;
                            }
                        }
                    }
                    if (n > 0)
                    {
                        px[i * 4] = r / n;
                        px[i * 4 + 1] = g / n;
                        px[i * 4 + 2] = b / n;
                        px[i * 4 + 3] = FOUND;
                        any = true;
                    }
                }
            }
            if (!any)
            {
                break;
            }
            for (int i = 0; i < width * height; i++)
            {
                if (px[i * 4 + 3] == FOUND)
                {
                    px[i * 4 + 3] = 0f; // known from the next pass on; stores as transparent
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes ----

    public static Shape Circle(float cx, float cy, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        // a cheap ellipse distance: exact on the axes, close enough for rounded pictures
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        float k = q.Length();
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Shape Box(float cx, float cy, float hw, float hh, float radius = 0f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        var q = new Vector2(MathF.Abs(p.X - cx) - hw + radius, MathF.Abs(p.Y - cy) - hh + radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        float t = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-8f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * t).Length() - r;
    };

    /// <summary>A polygon given by its corners (either winding).</summary>
    public static Shape Polygon(params Vector2[] v) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-8f, Vector2.Dot(e, e)), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y;
            bool c2 = p.Y < v[j].Y;
            bool c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                inside = !inside;
            }
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    };

    /// <summary>A star of <paramref name="points"/> tips around (cx, cy), the first tip straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float angle = (rotationDegrees - 90f + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return Polygon(v);
    }

    public static Shape Union(params Shape[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(p));
        }
        return d;
    };

    public static Shape Subtract(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), -b(p));

    public static Shape Intersect(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), b(p));

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="amount"/>; growing rounds corners.</summary>
    public static Shape Grow(Shape s, float amount) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => s(p) - amount;

    /// <summary>A band <paramref name="halfWidth"/> wide on each side of the shape's edge.</summary>
    public static Shape Rim(Shape s, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Abs(s(p)) - halfWidth;

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public static Shape Rotate(Shape s, float degrees, float cx = 0.5f, float cy = 0.5f)
    {
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float x = p.X - cx;
            float y = p.Y - cy;
            return s(new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos));
        };
    }

    public static Shape Translate(Shape s, float dx, float dy) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => s(new Vector2(p.X - dx, p.Y - dy));

    public static Shape All => _ => -1f;

    // ---- paints ----

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0 = 0f, float y1 = 1f) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Color.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1e-6f, y1 - y0));

    /// <summary>A radial gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Func<Vector2, Color> Radial(float cx, float cy, float r, Color inner, Color outer) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Color.Lerp(inner, outer, Vector2.Distance(p, new Vector2(cx, cy)) / r);
}
