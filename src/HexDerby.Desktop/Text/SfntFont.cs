using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HexDerby.Desktop.Text;

/// <summary>
/// The parts of a TrueType/OpenType face the text code needs without rasterizing: which characters it has (cmap),
/// their advances (hmtx) and its vertical metrics (head, hhea). The file is mapped, not read: only the pages the
/// lookups and the rasterizer touch become resident.
/// </summary>
/// <remarks>
/// raylib reads single-face files only. A face of a collection (.ttc) therefore gets its own table directory written
/// over the start of a copy-on-write view of the collection, where the collection's header and directories lie;
/// table offsets in a collection count from the start of the file, so the view then reads as a single-face file.
/// Only when the directory would cover one of the face's tables are the tables copied out into a file of their own.
/// </remarks>
internal sealed unsafe class SfntFont : IDisposable
{
    private const int DIRECTORY = 12;
    private const int RECORD = 16;

    private readonly Dictionary<uint, (int Offset, int Length)> tables;
    private readonly FontFileMapping? mapping;
    private readonly byte[]? copy; // pinned
    private byte* data;
    private int length;
    private int cmapOffset = -1;
    private int cmapFormat;
    private int hmtxOffset;
    private int numberOfHMetrics;

    private SfntFont(string name, FontFileMapping? mapping, byte[]? copy, Dictionary<uint, (int, int)> tables)
    {
        Name = name;
        this.mapping = mapping;
        this.copy = copy;
        this.tables = tables;
        if (copy is not null)
        {
            data = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(copy));
            length = copy.Length;
        }
        else
        {
            data = mapping!.Pointer;
            length = mapping.Length;
        }
        IsCff = FileData[..4].SequenceEqual("OTTO"u8);
        ReadMetrics();
        ReadCmap();
    }

    public string Name { get; }

    /// <summary>A single-face font file image raylib can load; valid until the face is disposed.</summary>
    public ReadOnlySpan<byte> FileData => new(data, length);

    /// <summary>True when the face's tables were copied out of its collection rather than read in place.</summary>
    public bool IsCopied => copy is not null;

    /// <summary>".otf" for CFF outlines, ".ttf" otherwise: the type raylib is told.</summary>
    public string FileType => IsCff ? ".otf" : ".ttf";

    public bool IsCff { get; }
    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }

    /// <summary>Opens face <paramref name="faceIndex"/> of a font file (the only face of a plain one).</summary>
    public static SfntFont Open(string name, string path, int faceIndex)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var mapping = FontFileMapping.Open(path, name, DIRECTORY);
        try
        {
            var file = mapping.Span;
            int faceOffset = 0;
            bool collection = file[..4].SequenceEqual("ttcf"u8);
            if (collection)
            {
                int count = (int)U32(file, 8);
                if (faceIndex < 0 || faceIndex >= count)
                {
                    throw new InvalidDataException($"{name}: face {faceIndex} asked for, the collection holds {count}");
                }
                faceOffset = (int)U32(file, 12 + 4 * faceIndex);
            }
            var tables = ReadDirectory(name, file, faceOffset);
            if (!collection)
            {
                return new SfntFont(name, mapping, null, tables);
            }
            int directorySize = DIRECTORY + RECORD * U16(file, faceOffset + 4);
            if (FirstTable(file, faceOffset) >= directorySize)
            {
                // the records are copied first: the new directory may overlap the face's old one
                byte[] records = file.Slice(faceOffset, directorySize).ToArray();
                records.CopyTo(file);
                return new SfntFont(name, mapping, null, tables);
            }
            byte[] face = ExtractFace(file, faceOffset);
            mapping.Dispose();
            return new SfntFont(name, null, face, ReadDirectory(name, face, 0));
        }
        catch
        {
            mapping.Dispose();
            throw;
        }
    }

    /// <summary>Where the first of a face's (non-empty) tables starts, from the directory's own records.</summary>
    private static long FirstTable(ReadOnlySpan<byte> file, int at)
    {
        long first = long.MaxValue;
        int numTables = U16(file, at + 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = at + DIRECTORY + RECORD * i;
            if (U32(file, rec + 12) > 0)
            {
                first = Math.Min(first, U32(file, rec + 8));
            }
        }
        return first;
    }

    private static Dictionary<uint, (int, int)> ReadDirectory(string name, ReadOnlySpan<byte> file, int at)
    {
        if (at < 0 || (long)at + DIRECTORY > file.Length)
        {
            throw new InvalidDataException($"{name}: the face's table directory lies outside the file");
        }
        uint version = U32(file, at);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
        {
            throw new InvalidDataException($"{name}: not a TrueType or OpenType face (version 0x{version:X8})");
        }
        int numTables = U16(file, at + 4);
        if ((long)at + DIRECTORY + RECORD * numTables > file.Length)
        {
            throw new InvalidDataException($"{name}: the face's table directory lies outside the file");
        }
        var tables = new Dictionary<uint, (int, int)>(numTables);
        for (int i = 0; i < numTables; i++)
        {
            int rec = at + DIRECTORY + RECORD * i;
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

    /// <summary>Copies one face's directory and tables out of a collection into a standalone font file.</summary>
    private static byte[] ExtractFace(ReadOnlySpan<byte> file, int at)
    {
        int numTables = U16(file, at + 4);
        int headerSize = DIRECTORY + RECORD * numTables;
        long total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            total += (U32(file, at + DIRECTORY + RECORD * i + 12) + 3) & ~3u;
        }
        // pinned, so the face can hand raylib a pointer as it does for a mapped file
        var output = GC.AllocateUninitializedArray<byte>((int)total, pinned: true);
        file.Slice(at, DIRECTORY).CopyTo(output);
        int write = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = at + DIRECTORY + RECORD * i;
            int offset = (int)U32(file, rec + 8);
            int length = (int)U32(file, rec + 12);
            file.Slice(rec, RECORD).CopyTo(output.AsSpan(DIRECTORY + RECORD * i));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(DIRECTORY + RECORD * i + 8), (uint)write);
            file.Slice(offset, length).CopyTo(output.AsSpan(write));
            int padded = (length + 3) & ~3;
            output.AsSpan(write + length, padded - length).Clear();
            write += padded;
        }
        return output;
    }

    private void ReadMetrics()
    {
        if (!tables.TryGetValue(Tag("head"), out var head) || !tables.TryGetValue(Tag("hhea"), out var hhea))
        {
            throw new InvalidDataException($"{Name}: no head or hhea table");
        }
        UnitsPerEm = U16(FileData, head.Offset + 18);
        if (UnitsPerEm == 0)
        {
            throw new InvalidDataException($"{Name}: unitsPerEm is 0");
        }
        Ascender = (short)U16(FileData, hhea.Offset + 4);
        Descender = (short)U16(FileData, hhea.Offset + 6);
        LineGap = (short)U16(FileData, hhea.Offset + 8);
        numberOfHMetrics = U16(FileData, hhea.Offset + 34);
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
        int count = U16(FileData, cmap.Offset + 2);
        int best = -1;
        int bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = U16(FileData, rec);
            int encoding = U16(FileData, rec + 2);
            int offset = cmap.Offset + (int)U32(FileData, rec + 4);
            if (offset + 2 > FileData.Length)
            {
                continue;
            }
            int format = U16(FileData, offset);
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
            cmapFormat = U16(FileData, best);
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
        int segCount = U16(FileData, t + 6) / 2;
        int ends = t + 14;
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int ranges = deltas + segCount * 2;
        int lo = 0;
        int hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(FileData, ends + mid * 2) < cp)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        int start = U16(FileData, starts + lo * 2);
        if (cp < start || cp > U16(FileData, ends + lo * 2))
        {
            return 0;
        }
        int delta = (short)U16(FileData, deltas + lo * 2);
        int rangeOffset = U16(FileData, ranges + lo * 2);
        if (rangeOffset == 0)
        {
            return (cp + delta) & 0xFFFF;
        }
        int at = ranges + lo * 2 + rangeOffset + (cp - start) * 2;
        if (at + 2 > FileData.Length)
        {
            return 0;
        }
        int glyph = U16(FileData, at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int cp)
    {
        int t = cmapOffset;
        int groups = (int)U32(FileData, t + 12);
        int lo = 0;
        int hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = t + 16 + mid * 12;
            uint start = U32(FileData, g);
            uint end = U32(FileData, g + 4);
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
                return (int)(U32(FileData, g + 8) + ((uint)cp - start));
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
        return U16(FileData, hmtxOffset + i * 4);
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagName(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

    private static int U16(ReadOnlySpan<byte> b, int at) => at + 2 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : 0;

    private static uint U32(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : 0;

    public override string ToString() => Name;

    public void Dispose()
    {
        data = null;
        length = 0;
        mapping?.Dispose();
    }
}
