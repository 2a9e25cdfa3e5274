using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.UI;

// Navigation: the frame's arrows, d-pad, stick and press keys, and the search for the control a move reaches.
public sealed partial class UiSystem
{
    /// <summary>Stick travel that counts as a push toward a direction, and the travel below which it is let go.</summary>
    public const float STICK_PUSH = 0.6f;
    public const float STICK_LET_GO = 0.35f;

    // how much a neighbour's sideways offset counts against it, beside its distance along the move
    private const float SIDEWAYS_GAP_WEIGHT = 2f;
    private const float SIDEWAYS_CENTRE_WEIGHT = 0.25f;

    // a neighbour counts as lying that way while the gap across the move is under two thirds of the way ahead
    private const float SIDEWAYS_LIMIT = 1.5f;

    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] allPadButtons = Enum.GetValues<GamepadButton>();

    private readonly List<Selectable> focusCandidates = new(32);
    private int stickDirection = -1;

    /// <summary>
    /// True while the mouse or a finger was the last input used, false after a key or pad press: hints name the
    /// input the player holds ("Click" or "Press Enter"). A mouse is what a desktop player starts with.
    /// </summary>
    public bool PointerInUse { get; private set; } = true;

    /// <summary>This frame's keys and pad: the ring's visibility, the focus repaired, moved and pressed. Called by the input pass.</summary>
    private void ProcessNavigation()
    {
        var input = engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == Input.TouchPhase.Began)
            {
                focusVisible = false; // a pointer is in use
                PointerInUse = true;
            }
        }
        if (PointerInUse && AnyKeyOrButtonDown(input))
        {
            PointerInUse = false;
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
        if (input.GetKeyDown(Key.Tab))
        {
            focusVisible = true;
            MoveFocusInReadingOrder(backwards: input.Shift);
        }
        UpdateHover(input);
        if (SubmitKeyDown(input))
        {
            focusVisible = true;
            if (!IsOpenGuarded)
            {
                SubmitFocused();
            }
        }
    }

    private static bool AnyKeyOrButtonDown(InputState input)
    {
        for (int i = 0; i < allKeys.Length; i++)
        {
            if (allKeys[i] != Key.None && input.GetKeyDown(allKeys[i]))
            {
                return true;
            }
        }
        for (int i = 0; i < allPadButtons.Length; i++)
        {
            if (input.Gamepad.GetButtonDown(allPadButtons[i]))
            {
                return true;
            }
        }
        return input.Gamepad.LeftStick.Length() >= STICK_PUSH;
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

    /// <summary>
    /// Moves the focus to the next control in reading order (rows top to bottom, each left to right), or the previous
    /// one, wrapping round at the ends; with nothing focused, to the first (or last). False when nothing can take it.
    /// </summary>
    public bool MoveFocusInReadingOrder(bool backwards)
    {
        Layout();
        RepairFocus();
        CollectCandidates();
        focusCandidates.Sort(readingOrder);
        int n = focusCandidates.Count;
        if (n == 0)
        {
            return false;
        }
        int at = focused is null ? -1 : focusCandidates.IndexOf(focused);
        int next = at < 0 ? (backwards ? n - 1 : 0) : (at + (backwards ? n - 1 : 1)) % n;
        var target = focusCandidates[next];
        focusCandidates.Clear();
        FocusOn(target, standIn: false);
        return true;
    }

    // rows first: controls whose middles lie within half the smaller height of each other share a row
    private static readonly Comparison<Selectable> readingOrder = (a, b) =>
    {
        Rect ra = RectOf(a), rb = RectOf(b);
        float rowTolerance = 0.5f * MathF.Min(ra.Height, rb.Height);
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > rowTolerance)
        {
            return dy < 0f ? -1 : 1;
        }
        return ra.Center.X.CompareTo(rb.Center.X);
    };

    // the control closest to where the focus last was; with no such place, the first in reading order
    private Selectable? NearestCandidate()
    {
        CollectCandidates();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < focusCandidates.Count; i++)
        {
            var c = focusCandidates[i];
            if (!c.IsInteractable())
            {
                continue; // the focus falls back onto what can be pressed
            }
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
            if (comps[i] is Selectable { isDestroyed: false, Focusable: true } s && CanRestOn(s))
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
