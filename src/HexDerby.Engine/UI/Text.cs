using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.UI;

/// <summary>
/// A label: its string laid out in lines inside its rectangle, with size, alignment, colour, wrapping, outline and
/// optional shrink-to-fit.
/// </summary>
/// <remarks>
/// Lines are broken by the engine with the UI's <see cref="IFontMetrics"/> at each layout, and only recomputed when
/// the string, size, rectangle or settings change; the backend draws <see cref="LineCount"/> lines at the places
/// <see cref="GetLine"/> gives, at <see cref="ResolvedFontSize"/>. '\n' starts a new line; wrapping breaks after
/// spaces and around East Asian characters, and inside a word only when the word alone is too long.
/// Text overflowing the rectangle's height is still drawn.
/// </remarks>
public sealed class Text : Graphic
{
    private string value = "";
    private float fontSize = 36f;
    private float minFontSize = 12f;
    private float lineSpacing = 1f;
    private float outlineWidth;
    private readonly List<TextLine> lines = new();
    private readonly List<TextLine> scratchLines = new();
    private string?[] lineTexts = Array.Empty<string?>();
    private float resolvedFontSize = 36f;
    private float lineHeight;

    // what the cached lines were computed from
    private string? cachedValue;
    private float cachedFontSize = float.NaN;
    private float cachedWidth = float.NaN;
    private float cachedHeight = float.NaN;
    private int cachedSettings = -1;
    private IFontMetrics? cachedMetrics;
    private int settingsVersion;

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in canvas units (the height of the font's em).</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fontSize = value;
        }
    }

    public BoxAlignment Alignment
    {
        get;
        set { field = value; settingsVersion++; }
    } = BoxAlignment.MiddleCenter;

    /// <summary>Break lines at the rectangle's width; false keeps each paragraph on one line.</summary>
    public bool Wrap
    {
        get;
        set { field = value; settingsVersion++; }
    } = true;

    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lineSpacing = value;
            settingsVersion++;
        }
    }

    /// <summary>Shrink the font (not below <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize
    {
        get;
        set { field = value; settingsVersion++; }
    }

    public float MinFontSize
    {
        get => minFontSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            minFontSize = value;
            settingsVersion++;
        }
    }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            outlineWidth = value;
        }
    }

    /// <summary>The font size used by the last layout (smaller than <see cref="FontSize"/> when auto-sized).</summary>
    public float ResolvedFontSize => resolvedFontSize;

    /// <summary>Distance between line tops in the last layout, in the text's own units.</summary>
    public float LineHeight => lineHeight;

    public int LineCount => lines.Count;

    public TextLine GetLine(int index) => lines[index];

    /// <summary>The characters of line <paramref name="index"/>; the string is made once per layout change, then cached.</summary>
    public string GetLineText(int index)
    {
        var line = lines[index];
        return lineTexts[index] ??= line.Start == 0 && line.Length == value.Length ? value : value.Substring(line.Start, line.Length);
    }

    /// <summary>Width of the widest paragraph on one line at <see cref="FontSize"/>, in canvas units.</summary>
    public float GetPreferredWidth(IFontMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= value.Length; i++)
        {
            if (i == value.Length || value[i] == '\n')
            {
                widest = MathF.Max(widest, metrics.MeasureWidth(TrimEnd(value.AsSpan(start, i - start)), fontSize));
                start = i + 1;
            }
        }
        return widest;
    }

    /// <summary>Height of the text at <see cref="FontSize"/> when wrapped to <paramref name="width"/>.</summary>
    public float GetPreferredHeight(IFontMetrics metrics, float width)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        int count = CountLines(value, fontSize, width, Wrap, metrics);
        return count * metrics.LineHeight(fontSize) * lineSpacing;
    }

    internal override void OnLayout(UiSystem ui) => Relayout(ui.FontMetrics);

    /// <summary>Breaks the lines for the current rectangle if anything they depend on changed.</summary>
    internal void Relayout(IFontMetrics metrics)
    {
        var size = RectTransform.size;
        if (ReferenceEquals(cachedValue, value) && cachedFontSize == fontSize && cachedWidth == size.X
            && cachedHeight == size.Y && cachedSettings == settingsVersion && ReferenceEquals(cachedMetrics, metrics))
        {
            return;
        }
        cachedValue = value;
        cachedFontSize = fontSize;
        cachedWidth = size.X;
        cachedHeight = size.Y;
        cachedSettings = settingsVersion;
        cachedMetrics = metrics;

        float chosen = fontSize;
        if (AutoSize && !Fits(fontSize, size, metrics))
        {
            // largest whole size that fits, searched between the minimum and the authored size
            int lo = (int)MathF.Ceiling(MathF.Min(minFontSize, fontSize));
            int hi = (int)MathF.Floor(fontSize);
            chosen = MathF.Min(minFontSize, fontSize);
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (Fits(mid, size, metrics))
                {
                    chosen = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }
        resolvedFontSize = chosen;
        lineHeight = metrics.LineHeight(chosen) * lineSpacing;
        BreakLines(value, chosen, size.X, Wrap, metrics, lines);
        PlaceLines(size);
        if (lineTexts.Length < lines.Count)
        {
            lineTexts = new string?[Math.Max(lines.Count, lineTexts.Length * 2)];
        }
        else
        {
            Array.Clear(lineTexts);
        }
    }

    private bool Fits(float size, System.Numerics.Vector2 box, IFontMetrics metrics)
    {
        BreakLines(value, size, box.X, Wrap, metrics, lines);
        float height = lines.Count * metrics.LineHeight(size) * lineSpacing;
        if (height > box.Y + 1e-3f)
        {
            return false;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width > box.X + 1e-3f)
            {
                return false;
            }
        }
        return true;
    }

    private void PlaceLines(System.Numerics.Vector2 box)
    {
        float fx = BoxAlignmentFractions.Horizontal(Alignment);
        float fy = BoxAlignmentFractions.FromTop(Alignment);
        float total = lines.Count * lineHeight;
        float top = (box.Y - total) * fy;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            lines[i] = l with { X = (box.X - l.Width) * fx, Y = top + i * lineHeight };
        }
    }

    private int CountLines(string text, float size, float width, bool wrap, IFontMetrics metrics)
    {
        BreakLines(text, size, width, wrap, metrics, scratchLines);
        return scratchLines.Count;
    }

    /// <summary>Greedy line breaking; fills <paramref name="into"/> with ranges and widths (X and Y left 0).</summary>
    internal static void BreakLines(string text, float size, float maxWidth, bool wrap, IFontMetrics metrics, List<TextLine> into)
    {
        into.Clear();
        if (text.Length == 0)
        {
            return;
        }
        int paragraph = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            int end = i > paragraph && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap && maxWidth > 0f)
            {
                WrapParagraph(text, paragraph, end, size, maxWidth, metrics, into);
            }
            else
            {
                AddLine(text, paragraph, end, size, metrics, into);
            }
            paragraph = i + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float size, float maxWidth, IFontMetrics metrics, List<TextLine> into)
    {
        int lineStart = start;
        int lastBreak = -1;
        int i = start;
        while (i < end)
        {
            char c = text[i];
            if (i > lineStart && (text[i - 1] == ' ' || EstimatedFontMetrics.IsWide(c) || EstimatedFontMetrics.IsWide(text[i - 1])) && c != ' ')
            {
                lastBreak = i;
            }
            if (c != ' ' && i > lineStart && metrics.MeasureWidth(text.AsSpan(lineStart, i + 1 - lineStart), size) > maxWidth)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                if (char.IsLowSurrogate(text[breakAt]) && breakAt - 1 > lineStart)
                {
                    breakAt--; // never split a surrogate pair
                }
                AddLine(text, lineStart, breakAt, size, metrics, into);
                lineStart = breakAt;
                while (lineStart < end && text[lineStart] == ' ')
                {
                    lineStart++;
                }
                lastBreak = -1;
                i = lineStart;
                continue;
            }
            i++;
        }
        if (lineStart < end || lineStart == start)
        {
            AddLine(text, lineStart, end, size, metrics, into);
        }
    }

    private static void AddLine(string text, int start, int end, float size, IFontMetrics metrics, List<TextLine> into)
    {
        var span = TrimEnd(text.AsSpan(start, end - start));
        into.Add(new TextLine(start, span.Length, metrics.MeasureWidth(span, size), 0f, 0f));
    }

    private static ReadOnlySpan<char> TrimEnd(ReadOnlySpan<char> s)
    {
        int n = s.Length;
        while (n > 0 && s[n - 1] == ' ')
        {
            n--;
        }
        return s[..n];
    }
}
