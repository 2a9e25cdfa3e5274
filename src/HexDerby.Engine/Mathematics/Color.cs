/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Construction,
 * products and scaling leave channels unclamped, so values can pass 1; they are limited only on
 * the way out, in ToByte. TryParseHex builds its result through FromRgba, so parsed channels land
 * in 0..1. ToHex reads the byte properties, so a trip through text loses anything above 1 or finer
 * than 1/255.
 */
using System.Globalization;

namespace HexDerby.Engine.Mathematics;

/// <summary>A linear RGBA colour with channels in 0..1 (values above 1 are kept, for tints and emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Channel-wise product, as a tint multiplies a colour.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales all four channels.</summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between a and b: t = 1.5 gives b rather than overshooting.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Red channel as a byte, clamped and rounded.</summary>
    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Clamping comes before the byte cast, which would otherwise wrap: 2.0 becomes 510, then 255.
    /// Halves round to even, so 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Every failed parse leaves transparent black here, the same value as Clear, not Black.
        color = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        if (s.Length == 3)
        {
            if (!TryHex(s[0..1], out int r) || !TryHex(s[1..2], out int g) || !TryHex(s[2..3], out int b))
            {
                return false;
            }
            // Times 17 repeats the digit, as the short form requires: A is 10, giving 170, or AA.
            color = FromRgba((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }
        if (s.Length is 6 or 8)
        {
            if (!TryHex(s[0..2], out int r) || !TryHex(s[2..4], out int g) || !TryHex(s[4..6], out int b))
            {
                return false;
            }
            // Six digits carry no alpha, so the colour is opaque.
            int a = 255;
            if (s.Length == 8 && !TryHex(s[6..8], out a))
            {
                return false;
            }
            color = FromRgba((byte)r, (byte)g, (byte)b, (byte)a);
            return true;
        }
        return false;
    }

    /// <summary>
    /// AllowHexSpecifier alone rejects signs and inner spaces. Callers pass one or two digits, so
    /// the value fits a byte.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";
}
