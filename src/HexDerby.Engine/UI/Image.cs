using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.UI;

/// <summary>
/// A coloured rectangle: flat or rounded, showing a sprite or a render texture, optionally only partly filled,
/// with an optional outline and drop shadow.
/// </summary>
/// <remarks>
/// The backend draws, in order: the shadow (the same shape offset by <see cref="ShadowOffset"/>), the body
/// (<see cref="RenderTexture"/> if set, else <see cref="Sprite"/> tinted by the draw colour, else a plain fill),
/// then the outline. Corner radius, outline width and shadow offset are canvas units (y up for the offset).
/// </remarks>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float cornerRadius;
    private float outlineWidth;

    public Sprite? Sprite { get; set; }

    /// <summary>A 3D preview to show instead of <see cref="Sprite"/>.</summary>
    public RenderTextureRef? RenderTexture { get; set; }

    /// <summary>Radius of rounded corners; the backend limits it to half the shorter side (so a large value makes a pill or a circle).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            cornerRadius = value;
        }
    }

    /// <summary>Keep the sprite's proportions, fitted inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>How much of the image shows, 0..1; 1 draws it whole.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the right, the top, or anticlockwise.</summary>
    public bool FillInverted { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            outlineWidth = value;
        }
    }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the shadow in canvas units, y up (so (4, -4) falls to the lower right).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; }

    /// <summary>The part of <paramref name="screenRect"/> a horizontal or vertical fill shows; the whole rectangle for radial fills.</summary>
    public Rect GetFilledRect(Rect screenRect)
    {
        if (fillAmount >= 1f || FillMethod == ImageFillMethod.Radial360)
        {
            return screenRect;
        }
        if (FillMethod == ImageFillMethod.Horizontal)
        {
            float w = screenRect.Width * fillAmount;
            return FillInverted
                ? new Rect(screenRect.XMax - w, screenRect.Y, w, screenRect.Height)
                : new Rect(screenRect.X, screenRect.Y, w, screenRect.Height);
        }
        float h = screenRect.Height * fillAmount;
        // screen rectangles run down from the top, so filling from the bottom keeps the lower part
        return FillInverted
            ? new Rect(screenRect.X, screenRect.Y, screenRect.Width, h)
            : new Rect(screenRect.X, screenRect.YMax - h, screenRect.Width, h);
    }
}
