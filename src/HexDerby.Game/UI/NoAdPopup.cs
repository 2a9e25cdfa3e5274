using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>A plain message popup with one OK button that closes it: the video the player asked for cannot be shown.</summary>
public sealed class NoAdPopup : BasePopup
{
    internal Button? okButton;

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
