/*
 * Describes the game's popups as templates, pairing an object name with a builder that fills an
 * empty root object. A builder adds its popup component first, because PopupFrame.Build writes the
 * close button, the backdrop button and the animator into it. It then lays its own controls in the
 * frame's Body, moves its main control to the front of the focus list and assigns the popup's
 * remaining fields. The two reward popups share BuildBoosterOffer, and the settings and pause
 * popups share SoundRow. The daily missions panel is built by MissionsTemplates.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.UI;

/// <summary>The popup templates: a fresh copy of one is made for every request.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// The lambda adds the concrete popup type and passes it on as a BaseRewardedPopup, so one
    /// builder serves both offers. The argument is evaluated before the call, so the component is
    /// on the root when the frame is built.
    /// </summary>
    public static Template GlovesReward { get; } = Template.Of("GlovesRewardPopup", root =>
        BuildBoosterOffer(root, root.AddComponent<GlovesRewardPopup>(), "Boxing Gloves", UiIcons.Gloves, ButtonLook.Red,
            "Knock rivals off the field with one punch!"));

    public static Template RocketReward { get; } = Template.Of("RocketRewardPopup", root =>
        BuildBoosterOffer(root, root.AddComponent<RocketRewardPopup>(), "Rocket Launcher", UiIcons.Rocket, ButtonLook.Purple,
            "Rockets fire by themselves at the nearest rival!"));

    /// <summary>
    /// The builder is passed as a method, not called here. It works on whatever root it is given
    /// and keeps no state in this class, so copies do not share controls.
    /// </summary>
    public static Template RateUs { get; } = Template.Of("RateUsPanel", BuildRateUs);

    public static Template Settings { get; } = Template.Of("SettingsPopup", BuildSettings);

    public static Template Gdpr { get; } = Template.Of("GDPRPopup", BuildGdpr);

    public static Template NoAd { get; } = Template.Of("NoAdPopup", BuildNoAd);

    /// <summary>
    /// This builder lives with the mission templates, so changes to that panel's layout belong
    /// there.
    /// </summary>
    public static Template DailyMissions { get; } = Template.Of("DailyMissionsPanel", Missions.MissionsTemplates.BuildPanel);

    public static Template Pause { get; } = Template.Of("PausePopup", BuildPause);

    public static Template Quit { get; } = Template.Of("QuitPopup", BuildQuit);

    private static void BuildQuit(SceneObject root)
    {
        var popup = root.AddComponent<QuitPopup>();
        var frame = PopupFrame.Build(root, popup, "Quit", ButtonLook.Red, new Vector2(860f, 640f));
        var body = frame.Body;
        UiKit.Label(body, "Question", QuitPopup.QUESTION, 60f, UiPalette.Ink, UiKit.TopCenter, new Vector2(740f, 160f), new Vector2(0f, -40f));
        var stay = UiKit.CasualButton(body, "StayButton", ButtonLook.Green, UiKit.BottomLeft, new Vector2(340f, 150f), new Vector2(40f, 40f), "STAY", fontSize: 60f);
        // The object's name comes from a constant on QuitPopup, so the builder and any code that
        // looks the button up by name stay in step.
        var quit = UiKit.CasualButton(body, QuitPopup.QUIT_BUTTON_NAME, ButtonLook.Red, UiKit.BottomRight, new Vector2(340f, 150f), new Vector2(-40f, 40f), "QUIT", fontSize: 60f);
        // The frame has already put its close button in the focus list, so the order becomes STAY,
        // then close. Pressing confirm as soon as the popup opens does not quit the game.
        frame.FocusFirst(stay);
        popup.stayButton = stay;
        popup.quitButton = quit;
    }

    /// <summary>
    /// Builds either booster offer. The look colours both the ribbon and the rays, and the title,
    /// icon and description are the other differences between the two. Fields are set on the base
    /// type, so anything special to one booster has to be added by its caller.
    /// </summary>
    private static void BuildBoosterOffer(SceneObject root, BaseRewardedPopup popup, string title, Sprite icon, ButtonLook look, string description)
    {
        var frame = PopupFrame.Build(root, popup, title, look, new Vector2(900f, 1120f));
        var body = frame.Body;

        // Made before the booster's picture, so the rays lie behind it. At 640 against 400 they
        // show all round.
        var glow = UiKit.Picture(body, "Rays", UiIcons.Rays, UiKit.TopCenter, new Vector2(640f, 640f), new Vector2(0f, 90f));
        glow.Color = look.Face.WithAlpha(0.9f);
        glow.GameObject.AddComponent<Pulse>().amount = 0.05f;
        var picture = UiKit.Picture(body, "Booster", icon, UiKit.TopCenter, new Vector2(400f, 400f), new Vector2(0f, -20f));
        var bob = picture.GameObject.AddComponent<Pulse>();
        bob.amount = 0.04f;
        // The picture repeats every 1.4 seconds and the rays every 1.8, Pulse's default, so the
        // two drift in and out of step and do not move as one piece.
        bob.period = 1.4f;

        UiKit.Label(body, "Description", description, 50f, UiPalette.Ink, UiKit.TopCenter, new Vector2(740f, 170f), new Vector2(0f, -430f));

        var button = UiKit.CasualButton(body, "GetRewardedButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(560f, 170f), new Vector2(0f, 40f),
            "FREE", null, bounce: true, fontSize: 72f);
        // The "!" marks silence the compiler and check nothing. If CasualButton named its caption
        // otherwise, building the popup would fail here with a null reference.
        var caption = button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        // The icon is a child of the button, so it moves and scales with it. The popup receives
        // icon and caption separately and can change one without the other.
        var videoIcon = UiKit.Picture(button.RectTransform, "AdVideoIcon", UiIcons.Video, UiKit.MiddleLeft, new Vector2(110f, 110f), new Vector2(80f, 4f));
        frame.FocusFirst(button);
        popup.getRewardedButton = button;
        popup.adVideoIcon = videoIcon.GameObject;
        popup.getRewardedLabel = caption;
    }

    private static void BuildRateUs(SceneObject root)
    {
        var popup = root.AddComponent<RateUsPanel>();
        var frame = PopupFrame.Build(root, popup, "Rate Us", ButtonLook.Orange, new Vector2(900f, 900f));
        var body = frame.Body;
        UiKit.Label(body, "Question", "Enjoying Hex Derby?\nTell us how many stars it deserves!", 48f, UiPalette.Ink, UiKit.TopCenter,
            new Vector2(780f, 170f), new Vector2(0f, -30f));

        // Five stars of 140 with four gaps of 12 take 5 * 140 + 4 * 12 = 748, which fits the row's
        // 760. A sixth star or a wider gap would need a wider row.
        var row = UiKit.Node(body, "Stars", UiKit.Center, new Vector2(760f, 150f), new Vector2(0f, 10f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildAlignment = BoxAlignment.MiddleCenter;
        var stars = new Button[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var starRect = UiKit.Node(row, "Star" + (i + 1), UiKit.Center, new Vector2(140f, 140f));
            var image = starRect.GameObject.AddComponent<Image>();
            image.Sprite = UiIcons.GreyStar;
            // Keeps the sprite's own proportions inside the square box, so a star is not stretched
            // if its picture is not exactly square.
            image.PreserveAspect = true;
            var button = starRect.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            var anim = starRect.GameObject.AddComponent<ButtonClickAnimation>();
            anim.button = button;
            anim.animationCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.08f, 0.85f));
            // Stored from left to right, so index 0 is one star and index 4 is five. The popup
            // depends on this order to turn a pressed button into a rating.
            stars[i] = button;
        }

        var hint = UiKit.Label(body, "SelectStarsText", "Tap a star first", 42f, UiPalette.Red, UiKit.BottomCenter, new Vector2(700f, 70f), new Vector2(0f, 210f));
        var rate = UiKit.CasualButton(body, "RateButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(480f, 150f), new Vector2(0f, 40f), "RATE", fontSize: 64f);
        var rateCaption = rate.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;

        // Focus starts on the last star, the fifth, and not on the RATE button. The hint asks for
        // a star before rating, so the keyboard path begins with the stars.
        frame.FocusFirst(stars[^1]);
        popup.rateButton = rate;
        popup.starsButtons = stars;
        popup.baseStar = UiIcons.GreyStar;
        popup.goldStar = UiIcons.GoldStar;
        popup.selectStarsTextObject = hint.GameObject;
        popup.rateButtonBaseText = rateCaption;
        // The button's normal and disabled colours are handed over in pairs, face and caption, so
        // the popup can switch the look without knowing the palette. Change a pair together to
        // keep the caption readable.
        popup.rateButtonBaseColor = UiPalette.Green;
        popup.rateButtonDisabledColor = UiPalette.Grey;
        popup.rateButtonBaseTexColor = Color.White;
        popup.rateButtonDisabledTextColor = UiPalette.Hex("#F4F6FA");
    }

    private static void BuildSettings(SceneObject root)
    {
        var popup = root.AddComponent<SettingsPopup>();
        var frame = PopupFrame.Build(root, popup, "Settings", ButtonLook.Blue, new Vector2(860f, 660f));
        var body = frame.Body;

        var toggle = SoundRow(body, new Vector2(0f, -40f));
        // Here the sound switch comes first in the focus order. The pause popup uses the same row
        // but puts its resume button first.
        frame.FocusFirst(toggle);

        var terms = UiKit.CasualButton(body, "TermsAndPrivacyButton", ButtonLook.Blue, UiKit.BottomCenter, new Vector2(600f, 140f), new Vector2(0f, 50f),
            "Terms & Privacy", UiIcons.Shield, fontSize: 50f);

        popup.soundToggle = toggle;
        popup.termsAndPrivacyButton = terms;
    }

    // the sound switch in its card row: speaker badge, label and an on/off switch
    private static Toggle SoundRow(RectTransform body, Vector2 offset)
    {
        var row = UiKit.Node(body, "SoundRow", UiKit.TopCenter, new Vector2(740f, 170f), offset);
        // The row's face ignores taps, as do the badge and the knob. The track below does not, so
        // the switch itself is the place to tap, not the whole row.
        UiKit.Fill(row, UiPalette.Card, 40f, raycast: false);
        var speaker = UiKit.Node(row, "SpeakerBadge", UiKit.MiddleLeft, new Vector2(120f, 120f), new Vector2(24f, 0f));
        var badge = UiKit.Fill(speaker, UiPalette.Blue, 60f, raycast: false);
        badge.ShadowColor = UiPalette.BlueLip;
        badge.ShadowOffset = new Vector2(0f, -6f);
        var onIcon = UiKit.Picture(speaker, "On", UiIcons.SoundOn, UiKit.Center, new Vector2(84f, 84f));
        // Both icons stand on the same spot and are built visible. ToggleLook receives the two of
        // them together with the toggle, so it can show the one that fits the state.
        var offIcon = UiKit.Picture(speaker, "Off", UiIcons.SoundOff, UiKit.Center, new Vector2(84f, 84f));
        UiKit.Label(row, "SoundLabel", "Sound", 56f, UiPalette.Ink, UiKit.MiddleLeft, new Vector2(300f, 100f), new Vector2(170f, 0f), BoxAlignment.MiddleLeft);

        var toggleRect = UiKit.Node(row, "SoundToggle", UiKit.MiddleRight, new Vector2(190f, 100f), new Vector2(-30f, 0f));
        // A corner radius of 50 is half the track's height of 100, which rounds the ends fully.
        // The knob's 42 is half of 84 and makes it a circle, so size and radius must change
        // together.
        var track = UiKit.Fill(toggleRect, UiPalette.Grey, 50f);
        track.ShadowColor = new Color(0f, 0f, 0f, 0.15f);
        track.ShadowOffset = new Vector2(0f, -5f);
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        var knob = UiKit.Node(toggleRect, "Knob", UiKit.Center, new Vector2(84f, 84f));
        var knobImage = UiKit.Fill(knob, Color.White, 42f, raycast: false);
        knobImage.ShadowColor = new Color(0f, 0f, 0f, 0.2f);
        knobImage.ShadowOffset = new Vector2(0f, -4f);
        var look = toggleRect.GameObject.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob;
        look.onIcon = onIcon;
        look.offIcon = offIcon;
        look.travel = 88f;
        return toggle;
    }

    private static void BuildGdpr(SceneObject root)
    {
        var popup = root.AddComponent<GDPRPopup>();
        var frame = PopupFrame.Build(root, popup, "Your Privacy", ButtonLook.Blue, new Vector2(920f, 1240f));
        var body = frame.Body;
        UiKit.Picture(body, "Shield", UiIcons.Shield, UiKit.TopCenter, new Vector2(220f, 220f), new Vector2(0f, -20f));
        // The part of the message shared by both input styles. The sentence after it names either
        // the Accept button or the Enter key.
        const string ABOUT = "We and our partners use data from your device to show ads that suit you and to make the game better. ";
        var text = UiKit.Label(body, "Message", ABOUT + "Click Accept to agree. You can read the details below.",
            44f, UiPalette.Ink, UiKit.TopCenter, new Vector2(780f, 360f), new Vector2(0f, -260f));
        text.LineSpacing = 1.1f;
        // InputHint holds both wordings of the message. The label starts with the pointer wording,
        // which is written out twice, so an edit has to be made in the label and in PointerText
        // alike.
        var hint = text.GameObject.AddComponent<InputHint>();
        hint.PointerText = ABOUT + "Click Accept to agree. You can read the details below.";
        hint.KeysText = ABOUT + "Press Enter to accept. You can read the details below.";

        var privacy = UiKit.TextButton(body, "PrivacyButton", "Privacy Policy", UiPalette.Blue, UiKit.BottomCenter, new Vector2(520f, 90f), new Vector2(0f, 330f), 46f);
        var terms = UiKit.TextButton(body, "TermsButton", "Terms of Service", UiPalette.Blue, UiKit.BottomCenter, new Vector2(520f, 90f), new Vector2(0f, 230f), 46f);
        // The line widths, 300 and 340, are set by hand for these captions and are not measured. A
        // changed or translated caption needs a new width.
        Underline(privacy.RectTransform, 300f);
        Underline(terms.RectTransform, 340f);
        var accept = UiKit.CasualButton(body, "AcceptButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(560f, 160f), new Vector2(0f, 40f), "ACCEPT",
            fontSize: 66f, bounce: true);

        frame.FocusFirst(accept);
        popup.termsButton = terms;
        popup.privacyButton = privacy;
        popup.acceptButton = accept;
    }

    private static void Underline(RectTransform link, float width)
    {
        var line = UiKit.Node(link, "Underline", UiKit.BottomCenter, new Vector2(width, 5f), new Vector2(0f, 14f));
        UiKit.Fill(line, UiPalette.Blue.WithAlpha(0.6f), 2.5f, raycast: false);
    }

    private static void BuildNoAd(SceneObject root)
    {
        var popup = root.AddComponent<NoAdPopup>();
        var frame = PopupFrame.Build(root, popup, "Oops!", ButtonLook.Orange, new Vector2(860f, 720f));
        var body = frame.Body;
        UiKit.Picture(body, "Video", UiIcons.Video, UiKit.TopCenter, new Vector2(150f, 150f), new Vector2(0f, -20f)).Color = UiPalette.InkSoft;
        UiKit.Label(body, "Message", "No video right now.\nPlease try again later.", 48f, UiPalette.Ink, UiKit.Center,
            new Vector2(740f, 180f), new Vector2(0f, 10f));
        var ok = UiKit.CasualButton(body, "OkButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(420f, 150f), new Vector2(0f, 40f), "OK", fontSize: 66f);
        // OK goes before the frame's close button in the focus order, so the confirm key dismisses
        // the message.
        frame.FocusFirst(ok);
        popup.okButton = ok;
    }

    private static void BuildPause(SceneObject root)
    {
        var popup = root.AddComponent<PausePopup>();
        var frame = PopupFrame.Build(root, popup, "Paused", ButtonLook.Blue, new Vector2(860f, 900f));
        var body = frame.Body;
        var toggle = SoundRow(body, new Vector2(0f, -40f));
        var resume = UiKit.CasualButton(body, "ResumeButton", ButtonLook.Green, UiKit.BottomCenter, new Vector2(560f, 170f), new Vector2(0f, 220f),
            "RESUME", bounce: true, fontSize: 72f);
        var leave = UiKit.CasualButton(body, "LeaveMatchButton", ButtonLook.Red, UiKit.BottomCenter, new Vector2(560f, 130f), new Vector2(0f, 50f),
            "LEAVE MATCH", fontSize: 56f);
        // Resume goes first, so a confirm pressed right after pausing returns to the match.
        // Leaving needs a deliberate move to the red button.
        frame.FocusFirst(resume);
        popup.resumeButton = resume;
        popup.leaveButton = leave;
        popup.soundToggle = toggle;
    }
}
