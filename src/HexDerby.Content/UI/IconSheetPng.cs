/*
 * Encodes one RGBA picture and a keyed text as a PNG, and decodes such a file again row by row.
 * Write lays down the signature and then header, text, pixels and end mark through WriteChunk,
 * which sums each with Crc. Read walks the chunks, checks every sum, collects the packed pixels
 * and only then calls begin, followed by row for each line as Unfilter restores it. Both
 * directions predict bytes with the same Paeth, so the two stay inverse only while they agree on
 * it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace HexDerby.Content.UI;

/// <summary>
/// The little of PNG the icon sheet needs: 8-bit RGBA, not interlaced, one text chunk for the sheet's index. Reads
/// every row filter, so an image that a viewer or optimiser saved again still loads.
/// </summary>
internal static class IconSheetPng
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>
    /// Expects rgba as rows from the top with no padding, width * 4 bytes each. The keyword must
    /// not hold a zero character, because Read splits the chunk at the first one; characters
    /// outside Latin-1 do not survive the encoding.
    /// </summary>
    public static void Write(Stream output, int width, int height, byte[] rgba, string keyword, string text)
    {
        output.Write(signature);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing. Read refuses any other values.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "tEXt", Encoding.Latin1.GetBytes(keyword + "\0" + text));

        int stride = width * 4;
        using var packed = new MemoryStream();
        // The compressor must be closed before packed is copied out below, since closing writes
        // its final bytes; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // each row with the filter whose bytes sum smallest as signed values, the usual guess at what packs best
            var rows = new byte[5][];
            // The five candidate rows are reused for every line: byte 0 keeps the filter's number
            // and only the bytes after it are overwritten.
            for (int f = 0; f < 5; f++)
            {
                rows[f] = new byte[stride + 1];
                rows[f][0] = (byte)f;
            }
            for (int y = 0; y < height; y++)
            {
                int start = y * stride;
                var best = rows[0];
                long bestCost = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    var row = rows[f];
                    long cost = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        // The neighbours are the same channel one pixel (4 bytes) to the left, one
                        // row up, and both; outside the image they count as 0, as they do in
                        // Unfilter.
                        int a = i >= 4 ? rgba[start + i - 4] : 0;
                        int b = y > 0 ? rgba[start + i - stride] : 0;
                        int c = i >= 4 && y > 0 ? rgba[start + i - stride - 4] : 0;
                        int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                        // The difference wraps at 256: 3 predicted as 250 is stored as 9, and 9 +
                        // 250 wraps back to 3 on reading.
                        byte v = (byte)(rgba[start + i] - predicted);
                        row[i + 1] = v;
                        // Read as signed, 250 is -6 and costs 6, so small steps down are as cheap
                        // as small steps up.
                        int signed = (sbyte)v;
                        cost += signed < 0 ? -signed : signed;
                    }
                    // A tie keeps the lower filter number, as only a smaller sum replaces the
                    // best.
                    if (cost < bestCost)
                    {
                        bestCost = cost;
                        best = row;
                    }
                }
                z.Write(best);
            }
        }
        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", []);
    }

    /// <summary>A row of the image as it is unpacked: its number from the top and its RGBA bytes.</summary>
    public delegate void RowReader(int y, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Reads the text under <paramref name="keyword"/>, lets <paramref name="begin"/> see it with the image's size, then
    /// hands every row to <paramref name="row"/> top to bottom, two rows held at a time; throws
    /// <see cref="InvalidDataException"/> on anything but an intact image of the kind written here.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> file, string keyword, Action<int, int, string> begin, RowReader row)
    {
        if (file.Length < signature.Length || !file[..signature.Length].SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG image");
        }
        int width = 0, height = 0;
        string? text = null;
        using var packed = new MemoryStream();
        int at = signature.Length;
        bool ended = false;
        while (!ended)
        {
            // Twelve bytes is an empty chunk: length, type and checksum of 4 each. The loop stops
            // only at IEND, so a file without one ends up here.
            if (at + 12 > file.Length)
            {
                throw new InvalidDataException("the image is cut short");
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the image");
            }
            var typeAndData = file.Slice(at + 4, 4 + length);
            // The checksum covers type and data but not the length, and follows the data: a
            // 13-byte header at 8 has it at 29.
            if (Crc(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + length)..]))
            {
                throw new InvalidDataException("a chunk's checksum does not match");
            }
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // The size is multiplied as long so it cannot overflow; the limit is
                    // 67,108,864 pixels, which 8192 by 8192 just meets.
                    if (data.Length != 13 || data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0
                        || width <= 0 || height <= 0 || (long)width * height > 64L << 20)
                    {
                        throw new InvalidDataException("only 8-bit RGBA images without interlacing are read");
                    }
                    break;
                case "tEXt":
                    string chunk = Encoding.Latin1.GetString(data);
                    int zero = chunk.IndexOf('\0', StringComparison.Ordinal);
                    // A chunk without a separator gives -1 and is passed over; if the keyword
                    // occurs twice, the later text wins.
                    if (zero > 0 && chunk[..zero] == keyword)
                    {
                        text = chunk[(zero + 1)..];
                    }
                    break;
                case "IDAT":
                    // Pixel data may be split over several chunks, which form one compressed
                    // stream only when joined in file order.
                    packed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        if (width == 0 || text is null)
        {
            throw new InvalidDataException(width == 0 ? "the image has no header" : $"the image has no '{keyword}' text");
        }
        // Runs before any pixel is unpacked, so the caller can prepare its targets, or throw to
        // stop the reading.
        begin(width, height, text);
        int stride = width * 4;
        var filtered = new byte[stride + 1];
        var previous = new byte[stride];
        var current = new byte[stride];
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            try
            {
                z.ReadExactly(filtered);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("the pixels end early");
            }
            Unfilter(filtered, previous, current, y > 0);
            // The span shows a buffer that a later row overwrites, so the receiver must copy what
            // it wants to keep.
            row(y, current);
            (previous, current) = (current, previous);
        }
    }

    /// <summary>
    /// Works left to right because a is taken from bytes of current already restored; previous must
    /// hold the restored row above, not the filtered one.
    /// </summary>
    private static void Unfilter(byte[] filtered, byte[] previous, byte[] current, bool hasPrevious)
    {
        byte filter = filtered[0];
        for (int i = 0; i < current.Length; i++)
        {
            int a = i >= 4 ? current[i - 4] : 0;
            int b = hasPrevious ? previous[i] : 0;
            int c = i >= 4 && hasPrevious ? previous[i - 4] : 0;
            int x = filtered[i + 1];
            current[i] = filter switch
            {
                0 => (byte)x,
                1 => (byte)(x + a),
                2 => (byte)(x + b),
                3 => (byte)(x + ((a + b) >> 1)),
                4 => (byte)(x + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With a = 100, b = 120, c
    /// = 100 the estimate is 120, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Type and data are joined in one array because the checksum runs over both, while the length
    /// counts the data alone.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        output.Write(word);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Each entry is one byte value taken through eight shift steps of the reflected CRC-32
    /// polynomial: 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
