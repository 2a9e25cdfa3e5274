using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Desktop.Input;

/// <summary>Pixels kept clear at each edge of the window (a phone's notch and bars); zero by default.</summary>
public readonly record struct SafeAreaInsets(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The safe rectangle of a window of <paramref name="size"/>, origin top-left.</summary>
    public Rect Apply(Vector2 size)
    {
        float w = MathF.Max(0f, size.X - Left - Right);
        float h = MathF.Max(0f, size.Y - Top - Bottom);
        return new Rect(MathF.Min(Left, size.X), MathF.Min(Top, size.Y), w, h);
    }

    /// <summary>Parses "L,T,R,B" in pixels; false with a message on anything else.</summary>
    public static bool TryParse(string text, out SafeAreaInsets insets, out string? error)
    {
        insets = default;
        error = null;
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            error = $"safe area '{text}' must be four pixel insets 'left,top,right,bottom'";
            return false;
        }
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i]) || v[i] < 0f)
            {
                error = $"safe area '{text}': '{parts[i]}' is not a non-negative number of pixels";
                return false;
            }
        }
        insets = new SafeAreaInsets(v[0], v[1], v[2], v[3]);
        return true;
    }
}
