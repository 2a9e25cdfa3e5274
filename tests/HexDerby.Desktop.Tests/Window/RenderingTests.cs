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
        Assert.True(r.GetProperty("RedPixels").GetInt32() > 500, $"the box hardly shows: {r}");
        Assert.True(r.GetProperty("RedCentroidX").GetDouble() > width * 0.6, $"the box is not right of centre: {r}");
    }

    [Fact]
    public void BoxSeenFaceOn_ShowsItsNearFaceNotTheInsideOfItsFarFace()
    {
        // culling the wrong winding hides the near face and shows the far face's inside (red)
        var r = GuiProcess.Run(display, "faces").Result;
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
        Assert.True(r.GetProperty("NearShadow").GetInt32() < floor - 20, $"no shadow next to the ball: {r}");
    }
}
