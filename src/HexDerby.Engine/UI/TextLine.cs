namespace HexDerby.Engine.UI;

/// <summary>
/// One laid-out line of a <see cref="Text"/>: a range of its value and where the line's box starts.
/// </summary>
/// <param name="Start">Index of the first character in <see cref="Text.Value"/>.</param>
/// <param name="Length">Number of characters, trailing spaces excluded.</param>
/// <param name="Width">Measured width in the text's own units.</param>
/// <param name="X">Left edge of the line, from the rectangle's left edge, in the text's own units.</param>
/// <param name="Y">Top of the line, downwards from the rectangle's top edge, in the text's own units.</param>
public readonly record struct TextLine(int Start, int Length, float Width, float X, float Y);
