/*
 * Supplies the rocket-specific answers that its base popup asks for; without a meta it offers no
 * ad and grants nothing.
 */
using HexDerby.Game.AdsSystems;

namespace HexDerby.Game.UI;

/// <summary>The offer of the rocket-launcher booster.</summary>
public sealed class RocketRewardPopup : BaseRewardedPopup
{
    public override bool IsShowAd => meta?.ShowAdForRocket ?? false;

    public override AdsPlacement AdsPlacement => AdsPlacement.RocketRewardedVideo;

    protected override void GetRewarded() => meta?.GivePlayerRocketBooster(gamePlace);
}
