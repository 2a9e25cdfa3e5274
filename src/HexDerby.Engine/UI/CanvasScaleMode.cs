namespace HexDerby.Engine.UI;

/// <summary>How a canvas maps its units to window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scales the reference resolution to the window, matching width, height or a blend (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>A fixed <see cref="Canvas.ConstantScaleFactor"/> pixels per unit (1: one unit is one pixel).</summary>
    ConstantPixelSize,

    /// <summary>Scales the reference resolution to fit inside the window whole, so the canvas is never smaller than the reference either way.</summary>
    Expand,
}
