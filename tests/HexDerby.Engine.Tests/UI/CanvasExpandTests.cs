/*
 * Checks that Expand mode scales by the smaller of width / 1080 and height / 1920, so the
 * 1080x1920 reference never overflows the window.
 */
using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public sealed class CanvasExpandTests
{
    [Theory]
    [InlineData(540, 960, 0.5f)]     // the reference shape: both ways agree
    [InlineData(1920, 1080, 0.5625f)] // wide: the height decides
    [InlineData(540, 1920, 0.5f)]    // tall: the width decides
    public void Expand_FitsTheWholeReferenceInsideTheWindow(float width, float height, float expected)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        float f = canvas.ComputeScaleFactor(new Vector2(width, height));
        Assert.Equal(expected, f, 4);
        // At 1920x1080 the factor 0.5625 gives 607.5 by 1080; the slack absorbs float rounding.
        Assert.True(1080 * f <= width + 0.01f && 1920 * f <= height + 0.01f);
    }
}
