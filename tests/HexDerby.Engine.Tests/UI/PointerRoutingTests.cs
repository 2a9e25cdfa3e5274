/*
 * Checks how touches travel from the input source to UI handlers: which graphic is hit, which
 * object gets the events, and when a press becomes a click, a drag or a cancel. Tests queue
 * gestures on the scripted input and then run enough frames to play them, since a down and its up
 * arrive on separate frames. PointerRecorder components write to a shared log, so one comparison
 * covers both the receiver and the order. Positions given to the input are window pixels, while
 * sizes and offsets of UI objects are canvas units, two to a pixel.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class PointerRoutingTests
{
    // 540x960 window: the canvas centre is at pixel (270, 480)
    private static readonly Vector2 centre = new(270, 480);

    /// <summary>
    /// The image makes the object something to hit, and the recorder notes what reaches it. Passing
    /// one log to several targets shows which of them got an event and which did not.
    /// </summary>
    private static (RectTransform rt, Image image, PointerRecorder rec) Target(RectTransform parent, string name, List<string> log, Vector2 size, Vector2 position = default)
    {
        var rt = UiTestScene.Child(parent, name, new(0.5f), new(0.5f), size, position);
        var image = rt.GameObject.AddComponent<Image>();
        var rec = rt.GameObject.AddComponent<PointerRecorder>();
        rec.Events = log;
        return (rt, image, rec);
    }

    [Fact]
    public void LaterSiblingIsOnTop()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var root = t.CreateCanvas().RectTransform;
        Target(root, "Below", log, new(400, 400));
        Target(root, "Above", log, new(200, 200));
        t.Input.Tap(centre).Tap(centre + new Vector2(80, 0));
        t.Frame(5);
        // the centre is on both (the later wins); 80 px right (160 units) is outside the smaller one
        Assert.Equal(new[] { "Above:Down", "Above:Up", "Above:Click", "Below:Down", "Below:Up", "Below:Click" }, log);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTop_EvenWhenCreatedFirst()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var popupCanvas = t.CreateCanvas("Popups", sortOrder: 10);
        var screenCanvas = t.CreateCanvas("Screens", sortOrder: 0);
        Target(screenCanvas.RectTransform, "Screen", log, new(400, 400));
        Target(popupCanvas.RectTransform, "Popup", log, new(400, 400));
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(new[] { "Popup:Down", "Popup:Up", "Popup:Click" }, log);

        log.Clear();
        // Now below the screen canvas's 0, so the order must be read anew and not kept from
        // creation.
        popupCanvas.SortOrder = -1;
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(new[] { "Screen:Down", "Screen:Up", "Screen:Click" }, log);
    }

    /// <summary>
    /// Each value is one way to let a pointer through a cover that lies over the whole window.
    /// </summary>
    public enum Blocker
    {
        GroupNotBlocking,
        Inactive,
        NotRaycastTarget,
        GraphicDisabled,
        CanvasIgnoresPointers,
    }

    [Theory]
    [InlineData(Blocker.GroupNotBlocking)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.NotRaycastTarget)]
    [InlineData(Blocker.GraphicDisabled)]
    [InlineData(Blocker.CanvasIgnoresPointers)]
    public void PointerPassesThroughWhatCannotBeHit(Blocker blocker)
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var bottomCanvas = t.CreateCanvas("Bottom");
        var topCanvas = t.CreateCanvas("Top", sortOrder: 5);
        Target(bottomCanvas.RectTransform, "Below", log, new(400, 400));
        // A parent for the cover, so that the group and inactive cases act on an ancestor and must
        // reach down to the image.
        var overlayRoot = UiTestScene.Child(topCanvas.RectTransform, "Overlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The cover logs too, so a hit on it would show up in the comparison and fail the test.
        var (_, image, _) = Target(overlayRoot, "Cover", log, new(1080, 1920));
        switch (blocker)
        {
            case Blocker.GroupNotBlocking:
                overlayRoot.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Blocker.Inactive:
                overlayRoot.GameObject.SetActive(false);
                break;
            case Blocker.NotRaycastTarget:
                image.RaycastTarget = false;
                break;
            case Blocker.GraphicDisabled:
                image.Enabled = false;
                break;
            case Blocker.CanvasIgnoresPointers:
                topCanvas.ReceivesPointerEvents = false;
                break;
        }
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(new[] { "Below:Down", "Below:Up", "Below:Click" }, log);
    }

    [Fact]
    public void TransparentCover_StillBlocks()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var root = t.CreateCanvas().RectTransform;
        Target(root, "Below", log, new(400, 400));
        var (_, image, _) = Target(root, "Cover", log, new(1080, 1920));
        // Full transparency from the image's own colour does not matter for hits; an invisible
        // image can serve as a shield.
        image.Color = Color.Clear;
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(new[] { "Cover:Down", "Cover:Up", "Cover:Click" }, log);
    }

    [Fact]
    public void RectMask_ClipsHitsOfItsChildren()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var root = t.CreateCanvas().RectTransform;
        Target(root, "Below", log, new(1080, 1920));
        var viewport = UiTestScene.Child(root, "Viewport", new(0.5f), new(0.5f), new(200, 200));
        viewport.GameObject.AddComponent<RectMask>();
        // a page that reaches well beyond the viewport
        Target(viewport, "Page", log, new(1000, 200));
        // 150 pixels are 300 units: inside the page, which reaches 500 units from the centre, but
        // outside the viewport's 100. The second tap therefore falls through to the object behind.
        t.Input.Tap(centre).Tap(centre + new Vector2(150, 0));
        t.Frame(5);
        Assert.Equal(new[] { "Page:Down", "Page:Up", "Page:Click", "Below:Down", "Below:Up", "Below:Click" }, log);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorWithAHandler()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Play", new(400, 200));
        var label = UiTestScene.Child(button.RectTransform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        label.GameObject.AddComponent<Text>().Value = "PLAY";
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        t.Frame();
        // The text is what gets hit, as it covers the button. It has no click handler, so the
        // event climbs to the button.
        Assert.Same(label.GameObject, t.UI.Raycast(centre)!.GameObject);
        t.Input.Tap(centre);
        t.Frame(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseOverAnotherTarget_IsNoClick_AndUpGoesToThePressedOne()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var root = t.CreateCanvas().RectTransform;
        Target(root, "Left", log, new(200, 200), new(-300, 0));
        Target(root, "Right", log, new(200, 200), new(300, 0));
        Vector2 left = centre + new Vector2(-150, 0);
        Vector2 right = centre + new Vector2(150, 0);
        // The finger goes down on one target and up on the other. The pressed one gets the up so
        // that it can end its press, and neither gets a click.
        t.Input.Down(left).Move(right).Up(right);
        t.Frame(4);
        Assert.Equal(new[] { "Left:Down", "Left:Up" }, log);

        // leaving and coming back before the release still clicks
        log.Clear();
        // What counts is the object under the finger at release, not the path it took.
        t.Input.Down(left).Move(right).Move(left).Up(left);
        t.Frame(5);
        Assert.Equal(new[] { "Left:Down", "Left:Up", "Left:Click" }, log);
    }

    [Fact]
    public void FingerVanishingWithoutEndPhase_IsCancelled()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Play", new(400, 200));
        int downs = 0, ups = 0, clicks = 0;
        button.PointerDown.AddListener(() => downs++);
        button.PointerUp.AddListener(() => ups++);
        button.Clicked.AddListener(() => clicks++);
        // Replaces the scripted input with a source that can stop reporting a touch without an end
        // phase.
        var source = new OneTouchSource();
        t.Engine.InputSource = source;
        source.Next = new Input.Touch(0, Input.TouchPhase.Began, centre, Vector2.Zero);
        t.Frame();
        Assert.True(button.IsPressed);
        source.Next = null; // window lost the pointer
        t.Frame();
        // The press ends with an up but no click. Without that up the button would stay pressed
        // for good.
        Assert.Equal((1, 1, 0), (downs, ups, clicks));
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Reports the touch in Next on each poll until the test changes it.
    /// </summary>
    private sealed class OneTouchSource : Input.IInputSource
    {
        public Input.Touch? Next { get; set; }

        public void Poll(Input.InputState input)
        {
            // With null no touch is added, which to the UI looks like a finger that vanished.
            if (Next is { } touch)
            {
                input.AddTouch(touch);
            }
        }
    }

    [Fact]
    public void TwoFingers_PressTwoButtonsIndependently()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var a = UiTestScene.CreateButton(root, "A", new(200, 200), new(-300, 0));
        var b = UiTestScene.CreateButton(root, "B", new(200, 200), new(300, 0));
        var clicks = new List<string>();
        a.Clicked.AddListener(() => clicks.Add("A"));
        b.Clicked.AddListener(() => clicks.Add("B"));
        // Both fingers land in the same frame and lift in separate ones, the second finger first,
        // so the order of the clicks shows which release belonged to which button.
        t.Input.Down(centre + new Vector2(-150, 0), finger: 0).Down(centre + new Vector2(150, 0), finger: 1)
            .NextFrame().Up(finger: 1).NextFrame().Up(finger: 0);
        // Plays just the two downs, so both buttons can be seen held at once.
        t.Frame();
        Assert.True(a.IsPressed && b.IsPressed);
        t.Frame(3);
        Assert.Equal(new[] { "B", "A" }, clicks);
    }

    [Fact]
    public void DestroyingThePressedObject_SkipsItsPointerUp()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var root = t.CreateCanvas().RectTransform;
        var (rt, _, rec) = Target(root, "Popup", log, new(400, 400));
        t.Input.Down(centre);
        t.Frame();
        // Destroyed between down and up, so the release finds its target gone: no up and no click
        // may be sent to it.
        t.Engine.Destroy(rt.GameObject);
        t.Input.Up(centre);
        t.Frame(2);
        Assert.Equal(new[] { "Popup:Down" }, log);
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_AndTakesThePressAwayFromAButtonBelow()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var page = UiTestScene.Child(root, "Page", Vector2.Zero, Vector2.One, Vector2.Zero);
        page.GameObject.AddComponent<Image>();
        var drag = page.GameObject.AddComponent<DragRecorder>();
        // The button is a child of the draggable page, so a press lands on the button while a drag
        // climbs to the page.
        var button = UiTestScene.CreateButton(page, "Cell", new(400, 400));
        int downs = 0, ups = 0, clicks = 0;
        button.PointerDown.AddListener(() => downs++);
        button.PointerUp.AddListener(() => ups++);
        button.Clicked.AddListener(() => clicks++);

        // a small wobble stays a tap
        t.Input.Down(centre).Move(centre + new Vector2(5, 0)).Up(centre + new Vector2(5, 0));
        t.Frame(4);
        // Five pixels stay under the drag threshold, so the move counts as part of a tap.
        Assert.Equal((1, 1, 1), (downs, ups, clicks));
        Assert.Empty(drag.Events);

        // 60 pixels over three frames are 20 a frame, enough to start the drag.
        t.Input.Drag(centre, centre + new Vector2(60, 0), frameCount: 3);
        t.Frame(6);
        // The button gets its second up, so it does not stay pressed, but the click count remains
        // 1.
        Assert.Equal((2, 2, 1), (downs, ups, clicks));
        Assert.Equal(new[] { "Begin", "Drag", "Drag", "Drag", "End" }, drag.Events);
        // The whole 60 pixels arrive, so the movement that crossed the threshold is passed on and
        // not swallowed.
        Assert.Equal(new Vector2(60, 0), drag.Total);
    }

    [Fact]
    public void TapAt_ReturnsTheClickedObject()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Play", new(400, 200));
        // The frame places the button first; TapAt then answers at once, with no input queued.
        t.Frame();
        Assert.Same(button.GameObject, t.UI.TapAt(centre));
        // The button covers x 170 to 370 and y 430 to 530, so nothing lies at the corner and the
        // result is null.
        Assert.Null(t.UI.TapAt(new Vector2(5, 5)));
    }

    [Fact]
    public void HandlerExceptions_AreReported_AndTheLoopGoesOn()
    {
        using var t = new UiTestScene();
        // The handler below throws on purpose; with rethrowing on, the exception would end the
        // test instead of being counted.
        t.Engine.RethrowCallbackErrors = false;
        var root = t.CreateCanvas().RectTransform;
        var button = UiTestScene.CreateButton(root, "Broken", new(400, 200));
        int clicks = 0;
        button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
        // 400 units up is 200 pixels, which keeps this button clear of the broken one and its tap
        // separate.
        var other = UiTestScene.CreateButton(root, "Fine", new(100, 100), new(0, 400));
        other.Clicked.AddListener(() => clicks++);
        t.Frame();
        // The second tap point is read from the screen rectangle, which the frame above has
        // brought up to date.
        t.Input.Tap(centre).Tap(other.RectTransform.ScreenRect.Center);
        t.Frame(5);
        // One error counted and one click on the other button: the failure in the first tap did
        // not stop the second.
        Assert.Equal(1, t.Engine.CallbackErrorCount);
        Assert.Equal(1, clicks);
    }
}
