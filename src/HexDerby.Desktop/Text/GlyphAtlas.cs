using Raylib_cs;

namespace HexDerby.Desktop.Text;

/// <summary>
/// Packs rasterized glyphs into one texture, growing it until every glyph fits (raylib's own packer guesses a
/// size and drops the glyphs that do not fit).
/// </summary>
internal static unsafe class GlyphAtlas
{
    public const int PADDING = 2;
    private const int MAX_SIZE = 8192;

    /// <summary>
    /// Builds a font from raylib glyph images; the font owns the glyphs and its own atlas rectangles. The glyph
    /// images are freed once packed (their sizes stay), so unloading the font frees only what is left.
    /// </summary>
    public static Font Build(GlyphInfo* glyphs, int count, int baseSize)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }
        // tallest first keeps the shelves tight
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * PADDING) * (glyphs[i].Image.Height + 2 * PADDING);
        }
        int width = 64;
        while ((long)width * width < area && width < MAX_SIZE)
        {
            width *= 2;
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int height = Pack(glyphs, order, recs, width);
        while (height > width * 2 && width < MAX_SIZE)
        {
            width *= 2;
            height = Pack(glyphs, order, recs, width);
        }
        int atlasHeight = 1;
        while (atlasHeight < height)
        {
            atlasHeight *= 2;
        }

        // grey-alpha like raylib's own atlases: white, with the glyph's coverage as alpha
        int bytes = width * atlasHeight * 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int i = 0; i < bytes; i += 2)
        {
            pixels[i] = 255;
            pixels[i + 1] = 0;
        }
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Width <= 0 || img.Height <= 0)
            {
                continue;
            }
            var src = (byte*)img.Data;
            int x0 = (int)recs[i].X;
            int y0 = (int)recs[i].Y;
            for (int y = 0; y < img.Height; y++)
            {
                byte* row = pixels + ((y0 + y) * width + x0) * 2;
                for (int x = 0; x < img.Width; x++)
                {
                    row[x * 2 + 1] = src[y * img.Width + x];
                }
            }
        }
        var atlas = new Image { Data = pixels, Width = width, Height = atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // the atlas holds every glyph's pixels now; drawing reads only the glyphs' offsets and advances
        for (int i = 0; i < count; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        return new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = PADDING,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>Shelf packing at a given width; returns the height used.</summary>
    private static int Pack(GlyphInfo* glyphs, int[] order, Rectangle* recs, int width)
    {
        int x = 0;
        int y = 0;
        int shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width;
            int h = glyphs[i].Image.Height;
            if (glyphs[i].Image.Data == null)
            {
                w = 0;
                h = 0;
            }
            int cw = w + 2 * PADDING;
            int ch = h + 2 * PADDING;
            if (x + cw > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            recs[i] = new Rectangle(x + PADDING, y + PADDING, w, h);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        return y + shelf;
    }
}
