using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Driver;

/// <summary>The popup the robot is dealing with, how far it has got with it and whether it takes the offer.</summary>
internal sealed class PopupVisit
{
    public BasePopup? Popup { get; private set; }

    /// <summary>0 before the first move; each popup's handling counts its own steps from there.</summary>
    public int Step { get; set; }

    public bool Take { get; private set; }

    public bool IsOf(BasePopup popup) => ReferenceEquals(popup, Popup);

    public void Begin(BasePopup popup, bool take)
    {
        Popup = popup;
        Step = 0;
        Take = take;
    }

    /// <summary>No popup is open: the next one is a new visit, even the same popup shown again.</summary>
    public void Clear() => Popup = null;
}
