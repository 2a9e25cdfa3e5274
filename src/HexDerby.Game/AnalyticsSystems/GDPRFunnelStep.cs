namespace HexDerby.Game.AnalyticsSystems;

/// <summary>Steps of the consent popup, sent by name.</summary>
public enum GDPRFunnelStep
{
    GDPRPopupShow = 0,
    GDPRPopupPolicyClick = 1,
    GDPRPopupClose = 2,
    GDPRPopupCloseAfterPolicy = 3,
}
