namespace HexDerby.Engine.UI;

/// <summary>Measures text for layout; the backend supplies one that matches its fonts.</summary>
/// <remarks>Sizes are in canvas units and must scale linearly with <c>fontSize</c>, since canvases scale to the window.</remarks>
public interface IFontMetrics
{
    /// <summary>Advance width of a single line of text at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}
