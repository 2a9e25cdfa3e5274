using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// Runs every canvas of the engine: lays them out for the window, routes pointers to the topmost hit target and
/// lists what to draw.
/// </summary>
/// <remarks>
/// Each frame the engine calls, before any Update, a layout pass and the pointer routing of that frame's touches
/// (touch 0 is the mouse); and after the scene load, before <see cref="GameEngine.FrameEnded"/>, a second layout pass
/// so that hosts, scripts and the renderer see the frame's final rectangles.
/// <para>
/// Order: canvases by <see cref="Canvas.SortOrder"/> (equal orders in the order they were enabled); inside a canvas
/// parents before children and earlier siblings before later ones. <see cref="CollectDrawList"/> lists in that
/// order (back to front); hit tests go the other way, so the last drawn target under the pointer wins.
/// </para>
/// <para>
/// A hit target is an enabled <see cref="Graphic"/> with <see cref="Graphic.RaycastTarget"/> on an active object,
/// under no canvas group that stops raycasts, inside any <see cref="RectMask"/> above it, on a canvas that
/// <see cref="Canvas.ReceivesPointerEvents"/>. Each pointer event then goes to the nearest object, from the hit object
/// up its parents, with an enabled handler for it; every handler component on that object is called. Pointer-up goes
/// to the object that took the pointer-down, wherever the pointer is; a click needs the release over the same
/// object that took the press. A finger that vanishes from the input without an end phase is cancelled: it gets its
/// pointer-up, and no click.
/// </para>
/// Steady state allocates nothing.
/// </remarks>
public sealed class UiSystem
{
    /// <summary>Finger id of taps made with <see cref="TapAt"/> and <see cref="Click"/>.</summary>
    public const int SCRIPTED_FINGER_ID = -1;

    private const int MAX_POINTERS = 11;

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly PointerState[] pointers = new PointerState[MAX_POINTERS];
    private readonly List<List<Component>> handlerScratch = new();
    private int handlerDepth;
    private long canvasCounter;
    private IFontMetrics fontMetrics = EstimatedFontMetrics.Instance;
    private float dragThresholdPixels = 10f;

    private enum PointerEvent
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Active;
        public bool Seen;
        public SceneObject? Pressed;
        public SceneObject? DragTarget;
        public bool EligibleForClick;
    }

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerState();
        }
    }

    /// <summary>Measures text; the backend sets one matching its fonts, headless runs keep the estimate.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set => fontMetrics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How far, in pixels, a pressed pointer moves before it drags.</summary>
    public float DragThresholdPixels
    {
        get => dragThresholdPixels;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            dragThresholdPixels = value;
        }
    }

    /// <summary>Enabled canvases, back to front as of the last layout pass (nested canvases included; they are laid out by their root).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised after a click is delivered, with the object that took it.</summary>
    public event Action<SceneObject>? ObjectClicked;

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.registrationOrder = ++canvasCounter;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Lays out every root canvas for the engine's current screen size.</summary>
    public void Layout()
    {
        SortCanvases();
        Vector2 screen = engine.Input.ScreenSize;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }
            canvas.BeginLayout(screen);
            var root = canvas.RectTransform;
            float factor = canvas.ComputeScaleFactor(canvas.screenSize);
            LayoutNode(root, null, canvas, canvas.screenSize / factor);
        }
    }

    private void SortCanvases()
    {
        // insertion sort: few canvases, nearly always already in order, and no comparer to allocate
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.registrationOrder < b.registrationOrder);

    private void LayoutNode(RectTransform rt, RectTransform? parent, Canvas canvas, Vector2 canvasSize)
    {
        rt.canvas = canvas;
        rt.layoutPass = canvas.LayoutPass;
        var obj = rt.GameObject;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        LayoutGroup? layoutGroup = null;
        bool fitSafeArea = false;
        bool hasSelectable = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { isDestroyed: true }:
                    break;
                case Graphic g when g.Enabled && graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup cg when cg.Enabled:
                    group = cg;
                    break;
                case RectMask m when m.Enabled:
                    mask = m;
                    break;
                case LayoutGroup lg when lg.Enabled && layoutGroup is null:
                    layoutGroup = lg;
                    break;
                case SafeAreaFit s when s.Enabled:
                    fitSafeArea = true;
                    break;
                case Selectable:
                    hasSelectable = true;
                    break;
            }
        }

        if (parent is null)
        {
            rt.ComputeAsRoot(canvasSize);
        }
        else
        {
            if (fitSafeArea)
            {
                rt.FitToSafeArea(engine.Input.SafeArea, canvas.screenSize);
            }
            rt.Compute(parent.size, parent.Pivot, parent.origin, parent.scale);
        }

        float alpha = parent?.alpha ?? 1f;
        bool interactable = parent?.groupsInteractable ?? true;
        bool blocks = parent?.blocksRaycasts ?? true;
        if (group is not null)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
        rt.alpha = alpha;
        rt.groupsInteractable = interactable;
        rt.blocksRaycasts = blocks;
        rt.hasClip = parent is not null && parent.childHasClip;
        rt.clipRect = parent is not null ? parent.childClipRect : default;
        if (mask is not null)
        {
            rt.childHasClip = true;
            rt.childClipRect = rt.hasClip ? Intersect(rt.clipRect, rt.screenRect) : rt.screenRect;
        }
        else
        {
            rt.childHasClip = rt.hasClip;
            rt.childClipRect = rt.clipRect;
        }
        rt.graphic = graphic;
        rt.mask = mask;

        graphic?.OnLayout(this);
        if (hasSelectable)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && !s.isDestroyed)
                {
                    s.ApplyTint();
                }
            }
        }
        layoutGroup?.Arrange(rt, this);

        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.IsAlive || !child.ActiveSelf)
            {
                continue;
            }
            var crt = RectTransform.Of(child);
            if (crt is not null)
            {
                LayoutNode(crt, rt, canvas, canvasSize);
            }
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax);
        float y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what to draw, back to front, as of the last layout pass:
    /// enabled graphics on active objects with some opacity left after their canvas groups.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                CollectNode(canvas.RectTransform, canvas, canvas.ComputeScaleFactor(canvas.screenSize), into);
            }
        }
    }

    private static void CollectNode(RectTransform rt, Canvas canvas, float factor, List<UiDrawItem> into)
    {
        if (!rt.IsAlive || rt.layoutPass != canvas.LayoutPass || !rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var g = rt.graphic;
        if (g is not null && g.IsActiveAndEnabled && rt.alpha > 0f && rt.screenRect.Width > 0f && rt.screenRect.Height > 0f
            && (!rt.hasClip || !IsEmpty(Intersect(rt.clipRect, rt.screenRect))) && HasContent(g))
        {
            into.Add(new UiDrawItem(g, rt.screenRect, g.DrawColor, rt.alpha, rt.scale * factor, rt.hasClip, rt.clipRect, canvas));
        }
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var crt = RectTransform.Of(children[i].GameObject);
            if (crt is not null)
            {
                CollectNode(crt, canvas, factor, into);
            }
        }
    }

    private static bool IsEmpty(Rect r) => !(r.Width > 0f) || !(r.Height > 0f);

    private static bool HasContent(Graphic g) => g is not Text t || t.Value.Length > 0;

    /// <summary>The topmost hit target under a window-pixel point, as of the last layout pass; null if the point hits no UI.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.ReceivesPointerEvents || !canvas.IsRootCanvas)
            {
                continue;
            }
            var hit = HitNode(canvas.RectTransform, canvas, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>True if a window-pixel point lies over a UI hit target.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    private static Graphic? HitNode(RectTransform rt, Canvas canvas, Vector2 p)
    {
        if (!rt.IsAlive || rt.layoutPass != canvas.LayoutPass || !rt.GameObject.ActiveInHierarchy)
        {
            return null;
        }
        if (!rt.childHasClip || rt.childClipRect.Contains(p))
        {
            var children = rt.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var crt = RectTransform.Of(children[i].GameObject);
                if (crt is null)
                {
                    continue;
                }
                var hit = HitNode(crt, canvas, p);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        var g = rt.graphic;
        if (g is not null && g.RaycastTarget && g.IsActiveAndEnabled && rt.blocksRaycasts && rt.ContainsScreenPoint(p))
        {
            return g;
        }
        return null;
    }

    /// <summary>
    /// The topmost button named <paramref name="name"/> that a player could tap now: active, enabled and interactable,
    /// not faded out by its canvas groups, partly on screen, and the one a tap at the middle of its visible part reaches.
    /// </summary>
    public Button? FindButton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.ReceivesPointerEvents || !canvas.IsRootCanvas)
            {
                continue;
            }
            var found = FindButtonIn(canvas.RectTransform, canvas, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private Button? FindButtonIn(RectTransform rt, Canvas canvas, string name)
    {
        if (!rt.IsAlive || rt.layoutPass != canvas.LayoutPass || !rt.GameObject.ActiveInHierarchy)
        {
            return null;
        }
        var children = rt.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var crt = RectTransform.Of(children[i].GameObject);
            if (crt is null)
            {
                continue;
            }
            var found = FindButtonIn(crt, canvas, name);
            if (found is not null)
            {
                return found;
            }
        }
        if (rt.GameObject.Name == name)
        {
            var button = rt.GameObject.GetComponent<Button>();
            if (button is not null && TryGetTapPoint(button, out _))
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>Where a tap would reach <paramref name="button"/>: the middle of its visible part; false if no tap can.</summary>
    public bool TryGetTapPoint(Button button, out Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(button);
        screenPoint = default;
        if (!button.IsAlive || !button.IsActiveAndEnabled || !button.IsInteractable())
        {
            return false;
        }
        var rt = button.GameObject.GetComponent<RectTransform>();
        if (rt is null || !rt.IsLaidOut || rt.alpha <= 0f || !rt.canvas!.ReceivesPointerEvents)
        {
            return false;
        }
        Vector2 screen = rt.canvas.screenSize;
        Rect visible = Intersect(rt.screenRect, new Rect(0f, 0f, screen.X, screen.Y));
        if (rt.hasClip)
        {
            visible = Intersect(visible, rt.clipRect);
        }
        if (!(visible.Width > 0f) || !(visible.Height > 0f))
        {
            return false;
        }
        Vector2 point = visible.Center;
        var hit = Raycast(point);
        if (hit is null || FindHandlerObject(hit.GameObject, PointerEvent.Click) != button.GameObject)
        {
            return false;
        }
        screenPoint = point;
        return true;
    }

    /// <summary>Taps a button the way a player would (press and release at its visible middle, through the routing); false if it cannot be tapped now.</summary>
    public bool Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Layout();
        if (!TryGetTapPoint(button, out Vector2 point))
        {
            return false;
        }
        return TapAt(point) == button.GameObject;
    }

    /// <summary>Presses and releases a pointer at a window-pixel point at once, through the routing; returns the object that took the click, if any.</summary>
    public SceneObject? TapAt(Vector2 screenPoint)
    {
        Layout();
        var state = pointers[MAX_POINTERS - 1];
        if (state.Active)
        {
            Cancel(state);
        }
        state.Data.FingerId = SCRIPTED_FINGER_ID;
        Press(state, screenPoint);
        return Release(state, screenPoint);
    }

    /// <summary>Routes this frame's touches; called by the engine before Update.</summary>
    internal void ProcessInput()
    {
        bool anyActive = false;
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i].Seen = false;
            anyActive |= pointers[i].Active;
        }
        var input = engine.Input;
        if (canvases.Count == 0 && !anyActive && input.TouchCount == 0)
        {
            return;
        }
        Layout();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var state = StateFor(touch.FingerId);
            if (state is null)
            {
                continue; // more fingers than we track
            }
            state.Seen = true;
            switch (touch.Phase)
            {
                case Input.TouchPhase.Began:
                    if (state.Active)
                    {
                        Cancel(state);
                    }
                    state.Data.FingerId = touch.FingerId;
                    Press(state, touch.Position);
                    break;
                case Input.TouchPhase.Moved:
                case Input.TouchPhase.Stationary:
                    if (state.Active)
                    {
                        Move(state, touch.Position);
                    }
                    break;
                case Input.TouchPhase.Ended:
                    if (state.Active)
                    {
                        Release(state, touch.Position);
                    }
                    break;
                case Input.TouchPhase.Canceled:
                    if (state.Active)
                    {
                        Cancel(state);
                    }
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(touch), touch.Phase, "Unknown touch phase.");
            }
        }
        for (int i = 0; i < MAX_POINTERS - 1; i++)
        {
            var state = pointers[i];
            if (state.Active && !state.Seen)
            {
                Cancel(state); // the finger vanished without an end phase
            }
        }
    }

    private PointerState? StateFor(int fingerId)
    {
        PointerState? free = null;
        for (int i = 0; i < MAX_POINTERS - 1; i++)
        {
            var s = pointers[i];
            if (s.Active && s.Data.FingerId == fingerId)
            {
                return s;
            }
            if (!s.Active && !s.Seen && free is null)
            {
                free = s;
            }
        }
        return free;
    }

    private void Press(PointerState state, Vector2 position)
    {
        var data = state.Data;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.PressTime = engine.Time.UnscaledTimeAsDouble;
        var hit = Raycast(position)?.GameObject;
        data.HitObject = hit;
        data.PressedObject = null;
        state.Active = true;
        state.EligibleForClick = true;
        var down = FindHandlerObject(hit, PointerEvent.Down);
        state.Pressed = down ?? FindHandlerObject(hit, PointerEvent.Click);
        state.DragTarget = FindHandlerObject(hit, PointerEvent.Drag);
        data.PressedObject = state.Pressed;
        if (down is not null)
        {
            Execute(down, PointerEvent.Down, data);
        }
    }

    private void Move(PointerState state, Vector2 position)
    {
        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        if (state.DragTarget is not null && !data.IsDragging
            && Vector2.DistanceSquared(position, data.PressPosition) >= dragThresholdPixels * dragThresholdPixels)
        {
            data.IsDragging = true;
            data.HitObject = Raycast(position)?.GameObject;
            Execute(state.DragTarget, PointerEvent.BeginDrag, data);
            if (state.Pressed is not null && state.Pressed != state.DragTarget)
            {
                // a drag taken by another object (a scrolling panel) ends the press without a click
                Execute(state.Pressed, PointerEvent.Up, data);
                state.Pressed = null;
                state.EligibleForClick = false;
                data.PressedObject = null;
            }
        }
        if (data.IsDragging && data.Delta != Vector2.Zero && state.DragTarget is not null)
        {
            Execute(state.DragTarget, PointerEvent.Drag, data);
        }
    }

    private SceneObject? Release(PointerState state, Vector2 position)
    {
        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position)?.GameObject;
        data.HitObject = hit;
        var pressed = state.Pressed;
        SceneObject? clicked = null;
        state.Active = false;
        if (pressed is not null)
        {
            Execute(pressed, PointerEvent.Up, data);
            if (state.EligibleForClick && FindHandlerObject(hit, PointerEvent.Click) == pressed)
            {
                Execute(pressed, PointerEvent.Click, data);
                clicked = pressed;
            }
        }
        if (data.IsDragging && state.DragTarget is not null)
        {
            Execute(state.DragTarget, PointerEvent.EndDrag, data);
        }
        state.Pressed = null;
        state.DragTarget = null;
        if (clicked is not null)
        {
            ObjectClicked?.Invoke(clicked);
        }
        return clicked;
    }

    private void Cancel(PointerState state)
    {
        var data = state.Data;
        state.Active = false;
        if (state.Pressed is not null)
        {
            Execute(state.Pressed, PointerEvent.Up, data);
        }
        if (data.IsDragging && state.DragTarget is not null)
        {
            Execute(state.DragTarget, PointerEvent.EndDrag, data);
        }
        state.Pressed = null;
        state.DragTarget = null;
    }

    private static SceneObject? FindHandlerObject(SceneObject? from, PointerEvent kind)
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (Handles(comps[i], kind))
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private static bool Handles(Component c, PointerEvent kind)
    {
        if (c.isDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled))
        {
            return false;
        }
        return kind switch
        {
            PointerEvent.Down => c is IPointerDownHandler,
            PointerEvent.Up => c is IPointerUpHandler,
            PointerEvent.Click => c is IPointerClickHandler,
            PointerEvent.BeginDrag => c is IBeginDragHandler,
            PointerEvent.Drag => c is IDragHandler,
            PointerEvent.EndDrag => c is IEndDragHandler,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    private void Execute(SceneObject obj, PointerEvent kind, PointerEventData data)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return;
        }
        // handlers may add or remove components, or route further taps: work from a copy per nesting level
        if (handlerDepth == handlerScratch.Count)
        {
            handlerScratch.Add(new List<Component>(8));
        }
        var list = handlerScratch[handlerDepth++];
        try
        {
            list.Clear();
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                list.Add(comps[i]);
            }
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!Handles(c, kind))
                {
                    continue;
                }
                try
                {
                    switch (kind)
                    {
                        case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                        case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                        case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                        case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                        case PointerEvent.Drag: ((IDragHandler)c).OnDrag(data); break;
                        case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                    }
                }
                catch (Exception e)
                {
                    engine.ReportCallbackError(c, StageName(kind), e);
                }
            }
        }
        finally
        {
            list.Clear();
            handlerDepth--;
        }
    }

    private static string StageName(PointerEvent kind) => kind switch
    {
        PointerEvent.Down => "OnPointerDown",
        PointerEvent.Up => "OnPointerUp",
        PointerEvent.Click => "OnPointerClick",
        PointerEvent.BeginDrag => "OnBeginDrag",
        PointerEvent.Drag => "OnDrag",
        _ => "OnEndDrag",
    };
}
