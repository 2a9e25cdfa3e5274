/*
 * Lays out font bytes by hand in the big-endian form that TrueType uses. Tables turns a Face into
 * its four tables, getting the character map from Cmap4 or Cmap12, both of which finish through
 * Wrap. Assemble then places the tables and their directories in one array, adding a collection
 * header when there are several faces. The table order set in Tables is kept in the file, and
 * table offsets count from the start of the whole file, also inside a collection.
 */
using System.Buffers.Binary;

namespace HexDerby.Desktop.Tests.Headless;

/// <summary>
/// Builds tiny TrueType faces in memory (head, hhea, hmtx, a format 4 or 12 cmap) and collections of them,
/// so font parsing is tested without any installed font.
/// </summary>
internal static class SyntheticFont
{
    /// <summary>
    /// Glyphs must not be empty, since the glyph count comes from its highest number. Codepoints
    /// above 0xFFFF need Format12, because Cmap4 stores 16-bit codes.
    /// </summary>
    public sealed record Face(int UnitsPerEm, short Ascender, short Descender, (int Codepoint, int Glyph, int Advance)[] Glyphs, bool Format12 = false);

    public static byte[] Single(Face face)
    {
        var tables = Tables(face);
        return Assemble([tables], tablesFirst: false);
    }

    /// <summary>A .ttc of several faces; each keeps its own tables.</summary>
    public static byte[] Collection(params Face[] faces) => Assemble(faces.Select(Tables).ToArray(), tablesFirst: false);

    /// <summary>A .ttc whose tables come straight after its header and its directories last, so no directory fits before them.</summary>
    public static byte[] CollectionTablesFirst(params Face[] faces) => Assemble(faces.Select(Tables).ToArray(), tablesFirst: true);

    private static List<(string Tag, byte[] Data)> Tables(Face f)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)f.UnitsPerEm);
        // Counts from glyph 0 to the highest number used, gaps included. Glyphs 5, 6 and 7 give 8
        // entries, and those not listed keep an advance of 0.
        int glyphCount = f.Glyphs.Max(g => g.Glyph) + 1;
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), f.Ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), f.Descender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), 0);
        // Declares as many metrics as there are glyphs, so each has its own 4-byte hmtx entry: the
        // advance, then a side bearing left at zero.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphCount);
        var hmtx = new byte[glyphCount * 4];
        foreach (var g in f.Glyphs)
        {
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(g.Glyph * 4), (ushort)g.Advance);
        }
        // The tags are in alphabetical order, as the format asks of a table directory.
        return [("cmap", f.Format12 ? Cmap12(f) : Cmap4(f)), ("head", head), ("hhea", hhea), ("hmtx", hmtx)];
    }

    private static byte[] Cmap4(Face f)
    {
        // one segment per glyph plus the closing 0xFFFF segment
        var glyphs = f.Glyphs.OrderBy(g => g.Codepoint).ToArray();
        int segs = glyphs.Length + 1;
        // 14 bytes of header, 2 of padding and four 2-byte arrays with one entry per segment.
        // Three glyphs make 4 segments and 48 bytes.
        var sub = new byte[16 + segs * 8];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)(segs * 2));
        int ends = 14;
        // Two padding bytes separate the end codes from the start codes. With 4 segments the ends
        // are at 14, the starts at 24 and the deltas at 32; the range offsets from 40 stay zero,
        // which tells a reader to use the delta.
        int starts = ends + segs * 2 + 2;
        int deltas = starts + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            int cp = i < glyphs.Length ? glyphs[i].Codepoint : 0xFFFF;
            // A reader adds the delta to the code modulo 65536. 'A' is 65 and glyph 1, so its
            // delta is -64; the closing segment's 0xFFFF + 1 wraps to glyph 0.
            int delta = i < glyphs.Length ? glyphs[i].Glyph - cp : 1;
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ends + i * 2), (ushort)cp);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(starts + i * 2), (ushort)cp);
            // The cast may wrap on purpose: code 54620 with glyph 6 needs -54614, stored as 10922,
            // and 54620 + 10922 is again 6 modulo 65536.
            BinaryPrimitives.WriteInt16BigEndian(sub.AsSpan(deltas + i * 2), unchecked((short)delta));
        }
        return Wrap(3, 1, sub);
    }

    private static byte[] Cmap12(Face f)
    {
        // Groups must be in ascending order of codepoint, whatever order the face lists its glyphs
        // in.
        var glyphs = f.Glyphs.OrderBy(g => g.Codepoint).ToArray();
        var sub = new byte[16 + glyphs.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(4), (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), (uint)glyphs.Length);
        for (int i = 0; i < glyphs.Length; i++)
        {
            // Start and end code are the same, so each group covers a single character and its
            // start glyph is simply that character's glyph.
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(16 + i * 12), (uint)glyphs[i].Codepoint);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(20 + i * 12), (uint)glyphs[i].Codepoint);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(24 + i * 12), (uint)glyphs[i].Glyph);
        }
        return Wrap(3, 10, sub);
    }

    private static byte[] Wrap(int platform, int encoding, byte[] sub)
    {
        var cmap = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), (ushort)platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)encoding);
        // The subtable offset counts from the start of the cmap table: 4 bytes of header and one
        // 8-byte encoding record make 12.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);
        return cmap;
    }

    private static byte[] Assemble(List<(string Tag, byte[] Data)>[] faces, bool tablesFirst)
    {
        // One face gives a plain font file with no collection header, even when it is passed
        // through Collection.
        bool collection = faces.Length > 1;
        int header = collection ? 12 + 4 * faces.Length : 0;
        int dirs = faces.Sum(t => 12 + 16 * t.Count);
        // Rounds each table up to a multiple of four: 54 bytes of head take (54 + 3) & ~3 = 56.
        int tableBytes = faces.Sum(t => t.Sum(x => (x.Data.Length + 3) & ~3));
        // With two faces the header is 12 + 4 × 2 = 20 bytes and the directories take 2 × 76 =
        // 152, so the tables start at 172, or at 20 when they come first.
        int dataStart = tablesFirst ? header : header + dirs;
        int total = header + dirs + tableBytes;
        var file = new byte[total];
        if (collection)
        {
            "ttcf"u8.CopyTo(file);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), (uint)faces.Length);
        }
        // The directory and data positions advance separately through the loop, which is what lets
        // one loop write both layouts.
        int dir = tablesFirst ? header + tableBytes : header;
        int data = dataStart;
        for (int f = 0; f < faces.Length; f++)
        {
            if (collection)
            {
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 4 * f), (uint)dir);
            }
            var tables = faces[f];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(dir), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(dir + 4), (ushort)tables.Count);
            for (int t = 0; t < tables.Count; t++)
            {
                int rec = dir + 12 + 16 * t;
                Span<byte> tag = file.AsSpan(rec, 4);
                for (int k = 0; k < 4; k++)
                {
                    tag[k] = (byte)tables[t].Tag[k];
                }
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(rec + 8), (uint)data);
                // Records the length without padding, while the data position moves on by the
                // padded size, so the next table starts on a four-byte boundary.
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(rec + 12), (uint)tables[t].Data.Length);
                tables[t].Data.CopyTo(file, data);
                data += (tables[t].Data.Length + 3) & ~3;
            }
            dir += 12 + 16 * tables.Count;
        }
        return file;
    }
}
