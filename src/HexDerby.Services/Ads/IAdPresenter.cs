using HexDerby.Engine.Sdk;

namespace HexDerby.Services.Ads;

/// <summary>Puts the local network's ads in front of the viewer: a window card, or an automatic viewer when headless.</summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-screen ad; false when it cannot be shown now (the network then reports a display failure).</summary>
    bool Show(AdSession session);

    /// <summary>Called once a frame while <paramref name="session"/> is on screen, after it advanced.</summary>
    void Update(AdSession session);

    void Hide(AdSession session);

    /// <summary>Shows (or refreshes) the banner with the text of its latest fill.</summary>
    void ShowBanner(BannerPosition position, string text);
}
