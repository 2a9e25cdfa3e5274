namespace HexDerby.Engine.UI;

/// <summary>
/// A font-free estimate for headless runs: 0.55 × size per character (1.0 × size for wide East Asian characters),
/// lines 1.2 × size apart.
/// </summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public const float CHAR_WIDTH = 0.55f;
    public const float WIDE_CHAR_WIDTH = 1f;
    public const float LINE_HEIGHT = 1.2f;

    public static EstimatedFontMetrics Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float units = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c))
            {
                continue; // counted with its high surrogate
            }
            units += IsWide(c) ? WIDE_CHAR_WIDTH : CHAR_WIDTH;
        }
        return units * fontSize;
    }

    public float LineHeight(float fontSize) => LINE_HEIGHT * fontSize;

    /// <summary>CJK ideographs, kana, Hangul and full-width forms: the characters that take a full em and may break anywhere.</summary>
    public static bool IsWide(char c) =>
        c >= '\u1100' && (c <= '\u115F'
            || (c >= '\u2E80' && c <= '\uA4CF')
            || (c >= '\uAC00' && c <= '\uD7A3')
            || (c >= '\uF900' && c <= '\uFAFF')
            || (c >= '\uFE30' && c <= '\uFE4F')
            || (c >= '\uFF00' && c <= '\uFF60')
            || (c >= '\uFFE0' && c <= '\uFFE6'));
}
