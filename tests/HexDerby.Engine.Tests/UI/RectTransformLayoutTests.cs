/*
 * Checks how RectTransform turns anchors, pivots, offsets and scale into rectangles, using a
 * canvas with a 1080x1920 reference size. The layout tests open a UiTestScene with a given window
 * size, hang children under the canvas, call Frame to run the layout and then read the results.
 * Rect is in canvas units with y growing upwards from the bottom, while ScreenRect is in pixels
 * with y growing downwards from the top, so expected values are flipped between the two. The scale
 * factor and offset tests read their properties without running a frame.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class RectTransformLayoutTests
{
    /// <summary>
    /// The tolerance is absolute and applies to each component. For rects divided by the screen
    /// size, 1e-3 means a thousandth of the screen, about one pixel across a width of 1080.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance
            && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance
            && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Turns pixels into fractions of the screen, so that layouts from windows of different sizes
    /// can be compared directly.
    /// </summary>
    private static Rect Relative(Rect r, Vector2 screen) => new(r.X / screen.X, r.Y / screen.Y, r.Width / screen.X, r.Height / screen.Y);

    /// <summary>
    /// All three windows are 9:16 like the reference, so only the scale differs: 0.5, 1 and 2/3.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1920f)]
    [InlineData(720f, 1280f)]
    public void SameShapedWindows_GiveSameRelativeRects(float width, float height)
    {
        using var t = new UiTestScene(width, height);
        var root = t.CreateCanvas().RectTransform;
        // centred, fixed size, offset up-right
        var centred = UiTestScene.Child(root, "Centred", new(0.5f), new(0.5f), new(400, 200), new(100, 300));
        // bottom-left corner, pivot at its own corner
        var corner = UiTestScene.Child(root, "Corner", Vector2.Zero, Vector2.Zero, new(300, 150), new(20, 40), pivot: Vector2.Zero);
        // stretched with insets
        var panel = UiTestScene.Child(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.Stretch(left: 40, right: 60, top: 200, bottom: 100);
        // a child of the stretched panel, anchored to its top-right
        var badge = UiTestScene.Child(panel, "Badge", Vector2.One, Vector2.One, new(80, 80), new(-10, -10), pivot: Vector2.One);
        t.Frame();

        var screen = new Vector2(width, height);
        // expected at the 1080x1920 reference, where one unit is one pixel
        var reference = new Vector2(1080, 1920);
        // Screen y counts from the top, so moving up by 300 is subtracted: 960 - 100 - 300 = 560.
        // In canvas units the same bottom edge is at 1160, and 1920 - 1160 - 200 gives 560 again.
        AssertRect(Relative(new Rect(540 - 200 + 100, 960 - 100 - 300, 400, 200), reference), Relative(centred.ScreenRect, screen));
        AssertRect(Relative(new Rect(20, 1920 - 40 - 150, 300, 150), reference), Relative(corner.ScreenRect, screen));
        AssertRect(Relative(new Rect(40, 200, 980, 1620), reference), Relative(panel.ScreenRect, screen));
        // The panel's right edge is at 1080 - 60 = 1020, so the badge starts at 1020 - 10 - 80 =
        // 930, ten units below the panel's top at 200.
        AssertRect(Relative(new Rect(1080 - 60 - 10 - 80, 200 + 10, 80, 80), reference), Relative(badge.ScreenRect, screen));
        // canvas units do not depend on the window
        AssertRect(new Rect(540 - 200 + 100, 960 - 100 + 300, 400, 200), centred.Rect);
        Assert.Equal(new Vector2(980, 1620), panel.Size);
    }

    /// <summary>
    /// For 1920x1080 the width ratio is 1.778 and the height ratio 0.5625. Halfway between them on
    /// a logarithmic scale is their geometric mean, exactly 1, where a plain average would give
    /// about 1.17.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0.5f, 0.5f)]
    [InlineData(1920f, 1080f, 0f, 1920f / 1080f)]
    [InlineData(1920f, 1080f, 1f, 1080f / 1920f)]
    [InlineData(1920f, 1080f, 0.5f, 1f)]
    public void ScaleFactor_BlendsWidthAndHeightLogarithmically(float width, float height, float match, float expected)
    {
        using var t = new UiTestScene(width, height);
        var canvas = t.CreateCanvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.Size.X, 2);
        Assert.Equal(height / expected, canvas.Size.Y, 2);
    }

    [Fact]
    public void ConstantPixelSizeCanvas_OneUnitIsOnePixel()
    {
        using var t = new UiTestScene(540, 960);
        var canvas = t.CreateCanvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // At 600 units the marker is wider than the 540 pixel window, so the test also shows that
        // its rect is neither scaled by 0.5 nor clipped.
        var marker = UiTestScene.Child(canvas.RectTransform, "Marker", Vector2.Zero, Vector2.Zero, new(600, 150), new(100, 50), pivot: Vector2.Zero);
        t.Frame();
        AssertRect(new Rect(100, 960 - 50 - 150, 600, 150), marker.ScreenRect);
    }

    [Fact]
    public void OffsetsAndAnchoredPositionAgree()
    {
        var obj = new HexDerby.Engine.Scenes.SceneObject("x");
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = new(0, 0);
        rt.AnchorMax = new(1, 1);
        // An off-centre pivot makes the test stricter, because resizing then moves the two edges
        // by unequal shares.
        rt.Pivot = new(0.25f, 0.75f);
        rt.OffsetMin = new(10, 20);
        rt.OffsetMax = new(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // With stretched anchors SizeDelta is OffsetMax - OffsetMin: -30 - 10 = -40 and -40 - 20 =
        // -60.
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        // changing the top edge alone leaves the bottom edge where it was
        rt.OffsetMax = new(-30, 100);
        // The height delta grew from -60 to 80. With the pivot at 0.75 of the height, its position
        // has to rise by 105 of those 140 units for the bottom edge to stay put.
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
    }

    [Fact]
    public void LocalScale_ScalesAboutThePivot_AndCarriesToChildren()
    {
        using var t = new UiTestScene(1080, 1920);
        var root = t.CreateCanvas().RectTransform;
        var panel = UiTestScene.Child(root, "Panel", new(0.5f), new(0.5f), new(200, 100));
        var child = UiTestScene.Child(panel, "Child", Vector2.One, Vector2.One, new(20, 20), pivot: Vector2.One);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        t.Frame();
        // The pivot at (540, 960) stays fixed while 200x100 doubles, which puts the upper right
        // corner at (740, 1060).
        AssertRect(new Rect(540 - 200, 960 - 100, 400, 200), panel.Rect);
        // the child's corner follows the scaled corner and is scaled itself
        AssertRect(new Rect(740 - 40, 1060 - 40, 40, 40), child.Rect);
        // The child's own LocalScale was not touched; this factor comes from the panel.
        Assert.Equal(new Vector2(2, 2), child.CanvasScale);
    }

    [Fact]
    public void ResizingTheWindow_RelaysOutOnTheNextFrame()
    {
        using var t = new UiTestScene(540, 960);
        var root = t.CreateCanvas().RectTransform;
        var bar = UiTestScene.Child(root, "Bar", new(0, 1), new(1, 1), new(0, 200), pivot: new(0.5f, 1f));
        t.Frame();
        // The bar is 200 units high, which is 100 pixels at scale 0.5 and 200 once the window
        // matches the reference.
        AssertRect(new Rect(0, 0, 540, 100), bar.ScreenRect);
        t.SetScreen(1080, 1920);
        t.Frame();
        AssertRect(new Rect(0, 0, 1080, 200), bar.ScreenRect);
    }

    /// <summary>
    /// The box's pivot is at pixel (270, 480). The point (280, 460) is 10 right and, since screen y
    /// runs down, 20 up; dividing by the scale of 0.5 gives (20, 40).
    /// </summary>
    [Fact]
    public void ScreenToLocal_IsRelativeToThePivot()
    {
        using var t = new UiTestScene(540, 960);
        var root = t.CreateCanvas().RectTransform;
        var box = UiTestScene.Child(root, "Box", new(0.5f), new(0.5f), new(200, 200));
        t.Frame();
        // 10 pixels right of and 20 pixels above the centre, at half scale
        Assert.Equal(new Vector2(20, 40), box.ScreenToLocal(new Vector2(280, 460)));
    }
}
