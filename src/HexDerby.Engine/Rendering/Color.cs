/*
 * Holds an immutable four-channel colour, with conversions from bytes and packed hex and the
 * arithmetic to tint, scale and blend. Construction and the operators do not clamp, so channels
 * may leave 0..1 until ToByte limits them.
 */
using System.Numerics;

namespace HexDerby.Engine.Rendering;

/// <summary>A linear RGBA colour with float channels, usually 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a 0xRRGGBB or 0xRRGGBBAA value; six digits mean opaque.</summary>
    public static Color FromHex(uint rgb, bool hasAlpha = false)
    {
        if (!hasAlpha)
        {
            // Moves RRGGBB up one byte and fills alpha with FF, so both forms share the unpacking
            // below: 0x336699 becomes 0x336699FF.
            rgb = (rgb << 8) | 0xFF;
        }
        // Each cast keeps only the low 8 bits of the shifted value, so no masks are needed.
        return FromBytes((byte)(rgb >> 24), (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping holds the blend between a and b; t = 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too: opaque white times 0.5 is half-transparent grey, so use WithAlpha
    /// afterwards to restore opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel clamped to 0..1 and scaled to a byte.</summary>
    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
