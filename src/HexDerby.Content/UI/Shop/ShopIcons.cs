/*
 * Draws the skin shop's icons in code from simple shapes laid out in fractions of the canvas. Each
 * field pairs a key with a painter through IconSheet and holds a Lazy, so a painter's result is
 * reached through the matching property's Value. Each painter combines shapes, fills them back to
 * front on an IconCanvas and turns the result into a named sprite.
 */
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using static HexDerby.Content.UI.IconCanvas;

namespace HexDerby.Content.UI.Shop;

/// <summary>The skin shop's own pictures, painted once per process: a die for the random skin, a snowflake for the holiday pack, page arrows.</summary>
internal static class ShopIcons
{
    /// <summary>
    /// Registered returns this Lazy without reading its Value; reading the field runs all the
    /// static initializers here, so every icon gets registered together.
    /// </summary>
    private static readonly Lazy<Sprite> dice = IconSheet.Icon("shop/dice", PaintDice);
    private static readonly Lazy<Sprite> snowflake = IconSheet.Icon("shop/snowflake", PaintSnowflake);
    private static readonly Lazy<Sprite> arrowLeft = IconSheet.Icon("shop/arrowLeft", () => PaintChevron("ui/shop-arrow-left", left: true));
    private static readonly Lazy<Sprite> arrowRight = IconSheet.Icon("shop/arrowRight", () => PaintChevron("ui/shop-arrow-right", left: false));
    private static readonly Lazy<Sprite> sparkle = IconSheet.Icon("shop/sparkle", PaintSparkle);

    /// <summary>Touching this registers the pictures with <see cref="IconSheet"/>.</summary>
    internal static object Registered => dice;

    public static Sprite Dice => dice.Value;
    public static Sprite Snowflake => snowflake.Value;
    public static Sprite ArrowLeft => arrowLeft.Value;
    public static Sprite ArrowRight => arrowRight.Value;
    public static Sprite Sparkle => sparkle.Value;

    private static Color C(string hex) => UiPalette.Hex(hex);

    private static Sprite PaintDice()
    {
        // The larger outline shape is filled first and the face over it, which leaves a rim 0.04
        // wide.
        var face = Rotate(Box(0.5f, 0.5f, 0.3f, 0.3f, 0.08f), 12f);
        var canvas = new IconCanvas(128)
            .Fill(Grow(face, 0.04f), UiPalette.Outline)
            .Fill(face, Vertical(C("#FFFFFF"), C("#DCE3F0")));
        // Five pips stored as x, y pairs, hence the loop's step of 2; the length must stay even.
        float[] pips = { 0.36f, 0.36f, 0.64f, 0.64f, 0.5f, 0.5f, 0.36f, 0.64f, 0.64f, 0.36f };
        for (int i = 0; i < pips.Length; i += 2)
        {
            // The same 12 degree turn as the face keeps the pips in line with its edges.
            canvas.Fill(Rotate(Circle(pips[i], pips[i + 1], 0.055f), 12f), C("#E03442"));
        }
        return canvas.ToSprite("ui/shop-dice");
    }

    private static Sprite PaintSnowflake()
    {
        // Six directions with two shapes each: at i = 5 the angle is 300 and slots 10 and 11 are
        // filled.
        var arms = new Shape[12];
        for (int i = 0; i < 6; i++)
        {
            float angle = i * 60f;
            arms[i * 2] = Rotate(Capsule(0.5f, 0.5f, 0.5f, 0.12f, 0.04f), angle);
            // a pair of twigs near each arm's tip
            arms[i * 2 + 1] = Rotate(Union(Capsule(0.5f, 0.27f, 0.39f, 0.17f, 0.03f), Capsule(0.5f, 0.27f, 0.61f, 0.17f, 0.03f)), angle);
        }
        // Merging before growing gives one outline around the whole flake, with no rims crossing
        // where arms meet.
        var flake = Union(arms);
        return new IconCanvas(128)
            .Fill(Grow(flake, 0.035f), C("#2C4C9C"))
            .Fill(flake, Vertical(C("#FFFFFF"), C("#BFE8FF")))
            .ToSprite("ui/shop-snowflake");
    }

    private static Sprite PaintChevron(string name, bool left)
    {
        // The two shapes mirror each other through x to 1 - x: the left tip at 0.36 becomes 0.64.
        var shape = left
            ? Union(Capsule(0.62f, 0.22f, 0.36f, 0.5f, 0.09f), Capsule(0.36f, 0.5f, 0.62f, 0.78f, 0.09f))
            : Union(Capsule(0.38f, 0.22f, 0.64f, 0.5f, 0.09f), Capsule(0.64f, 0.5f, 0.38f, 0.78f, 0.09f));
        return new IconCanvas(96).Fill(shape, C("#FFFFFF")).ToSprite(name);
    }

    private static Sprite PaintSparkle()
    {
        var star = Star(0.5f, 0.5f, 0.46f, 0.12f, 4);
        // The gradient's 0.46 matches the star's radius, so the translucent end colour falls at
        // the tips.
        return new IconCanvas(64).Fill(star, Radial(0.5f, 0.5f, 0.46f, C("#FFFFFF"), new Color(1f, 0.95f, 0.7f, 0.6f))).ToSprite("ui/shop-sparkle");
    }
}
