using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>Something the UI draws in its rectangle: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
/// <remarks>
/// One graphic per object: the UI draws the first enabled one. A disabled graphic neither draws nor takes pointers.
/// A rect transform is added to the object if it has none.
/// </remarks>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;

    /// <summary>The authored colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour a button or toggle multiplies in (white when none does).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Whether pointers stop on this graphic; false lets them through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The colour drawn: authored colour × tint × the canvas groups' alpha (as of the last layout).</summary>
    public Color DrawColor
    {
        get
        {
            Color c = Color * Tint;
            return c.WithAlpha(c.A * RectTransform.alpha);
        }
    }

    internal override void OnAttachedToScene()
    {
        _ = RectTransform;
    }

    /// <summary>Called by the layout pass after this object's rectangle is known.</summary>
    internal virtual void OnLayout(UiSystem ui) { }
}
