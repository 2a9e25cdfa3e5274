using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// Asks for a rating with stars. Rating stores the result and closes; choosing the top star also opens the store page.
/// Closing without rating counts a decline and remembers when it happened.
/// </summary>
public sealed class RateUsPanel : BasePopup
{
    internal Button? rateButton;
    internal Button[] starsButtons = Array.Empty<Button>();
    internal Sprite? baseStar;
    internal Sprite? goldStar;
    internal SceneObject? selectStarsTextObject;
    internal Text? rateButtonBaseText;
    internal Color rateButtonBaseColor = Color.FromRgba(76, 196, 84);
    internal Color rateButtonDisabledColor = Color.FromRgba(190, 196, 206);
    internal Color rateButtonBaseTexColor = Color.White;
    internal Color rateButtonDisabledTextColor = Color.FromRgba(120, 126, 138);

    private int currentRate;
    private IMeta? meta;
    private ExternalLinks? links;
    private Action? rateButtonDisabledOnClick;
    private Action? rateButtonOnClick;
    private Action? rateButtonAndGoToMarket;
    private Action[] starButtonOnClicks = Array.Empty<Action>();

    /// <summary>The stars chosen; 0 for none.</summary>
    public int CurrentRate => currentRate;

#pragma warning disable RS0030 // the clock seam: the device calendar until the opener hands in its own
    /// <summary>The local clock a decline is stamped with; the opener hands in the one the rate-us rule reads.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030

    protected override void Awake()
    {
        base.Awake();
        rateButtonDisabledOnClick = RateButtonDisabledOnClick;
        rateButtonOnClick = RateButtonOnClick;
        rateButtonAndGoToMarket = RateButtonAndGoToMarket;
        if (rateButton is not null)
        {
            rateButton.Clicked.RemoveAllListeners();
            rateButton.Clicked.AddListener(rateButtonDisabledOnClick);
        }
        SetRateButtonLook(rateButtonDisabledColor, rateButtonDisabledTextColor);
        selectStarsTextObject?.SetActive(false);
        starButtonOnClicks = new Action[starsButtons.Length];
        for (int i = 0; i < starsButtons.Length; i++)
        {
            int star = i;
            starButtonOnClicks[i] = () => StarButtonOnClick(star);
            starsButtons[i].Clicked.AddListener(starButtonOnClicks[i]);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        currentRate = 0;
    }

    /// <param name="config">Not used; kept so every popup is set up alike.</param>
    /// <param name="links">Opens the store page after the top rating.</param>
    public void Setup(IMeta meta, GameConfig config, ExternalLinks links)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(links);
        this.meta = meta;
        this.links = links;
    }

    private void RateButtonDisabledOnClick() => selectStarsTextObject?.SetActive(true);

    private void StarButtonOnClick(int nm)
    {
        currentRate = nm + 1;
        for (int i = 0; i < starsButtons.Length; i++)
        {
            var image = starsButtons[i].TargetGraphic as Image ?? starsButtons[i].GameObject.GetComponent<Image>();
            if (image is not null)
            {
                image.Sprite = i <= nm ? goldStar : baseStar;
            }
        }
        SetRateButtonLook(rateButtonBaseColor, rateButtonBaseTexColor);
        selectStarsTextObject?.SetActive(false);
        if (rateButton is not null)
        {
            rateButton.Clicked.RemoveAllListeners();
            rateButton.Clicked.AddListener(nm == starsButtons.Length - 1 ? rateButtonAndGoToMarket! : rateButtonOnClick!);
        }
        SoundManager.Instance?.PlayClick();
    }

    private void RateButtonOnClick() => RateButtonClick();

    /// <summary>What the screen says after the top rating, while the store page opens.</summary>
    public const string THANK_YOU = "Thank you for the five stars!";

    private void RateButtonAndGoToMarket()
    {
        RateButtonClick();
        Notice.Show(THANK_YOU); // the link's own line (the page opening, or no browser) follows below it
        links?.OpenStorePage();
    }

    private void RateButtonClick()
    {
        if (meta is not null)
        {
            meta.Player.IsRateUsCompleted = true;
            meta.Player.IsNeedsToShowRateUs = false;
            meta.Player.Save();
        }
        // the plain close: a rating is not a decline
        base.CloseButtonOnClick();
        DetachChoices();
        Analytics.ReportRateUs(RateUsShowReason.WinGameAfterSomeTime, currentRate);
    }

    protected override void CloseButtonOnClick()
    {
        base.CloseButtonOnClick();
        DetachChoices();
        if (meta is not null)
        {
            var player = meta.Player;
            player.DeclineRateUsCounter += 1;
            player.LastDeclineRateUsTime = TimeStamp.Format(TimeStamp.Encode(LocalNow()));
            player.Save();
        }
        Analytics.ReportRateUs(RateUsShowReason.WinGameAfterSomeTime, 0);
    }

    // the popup stays on screen while it closes: a star and the rate button tapped then must not rate (again)
    private void DetachChoices()
    {
        rateButton?.Clicked.RemoveAllListeners();
        for (int i = 0; i < starsButtons.Length && i < starButtonOnClicks.Length; i++)
        {
            starsButtons[i].Clicked.RemoveListener(starButtonOnClicks[i]);
        }
    }

    private void SetRateButtonLook(Color buttonColor, Color textColor)
    {
        if (rateButton?.TargetGraphic is { } graphic)
        {
            graphic.Color = buttonColor;
        }
        if (rateButtonBaseText is not null)
        {
            rateButtonBaseText.Color = textColor;
        }
    }
}
