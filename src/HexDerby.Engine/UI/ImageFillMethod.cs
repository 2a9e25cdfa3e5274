namespace HexDerby.Engine.UI;

/// <summary>How an image shows only part of itself when its fill amount is below 1.</summary>
public enum ImageFillMethod
{
    /// <summary>From the left edge (the right edge when inverted).</summary>
    Horizontal,

    /// <summary>From the bottom edge (the top edge when inverted).</summary>
    Vertical,

    /// <summary>A pie from twelve o'clock, clockwise (anticlockwise when inverted).</summary>
    Radial360,
}
