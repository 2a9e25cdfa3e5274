/*
 * Turns the ad enums into fixed strings through three overloads of one extension method, chosen at
 * compile time by the argument's enum type. A value without an arm throws
 * ArgumentOutOfRangeException, so a new enum member needs its string here before it is reported.
 */
namespace HexDerby.Game.AdsSystems;

/// <summary>The analytics strings of the ad vocabulary.</summary>
public static class AdsExtensions
{
    public static string ToAdsParamString(this AdsType code) => code switch
    {
        AdsType.Rewarded => "rewarded",
        AdsType.Interstitial => "interstitial",
        AdsType.Banner => "banner",
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, null),
    };

    /// <summary>
    /// The strings do not follow the member names: Available gives "success" and Canceled gives
    /// "cancel", so renaming a member must leave its string alone.
    /// </summary>
    public static string ToAdsParamString(this AdsStatus code) => code switch
    {
        AdsStatus.NotAvailable => "not_available",
        AdsStatus.Available => "success",
        AdsStatus.Started => "start",
        AdsStatus.FailedToStart => "failed",
        AdsStatus.Canceled => "cancel",
        AdsStatus.Clicked => "click",
        AdsStatus.Watched => "watch",
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, null),
    };

    /// <summary>
    /// AdsPlacement.Banner and AdsType.Banner both give "banner", so that string alone does not
    /// tell placement from format.
    /// </summary>
    public static string ToAdsParamString(this AdsPlacement code) => code switch
    {
        AdsPlacement.Inactivity => "after_player_inactivity",
        AdsPlacement.AfterMatchInterstitial => "after_match_complete",
        // the analytics dashboards already key on this spelling
        AdsPlacement.AfterMatchRewardedVideo => "after_math_get_money",
        AdsPlacement.ShopRewardedVideo => "shop_get_money",
        AdsPlacement.GlovesRewardedVideo => "get_gloves_booster",
        AdsPlacement.RocketRewardedVideo => "get_rockets_booster",
        AdsPlacement.Banner => "banner",
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, null),
    };
}
