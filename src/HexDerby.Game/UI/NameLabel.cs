using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Game.UI;

/// <summary>Keeps a UI label over a point of the 3D scene (a bot's roof), as the main camera sees it.</summary>
/// <remarks>
/// The label's parent should be a UI rectangle with its pivot where its anchors meet (a stretched container). While
/// the point is behind the camera, or no target is set, the label is faded out.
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
            Follow();
        }
    }

    protected override void Awake()
    {
        rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void LateUpdate()
    {
        FitBackground();
        Follow();
    }

    // measured only when the name changes
    private void FitBackground()
    {
        if (background is null || text is null || ReferenceEquals(measured, text.Value))
        {
            return;
        }
        measured = text.Value;
        float width = text.GetPreferredWidth(Engine.UI.FontMetrics) + padding * 2f;
        background.SizeDelta = new System.Numerics.Vector2(Math.Clamp(width, minWidth, maxWidth), background.SizeDelta.Y);
    }

    private void Follow()
    {
        if (rect is null || group is null)
        {
            return;
        }
        var parent = rect.ParentRect;
        var camera = EngineOrNull?.Graphics.MainCamera;
        if (target is null || !target.GameObject.IsAlive || parent is null || camera is null)
        {
            group.Alpha = 0f;
            return;
        }
        Vector3 screen = camera.WorldToScreenPoint(target.Position + worldOffset);
        if (screen.Z <= 0f)
        {
            group.Alpha = 0f;
            return;
        }
        group.Alpha = 1f;
        rect.AnchorMin = parent.Pivot;
        rect.AnchorMax = parent.Pivot;
        rect.AnchoredPosition = parent.ScreenToLocal(new Vector2(screen.X, screen.Y)) + screenOffset;
    }
}
