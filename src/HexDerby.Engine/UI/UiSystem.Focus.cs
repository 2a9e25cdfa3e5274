using System.Numerics;
using HexDerby.Engine.Mathematics;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.UI;

// Keyboard and gamepad focus: one focused control at a time, kept on a control a tap could reach, moved by the arrows,
// the d-pad or the left stick to the nearest control in that direction and pressed by Enter, Space or the pad's A,
// through the same routing as a tap. A view asks for its first control; a control that goes away for a while (under a
// popup, hidden) is remembered and gets the focus back when it returns.
public sealed partial class UiSystem
{
    /// <summary>How many controls the focus remembers to come back to once they can take it again.</summary>
    public const int FOCUS_MEMORY = 16;

    /// <summary>Real seconds a focus request waits for its control to become reachable (an opening popup).</summary>
    public const double FOCUS_REQUEST_SECONDS = 1.0;

    private readonly List<Selectable> focusMemory = new(FOCUS_MEMORY + 1);
    private readonly List<Selectable> focusRequest = new(4);
    private double focusRequestTime;
    private Selectable? focused;
    private Selectable? hovered;
    private bool focusStandIn;
    private bool focusLandedOff;
    private Vector2 lastFocusCentre;
    private bool hasLastFocusCentre;
    private bool focusVisible = true;
    private ILogger? focusLog;

    /// <summary>The control that Enter, Space or the pad's A press; null while nothing on screen can take the focus.</summary>
    /// <remarks>As of the last input pass; it may have become unreachable since, which the next pass repairs.</remarks>
    public Selectable? Focused => focused;

    /// <summary>
    /// True while the focus ring should show: something is focused and the player last used keys or a pad rather
    /// than a pointer (a press of a finger or the mouse hides the ring; a navigation key brings it back).
    /// </summary>
    public bool IsFocusVisible => focusVisible && focused is not null;

    /// <summary>
    /// Asks to focus <paramref name="target"/> as soon as it can take the focus, within <see cref="FOCUS_REQUEST_SECONDS"/>.
    /// The control focused until then is remembered and comes back when the target goes away (a popup closing).
    /// </summary>
    public void RequestFocus(Selectable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        BeginRequest();
        focusRequest.Add(target);
    }

    /// <summary>Asks to focus the first of <paramref name="targets"/> that can take the focus; see <see cref="RequestFocus(Selectable)"/>.</summary>
    public void RequestFocus(IReadOnlyList<Selectable> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        BeginRequest();
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is { } t)
            {
                focusRequest.Add(t);
            }
        }
    }

    /// <summary>Focuses <paramref name="target"/> now; false when it cannot take the focus (hidden, covered, disabled).</summary>
    public bool SetFocus(Selectable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Layout();
        if (!CanRestOn(target))
        {
            return false;
        }
        focusRequest.Clear(); // an explicit choice overrides a request still waiting
        FocusOn(target, standIn: false);
        return true;
    }

    /// <summary>
    /// True if <paramref name="target"/> can take the focus now: focusable, interactable, shown and the control a tap at
    /// its middle reaches (not covered by a popup), as of the last layout.
    /// </summary>
    public bool CanFocus(Selectable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Focusable && TryGetTapPoint(target, out _);
    }

    // where the keys may move the focus: what can take it, and a control that is off but says why when pressed
    private bool CanRestOn(Selectable target) =>
        CanFocus(target) || (target.Focusable && target.FocusableWhileOff && IsReachable(target, requireInteractable: false, out _));

    /// <summary>
    /// Moves the focus to the nearest control in <paramref name="direction"/>; with nothing focused, focuses the control
    /// the focus would fall back to. False when the focus did not move.
    /// </summary>
    public bool MoveFocus(MoveDirection direction)
    {
        Layout();
        RepairFocus();
        if (focused is null)
        {
            var first = NearestCandidate();
            if (first is null)
            {
                return false;
            }
            FocusOn(first, standIn: false);
            return true;
        }
        var next = Neighbour(focused, direction);
        if (next is null)
        {
            return false;
        }
        FocusOn(next, standIn: false);
        return true;
    }

    /// <summary>Presses the focused control as a tap at its middle would; false when nothing focused could be pressed.</summary>
    public bool SubmitFocused()
    {
        Layout();
        RepairFocus();
        if (focused is { FocusableWhileOff: true } off && !off.IsInteractable() && off.IsActiveAndEnabled)
        {
            off.PressedWhileOff.Invoke(); // off for a reason the control can tell
            return false;
        }
        if (focused is null || !TryGetTapPoint(focused, out Vector2 point))
        {
            return false;
        }
        var target = focused.GameObject;
        return TapAt(point) == target;
    }

    /// <summary>
    /// Where to draw the focus ring: the focused control's rectangle in window pixels, the corner radius of its face in
    /// pixels and the window pixels per canvas unit there (to size the ring with the interface); false while no ring
    /// should show (see <see cref="IsFocusVisible"/>).
    /// </summary>
    public bool TryGetFocusRing(out Rect screenRect, out float cornerRadiusPixels, out float pixelsPerUnit)
    {
        screenRect = default;
        cornerRadiusPixels = 0f;
        pixelsPerUnit = 1f;
        return IsFocusVisible && focused is not null && TryGetOutline(focused, out screenRect, out cornerRadiusPixels, out pixelsPerUnit);
    }

    /// <summary>The control under the mouse that a click would press, for the hover look; null with none.</summary>
    public Selectable? Hovered => hovered;

    /// <summary>Where to draw the hover look: as <see cref="TryGetFocusRing"/>, for <see cref="Hovered"/>.</summary>
    public bool TryGetHoverOutline(out Rect screenRect, out float cornerRadiusPixels, out float pixelsPerUnit)
    {
        screenRect = default;
        cornerRadiusPixels = 0f;
        pixelsPerUnit = 1f;
        return hovered is not null && TryGetOutline(hovered, out screenRect, out cornerRadiusPixels, out pixelsPerUnit);
    }

    private static bool TryGetOutline(Selectable f, out Rect screenRect, out float cornerRadiusPixels, out float pixelsPerUnit)
    {
        screenRect = default;
        cornerRadiusPixels = 0f;
        pixelsPerUnit = 1f;
        if (!f.IsAlive || !f.IsActiveAndEnabled)
        {
            return false;
        }
        var rt = f.GameObject.GetComponent<RectTransform>();
        if (rt is null || !rt.IsLaidOut || rt.alpha <= 0f)
        {
            return false;
        }
        screenRect = rt.screenRect;
        if (rt.canvas is { } canvas)
        {
            pixelsPerUnit = canvas.ComputeScaleFactor(canvas.screenSize) * MathF.Min(MathF.Abs(rt.scale.X), MathF.Abs(rt.scale.Y));
        }
        if (f.TargetGraphic is Image face)
        {
            cornerRadiusPixels = face.CornerRadius * pixelsPerUnit;
        }
        return true;
    }

    // the mouse's control: what a click where it rests would press
    private void UpdateHover(Input.InputState input)
    {
        hovered = null;
        if (input.PointerPosition is not { } p || Raycast(p) is not { } hit)
        {
            return;
        }
        var target = FindHandlerObject(hit.GameObject, PointerEvent.Click);
        if (target?.GetComponent<Selectable>() is { } s && s.Focusable && s.IsInteractable())
        {
            hovered = s;
        }
    }

    private void BeginRequest()
    {
        if (focusRequest.Count > 0)
        {
            // an earlier view's wish, overtaken in the same moment (a popup opened during a screen's set-up)
            Remember(focusRequest[0]);
        }
        focusRequest.Clear();
        focusRequestTime = engine.Time.UnscaledTimeAsDouble;
    }

    // keeps the focus on a control that can take it: a request that became reachable, else the current one, else the
    // latest remembered one, else the nearest control to where the focus was
    private void RepairFocus()
    {
        if (focusRequest.Count > 0)
        {
            for (int i = 0; i < focusRequest.Count; i++)
            {
                var wanted = focusRequest[i];
                if (wanted.IsAlive && CanFocus(wanted))
                {
                    if (focused is { IsAlive: true } current && current != wanted && !focusStandIn)
                    {
                        Remember(current);
                    }
                    focusRequest.Clear();
                    FocusOn(wanted, standIn: false);
                    return;
                }
            }
            if (engine.Time.UnscaledTimeAsDouble - focusRequestTime > FOCUS_REQUEST_SECONDS)
            {
                focusRequest.Clear();
            }
        }
        if (focused is not null)
        {
            // a control the keys moved to while it was off stays; one that went off under the focus gives it up
            if (focused.IsAlive && (CanFocus(focused) || (focusLandedOff && CanRestOn(focused))))
            {
                // a stand-in gives way as soon as a remembered control is back
                if (focusStandIn)
                {
                    TryRestoreRemembered();
                }
                return;
            }
            if (focused.IsAlive && !focusStandIn)
            {
                Remember(focused); // hidden or covered for now: it may come back
            }
            focused = null;
        }
        if (TryRestoreRemembered())
        {
            return;
        }
        if (focusRequest.Count > 0)
        {
            return; // a view is opening: its own choice comes in a moment
        }
        var standIn = NearestCandidate();
        if (standIn is not null)
        {
            FocusOn(standIn, standIn: true);
        }
    }

    // the latest remembered control that can take the focus again, if any
    private bool TryRestoreRemembered()
    {
        for (int i = focusMemory.Count - 1; i >= 0; i--)
        {
            var s = focusMemory[i];
            if (!s.IsAlive)
            {
                focusMemory.RemoveAt(i);
                continue;
            }
            if (CanFocus(s))
            {
                FocusOn(s, standIn: false);
                return true;
            }
        }
        return false;
    }

    private void FocusOn(Selectable target, bool standIn)
    {
        if (focused != target)
        {
            focusLog ??= engine.GetLogger("Focus");
            if (focusLog.IsEnabled(LogLevel.Debug))
            {
                focusLog.LogDebug("Focus on {Control}{StandIn}", target.GameObject.Name, standIn ? " (standing in)" : "");
            }
        }
        focused = target;
        focusStandIn = standIn;
        focusLandedOff = !target.IsInteractable();
        focusMemory.Remove(target);
        lastFocusCentre = CentreOf(target);
        hasLastFocusCentre = true;
    }

    private void Remember(Selectable s)
    {
        focusMemory.Remove(s);
        focusMemory.Add(s);
        if (focusMemory.Count > FOCUS_MEMORY)
        {
            focusMemory.RemoveAt(0);
        }
    }
}
