using System.Numerics;
using HexDerby.Game.AdsSystems;

namespace HexDerby.Autoplay.Driver;

// the ads: what their outcomes mean for the match's record, and the local ad network's card closed like a viewer would
public sealed partial class AutoplayDriver
{
    // a rewarded video the robot asked for on the final screen, until its outcome arrives
    private bool rewardedPending;
    private double adShownSince = double.NaN;
    private bool adOnScreen;
    private double adCardWatch;

    private void OnInterstitial(AdsStatus status)
    {
        TrackAdOnScreen(status);
        CountAd(status);
        if (status == AdsStatus.Started && current is not null && awaitingFinal && seenResult is not null)
        {
            current.InterstitialShown = true;
            report.Interstitials++;
        }
    }

    private void OnRewarded(AdsStatus status)
    {
        TrackAdOnScreen(status);
        CountAd(status);
        if (status == AdsStatus.Watched && current is not null && onFinalScreen)
        {
            current.RewardedWatched = true;
            report.RewardedWatched++;
        }
        if (status is AdsStatus.Watched or AdsStatus.Canceled or AdsStatus.NotAvailable or AdsStatus.FailedToStart)
        {
            rewardedPending = false;
        }
        if (onFinalScreen && status is AdsStatus.NotAvailable or AdsStatus.FailedToStart)
        {
            finalVisit.WantsRewarded = false; // the offer comes back after a video that never showed; the robot skips it then
        }
    }

    // a full-screen ad covers the game from its start until it closes or fails
    private void TrackAdOnScreen(AdsStatus status)
    {
        if (status == AdsStatus.Started)
        {
            adOnScreen = true;
        }
        else if (status is AdsStatus.Canceled or AdsStatus.FailedToStart or AdsStatus.NotAvailable)
        {
            adOnScreen = false;
        }
    }

    // the local ad network's card in the window: watch it for a while, then close it like a viewer would
    private bool TryCloseAdCard()
    {
        var ui = engine.UI;
        // closing a rewarded video before it paid asks first: the viewer who chose to close it confirms
        if (ui.FindButton(AD_GIVE_UP_BUTTON) is { } giveUp)
        {
            finger.Release();
            if (!ui.IsOpenGuarded && ui.TryGetTapPoint(giveUp, out Vector2 at))
            {
                input.Script.Tap(at);
                waitFrames = SETTLE_FRAMES;
                adShownSince = double.NaN;
            }
            return true;
        }
        var close = ui.FindButton(AD_CLOSE_BUTTON);
        if (close is null)
        {
            adShownSince = double.NaN;
            return false;
        }
        finger.Release();
        if (double.IsNaN(adShownSince))
        {
            adShownSince = Now;
            if (chaos is not null)
            {
                adCardWatch = chaos.AdWatchSeconds(options.AdWatchSeconds); // a viewer who may close it early
            }
        }
        if (Now - adShownSince >= adCardWatch && !ui.IsOpenGuarded && ui.TryGetTapPoint(close, out Vector2 point))
        {
            input.Script.Tap(point);
            waitFrames = SETTLE_FRAMES;
            adShownSince = double.NaN;
        }
        return true;
    }
}
