/*
 * Holds the named colours that the scenery code shares and the helpers that make new ones from
 * them. Hex turns a packed number into a Color and fills the fields when the type is initialized;
 * Shade and Mix derive variants, such as the darker and lighter parts of a tree crown, so that a
 * prop needs only one base colour from its caller.
 */
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

/// <summary>The bright, slightly warm colours the visuals share, so skins and scenery belong to one world.</summary>
internal static class Palette
{
    public static readonly Color Red = Hex(0xE8403A);
    public static readonly Color DeepRed = Hex(0xB02A2A);
    public static readonly Color Orange = Hex(0xFF8A2A);
    public static readonly Color Yellow = Hex(0xFFC928);
    public static readonly Color Lemon = Hex(0xFFE45C);
    public static readonly Color Gold = Hex(0xF2B640);
    public static readonly Color Lime = Hex(0xA6E04A);
    public static readonly Color Green = Hex(0x4CC259);
    public static readonly Color DarkGreen = Hex(0x2E8B4A);
    public static readonly Color Olive = Hex(0x7D8C3A);
    public static readonly Color Teal = Hex(0x1FB5B0);
    public static readonly Color Mint = Hex(0x86E3C3);
    public static readonly Color Sky = Hex(0x6FD0F0);
    public static readonly Color Blue = Hex(0x2F7FE0);
    public static readonly Color Navy = Hex(0x1F3A8A);
    public static readonly Color Purple = Hex(0x7A4FD0);
    public static readonly Color Pink = Hex(0xFF8FB8);
    public static readonly Color HotPink = Hex(0xF0507A);
    public static readonly Color Cream = Hex(0xFFF0C8);
    /// <summary>
    /// Slightly grey and warm (244, 244, 240), not the engine's Color.White. Snowmen, clouds,
    /// windmill towers and some petals use it, so a change shows in several themes.
    /// </summary>
    public static readonly Color White = Hex(0xF4F4F0);
    public static readonly Color Silver = Hex(0xCDD3DA);
    public static readonly Color Grey = Hex(0x8A929C);
    public static readonly Color DarkGrey = Hex(0x4A4E58);
    public static readonly Color Charcoal = Hex(0x2B2B33);
    public static readonly Color Tyre = Hex(0x26262C);
    public static readonly Color Brown = Hex(0x8B5A36);
    public static readonly Color Tan = Hex(0xD9A560);
    public static readonly Color Glass = Hex(0x34557E);
    public static readonly Color Headlight = Hex(0xFFF6C0);
    public static readonly Color Taillight = Hex(0xE02A2A);

    /// <summary>
    /// Takes 0xRRGGBB; each cast keeps the low eight bits, so 0xF2B640 becomes 242, 182, 64 and
    /// anything above bit 23 is dropped.
    /// </summary>
    public static Color Hex(uint rgb) => Color.FromRgba((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The colour scaled toward black (f below 1) or kept (1).</summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// At t = 0 the result is a, at 1 it is b; 0.3 keeps 70 percent of a.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
