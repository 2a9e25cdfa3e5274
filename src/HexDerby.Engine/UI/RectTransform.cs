using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors, pivot, anchored position and size.
/// </summary>
/// <remarks>
/// Layout units are canvas units with y up: anchor (0, 0) is the parent's lower-left corner, (1, 1) its upper-right,
/// and a positive <see cref="AnchoredPosition"/>.Y moves up. The object's <see cref="Transform.LocalScale"/> scales it
/// (and its children) about its pivot; the transform's local position and rotation are not used by the UI.
/// The computed rectangles (<see cref="Rect"/>, <see cref="ScreenRect"/>, <see cref="Size"/>) are those of the last
/// layout pass, which runs every frame before input routing and again before rendering
/// (or on demand with <see cref="UiSystem.Layout"/>).
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // results of the last layout pass
    internal Vector2 size;
    internal Vector2 origin; // canvas position of the pivot
    internal Vector2 scale = Vector2.One; // canvas units per local unit
    internal Rect rect;
    internal Rect screenRect;
    internal float alpha = 1f;
    internal bool groupsInteractable = true;
    internal bool blocksRaycasts = true;
    internal bool hasClip;
    internal Rect clipRect;
    internal bool childHasClip;
    internal Rect childClipRect;
    internal Canvas? canvas;
    internal int layoutPass = -1;

    // components of this object found by the last layout pass
    internal Graphic? graphic;
    internal RectMask? mask;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point the object is positioned by and scales about, as a fraction of its own size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The size beyond the anchors' span: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>Width and height in the object's own units (before any scale), from the last layout.</summary>
    public Vector2 Size => size;

    /// <summary>The visible rectangle in canvas units, y up: X, Y is the lower-left corner. Includes scales.</summary>
    public Rect Rect => rect;

    /// <summary>The visible rectangle in window pixels, origin top-left, y down: X, Y is the top-left corner.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>Canvas units per own unit along x and y (the product of the scales up to the canvas).</summary>
    public Vector2 CanvasScale => scale;

    /// <summary>The root canvas this object was last laid out under; null if it is under none.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>Product of the alphas of the canvas groups above and on this object.</summary>
    public float EffectiveAlpha => alpha;

    /// <summary>The parent object's rect transform, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>True if the last layout pass reached this object (it is under an active canvas and active itself).</summary>
    public bool IsLaidOut => canvas is not null && layoutPass == canvas.LayoutPass && IsActiveAndAlive;

    /// <summary>Stretches to fill the parent, less the given insets.</summary>
    public void Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors both corners to one point of the parent (and pivots there), at a size and offset.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
        sizeDelta = size;
        anchoredPosition = offset;
    }

    /// <summary>
    /// Anchors this rectangle to the safe part of the screen, assuming its parent covers the whole screen;
    /// the offsets are left as they are.
    /// </summary>
    /// <param name="safeArea">The safe area in window pixels, origin top-left (as <see cref="InputState.SafeArea"/>).</param>
    /// <param name="screenSize">The window size in pixels.</param>
    /// <remarks>An empty or off-screen safe area falls back to the whole screen.</remarks>
    public void FitToSafeArea(Rect safeArea, Vector2 screenSize)
    {
        if (!(screenSize.X >= 1f) || !(screenSize.Y >= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(screenSize), screenSize, "The screen must be at least one pixel in each direction.");
        }
        float x0 = Math.Clamp(safeArea.X, 0f, screenSize.X);
        float x1 = Math.Clamp(safeArea.XMax, 0f, screenSize.X);
        float y0 = Math.Clamp(safeArea.Y, 0f, screenSize.Y);
        float y1 = Math.Clamp(safeArea.YMax, 0f, screenSize.Y);
        if (!(x1 > x0) || !(y1 > y0))
        {
            x0 = 0f;
            y0 = 0f;
            x1 = screenSize.X;
            y1 = screenSize.Y;
        }
        // window pixels run down from the top; anchors run up from the bottom
        anchorMin = new Vector2(x0 / screenSize.X, (screenSize.Y - y1) / screenSize.Y);
        anchorMax = new Vector2(x1 / screenSize.X, (screenSize.Y - y0) / screenSize.Y);
    }

    /// <summary>Fits to the safe area and screen size the input reports now.</summary>
    public void FitToSafeArea(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        FitToSafeArea(input.SafeArea, input.ScreenSize);
    }

    /// <summary>True if a window-pixel point lies inside <see cref="ScreenRect"/> (and inside any clipping mask above).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        screenRect.Contains(screenPoint) && (!hasClip || clipRect.Contains(screenPoint));

    /// <summary>Converts a window-pixel point to this object's own units, relative to its pivot (y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        if (canvas is null)
        {
            return Vector2.Zero;
        }
        Vector2 c = canvas.ScreenToCanvas(screenPoint);
        return new Vector2(scale.X == 0f ? 0f : (c.X - origin.X) / scale.X, scale.Y == 0f ? 0f : (c.Y - origin.Y) / scale.Y);
    }

    /// <summary>Creates a child UI object with a rect transform, under this one.</summary>
    public RectTransform CreateChild(string name)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        return rt;
    }

    /// <summary>The live rect transform of an object, if it has one (a fast, non-generic lookup for per-frame walks).</summary>
    internal static RectTransform? Of(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform rt && !rt.isDestroyed)
            {
                return rt;
            }
        }
        return null;
    }

    /// <summary>Lays this node out inside a parent whose pivot sits at <paramref name="parentOrigin"/> in canvas units.</summary>
    internal void Compute(Vector2 parentSize, Vector2 parentPivot, Vector2 parentOrigin, Vector2 parentScale)
    {
        Vector2 parentMin = -parentPivot * parentSize;
        Vector2 aMin = parentMin + parentSize * anchorMin;
        Vector2 aMax = parentMin + parentSize * anchorMax;
        size = aMax - aMin + sizeDelta;
        Vector2 pivotInParent = aMin + (aMax - aMin) * pivot + anchoredPosition;
        origin = parentOrigin + parentScale * pivotInParent;
        Vector3 ls = Transform.LocalScale;
        scale = parentScale * new Vector2(ls.X, ls.Y);
        UpdateRects();
    }

    /// <summary>Places a root canvas: lower-left corner at canvas (0, 0), no scale.</summary>
    internal void ComputeAsRoot(Vector2 canvasSize)
    {
        size = canvasSize;
        origin = pivot * canvasSize;
        scale = Vector2.One;
        UpdateRects();
    }

    private void UpdateRects()
    {
        Vector2 a = origin + scale * (-pivot * size);
        Vector2 b = origin + scale * ((Vector2.One - pivot) * size);
        rect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (canvas is not null)
        {
            screenRect = canvas.CanvasToScreen(rect);
        }
    }

    /// <summary>Writes a layout group's placement: the top-left corner and size in the parent's units, measured from the parent's top-left corner.</summary>
    internal void SetPlacementFromParentTopLeft(float left, float top, float width, float height)
    {
        anchorMin = new Vector2(0f, 1f);
        anchorMax = new Vector2(0f, 1f);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(left + pivot.X * width, -top - (1f - pivot.Y) * height);
    }

    /// <summary>The size this node would have inside a parent of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;
}
