/*
 * Builds the game's interface icons by layering filled shapes on an IconCanvas, then turning the
 * canvas into a Sprite. The static fields hand a paint method to IconSheet and keep the Lazy it
 * returns; a public property reads Value, so callers share one Sprite per picture. Coordinates are
 * fractions of the canvas with (0.5, 0.5) as its centre and y growing downward. Order matters in
 * the Fill chains: a later layer covers an earlier one, so outlines and shadows come first and
 * highlights last. The level badges go through one shared helper and end up in a dictionary keyed
 * by name.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using static HexDerby.Content.UI.IconCanvas;

namespace HexDerby.Content.UI;

/// <summary>The interface's pictures, painted in code once per process: coins, boosters, gear, stars, hints, level badges.</summary>
public static class UiIcons
{
    /// <summary>
    /// These initialisers run together, at the latest when one of the static fields is first read.
    /// Reading the field yields only the Lazy, which is why Registered can return it without asking
    /// for the picture. The string given here is separate from the one the paint method passes to
    /// ToSprite: "coin" here, "ui/coin" there.
    /// </summary>
    private static readonly Lazy<Sprite> coin = IconSheet.Icon("coin", PaintCoin);
    private static readonly Lazy<Sprite> gloves = IconSheet.Icon("gloves", PaintGloves);
    private static readonly Lazy<Sprite> rocket = IconSheet.Icon("rocket", PaintRocket);
    private static readonly Lazy<Sprite> gear = IconSheet.Icon("gear", PaintGear);
    /// <summary>
    /// Both stars share one paint method that takes arguments, hence the lambda. It also delays the
    /// palette lookups until the star is painted, rather than doing them during static
    /// initialisation.
    /// </summary>
    private static readonly Lazy<Sprite> goldStar = IconSheet.Icon("goldStar", () => PaintStar("ui/star-gold", UiPalette.Hex("#FFE36E"), UiPalette.Hex("#FFAE1A"), UiPalette.GoldRim));
    private static readonly Lazy<Sprite> greyStar = IconSheet.Icon("greyStar", () => PaintStar("ui/star-grey", UiPalette.Hex("#E4E8EF"), UiPalette.Hex("#C9CFDA"), UiPalette.Hex("#A3ABBA")));
    private static readonly Lazy<Sprite> video = IconSheet.Icon("video", PaintVideo);
    private static readonly Lazy<Sprite> close = IconSheet.Icon("close", PaintClose);
    private static readonly Lazy<Sprite> hand = IconSheet.Icon("hand", PaintHand);
    private static readonly Lazy<Sprite> crown = IconSheet.Icon("crown", PaintCrown);
    private static readonly Lazy<Sprite> missions = IconSheet.Icon("missions", PaintMissions);
    private static readonly Lazy<Sprite> car = IconSheet.Icon("car", PaintCar);
    private static readonly Lazy<Sprite> soundOn = IconSheet.Icon("soundOn", () => PaintSpeaker("SoundOn", on: true));
    private static readonly Lazy<Sprite> soundOff = IconSheet.Icon("soundOff", () => PaintSpeaker("SoundOff", on: false));
    private static readonly Lazy<Sprite> check = IconSheet.Icon("check", PaintCheck);
    private static readonly Lazy<Sprite> arrows = IconSheet.Icon("arrows", PaintSteerArrows);
    private static readonly Lazy<Sprite> arrowUp = IconSheet.Icon("arrowUp", PaintArrowUp);
    private static readonly Lazy<Sprite> rays = IconSheet.Icon("rays", PaintRays);
    private static readonly Lazy<Sprite> glow = IconSheet.Icon("glow", PaintGlow);
    private static readonly Lazy<Sprite> shade = IconSheet.Icon("shade", PaintShade);
    private static readonly Lazy<Sprite> gloss = IconSheet.Icon("gloss", PaintGloss);
    private static readonly Lazy<Sprite> lockIcon = IconSheet.Icon("lockIcon", PaintLock);
    private static readonly Lazy<Sprite> shield = IconSheet.Icon("shield", PaintShield);
    /// <summary>
    /// One Lazy holds the whole dictionary, so asking for a single badge brings in the full set.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Sprite>> levels = IconSheet.Set("levels", PaintLevels);

    /// <summary>Touching this registers the pictures with <see cref="IconSheet"/>.</summary>
    internal static object Registered => coin;

    /// <summary>
    /// Lazy keeps its result, so repeated reads give the same Sprite object; a change made to it
    /// through one user shows for the others too.
    /// </summary>
    public static Sprite Coin => coin.Value;
    public static Sprite Gloves => gloves.Value;
    public static Sprite Rocket => rocket.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite GoldStar => goldStar.Value;
    public static Sprite GreyStar => greyStar.Value;
    /// <summary>The mark of an offer that costs a rewarded video.</summary>
    public static Sprite Video => video.Value;
    public static Sprite Close => close.Value;
    public static Sprite Hand => hand.Value;
    public static Sprite Crown => crown.Value;
    public static Sprite Missions => missions.Value;
    public static Sprite Car => car.Value;
    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite Check => check.Value;
    public static Sprite SteerArrows => arrows.Value;
    public static Sprite ArrowUp => arrowUp.Value;
    public static Sprite Rays => rays.Value;
    public static Sprite Glow => glow.Value;
    /// <summary>White at the top to light grey at the bottom: tinted, it shades a face.</summary>
    public static Sprite Shade => shade.Value;
    /// <summary>Half-transparent white fading downward: the gloss on a button.</summary>
    public static Sprite Gloss => gloss.Value;
    public static Sprite Lock => lockIcon.Value;
    public static Sprite Shield => shield.Value;

    /// <summary>The level blocks' badges by the names the configuration gives them.</summary>
    public static IReadOnlyDictionary<string, Sprite> LevelIcons => levels.Value;

    /// <summary>A level block's badge by name; an unknown name gets a neutral badge rather than nothing.</summary>
    public static Sprite LevelIcon(string name) =>
        name is not null && levels.Value.TryGetValue(name, out var s) ? s : levels.Value[UNKNOWN_LEVEL];

    /// <summary>
    /// Used as the key of the neutral badge in PaintLevels and as the fallback lookup in LevelIcon.
    /// That fallback uses the indexer, so removing the entry would turn an unknown name into a
    /// KeyNotFoundException. A null name takes the same fallback, because the null test stops it
    /// before TryGetValue, which throws on null.
    /// </summary>
    private const string UNKNOWN_LEVEL = "ui/level-unknown";

    private static Color C(string hex) => UiPalette.Hex(hex);

    /// <summary>
    /// Only the alpha varies while the colour channels stay at 1, so a gradient between two of
    /// these, as in the rays, fades out without turning grey on the way.
    /// </summary>
    private static Color White(float a) => new(1f, 1f, 1f, a);

    /// <summary>
    /// The coin's thickness comes from two discs of radius 0.44 set 0.06 apart: the dark one ends
    /// at y 0.97, the gold one over it at 0.91, leaving a dark crescent below. The star is doubled
    /// in the same way, with a larger, darker one slightly lower.
    /// </summary>
    private static Sprite PaintCoin()
    {
        // Kept in a variable because it is also the clip for the highlight near the end. Its
        // extent, 0.47 plus or minus 0.4, is the 0.07 to 0.87 range of the gradient, so moving the
        // face means moving those numbers too.
        var face = Circle(0.5f, 0.47f, 0.4f);
        return new IconCanvas(128)
            .Fill(Circle(0.5f, 0.53f, 0.44f), C("#B8650A"))
            .Fill(Circle(0.5f, 0.47f, 0.44f), UiPalette.GoldRim)
            .Fill(face, Vertical(C("#FFE06A"), C("#F7A51C"), 0.07f, 0.87f))
            .Fill(Rim(Circle(0.5f, 0.47f, 0.3f), 0.016f), C("#E0900F"))
            .Fill(Grow(Star(0.5f, 0.49f, 0.19f, 0.085f), 0.012f), C("#E58A0A"))
            .Fill(Grow(Star(0.5f, 0.475f, 0.17f, 0.075f), 0.01f), C("#FFD447"))
            .Fill(Intersect(face, Ellipse(0.36f, 0.26f, 0.2f, 0.09f)), White(0.45f))
            .ToSprite("ui/coin");
    }

    /// <summary>
    /// The outline is one grown union of hand and cuff, so no dark seam appears between them. The
    /// thumb is part of the body but is painted again afterwards with a thin rim, since red on red
    /// would otherwise hide where it crosses the fist.
    /// </summary>
    private static Sprite PaintGloves()
    {
        var fist = Union(Circle(0.58f, 0.4f, 0.27f), Box(0.54f, 0.57f, 0.25f, 0.16f, 0.15f));
        var thumb = Capsule(0.3f, 0.58f, 0.34f, 0.4f, 0.105f);
        var body = Union(fist, thumb);
        // Box takes a centre, half extents and an optional corner radius: this one covers y 0.73
        // to 0.93, which is the range its gradient uses below.
        var cuff = Box(0.53f, 0.83f, 0.21f, 0.1f, 0.05f);
        var red = Vertical(C("#FF6B6B"), C("#D32337"), 0.12f, 0.75f);
        return new IconCanvas(192)
            .Fill(Grow(Union(body, cuff), 0.03f), C("#7A1424"))
            .Fill(cuff, Vertical(C("#FFFFFF"), C("#D8DEE8"), 0.73f, 0.93f))
            .Fill(Box(0.53f, 0.78f, 0.21f, 0.022f), C("#FF5A5F"))
            .Fill(body, red)
            .Fill(Rim(thumb, 0.007f), C("#A31A2C"))
            .Fill(thumb, Vertical(C("#FF6B6B"), C("#D83044"), 0.3f, 0.7f))
            .Fill(Ellipse(0.53f, 0.26f, 0.15f, 0.07f), White(0.5f))
            .Fill(Ellipse(0.75f, 0.45f, 0.035f, 0.09f), White(0.2f))
            .ToSprite("ui/gloves");
    }

    /// <summary>
    /// The rocket is laid out upright and each shape is turned 45 degrees only when it is filled.
    /// The flame goes down before the dark outline, so it has no outline of its own and the hull's
    /// edge covers the join.
    /// </summary>
    private static Sprite PaintRocket()
    {
        // Turns a shape about the canvas centre. Clipping is done before the turn, so the stripe
        // boxes stay square to the hull; a layer added without this call would sit askew from the
        // rest. Colours are not turned: the gradients still run over canvas positions.
        static Shape R(Shape s) => Rotate(s, 45f);
        // The box ends at y 0.7 while the ellipse would reach 0.77, so the tail is cut flat where
        // the flame starts.
        var body = Intersect(Ellipse(0.5f, 0.44f, 0.135f, 0.33f), Box(0.5f, 0.4f, 0.3f, 0.3f));
        var finLeft = Polygon(new(0.4f, 0.52f), new(0.25f, 0.7f), new(0.27f, 0.79f), new(0.41f, 0.7f));
        var finRight = Polygon(new(0.6f, 0.52f), new(0.75f, 0.7f), new(0.73f, 0.79f), new(0.59f, 0.7f));
        // The tip at y 1.02 lies below the canvas only until the turn. It is 0.52 from the centre,
        // and at 45 degrees that becomes about 0.37 along each axis, well inside the edges.
        var flame = Union(Circle(0.5f, 0.78f, 0.085f), Polygon(new(0.415f, 0.79f), new(0.585f, 0.79f), new(0.5f, 1.02f)));
        var core = Union(Circle(0.5f, 0.77f, 0.05f), Polygon(new(0.45f, 0.78f), new(0.55f, 0.78f), new(0.5f, 0.92f)));
        var fins = Union(finLeft, finRight, Box(0.5f, 0.66f, 0.025f, 0.1f, 0.02f));
        return new IconCanvas(192)
            .Fill(R(Grow(flame, 0.01f)), C("#FF7A1A"))
            .Fill(R(core), C("#FFE14D"))
            .Fill(R(Grow(Union(body, fins), 0.028f)), UiPalette.Outline)
            .Fill(R(fins), Vertical(C("#FF5A5F"), C("#C92A3A"), 0.5f, 0.8f))
            .Fill(R(body), p => Color.Lerp(C("#FFFFFF"), C("#C9D3E3"), Math.Clamp((p.X - p.Y + 0.25f) * 1.4f, 0f, 1f)))
            .Fill(R(Intersect(body, Box(0.5f, 0.17f, 0.3f, 0.1f))), C("#FF5A5F"))
            .Fill(R(Intersect(body, Box(0.5f, 0.66f, 0.3f, 0.035f))), C("#8E9AB0"))
            .Fill(R(Circle(0.5f, 0.41f, 0.072f)), C("#FFFFFF"))
            .Fill(R(Circle(0.5f, 0.41f, 0.05f)), Vertical(C("#7FD3FF"), C("#2C8CE0"), 0.36f, 0.46f))
            .Fill(R(Circle(0.485f, 0.395f, 0.015f)), White(0.9f))
            .ToSprite("ui/rocket");
    }

    private static Sprite PaintGear()
    {
        // Eight teeth at 45 degree steps plus one slot for the disc that joins them. A tooth spans
        // y 0.01 to 0.25 and the disc's top edge is at 0.19, so they overlap by 0.06; a smaller
        // disc or shorter teeth could leave the teeth floating. A different tooth count needs the
        // array size, the step and the disc's index changed together.
        var teeth = new Shape[9];
        for (int i = 0; i < 8; i++)
        {
            teeth[i] = Rotate(Box(0.5f, 0.13f, 0.08f, 0.12f, 0.035f), i * 45f);
        }
        teeth[8] = Circle(0.5f, 0.5f, 0.31f);
        // The hole is cut after the union, so it goes through the finished wheel and is not filled
        // again by the disc. The shadow is made from the same shape and has the hole as well.
        var gearShape = Subtract(Union(teeth), Circle(0.5f, 0.5f, 0.12f));
        return new IconCanvas(128)
            .Fill(Translate(gearShape, 0f, 0.03f), new Color(0.05f, 0.2f, 0.45f, 0.35f))
            .Fill(gearShape, Vertical(C("#FFFFFF"), C("#DDE6F5")))
            .ToSprite("ui/gear");
    }

    /// <summary>
    /// The star is grown by 0.025 for its face and by a further 0.035 for its rim, 0.06 in total
    /// beyond the plain star. Enlarging it uses up the narrow margin left at the canvas edge. The
    /// pale inner star sits up and to the left and is clipped to the face, so it reads as a
    /// highlight.
    /// </summary>
    private static Sprite PaintStar(string name, Color top, Color bottom, Color rim)
    {
        var star = Grow(Star(0.5f, 0.54f, 0.44f, 0.2f), 0.025f);
        return new IconCanvas(128)
            .Fill(Grow(star, 0.035f), rim)
            .Fill(star, Vertical(top, bottom, 0.1f, 0.9f))
            .Fill(Intersect(star, Grow(Star(0.47f, 0.47f, 0.26f, 0.1f), 0.01f)), White(0.35f))
            .ToSprite(name);
    }

    /// <summary>
    /// The play triangle is cut out of the white layer only, so the outline colour painted beneath
    /// shows through it; the triangle is dark, not transparent. The lens tip at x 0.66 reaches
    /// inside the body, whose right edge is at 0.7, to keep the two joined.
    /// </summary>
    private static Sprite PaintVideo()
    {
        var body = Box(0.4f, 0.5f, 0.3f, 0.25f, 0.08f);
        var lens = Polygon(new(0.66f, 0.5f), new(0.94f, 0.27f), new(0.94f, 0.73f));
        var play = Polygon(new(0.32f, 0.37f), new(0.32f, 0.63f), new(0.52f, 0.5f));
        return new IconCanvas(128)
            .Fill(Grow(Union(body, Grow(lens, 0.02f)), 0.045f), UiPalette.Outline)
            .Fill(Subtract(Union(body, Grow(lens, 0.02f)), play), C("#FFFFFF"))
            .ToSprite("ui/video");
    }

    private static Sprite PaintClose()
    {
        var x = Union(Capsule(0.28f, 0.28f, 0.72f, 0.72f, 0.085f), Capsule(0.72f, 0.28f, 0.28f, 0.72f, 0.085f));
        return new IconCanvas(96).Fill(x, C("#FFFFFF")).ToSprite("ui/close");
    }

    /// <summary>
    /// Fingers, thumb and palm are filled as one white shape, so thin grey rims are drawn over it
    /// to tell the folded fingers apart. The thumb's rim is clipped to y 0.4 to 0.6; unclipped, its
    /// lower curve would run on across the palm.
    /// </summary>
    private static Sprite PaintHand()
    {
        var finger = Capsule(0.46f, 0.16f, 0.46f, 0.56f, 0.085f);
        var palm = Box(0.55f, 0.66f, 0.2f, 0.17f, 0.11f);
        var f2 = Capsule(0.6f, 0.5f, 0.6f, 0.6f, 0.075f);
        var f3 = Capsule(0.73f, 0.53f, 0.73f, 0.62f, 0.068f);
        var thumb = Capsule(0.36f, 0.62f, 0.28f, 0.5f, 0.07f);
        var cuff = Box(0.57f, 0.89f, 0.17f, 0.06f, 0.03f);
        var handShape = Union(finger, palm, f2, f3, thumb);
        return new IconCanvas(192)
            .Fill(Grow(Union(handShape, cuff), 0.03f), UiPalette.Outline)
            .Fill(cuff, C("#3D9DF2"))
            .Fill(handShape, Vertical(C("#FFFFFF"), C("#E3E9F3"), 0.1f, 0.85f))
            .Fill(Rim(f2, 0.005f), C("#B9C3D6"))
            .Fill(Rim(f3, 0.005f), C("#B9C3D6"))
            .Fill(Intersect(Rim(thumb, 0.005f), Box(0.4f, 0.5f, 0.12f, 0.1f)), C("#B9C3D6"))
            .ToSprite("ui/hand");
    }

    /// <summary>
    /// The balls sit just above the crown's three points and are painted over them, hiding the
    /// tips. The band follows the crown so that it covers the lower edge, and the jewels come last
    /// at the band's own height, y 0.75.
    /// </summary>
    private static Sprite PaintCrown()
    {
        var crownShape = Grow(Polygon(new(0.16f, 0.76f), new(0.84f, 0.76f), new(0.88f, 0.34f), new(0.68f, 0.53f),
            new(0.5f, 0.24f), new(0.32f, 0.53f), new(0.12f, 0.34f)), 0.02f);
        var balls = Union(Circle(0.12f, 0.32f, 0.06f), Circle(0.5f, 0.2f, 0.065f), Circle(0.88f, 0.32f, 0.06f));
        var band = Box(0.5f, 0.75f, 0.36f, 0.06f, 0.03f);
        return new IconCanvas(128)
            .Fill(Grow(Union(crownShape, balls, band), 0.03f), C("#9C5806"))
            .Fill(crownShape, Vertical(C("#FFE36E"), C("#FFA817"), 0.25f, 0.75f))
            .Fill(balls, C("#FFE9A0"))
            .Fill(band, C("#F29D12"))
            .Fill(Circle(0.5f, 0.75f, 0.035f), C("#FF5A5F"))
            .Fill(Circle(0.3f, 0.75f, 0.025f), C("#3D9DF2"))
            .Fill(Circle(0.7f, 0.75f, 0.025f), C("#3D9DF2"))
            .ToSprite("ui/crown");
    }

    private static Sprite PaintMissions()
    {
        var board = Box(0.5f, 0.55f, 0.3f, 0.38f, 0.07f);
        // The canvas is held in a variable because the rows are added in a loop that ignores what
        // Fill returns. This relies on Fill drawing into the canvas it is called on. The clip is
        // painted after the board because it straddles the board's top edge at y 0.17.
        var canvas = new IconCanvas(128)
            .Fill(Grow(board, 0.035f), UiPalette.Outline)
            .Fill(board, Vertical(C("#FFFFFF"), C("#E4EAF4")))
            .Fill(Grow(Box(0.5f, 0.18f, 0.13f, 0.06f, 0.03f), 0.03f), UiPalette.Outline)
            .Fill(Box(0.5f, 0.18f, 0.13f, 0.06f, 0.03f), C("#FFB020"));
        for (int i = 0; i < 3; i++)
        {
            // Rows fall at y 0.40, 0.57 and 0.74. The board ends at 0.93, so a fourth row at 0.91
            // would have its tick, which reaches 0.045 lower, run over the edge.
            float y = 0.4f + i * 0.17f;
            canvas.Fill(Union(Capsule(0.3f, y, 0.35f, y + 0.045f, 0.025f), Capsule(0.35f, y + 0.045f, 0.43f, y - 0.045f, 0.025f)), C("#41C95A"))
                .Fill(Capsule(0.5f, y, 0.68f, y, 0.025f), C("#B3BCCD"));
        }
        return canvas.ToSprite("ui/missions");
    }

    /// <summary>
    /// Wheels are filled after the body, whose lower edge at y 0.72 is also their centre line, so
    /// they cover it and stand half below. The windows end at x 0.45 and start again at 0.48, which
    /// leaves a strip of red as the pillar between them.
    /// </summary>
    private static Sprite PaintCar()
    {
        var body = Box(0.5f, 0.6f, 0.4f, 0.12f, 0.08f);
        var cabin = Box(0.46f, 0.44f, 0.22f, 0.12f, 0.08f);
        var shape = Union(body, cabin);
        var wheels = Union(Circle(0.27f, 0.72f, 0.1f), Circle(0.73f, 0.72f, 0.1f));
        return new IconCanvas(128)
            .Fill(Grow(Union(shape, wheels), 0.035f), UiPalette.Outline)
            .Fill(shape, Vertical(C("#FF7A7F"), C("#E03442"), 0.3f, 0.72f))
            .Fill(Box(0.37f, 0.43f, 0.08f, 0.065f, 0.03f), C("#BFE8FF"))
            .Fill(Box(0.56f, 0.43f, 0.08f, 0.065f, 0.03f), C("#BFE8FF"))
            .Fill(Box(0.5f, 0.56f, 0.38f, 0.015f), White(0.35f))
            .Fill(wheels, C("#2B3557"))
            .Fill(Union(Circle(0.27f, 0.72f, 0.045f), Circle(0.73f, 0.72f, 0.045f)), C("#C8D0DE"))
            .ToSprite("ui/car");
    }

    /// <summary>
    /// Both states share the same speaker and differ only in what is drawn to its right: two sound
    /// waves or a cross. The name is passed on to ToSprite unchanged.
    /// </summary>
    private static Sprite PaintSpeaker(string name, bool on)
    {
        var speaker = Grow(Polygon(new(0.16f, 0.4f), new(0.31f, 0.4f), new(0.5f, 0.22f), new(0.5f, 0.78f), new(0.31f, 0.6f), new(0.16f, 0.6f)), 0.03f);
        var canvas = new IconCanvas(128).Fill(speaker, C("#FFFFFF"));
        if (on)
        {
            // Keeps only what lies right of x 0.55, so the rings centred at (0.5, 0.5) become arcs
            // beside the speaker instead of circles around it.
            var right = Box(0.85f, 0.5f, 0.3f, 0.5f);
            canvas.Fill(Intersect(Rim(Circle(0.5f, 0.5f, 0.17f), 0.035f), right), C("#FFFFFF"))
                .Fill(Intersect(Rim(Circle(0.5f, 0.5f, 0.31f), 0.035f), Box(0.85f, 0.5f, 0.3f, 0.3f)), C("#FFFFFF"));
        }
        else
        {
            canvas.Fill(Union(Capsule(0.62f, 0.38f, 0.84f, 0.62f, 0.04f), Capsule(0.84f, 0.38f, 0.62f, 0.62f, 0.04f)), C("#FFFFFF"));
        }
        return canvas.ToSprite(name);
    }

    private static Sprite PaintCheck()
    {
        // The two strokes share the point (0.42, 0.72), so their round ends coincide and the
        // corner has no notch. Move that point in both or the tick breaks apart; the shield's mark
        // is built the same way.
        var mark = Union(Capsule(0.22f, 0.52f, 0.42f, 0.72f, 0.085f), Capsule(0.42f, 0.72f, 0.8f, 0.3f, 0.085f));
        return new IconCanvas(96).Fill(mark, C("#FFFFFF")).ToSprite("ui/check");
    }

    /// <summary>
    /// The shaft runs from x 0.22 to 0.78 and the arrowheads' bases are at 0.26 and 0.74, so it
    /// reaches 0.04 into both and no gap shows. The heads mirror each other about 0.5.
    /// </summary>
    private static Sprite PaintSteerArrows()
    {
        var shaft = Box(0.5f, 0.5f, 0.28f, 0.06f, 0.03f);
        var left = Grow(Polygon(new(0.06f, 0.5f), new(0.26f, 0.3f), new(0.26f, 0.7f)), 0.02f);
        var right = Grow(Polygon(new(0.94f, 0.5f), new(0.74f, 0.3f), new(0.74f, 0.7f)), 0.02f);
        var shape = Union(shaft, left, right);
        return new IconCanvas(192, 96)
            .Fill(Grow(shape, 0.03f), UiPalette.Outline)
            .Fill(shape, C("#FFFFFF"))
            .ToSprite("ui/steer-arrows");
    }

    private static Sprite PaintArrowUp()
    {
        // The stem begins at y 0.40, above the head's base at 0.45, and that overlap makes the
        // union one solid arrow with a single outline.
        var shape = Union(Grow(Polygon(new(0.5f, 0.08f), new(0.82f, 0.45f), new(0.18f, 0.45f)), 0.03f), Box(0.5f, 0.64f, 0.12f, 0.24f, 0.05f));
        return new IconCanvas(128)
            .Fill(Grow(shape, 0.035f), UiPalette.Outline)
            .Fill(shape, C("#FFFFFF"))
            .ToSprite("ui/arrow-up");
    }

    private static Sprite PaintRays()
    {
        const int RAYS = 12;
        var wedges = new Shape[RAYS];
        for (int i = 0; i < RAYS; i++)
        {
            // A wedge starts at the centre and runs past the top edge to y -0.2, then is turned by
            // 30 degrees per step. It is 0.7 long, while the radial fade reaches zero at 0.5, so
            // the blunt outer ends are never visible. A wedge is about 10 degrees wide, leaving
            // gaps of about 20.
            wedges[i] = Rotate(Polygon(new(0.5f, 0.5f), new(0.44f, -0.2f), new(0.56f, -0.2f)), i * 360f / RAYS);
        }
        return new IconCanvas(256)
            .Fill(Union(wedges), Radial(0.5f, 0.5f, 0.5f, White(0.75f), White(0f)))
            .ToSprite("ui/rays");
    }

    private static Sprite PaintGlow() =>
        new IconCanvas(128).Fill(Circle(0.5f, 0.5f, 0.5f), p =>
        {
            // Distance from the centre as a share of the radius. The clamp matters because the
            // square below would rise again beyond 1: a share of 1.2 would give 0.04 instead of 0.
            float t = Math.Clamp(Vector2.Distance(p, new Vector2(0.5f)) / 0.5f, 0f, 1f);
            // Squaring makes the light drop quickly near the middle and ease out at the rim:
            // halfway out the alpha is 0.25, where a straight fade would give 0.5.
            return White((1f - t) * (1f - t));
        }).ToSprite("ui/glow");

    /// <summary>
    /// The colour depends on height alone, so four pixels of width are enough; the 64 rows carry
    /// the gradient. The gloss uses the same size for the same reason.
    /// </summary>
    private static Sprite PaintShade() =>
        new IconCanvas(4, 64).Fill(All, Vertical(C("#FFFFFF"), new Color(0.84f, 0.86f, 0.9f))).ToSprite("ui/shade");

    private static Sprite PaintGloss() =>
        new IconCanvas(4, 64).Fill(All, Vertical(White(0.5f), White(0.08f))).ToSprite("ui/gloss");

    private static Sprite PaintLock()
    {
        // Cuts the ring off at y 0.5. The legs stand at x 0.31 and 0.69, exactly the ring's radius
        // of 0.19 from its centre, and carry it down to 0.54. The body begins at 0.44 and is
        // painted later, so it hides both cut ends.
        var shackle = Intersect(Rim(Circle(0.5f, 0.4f, 0.19f), 0.05f), Box(0.5f, 0.3f, 0.3f, 0.2f));
        var legs = Union(Box(0.31f, 0.46f, 0.05f, 0.08f), Box(0.69f, 0.46f, 0.05f, 0.08f));
        var body = Box(0.5f, 0.66f, 0.29f, 0.22f, 0.07f);
        return new IconCanvas(128)
            .Fill(Grow(Union(shackle, legs, body), 0.03f), UiPalette.Outline)
            .Fill(Union(shackle, legs), C("#C3CAD6"))
            .Fill(body, Vertical(C("#FFD54A"), C("#F29D12"), 0.45f, 0.88f))
            .Fill(Union(Circle(0.5f, 0.62f, 0.05f), Box(0.5f, 0.7f, 0.022f, 0.06f)), C("#9C5806"))
            .ToSprite("ui/lock");
    }

    private static Sprite PaintShield()
    {
        var shape = Grow(Polygon(new(0.5f, 0.1f), new(0.84f, 0.22f), new(0.8f, 0.58f), new(0.5f, 0.9f), new(0.2f, 0.58f), new(0.16f, 0.22f)), 0.03f);
        var mark = Union(Capsule(0.36f, 0.5f, 0.46f, 0.6f, 0.045f), Capsule(0.46f, 0.6f, 0.66f, 0.38f, 0.045f));
        return new IconCanvas(128)
            .Fill(Grow(shape, 0.035f), UiPalette.Outline)
            .Fill(shape, Vertical(C("#6FC3FF"), C("#2C7FD8")))
            .Fill(mark, C("#FFFFFF"))
            .ToSprite("ui/shield");
    }

    private static IReadOnlyDictionary<string, Sprite> PaintLevels()
    {
        // Ordinal comparison makes the names case-sensitive: "meadowicon" finds nothing and
        // LevelIcon answers with the neutral badge. The name is written twice per entry, as key
        // and as sprite name, so a rename has to touch both.
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal)
        {
            ["MeadowIcon"] = PaintBadge("MeadowIcon", C("#8FD8FF"), C("#D8F3FF"), (c, clip) => c
                .Fill(Intersect(Circle(0.72f, 0.3f, 0.1f), clip), C("#FFE36E"))
                .Fill(Intersect(Circle(0.25f, 0.95f, 0.42f), clip), C("#7BD04F"))
                .Fill(Intersect(Circle(0.8f, 1.0f, 0.45f), clip), C("#4FB63A"))
                .Fill(Intersect(Union(Circle(0.32f, 0.56f, 0.07f), Box(0.32f, 0.65f, 0.02f, 0.06f)), clip), C("#2F8F2A"))),
            ["DesertIcon"] = PaintBadge("DesertIcon", C("#FFC27A"), C("#FFE9C2"), (c, clip) => c
                .Fill(Intersect(Circle(0.3f, 0.3f, 0.11f), clip), C("#FFF3B0"))
                .Fill(Intersect(Ellipse(0.7f, 0.98f, 0.55f, 0.32f), clip), C("#E9A94E"))
                .Fill(Intersect(Ellipse(0.2f, 1.02f, 0.5f, 0.3f), clip), C("#F5C26B"))
                .Fill(Intersect(Union(Capsule(0.64f, 0.42f, 0.64f, 0.74f, 0.05f), Capsule(0.54f, 0.52f, 0.54f, 0.6f, 0.03f),
                    Capsule(0.54f, 0.6f, 0.64f, 0.6f, 0.03f), Capsule(0.74f, 0.48f, 0.74f, 0.56f, 0.03f), Capsule(0.74f, 0.56f, 0.64f, 0.56f, 0.03f)), clip), C("#3FA34D"))),
            ["SnowIcon"] = PaintBadge("SnowIcon", C("#A9D8FF"), C("#EAF6FF"), (c, clip) => c
                .Fill(Intersect(Polygon(new(0.1f, 0.9f), new(0.48f, 0.3f), new(0.9f, 0.9f)), clip), C("#8FA8C8"))
                .Fill(Intersect(Polygon(new(0.36f, 0.5f), new(0.48f, 0.3f), new(0.6f, 0.5f), new(0.53f, 0.47f), new(0.47f, 0.53f), new(0.41f, 0.47f)), clip), C("#FFFFFF"))
                .Fill(Intersect(Ellipse(0.5f, 0.98f, 0.6f, 0.2f), clip), C("#FFFFFF"))
                .Fill(Intersect(Union(Capsule(0.74f, 0.2f, 0.74f, 0.36f, 0.015f), Capsule(0.67f, 0.24f, 0.81f, 0.32f, 0.015f), Capsule(0.67f, 0.32f, 0.81f, 0.24f, 0.015f)), clip), C("#FFFFFF"))),
            ["VolcanoIcon"] = PaintBadge("VolcanoIcon", C("#FF8A5C"), C("#FFD0A8"), (c, clip) => c
                .Fill(Intersect(Union(Circle(0.56f, 0.22f, 0.08f), Circle(0.66f, 0.16f, 0.06f), Circle(0.48f, 0.14f, 0.05f)), clip), C("#8A8FA3"))
                .Fill(Intersect(Polygon(new(0.05f, 0.95f), new(0.38f, 0.42f), new(0.62f, 0.42f), new(0.95f, 0.95f)), clip), C("#7A4A3A"))
                .Fill(Intersect(Polygon(new(0.38f, 0.42f), new(0.62f, 0.42f), new(0.57f, 0.5f), new(0.52f, 0.62f), new(0.47f, 0.5f), new(0.43f, 0.52f)), clip), C("#FF5A1F"))
                .Fill(Intersect(Ellipse(0.5f, 0.42f, 0.12f, 0.03f), clip), C("#FFC23D"))),
            [UNKNOWN_LEVEL] = PaintBadge(UNKNOWN_LEVEL, C("#B7C3D9"), C("#E5EBF5"), (c, clip) => c
                .Fill(Intersect(Star(0.5f, 0.53f, 0.24f, 0.1f), clip), C("#FFFFFF"))),
        };
        return map;
    }

    /// <summary>
    /// Paints the parts common to the badges in the order shadow, white ring, sky, then scenery,
    /// then gloss, so the gloss lies over whatever the caller drew. The callback has to intersect
    /// its shapes with the clip it receives: the ring lies between radius 0.42 and 0.48, and a hill
    /// such as the meadow's, centred at y 0.95, would otherwise paint over it.
    /// </summary>
    private static Sprite PaintBadge(string name, Color skyTop, Color skyBottom, Func<IconCanvas, Shape, IconCanvas> scenery)
    {
        var clip = Circle(0.5f, 0.5f, 0.42f);
        var canvas = new IconCanvas(128)
            .Fill(Circle(0.5f, 0.53f, 0.48f), new Color(0.08f, 0.12f, 0.3f, 0.35f))
            .Fill(Circle(0.5f, 0.5f, 0.48f), C("#FFFFFF"))
            .Fill(clip, Vertical(skyTop, skyBottom, 0.08f, 0.8f));
        // The returned canvas is ignored, so the callback must draw on the canvas it is given;
        // scenery put on a new one would be lost.
        scenery(canvas, clip);
        return canvas.Fill(Intersect(clip, Ellipse(0.38f, 0.2f, 0.22f, 0.08f)), White(0.3f)).ToSprite(name);
    }
}
