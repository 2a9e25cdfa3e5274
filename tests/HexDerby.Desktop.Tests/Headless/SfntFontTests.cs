using HexDerby.Desktop.Text;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class SfntFontTests
{
    private static readonly SyntheticFont.Face LATIN = new(1000, 800, -200, [('A', 1, 600), ('B', 2, 650), (' ', 3, 250)]);
    private static readonly SyntheticFont.Face HAN = new(2048, 1800, -248, [(0x4F60, 5, 2048), (0xD55C, 6, 1900), (0x1F600, 7, 2100)], Format12: true);

    [Fact]
    public void SingleFace_MapsItsCharacters_AndReadsAdvancesAndMetrics()
    {
        var face = SfntFont.Load("latin", SyntheticFont.Single(LATIN), 0);
        Assert.Equal(1000, face.UnitsPerEm);
        Assert.Equal(800, face.Ascender);
        Assert.Equal(-200, face.Descender);
        Assert.Equal(1, face.GlyphIndex('A'));
        Assert.Equal(2, face.GlyphIndex('B'));
        Assert.Equal(0, face.GlyphIndex('C'));
        Assert.Equal(0, face.GlyphIndex(0x4F60));
        Assert.Equal(650, face.Advance(face.GlyphIndex('B')));
        Assert.Equal(".ttf", face.FileType);
    }

    [Fact]
    public void CollectionFace_IsCutOutWithItsOwnTables_IntoAFileThatLoadsAlone()
    {
        byte[] ttc = SyntheticFont.Collection(LATIN, HAN);
        var han = SfntFont.Load("cjk#1", ttc, 1);
        Assert.Equal(2048, han.UnitsPerEm);
        Assert.Equal(5, han.GlyphIndex(0x4F60));
        Assert.Equal(6, han.GlyphIndex(0xD55C));
        Assert.Equal(7, han.GlyphIndex(0x1F600)); // beyond the basic plane: format 12
        Assert.Equal(0, han.GlyphIndex('A'));
        Assert.Equal(1900, han.Advance(6));
        // the cut-out face is a plain single-face file raylib can read
        Assert.False(han.FileData.AsSpan(0, 4).SequenceEqual("ttcf"u8));
        var again = SfntFont.Load("copy", han.FileData, 0);
        Assert.Equal(5, again.GlyphIndex(0x4F60));

        var latin = SfntFont.Load("cjk#0", ttc, 0);
        Assert.Equal(1, latin.GlyphIndex('A'));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void CollectionFace_OutOfRange_IsRejectedWithTheCount(int index)
    {
        var e = Assert.Throws<InvalidDataException>(() => SfntFont.Load("pair", SyntheticFont.Collection(LATIN, HAN), index));
        Assert.Contains("holds 2", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    public void TruncatedOrForeignFile_IsRejected_NotMisread(int keep)
    {
        byte[] bytes = keep == 40 ? "This is a text file, not a font at all...."u8.ToArray() : SyntheticFont.Single(LATIN)[..keep];
        Assert.Throws<InvalidDataException>(() => SfntFont.Load("broken", bytes, 0));
    }

    [Fact]
    public void TableBeyondTheEnd_IsRejected()
    {
        byte[] bytes = SyntheticFont.Single(LATIN);
        Assert.Throws<InvalidDataException>(() => SfntFont.Load("cut", bytes[..(bytes.Length - 30)], 0));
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
        File.WriteAllBytes(file, [0]);
        string line = answer.Replace("/usr/share/fonts/x.ttc", file);
        Assert.Equal(exists, FontDiscovery.TryParse(line + "\n", out var face));
        if (exists)
        {
            Assert.Equal(file, face.Path);
            Assert.Equal(2, face.Index);
        }
    }
}
