/*
 * Builds the node tree of the missions popup and hands its parts to the components that drive it.
 * BuildPanel makes the frame, fills the fields of DailyMissionsPanel and calls BuildPlate for each
 * plate, which does the same for a MissionPlate. Countdown, description and plates hang from the
 * top of the body, while progress bar, reward and button stand on its bottom, so a change of card
 * height only moves the two groups apart. Texts, empty bars and hidden nodes set here are the
 * starting state.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;

namespace HexDerby.Content.UI.Missions;

/// <summary>
/// The daily missions popup: the countdown to the next set at the top, a plate per mission, the set's progress bar
/// and the reward with its button. The card is sized by the panel for the plates it shows.
/// </summary>
internal static class MissionsTemplates
{
    /// <summary>Plates built: one per mission type, the most a set can hold.</summary>
    public const int PLATE_COUNT = 7;

    /// <summary>
    /// CardSize repeats the height of 120 as a literal, so a new height has to be entered there as
    /// well.
    /// </summary>
    public static readonly Vector2 PlateSize = new(820f, 120f);
    private const float PLATE_GAP = 14f;
    /// <summary>
    /// Distance from the body's top to the first plate. It is also one of the terms in the 670
    /// below, so the two change together.
    /// </summary>
    private const float PLATES_TOP = 224f;

    // the card without plates: ribbon and margins (170), countdown and description (224), bar and reward below the
    // plates (20 + 256)
    private const float CARD_HEIGHT_WITHOUT_PLATES = 670f;

    /// <summary>The card as the shipped set of three missions shows it.</summary>
    public static readonly Vector2 CardSize = new(920f, CARD_HEIGHT_WITHOUT_PLATES + 3 * (120f + PLATE_GAP));

    private static readonly Color plateFace = UiPalette.Hex("#FFFFFF");
    /// <summary>
    /// Shared by the set's bar and the bars on the plates, which differ in their fill: gold for the
    /// set, fillColor for a plate.
    /// </summary>
    private static readonly Color trackColor = UiPalette.Hex("#DCE4F2");
    private static readonly Color fillColor = UiPalette.Hex("#41C95A");

    public static void BuildPanel(SceneObject root)
    {
        var popup = root.AddComponent<DailyMissionsPanel>();
        var frame = PopupFrame.Build(root, popup, "Daily Missions", ButtonLook.Pink, CardSize);
        var body = frame.Body;
        popup.card = frame.Card;
        // With these two values the card's height follows from the plates shown: a step is 120 +
        // 14 = 134, so three plates give 670 + 402 = 1072 and each further one adds 134.
        popup.cardHeightWithoutPlates = CARD_HEIGHT_WITHOUT_PLATES;
        popup.plateStep = PlateSize.Y + PLATE_GAP;

        // countdown
        var timerPill = UiKit.Node(body, "TimerPill", UiKit.TopCenter, new Vector2(780f, 104f), new Vector2(0f, -6f));
        // The radius is half the pill's height of 104, which makes its ends full half circles; the
        // bars and badges below follow the same rule.
        var pillFace = UiKit.Fill(timerPill, UiPalette.Pink.WithAlpha(0.14f), 52f, raycast: false);
        pillFace.OutlineColor = UiPalette.Pink.WithAlpha(0.45f);
        pillFace.OutlineWidth = 3f;
        UiKit.Picture(timerPill, "Clock", MissionIcons.Clock, UiKit.MiddleLeft, new Vector2(78f, 78f), new Vector2(22f, 0f));
        var timerLabel = UiKit.Label(timerPill, "TimerLabel", "New missions in", 40f, UiPalette.InkSoft, UiKit.MiddleLeft, new Vector2(330f, 80f), new Vector2(112f, 0f),
            BoxAlignment.MiddleLeft);
        // Starts at the same x of 112 as the countdown label and runs on across the timer, so the
        // two cannot be shown together; it begins hidden.
        var status = UiKit.Label(timerPill, "Status", "", 44f, UiPalette.PinkLip, UiKit.MiddleLeft, new Vector2(640f, 80f), new Vector2(112f, 0f),
            BoxAlignment.MiddleLeft);
        status.GameObject.SetActive(false);
        popup.statusText = status;
        var timerBox = UiKit.Node(timerPill, "TimerBox", UiKit.MiddleRight, new Vector2(300f, 90f), new Vector2(-28f, 2f));
        var timer = UiKit.BoldLabel(timerBox, "Timer", "00:00:00", 62f, UiPalette.PinkLip, UiPalette.Hex("#FFD3E8"));
        timer.Alignment = BoxAlignment.MiddleRight;
        timer.Wrap = false;
        popup.timerText = timer;
        // Label and timer box go to the panel as one group, to be switched as a whole against the
        // status text that takes their place. The clock picture is not in it and stays.
        popup.countdownParts = new[] { timerLabel.GameObject, timerBox.GameObject };

        var description = UiKit.Label(body, "Description", "Finish every mission to win the reward!", 40f, UiPalette.InkSoft, UiKit.TopCenter,
            new Vector2(800f, 70f), new Vector2(0f, -128f));
        popup.description = description.GameObject;
        popup.descriptionText = description;
        // Read back from the label, so the opening sentence is written in one place and the panel
        // still has it after the label shows something else.
        popup.openDescription = description.Value;

        // the plates, top to bottom in layout order; those the set does not fill are hidden and the card shrinks
        var plates = new MissionPlate[PLATE_COUNT];
        // Offsets run downwards from the body's top: -224, -358 and so on to -1028 for the
        // seventh. All seven are built and left active here, though CardSize has room for three.
        for (int i = 0; i < plates.Length; i++)
        {
            plates[i] = BuildPlate(body, i, new Vector2(0f, -PLATES_TOP - i * (PlateSize.Y + PLATE_GAP)));
        }
        popup.missions = plates;

        // progress of the whole set and the reward stand at the card's foot, wherever the plates end
        const float REWARD_Y = 10f;
        // The reward's foot, its height of 150 and a gap of 36 put the bar at 196. With the bar's
        // own 60 that reaches 256, the last term of the card's height, so a change to any of these
        // belongs there too.
        const float BAR_Y = REWARD_Y + 150f + 36f;
        UiKit.Label(body, "ProgressLabel", "Progress", 40f, UiPalette.Ink, UiKit.BottomLeft, new Vector2(200f, 64f), new Vector2(30f, BAR_Y - 2f),
            BoxAlignment.MiddleLeft);
        var bar = UiKit.Node(body, "ProgressBar", UiKit.BottomLeft, new Vector2(560f, 60f), new Vector2(230f, BAR_Y));
        var track = UiKit.Fill(bar, trackColor, 30f, raycast: false);
        track.OutlineColor = UiPalette.Hex("#C2CEE3");
        track.OutlineWidth = 3f;
        // The inset of 5 on each side leaves a height of 50, hence the radius of 25 inside the
        // track's 30.
        var fill = UiKit.Fill(UiKit.Stretched(bar, "Fill", 5f, 5f, 5f, 5f), UiPalette.Gold, 25f, raycast: false);
        fill.Sprite = UiIcons.Shade;
        fill.FillAmount = 0f;
        popup.progressImage = fill;
        var progress = UiKit.BoldLabel(bar, "ProgressText", "0/3", 40f, Color.White, UiPalette.Outline, 10f, 10f, 2f, 6f);
        popup.progressText = progress;

        // the reward: coins, the button that takes them, the mark once taken
        var reward = UiKit.Node(body, "Reward", UiKit.BottomLeft, new Vector2(400f, 150f), new Vector2(30f, REWARD_Y));
        var rewardFace = UiKit.Fill(reward, UiPalette.Gold.WithAlpha(0.22f), 40f, raycast: false);
        rewardFace.OutlineColor = UiPalette.GoldDeep.WithAlpha(0.6f);
        rewardFace.OutlineWidth = 3f;
        UiKit.Picture(reward, "Chest", MissionIcons.Chest, UiKit.MiddleLeft, new Vector2(124f, 124f), new Vector2(12f, 4f));
        UiKit.Picture(reward, "Coin", UiIcons.Coin, UiKit.MiddleLeft, new Vector2(70f, 70f), new Vector2(144f, 0f));
        var amountBox = UiKit.Node(reward, "AmountBox", UiKit.MiddleLeft, new Vector2(170f, 100f), new Vector2(218f, 2f));
        var amount = UiKit.BoldLabel(amountBox, "CoinsAmount", "0", 64f, Color.White, UiPalette.GoldRim);
        amount.Alignment = BoxAlignment.MiddleLeft;
        popup.coinsAmountText = amount;

        var claim = UiKit.CasualButton(body, "GetRewardButton", ButtonLook.Green, UiKit.BottomRight, new Vector2(360f, 150f), new Vector2(-30f, REWARD_Y),
            "CLAIM", bounce: true, fontSize: 64f, radius: 52f);
        popup.getRewardButton = claim;
        // The component is given the button it belongs to here; it is not left to find it.
        claim.GameObject.AddComponent<DisabledLook>().button = claim;

        // Same anchor, size and offset as the claim button, so the mark replaces it on the spot.
        // It starts hidden, and moving one means moving the other.
        var received = UiKit.Node(body, "RewardReceived", UiKit.BottomRight, new Vector2(360f, 150f), new Vector2(-30f, REWARD_Y));
        UiKit.Fill(received, UiPalette.Green.WithAlpha(0.16f), 52f, raycast: false).OutlineColor = UiPalette.Green;
        UiKit.Picture(received, "Check", MissionIcons.Tick, UiKit.MiddleLeft, new Vector2(84f, 84f), new Vector2(24f, 0f));
        UiKit.Label(received, "Text", "Received", 48f, UiPalette.GreenLip, UiKit.MiddleRight, new Vector2(230f, 90f), new Vector2(-24f, 0f));
        received.GameObject.SetActive(false);
        popup.rewardReceived = received.GameObject;
    }

    // as authored, a plate stands for a mission not issued yet: the panel fills in the current missions only
    private static MissionPlate BuildPlate(RectTransform body, int index, Vector2 offset)
    {
        var rt = UiKit.Node(body, "MissionPlate" + (index + 1), UiKit.TopCenter, PlateSize, offset);
        var plate = rt.GameObject.AddComponent<MissionPlate>();
        var face = UiKit.Fill(rt, plateFace, 36f, raycast: false);
        face.OutlineColor = UiPalette.Hex("#D5DFEF");
        face.OutlineWidth = 3f;
        face.ShadowColor = new Color(0.2f, 0.3f, 0.55f, 0.16f);
        face.ShadowOffset = new Vector2(0f, -6f);

        // Ends at 24 + 88 = 112, which leaves 20 before the column at 132 where title and progress
        // both begin.
        var badge = UiKit.Node(rt, "Badge", UiKit.MiddleLeft, new Vector2(88f, 88f), new Vector2(24f, 0f));
        var badgeFace = UiKit.Fill(badge, UiPalette.Pink, 44f, raycast: false);
        badgeFace.Sprite = UiIcons.Shade;
        badgeFace.ShadowColor = UiPalette.PinkLip;
        badgeFace.ShadowOffset = new Vector2(0f, -6f);
        UiKit.BoldLabel(badge, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 50f, Color.White, UiPalette.PinkLip, 4f, 4f, 4f, 10f);

        var title = UiKit.Label(rt, "Description", "A new mission is on its way", 40f, UiPalette.Ink, UiKit.TopLeft, new Vector2(650f, 58f), new Vector2(132f, -8f),
            BoxAlignment.MiddleLeft);
        plate.description = title;

        // The track's 470 and the count's 150 leave 36 free between them in the width of 656.
        var progressGroup = UiKit.Node(rt, "Progress", UiKit.BottomLeft, new Vector2(656f, 50f), new Vector2(132f, 10f));
        var track = UiKit.Node(progressGroup, "Track", UiKit.MiddleLeft, new Vector2(470f, 36f));
        UiKit.Fill(track, trackColor, 18f, raycast: false);
        var fill = UiKit.Fill(UiKit.Stretched(track, "Fill", 4f, 4f, 4f, 4f), fillColor, 14f, raycast: false);
        fill.Sprite = UiIcons.Shade;
        fill.FillAmount = 0f;
        var count = UiKit.Label(progressGroup, "ProgressText", "–", 40f, UiPalette.InkSoft, UiKit.MiddleRight, new Vector2(150f, 56f), Vector2.Zero,
            BoxAlignment.MiddleRight);
        plate.progressImage = fill;
        plate.progressText = count;
        plate.progressGO = progressGroup.GameObject;

        // Covers the whole plate and takes the face's radius of 36, so no shade shows past the
        // rounded corners.
        var blackout = UiKit.Stretched(rt, "Blackout");
        UiKit.Fill(blackout, new Color(0.1f, 0.15f, 0.32f, 0.38f), 36f, raycast: false);
        blackout.GameObject.SetActive(false);
        plate.blackoutGO = blackout.GameObject;

        // Spans 580 to 800 on the plate and so lies over the count, which ends at 788. The
        // progress group is handed over as its own object, which lets it be hidden apart from this
        // mark.
        var done = UiKit.Node(rt, "Done", UiKit.MiddleRight, new Vector2(220f, 84f), new Vector2(-20f, 0f));
        var doneFace = UiKit.Fill(done, UiPalette.Green, 46f, raycast: false);
        doneFace.ShadowColor = UiPalette.GreenLip;
        doneFace.ShadowOffset = new Vector2(0f, -6f);
        doneFace.OutlineColor = Color.White;
        doneFace.OutlineWidth = 4f;
        UiKit.Picture(done, "Check", UiIcons.Check, UiKit.MiddleLeft, new Vector2(62f, 62f), new Vector2(14f, 2f));
        UiKit.BoldLabel(done, "Text", "DONE", 44f, Color.White, UiPalette.GreenLip, 74f, 14f, 6f, 10f);
        done.GameObject.SetActive(false);
        plate.doneGO = done.GameObject;
        return plate;
    }
}
