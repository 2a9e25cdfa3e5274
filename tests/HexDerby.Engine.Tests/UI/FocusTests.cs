using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

/// <summary>
/// Keyboard and gamepad focus in the UI model: moves to the nearest control in a direction, presses through the
/// pointer routing, never onto what a tap could not reach, and back to where it was once an overlay goes.
/// </summary>
public sealed class FocusTests : IDisposable
{
    private readonly UiTestScene t = new();
    private readonly ScriptedGamepad pad = new();
    private readonly RectTransform screen;
    private readonly Dictionary<string, Button> buttons = new();

    public FocusTests()
    {
        t.Engine.GamepadDevice = pad;
        var canvas = t.CreateCanvas();
        screen = UiTestScene.Child(canvas.RectTransform, "Screen", Vector2.Zero, Vector2.One, Vector2.Zero);
        // a 3x3 keypad, canvas units with y up: row A on top
        string[] rows = { "A", "B", "C" };
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                string name = rows[r] + (c + 1);
                buttons[name] = UiTestScene.CreateButton(screen, name, new Vector2(200, 150), new Vector2((c - 1) * 300, (1 - r) * 300));
            }
        }
        // a wide bar below, offset to the right
        buttons["Bar"] = UiTestScene.CreateButton(screen, "Bar", new Vector2(700, 120), new Vector2(100, -600));
        t.Frame(2);
    }

    public void Dispose() => t.Dispose();

    private string? FocusedName => t.UI.Focused?.GameObject.Name;

    private void Press(Key key)
    {
        t.Input.PressKey(key);
        t.Frame(2);
    }

    [Theory]
    [InlineData("B2", Key.Up, "A2")]
    [InlineData("B2", Key.Down, "C2")]
    [InlineData("B2", Key.Left, "B1")]
    [InlineData("B2", Key.Right, "B3")]
    [InlineData("A1", Key.Up, "A1")]     // nothing above: the focus stays
    [InlineData("A1", Key.Left, "A1")]
    [InlineData("A3", Key.Right, "A3")]
    [InlineData("C1", Key.Down, "Bar")]   // the bar lies mostly under the other columns but reaches under the first
    [InlineData("C3", Key.Down, "Bar")]
    [InlineData("Bar", Key.Up, "C2")]     // of the row above, the one nearest the bar's middle
    [InlineData("Bar", Key.Left, "C1")]   // well to the left, a little above: that way
    [InlineData("Bar", Key.Right, "Bar")] // C3 is hardly to the right and well above: not that way
    [InlineData("A3", Key.Down, "B3")]
    public void Arrow_keys_move_the_focus_to_the_nearest_control_that_way(string start, Key key, string expected)
    {
        Assert.True(t.UI.SetFocus(buttons[start]));
        Press(key);
        Assert.Equal(expected, FocusedName);
    }

    [Theory]
    [InlineData(GamepadButton.DPadUp, "A2")]
    [InlineData(GamepadButton.DPadDown, "C2")]
    [InlineData(GamepadButton.DPadLeft, "B1")]
    [InlineData(GamepadButton.DPadRight, "B3")]
    public void The_d_pad_moves_the_focus_as_the_arrows_do(GamepadButton button, string expected)
    {
        Assert.True(t.UI.SetFocus(buttons["B2"]));
        pad.Press(button);
        t.Frame(2);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void The_left_stick_moves_once_per_push_and_again_only_after_it_was_let_go()
    {
        Assert.True(t.UI.SetFocus(buttons["B1"]));
        pad.LeftStick = new Vector2(0.9f, 0.1f);
        t.Frame(5);
        Assert.Equal("B2", FocusedName); // held over five frames: one step

        pad.LeftStick = new Vector2(0.45f, 0f); // eased off, but not let go
        t.Frame(2);
        pad.LeftStick = new Vector2(0.9f, 0f);
        t.Frame(2);
        Assert.Equal("B2", FocusedName);

        pad.LeftStick = new Vector2(0.1f, 0f);
        t.Frame();
        pad.LeftStick = new Vector2(0.9f, 0f);
        t.Frame(2);
        Assert.Equal("B3", FocusedName);

        pad.LeftStick = new Vector2(0.1f, 0.95f); // turned toward up: a new push
        t.Frame(2);
        Assert.Equal("A3", FocusedName);
    }

    public enum Submit
    {
        Enter,
        Space,
        PadA,
    }

    [Theory]
    [InlineData(Submit.Enter)]
    [InlineData(Submit.Space)]
    [InlineData(Submit.PadA)]
    public void Enter_space_and_the_pads_A_press_the_focused_button_once_through_the_routing(Submit how)
    {
        int clicks = 0, downs = 0;
        buttons["C3"].Clicked.AddListener(() => clicks++);
        buttons["C3"].PointerDown.AddListener(() => downs++);
        int others = 0;
        buttons["B2"].Clicked.AddListener(() => others++);
        Assert.True(t.UI.SetFocus(buttons["C3"]));

        switch (how)
        {
            case Submit.Enter: t.Input.PressKey(Key.Enter); break;
            case Submit.Space: t.Input.PressKey(Key.Space); break;
            case Submit.PadA: pad.Press(GamepadButton.A); break;
        }
        t.Frame(4);

        Assert.Equal(1, clicks);
        Assert.Equal(1, downs); // pressed as a tap is: down, then up and click
        Assert.Equal(0, others);
    }

    [Fact]
    public void A_covering_overlay_takes_the_focus_and_gives_it_back_when_it_goes()
    {
        Assert.True(t.UI.SetFocus(buttons["C1"]));
        var overlay = UiTestScene.Child(t.Scene.Find("Canvas")!.GetComponent<RectTransform>()!, "Overlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        var backdrop = overlay.GameObject.AddComponent<Image>();
        var closeArea = overlay.GameObject.AddComponent<Button>();
        closeArea.TargetGraphic = backdrop;
        closeArea.Focusable = false; // a backdrop is no place for the focus
        var ok = UiTestScene.CreateButton(overlay, "Ok", new Vector2(300, 150), new Vector2(0, -200));
        t.UI.RequestFocus(ok);
        t.Frame(2);

        Assert.Equal("Ok", FocusedName);
        Assert.False(t.UI.CanFocus(buttons["C1"])); // under the backdrop: no tap reaches it
        Press(Key.Up);
        Press(Key.Left);
        Assert.Equal("Ok", FocusedName); // nothing else in reach: the backdrop is not focusable

        overlay.GameObject.SetActive(false);
        t.Frame(2);
        Assert.Equal("C1", FocusedName);
    }

    [Fact]
    public void A_request_waits_while_its_control_fades_in_and_lapses_if_it_never_can_take_the_focus()
    {
        Assert.True(t.UI.SetFocus(buttons["B2"]));
        var group = buttons["A1"].GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        t.Frame();
        t.UI.RequestFocus(buttons["A1"]);
        t.Frame(3);
        Assert.Equal("B2", FocusedName); // not visible yet

        group.Alpha = 0.3f;
        t.Frame(2);
        Assert.Equal("A1", FocusedName);

        // a request for a control that stays disabled gives way after its time
        buttons["C3"].Interactable = false;
        t.UI.RequestFocus(buttons["C3"]);
        t.Host.RunSeconds(UiSystem.FOCUS_REQUEST_SECONDS + 0.2);
        buttons["C3"].Interactable = true;
        t.Frame(2);
        Assert.Equal("A1", FocusedName);
    }

    [Fact]
    public void A_hidden_focused_control_hands_the_focus_to_the_nearest_and_takes_it_back_when_shown_again()
    {
        Assert.True(t.UI.SetFocus(buttons["B3"]));
        buttons["B3"].GameObject.SetActive(false);
        t.Frame(2);
        Assert.Contains(FocusedName, new[] { "A3", "B2", "C3" }); // the three as near as one another

        buttons["B3"].GameObject.SetActive(true);
        t.Frame(2);
        Assert.Equal("B3", FocusedName);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_ring_and_a_navigation_key_shows_it_again()
    {
        Assert.True(t.UI.SetFocus(buttons["B2"]));
        t.Frame();
        Assert.True(t.UI.IsFocusVisible);
        Assert.True(t.UI.TryGetFocusRing(out var ring, out _, out float unit));
        Assert.Equal(buttons["B2"].RectTransform.ScreenRect, ring);
        Assert.Equal(0.5f, unit, 3); // a 1080-unit canvas in a 540-pixel window

        t.Input.Tap(new Vector2(5, 5));
        t.Frame(2);
        Assert.False(t.UI.IsFocusVisible);
        Assert.False(t.UI.TryGetFocusRing(out _, out _, out _));
        Assert.Equal("B2", FocusedName); // still focused, only not shown

        Press(Key.Right);
        Assert.True(t.UI.IsFocusVisible);
        Assert.Equal("B3", FocusedName);
    }

    [Fact]
    public void With_nothing_that_can_take_it_nothing_is_focused_and_keys_do_nothing()
    {
        screen.GameObject.SetActive(false);
        t.Frame(2);
        Assert.Null(t.UI.Focused);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Null(t.UI.Focused);
    }
}
