/*
 * Guards the icon sheet from painter to game. One test compares the sheet in the source tree with
 * what IconSheet.PaintAll gives, and can rewrite it first when an environment variable is set.
 * Another checks that the copy in the build output has the same bytes and that UiIcons draws on
 * it. The rest use a small sheet of noise built by Sheet, to show that pictures survive writing
 * and reading and that damaged bytes are refused.
 */
using HexDerby.Content.UI;
using HexDerby.Engine.UI;

namespace HexDerby.Content.Tests.UI;

public sealed class IconSheetTests
{
    /// <summary>Set to write assets/ui-icons.png afresh from the painter instead of failing on a difference.</summary>
    private const string REPAINT = "HEXDERBY_REPAINT_ICONS";

    /// <summary>
    /// Climbs from the build output to the directory that holds the solution, because the tests
    /// must compare and repaint the source asset, not its copy. Past the root of the drive Parent
    /// is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string SourceSheet()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HexDerby.sln")))
            {
                return Path.Combine(dir.FullName, "assets", IconSheet.FILE_NAME);
            }
        }
        throw new InvalidOperationException("HexDerby.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_sheet_holds_exactly_what_the_painter_paints()
    {
        var painted = IconSheet.PaintAll();
        string path = SourceSheet();
        if (Environment.GetEnvironmentVariable(REPAINT) == "1")
        {
            // Encoding into memory first means that a failure in Write leaves the file on disk
            // untouched. The test then carries on, so a fresh sheet is read back and compared like
            // any other.
            using var sheet = new MemoryStream();
            IconSheet.Write(sheet, painted);
            File.WriteAllBytes(path, sheet.ToArray());
        }
        var shipped = IconSheet.Read(File.ReadAllBytes(path));
        string fix = $"paint it again: {REPAINT}=1 dotnet test tests/HexDerby.Content.Tests --filter {nameof(IconSheetTests)}";
        // Comparing the sorted names catches a group that is missing on either side, and makes the
        // lookup by group below sure to find its entry.
        Assert.True(painted.Select(g => g.Group).Order(StringComparer.Ordinal).SequenceEqual(shipped.Keys.Order(StringComparer.Ordinal)),
            $"{path} holds other groups than the painter: {fix}");
        foreach (var (group, sprites) in painted)
        {
            var kept = shipped[group];
            Assert.True(sprites.Keys.Order(StringComparer.Ordinal).SequenceEqual(kept.Keys.Order(StringComparer.Ordinal)), $"group {group} differs: {fix}");
            foreach (var (key, sprite) in sprites)
            {
                var k = kept[key];
                Assert.True(k.Name == sprite.Name && k.Size == sprite.Size && k.Pixels!.AsSpan().SequenceEqual(sprite.Pixels),
                    $"{group}/{key} in {path} is not what the painter paints: {fix}");
            }
        }
    }

    [Fact]
    public void The_sheet_is_copied_beside_the_program_and_the_game_takes_its_pictures_from_it()
    {
        Assert.True(File.Exists(IconSheet.ShippedPath), $"{IconSheet.ShippedPath} is not in the build output");
        // After a repaint that changes the sheet, this fails until a build copies the new file to
        // the output.
        Assert.Equal(File.ReadAllBytes(SourceSheet()), File.ReadAllBytes(IconSheet.ShippedPath));
        var coin = UiIcons.Coin;
        // Checked after Coin has been taken, so a problem recorded while fetching it would show
        // here.
        Assert.Null(IconSheet.Problem);
        var fromSheet = IconSheet.Read(File.ReadAllBytes(IconSheet.ShippedPath))["coin"]["ui/coin"];
        Assert.Equal(fromSheet.Pixels, coin.Pixels);
        Assert.Equal(fromSheet.Size, coin.Size);
    }

    /// <summary>
    /// Each case pairs a label, shown if the refusal has no message, with a function that turns a
    /// whole sheet into a spoilt one.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "not a picture", _ => "GIF89a"u8.ToArray() },
        { "cut short", b => b[..(b.Length / 2)] },
        { "a flipped byte in the pixels", b => Flip(b, b.Length - 20) },
        { "a flipped byte in the index", b => Flip(b, 40) },
    };

    /// <summary>
    /// Works on a copy, so the caller's bytes stay whole. XOR with a value other than zero changes
    /// any byte: 0x00 becomes 0x5A and 0xFF becomes 0xA5.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_sheet_is_refused_rather_than_shown(string damage, Func<byte[], byte[]> spoil)
    {
        var whole = Sheet(out _);
        // Assert.Throws wants exactly this type, so an index error escaping from the reader would
        // fail the test.
        var e = Assert.Throws<InvalidDataException>(() => IconSheet.Read(spoil(whole)));
        Assert.False(string.IsNullOrEmpty(e.Message), damage);
    }

    [Fact]
    public void A_sheet_reads_back_the_pictures_it_was_written_with_each_under_its_group_and_key()
    {
        var bytes = Sheet(out var groups);
        var read = IconSheet.Read(bytes);
        // The loops below visit only what was written, so the count is what would reveal an extra
        // group.
        Assert.Equal(2, read.Count);
        foreach (var (group, sprites) in groups)
        {
            foreach (var (key, sprite) in sprites)
            {
                var back = read[group][key];
                Assert.Equal((sprite.Name, sprite.Size), (back.Name, back.Size));
                Assert.Equal(sprite.Pixels, back.Pixels);
            }
        }
    }

    // pictures wider than half the sheet force a second shelf; noise keeps every row filter's arithmetic honest
    private static byte[] Sheet(out List<(string Group, IReadOnlyDictionary<string, Sprite> Sprites)> groups)
    {
        // The fixed seed repeats the same noise on each run. The pictures share one generator, so
        // their pixels depend on the order in which they are made.
        var random = new Random(7);
        Sprite Noise(string name, int w, int h)
        {
            // Four bytes a pixel: the picture of 300 by 7 takes 8400 bytes.
            var px = new byte[w * h * 4];
            random.NextBytes(px);
            return Sprite.FromPixels(name, w, h, px);
        }
        // Keys and names differ on purpose of the check, as with key 'B' and name 'b', so a reader
        // that mixed the two up would be caught.
        groups =
        [
            ("one", new Dictionary<string, Sprite> { ["a/x"] = Noise("a/x", 300, 7) }),
            ("set", new Dictionary<string, Sprite> { ["B"] = Noise("b", 290, 5), ["C"] = Noise("c", 3, 9) }),
        ];
        using var stream = new MemoryStream();
        IconSheet.Write(stream, groups);
        return stream.ToArray();
    }
}
