/*
 * Drives Button and Toggle with simulated pointer input on a fresh UiTestScene per test. Input is
 * given to t.Input and takes effect as t.Frame runs frames, so a test acts, steps, then looks at
 * listener counts, the image's tint or the toggle's state. The button tests cover blocking while
 * disabled, tinting, and listeners that are removed or replaced; the toggle tests cover when
 * ValueChanged fires.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class ButtonAndToggleTests
{
    /// <summary>
    /// The tests aim each tap and press here, so a control must cover this point to be hit.
    /// </summary>
    private static readonly Vector2 centre = new(270, 480);

    /// <summary>
    /// The three ways a button is made unresponsive: its own flag, a CanvasGroup on its parent, and
    /// disabling the component.
    /// </summary>
    public enum Disabler
    {
        ButtonFlag,
        GroupAbove,
        ButtonComponentDisabled,
    }

    [Theory]
    [InlineData(Disabler.ButtonFlag)]
    [InlineData(Disabler.GroupAbove)]
    [InlineData(Disabler.ButtonComponentDisabled)]
    public void NotInteractable_NoEventsAndStillBlocks(Disabler disabler)
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        int belowClicks = 0;
        // Larger than the Buy button and created first, so a tap that leaked through Buy would
        // land on it and raise belowClicks.
        var below = UiTestScene.CreateButton(root, "Below", new(800, 800));
        below.Clicked.AddListener(() => belowClicks++);
        var panel = UiTestScene.Child(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero);
        var button = UiTestScene.CreateButton(panel, "Buy", new(400, 200));
        int downs = 0, clicks = 0;
        button.PointerDown.AddListener(() => downs++);
        button.Clicked.AddListener(() => clicks++);
        switch (disabler)
        {
            case Disabler.ButtonFlag:
                button.Interactable = false;
                break;
            case Disabler.GroupAbove:
                panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Disabler.ButtonComponentDisabled:
                button.Enabled = false;
                break;
        }
        t.Input.Tap(centre);
        t.Frame(3);
        // The zero for belowClicks is the blocking half of the test: the dead button must still
        // absorb the tap.
        Assert.Equal((0, 0, 0), (downs, clicks, belowClicks));
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Tint_FollowsPressAndInteractable()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Play", new(400, 200));
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(1f, 1f, 1f, 0.25f);
        var image = (Image)button.TargetGraphic!;
        // A colour of its own lets the test tell Tint, which the button sets, from DrawColor,
        // which is Color times Tint: (1, 0, 0) x 0.5 = (0.5, 0, 0).
        image.Color = new Color(1f, 0f, 0f);
        t.Frame();
        Assert.Equal(Color.White, image.Tint);

        t.Input.Down(centre);
        t.Frame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Tint);
        Assert.Equal(new Color(0.5f, 0f, 0f), image.DrawColor);

        t.Input.Up(centre);
        t.Frame();
        Assert.Equal(Color.White, image.Tint);

        button.Interactable = false;
        t.Frame();
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), image.Tint);
    }

    [Fact]
    public void ImageAddedAfterTheButton_StillGetsTheTint()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var rt = UiTestScene.Child(root, "Late", new(0.5f), new(0.5f), new(400, 200));
        var button = rt.GameObject.AddComponent<Button>();
        button.Interactable = false;
        // A frame passes with no image present, so the button cannot settle on its graphic once at
        // start-up; it must pick up one added later.
        t.Frame();
        var image = rt.GameObject.AddComponent<Image>();
        t.Frame();
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    [Fact]
    public void PressOnAButtonThatTurnsNotInteractable_StillGetsItsPointerUp_ButNoClick()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Reward", new(400, 200));
        int ups = 0, clicks = 0;
        button.PointerUp.AddListener(() => ups++);
        button.Clicked.AddListener(() => clicks++);
        t.Input.Down(centre);
        t.Frame();
        // The press has already been delivered, so its release is still owed, giving one
        // PointerUp; the button is off by the time of the release, so no click follows.
        button.Interactable = false;
        t.Input.Up(centre);
        t.Frame(2);
        Assert.Equal((1, 0), (ups, clicks));
    }

    [Fact]
    public void ListenerRemovingItselfDuringTheClick_RunsOnce_AndOthersStillRun()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Close", new(400, 200));
        var calls = new List<string>();
        // Declared before the lambda so that the lambda can refer to itself when it removes its
        // own handler.
        Action? self = null;
        self = () =>
        {
            calls.Add("close");
            button.Clicked.RemoveListener(self!);
        };
        button.Clicked.AddListener(self);
        button.Clicked.AddListener(() => calls.Add("other"));
        t.Input.Tap(centre).Tap(centre);
        t.Frame(5);
        // The first tap gives close and other, so removal in mid-click does not skip the next
        // listener; the second tap gives only other.
        Assert.Equal(new[] { "close", "other", "other" }, calls);
    }

    [Fact]
    public void RemoveAllListeners_ReplacesEveryHandler()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Rate", new(400, 200));
        var calls = new List<string>();
        button.Clicked.AddListener(() => calls.Add("disabled"));
        button.Clicked.AddListener(() => calls.Add("also"));
        button.Clicked.RemoveAllListeners();
        button.Clicked.AddListener(() => calls.Add("rate"));
        Assert.Equal(1, button.Clicked.ListenerCount);
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(new[] { "rate" }, calls);
    }

    [Fact]
    public void Toggle_TapFlipsAndNotifies_SameValueDoesNot()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var rt = UiTestScene.Child(root, "Sound", new(0.5f), new(0.5f), new(200, 100));
        rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var check = UiTestScene.Child(rt, "Check", Vector2.Zero, Vector2.One, Vector2.Zero).GameObject.AddComponent<Image>();
        // Keeps the checkmark, which lies over the toggle, from taking the tap itself.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.ValueChanged.AddListener(values.Add);

        toggle.IsOn = true; // already on
        Assert.Empty(values);
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(new[] { false }, values);
        Assert.False(check.Enabled);

        // Updates the checkmark but stays silent, so values gains its second false only from the
        // assignment below.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.IsOn = false;
        Assert.Equal(new[] { false, false }, values);
    }

    [Fact]
    public void Toggle_NotInteractable_IgnoresTaps()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var rt = UiTestScene.Child(root, "Sound", new(0.5f), new(0.5f), new(200, 100));
        rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Interactable = false;
        t.Input.Tap(centre);
        t.Frame(3);
        // A new toggle starts on, so true here means the tap did not flip it.
        Assert.True(toggle.IsOn);
    }
}
