using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>A plain message popup with one OK button that closes it.</summary>
public sealed class NoAdPopup : BasePopup
{
    internal Button? okButton;

    protected override void Awake()
    {
        base.Awake();
        if (okButton is not null)
        {
            AddOnEnableSubscription(okButton.Clicked, CloseButtonOnClick);
        }
    }
}
