/*
 * Runs the whole path from a scripted tap through layout and hit testing to a button's Clicked
 * event.
 */
using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class SmokeTests
{
    [Fact]
    public void TapOnButton_RaisesClicked()
    {
        using var t = new UiTestScene();
        var canvas = t.CreateCanvas();
        var button = UiTestScene.CreateButton(canvas.RectTransform, "Play", new Vector2(400, 200));
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        t.Frame();
        var center = button.RectTransform.ScreenRect.Center;
        Assert.Equal(new Vector2(270, 480), center);
        t.Input.Tap(center);
        // A tap presses and releases on separate frames, so one frame would not complete the
        // click.
        t.Frame(3);
        Assert.Equal(1, clicks);
    }
}
