using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.UI;

public sealed partial class UiSystem
{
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
    public bool TryGetTapPoint(Selectable button, out Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(button);
        return IsReachable(button, requireInteractable: true, out screenPoint);
    }

    // shown, on screen and the control a tap at the middle of its visible part reaches; interactable if asked
    private bool IsReachable(Selectable button, bool requireInteractable, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!button.IsAlive || !button.IsActiveAndEnabled || (requireInteractable && !button.IsInteractable()))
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
}
