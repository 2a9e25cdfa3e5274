/*
 * Checks that a screen's RectTransform can be confined to the part of the window given by a safe
 * area, a pixel rect measured from the top left. FitToSafeArea writes the area into the anchors as
 * fractions of the screen, and layout on the next frame turns them into a rect. Calling it fits
 * the transform at that moment, while the SafeAreaFit component keeps following the input state's
 * SafeArea from frame to frame.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class SafeAreaTests
{
    /// <summary>
    /// Anchors count from the bottom, so the y axis is flipped. In the notch case the area ends at
    /// 60 + 1830 = 1890, leaving 30 of 1920 for the lower anchor, and the upper one is 1 - 60 /
    /// 1920.
    /// </summary>
    [Theory]
    // no notch: the whole screen
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    // a 60 px notch at the top and a 30 px bar at the bottom
    [InlineData(0f, 60f, 1080f, 1830f, 0f, 30f / 1920f, 1f, 1f - 60f / 1920f)]
    // landscape-style side insets
    [InlineData(54f, 0f, 972f, 1920f, 0.05f, 0f, 0.95f, 1f)]
    public void FitToSafeArea_SetsAnchorsFromTheSafeArea(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var obj = new HexDerby.Engine.Scenes.SceneObject("Screen");
        var rt = obj.AddComponent<RectTransform>();
        rt.OffsetMin = new(3, 4);
        rt.OffsetMax = new(-5, -6);
        rt.FitToSafeArea(new Rect(x, y, w, h), new Vector2(1080, 1920));
        Assert.Equal(minX, rt.AnchorMin.X, 5);
        Assert.Equal(minY, rt.AnchorMin.Y, 5);
        Assert.Equal(maxX, rt.AnchorMax.X, 5);
        Assert.Equal(maxY, rt.AnchorMax.Y, 5);
        // offsets are left as they are
        Assert.Equal(new Vector2(3, 4), rt.OffsetMin);
        Assert.Equal(new Vector2(-5, -6), rt.OffsetMax);
    }

    /// <summary>
    /// The cases are an area without size, one starting right of the 1080 pixel screen, and NaN,
    /// which compares false with everything and so can slip through a simple range check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2000f, 0f, 100f, 100f)]
    [InlineData(float.NaN, 0f, 100f, 100f)]
    public void EmptyOrOffScreenSafeArea_FallsBackToTheWholeScreen(float x, float y, float w, float h)
    {
        var rt = new HexDerby.Engine.Scenes.SceneObject("Screen").AddComponent<RectTransform>();
        rt.FitToSafeArea(new Rect(x, y, w, h), new Vector2(1080, 1920));
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
    }

    [Fact]
    public void FittedRect_CoversExactlyTheSafePixels()
    {
        using var t = new UiTestScene(540, 960);
        t.Engine.Input.SafeArea = new Rect(0, 40, 540, 900);
        var root = t.CreateCanvas().RectTransform;
        var screen = UiTestScene.Child(root, "GameScreen", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The area has to be set on the input state before this call, which reads it from there.
        screen.FitToSafeArea(t.Engine.Input);
        t.Frame();
        Assert.Equal(new Rect(0, 40, 540, 900), screen.ScreenRect);
    }

    [Fact]
    public void SafeAreaFit_FollowsChangesOfTheSafeArea()
    {
        using var t = new UiTestScene(540, 960);
        var root = t.CreateCanvas().RectTransform;
        var screen = UiTestScene.Child(root, "Screen", Vector2.Zero, Vector2.One, Vector2.Zero);
        screen.GameObject.AddComponent<SafeAreaFit>();
        t.Frame();
        Assert.Equal(new Rect(0, 0, 540, 960), screen.ScreenRect);
        t.Engine.Input.SafeArea = new Rect(10, 30, 520, 910);
        // One frame is enough for the component to pick up the new area.
        t.Frame();
        Assert.Equal(new Rect(10, 30, 520, 910), screen.ScreenRect);
    }
}
