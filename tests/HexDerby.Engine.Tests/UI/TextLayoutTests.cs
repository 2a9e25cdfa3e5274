/*
 * Checks how Text breaks a string into lines, places them in its box and picks a font size. The
 * line breaking tests call the static BreakLines directly through Break, with
 * EstimatedFontMetrics. The others put a Text on a canvas and run a frame before reading lines,
 * resolved size or draw items. The expected numbers follow from a character width of 0.55 and a
 * line height of 1.2 times the font size.
 */
using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class TextLayoutTests
{
    private static string[] Break(string text, float width, bool wrap = true, float size = 10)
    {
        var lines = new List<TextLine>();
        // BreakLines reports each line as a start and length within the text, so the strings are
        // cut out afterwards for comparison.
        Text.BreakLines(text, size, width, wrap, EstimatedFontMetrics.Instance, lines);
        var result = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            result[i] = text.Substring(lines[i].Start, lines[i].Length);
        }
        return result;
    }

    // at size 10 a character is 5.5 units wide
    [Theory]
    [InlineData("hello world foo", 60f, new[] { "hello", "world foo" })]
    [InlineData("hello world foo", 1000f, new[] { "hello world foo" })]
    [InlineData("abcdefghij", 30f, new[] { "abcde", "fghij" })]
    [InlineData("a\nb\n\nc", 1000f, new[] { "a", "b", "", "c" })]
    [InlineData("two  spaces", 40f, new[] { "two", "spaces" })]
    [InlineData("你好世界", 25f, new[] { "你好", "世界" })]
    [InlineData("", 100f, new string[0])]
    public void BreaksLinesAtSpacesAndWideCharacters(string text, float width, string[] expected)
    {
        // "hello world" needs 11 × 5.5 = 60.5 units and just misses 60, so the break comes after
        // "hello". A word too long for the width is split: five letters take 27.5 of 30, six would
        // take 33. Spaces at a break belong to neither line. A blank paragraph still yields an
        // empty line, but an empty text yields none.
        Assert.Equal(expected, Break(text, width));
    }

    [Fact]
    public void WithoutWrap_EachParagraphStaysOneLine()
    {
        // The width of 10 is ignored without wrapping, and "\r\n" counts as a single break that
        // leaves no "\r" in the line.
        Assert.Equal(new[] { "hello world foo", "bar" }, Break("hello world foo\r\nbar", 10f, wrap: false));
    }

    [Fact]
    public void LinesArePlacedByAlignment_AndRelaidOutWhenTheValueChanges()
    {
        using var t = new UiTestScene(1080, 1920);
        var root = t.CreateCanvas().RectTransform;
        var label = UiTestScene.Child(root, "Label", new(0.5f), new(0.5f), new(80, 100));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = "hello world";
        text.Alignment = BoxAlignment.MiddleCenter;
        t.Frame();
        Assert.Equal(1, text.LineCount);
        var line = text.GetLine(0);
        // The text is 60.5 wide and 12 high in a box of 80 by 100, so centring gives (9.75, 44).
        Assert.Equal((80 - 60.5f) / 2f, line.X, 3);
        Assert.Equal((100 - 12f) / 2f, line.Y, 3);
        Assert.Equal("hello world", text.GetLineText(0));

        // At 17 characters the new text needs 93.5 units, more than 80, so "again" wraps.
        text.Value = "hello world again";
        text.Alignment = BoxAlignment.LowerRight;
        t.Frame();
        Assert.Equal(2, text.LineCount);
        Assert.Equal("again", text.GetLineText(1));
        Assert.Equal(80 - 27.5f, text.GetLine(1).X, 3);
        // Line positions count down from the top of the box: the last line ends at the bottom edge
        // and the first sits 12 above it.
        Assert.Equal(100 - 12f, text.GetLine(1).Y, 3);
        Assert.Equal(100 - 24f, text.GetLine(0).Y, 3);
    }

    [Fact]
    public void AutoSize_ShrinksToTheLargestWholeSizeThatFits()
    {
        using var t = new UiTestScene(1080, 1920);
        var root = t.CreateCanvas().RectTransform;
        var label = UiTestScene.Child(root, "Label", new(0.5f), new(0.5f), new(200, 50));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 100;
        text.MinFontSize = 10;
        text.AutoSize = true;
        text.Wrap = false;
        text.Value = "hello world";
        t.Frame();
        // 11 characters × 0.55 × size ≤ 200 allows 33; 1.2 × size ≤ 50 allows 41
        Assert.Equal(33f, text.ResolvedFontSize);
        Assert.Equal(1, text.LineCount);

        text.Value = "hi";
        t.Frame();
        // Width would now allow 181, so height decides: 50 / 1.2 is 41.67, rounded down. Growing
        // from 33 shows that the search does not start from the previous result.
        Assert.Equal(41f, text.ResolvedFontSize);
    }

    [Fact]
    public void AutoSize_StopsAtTheMinimum()
    {
        using var t = new UiTestScene(1080, 1920);
        var root = t.CreateCanvas().RectTransform;
        var label = UiTestScene.Child(root, "Label", new(0.5f), new(0.5f), new(20, 20));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.MinFontSize = 12;
        text.AutoSize = true;
        text.Value = "far too long a text for this box";
        t.Frame();
        // The text still does not fit at 12, where a single line is already 14.4 of the 20 units
        // high, but the size goes no lower.
        Assert.Equal(12f, text.ResolvedFontSize);
    }

    [Fact]
    public void DrawItem_CarriesPixelScaleForFontSizes()
    {
        using var t = new UiTestScene(540, 960);
        var root = t.CreateCanvas().RectTransform;
        var label = UiTestScene.Child(root, "Label", new(0.5f), new(0.5f), new(400, 100));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "Play";
        t.Frame();
        var items = new List<UiDrawItem>();
        t.UI.CollectDrawList(items);
        var item = Assert.Single(items);
        Assert.Same(text, item.Text);
        // The 540 pixel window is half the reference width, so a font size in canvas units is
        // halved to get pixels.
        Assert.Equal(new Vector2(0.5f, 0.5f), item.PixelScale);
    }
}
