namespace HexDerby.Game.AdsSystems;

/// <summary>An ad format.</summary>
public enum AdsType
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
}
