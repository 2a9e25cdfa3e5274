/*
 * Runs input scripts against a headless engine and checks what the game sees frame by frame. The
 * constructor builds a canvas with one visible and one switched-off button and hooks a recorder to
 * the end of each frame. Most tests pass script text to Drive, which installs a driver as the
 * engine's input source and runs frames until the script finishes, then compare the recorded
 * touches, keys and clicks. Tests on held keys, pads and sticks add their own end-of-frame
 * handlers, which must be attached before Drive runs.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class ScriptDriverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the host, the lists and the click count
    /// start fresh every time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Scene scene;
    private readonly List<Touch> touches = new();
    private readonly List<string> keys = new();
    /// <summary>
    /// Kept so that a test can switch the button on while the script is running.
    /// </summary>
    private readonly SceneObject hidden;
    private int clicks;

    public ScriptDriverTests()
    {
        scene = host.Engine.Scenes.CreateEmpty();
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        var rt = canvas.RectTransform.CreateChild("Go");
        // Centred on the canvas, which is why a tap on it is expected at the middle of the screen.
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>().Clicked.AddListener(() => clicks++);
        var hidden = canvas.RectTransform.CreateChild("Hidden");
        hidden.Place(new Vector2(0.2f, 0.2f), new Vector2(100f, 100f));
        hidden.GameObject.AddComponent<Image>();
        hidden.GameObject.AddComponent<Button>();
        // The button exists by name but is inactive, which separates "not visible" from "not
        // found" in the failure tests.
        hidden.GameObject.SetActive(false);
        this.hidden = hidden.GameObject;
        scene.Add(root);
        host.Engine.FrameEnded += Record;
    }

    /// <summary>
    /// Samples input once per frame, so one finger adds an entry for each frame it is reported,
    /// with that frame's phase and position. Keys are recorded as edges, not as held state.
    /// </summary>
    private void Record(HexDerby.Engine.GameEngine engine)
    {
        for (int i = 0; i < engine.Input.TouchCount; i++)
        {
            touches.Add(engine.Input.GetTouch(i));
        }
        if (engine.Input.GetKeyDown(Key.Space))
        {
            keys.Add("down");
        }
        if (engine.Input.GetKeyUp(Key.Space))
        {
            keys.Add("up");
        }
    }

    /// <summary>
    /// Runs the script to its end or to its failure, since a failed driver also counts as finished.
    /// The cap of 600 frames is ten seconds at 60 frames a second, so scripts here must stay
    /// shorter. The two extra frames leave room for releases and clicks from the last command to be
    /// recorded.
    /// </summary>
    private ScriptDriver Drive(string text)
    {
        var driver = new ScriptDriver(host.Engine, InputScript.Parse(text, "test"));
        host.Engine.InputSource = driver;
        host.RunUntil(() => driver.IsFinished, maxFrames: 600);
        host.RunFrames(2);
        return driver;
    }

    [Fact]
    public void Tap_ClicksTheNamedButton_AtItsMiddle()
    {
        var driver = Drive("tap Go\n");
        Assert.Null(driver.Failure);
        Assert.Equal(1, clicks);
        // Exactly two entries: the press on one frame and the release on the next, with no move
        // between them.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(270f, 480f), touches[0].Position);
    }

    [Theory]
    [InlineData("NoSuchButton")]
    [InlineData("Hidden")] // exists, but switched off
    public void Tap_WithoutAVisibleButton_FailsNamingIt_AndStopsTheScript(string name)
    {
        var driver = Drive($"tap {name}\ntap Go\n");
        Assert.NotNull(driver.Failure);
        Assert.Contains($"'{name}'", driver.Failure);
        // "test" is the source name that Drive gives the parser, and 1 is the failing line.
        Assert.Contains("test:1", driver.Failure);
        Assert.True(driver.IsFinished);
        Assert.Equal(0, clicks); // the line after the failure never ran
    }

    [Fact]
    public void Await_HoldsTheScript_UntilTheButtonCanBeTapped()
    {
        // Adds 10 where the other button adds 1, so a total of 10 means one click here and none on
        // the other.
        hidden.GetComponent<Button>()!.Clicked.AddListener(() => clicks += 10);
        long shownAt = -1;
        host.Engine.FrameEnded += e =>
        {
            // Checking ActiveSelf makes this happen once, so shownAt keeps the frame on which the
            // popup opened; it stays at -1 if that never happens.
            if (e.Time.UnscaledTime >= 1.5f && !hidden.ActiveSelf)
            {
                hidden.SetActive(true); // the popup opens a second and a half in
                shownAt = e.Time.FrameCount;
            }
        };

        var driver = Drive("await Hidden 5\ntap Hidden\n");

        Assert.Null(driver.Failure);
        Assert.Equal(10, clicks);
        Assert.True(shownAt > 0);
        Assert.True(host.Engine.Time.UnscaledTime >= 1.5f);
    }

    [Theory]
    [InlineData("await Hidden 0.5\ntap Go\n")]  // exists, but never switched on
    [InlineData("await NoSuchButton 0.5\ntap Go\n")]
    public void Await_ThatWaitsInVain_FailsAfterItsSeconds_NamingTheButton(string text)
    {
        var driver = Drive(text);
        Assert.NotNull(driver.Failure);
        Assert.Contains("test:1: await", driver.Failure);
        Assert.Contains("within 0.5 s", driver.Failure);
        // The lower bound shows that the wait was not cut short; the upper one leaves room for the
        // extra frames of Drive.
        Assert.InRange(host.Engine.Time.UnscaledTime, 0.5f, 1f);
        Assert.Equal(0, clicks); // the line after the failure never ran
    }

    [Fact]
    public void Drag_PressesMovesAndReleases_FromStartToEnd()
    {
        Drive("drag 100 900 400 100 0.25\n");
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.Equal(new Vector2(100f, 900f), touches[0].Position);
        Assert.Equal(TouchPhase.Ended, touches[^1].Phase);
        Assert.Equal(new Vector2(400f, 100f), touches[^1].Position);
        var moves = touches.Where(t => t.Phase == TouchPhase.Moved).ToList();
        Assert.InRange(moves.Count, 10, 20); // a quarter second at 60 frames a second
        // Pairs each move with the next. X must rise strictly from 100 towards 400, so a repeated
        // position fails too.
        Assert.True(moves.Zip(moves.Skip(1)).All(p => p.Second.Position.X > p.First.Position.X), "the finger went backwards");
        // The straight path passes x = 257.5 at y = 480, right over the visible button, yet a drag
        // that begins and ends elsewhere must not click it.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Key_GoesDownForAFrame_ThenUp()
    {
        Drive("key SPACE\n");
        // A single pair also shows that the press was not repeated on later frames.
        Assert.Equal(["down", "up"], keys);
    }

    [Fact]
    public void A_key_with_seconds_is_held_that_long_then_released()
    {
        int held = 0;
        host.Engine.FrameEnded += e => held += e.Input.GetKey(Key.Left) ? 1 : 0;
        Drive("key LEFT 0.5\n");
        Assert.InRange(held, 30, 32); // half a second of 60 frames a second
        Assert.False(host.Engine.Input.GetKey(Key.Left));
    }

    [Fact]
    public void A_pad_press_goes_down_for_a_frame_and_the_stick_holds_its_seconds_then_centres()
    {
        // Holds the press frame as a positive number and the release frame negated: down on frame
        // 7 and up on 8 would give 7, -8, and 7 + 1 equals 8.
        var pressed = new List<long>();
        var stick = new List<Vector2>();
        host.Engine.FrameEnded += e =>
        {
            if (e.Input.Gamepad.GetButtonDown(GamepadButton.Start))
            {
                pressed.Add(e.Time.FrameCount);
            }
            if (e.Input.Gamepad.GetButtonUp(GamepadButton.Start))
            {
                pressed.Add(-e.Time.FrameCount);
            }
            if (e.Input.Gamepad.LeftStick != Vector2.Zero)
            {
                stick.Add(e.Input.Gamepad.LeftStick);
            }
        };
        Drive("pad START\nstick -0.5 1 0.25\n");
        Assert.Equal(2, pressed.Count);
        Assert.Equal(pressed[0] + 1, -pressed[1]); // up the frame after it went down
        // A quarter second at 60 frames a second is 15 frames, with up to two more allowed at the
        // ends.
        Assert.InRange(stick.Count, 15, 17);
        Assert.All(stick, v => Assert.Equal(new Vector2(-0.5f, 1f), v));
        // The handler skips centred frames, so the return to zero has to be checked separately.
        Assert.Equal(Vector2.Zero, host.Engine.Input.Gamepad.LeftStick);
        Assert.True(host.Engine.Input.Gamepad.IsConnected);
    }

    [Fact]
    public void A_pad_line_with_a_slot_presses_that_pad_only_and_unplug_takes_only_that_pad_away()
    {
        var downs = new List<string>();
        host.Engine.FrameEnded += e =>
        {
            // The menus' pad is checked before the slots, so a press on slot 0 adds "menu" and
            // then "0" within one frame.
            if (e.Input.Gamepad.GetButtonDown(GamepadButton.A))
            {
                downs.Add("menu");
            }
            for (int slot = 0; slot < InputState.GAMEPAD_SLOTS; slot++)
            {
                if (e.Input.GetGamepad(slot).GetButtonDown(GamepadButton.A))
                {
                    downs.Add(slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        };
        Drive("pad 2 A\npad A\npad 3 A\nunplug 2\n");

        Assert.Equal(new[] { "2", "menu", "0", "3" }, downs); // slot 0 is the menus' pad as well
        var input = host.Engine.Input;
        Assert.False(input.GetGamepad(2).IsConnected);
        Assert.True(input.GetGamepad(3).IsConnected);
        Assert.True(input.GetGamepad(0).IsConnected);
        // No line addressed slot 1, and pressing other pads must not make it appear connected.
        Assert.False(input.GetGamepad(1).IsConnected);
    }

    [Fact]
    public void A_stick_line_with_a_slot_moves_that_pads_stick_only()
    {
        var seen = new List<string>();
        host.Engine.FrameEnded += e =>
        {
            var input = e.Input;
            string moved = string.Join(",", Enumerable.Range(0, InputState.GAMEPAD_SLOTS).Where(s => input.GetGamepad(s).LeftStick != Vector2.Zero));
            string line = (input.Gamepad.LeftStick != Vector2.Zero ? "menu," : "") + moved;
            // Stores a line only when it differs from the last one, so the roughly six frames of
            // each 0.1 s push collapse into one entry. Frames with all sticks centred give an
            // empty line and are skipped.
            if (line.Length > 0 && (seen.Count == 0 || seen[^1] != line))
            {
                seen.Add(line);
            }
        };
        Drive("stick 1 0.75 0 0.1\nstick 0 -1 0 0.1\nstick 3 0 1 0.1\n");

        // slot 1, then slot 0 (also the menus' pad), then slot 3, each alone
        Assert.Equal(new[] { "1", "menu,0", "3" }, seen);
        Assert.Equal(new Vector2(0f, 0f), host.Engine.Input.GetGamepad(1).LeftStick);
        Assert.True(host.Engine.Input.GetGamepad(1).IsConnected);
        Assert.False(host.Engine.Input.GetGamepad(2).IsConnected);
    }

    [Fact]
    public void Wait_CountsRealTime_EvenWithTheGamePaused()
    {
        // At scale zero game time stands still, so a wait counted in it would never end. Half a
        // second of unscaled time is 30 frames, and the range allows a few more for the script's
        // own steps and Drive's extra frames.
        host.Engine.Time.TimeScale = 0f;
        long before = host.Engine.Time.FrameCount;
        var driver = Drive("wait 0.5\nquit\n");
        Assert.True(driver.QuitRequested);
        Assert.InRange(host.Engine.Time.FrameCount - before, 30, 36);
    }

    [Fact]
    public void Screenshot_InAHeadlessRun_IsSkippedWithoutFailing()
    {
        // Drive sets no screenshot handler; the tap that follows proves that the script carried on
        // past the line.
        var driver = Drive("screenshot shot.png\ntap Go\n");
        Assert.Null(driver.Failure);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Screenshot_GoesToTheHandler_WithItsPath()
    {
        var paths = new List<string>();
        // Built here instead of through Drive because the handler has to be set on the driver
        // before its first frame. Three frames must be enough for both lines, and the list shows
        // their order.
        var driver = new ScriptDriver(host.Engine, InputScript.Parse("screenshot a.png\nscreenshot b.png\n")) { ScreenshotHandler = paths.Add };
        host.Engine.InputSource = driver;
        host.RunFrames(3);
        Assert.Equal(["a.png", "b.png"], paths);
    }

    public void Dispose() => host.Dispose();
}
