using System.Globalization;
using System.Text;
using HexDerby.Content.UI.Missions;
using HexDerby.Content.UI.Shop;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// The interface's painted pictures as shipped: painting them all costs a start-up more CPU than the rest of the menu,
/// so they ship once painted in assets/ui-icons.png and the game reads that image. A picture the image lacks, or an
/// image that is missing or unreadable, is painted as before (<see cref="Problem"/> says why); a test paints every
/// picture and compares it with the shipped image byte for byte, so the two cannot drift apart.
/// </summary>
public static class IconSheet
{
    public const string FILE_NAME = "ui-icons.png";
    private const string KEYWORD = "hexderby-icons";
    private const int SHEET_WIDTH = 512;

    private static readonly Lock gate = new();
    private static readonly List<(string Group, Func<IReadOnlyDictionary<string, Sprite>> Paint)> painters = new();
    private static readonly Lazy<Dictionary<string, Dictionary<string, Sprite>>?> shipped = new(LoadShipped);

    /// <summary>Why the shipped image was not used, or null when it was (or when nothing asked for it yet).</summary>
    public static string? Problem { get; private set; }

    /// <summary>Reads the shipped image if nothing has yet; why it could not be used, or null when it was.</summary>
    public static string? CheckShipped()
    {
        _ = shipped.Value;
        return Problem;
    }

    /// <summary>Where the game looks for the image: the assets folder beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", FILE_NAME);

    /// <summary>A picture from the shipped image by its group name, painted by <paramref name="paint"/> when the image lacks it.</summary>
    internal static Lazy<Sprite> Icon(string group, Func<Sprite> paint)
    {
        Register(group, () => OneOf(paint()));
        return new Lazy<Sprite>(() => Take(group) is { Count: 1 } set ? set.Values.First() : paint());
    }

    /// <summary>A named set of pictures (the level badges), from the shipped image or painted.</summary>
    internal static Lazy<IReadOnlyDictionary<string, Sprite>> Set(string group, Func<IReadOnlyDictionary<string, Sprite>> paint)
    {
        Register(group, paint);
        return new Lazy<IReadOnlyDictionary<string, Sprite>>(() => (IReadOnlyDictionary<string, Sprite>?)Take(group) ?? paint());
    }

    private static IReadOnlyDictionary<string, Sprite> OneOf(Sprite sprite) => new Dictionary<string, Sprite> { [sprite.Name] = sprite };

    private static void Register(string group, Func<IReadOnlyDictionary<string, Sprite>> paint)
    {
        lock (gate)
        {
            if (painters.Exists(p => p.Group == group))
            {
                throw new InvalidOperationException($"Two icon groups are called '{group}'.");
            }
            painters.Add((group, paint));
        }
    }

    private static Dictionary<string, Sprite>? Take(string group) =>
        shipped.Value is { } groups && groups.TryGetValue(group, out var set) ? set : null;

    private static Dictionary<string, Dictionary<string, Sprite>>? LoadShipped()
    {
        string path = ShippedPath;
        if (!File.Exists(path))
        {
            Problem = $"{path} is missing; the pictures are painted instead";
            return null;
        }
        try
        {
            return Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Problem = $"{path} cannot be read ({e.Message}); the pictures are painted instead";
            return null;
        }
    }

    /// <summary>Paints every registered picture afresh, group by group in registration order, without the shipped image.</summary>
    public static IReadOnlyList<(string Group, IReadOnlyDictionary<string, Sprite> Sprites)> PaintAll()
    {
        // the icon classes register their pictures as they start
        GC.KeepAlive(UiIcons.Registered);
        GC.KeepAlive(ShopIcons.Registered);
        GC.KeepAlive(MissionIcons.Registered);
        List<(string Group, Func<IReadOnlyDictionary<string, Sprite>> Paint)> all;
        lock (gate)
        {
            all = new(painters);
        }
        return all.Select(p => (p.Group, p.Paint())).ToList();
    }

    /// <summary>Writes <paramref name="groups"/> as one image with its index.</summary>
    public static void Write(Stream output, IReadOnlyList<(string Group, IReadOnlyDictionary<string, Sprite> Sprites)> groups)
    {
        // shelves: pictures left to right, a new row when the next one does not fit
        var index = new StringBuilder();
        var placed = new List<(Sprite Sprite, int X, int Y)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (group, sprites) in groups)
        {
            foreach (var (key, sprite) in sprites)
            {
                int w = (int)sprite.Size.X, h = (int)sprite.Size.Y;
                if (sprite.Pixels is null || w > SHEET_WIDTH || key.Contains('\t') || group.Contains('\t'))
                {
                    throw new ArgumentException($"Icon '{group}/{key}' cannot go on the sheet.", nameof(groups));
                }
                if (x + w > SHEET_WIDTH)
                {
                    x = 0;
                    y += rowHeight;
                    rowHeight = 0;
                }
                placed.Add((sprite, x, y));
                index.Append(CultureInfo.InvariantCulture, $"{group}\t{key}\t{sprite.Name}\t{x}\t{y}\t{w}\t{h}\n");
                x += w;
                rowHeight = Math.Max(rowHeight, h);
            }
        }
        int height = Math.Max(1, y + rowHeight);
        var rgba = new byte[SHEET_WIDTH * height * 4];
        foreach (var (sprite, px, py) in placed)
        {
            int w = (int)sprite.Size.X;
            for (int row = 0; row < (int)sprite.Size.Y; row++)
            {
                Array.Copy(sprite.Pixels!, row * w * 4, rgba, ((py + row) * SHEET_WIDTH + px) * 4, w * 4);
            }
        }
        IconSheetPng.Write(output, SHEET_WIDTH, height, rgba, KEYWORD, index.ToString());
    }

    /// <summary>The groups an image written by <see cref="Write"/> holds; throws <see cref="InvalidDataException"/> on a damaged one.</summary>
    public static Dictionary<string, Dictionary<string, Sprite>> Read(ReadOnlySpan<byte> file)
    {
        // rows go straight into the pictures' own arrays: the whole sheet is never held unpacked
        var entries = new List<(string Group, string Key, string Name, int X, int Y, int W, int H, byte[] Pixels)>();
        IconSheetPng.Read(file, KEYWORD, (width, height, text) =>
        {
            foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] f = line.Split('\t');
                if (f.Length != 7 || f[2].Length == 0
                    || !Whole(f[3], out int x) || !Whole(f[4], out int y) || !Whole(f[5], out int w) || !Whole(f[6], out int h)
                    || w == 0 || h == 0 || x + w > width || y + h > height)
                {
                    throw new InvalidDataException($"a broken index line '{line}'");
                }
                entries.Add((f[0], f[1], f[2], x, y, w, h, new byte[w * h * 4]));
            }
        }, (y, row) =>
        {
            foreach (var e in entries)
            {
                if (y >= e.Y && y < e.Y + e.H)
                {
                    row.Slice(e.X * 4, e.W * 4).CopyTo(e.Pixels.AsSpan((y - e.Y) * e.W * 4));
                }
            }
        });
        var groups = new Dictionary<string, Dictionary<string, Sprite>>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (!groups.TryGetValue(e.Group, out var set))
            {
                groups[e.Group] = set = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            }
            set[e.Key] = Sprite.FromOwnedPixels(e.Name, e.W, e.H, e.Pixels);
        }
        return groups;
    }

    private static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
