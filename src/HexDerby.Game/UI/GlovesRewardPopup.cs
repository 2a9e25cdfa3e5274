/*
 * Fits the gloves booster into the base rewarded popup; while meta is null, IsShowAd is false and
 * GetRewarded grants nothing.
 */
using HexDerby.Game.AdsSystems;

namespace HexDerby.Game.UI;

/// <summary>The offer of the boxing-gloves booster.</summary>
public sealed class GlovesRewardPopup : BaseRewardedPopup
{
    public override bool IsShowAd => meta?.ShowAdForGloves ?? false;

    public override AdsPlacement AdsPlacement => AdsPlacement.GlovesRewardedVideo;

    protected override void GetRewarded() => meta?.GivePlayerGlovesBooster(gamePlace);
}
