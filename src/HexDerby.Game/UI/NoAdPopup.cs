using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>A plain message popup with one OK button that closes it: the video the player asked for cannot be shown.</summary>
public sealed class NoAdPopup : BasePopup
{
    internal Button? okButton;

    /// <summary>
    /// The outcomes of a rewarded video the player asked for that mean it never came on screen (no fill, a failed
    /// show); the player is told, and the offer stays to be tried again. A video closed early is not one of them.
    /// </summary>
    public static bool IsNoVideo(AdsStatus status) => status is AdsStatus.NotAvailable or AdsStatus.FailedToStart;

    /// <summary>Opens the popup over everything shown; does nothing in a scene without a screen manager.</summary>
    public static NoAdPopup? Open() => ScreenController.Instance?.ShowPopup<NoAdPopup>();

    protected override void Awake()
    {
        base.Awake();
        if (okButton is not null)
        {
            AddOnEnableSubscription(okButton.Clicked, CloseButtonOnClick);
        }
    }
}
