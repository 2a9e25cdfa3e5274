/*
 * Tests the font file reader and the parsing of fontconfig answers, using faces built by
 * SyntheticFont and written to a temporary directory. They cover a single face, faces inside a
 * collection in two byte layouts, and files that are cut short, foreign or missing. Two small
 * faces with no character in common serve as fixtures, so reading the wrong face of a collection
 * shows up as a missing glyph.
 */
using HexDerby.Desktop.Text;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class SfntFontTests
{
    /// <summary>
    /// Each glyph is given as codepoint, glyph number and advance width in font units.
    /// </summary>
    private static readonly SyntheticFont.Face latinFace = new(1000, 800, -200, [('A', 1, 600), ('B', 2, 650), (' ', 3, 250)]);
    /// <summary>
    /// 0x1F600 does not fit the 16-bit codes of a format 4 cmap, so this face needs format 12.
    /// </summary>
    private static readonly SyntheticFont.Face hanFace = new(2048, 1800, -248, [(0x4F60, 5, 2048), (0xD55C, 6, 1900), (0x1F600, 7, 2100)], Format12: true);

    /// <summary>
    /// Writes the bytes only on the first call for a file name. Later calls with that name open the
    /// existing file and ignore the bytes passed, so different contents need different names.
    /// </summary>
    private static SfntFont Open(TempDirectory dir, byte[] bytes, int face, string fileName = "face.bin")
    {
        string path = dir.File(fileName);
        if (!File.Exists(path))
        {
            File.WriteAllBytes(path, bytes); // never rewritten: a face may still map it
        }
        return SfntFont.Open(fileName, path, face);
    }

    [Fact]
    public void SingleFace_MapsItsCharacters_AndReadsAdvancesAndMetrics()
    {
        using var dir = new TempDirectory();
        using var face = Open(dir, SyntheticFont.Single(latinFace), 0);
        Assert.Equal(1000, face.UnitsPerEm);
        Assert.Equal(800, face.Ascender);
        Assert.Equal(-200, face.Descender);
        Assert.Equal(1, face.GlyphIndex('A'));
        Assert.Equal(2, face.GlyphIndex('B'));
        // Glyph 0 stands for a character the face does not have.
        Assert.Equal(0, face.GlyphIndex('C'));
        Assert.Equal(0, face.GlyphIndex(0x4F60));
        Assert.Equal(650, face.Advance(face.GlyphIndex('B')));
        Assert.Equal(".ttf", face.FileType);
        Assert.False(face.IsCopied);
    }

    [Theory]
    [InlineData(false)] // directories first, as collections are laid out: the face is read in place
    [InlineData(true)] // the first face's tables start right after the header, where its directory would go: they are copied out
    public void CollectionFace_ReadsAsASingleFaceFile_AndLeavesTheCollectionOnDiskAlone(bool tablesFirst)
    {
        using var dir = new TempDirectory();
        byte[] ttc = tablesFirst ? SyntheticFont.CollectionTablesFirst(hanFace, latinFace) : SyntheticFont.Collection(latinFace, hanFace);
        // The Han face is first in the tables-first file and second in the other, so its index
        // depends on the layout.
        int hanIndex = tablesFirst ? 0 : 1;
        using var han = Open(dir, ttc, hanIndex, "pair.ttc");
        // A directory for four tables takes 12 + 16 × 4 = 76 bytes. The Han tables begin at byte
        // 20 in the tables-first file, which leaves too little room, and beyond byte 172 in the
        // other.
        Assert.Equal(tablesFirst, han.IsCopied);
        Assert.Equal(2048, han.UnitsPerEm);
        Assert.Equal(5, han.GlyphIndex(0x4F60));
        Assert.Equal(6, han.GlyphIndex(0xD55C));
        Assert.Equal(7, han.GlyphIndex(0x1F600)); // beyond the basic plane: format 12
        Assert.Equal(0, han.GlyphIndex('A'));
        Assert.Equal(1900, han.Advance(6));
        // what raylib is handed is a plain single-face file that loads alone
        Assert.False(han.FileData[..4].SequenceEqual("ttcf"u8));
        using var again = Open(dir, han.FileData.ToArray(), 0, "alone.ttf");
        Assert.Equal(5, again.GlyphIndex(0x4F60));
        Assert.Equal(1900, again.Advance(6));
        // the face's directory went into this process's view only
        Assert.Equal(ttc, File.ReadAllBytes(dir.File("pair.ttc")));

        // Opened while the Han face is still open on the same file, so the two faces must not
        // disturb each other.
        using var latin = Open(dir, ttc, 1 - hanIndex, "pair.ttc");
        Assert.False(latin.IsCopied); // its tables lie beyond the room its directory needs
        Assert.Equal(1, latin.GlyphIndex('A'));
        Assert.Equal(0, latin.GlyphIndex(0x4F60));
    }

    [Fact]
    public void DisposedFace_ReadsAsEmpty()
    {
        using var dir = new TempDirectory();
        // Has no using, because the test disposes the face itself and then reads from it.
        var face = Open(dir, SyntheticFont.Collection(latinFace, hanFace), 1);
        face.Dispose();
        Assert.Equal(0, face.GlyphIndex(0x4F60));
        Assert.Equal(0, face.FileData.Length);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void CollectionFace_OutOfRange_IsRejectedWithTheCount(int index)
    {
        using var dir = new TempDirectory();
        var e = Assert.Throws<InvalidDataException>(() => Open(dir, SyntheticFont.Collection(latinFace, hanFace), index));
        Assert.Contains("holds 2", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    public void TruncatedOrForeignFile_IsRejected_NotMisread(int keep)
    {
        using var dir = new TempDirectory();
        // 0 and 11 are lengths to keep, 11 being one byte short of the 12-byte header of a table
        // directory. 40 is no length but selects the text file.
        byte[] bytes = keep == 40 ? "This is a text file, not a font at all...."u8.ToArray() : SyntheticFont.Single(latinFace)[..keep];
        Assert.Throws<InvalidDataException>(() => Open(dir, bytes, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TableOrDirectoryBeyondTheEnd_IsRejected(bool collection)
    {
        using var dir = new TempDirectory();
        byte[] bytes = collection ? SyntheticFont.CollectionTablesFirst(latinFace, hanFace) : SyntheticFont.Single(latinFace);
        // In the single face the cut removes all of hmtx and the end of hhea. In the collection
        // the directories come last, so it cuts into the 76-byte directory of face 1, the one
        // opened.
        Assert.Throws<InvalidDataException>(() => Open(dir, bytes[..(bytes.Length - 30)], collection ? 1 : 0));
    }

    [Fact]
    public void MissingFile_IsAnIoError()
    {
        using var dir = new TempDirectory();
        // ThrowsAny also accepts subclasses such as FileNotFoundException. InvalidDataException is
        // not an IOException, so a missing file stays distinct from a malformed one.
        Assert.ThrowsAny<IOException>(() => SfntFont.Open("gone", dir.File("gone.ttf"), 0));
    }

    [Theory]
    [InlineData("/usr/share/fonts/x.ttc|2", true)]
    [InlineData("/usr/share/fonts/x.ttc|-1", false)]
    [InlineData("/usr/share/fonts/x.ttc", false)]
    [InlineData("|0", false)]
    [InlineData("/no/such/file.ttf|0", false)]
    public void FontconfigAnswer_IsReadAsFileAndFace(string answer, bool exists)
    {
        using var dir = new TempDirectory();
        string file = dir.File("x.ttc");
        // One byte is enough, since parsing an answer needs the file to exist but does not read it
        // as a font.
        File.WriteAllBytes(file, [0]);
        // Puts the real temporary path in place of the sample one; answers without the sample path
        // stay as they are.
        string line = answer.Replace("/usr/share/fonts/x.ttc", file);
        Assert.Equal(exists, FontDiscovery.TryParse(line + "\n", out var face));
        if (exists)
        {
            Assert.Equal(file, face.Path);
            Assert.Equal(2, face.Index);
        }
    }
}
