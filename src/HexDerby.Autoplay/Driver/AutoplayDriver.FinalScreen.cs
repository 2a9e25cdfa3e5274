using HexDerby.Game.UI;

namespace HexDerby.Autoplay.Driver;

// the final screen: the rewarded video or not, then on to the menu
public sealed partial class AutoplayDriver
{
    private readonly FinalScreenVisit finalVisit = new();

    private void HandleFinal(FinalScreen final)
    {
        if (!finalVisit.IsDecided)
        {
            finalVisit.Decide(random);
        }
        if (finalVisit.WantsRewarded && !final.AdvertisementShown && TapByName(final.showAdButton))
        {
            rewardedPending = true;
            return;
        }
        if (final.AdvertisementShown)
        {
            // a viewer sits through the video before going on, so its coins land on this screen
            if (!rewardedPending)
            {
                TapByName(final.continueButton);
            }
            return;
        }
        // the skip option shows only after its delay; until then the robot waits (or takes the video after all)
        if (!TapByName(final.skipAdButton) && !finalVisit.WantsRewarded && Now - placeSince > 8.0)
        {
            finalVisit.WantsRewarded = true;
        }
    }
}
