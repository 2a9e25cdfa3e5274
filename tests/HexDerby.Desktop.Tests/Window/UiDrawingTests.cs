/*
 * Checks UI hit testing across window sizes and text drawing with and without system fonts. The
 * tap test compares two runs against one list of expected hits. The two font tests belong
 * together: both use the "cjk" check and its pixel comparison with placeholders, one expecting a
 * large difference and the other almost none.
 */
using System.Text.Json;

namespace HexDerby.Desktop.Tests.Window;

[Collection(WindowCollection.NAME)]
public sealed class UiDrawingTests(XvfbDisplay display)
{
    /// <summary>
    /// Compared position by position with the check's hits, so the order matters and must change
    /// together with the points that "uitap" tries.
    /// </summary>
    private static readonly string[] expectedHits =
        ["TopLeft", "TopRight", "BottomLeft", "BottomRight", "Middle", "-", "-", "TopLeft", "-", "-"];

    [Fact]
    public void SameRelativePoint_HitsTheSameButton_InSmallAndFullSizeWindows()
    {
        var small = GuiProcess.Run(display, "uitap", "540", "960").Result;
        var full = GuiProcess.Run(display, "uitap", "1080", "1920").Result;
        Assert.Equal(540, small.GetProperty("ScreenWidth").GetSingle());
        Assert.Equal(1920, full.GetProperty("ScreenHeight").GetSingle());
        // Half of 1080 by 1920 in both directions gives a scale of 0.5; the full size gives 1.
        Assert.Equal(0.5f, small.GetProperty("ScaleFactor").GetSingle(), 3);
        Assert.Equal(1f, full.GetProperty("ScaleFactor").GetSingle(), 3);
        Assert.Equal(expectedHits, Hits(small));
        Assert.Equal(expectedHits, Hits(full));
    }

    private static string[] Hits(JsonElement r) => r.GetProperty("Hits").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void ChineseAndKoreanLabel_DrawsItsGlyphs_NotPlaceholders()
    {
        var r = GuiProcess.Run(display, "cjk").Result;
        Assert.False(r.GetProperty("UsesBuiltInFont").GetBoolean(), $"no system font was found: {r}");
        Assert.True(r.GetProperty("ChineseFace").GetInt32() >= 0, $"no face has 你: {r}");
        Assert.True(r.GetProperty("KoreanFace").GetInt32() >= 0, $"no face has 안: {r}");
        int cjk = r.GetProperty("CjkLit").GetInt32();
        Assert.True(cjk > 3000, $"the label drew almost nothing: {r}");
        // four question marks in the same place would cover mostly the same pixels
        Assert.True(r.GetProperty("CjkVersusPlaceholder").GetInt32() > cjk / 2, $"the label looks like placeholders: {r}");
        Assert.True(r.GetProperty("LatinLit").GetInt32() > 1000, $"the Latin label drew almost nothing: {r}");
    }

    [Fact]
    public void WithoutSystemFonts_TheBuiltInFontDrawsPlaceholders_AndSaysSo()
    {
        // the same comparison must tell placeholders apart, or the test above proves nothing
        var outcome = GuiProcess.Run(display, "cjk", "builtin");
        var r = outcome.Result;
        Assert.True(r.GetProperty("UsesBuiltInFont").GetBoolean());
        Assert.True(r.GetProperty("CjkVersusPlaceholder").GetInt32() < r.GetProperty("CjkLit").GetInt32() / 10, $"{r}");
        // Exactly one line may mention it, so a warning repeated for each label or frame fails
        // too.
        Assert.Single(outcome.Errors.Split('\n'), l => l.Contains("raylib's built-in font", StringComparison.Ordinal));
    }
}
