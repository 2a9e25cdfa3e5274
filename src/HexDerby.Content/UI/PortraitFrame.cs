using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// A column as tall as its parent and no wider than <see cref="maxAspect"/> times its height, centred: on landscape
/// or tablet windows the screens' layout stands in the middle with the 3D scene showing at both sides.
/// </summary>
internal sealed class PortraitFrame : Behaviour
{
    internal float maxAspect = 0.6f;

    private RectTransform? rect;

    protected override void Awake()
    {
        rect = GameObject.GetComponent<RectTransform>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (rect?.ParentRect is not { } parent)
        {
            return;
        }
        Vector2 size = parent.Size;
        if (!(size.Y > 0f))
        {
            var canvas = rect.Canvas;
            if (canvas is null)
            {
                return;
            }
            size = canvas.Size; // before the first layout pass
        }
        float width = MathF.Min(size.X, size.Y * maxAspect);
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, 0f);
        rect.AnchoredPosition = Vector2.Zero;
    }
}
