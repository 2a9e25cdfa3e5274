/*
 * Paints three pictures from layered shapes and offers them as sprites made on first use. Starting
 * the class registers each painter with IconSheet; reading a property then takes the shipped
 * picture or, failing that, runs the painter. Within a painter the Fill calls go from back to
 * front, so their order decides what covers what.
 */
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using static HexDerby.Content.UI.IconCanvas;

namespace HexDerby.Content.UI.Missions;

/// <summary>The missions panel's own pictures, painted once per process: a clock, a treasure chest and a round tick.</summary>
internal static class MissionIcons
{
    /// <summary>
    /// The group name is the key in the shipped image and must be unique, as registering it twice
    /// throws. Under a changed name the shipped picture is no longer found and is painted instead.
    /// </summary>
    private static readonly Lazy<Sprite> clock = IconSheet.Icon("missions/clock", PaintClock);
    private static readonly Lazy<Sprite> chest = IconSheet.Icon("missions/chest", PaintChest);
    private static readonly Lazy<Sprite> tick = IconSheet.Icon("missions/tick", PaintTick);

    /// <summary>Touching this registers the pictures with <see cref="IconSheet"/>.</summary>
    internal static object Registered => clock;

    public static Sprite Clock => clock.Value;
    public static Sprite Chest => chest.Value;
    public static Sprite Tick => tick.Value;

    private static Color C(string hex) => UiPalette.Hex(hex);

    private static Sprite PaintClock()
    {
        var dial = Circle(0.5f, 0.53f, 0.36f);
        // One box turned by 40 either way about the dial's centre, so moving the dial means moving
        // these pivots too.
        var bells = Union(Rotate(Box(0.5f, 0.1f, 0.1f, 0.05f, 0.03f), -40f, 0.5f, 0.53f), Rotate(Box(0.5f, 0.1f, 0.1f, 0.05f, 0.03f), 40f, 0.5f, 0.53f));
        var hands = Union(Capsule(0.5f, 0.53f, 0.5f, 0.3f, 0.035f), Capsule(0.5f, 0.53f, 0.66f, 0.6f, 0.035f));
        return new IconCanvas(128)
            .Fill(Grow(Union(dial, bells), 0.035f), UiPalette.Outline)
            .Fill(bells, C("#FF6FB1"))
            .Fill(dial, Vertical(C("#FFFFFF"), C("#FFE3F0")))
            .Fill(hands, UiPalette.Outline)
            .Fill(Circle(0.5f, 0.53f, 0.05f), C("#D3408A"))
            .ToSprite("ui/missions-clock");
    }

    private static Sprite PaintChest()
    {
        // The lid reaches from 0.24 to 0.52 and the box from 0.48 to 0.8, the same limits their
        // gradients use; the lid is filled later and covers the overlap.
        var lid = Box(0.5f, 0.38f, 0.36f, 0.14f, 0.1f);
        var box = Box(0.5f, 0.64f, 0.36f, 0.16f, 0.05f);
        var shape = Union(lid, box);
        return new IconCanvas(128)
            .Fill(Grow(shape, 0.035f), UiPalette.Outline)
            .Fill(box, Vertical(C("#C8773A"), C("#8E4A1C"), 0.48f, 0.8f))
            .Fill(lid, Vertical(C("#E59A55"), C("#B8652C"), 0.24f, 0.52f))
            .Fill(Union(Box(0.5f, 0.52f, 0.37f, 0.03f), Box(0.28f, 0.55f, 0.035f, 0.25f), Box(0.72f, 0.55f, 0.035f, 0.25f)), C("#FFC93C"))
            .Fill(Box(0.5f, 0.56f, 0.06f, 0.07f, 0.02f), C("#FFE36E"))
            .Fill(Circle(0.5f, 0.57f, 0.02f), UiPalette.Outline)
            .ToSprite("ui/missions-chest");
    }

    private static Sprite PaintTick()
    {
        // The strokes share the point 0.44, 0.68, which joins them into one mark.
        var mark = Union(Capsule(0.28f, 0.52f, 0.44f, 0.68f, 0.07f), Capsule(0.44f, 0.68f, 0.74f, 0.34f, 0.07f));
        return new IconCanvas(96)
            .Fill(Circle(0.5f, 0.5f, 0.46f), C("#41C95A"))
            .Fill(mark, C("#FFFFFF"))
            .ToSprite("ui/missions-tick");
    }
}
