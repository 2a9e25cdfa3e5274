/*
 * Assembles interface parts by creating child nodes under a RectTransform and adding components to
 * them, with button colours bundled as looks drawn from UiPalette. Node makes a child placed by
 * anchor, size and offset, while Stretched makes one held by insets from its parent's edges. Card,
 * Fill and the shorter Label overload dress a node the caller already has; Picture, BoldLabel, the
 * buttons and the pill create their own nodes under a parent. The builders keep no state between
 * calls, so the returned component is the caller's handle for changing the part later.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.UI;

/// <summary>The colours of one kind of button: its face, the darker lip under it and the caption's outline.</summary>
internal readonly record struct ButtonLook(Color Face, Color Lip)
{
    /// <summary>
    /// Each look pairs a face with its lip from UiPalette on every read, so shades are changed
    /// there. A new kind of button needs both colours in the palette and a property here.
    /// </summary>
    public static ButtonLook Green => new(UiPalette.Green, UiPalette.GreenLip);
    public static ButtonLook Blue => new(UiPalette.Blue, UiPalette.BlueLip);
    public static ButtonLook Orange => new(UiPalette.Orange, UiPalette.OrangeLip);
    public static ButtonLook Red => new(UiPalette.Red, UiPalette.RedLip);
    public static ButtonLook Purple => new(UiPalette.Purple, UiPalette.PurpleLip);
    public static ButtonLook Pink => new(UiPalette.Pink, UiPalette.PinkLip);
    public static ButtonLook Grey => new(UiPalette.Grey, UiPalette.GreyLip);
}

/// <summary>Builders for the interface's parts: rectangles, cards, labels, pictures and casual buttons.</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent's box, x from 0 at the left to 1 at the right and y from
    /// 0 at the bottom to 1 at the top, so a negative y offset moves a part down.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>How far a button's lip shows under its face, in canvas units.</summary>
    public const float LIP = 10f;

    public static RectTransform Node(RectTransform parent, string name) => parent.CreateChild(name);

    /// <summary>
    /// The offset is counted from the anchor point; leaving it out puts the node right at the
    /// anchor.
    /// </summary>
    public static RectTransform Node(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rt = parent.CreateChild(name);
        rt.Place(anchor, size, offset);
        return rt;
    }

    /// <summary>
    /// The four numbers are insets, so the size follows the parent: insets of 10 left and 10 right
    /// in a parent 300 wide leave 280. A negative inset reaches past that edge.
    /// </summary>
    public static RectTransform Stretched(RectTransform parent, string name, float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        var rt = parent.CreateChild(name);
        rt.Stretch(left, right, top, bottom);
        return rt;
    }

    /// <summary>A rounded card with a soft shadow below it.</summary>
    public static Image Card(RectTransform rt, Color color, float radius, bool shadow = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // Without a shadow these two properties are left as the new Image has them.
        if (shadow)
        {
            image.ShadowColor = UiPalette.CardShadow;
            image.ShadowOffset = new Vector2(0f, -14f);
        }
        return image;
    }

    public static Image Fill(RectTransform rt, Color color, float radius = 0f, bool raycast = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // A fill takes taps unless told otherwise, which suits a backdrop; pass false for
        // decoration lying over something that must be tapped.
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Picture(RectTransform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rt = Node(parent, name, anchor, size, offset);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Pictures are placed on buttons and pills, and must not catch the tap meant for the part
        // beneath.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label filling <paramref name="rt"/>.</summary>
    public static Text Label(RectTransform rt, string value, float size, Color color, BoxAlignment alignment = BoxAlignment.MiddleCenter)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.AutoSize = true;
        // Automatic sizing may shrink long text to 55% of the asked size, but the floor is never
        // below 12: size 40 may go down to 22, while size 20 stops at 12 instead of 11.
        text.MinFontSize = MathF.Max(12f, size * 0.55f);
        return text;
    }

    public static Text Label(RectTransform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 boxSize, Vector2 offset = default,
        BoxAlignment alignment = BoxAlignment.MiddleCenter) =>
        Label(Node(parent, name, anchor, boxSize, offset), value, size, color, alignment);

    /// <summary>White letters with a dark rim: titles and numbers over the 3D scene or coloured faces.</summary>
    public static Text Outlined(Text text, Color rim, float width = 4f)
    {
        text.OutlineColor = rim;
        text.OutlineWidth = width;
        return text;
    }

    /// <summary>
    /// Chunky casual letters: a copy in <paramref name="rim"/> a little lower and outlined behind, and the fill on top
    /// thickened with an outline of its own colour. Returns the front text, whose value the game may change.
    /// </summary>
    public static Text BoldLabel(RectTransform parent, string name, string value, float size, Color fill, Color rim,
        float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        // The drop grows with the letters but is at least 3 units: size 40 gives 3, size 100 gives
        // 7.
        float drop = MathF.Max(3f, size * 0.07f);
        // Adding the drop to the top inset and taking it from the bottom one moves the copy down
        // without changing its height, so both texts fit the same box size. The copy is created
        // before the front text, which has to lie over it.
        var back = Stretched(parent, name + "Shadow", left, right, top + drop, bottom - drop);
        var backText = Label(back, value, size, rim);
        Outlined(backText, rim, MathF.Max(3f, size * 0.08f));
        var front = Label(Stretched(parent, name, left, right, top, bottom), value, size, fill);
        Outlined(front, fill, MathF.Max(1f, size * 0.022f));
        // Callers receive the front text alone, so the copy is handed that text as its source
        // here.
        back.GameObject.AddComponent<TextShadow>().source = front;
        return front;
    }

    /// <summary>
    /// A bright rounded button with a darker lip, a gloss on its upper half, an optional icon and caption, and the press
    /// animation (or the idle bounce too).
    /// </summary>
    public static Button CasualButton(RectTransform parent, string name, ButtonLook look, Vector2 anchor, Vector2 size, Vector2 offset,
        string? caption, Sprite? icon = null, bool bounce = false, float radius = -1f, float fontSize = -1f)
    {
        var rt = Node(parent, name, anchor, size, offset);
        // A negative radius asks for the automatic one: half the height, capped at 44. A button 60
        // high gets 30 and one 120 high gets 44, while an explicit 0 is kept and gives square
        // corners.
        float r = radius >= 0f ? radius : MathF.Min(size.Y * 0.5f, 44f);
        var face = rt.GameObject.AddComponent<Image>();
        face.Sprite = UiIcons.Shade;
        face.Color = look.Face;
        face.CornerRadius = r;
        face.ShadowColor = look.Lip;
        // The lip is the face's own shadow shifted down, so it shows outside the button's given
        // size; leave LIP units free below when laying buttons out.
        face.ShadowOffset = new Vector2(0f, -LIP);
        face.OutlineColor = look.Lip.WithAlpha(0.55f);
        face.OutlineWidth = 3f;

        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.86f, 0.86f, 0.86f, 1f);
        button.DisabledColor = new Color(0.62f, 0.64f, 0.7f, 1f);

        // Exactly one of the two animation components is added, and either needs the button set on
        // it.
        if (bounce)
        {
            var anim = rt.GameObject.AddComponent<BounceButtonClickAnimation>();
            anim.button = button;
            anim.bouncePeriod = 2.4f;
        }
        else
        {
            var anim = rt.GameObject.AddComponent<ButtonClickAnimation>();
            anim.button = button;
        }

        // The bottom inset of half the height keeps the gloss on the upper half: on a button 120
        // high it spans from 60 to 113 above the bottom edge.
        var gloss = Stretched(rt, "Gloss", 10f, 10f, 7f, size.Y * 0.5f);
        var glossImage = gloss.GameObject.AddComponent<Image>();
        glossImage.Sprite = UiIcons.Gloss;
        // The gloss sits inside the face, so its corners are 8 tighter, held at 0 when the face's
        // radius is smaller than that.
        glossImage.CornerRadius = MathF.Max(0f, r - 8f);
        glossImage.RaycastTarget = false;

        // The theme is given the parts that carry the look's colours: the face here and, where
        // there is a caption, its rim copy below.
        var theme = rt.GameObject.AddComponent<ButtonTheme>();
        theme.face = face;

        // Zero or less means automatic: 42% of the height up to 64, so a height of 100 gives 42.
        float fs = fontSize > 0f ? fontSize : MathF.Min(64f, size.Y * 0.42f);
        // With neither icon nor caption no branch runs, leaving a plain button that the caller can
        // fill.
        if (icon is not null && caption is not null)
        {
            float iconSize = size.Y * 0.66f;
            Picture(rt, "Icon", icon, MiddleLeft, new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.3f, 0f));
            // The left inset is the icon's offset plus its width, 0.3 + 0.66 = 0.96 of the height,
            // so on a button 100 high the caption's box starts at 96.
            BoldLabel(rt, "Caption", caption, fs, Color.White, look.Lip, size.Y * 0.3f + iconSize, 24f, 6f, 10f);
            // The name looked up is the one BoldLabel forms by adding "Shadow" to "Caption";
            // change both together, because a failed lookup is passed over silently and leaves the
            // theme without its caption.
            theme.captionShadow = rt.Transform.Find("CaptionShadow")?.GameObject.GetComponent<Text>();
        }
        else if (icon is not null)
        {
            float iconSize = MathF.Min(size.X, size.Y) * 0.62f;
            Picture(rt, "Icon", icon, Center, new Vector2(iconSize, iconSize), new Vector2(0f, 3f));
        }
        else if (caption is not null)
        {
            BoldLabel(rt, "Caption", caption, fs, Color.White, look.Lip, 24f, 24f, 6f, 10f);
            theme.captionShadow = rt.Transform.Find("CaptionShadow")?.GameObject.GetComponent<Text>();
        }
        return button;
    }

    /// <summary>A button that shows only its text (a link or a quiet choice), with the press animation.</summary>
    public static Button TextButton(RectTransform parent, string name, string caption, Color color, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = 40f)
    {
        var rt = Node(parent, name, anchor, size, offset);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear; // an invisible face still takes the tap
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var anim = rt.GameObject.AddComponent<ButtonClickAnimation>();
        anim.button = button;
        var label = Label(Stretched(rt, "Caption"), caption, fontSize, color);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A dark translucent pill with a picture at its left and a number: the coin balance.</summary>
    public static Text CounterPill(RectTransform parent, string name, Sprite icon, Vector2 anchor, Vector2 size, Vector2 offset, out RectTransform pill)
    {
        pill = Node(parent, name, anchor, size, offset);
        // The back, icon and number all ignore taps, so the pill never blocks what lies behind it.
        var back = pill.GameObject.AddComponent<Image>();
        back.Color = UiPalette.PillBack;
        back.CornerRadius = size.Y * 0.5f;
        back.RaycastTarget = false;
        // The icon is taller than the pill and is shifted left by 18% of its width, so it
        // overhangs the edge: a pill 80 high gets an icon of 92 moved by about 16.6.
        float iconSize = size.Y * 1.15f;
        Picture(pill, "Icon", icon, MiddleLeft, new Vector2(iconSize, iconSize), new Vector2(-iconSize * 0.18f, 0f));
        var amount = BoldLabel(pill, "Amount", "0", size.Y * 0.6f, Color.White, UiPalette.Outline, iconSize * 0.9f, 26f, 2f, 6f);
        // BoldLabel centres its text and takes no alignment, so it is set on the result.
        amount.Alignment = BoxAlignment.MiddleLeft;
        return amount;
    }
}
