using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Driver;

// the popups: each offer taken or declined by the seed, then closed
public sealed partial class AutoplayDriver
{
    private readonly PopupVisit popupVisit = new();

    private void HandlePopup(BasePopup top)
    {
        if (!popupVisit.IsOf(top))
        {
            // a free offer is taken more often than one that costs a video
            popupVisit.Begin(top, take: random.Value < (top is BaseRewardedPopup { IsShowAd: true } ? 0.4f : 0.75f));
        }
        switch (top)
        {
            case GDPRPopup gdpr:
                if (popupVisit.Take ? TapByName(gdpr.acceptButton) : TapByName(gdpr.closeButton) || TapByName(gdpr.closeAreaButton))
                {
                    return;
                }
                break;
            case BaseRewardedPopup offer:
                // a video that failed re-enables the button: the robot then gives up on the offer
                if (popupVisit.Take && popupVisit.Step == 0 && TapByName(offer.getRewardedButton))
                {
                    popupVisit.Step = 1;
                    return;
                }
                if (offer.getRewardedButton is { } b && !b.Interactable)
                {
                    return; // waiting for the video's outcome
                }
                if (popupVisit.Step == 1)
                {
                    popupVisit.Step = 2;
                    waitFrames = SETTLE_FRAMES * 4;
                    return;
                }
                break;
            case RateUsPanel rate:
                if (popupVisit.Take && popupVisit.Step == 0 && rate.starsButtons.Length > 0)
                {
                    // never the top star: that one opens the store page
                    int star = random.Range(0, Math.Max(1, rate.starsButtons.Length - 1));
                    if (TapByName(rate.starsButtons[star]))
                    {
                        popupVisit.Step = 1;
                        return;
                    }
                }
                if (popupVisit.Step == 1 && TapByName(rate.rateButton))
                {
                    popupVisit.Step = 2;
                    return;
                }
                break;
            case SettingsPopup settings:
                if (popupVisit.Step == 0 && popupVisit.Take && settings.soundToggle is { } toggle && TapToggle(toggle))
                {
                    popupVisit.Step = 1; // switch the sound off and on again
                    return;
                }
                if (popupVisit.Step == 1 && settings.soundToggle is { } again && TapToggle(again))
                {
                    popupVisit.Step = 2;
                    return;
                }
                break;
        }
        if (!TapByName(top.closeButton))
        {
            TapByName(top.closeAreaButton);
        }
    }
}
