/*
 * Builds the menu, game, tutorial and final screens in code, along with the templates for a
 * standings plate and a name label. NewScreen makes the common base: an inactive window object
 * with a fade-in, an optional shade and a portrait column. A builder adds its screen component to
 * that object, places controls in the column, or on the object itself where they must cover the
 * window, and hands them over through the component's fields. BuildGame makes its own base, as it
 * has no column. Some parts are looked up by child name after they are made, so names and order of
 * creation matter.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.UI;

/// <summary>The four screens, built hidden under the screen manager's object.</summary>
internal static class ScreenTemplates
{
    /// <summary>Markers built in the block-progress bar; the menu shows as many as a block has levels.</summary>
    public const int LEVEL_MARKERS = 20;

    /// <summary>A hidden full-window screen object with its fade-in and a centred portrait column for its content.</summary>
    internal static (SceneObject Screen, RectTransform Frame) NewScreen(RectTransform parent, string name, Color? shade = null)
    {
        var rt = UiKit.Stretched(parent, name);
        // Switched off before anything is added, so the window does not show half built. Whoever
        // manages the screens has to activate it.
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<ScreenTransition>();
        // Without a shade no extra node is made, and the 3D scene shows through at full
        // brightness. The shade is added before the frame, so it lies behind the screen's
        // controls, and it takes no taps.
        if (shade is { } color)
        {
            // the whole window dims, the column included
            UiKit.Fill(UiKit.Stretched(rt, "Shade"), color, raycast: false);
        }
        var frame = UiKit.Stretched(rt, "Frame");
        // PortraitFrame limits the column to 0.6 of its height. A 1920 by 1080 window gives
        // min(1920, 648) = 648, while 1080 by 1920 gives min(1080, 1152) = 1080, the full width.
        // It sets the anchors and size again in LateUpdate, so values written to the frame by hand
        // do not last.
        frame.GameObject.AddComponent<PortraitFrame>();
        // Both are returned because they serve different needs: components and full-window
        // children go on Screen, ordinary layout goes in Frame.
        return (rt.GameObject, frame);
    }

    /// <summary>
    /// Builds the main menu. The levels panel and the side buttons come from helpers below, and the
    /// shop from ShopTemplates, which receives the menu component as well as the column and the
    /// outer parent.
    /// </summary>
    public static MenuScreen BuildMenu(RectTransform parent)
    {
        var (obj, frame) = NewScreen(parent, "MenuScreen");
        var menu = obj.AddComponent<MenuScreen>();

        // top bar
        var amount = UiKit.CounterPill(frame, "TotalCoins", UiIcons.Coin, UiKit.TopLeft, new Vector2(330f, 96f), new Vector2(70f, -64f), out var pill);
        // The counter component sits on the pill, while the text it writes is the label inside it.
        // CounterPill therefore gives back both, the label as its result and the pill through the
        // out parameter.
        var coins = pill.GameObject.AddComponent<TotalCoins>();
        coins.amount = amount;
        menu.totalCoins = coins;
        menu.settingButton = UiKit.CasualButton(frame, "SettingsButton", ButtonLook.Blue, UiKit.TopRight, new Vector2(128f, 128f), new Vector2(-40f, -48f),
            null, UiIcons.Gear, radius: 64f);
        // the desktop's way out, in the top bar beside the settings
        menu.quitButton = UiKit.CasualButton(frame, "QuitButton", ButtonLook.Red, UiKit.TopRight, new Vector2(128f, 128f), new Vector2(-196f, -48f),
            null, UiIcons.Close, radius: 64f);

        BuildLevelsPanel(frame, menu);

        // boosters on the left, shop and missions on the right
        var boosters = UiKit.Node(frame, "Boosters", UiKit.MiddleLeft, new Vector2(220f, 520f), new Vector2(36f, -60f));
        menu.boostersParent = boosters;
        // withOfferMarks must be true for the boosters, because the four lookups that follow need
        // the VideoTag and FreeTag children that SideButton makes under that flag. Without them
        // the "!" would let a null through and the build would fail.
        menu.glovesButton = SideButton(boosters, "GlovesButton", ButtonLook.Red, UiIcons.Gloves, "Gloves", new Vector2(0f, 130f), withOfferMarks: true);
        menu.rocketButton = SideButton(boosters, "RocketButton", ButtonLook.Purple, UiIcons.Rocket, "Rocket", new Vector2(0f, -130f), withOfferMarks: true);
        menu.glovesVideoMark = menu.glovesButton.Transform.Find("VideoTag")!.GameObject;
        menu.glovesFreeMark = menu.glovesButton.Transform.Find("FreeTag")!.GameObject;
        menu.rocketVideoMark = menu.rocketButton.Transform.Find("VideoTag")!.GameObject;
        menu.rocketFreeMark = menu.rocketButton.Transform.Find("FreeTag")!.GameObject;
        var side = UiKit.Node(frame, "SideRight", UiKit.MiddleRight, new Vector2(220f, 520f), new Vector2(-36f, -60f));
        menu.storeButton = SideButton(side, "ShopButton", ButtonLook.Orange, UiIcons.Car, "Skins", new Vector2(0f, 130f), withOfferMarks: false);
        menu.dailyMissionsButton = SideButton(side, "MissionsButton", ButtonLook.Pink, UiIcons.Missions, "Missions", new Vector2(0f, -130f), withOfferMarks: false);
        // The returned mark is inactive. The menu keeps it to switch it on when a mission reward
        // is waiting.
        menu.missionsRewardMark = RewardMark(menu.dailyMissionsButton.RectTransform);

        // play
        var hint = UiKit.Node(frame, "TapToPlayHint", UiKit.BottomCenter, new Vector2(900f, 90f), new Vector2(0f, 470f));
        UiKit.BoldLabel(hint, "Text", "Last car on the field wins!", 52f, Color.White, UiPalette.Outline);
        hint.GameObject.AddComponent<Pulse>().amount = 0.035f;
        menu.tapToPlayHintLabel = hint.GameObject;
        menu.playButton = UiKit.CasualButton(frame, "PlayButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(640f, 210f), new Vector2(0f, 230f),
            "PLAY", bounce: true, fontSize: 104f, radius: 70f);
        menu.partyButton = UiKit.CasualButton(frame, "PartyButton", ButtonLook.Orange, UiKit.BottomCenter, new Vector2(420f, 120f), new Vector2(0f, 80f),
            "PARTY", fontSize: 64f, radius: 50f);

        // PLAY is the menu's focus target, so a keyboard or gamepad player can start a match
        // straight away.
        obj.AddComponent<DefaultFocus>().Targets.Add(menu.playButton);
        Shop.ShopTemplates.Build(frame, menu, parent);
        // Hands over the lookup from icon name to sprite, not one sprite, so the menu can ask for
        // other block pictures when the level changes.
        menu.levelIcons = UiIcons.LevelIcon;
        return menu;
    }

    // a round gold badge standing over a side button's top right corner
    private static (RectTransform Badge, Image Face) GoldBadge(RectTransform button, string name)
    {
        var badge = UiKit.Node(button, name, UiKit.TopRight, new Vector2(84f, 84f), new Vector2(22f, 22f));
        // Half of 84 as the radius makes the badge a circle. It covers part of the button, so it
        // ignores taps and lets them through to the button below.
        var face = UiKit.Fill(badge, UiPalette.Gold, 42f, raycast: false);
        face.ShadowColor = UiPalette.GoldRim;
        face.ShadowOffset = new Vector2(0f, -5f);
        return (badge, face);
    }

    // a gold badge with "!", pulsing so a waiting reward catches the eye
    private static SceneObject RewardMark(RectTransform button)
    {
        var (mark, face) = GoldBadge(button, "RewardMark");
        face.OutlineColor = Color.White;
        face.OutlineWidth = 4f;
        UiKit.BoldLabel(mark, "Text", "!", 58f, Color.White, UiPalette.GoldRim, 4f, 4f, 4f, 10f);
        mark.GameObject.AddComponent<Pulse>().amount = 0.08f;
        // Hidden until the menu has a reward to announce. The pulse is already attached and needs
        // no further setup.
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    /// <summary>
    /// Makes one of the square buttons at the menu's sides. CasualButton gets neither caption nor
    /// icon, because the larger picture and the caption strip are laid out here by hand. The offer
    /// marks are optional and are found later by their names.
    /// </summary>
    private static Button SideButton(RectTransform parent, string name, ButtonLook look, Sprite icon, string caption, Vector2 offset, bool withOfferMarks)
    {
        var button = UiKit.CasualButton(parent, name, look, UiKit.Center, new Vector2(200f, 200f), offset, null, null, radius: 48f);
        var rt = button.RectTransform;
        UiKit.Picture(rt, "Icon", icon, UiKit.Center, new Vector2(150f, 150f), new Vector2(0f, 22f));
        var captionBox = UiKit.Node(rt, "CaptionBox", UiKit.BottomCenter, new Vector2(190f, 58f), new Vector2(0f, 10f));
        UiKit.BoldLabel(captionBox, "Caption", caption, 42f, Color.White, look.Lip);
        if (withOfferMarks)
        {
            // Both tags sit near the same corner and are built active, so they would overlap if
            // left as they are. BuildMenu passes them to the menu, which can show the one that
            // applies.
            var (tag, _) = GoldBadge(rt, "VideoTag");
            UiKit.Picture(tag, "Video", UiIcons.Video, UiKit.Center, new Vector2(58f, 58f)).Color = UiPalette.Ink;
            var free = UiKit.Node(rt, "FreeTag", UiKit.TopRight, new Vector2(118f, 58f), new Vector2(30f, 16f));
            var freeFace = UiKit.Fill(free, UiPalette.Green, 29f, raycast: false);
            freeFace.ShadowColor = UiPalette.GreenLip;
            freeFace.ShadowOffset = new Vector2(0f, -5f);
            freeFace.OutlineColor = Color.White;
            freeFace.OutlineWidth = 4f;
            UiKit.BoldLabel(free, "Free", "FREE", 34f, Color.White, UiPalette.GreenLip, 8f, 8f, 4f, 8f);
            free.GameObject.AddComponent<Pulse>().amount = 0.06f;
        }
        return button;
    }

    /// <summary>
    /// Builds the top panel with the level number, the pictures of the current and next block and
    /// the progress bar between them. It returns nothing: the menu component it is given takes the
    /// results.
    /// </summary>
    private static void BuildLevelsPanel(RectTransform frame, MenuScreen menu)
    {
        var panel = UiKit.Node(frame, "LevelsPanel", UiKit.TopCenter, new Vector2(760f, 230f), new Vector2(0f, -210f));
        menu.levelsPanel = panel.GameObject;

        var labelBox = UiKit.Node(panel, "LevelLabelBox", UiKit.TopCenter, new Vector2(300f, 96f), new Vector2(-96f, 0f));
        var levelLabel = UiKit.BoldLabel(labelBox, "LevelLabel", "Level", 66f, Color.White, UiPalette.Outline);
        // The word is aligned right and the number left, so they meet in the middle. The label box
        // ends at -96 + 150 = 54 and the number box starts at 178 - 100 = 78, so the gap stays 24
        // and longer numbers grow to the right.
        levelLabel.Alignment = BoxAlignment.MiddleRight;
        var numberBox = UiKit.Node(panel, "CurrentLevelBox", UiKit.TopCenter, new Vector2(200f, 96f), new Vector2(178f, 2f));
        var number = UiKit.BoldLabel(numberBox, "CurrentLevelText", "1", 76f, UiPalette.Gold, UiPalette.Outline);
        number.Alignment = BoxAlignment.MiddleLeft;
        menu.levelLabel = levelLabel;
        menu.currentLevelText = number;

        var current = UiKit.Picture(panel, "CurrentLevelImage", UiIcons.LevelIcon("MeadowIcon"), UiKit.BottomLeft, new Vector2(130f, 130f), new Vector2(0f, 0f));
        var next = UiKit.Picture(panel, "NextLevelImage", UiIcons.LevelIcon("DesertIcon"), UiKit.BottomRight, new Vector2(130f, 130f), new Vector2(0f, 0f));
        menu.currentLevelImage = current;
        menu.nextLevelImage = next;

        var bar = UiKit.Node(panel, "Progress", UiKit.BottomCenter, new Vector2(490f, 58f), new Vector2(0f, 36f));
        var track = UiKit.Fill(bar, UiPalette.PillBack, 29f, raycast: false);
        track.OutlineColor = new Color(1f, 1f, 1f, 0.5f);
        track.OutlineWidth = 3f;
        // The insets leave 490 - 24 = 466 by 58 - 22 = 36 for the markers, so they keep clear of
        // the bar's rounded ends and outline.
        var markers = UiKit.Stretched(bar, "Markers", 12f, 12f, 11f, 11f);
        var row = markers.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 7f;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        // The markers share the width evenly. Twenty with gaps of 7 get (466 - 19 * 7) / 20 =
        // 16.65 each; if five take part, they get (466 - 4 * 7) / 5 = 87.6. The bar is thus full
        // for any number of levels up to LEVEL_MARKERS.
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        var images = new Image[LEVEL_MARKERS];
        for (int i = 0; i < images.Length; i++)
        {
            var m = UiKit.Node(markers, "Level" + (i + 1));
            m.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            images[i] = UiKit.Fill(m, Color.White, 12f, raycast: false);
        }
        // Index 0 is the leftmost marker, the first level of a block. The markers are built white,
        // and the three colours below let the menu tell reached, next and later levels apart.
        menu.levelsImages = images;
        menu.reachedLevelColor = UiPalette.Gold;
        menu.nonReachedLevelColor = new Color(1f, 1f, 1f, 0.28f);
        menu.nextLevelColor = UiPalette.Hex("#7CF07A");
    }

    /// <summary>
    /// Does not use NewScreen, because the name labels and the joystick need the whole window and
    /// not a portrait column. The two steps they share, starting inactive and adding the
    /// transition, are repeated here and should be kept alike.
    /// </summary>
    public static GameScreen BuildGame(RectTransform parent)
    {
        var rt = UiKit.Stretched(parent, "GameScreen");
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<ScreenTransition>();
        var screen = rt.GameObject.AddComponent<GameScreen>();
        var names = UiKit.Stretched(rt, "Names");
        screen.namesContainerTransform = names;
        // The joystick's area covers the window, so steering can begin anywhere on it. It is made
        // after the names and so lies in front of them.
        var stick = UiKit.Stretched(rt, "Joystick");
        screen.joystick = stick.GameObject.AddComponent<Joystick>();
        return screen;
    }

    /// <summary>
    /// Builds the two-step tutorial. Both steps exist from the start: the steering picture and the
    /// card's button are on, the jump picture and the full-window button are off, and the screen
    /// swaps them when it moves to step two.
    /// </summary>
    public static TutorialScreen BuildTutorial(RectTransform parent)
    {
        var (obj, frame) = NewScreen(parent, "TutorialScreen", new Color(0.05f, 0.08f, 0.2f, 0.3f));
        var tutorial = obj.AddComponent<TutorialScreen>();

        var move = UiKit.Node(frame, "MoveAnimation", UiKit.Center, new Vector2(600f, 400f), new Vector2(0f, 80f));
        UiKit.Picture(move, "Arrows", UiIcons.SteerArrows, UiKit.TopCenter, new Vector2(520f, 260f), new Vector2(0f, 40f));
        var moveHand = UiKit.Picture(move, "Hand", UiIcons.Hand, UiKit.Center, new Vector2(230f, 230f), new Vector2(0f, -90f));
        moveHand.GameObject.AddComponent<HintMotion>();
        tutorial.moveAnimation = move.GameObject;

        var jump = UiKit.Node(frame, "JumpAnimation", UiKit.Center, new Vector2(600f, 500f), new Vector2(0f, 80f));
        var up = UiKit.Picture(jump, "ArrowUp", UiIcons.ArrowUp, UiKit.TopCenter, new Vector2(190f, 190f), new Vector2(0f, 20f));
        up.GameObject.AddComponent<Pulse>().amount = 0.12f;
        var tapHand = UiKit.Picture(jump, "Hand", UiIcons.Hand, UiKit.Center, new Vector2(230f, 230f), new Vector2(0f, -110f));
        var tap = tapHand.GameObject.AddComponent<HintMotion>();
        // The hand over the steering arrows keeps HintMotion's defaults. This one turns sway off
        // and sets its own amplitude and period, so it moves differently for the jump.
        tap.sway = false;
        tap.amplitude = 26f;
        tap.period = 1.1f;
        // Stands in the same place as the steering picture, so it must stay off until that one is
        // hidden.
        jump.GameObject.SetActive(false);
        tutorial.jumpAnimation = jump.GameObject;

        var card = UiKit.Node(frame, "Card", UiKit.BottomCenter, new Vector2(920f, 440f), new Vector2(0f, 230f));
        UiKit.Card(card, UiPalette.Card, PopupFrame.CARD_RADIUS);
        var marks = UiKit.Node(card, "StepMarks", UiKit.TopCenter, new Vector2(120f, 24f), new Vector2(0f, -26f));
        // One mark for each of the two steps, the first on the left. Two marks of 48 in a box of
        // 120 leave 24 between them. Both are built green, and the screen gets the done and to-do
        // colours to repaint them.
        var markImages = new Image[2];
        for (int i = 0; i < markImages.Length; i++)
        {
            var m = UiKit.Node(marks, "Step" + (i + 1), i == 0 ? UiKit.MiddleLeft : UiKit.MiddleRight, new Vector2(48f, 18f));
            markImages[i] = UiKit.Fill(m, UiPalette.Green, 9f, raycast: false);
        }
        tutorial.stepMarks = markImages;
        tutorial.stepDoneColor = UiPalette.Green;
        tutorial.stepToDoColor = UiPalette.Grey;
        var description = UiKit.Label(card, "Description", "", 62f, UiPalette.Ink, UiKit.TopCenter, new Vector2(820f, 200f), new Vector2(0f, -56f));
        tutorial.description = description;
        var action = UiKit.Node(card, "ActionPill", UiKit.BottomCenter, new Vector2(440f, 130f), new Vector2(0f, 50f));
        // The pill looks like a button but takes no taps. The invisible button laid over the card
        // handles them, so pressing the pill and pressing the card beside it do the same.
        var actionFace = UiKit.Fill(action, UiPalette.Green, 65f, raycast: false);
        actionFace.Sprite = UiIcons.Shade;
        actionFace.ShadowColor = UiPalette.GreenLip;
        actionFace.ShadowOffset = new Vector2(0f, -UiKit.LIP);
        action.GameObject.AddComponent<Pulse>().amount = 0.05f;
        var actionText = UiKit.BoldLabel(action, "ActionText", "", 66f, Color.White, UiPalette.GreenLip, 20f, 20f, 6f, 12f);
        tutorial.actionText = actionText;

        // step one: the whole card leads on; step two: a tap anywhere starts the match
        var next = UiKit.Stretched(card, "NextStepButton");
        // A clear fill draws nothing but gives the button a surface to be tapped. It is added
        // after the texts and the pill, so it lies on top of them.
        var nextHit = UiKit.Fill(next, Color.Clear);
        var nextButton = next.GameObject.AddComponent<Button>();
        nextButton.TargetGraphic = nextHit;
        tutorial.nextStepButton = nextButton;

        // A child of the screen's object and not of the column, so on a wide window a tap beside
        // the column counts too.
        var closeArea = UiKit.Stretched(obj.GetComponent<RectTransform>()!, "CloseAreaButton");
        var closeHit = UiKit.Fill(closeArea, Color.Clear);
        var closeButton = closeArea.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeHit;
        // Off during step one. Being the last child it covers the card, and if it were active it
        // would catch the tap meant for the next-step button.
        closeArea.GameObject.SetActive(false);
        tutorial.closeAreaButton = closeButton;
        var focus = obj.AddComponent<DefaultFocus>();
        // The order follows the steps. The card's button is available first, and the full-window
        // button can take over once it is switched on.
        focus.Targets.Add(nextButton);
        focus.Targets.Add(closeButton);
        return tutorial;
    }

    /// <summary>
    /// Builds the result screen: place badge, message, standings table and the buttons below. The
    /// video offer is visible at first, while the skip and continue buttons start hidden for the
    /// screen to reveal.
    /// </summary>
    public static FinalScreen BuildFinal(RectTransform parent)
    {
        var (obj, frame) = NewScreen(parent, "FinalScreen");
        var final = obj.AddComponent<FinalScreen>();

        var amount = UiKit.CounterPill(frame, "TotalCoins", UiIcons.Coin, UiKit.TopLeft, new Vector2(330f, 96f), new Vector2(70f, -64f), out var pill);
        var coins = pill.GameObject.AddComponent<TotalCoins>();
        coins.amount = amount;
        final.totalCoins = coins;

        var badge = UiKit.Node(frame, "PlaceBadge", UiKit.TopCenter, new Vector2(180f, 180f), new Vector2(0f, -84f));
        var rays = UiKit.Picture(badge, "Rays", UiIcons.Rays, UiKit.Center, new Vector2(520f, 520f));
        rays.Color = UiPalette.Gold.WithAlpha(0.8f);
        rays.GameObject.AddComponent<Pulse>().amount = 0.06f;
        var disc = UiKit.Node(badge, "Disc", UiKit.Center, new Vector2(180f, 180f));
        var discFace = UiKit.Fill(disc, UiPalette.Gold, 90f, raycast: false);
        discFace.Sprite = UiIcons.Shade;
        discFace.ShadowColor = UiPalette.GoldRim;
        discFace.ShadowOffset = new Vector2(0f, -10f);
        discFace.OutlineColor = Color.White;
        discFace.OutlineWidth = 8f;
        final.placeBadge = discFace;
        // Listed from first place down: gold, silver, bronze, then blue. The order carries the
        // meaning, so do not sort or shorten it.
        final.placeColors = new[] { UiPalette.Gold, UiPalette.Silver, UiPalette.Bronze, UiPalette.Blue };
        var place = UiKit.BoldLabel(disc, "PlaceText", "#1", 84f, Color.White, UiPalette.GoldRim, 10f, 10f, 10f, 18f);
        var discTheme = disc.GameObject.AddComponent<ButtonTheme>();
        discTheme.face = discFace;
        discTheme.themeOutline = false;
        // The shadow is a separate text that is looked up by name under the disc. This must come
        // after the BoldLabel call that makes PlaceText, and renaming that label means renaming it
        // here too.
        discTheme.captionShadow = disc.Transform.Find("PlaceTextShadow")!.GameObject.GetComponent<Text>();
        final.placeText = place;
        var crown = UiKit.Picture(badge, "Crown", UiIcons.Crown, UiKit.TopCenter, new Vector2(150f, 150f), new Vector2(0f, 96f));
        final.winnerBadge = crown.GameObject;

        var congratsBox = UiKit.Node(frame, "Congrats", UiKit.TopCenter, new Vector2(980f, 190f), new Vector2(0f, -272f));
        var congrats = UiKit.BoldLabel(congratsBox, "CongratsText", "You won!", 84f, Color.White, UiPalette.Outline);
        congrats.LineSpacing = 0.9f;
        final.congratsText = congrats;

        var tableCard = UiKit.Node(frame, "Standings", UiKit.TopCenter, new Vector2(900f, 1010f), new Vector2(0f, -470f));
        UiKit.Card(tableCard, UiPalette.Card.WithAlpha(0.94f), PopupFrame.CARD_RADIUS);
        // Insets of 20 leave 860 by 970. The width matches the plate template's 860, and plates of
        // 72 with gaps of 6 fit up to twelve: 12 * 72 + 11 * 6 = 930, while a thirteenth would
        // need 1008.
        var plates = UiKit.Stretched(tableCard, "Plates", 20f, 20f, 20f, 20f);
        var column = plates.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6f;
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        var table = tableCard.GameObject.AddComponent<RacersTable>();
        table.platesLayout = column;
        // The table gets the template and not finished plates, so the number of rows can follow
        // the number of racers.
        table.platePrefab = RacerPlateTemplate;
        final.racersTable = table;

        var offer = UiKit.Node(frame, "AdOffer", UiKit.BottomCenter, new Vector2(640f, 180f), new Vector2(0f, 250f));
        var show = UiKit.CasualButton(offer, "ShowAdButton", ButtonLook.Green, UiKit.Center, new Vector2(640f, 180f), Vector2.Zero, null, null,
            bounce: true, radius: 64f);
        var showRt = show.RectTransform;
        UiKit.Picture(showRt, "Video", UiIcons.Video, UiKit.Center, new Vector2(120f, 120f), new Vector2(-200f, 4f));
        // The three parts are set side by side around the button's middle. The video icon ends at
        // -140 and the prize box spans -125 to 125, with the coin starting at 135. A longer prize
        // than this box holds would run into the icons.
        var prizeBox = UiKit.Node(showRt, "PrizeBox", UiKit.Center, new Vector2(250f, 130f), new Vector2(0f, 4f));
        var prize = UiKit.BoldLabel(prizeBox, "Prize", "+75", 90f, Color.White, UiPalette.GreenLip);
        UiKit.Picture(showRt, "Coin", UiIcons.Coin, UiKit.Center, new Vector2(120f, 120f), new Vector2(195f, 4f));
        final.adOfferPrizeText = prize;
        final.showAdButton = show;
        final.adOffer = offer.GameObject;

        var skip = UiKit.Node(frame, "SkipAd", UiKit.BottomCenter, new Vector2(480f, 90f), new Vector2(0f, 150f));
        var skipButton = UiKit.TextButton(skip, "SkipAdButton", "No, thanks", Color.White, UiKit.Center, new Vector2(480f, 90f), Vector2.Zero, 50f);
        UiKit.Outlined(skipButton.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!, UiPalette.Outline, 4f);
        // the field behind it may be white tiles: a dark pill keeps the white caption readable
        var skipFace = skipButton.GameObject.GetComponent<Image>()!;
        skipFace.Color = UiPalette.TextBack;
        skipFace.CornerRadius = 45f;
        // The wrapping node is switched off, not the button inside it, and the wrapper is what
        // goes to the screen as skipAd. Activating the button alone would show nothing.
        skip.GameObject.SetActive(false);
        final.skipAdButton = skipButton;
        final.skipAd = skip.GameObject;

        // Has the same size and offset as the video offer, so one replaces the other in place. It
        // starts hidden because the offer starts visible.
        var cont = UiKit.Node(frame, "ContinueButtonGO", UiKit.BottomCenter, new Vector2(640f, 180f), new Vector2(0f, 250f));
        final.continueButton = UiKit.CasualButton(cont, "ContinueButton", ButtonLook.Blue, UiKit.Center, new Vector2(640f, 180f), Vector2.Zero, "CONTINUE",
            fontSize: 80f, radius: 64f);
        cont.GameObject.SetActive(false);
        final.continueButtonGO = cont.GameObject;
        // the video offer first; the way back to the menu is also where the back key leads
        var focus = obj.AddComponent<DefaultFocus>();
        // Targets stand in order of preference, and continue and skip begin hidden. The offer is
        // left out of backButtons below, so the back key does not lead to a video.
        focus.Targets.Add(show);
        focus.Targets.Add(final.continueButton);
        focus.Targets.Add(skipButton);
        final.backButtons = new[] { final.continueButton, skipButton };
        return final;
    }

    /// <summary>One standings plate: place badge, name and prize.</summary>
    public static Template RacerPlateTemplate { get; } = Template.Of("RacerPlate", root =>
    {
        // The root comes without a layout rectangle, so it is added before any child can be placed
        // on it. Sizes below are for a plate of 860 by 72.
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(860f, 72f);
        // Tells the layout column the row's height. Keep it equal to the size set above, or plates
        // would be spaced for one height and drawn at another.
        root.AddComponent<LayoutElement>().PreferredHeight = 72f;
        var back = UiKit.Fill(rt, UiPalette.CardTint, 24f, raycast: false);
        var plate = root.AddComponent<RacerPlateView>();
        var placeBadge = UiKit.Node(rt, "PlaceBadge", UiKit.MiddleLeft, new Vector2(110f, 56f), new Vector2(10f, 0f));
        var badgeFace = UiKit.Fill(placeBadge, UiPalette.Blue, 28f, raycast: false);
        var placeText = UiKit.Label(UiKit.Stretched(placeBadge, "Place", 4f, 4f, 2f, 4f), "#1", 40f, Color.White);
        var nick = UiKit.Label(rt, "Nick", "Player", 44f, UiPalette.Ink, UiKit.MiddleLeft, new Vector2(470f, 64f), new Vector2(140f, 0f), BoxAlignment.MiddleLeft);
        // A long name stays on one line, since a second line would not fit in the plate's height.
        nick.Wrap = false;
        var coinsText = UiKit.Label(rt, "Coins", "+0", 44f, UiPalette.GoldRim, UiKit.MiddleRight, new Vector2(170f, 64f), new Vector2(-86f, 0f), BoxAlignment.MiddleRight);
        UiKit.Picture(rt, "Coin", UiIcons.Coin, UiKit.MiddleRight, new Vector2(58f, 58f), new Vector2(-16f, 0f));
        var you = UiKit.Node(rt, "YouMark", UiKit.MiddleRight, new Vector2(96f, 44f), new Vector2(-276f, 0f));
        UiKit.Fill(you, UiPalette.Green, 22f, raycast: false);
        UiKit.Outlined(UiKit.Label(UiKit.Stretched(you, "You", 4f, 4f, 2f, 4f), "YOU", 30f, Color.White), UiPalette.GreenLip, 3f);
        // Off by default, so an ordinary racer's plate needs no change. The view turns it on, with
        // the player colours below, for the player's own row.
        you.GameObject.SetActive(false);
        plate.placeText = placeText;
        plate.nickText = nick;
        plate.coinsText = coinsText;
        plate.backgroundImage = back;
        plate.playerBackgroundColor = UiPalette.Hex("#FFE27A");
        plate.playerTextColor = UiPalette.Hex("#7A3E00");
        plate.playerMark = you.GameObject;
        plate.placeBadge = badgeFace;
        // Three colours for the first three places, in that order. A badge outside them has the
        // blue it was built with to fall back on.
        plate.podiumColors = new[] { UiPalette.GoldDeep, UiPalette.SilverRim, UiPalette.Bronze };
    });

    /// <summary>The name over a bot: a dark pill sized to the name, following the bot on screen.</summary>
    public static Template NameLabelTemplate { get; } = Template.Of(HexDerby.Game.Configuration.BuiltInNames.PLAYER_NAME_LABEL, root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300f, 62f);
        var follow = root.AddComponent<NameLabel>();
        // The pill is a child of the root and not the root itself, so its width can follow the
        // name without changing the object that is moved over the bot.
        var back = UiKit.Node(rt, "Plate", UiKit.Center, new Vector2(300f, 62f));
        var plate = UiKit.Fill(back, new Color(0.08f, 0.11f, 0.26f, 0.55f), 31f, raycast: false);
        plate.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        plate.OutlineWidth = 3f;
        // The text is stretched inside the pill with 16 at each side, so it follows when the pill
        // is resized: at 300 wide the name has 268. It starts empty and is filled through
        // NameLabel.
        var text = UiKit.Label(UiKit.Stretched(back, "Name", 16f, 16f, 2f, 6f), "", 38f, Color.White);
        // Keeps the name on one line, so the pill needs to grow in width and not in height. Its
        // radius of 31 is half of 62 and holds for that height.
        text.Wrap = false;
        UiKit.Outlined(text, new Color(0f, 0f, 0f, 0.45f), 2f);
        follow.background = back;
        follow.text = text;
    });
}
