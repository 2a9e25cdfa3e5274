namespace HexDerby.Game.AdsSystems;

/// <summary>The outcome of an ad request, as the ad service's listeners receive it.</summary>
public enum AdsStatus
{
    /// <summary>A show was requested but no ad was ready.</summary>
    NotAvailable = 0,

    /// <summary>An ad has loaded, or a requested ad is being shown.</summary>
    Available = 1,

    /// <summary>The ad is on screen.</summary>
    Started = 2,

    /// <summary>The SDK failed to display the ad.</summary>
    FailedToStart = 3,

    /// <summary>The ad was closed (a rewarded one with or without its reward).</summary>
    Canceled = 4,

    /// <summary>The user tapped the ad.</summary>
    Clicked = 5,

    /// <summary>Rewarded: the reward was earned. Interstitial and banner: counted as seen.</summary>
    Watched = 6,
}
