/*
 * Decodes a PNG into a flat RGBA byte array and answers questions about its pixels. Read walks the
 * file's chunks, takes size and format from IHDR, gathers the IDAT bytes and inflates them.
 * Unfilter then undoes the per-row prediction and widens RGB to RGBA, so the indexer and CentroidY
 * deal with one layout whatever the source had. Instances come only from Read and their pixels do
 * not change afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace HexDerby.Testing;

/// <summary>
/// A PNG file decoded to RGBA pixels, for checks on what a window showed: 8-bit RGB or RGBA, not interlaced (what
/// the game's screenshots and ImageMagick's <c>import</c> write).
/// </summary>
public sealed class PngPicture
{
    private readonly byte[] rgba;

    private PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, rows from the top: in a picture 10 wide, (3, 2) starts at byte
            // 92. Alpha is stored but not returned.
            int i = ((y * Width) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <exception cref="InvalidDataException">Not a PNG of a kind read here.</exception>
    public static PngPicture Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Zero marks a colour type that is not read, such as palette or greyscale, and the
                // check below rejects it.
                channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException($"{path}: depth {depth}, colour type {colour}, interlace {interlace} is not read here");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks form one zlib stream that may be cut at any byte, so they are
                // joined before inflating.
                packed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Length, type and checksum take 4 bytes each around the data; a 13-byte IHDR at 8
            // puts the next chunk at 33. The checksum is skipped unread.
            at += 12 + length;
        }
        packed.Position = 0;
        using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte, hence the extra byte per row. ReadExactly
        // throws when the stream holds less than this.
        byte[] raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        return new PngPicture(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        byte[] lines = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var line = lines.AsSpan(y * stride, stride);
            // The row above the first counts as all zeros.
            var up = y > 0 ? lines.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, already decoded in this row, so bytes
                // must be processed left to right and rows top down.
                int a = i >= channels ? line[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // The sum wraps modulo 256 as PNG filtering requires: 200 + 100 gives 44.
                line[i] = (byte)(src[i] + predicted);
            }
        }
        if (channels == 4)
        {
            return lines;
        }
        byte[] rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = lines[p * 3];
            rgba[(p * 4) + 1] = lines[(p * 3) + 1];
            rgba[(p * 4) + 2] = lines[(p * 3) + 2];
            rgba[(p * 4) + 3] = 255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must resolve in the order left, above, upper left, or the decoded bytes differ from
        // the encoder's. With a=10, b=20, c=12, p is 18 and b is nearest.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The mean height, as a share of the picture's height (0 top, 1 bottom), of the pixels <paramref name="match"/>
    /// picks; null when none does.
    /// </summary>
    public double? CentroidY(Func<byte, byte, byte, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        long sum = 0, count = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                if (match(r, g, b))
                {
                    sum += y;
                    count++;
                }
            }
        }
        // Matches in rows 0 and 3 of a picture 4 high give 1.5 / 4 = 0.375. Rows count from 0, so
        // the result stays below 1.
        return count == 0 ? null : sum / (double)count / Height;
    }
}
