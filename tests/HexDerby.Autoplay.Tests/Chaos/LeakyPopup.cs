using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Tests.Chaos;

/// <summary>A popup whose closing never removes it: the leak the popup rule is there to catch.</summary>
internal sealed class LeakyPopup : BasePopup
{
    public override void OnStartShowAnimationEvent()
    {
    }

    public void Close() => ClosePopup();
}
