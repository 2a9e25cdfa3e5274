/*
 * Builds the party's screens as object trees in code and fills the fields through which the screen
 * components reach their labels and buttons. AddTo is the way in: it runs the four builders in
 * turn and hands the finished screens to the controller. A builder takes a hidden window object
 * and a portrait column from ScreenTemplates.NewScreen, adds its screen component to the object,
 * lays controls in the column and returns the component. The scoreboard and the winner screen
 * share the standings card made by Rows. In the lobby's arrays, index i belongs to seat number i +
 * 1.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using HexDerby.Game.Party;
using HexDerby.Game.Party.UI;

namespace HexDerby.Content.UI.Party;

/// <summary>The party's four screens: the lobby, the round, the scoreboard and the winner, built hidden.</summary>
internal static class PartyScreenTemplates
{
    /// <summary>
    /// A translucent dark blue that NewScreen spreads over the whole window. BuildRound does not
    /// pass it, so the field stays undimmed while a round is played.
    /// </summary>
    private static readonly Color shade = new(0.05f, 0.08f, 0.2f, 0.55f);

    /// <summary>
    /// A builder returns after it has filled its screen's fields, so the controller receives
    /// complete components. Their objects are still inactive at this point, because NewScreen
    /// switches them off.
    /// </summary>
    public static void AddTo(HexDerby.Game.UI.Common.ScreenController controller, RectTransform parent)
    {
        controller.AddScreen(BuildLobby(parent));
        controller.AddScreen(BuildRound(parent));
        controller.AddScreen(BuildScoreboard(parent));
        controller.AddScreen(BuildWinner(parent));
    }

    /// <summary>
    /// Adds no DefaultFocus, unlike the scoreboard and the winner screen, and passes its buttons
    /// through Unfocusable. A new lobby button needs the same call, or the focus could land on it
    /// while a seat uses the arrows to choose a car.
    /// </summary>
    public static PartyLobbyScreen BuildLobby(RectTransform parent)
    {
        var (obj, frame) = ScreenTemplates.NewScreen(parent, "PartyLobbyScreen", shade);
        var lobby = obj.AddComponent<PartyLobbyScreen>();
        UiKit.BoldLabel(UiKit.Node(frame, "Title", UiKit.TopCenter, new Vector2(900f, 150f), new Vector2(0f, -70f)), "TitleText", "PARTY", 110f, Color.White, UiPalette.Outline);
        lobby.hintText = UiKit.Outlined(UiKit.Label(frame, "Hint", PartyLobbyScreen.JOIN_HINT, 38f, Color.White, UiKit.TopCenter, new Vector2(980f, 110f), new Vector2(0f, -210f)), UiPalette.Outline, 3f);

        // Five parallel arrays: the same index in all of them means the same card. The screen
        // receives them once the loop has filled them.
        var cards = new Image[Seat.MAX_SEATS];
        var titles = new Text[Seat.MAX_SEATS];
        var devices = new Text[Seat.MAX_SEATS];
        var cars = new Text[Seat.MAX_SEATS];
        var states = new Text[Seat.MAX_SEATS];
        for (int i = 0; i < Seat.MAX_SEATS; i++)
        {
            // two by two
            var offset = new Vector2((i % 2 == 0 ? -1f : 1f) * 235f, -420f - (i / 2) * 400f);
            // Seats 0 to 3 land at (-235, -420), (235, -420), (-235, -820) and (235, -820).
            // Columns are 470 apart and cards 440 wide, rows 400 apart and cards 370 high, so a
            // gap of 30 is left both ways.
            var card = UiKit.Node(frame, "Seat" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.TopCenter, new Vector2(440f, 370f), offset);
            var face = UiKit.Card(card, new Color(0.1f, 0.14f, 0.32f, 0.85f), 36f);
            // Sets just the outline's width, not its colour. The face goes into seatCards, so the
            // lobby screen can reach the outline later.
            face.OutlineWidth = 8f;
            cards[i] = face;
            // LabelOf and ColourOf take the seat number counted from 1, while the arrays count
            // from 0. Passing i instead would give a card its neighbour's label and colour.
            titles[i] = UiKit.Outlined(UiKit.Label(card, "Number", Seat.LabelOf(i + 1), 96f, Seat.ColourOf(i + 1), UiKit.TopCenter, new Vector2(400f, 110f), new Vector2(0f, -20f)), UiPalette.Outline, 5f);
            devices[i] = UiKit.Label(card, "Device", "", 40f, Color.White, UiKit.TopCenter, new Vector2(400f, 60f), new Vector2(0f, -140f));
            cars[i] = UiKit.Label(card, "Car", "", 46f, UiPalette.Gold, UiKit.TopCenter, new Vector2(400f, 60f), new Vector2(0f, -205f));
            states[i] = UiKit.Label(card, "State", "", 34f, new Color(1f, 1f, 1f, 0.85f), UiKit.TopCenter, new Vector2(410f, 70f), new Vector2(0f, -280f));
        }
        lobby.seatCards = cards;
        lobby.seatTitles = titles;
        lobby.seatDevices = devices;
        lobby.seatCars = cars;
        lobby.seatStates = states;

        lobby.roundsButton = Unfocusable(UiKit.CasualButton(frame, "PartyRoundsButton", ButtonLook.Blue, UiKit.BottomCenter, new Vector2(440f, 130f), new Vector2(-235f, 470f), "ROUNDS: 3", fontSize: 50f, radius: 48f));
        // The caption is a child made inside CasualButton, so it is looked up after the button
        // exists. The screen keeps it to change the wording without rebuilding the button.
        lobby.roundsText = Caption(lobby.roundsButton);
        lobby.boostersButton = Unfocusable(UiKit.CasualButton(frame, "PartyBoostersButton", ButtonLook.Purple, UiKit.BottomCenter, new Vector2(440f, 130f), new Vector2(235f, 470f), "BOOSTERS: ON", fontSize: 50f, radius: 48f));
        lobby.boostersText = Caption(lobby.boostersButton);
        lobby.messageText = UiKit.Outlined(UiKit.Label(frame, "PartyMessage", "", 38f, Color.White, UiKit.BottomCenter, new Vector2(980f, 100f), new Vector2(0f, 360f)), UiPalette.Outline, 3f);
        lobby.startButton = Unfocusable(UiKit.CasualButton(frame, "PartyStartButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(560f, 170f), new Vector2(0f, 170f), "START", bounce: true, fontSize: 90f, radius: 64f));
        lobby.backButton = Unfocusable(UiKit.CasualButton(frame, "PartyBackButton", ButtonLook.Grey, UiKit.TopLeft, new Vector2(128f, 128f), new Vector2(40f, -48f), null, UiIcons.Close, radius: 64f));
        return lobby;
    }

    public static PartyRoundScreen BuildRound(RectTransform parent)
    {
        var (obj, frame) = ScreenTemplates.NewScreen(parent, "PartyRoundScreen");
        var screen = obj.AddComponent<PartyRoundScreen>();
        // the labels follow cars across the whole window, not just the portrait column
        screen.labelsContainer = UiKit.Stretched(obj.GetComponent<RectTransform>()!, "SeatLabels");
        var round = UiKit.Node(frame, "Round", UiKit.TopCenter, new Vector2(700f, 110f), new Vector2(0f, -60f));
        screen.roundText = UiKit.BoldLabel(round, "RoundText", "ROUND 1 / 3", 72f, Color.White, UiPalette.Outline);

        // The panel hangs on the screen's own object, not on the portrait column, so its backdrop
        // covers a landscape window from side to side. It is made after the seat labels and the
        // round text, which puts it in front of them.
        var pause = UiKit.Stretched(obj.GetComponent<RectTransform>()!, "PausePanel");
        UiKit.Fill(pause, UiPalette.Backdrop);
        var card = UiKit.Node(pause, "Card", UiKit.Center, new Vector2(900f, 760f));
        UiKit.Card(card, UiPalette.Card, PopupFrame.CARD_RADIUS);
        screen.pauseTitle = UiKit.Label(card, "PauseTitle", "PAUSED", 72f, UiPalette.Ink, UiKit.TopCenter, new Vector2(820f, 200f), new Vector2(0f, -40f));
        screen.pauseHint = UiKit.Label(card, "PauseHint", "", 40f, UiPalette.InkSoft, UiKit.TopCenter, new Vector2(800f, 160f), new Vector2(0f, -240f));
        screen.resumeButton = UiKit.CasualButton(card, "PartyResumeButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(560f, 150f), new Vector2(0f, 220f), "RESUME", fontSize: 72f, radius: 56f);
        // Stands at the same offset, (0, 220), as the resume button. With both active, one would
        // cover the other, so the screen has to choose which to show.
        screen.botButton = UiKit.CasualButton(card, "PartyBotButton", ButtonLook.Orange, UiKit.BottomCenter, new Vector2(640f, 150f), new Vector2(0f, 220f), "LET A BOT DRIVE", fontSize: 56f, radius: 56f);
        screen.leaveButton = UiKit.CasualButton(card, "PartyLeaveButton", ButtonLook.Grey, UiKit.BottomCenter, new Vector2(560f, 130f), new Vector2(0f, 60f), "LEAVE PARTY", fontSize: 56f, radius: 52f);
        screen.pausePanel = pause.GameObject;
        // The panel starts switched off, so a round opens unpaused. The screen shows it through
        // pausePanel.
        pause.GameObject.SetActive(false);
        return screen;
    }

    public static PartyScoreboardScreen BuildScoreboard(RectTransform parent)
    {
        var (obj, frame) = ScreenTemplates.NewScreen(parent, "PartyScoreboardScreen", shade);
        var screen = obj.AddComponent<PartyScoreboardScreen>();
        screen.titleText = UiKit.BoldLabel(UiKit.Node(frame, "Title", UiKit.TopCenter, new Vector2(980f, 150f), new Vector2(0f, -160f)), "TitleText", "ROUND 1 OF 3", 90f, Color.White, UiPalette.Outline);
        screen.rows = Rows(frame, -420f);
        screen.nextButton = UiKit.CasualButton(frame, "PartyNextButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(640f, 180f), new Vector2(0f, 250f), "NEXT ROUND", bounce: true, fontSize: 76f, radius: 64f);
        // The next button is the one focus target, so a keyboard or gamepad player can go on
        // without moving first.
        obj.AddComponent<DefaultFocus>().Targets.Add(screen.nextButton);
        return screen;
    }

    public static PartyWinnerScreen BuildWinner(RectTransform parent)
    {
        var (obj, frame) = ScreenTemplates.NewScreen(parent, "PartyWinnerScreen", shade);
        var screen = obj.AddComponent<PartyWinnerScreen>();
        var badge = UiKit.Node(frame, "Badge", UiKit.TopCenter, new Vector2(300f, 300f), new Vector2(0f, -120f));
        var rays = UiKit.Picture(badge, "Rays", UiIcons.Rays, UiKit.Center, new Vector2(640f, 640f));
        rays.Color = UiPalette.Gold.WithAlpha(0.8f);
        // Pulse swings the scale by 0.08 either way, so the 640 wide rays breathe between about
        // 589 and 691, once in its default 1.8 seconds.
        rays.GameObject.AddComponent<Pulse>().amount = 0.08f;
        UiKit.Picture(badge, "Crown", UiIcons.Crown, UiKit.Center, new Vector2(260f, 260f));
        var title = UiKit.Node(frame, "Winner", UiKit.TopCenter, new Vector2(980f, 170f), new Vector2(0f, -470f));
        screen.winnerText = UiKit.Outlined(UiKit.Label(title, "P1 WINS!", 120f, Color.White), UiPalette.Outline, 8f);
        // The pulse sits on the node that holds the label, so text and outline grow and shrink
        // together.
        title.GameObject.AddComponent<Pulse>().amount = 0.05f;
        screen.rows = Rows(frame, -680f);
        screen.playAgainButton = UiKit.CasualButton(frame, "PartyPlayAgainButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(640f, 170f), new Vector2(0f, 330f), "PLAY AGAIN", bounce: true, fontSize: 76f, radius: 64f);
        screen.menuButton = UiKit.CasualButton(frame, "PartyMenuButton", ButtonLook.Blue, UiKit.BottomCenter, new Vector2(480f, 140f), new Vector2(0f, 150f), "MENU", fontSize: 64f, radius: 56f);
        var focus = obj.AddComponent<DefaultFocus>();
        focus.Targets.Add(screen.playAgainButton);
        // The back key leads to the menu button, while the focus starts on PLAY AGAIN. Confirming
        // at once therefore starts another party, and leaving takes a separate key.
        screen.backButtons = new[] { screen.menuButton };
        return screen;
    }

    /// <summary>
    /// Makes the standings card and returns its empty text rows from top to bottom, for the
    /// caller's screen to fill. top is the card's offset from the frame's top edge: -420 under the
    /// scoreboard's title, -680 under the winner's badge and name.
    /// </summary>
    private static Text[] Rows(RectTransform frame, float top)
    {
        // The height is 4 * 120 + 40 = 520: four rows at a pitch of 120, plus 40 for margins. The
        // loop below runs to Seat.MAX_SEATS, so a change to that constant must be matched by the 4
        // here.
        var card = UiKit.Node(frame, "Standings", UiKit.TopCenter, new Vector2(900f, 4 * 120f + 40f), new Vector2(0f, top));
        UiKit.Card(card, new Color(0.1f, 0.14f, 0.32f, 0.85f), PopupFrame.CARD_RADIUS);
        var rows = new Text[Seat.MAX_SEATS];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UiKit.Outlined(UiKit.Label(card, "Row" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", 56f, Color.White,
                UiKit.TopCenter, new Vector2(840f, 110f), new Vector2(0f, -20f - i * 120f), BoxAlignment.MiddleLeft), UiPalette.Outline, 4f);
        }
        return rows;
    }

    // the lobby's keys belong to the seats: arrows cycle cars, so no button there takes the focus
    private static Button Unfocusable(Button button)
    {
        button.Focusable = false;
        return button;
    }

    /// <summary>
    /// A missing child and a child without a Text both end in the exception. A renamed caption thus
    /// fails while the lobby is built, with the button's name in the message, and not later when
    /// the text is first changed.
    /// </summary>
    private static Text Caption(Button button) =>
        button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Text>()
        ?? throw new InvalidOperationException($"{button.GameObject.Name} has no caption.");
}
