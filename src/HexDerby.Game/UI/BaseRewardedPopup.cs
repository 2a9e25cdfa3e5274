using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// A booster offer: the first booster of its kind is free, every later one costs a rewarded video. When the popup is
/// gone it runs its close action (before a match: start the match).
/// </summary>
public abstract class BaseRewardedPopup : BasePopup
{
    internal Button? getRewardedButton;
    internal SceneObject? adVideoIcon;
    /// <summary>Optional: the button's caption, "FREE" or "GET" after the video mark is decided.</summary>
    internal Text? getRewardedLabel;

    protected IMeta? meta;
    protected Action? onCloseAction;
    protected GamePlace gamePlace;

    private RewardedVideoRequest? video;

    /// <summary>Taking the booster needs a watched video.</summary>
    public abstract bool IsShowAd { get; }

    /// <summary>The placement the video is asked for with.</summary>
    public abstract AdsPlacement AdsPlacement { get; }

    /// <summary>Grants the booster.</summary>
    protected abstract void GetRewarded();

    public bool IsWaitingForVideo => video?.IsWaiting ?? false;

    protected override void Awake()
    {
        base.Awake();
        video = new RewardedVideoRequest(AdsPlacement, watched: GrantAndClose, closedEarly: OfferAgain, noVideo: OnNoVideo);
        if (getRewardedButton is not null)
        {
            AddOnEnableSubscription(getRewardedButton.Clicked, GetTryRewarded);
        }
    }

    /// <param name="place">Where the offer is made; passed on to the grant for analytics.</param>
    /// <param name="onCloseAction">Run once the popup is gone; null for none.</param>
    public void Setup(IMeta meta, GamePlace place, Action? onCloseAction)
    {
        ArgumentNullException.ThrowIfNull(meta);
        this.meta = meta;
        gamePlace = place;
        this.onCloseAction = onCloseAction;
        bool showAd = IsShowAd;
        adVideoIcon?.SetActive(showAd);
        if (getRewardedLabel is not null)
        {
            getRewardedLabel.Value = showAd ? "GET" : "FREE";
        }
    }

    private void GetTryRewarded()
    {
        if (getRewardedButton is not null)
        {
            getRewardedButton.Interactable = false;
        }
        SoundManager.Instance?.PlayClick();
        if (IsShowAd)
        {
            video?.Start();
        }
        else
        {
            GrantAndClose();
        }
    }

    private void GrantAndClose()
    {
        GetRewarded();
        ClosePopup();
    }

    // the player may try again or close the offer
    private void OfferAgain()
    {
        if (getRewardedButton is not null)
        {
            getRewardedButton.Interactable = true;
        }
    }

    private void OnNoVideo()
    {
        OfferAgain();
        if (IsShow)
        {
            NoAdPopup.Open();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        video?.Cancel();
        onCloseAction?.Invoke();
    }
}
