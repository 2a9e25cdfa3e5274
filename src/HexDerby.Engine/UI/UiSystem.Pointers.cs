/*
 * Turns the frame's touches, and taps made from code, into press, drag and click calls on handler
 * components. ProcessInput matches a touch to a PointerState slot through StateFor, then passes
 * its phase to Press, Move, Release or Cancel; TapAt runs Press and Release back to back on a slot
 * of its own. Targets come from Raycast and FindHandlerObject, and calls go out through Execute.
 * Press fills the slot that the later steps rely on, so it must come first. Layout must run before
 * hit testing, as Raycast reads the rectangles of the last pass.
 */
using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

public sealed partial class UiSystem
{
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
        /// <summary>
        /// Handlers get this same instance at every event and again in later presses, so one that
        /// stores it will see its values change.
        /// </summary>
        public readonly PointerEventData Data = new();
        public bool Active;
        /// <summary>
        /// Set when this frame's input lists the finger: tells a vanished finger from a resting
        /// one, and keeps a slot whose touch has just ended from being reused in the same frame.
        /// </summary>
        public bool Seen;
        /// <summary>
        /// The object still owed a pointer-up; null when nothing took the press, the open guard
        /// dropped it or a drag by another object ended it.
        /// </summary>
        public SceneObject? Pressed;
        public SceneObject? DragTarget;
        /// <summary>
        /// Cleared by GuardOpening, DropsPress or a drag that another object takes. Release then
        /// skips the click, but still sends the pointer-up if Pressed is set.
        /// </summary>
        public bool EligibleForClick;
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
        // The tap is really delivered, so this can be false after handlers have run, for instance
        // when a pointer-down handler moved the button away.
        return TapAt(point) == button.GameObject;
    }

    /// <summary>Presses and releases a pointer at a window-pixel point at once, through the routing; returns the object that took the click, if any.</summary>
    public SceneObject? TapAt(Vector2 screenPoint)
    {
        Layout();
        var state = pointers[MAX_POINTERS - 1];
        // The slot is still active here when a pointer-down handler taps again. The inner tap ends
        // the outer press, whose own Release then finds Pressed null and returns null.
        if (state.Active)
        {
            Cancel(state);
        }
        state.Data.FingerId = SCRIPTED_FINGER_ID;
        Press(state, screenPoint);
        return Release(state, screenPoint);
    }

    /// <summary>Routes this frame's touches, then its navigation keys and pad; called by the engine before Update.</summary>
    internal void ProcessInput()
    {
        bool anyActive = false;
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i].Seen = false;
            anyActive |= pointers[i].Active;
        }
        var input = engine.Input;
        // An active pointer rules out this shortcut even with no canvas left, because it still has
        // to be released or cancelled below.
        if (canvases.Count == 0 && !anyActive && input.TouchCount == 0)
        {
            ProcessNavigation();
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
                    // A second Began without an end would overwrite Pressed and DragTarget, and
                    // the old targets would never get their closing events.
                    if (state.Active)
                    {
                        Cancel(state);
                    }
                    state.Data.FingerId = touch.FingerId;
                    Press(state, touch.Position, guarded: true);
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
        // Stops before the last slot, which belongs to TapAt: no touch marks it Seen, so it would
        // look like a vanished finger.
        for (int i = 0; i < MAX_POINTERS - 1; i++)
        {
            var state = pointers[i];
            if (state.Active && !state.Seen)
            {
                Cancel(state); // the finger vanished without an end phase
            }
        }
        ProcessNavigation();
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
            // Remembers the first free slot but keeps searching, since the finger's own active
            // slot may come later in the array.
            if (!s.Active && !s.Seen && free is null)
            {
                free = s;
            }
        }
        return free;
    }

    // guarded: a press of a control is dropped while a view has just opened (a player's touch, not a scripted tap)
    private void Press(PointerState state, Vector2 position, bool guarded = false)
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
        // A pointer-down handler wins over a click handler. If a child takes the down and only its
        // parent handles clicks, Release finds a different object and no click follows.
        state.Pressed = down ?? FindHandlerObject(hit, PointerEvent.Click);
        state.DragTarget = FindHandlerObject(hit, PointerEvent.Drag);
        data.PressedObject = state.Pressed;
        // Must follow the choice of Pressed, which DropsPress inspects. A dropped press leaves the
        // slot active and DragTarget set, so a swipe that starts on a button can still scroll the
        // panel around it.
        if (guarded && DropsPress(state))
        {
            state.Pressed = null;
            data.PressedObject = null;
            return;
        }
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
        // Measured from the press point, so slow movement adds up. With the default threshold of
        // 10, an offset of (6, 8) gives 36 + 64 = 100 and starts the drag; (6, 7) gives 85 and
        // does not.
        if (state.DragTarget is not null && !data.IsDragging
            && Vector2.DistanceSquared(position, data.PressPosition) >= dragThresholdPixels * dragThresholdPixels)
        {
            data.IsDragging = true;
            data.HitObject = Raycast(position)?.GameObject;
            Execute(state.DragTarget, PointerEvent.BeginDrag, data);
            // When one object takes both press and drag, its press survives, and a release over it
            // still clicks.
            if (state.Pressed is not null && state.Pressed != state.DragTarget)
            {
                // a drag taken by another object (a scrolling panel) ends the press without a click
                Execute(state.Pressed, PointerEvent.Up, data);
                state.Pressed = null;
                state.EligibleForClick = false;
                data.PressedObject = null;
            }
        }
        // Also runs in the call that began the drag, so BeginDrag is followed at once by a Drag
        // with the same delta.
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
        // Hit tested before any handler runs, so a pointer-up handler that moves things does not
        // change what lies under the release.
        var hit = Raycast(position)?.GameObject;
        data.HitObject = hit;
        var pressed = state.Pressed;
        SceneObject? clicked = null;
        // Cleared before the handlers run, so a tap nested in one does not cancel this pointer
        // again, and GuardOpening passes over it.
        state.Active = false;
        if (pressed is not null)
        {
            Execute(pressed, PointerEvent.Up, data);
            // Evaluated after the pointer-up: a handler that disables the click component there
            // prevents the click.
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
        // Raised last, with the slot already emptied. Execute catches handler exceptions, so a
        // click whose handler threw is still announced.
        if (clicked is not null)
        {
            ObjectClicked?.Invoke(clicked);
        }
        return clicked;
    }

    /// <summary>
    /// Ends a press without a click, sending the events still owed. Position and Delta keep their
    /// last values, as no new point is known.
    /// </summary>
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

    /// <summary>
    /// Climbs from the hit object to the root and returns the first object with a live, enabled
    /// handler; a disabled one is passed over in favour of a parent. Null if there is none or from
    /// is null.
    /// </summary>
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
        // Components that are not Behaviours have no enabled state to check, so they count until
        // destroyed.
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
        // The target was chosen at press time and may have been destroyed or hidden since; the
        // event is then dropped silently.
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return;
        }
        // handlers may add or remove components, or route further taps: work from a copy per nesting level
        if (handlerDepth == handlerScratch.Count)
        {
            handlerScratch.Add(new List<Component>(8));
        }
        // A click handler that calls TapAt comes back here at depth 1 and gets the second list,
        // leaving the outer loop's list untouched.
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
                // Checked again for each component, because an earlier handler in this loop may
                // have destroyed or disabled it.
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
                    // Caught per component, so one failing handler does not keep the event from
                    // the rest.
                    engine.ReportCallbackError(c, StageName(kind), e);
                }
            }
        }
        finally
        {
            // Runs on every exit, so the depth stays matched to the nesting and the pooled list
            // holds no references to components.
            list.Clear();
            handlerDepth--;
        }
    }

    /// <summary>
    /// Names the callback for error reports. A new event kind needs its own arm here, or it is
    /// reported as OnEndDrag, as well as cases in Handles and Execute.
    /// </summary>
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
