using System.Buffers.Binary;

namespace HexDerby.Desktop.Text;

/// <summary>
/// The parts of a TrueType/OpenType face the text code needs without rasterizing: which characters it has (cmap),
/// their advances (hmtx) and its vertical metrics (head, hhea). Collections (.ttc) have one face cut out into a
/// single-face file, since raylib reads single-face files only.
/// </summary>
internal sealed class SfntFont
{
    private readonly Dictionary<uint, (int Offset, int Length)> tables;
    private readonly byte[] data;
    private int cmapOffset = -1;
    private int cmapFormat;
    private int hmtxOffset;
    private int numberOfHMetrics;

    private SfntFont(string name, byte[] data, Dictionary<uint, (int, int)> tables)
    {
        Name = name;
        this.data = data;
        this.tables = tables;
        IsCff = data.AsSpan(0, 4).SequenceEqual("OTTO"u8);
        ReadMetrics();
        ReadCmap();
    }

    public string Name { get; }

    /// <summary>A single-face font file image raylib can load.</summary>
    public byte[] FileData => data;

    /// <summary>".otf" for CFF outlines, ".ttf" otherwise: the type raylib is told.</summary>
    public string FileType => IsCff ? ".otf" : ".ttf";

    public bool IsCff { get; }
    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }

    /// <summary>Parses a font file, cutting face <paramref name="faceIndex"/> out of a collection.</summary>
    public static SfntFont Load(string name, byte[] file, int faceIndex)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 12)
        {
            throw new InvalidDataException($"{name}: {file.Length} bytes is too short for a font");
        }
        int faceOffset = 0;
        if (file.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            int count = (int)U32(file, 8);
            if (faceIndex < 0 || faceIndex >= count)
            {
                throw new InvalidDataException($"{name}: face {faceIndex} asked for, the collection holds {count}");
            }
            faceOffset = (int)U32(file, 12 + 4 * faceIndex);
            file = ExtractFace(name, file, faceOffset);
            faceOffset = 0;
        }
        var tables = ReadDirectory(name, file, faceOffset);
        return new SfntFont(name, file, tables);
    }

    private static Dictionary<uint, (int, int)> ReadDirectory(string name, byte[] file, int at)
    {
        uint version = U32(file, at);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
        {
            throw new InvalidDataException($"{name}: not a TrueType or OpenType face (version 0x{version:X8})");
        }
        int numTables = U16(file, at + 4);
        var tables = new Dictionary<uint, (int, int)>(numTables);
        for (int i = 0; i < numTables; i++)
        {
            int rec = at + 12 + 16 * i;
            uint tag = U32(file, rec);
            int offset = (int)U32(file, rec + 8);
            int length = (int)U32(file, rec + 12);
            if (offset < 0 || length < 0 || (long)offset + length > file.Length)
            {
                throw new InvalidDataException($"{name}: table {TagName(tag)} lies outside the file");
            }
            tables[tag] = (offset, length);
        }
        return tables;
    }

    /// <summary>Copies one face's tables out of a collection into a standalone font file.</summary>
    private static byte[] ExtractFace(string name, byte[] file, int at)
    {
        int numTables = U16(file, at + 4);
        int headerSize = 12 + 16 * numTables;
        long total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = at + 12 + 16 * i;
            total += (U32(file, rec + 12) + 3) & ~3u;
        }
        if (total > int.MaxValue)
        {
            throw new InvalidDataException($"{name}: face too large");
        }
        var output = new byte[total];
        Array.Copy(file, at, output, 0, 12);
        int write = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = at + 12 + 16 * i;
            int offset = (int)U32(file, rec + 8);
            int length = (int)U32(file, rec + 12);
            if (offset < 0 || length < 0 || (long)offset + length > file.Length)
            {
                throw new InvalidDataException($"{name}: table {TagName(U32(file, rec))} lies outside the file");
            }
            Array.Copy(file, rec, output, 12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * i + 8), (uint)write);
            Array.Copy(file, offset, output, write, length);
            write += (length + 3) & ~3;
        }
        return output;
    }

    private void ReadMetrics()
    {
        if (!tables.TryGetValue(Tag("head"), out var head) || !tables.TryGetValue(Tag("hhea"), out var hhea))
        {
            throw new InvalidDataException($"{Name}: no head or hhea table");
        }
        UnitsPerEm = U16(data, head.Offset + 18);
        if (UnitsPerEm == 0)
        {
            throw new InvalidDataException($"{Name}: unitsPerEm is 0");
        }
        Ascender = (short)U16(data, hhea.Offset + 4);
        Descender = (short)U16(data, hhea.Offset + 6);
        LineGap = (short)U16(data, hhea.Offset + 8);
        numberOfHMetrics = U16(data, hhea.Offset + 34);
        if (tables.TryGetValue(Tag("hmtx"), out var hmtx))
        {
            hmtxOffset = hmtx.Offset;
        }
        else
        {
            numberOfHMetrics = 0;
        }
    }

    private void ReadCmap()
    {
        if (!tables.TryGetValue(Tag("cmap"), out var cmap))
        {
            return;
        }
        int count = U16(data, cmap.Offset + 2);
        int best = -1;
        int bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = U16(data, rec);
            int encoding = U16(data, rec + 2);
            int offset = cmap.Offset + (int)U32(data, rec + 4);
            if (offset + 2 > data.Length)
            {
                continue;
            }
            int format = U16(data, offset);
            // full Unicode (format 12) beats the basic plane (format 4)
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, _, 4) => 2,
                _ => -1,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best >= 0)
        {
            cmapOffset = best;
            cmapFormat = U16(data, best);
        }
    }

    /// <summary>The glyph of a Unicode code point, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (cmapOffset < 0 || codepoint < 0)
        {
            return 0;
        }
        return cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    private int Format4(int cp)
    {
        if (cp > 0xFFFF)
        {
            return 0;
        }
        int t = cmapOffset;
        int segCount = U16(data, t + 6) / 2;
        int ends = t + 14;
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int ranges = deltas + segCount * 2;
        int lo = 0;
        int hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(data, ends + mid * 2) < cp)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        int start = U16(data, starts + lo * 2);
        if (cp < start || cp > U16(data, ends + lo * 2))
        {
            return 0;
        }
        int delta = (short)U16(data, deltas + lo * 2);
        int rangeOffset = U16(data, ranges + lo * 2);
        if (rangeOffset == 0)
        {
            return (cp + delta) & 0xFFFF;
        }
        int at = ranges + lo * 2 + rangeOffset + (cp - start) * 2;
        if (at + 2 > data.Length)
        {
            return 0;
        }
        int glyph = U16(data, at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int cp)
    {
        int t = cmapOffset;
        int groups = (int)U32(data, t + 12);
        int lo = 0;
        int hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = t + 16 + mid * 12;
            uint start = U32(data, g);
            uint end = U32(data, g + 4);
            if ((uint)cp < start)
            {
                hi = mid - 1;
            }
            else if ((uint)cp > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)(U32(data, g + 8) + ((uint)cp - start));
            }
        }
        return 0;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        if (numberOfHMetrics == 0)
        {
            return UnitsPerEm / 2;
        }
        int i = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(data, hmtxOffset + i * 4);
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagName(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

    private static int U16(byte[] b, int at) => at + 2 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at)) : 0;

    private static uint U32(byte[] b, int at) => at + 4 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at)) : 0;

    public override string ToString() => Name;
}
