/*
 * Checks where the vertical, horizontal and grid layout groups place their children and how they
 * size them. Most tests make a container with Container, add a group and some Box children, run a
 * frame to apply the layout, and compare screen rectangles worked out by hand. The window matches
 * the canvas reference size, so numbers in canvas units can be compared with pixels directly. The
 * column count test skips the scene and asks the grid itself.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class LayoutGroupTests
{
    // at 1080x1920 one canvas unit is one pixel; a centred 600x1000 container spans x 240..840, y 460..1460 on screen
    private static (UiTestScene scene, RectTransform container) Container(float width = 600, float height = 1000)
    {
        // The caller owns the returned scene and must dispose it. The tests do so with a using on
        // the discard-like name, since a deconstructed variable cannot be declared with using.
        var t = new UiTestScene(1080, 1920);
        var root = t.CreateCanvas().RectTransform;
        var container = UiTestScene.Child(root, "Container", new(0.5f), new(0.5f), new(width, height));
        return (t, container);
    }

    /// <summary>
    /// Starts centred in the parent; a layout group then overrides the position, and also the size
    /// along an axis it controls.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, float w, float h, Vector2? pivot = null) =>
        UiTestScene.Child(parent, name, new(0.5f), new(0.5f), new(w, h), pivot: pivot);

    [Fact]
    public void VerticalGroup_StacksTopToBottom_WithPaddingAndSpacing_SkippingInactiveChildren()
    {
        var (t, container) = Container();
        using var _ = t;
        var group = container.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the expected positions show: x starts at 240 +
        // 10 and y at 460 + 30.
        group.Padding = new UiPadding(10, 20, 30, 40);
        group.Spacing = 5;
        var a = Box(container, "A", 100, 50);
        var hidden = Box(container, "Hidden", 500, 500);
        hidden.GameObject.SetActive(false);
        // A corner pivot must not shift the box: the group places its edges, not its pivot.
        var b = Box(container, "B", 200, 60, pivot: Vector2.Zero);
        var c = Box(container, "C", 300, 70);
        t.Frame();
        Assert.Equal(new Rect(250, 490, 100, 50), a.ScreenRect);
        // 490 + 50 + 5 = 545, then 545 + 60 + 5 = 610 for C. The hidden box adds neither its
        // height nor a gap.
        Assert.Equal(new Rect(250, 545, 200, 60), b.ScreenRect);
        Assert.Equal(new Rect(250, 610, 300, 70), c.ScreenRect);
    }

    /// <summary>
    /// Padding leaves 600 - 10 - 20 = 570 by 1000 - 30 - 40 = 930, and the two boxes with their gap
    /// are 205 tall. Middle alignment thus leaves 725 / 2 = 362.5 above the first box, lower
    /// alignment the full 725.
    /// </summary>
    [Theory]
    [InlineData(BoxAlignment.UpperCenter, 240 + 10 + (570 - 100) / 2f, 460 + 30)]
    [InlineData(BoxAlignment.LowerRight, 240 + 10 + 570 - 100, 460 + 30 + (930 - 100 - 5 - 100))]
    [InlineData(BoxAlignment.MiddleLeft, 240 + 10, 460 + 30 + (930 - 205) / 2f)]
    public void VerticalGroup_AlignsTheBlockOfChildren(BoxAlignment alignment, float firstX, float firstY)
    {
        var (t, container) = Container();
        using var _ = t;
        var group = container.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new UiPadding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        var first = Box(container, "First", 100, 100);
        Box(container, "Second", 100, 100);
        t.Frame();
        Assert.Equal(firstX, first.ScreenRect.X, 3);
        Assert.Equal(firstY, first.ScreenRect.Y, 3);
    }

    [Fact]
    public void HorizontalGroup_ForceExpandWithControlledWidth_SharesTheWidthEqually()
    {
        var (t, container) = Container(600, 200);
        using var _ = t;
        var group = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildAlignment = BoxAlignment.MiddleCenter;
        var a = Box(container, "A", 50, 100);
        var b = Box(container, "B", 50, 40);
        var c = Box(container, "C", 50, 100);
        t.Frame();
        // Two gaps of 10 leave 580 for three children, about 193.3 each, whatever their own width
        // of 50.
        float w = (600 - 20) / 3f;
        Assert.Equal(w, a.ScreenRect.Width, 3);
        Assert.Equal(240 + w + 10, b.ScreenRect.X, 3);
        Assert.Equal(240 + 2 * (w + 10), c.ScreenRect.X, 3);
        // heights are the children's own, centred across the row
        Assert.Equal(40, b.ScreenRect.Height, 3);
        // The container spans y 860 to 1060, so a 40-tall box has (200 - 40) / 2 = 80 above it.
        Assert.Equal(860 + 80, b.ScreenRect.Y, 3);
    }

    [Fact]
    public void HorizontalGroup_GivesSpareSpaceByFlexibleWeight()
    {
        var (t, container) = Container(600, 200);
        using var _ = t;
        var group = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ChildForceExpandHeight = true;
        var a = Box(container, "A", 1, 1);
        var ea = a.GameObject.AddComponent<LayoutElement>();
        ea.PreferredWidth = 100;
        ea.FlexibleWidth = 1;
        var b = Box(container, "B", 1, 1);
        var eb = b.GameObject.AddComponent<LayoutElement>();
        eb.PreferredWidth = 100;
        eb.FlexibleWidth = 3;
        var ignored = Box(container, "Ignored", 30, 30);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        t.Frame();
        // 600 less one gap of 10 and twice the preferred 100 leaves 390 to spare, split 1 to 3:
        // 197.5 and 392.5 in all. The ignored child takes no share and no gap.
        Assert.Equal(100 + 390 * 0.25f, a.ScreenRect.Width, 3);
        Assert.Equal(100 + 390 * 0.75f, b.ScreenRect.Width, 3);
        Assert.Equal(200, a.ScreenRect.Height, 3);
        // the ignored child keeps its own centred placement
        Assert.Equal(new Rect(540 - 15, 960 - 15, 30, 30), ignored.ScreenRect);
    }

    [Fact]
    public void HorizontalGroup_SizesATextChildByItsMeasuredWidth()
    {
        var (t, container) = Container(600, 200);
        using var _ = t;
        var group = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = true;
        var label = Box(container, "Label", 1, 50);
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "abcd";
        t.Frame();
        // Four characters at 0.55 of the font size each make 44, in place of the box's own width
        // of 1.
        Assert.Equal(4 * 0.55f * 20, label.ScreenRect.Width, 3);
    }

    [Fact]
    public void Grid_FillsRowsFromTheTopLeft_AndCentresTheBlock()
    {
        var (t, container) = Container(1000, 600);
        using var _ = t;
        var grid = container.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 250);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = BoxAlignment.UpperCenter;
        var cells = new RectTransform[8];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = Box(container, "Cell" + i, 10, 10);
        }
        t.Frame();
        // The container starts at x 40 and y 660. Four cells and three gaps take 4 * 200 + 3 * 10
        // = 830, which leaves 85 on either side.
        float left = 40 + (1000 - 830) / 2f;
        Assert.Equal(new Rect(left, 660, 200, 250), cells[0].ScreenRect);
        // Index 5 is the second row's second cell: one step of 200 + 10 across and one of 250 + 20
        // down.
        Assert.Equal(new Rect(left + 210, 660 + 270, 200, 250), cells[5].ScreenRect);
        Assert.Equal(new Rect(left + 630, 660 + 270, 200, 250), cells[7].ScreenRect);
    }

    /// <summary>
    /// Flexible fits as many columns as the width holds, here 4, since 4 * 200 + 3 * 10 = 830 fits
    /// in 1000 and a fifth does not, but no more than there are children. A fixed row count divides
    /// the children and rounds up: 8 over 3 rows gives 3 columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 1, 8, 4)]
    [InlineData(GridConstraint.Flexible, 1, 3, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 8, 2)]
    [InlineData(GridConstraint.FixedRowCount, 3, 8, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 8, 4)]
    public void Grid_ColumnCount(GridConstraint constraint, int count, int children, int expectedColumns)
    {
        var grid = new HexDerby.Engine.Scenes.SceneObject("Grid").AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        Assert.Equal(expectedColumns, grid.ColumnsFor(children, new Vector2(1000, 600)));
    }

    [Fact]
    public void GroupsFollowChildrenAddedLater()
    {
        var (t, container) = Container();
        using var _ = t;
        var group = container.GameObject.AddComponent<VerticalLayoutGroup>();
        var a = Box(container, "A", 100, 100);
        // Lays out A alone first, so the next frame has to notice the new child.
        t.Frame();
        var b = Box(container, "B", 100, 100);
        t.Frame();
        Assert.Equal(a.ScreenRect.YMax, b.ScreenRect.Y, 3);
        Assert.Equal(460, a.ScreenRect.Y, 3);
    }
}
