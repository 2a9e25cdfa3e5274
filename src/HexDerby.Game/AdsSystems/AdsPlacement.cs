/*
 * Tags ad reports with their requester; Inactivity, being zero, is Advertisement's initial last
 * placement.
 */
namespace HexDerby.Game.AdsSystems;

/// <summary>Who asks for an ad.</summary>
public enum AdsPlacement
{
    Inactivity = 0,
    AfterMatchInterstitial = 1,
    AfterMatchRewardedVideo = 2,
    ShopRewardedVideo = 3,
    GlovesRewardedVideo = 4,
    RocketRewardedVideo = 5,
    Banner = 6,
}
