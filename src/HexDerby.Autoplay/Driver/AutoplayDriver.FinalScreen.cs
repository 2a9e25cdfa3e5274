using HexDerby.Game.UI;

namespace HexDerby.Autoplay.Driver;

// the final screen: the rewarded video or not, then on to the menu
public sealed partial class AutoplayDriver
{
    private readonly FinalScreenVisit finalVisit = new();

    // the longest the robot watches the bots race on behind the final screen; well inside the idle limit
    private const double WINNER_WAIT_SECONDS = 120;

    private void HandleFinal(FinalScreen final)
    {
        // a robot that lost watches the rest of the match from here, so its record holds the whole match's length
        if (!finalVisit.WatchEnded)
        {
            if (current is not null && !winnerSeen && meta!.Game.Bots.Count > 0 && Now - placeSince < WINNER_WAIT_SECONDS)
            {
                return;
            }
            // from here the screen is visited as if it had just opened: its own waits count from now
            finalVisit.WatchEnded = true;
            placeSince = Now;
        }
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
