using System.Numerics;
using System.Text;
using HexDerby.Engine.UI;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace HexDerby.Desktop.Text;

/// <summary>
/// Text for the UI in Latin, Chinese and Korean: a chain of installed faces (found through fontconfig, a Latin face
/// first) picked per character, rasterized by raylib at a few sizes, and raylib's built-in font as the last resort.
/// Also the UI's <see cref="IFontMetrics"/>, measured from the faces' own advance tables so layout and drawing agree.
/// </summary>
/// <remarks>
/// Only the characters the game's texts need are rasterized: Latin-1 up front, the preloaded texts, and any new
/// character the first time it is measured or drawn (the sizes in use are then rebuilt once, outside steady state).
/// A glyph counts as loaded only when raylib really drew it (its atlas rectangle is not empty).
/// </remarks>
public sealed unsafe class FontLibrary : IFontMetrics, IDisposable
{
    /// <summary>Em sizes in pixels rasterized on demand; text is drawn from the nearest size at or above its own.</summary>
    public static readonly int[] SIZES = [16, 24, 32, 48, 64, 96, 128];

    private const int DEFAULT_FONT_FIRST = 32;
    private const int DEFAULT_FONT_SIZE = 10;

    private readonly ILogger log;
    private readonly List<SfntFont> faces = new();
    private readonly Dictionary<int, int> faceOf = new(); // code point → face index, −1 when no face has it
    private readonly HashSet<int> rasterized = new();
    private readonly HashSet<int> pending = new();
    private readonly Size[] sizes;
    private readonly List<int> scratch = new();
    private Font builtIn;
    private bool warnedMissing;

    private sealed class Size
    {
        public int EmPixels;
        public bool Loaded;
        public Font[] Fonts = [];
        public bool[] HasFont = [];
        public float[] Scale = []; // pixels of em per raylib pixel of this face at this size
        public float[] AscentPixels = [];
        public readonly Dictionary<int, Glyph> Glyphs = new();
    }

    private readonly record struct Glyph(int Face, int Index);

    public FontLibrary(ILogger log, bool useSystemFonts = true)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        sizes = new Size[SIZES.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            sizes[i] = new Size { EmPixels = SIZES[i] };
        }
        builtIn = Raylib.GetFontDefault();
        if (useSystemFonts)
        {
            LoadFaces();
        }
        if (faces.Count == 0)
        {
            log.LogWarning("No usable font was found{Reason}; text uses raylib's built-in font, which has no Chinese or Korean characters.",
                useSystemFonts ? " through fontconfig" : " (system fonts are off)");
        }
        for (int c = 32; c < 127; c++)
        {
            Want(c);
        }
        for (int c = 160; c < 256; c++)
        {
            Want(c);
        }
        foreach (char c in "…•×–—‘’“”€₩¥·←→↑↓★☆✓")
        {
            Want(c);
        }
    }

    /// <summary>The faces in the chain, in the order they are tried; empty when the built-in font is used.</summary>
    public IReadOnlyList<string> FaceNames
    {
        get
        {
            var names = new List<string>(faces.Count);
            foreach (var f in faces)
            {
                names.Add(f.Name);
            }
            return names;
        }
    }

    public bool UsesBuiltInFont => faces.Count == 0;

    private void LoadFaces()
    {
        var files = FontDiscovery.TakeAheadOrFind(out string? problem);
        if (problem is not null)
        {
            log.LogWarning("Font discovery: {Problem}", problem);
        }
        foreach (var file in files)
        {
            try
            {
                var face = SfntFont.Open($"{Path.GetFileName(file.Path)}#{file.Index}", file.Path, file.Index);
                if (face.GlyphIndex('A') == 0 && face.GlyphIndex(0x4E2D) == 0 && face.GlyphIndex(0xD55C) == 0)
                {
                    log.LogWarning("Font {Face} maps none of the game's scripts; skipped", face.Name);
                    face.Dispose();
                    continue;
                }
                faces.Add(face);
                log.LogDebug("Font chain {Position}: {Face}", faces.Count, face.Name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.LogWarning("Font {Path} (face {Index}) could not be read: {Message}", file.Path, file.Index, e.Message);
            }
        }
    }

    /// <summary>Makes sure the characters of these texts are rasterized before they are first drawn.</summary>
    public void AddTexts(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            AddText(t);
        }
    }

    public void AddText(ReadOnlySpan<char> text)
    {
        int i = 0;
        while (i < text.Length)
        {
            i += Next(text, i, out int cp);
            Want(cp);
        }
    }

    private void Want(int cp)
    {
        if (cp >= 32 && !rasterized.Contains(cp))
        {
            pending.Add(cp);
        }
    }

    /// <summary>True when characters wait to be rasterized.</summary>
    internal bool HasPending => pending.Count > 0;

    /// <summary>Which face draws <paramref name="cp"/>: its index in the chain, −1 when none has it.</summary>
    public int FaceFor(int cp)
    {
        if (faceOf.TryGetValue(cp, out int f))
        {
            return f;
        }
        f = -1;
        for (int i = 0; i < faces.Count; i++)
        {
            if (faces[i].HasGlyph(cp))
            {
                f = i;
                break;
            }
        }
        faceOf[cp] = f;
        return f;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int i = 0;
        while (i < text.Length)
        {
            i += Next(text, i, out int cp);
            Want(cp);
            width += Advance(cp, fontSize);
        }
        return width;
    }

    public float LineHeight(float fontSize)
    {
        if (faces.Count == 0)
        {
            return fontSize * 1.2f;
        }
        var f = faces[0];
        return fontSize * (f.Ascender - f.Descender + f.LineGap) / f.UnitsPerEm;
    }

    /// <summary>Height of the primary face's ascent above the baseline at an em size.</summary>
    public float Ascent(float fontSize) => faces.Count == 0 ? fontSize * 0.9f : fontSize * faces[0].Ascender / faces[0].UnitsPerEm;

    /// <summary>Depth of the primary face's descent below the baseline at an em size (positive).</summary>
    public float Descent(float fontSize) => faces.Count == 0 ? fontSize * 0.3f : -fontSize * faces[0].Descender / faces[0].UnitsPerEm;

    private float Advance(int cp, float fontSize)
    {
        if (faces.Count == 0)
        {
            return BuiltInAdvance(cp) * fontSize / DEFAULT_FONT_SIZE;
        }
        int f = FaceFor(cp);
        if (f < 0)
        {
            f = 0; // drawn as nothing, but keeps the primary face's width for a missing glyph
        }
        var face = faces[f];
        return face.Advance(face.GlyphIndex(cp)) * fontSize / face.UnitsPerEm;
    }

    private float BuiltInAdvance(int cp)
    {
        int i = cp - DEFAULT_FONT_FIRST;
        if ((uint)i >= (uint)builtIn.GlyphCount)
        {
            i = '?' - DEFAULT_FONT_FIRST;
        }
        int advance = builtIn.Glyphs[i].AdvanceX;
        return (advance == 0 ? builtIn.Recs[i].Width : advance) + 1f;
    }

    /// <summary>Rasterizes characters that arrived since the last call, into every size already in use.</summary>
    internal void Flush()
    {
        if (pending.Count == 0)
        {
            return;
        }
        foreach (int cp in pending)
        {
            rasterized.Add(cp);
        }
        pending.Clear();
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].Loaded)
            {
                Unload(sizes[i]);
                Load(sizes[i]);
            }
        }
    }

    private Size SizeFor(float pixels)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].EmPixels >= pixels * 0.95f)
            {
                return sizes[i];
            }
        }
        return sizes[^1];
    }

    private void Load(Size size)
    {
        size.Loaded = true;
        size.Glyphs.Clear();
        int n = faces.Count;
        size.Fonts = new Font[n];
        size.HasFont = new bool[n];
        size.Scale = new float[n];
        size.AscentPixels = new float[n];
        if (n == 0)
        {
            return;
        }
        // each face takes the characters the faces before it lack, plus any they failed to draw
        var carried = new List<int>();
        for (int f = 0; f < n; f++)
        {
            var face = faces[f];
            scratch.Clear();
            foreach (int cp in rasterized)
            {
                if (FaceFor(cp) == f)
                {
                    scratch.Add(cp);
                }
            }
            // what earlier faces could not draw passes on to the first later face that has it
            int keep = 0;
            for (int c = 0; c < carried.Count; c++)
            {
                if (face.HasGlyph(carried[c]))
                {
                    scratch.Add(carried[c]);
                }
                else
                {
                    carried[keep++] = carried[c];
                }
            }
            carried.RemoveRange(keep, carried.Count - keep);
            if (scratch.Count == 0)
            {
                continue;
            }
            float unitsToPixelHeight = (face.Ascender - face.Descender) / (float)face.UnitsPerEm;
            int raylibSize = Math.Max(4, (int)MathF.Round(size.EmPixels * unitsToPixelHeight));
            int[] cps = scratch.ToArray();
            Font font = Rasterize(face, raylibSize, cps);
            if (font.GlyphCount == 0 || font.Glyphs == null)
            {
                log.LogWarning("Font {Face} could not be rasterized at {Size} px; its characters fall to the next face", face.Name, raylibSize);
                carried.AddRange(cps);
                continue;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            size.Fonts[f] = font;
            size.HasFont[f] = true;
            // raylib's own conversions: em from pixel height, the ascent truncated into each glyph's offset
            size.Scale[f] = raylibSize / unitsToPixelHeight / size.EmPixels;
            size.AscentPixels[f] = (int)(face.Ascender * (raylibSize / (float)(face.Ascender - face.Descender)));
            for (int g = 0; g < font.GlyphCount; g++)
            {
                int cp = font.Glyphs[g].Value;
                bool drew = font.Recs[g].Width > 0 && font.Recs[g].Height > 0;
                if (drew || Rune.IsWhiteSpace(new Rune(cp)))
                {
                    size.Glyphs.TryAdd(cp, new Glyph(f, g));
                }
                else
                {
                    carried.Add(cp); // raylib calls the font valid even when a glyph came out empty
                }
            }
        }
        foreach (int cp in rasterized)
        {
            if (FaceFor(cp) < 0 && !Rune.IsWhiteSpace(new Rune(cp)))
            {
                carried.Add(cp);
            }
        }
        if (carried.Count > 0)
        {
            WarnMissing(carried);
        }
    }

    private static Font Rasterize(SfntFont face, int pixelHeight, int[] cps)
    {
        GlyphInfo* glyphs;
        var file = face.FileData;
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixelHeight, codepoints, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return default;
        }
        return GlyphAtlas.Build(glyphs, cps.Length, pixelHeight);
    }

    private void WarnMissing(List<int> missing)
    {
        if (warnedMissing)
        {
            return;
        }
        warnedMissing = true;
        var sb = new StringBuilder();
        for (int i = 0; i < missing.Count && i < 24; i++)
        {
            sb.Append(char.ConvertFromUtf32(missing[i]));
        }
        log.LogWarning("{Count} characters have no glyph in any installed font and are left out, e.g. \"{Sample}\"", missing.Count, sb.ToString());
    }

    private static void Unload(Size size)
    {
        for (int f = 0; f < size.Fonts.Length; f++)
        {
            if (size.HasFont[f])
            {
                Raylib.UnloadFont(size.Fonts[f]);
            }
        }
        size.Fonts = [];
        size.HasFont = [];
        size.Glyphs.Clear();
        size.Loaded = false;
    }

    /// <summary>
    /// Draws one line of text with its baseline starting at <paramref name="origin"/>, at an em size in pixels;
    /// returns the pen's advance. Characters no face has are skipped.
    /// </summary>
    internal float DrawLine(ReadOnlySpan<char> text, Vector2 origin, float emPixels, Color color)
    {
        if (faces.Count == 0)
        {
            return DrawBuiltIn(text, origin, emPixels, color);
        }
        if (pending.Count > 0)
        {
            Flush();
        }
        var size = SizeFor(emPixels);
        if (!size.Loaded)
        {
            Load(size);
        }
        float pen = 0f;
        int i = 0;
        while (i < text.Length)
        {
            i += Next(text, i, out int cp);
            float advance = Advance(cp, emPixels);
            if (size.Glyphs.TryGetValue(cp, out var g) && size.HasFont[g.Face])
            {
                var font = size.Fonts[g.Face];
                var rec = font.Recs[g.Index];
                if (rec.Width > 0)
                {
                    var info = font.Glyphs[g.Index];
                    float k = emPixels / (size.EmPixels * size.Scale[g.Face]);
                    float pad = font.GlyphPadding;
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new Rectangle(
                        origin.X + pen + (info.OffsetX - pad) * k,
                        origin.Y + (info.OffsetY - size.AscentPixels[g.Face] - pad) * k,
                        src.Width * k,
                        src.Height * k);
                    Quad(font.Texture, src, dst, color);
                }
            }
            pen += advance;
        }
        return pen;
    }

    private float DrawBuiltIn(ReadOnlySpan<char> text, Vector2 origin, float emPixels, Color color)
    {
        float k = emPixels / DEFAULT_FONT_SIZE;
        float pen = 0f;
        float top = origin.Y - Ascent(emPixels);
        for (int i = 0; i < text.Length; i++)
        {
            int idx = text[i] - DEFAULT_FONT_FIRST;
            if ((uint)idx >= (uint)builtIn.GlyphCount)
            {
                idx = '?' - DEFAULT_FONT_FIRST;
            }
            var rec = builtIn.Recs[idx];
            if (text[i] != ' ')
            {
                Quad(builtIn.Texture, rec, new Rectangle(origin.X + pen, top, rec.Width * k, rec.Height * k), color);
            }
            pen += BuiltInAdvance(text[i]) * k;
        }
        return pen;
    }

    /// <summary>
    /// A textured quad through raylib's batch; its normal (x = 0) marks it as a plain picture for the UI shader
    /// (the default shader ignores normals).
    /// </summary>
    private static void Quad(Texture2D texture, Rectangle src, Rectangle dst, Color color)
    {
        float iw = 1f / texture.Width;
        float ih = 1f / texture.Height;
        float u0 = src.X * iw;
        float v0 = src.Y * ih;
        float u1 = (src.X + src.Width) * iw;
        float v1 = (src.Y + src.Height) * ih;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(dst.X, dst.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(dst.X, dst.Y + dst.Height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(dst.X + dst.Width, dst.Y + dst.Height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(dst.X + dst.Width, dst.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static int Next(ReadOnlySpan<char> text, int at, out int cp)
    {
        if (Rune.DecodeFromUtf16(text[at..], out Rune r, out int used) == System.Buffers.OperationStatus.Done)
        {
            cp = r.Value;
            return used;
        }
        cp = 0xFFFD;
        return 1;
    }

    public void Dispose()
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].Loaded)
            {
                Unload(sizes[i]);
            }
        }
        foreach (var face in faces)
        {
            face.Dispose(); // a disposed face reads as empty: no glyphs
        }
    }
}
