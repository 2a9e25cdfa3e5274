/*
 * Verifies what the renderer puts on screen: handedness, face culling, texture offsets, blob
 * shadows, resizing and render textures in the UI. Each test runs one named check in its own
 * process and judges the pixel values, positions or counts it reports. Most limits are loose, so
 * they tell right from wrong without pinning exact pixels.
 */
namespace HexDerby.Desktop.Tests.Window;

[Collection(WindowCollection.NAME)]
public sealed class RenderingTests(XvfbDisplay display)
{
    [Fact]
    public void RedBoxRightOfTheForwardAxis_ShowsInTheRightHalf()
    {
        // the engine is left-handed (x right, z forward); a missing or doubled mirror puts the box on the left
        var r = GuiProcess.Run(display, "redbox").Result;
        int width = r.GetProperty("Width").GetInt32();
        // The position of a few stray pixels would mean little, so the amount of red is checked
        // first. In a window 400 wide the centroid would then have to lie beyond x = 240.
        Assert.True(r.GetProperty("RedPixels").GetInt32() > 500, $"the box hardly shows: {r}");
        Assert.True(r.GetProperty("RedCentroidX").GetDouble() > width * 0.6, $"the box is not right of centre: {r}");
    }

    [Fact]
    public void BoxSeenFaceOn_ShowsItsNearFaceNotTheInsideOfItsFarFace()
    {
        // culling the wrong winding hides the near face and shows the far face's inside (red)
        var r = GuiProcess.Run(display, "faces").Result;
        // Exact values: pure green is the near face, and any red would come from the inside of the
        // far one.
        Assert.Equal(0, r.GetProperty("R").GetInt32());
        Assert.Equal(255, r.GetProperty("G").GetInt32());
        Assert.Equal(0, r.GetProperty("B").GetInt32());
    }

    [Fact]
    public void TextureOffset_ShiftsTheTextureAcrossTheMesh()
    {
        var r = GuiProcess.Run(display, "texoffset").Result;
        Assert.True(r.GetProperty("BeforeR").GetInt32() > 200 && r.GetProperty("BeforeG").GetInt32() < 50, $"left quarter should start red: {r}");
        Assert.True(r.GetProperty("AfterG").GetInt32() > 200 && r.GetProperty("AfterR").GetInt32() < 50, $"half a texture of offset should show green there: {r}");
    }

    [Fact]
    public void BlobShadow_DarkensTheFloorBesideAHoveringBall()
    {
        var r = GuiProcess.Run(display, "shadow").Result;
        int floor = r.GetProperty("Floor").GetInt32();
        Assert.Equal(255, floor);
        // With the floor at 255, the spot beside the ball must be darker than 235.
        Assert.True(r.GetProperty("NearShadow").GetInt32() < floor - 20, $"no shadow next to the ball: {r}");
    }

    [Fact]
    public void WideningTheWindow_KeepsTheVerticalView_AndTheUiStillAnswersAtTheSameRelativePoint()
    {
        var r = GuiProcess.Run(display, "resize").Result;
        Assert.Equal(600, r.GetProperty("AfterWidth").GetInt32());
        Assert.Equal(600f, r.GetProperty("ScreenWidth").GetSingle());
        double before = r.GetProperty("BeforeBoxY").GetDouble();
        Assert.True(before > 0.1 && before < 0.45, $"the box above the axis is not in the upper half: {r}");
        // Both heights are fractions of the window and are rounded to two decimals, so 0.304 and
        // 0.296 count as equal. A view that kept its horizontal angle instead would move the box
        // vertically when the window widens.
        Assert.Equal(before, r.GetProperty("AfterBoxY").GetDouble(), 2);
        Assert.Equal(1, r.GetProperty("ClicksBefore").GetInt32());
        Assert.Equal(1, r.GetProperty("ClicksAfter").GetInt32());
    }

    [Fact]
    public void PreviewInTheUi_ShowsTheRenderTextureTheRightWayUp()
    {
        // render textures come out upside down unless the UI flips them back
        var r = GuiProcess.Run(display, "preview").Result;
        // Without a single preview render the colours below would say nothing about orientation.
        Assert.True(r.GetProperty("PreviewRenders").GetInt32() > 0);
        Assert.True(r.GetProperty("UpperR").GetInt32() > 200 && r.GetProperty("UpperB").GetInt32() < 50, $"upper half should be red: {r}");
        Assert.True(r.GetProperty("LowerB").GetInt32() > 200 && r.GetProperty("LowerR").GetInt32() < 50, $"lower half should be blue: {r}");
        Assert.Equal(0, r.GetProperty("OutsideR").GetInt32()); // the preview's red objects stay out of the main view
    }
}
