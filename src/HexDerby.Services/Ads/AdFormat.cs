namespace HexDerby.Services.Ads;

/// <summary>The full-screen formats of the local ad network.</summary>
public enum AdFormat
{
    Rewarded = 0,
    Interstitial = 1,
}
