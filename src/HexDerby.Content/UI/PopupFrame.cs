using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.UI;

/// <summary>
/// The shared body of every popup: a dimming backdrop that closes it when tapped, a white card that pops open with an
/// overshoot, a coloured title ribbon, a round close button, and the control focused when it opens.
/// </summary>
internal sealed class PopupFrame
{
    public const float CARD_RADIUS = 56f;

    private PopupFrame(RectTransform root, RectTransform card, RectTransform body, Button closeButton, Button closeArea, ViewAnimator animator, DefaultFocus focus)
    {
        Root = root;
        Card = card;
        Body = body;
        CloseButton = closeButton;
        CloseArea = closeArea;
        Animator = animator;
        Focus = focus;
    }

    public RectTransform Root { get; }
    public RectTransform Card { get; }

    /// <summary>The card's inside below the ribbon.</summary>
    public RectTransform Body { get; }

    public Button CloseButton { get; }
    public Button CloseArea { get; }
    public ViewAnimator Animator { get; }

    /// <summary>What the popup focuses when it opens: the close button unless the popup puts its main control first.</summary>
    public DefaultFocus Focus { get; }

    /// <summary>Makes <paramref name="control"/> the one the popup opens with for keyboard and gamepad players.</summary>
    public void FocusFirst(Selectable control) => Focus.Targets.Insert(0, control);

    /// <summary>Builds the frame on <paramref name="root"/> (the popup's own object) and wires the popup's authored fields.</summary>
    public static PopupFrame Build(SceneObject root, BasePopup popup, string title, ButtonLook ribbon, Vector2 cardSize)
    {
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();

        var backdrop = UiKit.Stretched(rootRect, "CloseArea");
        var dim = UiKit.Fill(backdrop, UiPalette.Backdrop);
        var closeArea = backdrop.GameObject.AddComponent<Button>();
        closeArea.TargetGraphic = dim;
        closeArea.PressedColor = Color.White; // the backdrop does not flash when tapped
        closeArea.Focusable = false; // the whole window: no place for the focus to stand

        var card = UiKit.Node(rootRect, "Card", UiKit.Center, cardSize, new Vector2(0f, -20f));
        UiKit.Card(card, UiPalette.Card, CARD_RADIUS);
        // the card takes taps, so only the backdrop around it closes the popup
        var animator = card.GameObject.AddComponent<ViewAnimator>();
        animator.ClosedScale = 0.72f;
        animator.ClosedAlpha = 0f;
        animator.OpenDuration = 0.32f;
        animator.CloseDuration = 0.18f;
        animator.OpenCurve = new Curve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.68f, 1.05f), new Keyframe(1f, 1f));

        var fade = backdrop.GameObject.AddComponent<BackdropFade>();
        fade.animator = animator;

        var tint = UiKit.Stretched(card, "Tint", 18f, 18f, 110f, 18f);
        UiKit.Fill(tint, UiPalette.CardTint, CARD_RADIUS - 18f, raycast: false);

        var ribbonRect = UiKit.Node(card, "Ribbon", UiKit.TopCenter, new Vector2(cardSize.X - 120f, 130f), new Vector2(0f, 52f));
        var ribbonFace = UiKit.Fill(ribbonRect, ribbon.Face, 46f, raycast: false);
        ribbonFace.Sprite = UiIcons.Shade;
        ribbonFace.ShadowColor = ribbon.Lip;
        ribbonFace.ShadowOffset = new Vector2(0f, -UiKit.LIP);
        UiKit.BoldLabel(ribbonRect, "Title", title, 64f, Color.White, ribbon.Lip, 30f, 30f, 8f, 16f);

        var close = UiKit.CasualButton(card, "CloseButton", ButtonLook.Red, UiKit.TopRight, new Vector2(112f, 112f), new Vector2(28f, 44f),
            null, UiIcons.Close, radius: 56f);

        var body = UiKit.Stretched(card, "Body", 40f, 40f, 130f, 40f);

        var focus = root.AddComponent<DefaultFocus>();
        focus.Targets.Add(close);

        popup.closeButton = close;
        popup.closeAreaButton = closeArea;
        popup.animator = animator;
        return new PopupFrame(rootRect, card, body, close, closeArea, animator, focus);
    }
}
