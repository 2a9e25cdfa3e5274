/*
 * Drives the Joystick component on a headless engine with scripted touches, keys and a gamepad,
 * and checks the horizontal value, pressed state and taps it reports. A test calls Build to put a
 * joystick into an empty scene, changes the scripted input, then steps the host so the component
 * sees the change; an assertion made before the step would read the old state. xUnit creates a new
 * instance for each test case, so the host, the input and the tap count start fresh. The popup
 * tests add a button with PopupButton, which needs the scene that Build made.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Flow;

public sealed class JoystickTests : IDisposable
{
    // an eased curve, so a wrong deflection shows as a wrong value rather than a lucky straight line
    private static readonly Curve eased = Curve.EaseInOut(0f, 0f, 1f, 1f);

    private readonly HeadlessHost host = new(seed: 1);
    private readonly ScriptedInput input = new();
    private Joystick joystick = null!;
    private int taps;

    public JoystickTests() => host.Engine.InputSource = input;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The density has to be set before the step, because the joystick works out its
    /// full-deflection distance when it starts; a later change would come after that measurement.
    /// The tap handler is attached before any input, so no tap goes uncounted.
    /// </summary>
    private void Build(float dpi)
    {
        host.Engine.Input.Dpi = dpi;
        var scene = host.Engine.Scenes.CreateEmpty();
        joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();
        joystick.Curve = eased;
        joystick.Tap += () => taps++;
        host.Step(); // Start measures the screen
    }

    private void Frame() => host.Step();

    /// <summary>
    /// At 400 dpi full deflection lies 300 pixels from the start point, so 75 pixels give 0.25 and
    /// 420 are held at 1. The zero row still expects IsPressed: a resting finger counts as pressed
    /// even though it does not steer.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.5f)]
    [InlineData(-150f, -0.5f)]
    [InlineData(75f, 0.25f)]
    [InlineData(300f, 1f)]
    [InlineData(420f, 1f)]
    [InlineData(0f, 0f)]
    public void Drag_OnReferenceScreen_FollowsTheCurve(float dx, float deflection)
    {
        Build(dpi: 400f);
        input.Down(new Vector2(270, 500));
        Frame();
        // The finger also drifts 20 pixels vertically, which must not change the horizontal value.
        input.Move(new Vector2(270 + dx, 520));
        Frame();

        Assert.True(joystick.IsPressed);
        // The curve is evaluated on the size of the deflection and the sign is put back
        // afterwards, so left mirrors right.
        float expected = MathF.Sign(deflection) * eased.Evaluate(MathF.Abs(deflection));
        Assert.Equal(expected, joystick.Horizontal, 5);
    }

    /// <summary>
    /// The distance is proportional to density, 0.75 pixels per dpi: 160 gives 120 and 800 gives
    /// 600. Zero is the exception, since scaling by it would leave no travel at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f)]   // no density reported: the reference distance as it is
    [InlineData(400f, 300f)]
    [InlineData(160f, 120f)]
    [InlineData(800f, 600f)]
    public void FullDeflection_ScalesWithPixelDensity(float dpi, float maxX)
    {
        Build(dpi);
        Assert.Equal(maxX, joystick.MaxX, 4);
    }

    [Fact]
    public void DragBeyondFullDeflection_MovesTheStartPoint_SoDraggingBackRespondsAtOnce()
    {
        Build(dpi: 400f);
        input.Down(new Vector2(100, 500));
        Frame();
        input.Move(new Vector2(500, 500));
        Frame();
        Assert.Equal(200f, joystick.StartPosition.X, 4); // 400 right of 100, kept 300 behind the finger
        Assert.Equal(1f, joystick.Horizontal, 5);

        // With the start point now at 200, a finger at 490 is 290 away and the value already drops
        // below 1. Had the start stayed at 100, the distance would be 390 and the stick would
        // still be at its stop.
        input.Move(new Vector2(490, 500));
        Frame();
        Assert.Equal(eased.Evaluate(290f / 300f), joystick.Horizontal, 5);
        Assert.Equal(200f, joystick.StartPosition.X, 4);
    }

    /// <summary>
    /// The mirror case: the finger at 50 drags the start point to 50 + 300 = 350.
    /// </summary>
    [Fact]
    public void DragFarLeft_MovesTheStartPointLeft()
    {
        Build(dpi: 400f);
        input.Down(new Vector2(500, 500));
        Frame();
        input.Move(new Vector2(50, 500));
        Frame();
        Assert.Equal(350f, joystick.StartPosition.X, 4);
        Assert.Equal(-1f, joystick.Horizontal, 5);
    }

    /// <summary>
    /// Held time is frame length times held frames, and the limit of 0.2 s is exclusive: 4 frames
    /// of 0.0475 s make 0.19 s and tap, 4 of 0.05 s make 0.2 s and do not.
    /// </summary>
    [Theory]
    [InlineData(0.0475, 4, true)]  // 0.19 s, after a long swipe
    [InlineData(0.05, 4, false)]   // 0.2 s
    [InlineData(0.1, 3, false)]
    [InlineData(0.01, 1, true)]
    public void Release_IsATapOnlyWhenShort(double frameSeconds, int heldFrames, bool tap)
    {
        Build(dpi: 400f);
        host.FrameDeltaSeconds = frameSeconds;
        input.Down(new Vector2(100, 500));
        Frame();
        // Starts at 1 because the frame with the touch-down is already the first held one.
        for (int i = 1; i < heldFrames; i++)
        {
            input.Move(new Vector2(100 + 200 * i, 500)); // how far the finger went does not matter
            Frame();
        }
        input.Up();
        Frame();

        Assert.Equal(tap ? 1 : 0, taps);
        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, joystick.Horizontal);
    }

    /// <summary>
    /// Finger 0 is 150 pixels right of its start, so the value must stay at the curve's 0.5 point
    /// while finger 1 moves 300 pixels, enough for full deflection if it were followed.
    /// </summary>
    [Fact]
    public void OnlyTheFirstTouchSteers()
    {
        Build(dpi: 400f);
        input.Down(new Vector2(100, 500), finger: 0);
        Frame();
        input.Move(new Vector2(250, 500), finger: 0).Down(new Vector2(600, 500), finger: 1);
        Frame();
        float first = joystick.Horizontal;
        // finger 0 stays first in the frame's list while finger 1 sweeps across the screen
        input.Move(new Vector2(250, 500), finger: 0).Move(new Vector2(900, 500), finger: 1);
        Frame();

        Assert.Equal(eased.Evaluate(0.5f), first, 5);
        Assert.Equal(first, joystick.Horizontal, 5);
    }

    [Fact]
    public void Disabling_ReleasesWithoutATap()
    {
        Build(dpi: 400f);
        input.Down(new Vector2(100, 500));
        Frame();
        input.Move(new Vector2(250, 500));
        Frame();
        // No frame is stepped after this, so the release has to happen inside the disabling
        // itself. The finger is still down, which is why it must not pass for a short touch.
        joystick.Enabled = false;

        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Equal(0, taps);
    }

    /// <summary>
    /// Keys give exactly 1 or -1 without going through a partial deflection, and releasing a
    /// steering key does not count as a tap however briefly it was held.
    /// </summary>
    [Fact]
    public void Keyboard_SteersFullyWhileHeld_AndSpaceTaps()
    {
        Build(dpi: 400f);
        input.KeyDown(Key.Right);
        Frame();
        Assert.True(joystick.IsPressed);
        Assert.Equal(1f, joystick.Horizontal);

        input.KeyUp(Key.Right).KeyDown(Key.A);
        Frame();
        Assert.Equal(-1f, joystick.Horizontal);

        input.KeyUp(Key.A);
        Frame();
        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Equal(0, taps);

        input.PressKey(Key.Space);
        // The second frame shows that one press yields one tap and is not counted again on the
        // next step.
        Frame();
        Frame();
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Builds the joystick by hand because Debug has to be on before the first step, after which
    /// the overlay is looked up as a root object of the scene.
    /// </summary>
    [Fact]
    public void DebugOverlay_MarksTheRange_AndHidesOnRelease()
    {
        host.Engine.Input.Dpi = 400f;
        var scene = host.Engine.Scenes.CreateEmpty();
        joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();
        joystick.Debug = true;
        host.Step();

        var overlay = scene.FindRoot(Joystick.DEBUG_OBJECT_NAME);
        Assert.NotNull(overlay);
        Assert.True(overlay.ActiveSelf);
        var marker = overlay.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.RectTransform>()!;
        // The width covers both directions, twice the 300 pixels of full deflection at 400 dpi.
        Assert.Equal(new Vector2(600f, 150f), marker.SizeDelta);

        input.Down(new Vector2(100, 900));
        Frame();
        input.Move(new Vector2(150, 900));
        Frame();
        // The marker stays on the start point at x 100 although the finger is at 150. Touch y and
        // anchored y run in opposite directions, hence the subtraction from the screen height.
        Assert.Equal(new Vector2(100f, host.Engine.Input.ScreenSize.Y - 900f), marker.AnchoredPosition);
        input.Up();
        Frame();
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>
    /// Checks the default curve, which the other tests mostly replace with the eased one; no scene
    /// is needed to read it.
    /// </summary>
    [Fact]
    public void AFreshControl_HasADeadZone_ThenRisesSteadilyToFullDeflection()
    {
        var curve = new Joystick().Curve;
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(0f, curve.Evaluate(Joystick.DEAD_ZONE * 0.5f));
        Assert.Equal(0f, curve.Evaluate(Joystick.DEAD_ZONE));
        Assert.Equal(1f, curve.Evaluate(1f));
        // Starting from 0 with a strict comparison means the first step past the dead zone must
        // already be above zero, and no stretch may be flat.
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = curve.Evaluate(Joystick.DEAD_ZONE + (1f - Joystick.DEAD_ZONE) * i / 100f);
            Assert.True(v > last, $"the curve does not rise at step {i}");
            Assert.InRange(v, 0f, 1f);
            last = v;
        }
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to the full range: (0.6 - 0.2) / 0.8
    /// = 0.5 and (0.4 - 0.2) / 0.8 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.6f, 0.5f)]     // half of the travel past the dead zone
    [InlineData(-0.4f, -0.25f)]
    [InlineData(0.15f, 0f)]      // inside the dead zone: a pad at rest does not steer
    public void The_left_stick_steers_along_the_curve_past_its_dead_zone(float stickX, float deflection)
    {
        var pad = new ScriptedGamepad();
        host.Engine.GamepadDevice = pad;
        Build(dpi: 400f);
        // The vertical part is constant and must be ignored. In the 0.15 row the whole stick
        // vector is about 0.34 long, beyond the dead zone, so only a check on x alone leaves the
        // joystick unpressed.
        pad.LeftStick = new Vector2(stickX, 0.3f);
        Frame();

        float expected = MathF.Sign(deflection) * eased.Evaluate(MathF.Abs(deflection));
        Assert.Equal(deflection != 0f, joystick.IsPressed);
        Assert.Equal(expected, joystick.Horizontal, 5);

        pad.LeftStick = Vector2.Zero;
        Frame();
        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, joystick.Horizontal);
    }

    /// <summary>
    /// Changing direction within one frame must go straight from -1 to 1, and letting go of the
    /// d-pad must not tap.
    /// </summary>
    [Fact]
    public void The_d_pad_steers_fully_and_the_pads_A_jumps()
    {
        var pad = new ScriptedGamepad();
        host.Engine.GamepadDevice = pad;
        Build(dpi: 400f);
        pad.Hold(GamepadButton.DPadLeft);
        Frame();
        Assert.Equal(-1f, joystick.Horizontal);
        pad.Release(GamepadButton.DPadLeft).Hold(GamepadButton.DPadRight);
        Frame();
        Assert.Equal(1f, joystick.Horizontal);
        pad.Release(GamepadButton.DPadRight);
        Frame();
        Assert.False(joystick.IsPressed);
        Assert.Equal(0, taps);

        pad.Press(GamepadButton.A);
        Frame();
        Frame();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void While_the_interface_has_a_control_focused_keys_and_pad_neither_steer_nor_jump()
    {
        var pad = new ScriptedGamepad();
        host.Engine.GamepadDevice = pad;
        Build(dpi: 400f);
        input.KeyDown(Key.Left);
        Frame();
        Assert.True(joystick.IsPressed);

        // a popup over the match: its button takes the focus, and with it the keys
        var button = PopupButton();
        Frame();
        Frame();
        Assert.Same(button, host.Engine.UI.Focused);
        // The left key is still held here, so the release comes from the focus change and not from
        // a key-up.
        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, joystick.Horizontal);
        // Three sources are tried together, the space key, the pad's A button and a full stick
        // push, and a single assertion per result covers them.
        input.PressKey(Key.Space);
        pad.Press(GamepadButton.A);
        pad.LeftStick = new Vector2(1f, 0f);
        Frame();
        Frame();
        Frame();
        Assert.Equal(0, taps);
        Assert.False(joystick.IsPressed);
        input.KeyUp(Key.Left);
    }

    /// <summary>
    /// What counts is where the finger came down: moving 200 pixels sideways afterwards does not
    /// turn the touch into steering, and lifting it is no tap.
    /// </summary>
    [Fact]
    public void A_finger_that_comes_down_on_the_interface_neither_steers_nor_taps()
    {
        Build(dpi: 400f);
        var button = PopupButton();
        Frame();
        Vector2 onButton = button.RectTransform.ScreenRect.Center;
        input.Down(onButton);
        Frame();
        input.Move(onButton + new Vector2(200, 0));
        Frame();
        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, joystick.Horizontal);
        input.Up();
        Frame();
        Assert.Equal(0, taps);

        // the next finger, off the interface, steers as ever
        input.Down(new Vector2(100, 100));
        Frame();
        Assert.True(joystick.IsPressed);
    }

    /// <summary>
    /// Puts a 300 by 200 button in the middle of the active scene. Call it after Build, since
    /// without an active scene there is nothing to add it to; the object tree is finished before it
    /// joins the scene.
    /// </summary>
    private Button PopupButton()
    {
        var root = new SceneObject("Popup");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var rt = root.GetComponent<RectTransform>()!.CreateChild("OkButton");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        host.Engine.Scenes.Active!.Add(root);
        return button;
    }
}
