/*
 * Lays out the UI trees from the top down, storing each node's rectangle, opacity, clip and
 * graphic on its RectTransform, and builds the draw list from those stored results. Layout sorts
 * the canvases and LayoutNode recurses from each root, so a parent's values are in place before a
 * child reads them. Visited nodes are stamped with their canvas's layout pass, and CollectNode
 * skips a node whose stamp does not match. Layout therefore has to run before CollectDrawList, or
 * newly activated objects are missing from the list.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Lays out every root canvas for the engine's current screen size.</summary>
    public void Layout()
    {
        // List order is the draw order and, read backwards, the hit-test order, so it is settled
        // first.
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
            // Root size is in canvas units, pixels divided by the factor: 1920x1080 at factor 2
            // gives 960x540.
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

    /// <summary>
    /// Strict order: equal sort orders fall back to registration, so of two canvases at 0 the one
    /// registered with the lower number comes first and is drawn beneath.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.registrationOrder < b.registrationOrder);

    /// <summary>
    /// Computes one node from its parent's stored values, then recurses. A null parent marks a
    /// canvas root, the only node that uses canvasSize.
    /// </summary>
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
                // Has to stay the first case: cases are tried in order, so a destroyed component
                // is dropped before a type case can pick it.
                case { isDestroyed: true }:
                    break;
                case Graphic g when g.Enabled && graphic is null:
                    graphic = g;
                    break;
                // Without a null check the last enabled group on the object wins, as with masks;
                // for graphics and layout groups the first one does.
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
            // Only child nodes get here, so a SafeAreaFit on a canvas root is ignored. The fit
            // precedes Compute so that the rectangle takes it into account.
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
            // With a parent at 0.5 and a group at 0.5 the node ends at 0.25, or at 0.5 when the
            // group ignores its parents. The two flags combine the same way: one false above is
            // enough unless ignored.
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
        // A node is clipped by masks above it; its own mask affects only its children, through the
        // childClip fields.
        rt.hasClip = parent is not null && parent.childHasClip;
        rt.clipRect = parent is not null ? parent.childClipRect : default;
        if (mask is not null)
        {
            rt.childHasClip = true;
            // Nested masks can only narrow the clip: an inherited span of 0 to 100 and a mask from
            // 50 to 150 leave the children 50 to 100.
            rt.childClipRect = rt.hasClip ? Intersect(rt.clipRect, rt.screenRect) : rt.screenRect;
        }
        else
        {
            rt.childHasClip = rt.hasClip;
            rt.childClipRect = rt.clipRect;
        }
        rt.graphic = graphic;
        rt.mask = mask;

        // Comes after the rectangle, opacity and clip are stored, so the graphic can read this
        // pass's values.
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
        // Has to precede the recursion, so that what the group sets on the children is there when
        // they compute.
        layoutGroup?.Arrange(rt, this);

        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // ActiveSelf is enough, because the walk only descends through active parents.
            if (!child.IsAlive || !child.ActiveSelf)
            {
                continue;
            }
            var crt = RectTransform.Of(child);
            // A child without a RectTransform ends the walk on that branch, including its
            // descendants.
            if (crt is not null)
            {
                LayoutNode(crt, rt, canvas, canvasSize);
            }
        }
    }

    /// <summary>
    /// Sizes are clamped at zero: spans 0 to 10 and 20 to 30 give start 20 and width 0, not -10.
    /// </summary>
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
        // A stale stamp or inactive object drops the whole subtree.
        if (!rt.IsAlive || rt.layoutPass != canvas.LayoutPass || !rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var g = rt.graphic;
        // Failing here skips only this graphic. The children are still visited, since they may lie
        // outside this rectangle or have a group that ignores the parent's opacity.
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

    /// <summary>
    /// Written as negated comparisons so that a NaN size counts as empty too.
    /// </summary>
    private static bool IsEmpty(Rect r) => !(r.Width > 0f) || !(r.Height > 0f);

    private static bool HasContent(Graphic g) => g is not Text t || t.Value.Length > 0;
}
