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

    private Action<AdsStatus>? onRewardedVideo;
    private bool subscribedToAds;

    /// <summary>Taking the booster needs a watched video.</summary>
    public abstract bool IsShowAd { get; }

    /// <summary>The placement the video is asked for with.</summary>
    public abstract AdsPlacement AdsPlacement { get; }

    /// <summary>Grants the booster.</summary>
    protected abstract void GetRewarded();

    public bool IsWaitingForVideo => subscribedToAds;

    protected override void Awake()
    {
        base.Awake();
        onRewardedVideo = AdvertisementOnOnRewardedVideo;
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
            if (!subscribedToAds)
            {
                Advertisement.OnRewardedVideo += onRewardedVideo;
                subscribedToAds = true;
            }
            Advertisement.ShowRewardedVideo(AdsPlacement);
        }
        else
        {
            GetRewarded();
            ClosePopup();
        }
    }

    private void AdvertisementOnOnRewardedVideo(AdsStatus status)
    {
        switch (status)
        {
            case AdsStatus.Watched:
                GetRewarded();
                ClosePopup();
                OnEndAd();
                break;
            case AdsStatus.NotAvailable:
            case AdsStatus.FailedToStart:
            case AdsStatus.Canceled:
                // the player may try again or close the offer
                if (getRewardedButton is not null)
                {
                    getRewardedButton.Interactable = true;
                }
                OnEndAd();
                if (NoAdPopup.IsNoVideo(status) && IsShow)
                {
                    NoAdPopup.Open();
                }
                break;
            case AdsStatus.Available:
            case AdsStatus.Started:
            case AdsStatus.Clicked:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }

    private void OnEndAd()
    {
        if (subscribedToAds)
        {
            Advertisement.OnRewardedVideo -= onRewardedVideo;
            subscribedToAds = false;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEndAd();
        onCloseAction?.Invoke();
    }
}
