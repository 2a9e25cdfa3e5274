/*
 * Checks that buttons are found by name and clicked under the same conditions a real tap would
 * meet. Each test builds a screen in a UiTestScene, runs a frame so that positions are up to date,
 * and then asks FindButton, TryGetTapPoint or Click. Click reports whether the tap got through,
 * and it sends the press through the pointer routing, so handlers on the object see down, up and
 * click.
 */
using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class FindButtonTests
{
    /// <summary>
    /// Each value but None sets up one reason why a tap would miss the button.
    /// </summary>
    public enum Hider
    {
        None,
        Inactive,
        NotInteractable,
        FadedOut,
        OffScreen,
        Covered,
        CanvasIgnoresPointers,
    }

    [Theory]
    [InlineData(Hider.None, true)]
    [InlineData(Hider.Inactive, false)]
    [InlineData(Hider.NotInteractable, false)]
    [InlineData(Hider.FadedOut, false)]
    [InlineData(Hider.OffScreen, false)]
    [InlineData(Hider.Covered, false)]
    [InlineData(Hider.CanvasIgnoresPointers, false)]
    public void FindsOnlyButtonsAPlayerCouldTap(Hider hider, bool found)
    {
        using var t = new UiTestScene();
        var canvas = t.CreateCanvas();
        var screen = UiTestScene.Child(canvas.RectTransform, "Menu", Vector2.Zero, Vector2.One, Vector2.Zero);
        var button = UiTestScene.CreateButton(screen, "PlayButton", new(400, 200));
        switch (hider)
        {
            case Hider.Inactive:
                screen.GameObject.SetActive(false);
                break;
            case Hider.NotInteractable:
                button.Interactable = false;
                break;
            case Hider.FadedOut:
                screen.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case Hider.OffScreen:
                // 2000 units are 1000 pixels, which puts the button's left edge at 270 + 1000 -
                // 100 = 1170, far past the 540-pixel window.
                button.RectTransform.AnchoredPosition = new Vector2(2000, 0);
                break;
            case Hider.Covered:
                var popupCanvas = t.CreateCanvas("Popups", sortOrder: 1);
                // Stretched over the whole canvas with a higher sort order, the shade is hit
                // before the button.
                UiTestScene.Child(popupCanvas.RectTransform, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero).GameObject.AddComponent<Image>();
                break;
            case Hider.CanvasIgnoresPointers:
                canvas.ReceivesPointerEvents = false;
                break;
        }
        t.Frame();
        Assert.Equal(found, t.UI.FindButton("PlayButton") == button);
        Assert.Equal(found, t.UI.Click(button));
    }

    [Fact]
    public void PartlyOffScreenButton_IsTappedAtTheMiddleOfItsVisiblePart()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        // half of it hangs off the right edge
        var button = UiTestScene.CreateButton(root, "Edge", new(400, 200), new(540, 0));
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        t.Frame();
        Assert.True(t.UI.TryGetTapPoint(button, out var point));
        // The button is 200 pixels wide around x = 540, so 440 to 540 is visible and its middle is
        // 490.
        Assert.Equal(new Vector2(540 - 50, 480), point);
        Assert.True(t.UI.Click(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WithTwoOfTheSameName_TheTopmostIsFound()
    {
        using var t = new UiTestScene();
        var screen = t.CreateCanvas("Screens");
        var popups = t.CreateCanvas("Popups", sortOrder: 1);
        // The two buttons lie side by side, so neither covers the other and the canvas sort order
        // alone picks the winner.
        UiTestScene.CreateButton(screen.RectTransform, "CloseButton", new(100, 100), new(-300, 0));
        var top = UiTestScene.CreateButton(popups.RectTransform, "CloseButton", new(100, 100), new(300, 0));
        t.Frame();
        Assert.Same(top, t.UI.FindButton("CloseButton"));
        Assert.Null(t.UI.FindButton("Missing"));
    }

    [Fact]
    public void Click_GoesThroughTheRouting_SoPressHandlersSeeIt()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Play", new(400, 200));
        var log = new List<string>();
        button.GameObject.AddComponent<PointerRecorder>().Events = log;
        button.Clicked.AddListener(() => log.Add("Clicked"));
        var clicked = new List<HexDerby.Engine.Scenes.SceneObject>();
        t.UI.ObjectClicked += clicked.Add;
        t.Frame();
        Assert.True(t.UI.Click(button));
        // The button raises Clicked from its own click handler, which runs before that of the
        // recorder added after it.
        Assert.Equal(new[] { "Play:Down", "Play:Up", "Clicked", "Play:Click" }, log);
        Assert.Equal(new[] { button.GameObject }, clicked);
    }
}
