/*
 * Checks that a running UI allocates no managed memory per frame once it has warmed up. Each test
 * builds a scene, plays its script once so that caches and lists grow, queues a longer script, and
 * compares the thread's allocation counter before and after stepping the host. Click counts are
 * checked as well, because a zero result would prove nothing if the input had not reached the
 * buttons.
 */
using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class SteadyStateAllocationTests
{
    [Fact]
    public void FramesWithLayoutRoutingTweensAndDrawList_AllocateNothing()
    {
        using var t = new UiTestScene();
        var canvas = t.CreateCanvas();
        var root = canvas.RectTransform;
        var screen = UiTestScene.Child(root, "Screen", Vector2.Zero, Vector2.One, Vector2.Zero);
        screen.GameObject.AddComponent<SafeAreaFit>();
        var table = UiTestScene.Child(screen, "Table", new(0.5f), new(0.5f), new(800, 1200));
        var column = table.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        // Each pass adds three drawn things, a plate, a name and a coin, which is where the
        // minimum of 30 draw items below comes from.
        for (int i = 0; i < 10; i++)
        {
            var plate = UiTestScene.Child(table, "Plate" + i, new(0.5f), new(0.5f), new(100, 90));
            plate.GameObject.AddComponent<Image>().CornerRadius = 12;
            var label = UiTestScene.Child(plate, "Name", Vector2.Zero, Vector2.One, Vector2.Zero);
            var text = label.GameObject.AddComponent<Text>();
            text.Value = "Racer number " + i + " with a long name";
            text.AutoSize = true;
            var row = UiTestScene.Child(plate, "Row", Vector2.Zero, new(1, 0.5f), Vector2.Zero);
            row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildAlignment = BoxAlignment.MiddleRight;
            UiTestScene.Child(row, "Coin", new(0.5f), new(0.5f), new(40, 40)).GameObject.AddComponent<Image>();
        }
        var button = UiTestScene.CreateButton(screen, "Play", new(400, 160), new(0, -800));
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var popupObj = UiTestScene.Child(root, "Popup", Vector2.Zero, Vector2.One, Vector2.Zero).GameObject;
        // The popup covers the whole screen, so it must not catch raycasts or the taps would not
        // reach the button.
        popupObj.AddComponent<Image>().RaycastTarget = false;
        var animator = popupObj.AddComponent<ViewAnimator>();
        var drawList = new List<UiDrawItem>(64);

        // The button sits 800 units below the centre. At scale 0.5 that is 400 pixels, and screen
        // y grows downwards, so the tap lands at y = 880.
        Vector2 tap = new(270, 480 + 800 * 0.5f);
        // Each repeat gives one click: the tap hits the button, while the drag runs near the top
        // of the window, away from it.
        void Script(int repeats)
        {
            for (int i = 0; i < repeats; i++)
            {
                t.Input.Tap(tap).Drag(new Vector2(100, 100), new Vector2(300, 120), frameCount: 4);
            }
        }

        // warm-up: every path runs once so caches and lists reach their size
        Script(3);
        animator.SetBool(ViewAnimator.IS_OPEN, true);
        t.Frame(30);
        animator.SetBool(ViewAnimator.IS_OPEN, false);
        t.Frame(30);
        t.UI.CollectDrawList(drawList);
        int warmClicks = clicks;

        // The script is queued before the counter is read, so that building it does not count as
        // frame work.
        Script(20);
        // The counter is a running total for this thread alone. Garbage collections do not lower
        // it, and allocations on other threads do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetBool(ViewAnimator.IS_OPEN, true);
        for (int i = 0; i < 140; i++)
        {
            t.Host.Step();
            t.UI.CollectDrawList(drawList);
        }
        animator.SetBool(ViewAnimator.IS_OPEN, false);
        for (int i = 0; i < 30; i++)
        {
            t.Host.Step();
            t.UI.CollectDrawList(drawList);
        }
        // Read before the asserts, which allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, clicks - warmClicks);
        Assert.True(drawList.Count >= 30, $"only {drawList.Count} items drawn");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FramesOfKeyAndPadNavigation_WithPressesAndAnOverlayComingAndGoing_AllocateNothing()
    {
        using var t = new UiTestScene();
        var pad = new HexDerby.Engine.Input.ScriptedGamepad();
        t.Engine.GamepadDevice = pad;
        var canvas = t.CreateCanvas();
        var root = canvas.RectTransform;
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            // Lays the buttons out as three columns at x = -300, 0 and 300 and two rows at y = 0
            // and 300; i = 5 lands at (300, 300).
            var b = UiTestScene.CreateButton(root, "B" + i, new(200, 150), new((i % 3 - 1) * 300, (i / 3) * 300));
            b.Clicked.AddListener(() => clicks++);
        }
        var overlay = UiTestScene.Child(root, "Overlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        overlay.GameObject.AddComponent<Image>();
        var ok = UiTestScene.CreateButton(overlay, "Ok", new(300, 150), new(0, -400));
        overlay.GameObject.SetActive(false);

        // A round takes ten frames, two for each of its five keys. Enter occurs once, so each
        // round should give one click.
        void Script(int repeats)
        {
            for (int i = 0; i < repeats; i++)
            {
                t.Input.PressKey(HexDerby.Engine.Input.Key.Right).Wait(1).PressKey(HexDerby.Engine.Input.Key.Up).Wait(1)
                    .PressKey(HexDerby.Engine.Input.Key.Left).Wait(1).PressKey(HexDerby.Engine.Input.Key.Enter).Wait(1)
                    .PressKey(HexDerby.Engine.Input.Key.Down).Wait(1);
            }
        }
        // The Ok button is inside the overlay, so the overlay is activated before focus is
        // requested for it.
        void Overlay(bool shown)
        {
            overlay.GameObject.SetActive(shown);
            if (shown)
            {
                t.UI.RequestFocus(ok);
            }
        }

        // warm-up: every path once
        Script(4);
        t.Frame(50);
        // The stick returns to zero on each pass so that the next tilt is a new push, and the
        // D-pad takes its turn as a second way to navigate.
        for (int i = 0; i < 3; i++)
        {
            pad.LeftStick = new Vector2(0.9f, 0f);
            t.Frame(2);
            pad.LeftStick = Vector2.Zero;
            pad.Press(HexDerby.Engine.Input.GamepadButton.DPadUp);
            t.Frame(2);
        }
        Overlay(true);
        t.Frame(3);
        Overlay(false);
        t.Frame(3);
        int warmClicks = clicks;

        Script(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty rounds of ten frames, plus five spare frames to let the script run out.
        for (int i = 0; i < 20 * 10 + 5; i++)
        {
            t.Host.Step();
        }
        for (int i = 0; i < 10; i++)
        {
            pad.LeftStick = new Vector2(0.9f, 0f);
            t.Host.Step();
            t.Host.Step();
            pad.LeftStick = Vector2.Zero;
            t.Host.Step();
            // Shown on even passes and hidden on odd ones, so both directions are measured five
            // times and the overlay ends hidden. Ok has no listener and does not affect the click
            // count.
            Overlay(i % 2 == 0);
            t.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, clicks - warmClicks); // each round's Enter pressed a button
        Assert.Equal(0, allocated);
    }
}
