using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Game.UI;

/// <summary>Keeps a UI label over a point of the 3D scene (a bot's roof), as the main camera sees it, whole on screen.</summary>
/// <remarks>
/// The label's parent should be a UI rectangle with its pivot where its anchors meet (a stretched container). Its
/// owner places it once a frame with <see cref="Place"/> (the in-game screen, after which it fades the labels that
/// overlap a nearer one). A label near an edge is pushed inside the parent and the window; one whose point is behind
/// the camera or beyond those edges, or that has no target, is faded out.
/// </remarks>
public sealed class NameLabel : Behaviour
{
    internal Vector3 worldOffset = new(0f, 1.6f, 0f);
    internal Vector2 screenOffset = new(0f, 24f);
    /// <summary>Optional: a backing plate resized to the name's width.</summary>
    internal RectTransform? background;
    internal Text? text;
    internal float padding = 28f;
    internal float minWidth = 90f;
    internal float maxWidth = 440f;
    /// <summary>Room kept between the label and the parent's edges, in the parent's units.</summary>
    internal float edgeMargin = 8f;

    private Transform? target;
    private RectTransform? rect;
    private CanvasGroup? group;
    private string? measured;

    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            Place();
        }
    }

    /// <summary>The label stands on screen (it may still be faded behind a nearer one).</summary>
    public bool IsOnScreen { get; private set; }

    /// <summary>How far in front of the camera the label's point is, as of the last <see cref="Place"/>.</summary>
    public float Depth { get; private set; }

    /// <summary>Centre of the label's plate in the parent's units, from the parent's pivot, as of the last <see cref="Place"/>.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>Half the plate's size in the parent's units.</summary>
    public Vector2 HalfSize { get; private set; }

    /// <summary>Its opacity while on screen; the owner lowers it for a label behind a nearer one.</summary>
    public float Alpha
    {
        get => group?.Alpha ?? 0f;
        set
        {
            if (group is not null)
            {
                group.Alpha = IsOnScreen ? value : 0f;
            }
        }
    }

    protected override void Awake()
    {
        rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>Sizes the plate to the name and puts the label over its target, inside the parent; fully opaque when on screen.</summary>
    public void Place()
    {
        FitBackground();
        Follow();
    }

    // measured only when the name changes
    private void FitBackground()
    {
        if (background is null || text is null || ReferenceEquals(measured, text.Value) || EngineOrNull is not { } engine)
        {
            return;
        }
        measured = text.Value;
        float width = text.GetPreferredWidth(engine.UI.FontMetrics) + padding * 2f;
        background.SizeDelta = new Vector2(Math.Clamp(width, minWidth, maxWidth), background.SizeDelta.Y);
    }

    private void Follow()
    {
        IsOnScreen = false;
        if (rect is null || group is null)
        {
            return;
        }
        var parent = rect.ParentRect;
        var engine = EngineOrNull;
        var camera = engine?.Graphics.MainCamera;
        if (target is null || !target.GameObject.IsAlive || parent is null || camera is null)
        {
            group.Alpha = 0f;
            return;
        }
        Vector3 screen = camera.WorldToScreenPoint(target.Position + worldOffset);
        Depth = screen.Z;
        if (screen.Z <= 0f)
        {
            group.Alpha = 0f;
            return;
        }
        Vector2 engineScreen = engine!.Input.ScreenSize;
        Vector2 half = (background ?? rect).SizeDelta * 0.5f;
        HalfSize = half;
        Vector2 at = parent.ScreenToLocal(new Vector2(screen.X, screen.Y)) + screenOffset;
        // the parent's rectangle as far as the window shows it (a screen may be scaled up while it fades in)
        Vector2 size = parent.Size;
        Vector2 low = -size * parent.Pivot;
        Vector2 high = low + size;
        Vector2 windowLow = parent.ScreenToLocal(new Vector2(0f, engineScreen.Y));
        Vector2 windowHigh = parent.ScreenToLocal(new Vector2(engineScreen.X, 0f));
        low = Vector2.Max(low, windowLow);
        high = Vector2.Min(high, windowHigh);
        // a point beyond the edges by more than half the plate would show no part of it: its car is out of view
        if (at.X < low.X - half.X || at.X > high.X + half.X || at.Y < low.Y - half.Y || at.Y > high.Y + half.Y)
        {
            group.Alpha = 0f;
            return;
        }
        at = new Vector2(Inside(at.X, low.X + half.X + edgeMargin, high.X - half.X - edgeMargin),
            Inside(at.Y, low.Y + half.Y + edgeMargin, high.Y - half.Y - edgeMargin));
        Centre = at;
        IsOnScreen = true;
        group.Alpha = 1f;
        rect.AnchorMin = parent.Pivot;
        rect.AnchorMax = parent.Pivot;
        rect.AnchoredPosition = at;
    }

    // clamps into [min, max]; a parent narrower than the plate centres it
    private static float Inside(float value, float min, float max) => min > max ? (min + max) * 0.5f : Math.Clamp(value, min, max);
}
