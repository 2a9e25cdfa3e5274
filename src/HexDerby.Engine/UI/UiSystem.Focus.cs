using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.UI;

// Keyboard and gamepad focus: one focused control at a time, moved by the arrows, the d-pad or the left stick to the
// nearest control in that direction and pressed by Enter, Space or the pad's A, through the same routing as a tap.
public sealed partial class UiSystem
{
    /// <summary>How many controls the focus remembers to come back to once they can take it again.</summary>
    public const int FOCUS_MEMORY = 16;

    /// <summary>Real seconds a focus request waits for its control to become reachable (an opening popup).</summary>
    public const double FOCUS_REQUEST_SECONDS = 1.0;

    /// <summary>Stick travel that counts as a push toward a direction, and the travel below which it is let go.</summary>
    public const float STICK_PUSH = 0.6f;
    public const float STICK_LET_GO = 0.35f;

    // how much a neighbour's sideways offset counts against it, beside its distance along the move
    private const float SIDEWAYS_GAP_WEIGHT = 2f;
    private const float SIDEWAYS_CENTRE_WEIGHT = 0.25f;

    // a neighbour counts as lying that way while the gap across the move is under two thirds of the way ahead
    private const float SIDEWAYS_LIMIT = 1.5f;

    private readonly List<Selectable> focusMemory = new(FOCUS_MEMORY + 1);
    private readonly List<Selectable> focusRequest = new(4);
    private readonly List<Selectable> focusCandidates = new(32);
    private double focusRequestTime;
    private Selectable? focused;
    private bool focusStandIn;
    private Vector2 lastFocusCentre;
    private bool hasLastFocusCentre;
    private int stickDirection = -1;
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
        if (!CanFocus(target))
        {
            return false;
        }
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
        if (!IsFocusVisible || focused is not { IsAlive: true } f || !f.IsActiveAndEnabled)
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

    /// <summary>This frame's keys and pad: the ring's visibility, the focus repaired, moved and pressed. Called by the input pass.</summary>
    private void ProcessNavigation()
    {
        var input = engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == Input.TouchPhase.Began)
            {
                focusVisible = false; // a pointer is in use
            }
        }
        if (canvases.Count == 0)
        {
            focused = null;
            return;
        }
        RepairFocus();
        int direction = ReadDirection(input);
        if (direction >= 0)
        {
            focusVisible = true;
            MoveFocus((MoveDirection)direction);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.Gamepad.GetButtonDown(GamepadButton.A))
        {
            focusVisible = true;
            SubmitFocused();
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
            if (focused.IsAlive && CanFocus(focused))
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

    // arrows, then the d-pad, then a fresh push of the left stick; -1 for none
    private int ReadDirection(InputState input)
    {
        var pad = input.Gamepad;
        int stick = StickPush(pad.LeftStick);
        if (input.GetKeyDown(Key.Up) || pad.GetButtonDown(GamepadButton.DPadUp))
        {
            return (int)MoveDirection.Up;
        }
        if (input.GetKeyDown(Key.Down) || pad.GetButtonDown(GamepadButton.DPadDown))
        {
            return (int)MoveDirection.Down;
        }
        if (input.GetKeyDown(Key.Left) || pad.GetButtonDown(GamepadButton.DPadLeft))
        {
            return (int)MoveDirection.Left;
        }
        if (input.GetKeyDown(Key.Right) || pad.GetButtonDown(GamepadButton.DPadRight))
        {
            return (int)MoveDirection.Right;
        }
        return stick;
    }

    // a stick pushed past STICK_PUSH moves once; it moves again only after it came back under STICK_LET_GO or turned
    private int StickPush(Vector2 stick)
    {
        float length = stick.Length();
        if (length < STICK_LET_GO)
        {
            stickDirection = -1;
            return -1;
        }
        if (length < STICK_PUSH)
        {
            return -1;
        }
        int d = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (int)(stick.X > 0f ? MoveDirection.Right : MoveDirection.Left)
            : (int)(stick.Y > 0f ? MoveDirection.Up : MoveDirection.Down);
        if (d == stickDirection)
        {
            return -1;
        }
        stickDirection = d;
        return d;
    }

    // the control closest to where the focus last was; with no such place, the first in reading order
    private Selectable? NearestCandidate()
    {
        CollectCandidates();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < focusCandidates.Count; i++)
        {
            var c = focusCandidates[i];
            Vector2 centre = CentreOf(c);
            float score = hasLastFocusCentre
                ? Vector2.DistanceSquared(centre, lastFocusCentre)
                : centre.Y * 100_000f + centre.X;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        focusCandidates.Clear();
        return best;
    }

    /// <summary>
    /// The control that a move in <paramref name="direction"/> from <paramref name="from"/> reaches. Of those whose
    /// middle lies beyond <paramref name="from"/>'s middle that way, the ones straight ahead (overlapping it across the
    /// move) come first, nearest along the move. With none there, those not too far off to the side (the gap across the
    /// move under two thirds of the way ahead) count, with that gap and the offset between their middles counted
    /// against them.
    /// </summary>
    private Selectable? Neighbour(Selectable from, MoveDirection direction)
    {
        var fromRect = RectOf(from);
        Vector2 origin = fromRect.Center;
        bool horizontal = direction is MoveDirection.Left or MoveDirection.Right;
        CollectCandidates();
        Selectable? ahead = null;
        Selectable? aside = null;
        float aheadScore = float.MaxValue;
        float asideScore = float.MaxValue;
        for (int i = 0; i < focusCandidates.Count; i++)
        {
            var c = focusCandidates[i];
            if (c == from)
            {
                continue;
            }
            Rect r = RectOf(c);
            Vector2 v = r.Center - origin; // window pixels, y down
            float along = direction switch
            {
                MoveDirection.Right => v.X,
                MoveDirection.Left => -v.X,
                MoveDirection.Down => v.Y,
                MoveDirection.Up => -v.Y,
                _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, null),
            };
            if (along <= 0.5f)
            {
                continue;
            }
            float gap = horizontal ? Gap(fromRect.Y, fromRect.YMax, r.Y, r.YMax) : Gap(fromRect.X, fromRect.XMax, r.X, r.XMax);
            float sideways = MathF.Abs(horizontal ? v.Y : v.X);
            if (gap <= 0f)
            {
                float score = along + SIDEWAYS_CENTRE_WEIGHT * sideways;
                if (score < aheadScore)
                {
                    aheadScore = score;
                    ahead = c;
                }
            }
            else if (gap * SIDEWAYS_LIMIT <= along)
            {
                float score = along + SIDEWAYS_GAP_WEIGHT * gap + SIDEWAYS_CENTRE_WEIGHT * sideways;
                if (score < asideScore)
                {
                    asideScore = score;
                    aside = c;
                }
            }
        }
        focusCandidates.Clear();
        return ahead ?? aside;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    private static Rect RectOf(Selectable s) => s.GameObject.GetComponent<RectTransform>()?.screenRect ?? default;

    private static Vector2 CentreOf(Selectable s) => RectOf(s).Center;

    // every control that can take the focus now, in tree order
    private void CollectCandidates()
    {
        focusCandidates.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.ReceivesPointerEvents && canvas.IsRootCanvas)
            {
                CollectFrom(canvas.RectTransform, canvas);
            }
        }
    }

    private void CollectFrom(RectTransform rt, Canvas canvas)
    {
        if (!rt.IsAlive || rt.layoutPass != canvas.LayoutPass || !rt.GameObject.ActiveInHierarchy || rt.alpha <= 0f)
        {
            return;
        }
        var comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable { isDestroyed: false, Focusable: true } s && CanFocus(s))
            {
                focusCandidates.Add(s);
                break;
            }
        }
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var crt = RectTransform.Of(children[i].GameObject);
            if (crt is not null)
            {
                CollectFrom(crt, canvas);
            }
        }
    }
}
