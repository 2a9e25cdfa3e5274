using System.Numerics;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Engine.UI;

namespace HexDerby.Services.Ads;

/// <summary>
/// Shows the local network's ads in the game window with the UI toolkit: a full-screen card with a countdown, a
/// progress bar and a close button over everything, and a banner at the bottom centre.
/// </summary>
/// <remarks>
/// The card blocks every pointer to the game below it and owns the back key while shown. Tapping the card counts as a
/// click on the ad; the close button ("AdCloseButton", for scripts) or Escape (a pad's B) closes an interstitial once
/// its countdown has ended and a rewarded ad once it has paid. Closing a rewarded ad before that first asks whether to
/// give up the reward ("AdGiveUpButton" closes, "AdKeepWatchingButton" goes back to the video). Until the reward is
/// earned nothing on a rewarded card takes the keys' focus, so a key pressed again and again cannot close it. Both
/// live in the active scene and are rebuilt after a scene load.
/// </remarks>
public sealed class CanvasAdPresenter : IAdPresenter
{
    public const int CARD_SORT_ORDER = 30_000;
    public const int BANNER_SORT_ORDER = 29_000;
    public const string CARD_NAME = "AdCard";
    public const string CLOSE_BUTTON_NAME = "AdCloseButton";
    public const string BANNER_NAME = "AdBanner";
    public const string TITLE_NAME = "AdBadge";
    public const string GIVE_UP_PANEL_NAME = "AdGiveUpPanel";
    public const string GIVE_UP_BUTTON_NAME = "AdGiveUpButton";
    public const string KEEP_WATCHING_BUTTON_NAME = "AdKeepWatchingButton";

    private static readonly Vector2 cardSize = new(900f, 1300f);
    private const float HEADER_HEIGHT = 100f;
    private const float HEADER_INSET = 30f;
    private const float CLOSE_WIDTH = 200f;
    // the card's width less both insets, the close button and a gap of 40 before it
    private const float TITLE_WIDTH = 900f - HEADER_INSET * 2f - 20f - CLOSE_WIDTH - 40f;

    private static readonly Color backdropColor = new(0f, 0f, 0f, 0.85f);
    private static readonly Color cardColor = Color.FromRgba(32, 44, 78);
    private static readonly Color accentColor = Color.FromRgba(255, 196, 0);
    private static readonly Color bannerColor = Color.FromRgba(24, 24, 28, 235);
    private static readonly string[] creatives =
    {
        "Turbo Tyres Deluxe\nGrip like never before",
        "Hex Puzzle Mania\nOne more level!",
        "Sky Tiles Adventure\nJump, fall, repeat",
    };

    private readonly GameEngine engine;
    private SceneObject? overlay;
    private AdSession? session;
    private Text? countdown;
    private Image? progress;
    private Button? closeButton;
    private Text? note;
    private SceneObject? giveUpPanel;
    private Button? keepWatchingButton;
    private int shownSeconds = -1;
    private bool shownCanClose;
    private bool shownReward;
    private bool shownPointer;

    private SceneObject? banner;
    private Text? bannerLabel;
    private BannerPosition bannerPosition;
    private string? bannerText;

    public CanvasAdPresenter(GameEngine engine)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public bool Show(AdSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var scene = engine.Scenes.Active;
        if (scene is null)
        {
            return false;
        }
        Hide(this.session ?? session);
        this.session = session;
        shownSeconds = -1;
        overlay = BuildCard(session);
        scene.Add(overlay);
        engine.UI.GuardOpening();
        Refresh(session);
        return true;
    }

    public void Update(AdSession session)
    {
        if (session != this.session)
        {
            return;
        }
        if (overlay is null || !overlay.IsAlive)
        {
            session.ForceClose(); // its scene went away under it
            return;
        }
        var input = engine.Input;
        if ((input.GetKeyDown(Key.Escape) || input.Gamepad.GetButtonDown(GamepadButton.B)) && !engine.UI.IsOpenGuarded)
        {
            if (giveUpPanel is { ActiveSelf: true })
            {
                KeepWatching();
            }
            else
            {
                AskToClose(session);
            }
        }
        if (session.RewardEarned && giveUpPanel is { ActiveSelf: true })
        {
            KeepWatching(); // nothing left to give up
        }
        Refresh(session);
    }

    // the close button and the back key: an interstitial once it can close, a rewarded ad once paid, else ask first
    private void AskToClose(AdSession s)
    {
        if (s.Format == AdFormat.Rewarded && !s.RewardEarned)
        {
            if (giveUpPanel is not null && !giveUpPanel.ActiveSelf)
            {
                giveUpPanel.SetActive(true);
                engine.UI.GuardOpening();
                if (keepWatchingButton is not null)
                {
                    engine.UI.RequestFocus(keepWatchingButton);
                }
            }
            return;
        }
        if (s.CanClose)
        {
            s.Close();
        }
    }

    private void KeepWatching() => giveUpPanel?.SetActive(false);

    public void Hide(AdSession session)
    {
        if (session != this.session)
        {
            return;
        }
        if (overlay is { IsAlive: true })
        {
            engine.Destroy(overlay);
        }
        overlay = null;
        this.session = null;
        countdown = null;
        progress = null;
        closeButton = null;
        note = null;
        giveUpPanel = null;
        keepWatchingButton = null;
    }

    public void ShowBanner(BannerPosition position, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bannerPosition = position;
        bannerText = text;
        if (banner is not { IsAlive: true })
        {
            var scene = engine.Scenes.Active;
            if (scene is null)
            {
                return; // shown once a scene loads
            }
            banner = BuildBanner(position);
            scene.Add(banner);
        }
        bannerLabel!.Value = text;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (bannerText is not null)
        {
            banner = null;
            ShowBanner(bannerPosition, bannerText);
        }
    }

    private void Refresh(AdSession s)
    {
        if (progress is not null)
        {
            progress.FillAmount = s.DurationSeconds <= 0 ? 1f : (float)(s.ElapsedSeconds / s.DurationSeconds);
        }
        int seconds = s.RemainingWholeSeconds;
        bool pointer = engine.UI.PointerInUse;
        if (seconds == shownSeconds && s.CanClose == shownCanClose && s.RewardEarned == shownReward && pointer == shownPointer)
        {
            return; // the texts change once a second at most
        }
        shownSeconds = seconds;
        shownCanClose = s.CanClose;
        shownReward = s.RewardEarned;
        shownPointer = pointer;
        string close = pointer ? "Click Close to close the ad." : "Press Escape to close the ad.";
        if (countdown is not null)
        {
            countdown.Value = s.Format == AdFormat.Rewarded
                ? (s.RewardEarned ? "Reward earned! " + close : $"Reward in {seconds} s")
                : (s.CountdownEnded ? close : $"Close in {seconds} s");
        }
        if (note is not null)
        {
            note.Value = pointer
                ? "A test ad from the local ad network.\nClick the card to visit the advertiser."
                : s.Format == AdFormat.Rewarded
                    ? "A test ad from the local ad network.\nEscape asks before it gives up the reward."
                    : "A test ad from the local ad network.\nEscape closes it when the countdown ends.";
        }
        if (closeButton is not null)
        {
            closeButton.Interactable = s.CanClose;
            // before the reward a key must not land on the button that gives it up
            closeButton.Focusable = s.Format != AdFormat.Rewarded || s.RewardEarned;
        }
    }

    private SceneObject BuildCard(AdSession s)
    {
        var root = new SceneObject("AdOverlay");
        var rootRect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CARD_SORT_ORDER;
        canvas.Modal = true;
        canvas.ScaleMode = CanvasScaleMode.Expand; // the game's portrait column scales the same way in a wide window

        var backdrop = rootRect.CreateChild("AdBackdrop");
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = backdropColor; // takes every pointer the card does not

        var card = rootRect.CreateChild(CARD_NAME);
        card.Place(new Vector2(0.5f, 0.5f), cardSize);
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = cardColor;
        cardImage.CornerRadius = 48f;
        cardImage.OutlineColor = accentColor;
        cardImage.OutlineWidth = 6f;
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.Focusable = false; // a key press must not visit the advertiser: the keys reach the close button only
        cardButton.Clicked.AddListener(s.Click);

        // the header: the title on the left, the close button (a sibling of the card, below) on the right
        var badge = AddText(card, TITLE_NAME, s.Format == AdFormat.Rewarded ? "AD · Rewarded video" : "AD · Interstitial",
            new Vector2(0f, 1f), new Vector2(TITLE_WIDTH, HEADER_HEIGHT), new Vector2(HEADER_INSET + 20f, -HEADER_INSET), 44f, accentColor);
        badge.Alignment = BoxAlignment.MiddleLeft;
        badge.Wrap = false;
        badge.AutoSize = true;
        badge.MinFontSize = 28f;
        AddText(card, "AdCreative", creatives[(s.Number - 1) % creatives.Length],
            new Vector2(0.5f, 0.5f), new Vector2(800f, 400f), new Vector2(0f, 180f), 72f, Color.White);
        note = AddText(card, "AdNote", "A test ad from the local ad network.\nClick the card to visit the advertiser.",
            new Vector2(0.5f, 0.5f), new Vector2(800f, 200f), new Vector2(0f, -120f), 40f, new Color(0.8f, 0.85f, 0.95f));
        countdown = AddText(card, "AdCountdown", "", new Vector2(0.5f, 0f), new Vector2(800f, 100f), new Vector2(0f, 170f), 52f, Color.White);

        var bar = card.CreateChild("AdProgressBack");
        bar.Place(new Vector2(0.5f, 0f), new Vector2(780f, 24f), new Vector2(0f, 90f));
        var barBack = bar.GameObject.AddComponent<Image>();
        barBack.Color = new Color(1f, 1f, 1f, 0.2f);
        barBack.CornerRadius = 12f;
        barBack.RaycastTarget = false;
        var fill = bar.CreateChild("AdProgress");
        fill.Stretch();
        progress = fill.GameObject.AddComponent<Image>();
        progress.Color = accentColor;
        progress.CornerRadius = 12f;
        progress.FillAmount = 0f;
        progress.RaycastTarget = false;

        var close = rootRect.CreateChild(CLOSE_BUTTON_NAME);
        // in the card's top-right corner, clear of the title
        var closeSize = new Vector2(CLOSE_WIDTH, HEADER_HEIGHT);
        close.Place(new Vector2(0.5f, 0.5f), closeSize, cardSize * 0.5f - new Vector2(HEADER_INSET, HEADER_INSET) - closeSize * 0.5f);
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = new Color(1f, 1f, 1f, 0.92f);
        closeImage.CornerRadius = 55f;
        closeButton = close.GameObject.AddComponent<Button>();
        closeButton.Focusable = s.Format != AdFormat.Rewarded;
        closeButton.Clicked.AddListener(() => AskToClose(s));
        var closeLabel = close.CreateChild("AdCloseLabel");
        closeLabel.Stretch();
        var closeText = closeLabel.GameObject.AddComponent<Text>();
        closeText.Value = "Close";
        closeText.FontSize = 44f;
        closeText.Color = cardColor;
        closeText.RaycastTarget = false;

        if (s.Format == AdFormat.Rewarded)
        {
            BuildGiveUpPanel(rootRect, s);
        }
        return root;
    }

    // the question before a rewarded ad is closed unpaid; keeping on watching is the focused answer
    private void BuildGiveUpPanel(RectTransform root, AdSession s)
    {
        var panel = root.CreateChild(GIVE_UP_PANEL_NAME);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var box = panel.CreateChild("AdGiveUpBox");
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 560f));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Color = Color.White;
        boxImage.CornerRadius = 40f;
        AddText(box, "AdGiveUpQuestion", "Close the video?\nYou will not get the reward.", new Vector2(0.5f, 1f), new Vector2(740f, 240f),
            new Vector2(0f, -150f), 52f, cardColor);
        keepWatchingButton = AddButton(box, KEEP_WATCHING_BUTTON_NAME, "Keep watching", new Vector2(-190f, -170f), accentColor, cardColor);
        keepWatchingButton.Clicked.AddListener(KeepWatching);
        var giveUp = AddButton(box, GIVE_UP_BUTTON_NAME, "Close video", new Vector2(190f, -170f), new Color(0.85f, 0.87f, 0.92f), cardColor);
        giveUp.Clicked.AddListener(() => s.Close());
        panel.GameObject.SetActive(false);
        giveUpPanel = panel.GameObject;
    }

    private static Button AddButton(RectTransform parent, string name, string label, Vector2 offset, Color face, Color textColor)
    {
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(340f, 120f), offset);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = face;
        image.CornerRadius = 60f;
        var button = rect.GameObject.AddComponent<Button>();
        var text = AddText(rect, name + "Label", label, new Vector2(0.5f, 0.5f), new Vector2(320f, 110f), Vector2.Zero, 44f, textColor);
        text.Wrap = false;
        return button;
    }

    private SceneObject BuildBanner(BannerPosition position)
    {
        var root = new SceneObject(BANNER_NAME);
        var rootRect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = BANNER_SORT_ORDER;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var strip = rootRect.CreateChild("AdBannerStrip");
        var anchor = position == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        strip.Place(anchor, new Vector2(1000f, 150f));
        var image = strip.GameObject.AddComponent<Image>();
        image.Color = bannerColor;
        image.CornerRadius = 16f;
        image.OutlineColor = accentColor;
        image.OutlineWidth = 3f;
        bannerLabel = AddText(strip, "AdBannerText", "", new Vector2(0.5f, 0.5f), new Vector2(960f, 130f), Vector2.Zero, 40f, Color.White);
        return root;
    }

    private static Text AddText(RectTransform parent, string name, string value, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, Color color)
    {
        var rect = parent.CreateChild(name);
        rect.Place(anchor, size, offset);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }
}
