using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.UI;

/// <summary>
/// One graphic to draw, in window pixels, as <see cref="UiSystem.CollectDrawList"/> lists them back to front.
/// </summary>
/// <remarks>
/// Read the look from the graphic itself (<see cref="Image"/>: sprite, corner radius, fill, outline, shadow;
/// <see cref="Text"/>: lines and font size); multiply its canvas-unit sizes by <see cref="PixelScale"/>
/// (font size and radii by its Y, or the smaller of the two) and its extra colours' alpha by <see cref="Alpha"/>.
/// <list type="bullet">
/// <item>Image: shadow first (offset y up, so flip it for the screen), then the body: <see cref="UI.Image.RenderTexture"/>
/// if set, else the sprite tinted by <see cref="Color"/>, else a plain (rounded) rectangle; then the outline inside the edge.
/// A fill below 1 shows <see cref="UI.Image.GetFilledRect"/> for linear fills, a pie from twelve o'clock for radial ones.
/// With <see cref="UI.Image.PreserveAspect"/> fit the sprite inside the rectangle, centred.</item>
/// <item>Text: for each line i, draw <see cref="UI.Text.GetLineText"/> at
/// (ScreenRect.X + line.X × PixelScale.X, ScreenRect.Y + line.Y × PixelScale.Y) with size
/// <see cref="UI.Text.ResolvedFontSize"/> × PixelScale.Y; the outline (if its width is above 0) goes under the glyphs.</item>
/// <item>Scissor to <see cref="ClipRect"/> while <see cref="HasClip"/>.</item>
/// </list>
/// </remarks>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Rect screenRect, Color color, float alpha, Vector2 pixelScale, bool hasClip, Rect clipRect, Canvas canvas)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = color;
        Alpha = alpha;
        PixelScale = pixelScale;
        HasClip = hasClip;
        ClipRect = clipRect;
        Canvas = canvas;
    }

    public Graphic Graphic { get; }

    /// <summary>The graphic as an image, or null for text.</summary>
    public Image? Image => Graphic as Image;

    /// <summary>The graphic as text, or null for an image.</summary>
    public Text? Text => Graphic as Text;

    /// <summary>The graphic's rectangle in window pixels, origin top-left, y down.</summary>
    public Rect ScreenRect { get; }

    /// <summary>The body colour: authored colour × control tint × canvas-group alpha.</summary>
    public Color Color { get; }

    /// <summary>The canvas groups' alpha alone, for outline and shadow colours.</summary>
    public float Alpha { get; }

    /// <summary>Window pixels per canvas unit of this graphic, along x and y (scale factor × local scales).</summary>
    public Vector2 PixelScale { get; }

    /// <summary>True when a <see cref="RectMask"/> above clips this graphic to <see cref="ClipRect"/> (window pixels).</summary>
    public bool HasClip { get; }

    public Rect ClipRect { get; }

    public Canvas Canvas { get; }
}
