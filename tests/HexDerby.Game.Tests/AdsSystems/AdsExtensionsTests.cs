/*
 * Pins the strings that ToAdsParamString gives for ad types, statuses and placements, and the
 * numbers behind the three enumerations. The same strings appear in the ad reports that
 * AdvertisementTests compares, so a change to one changes the reported data and has to be made in
 * both places.
 */
using HexDerby.Game.AdsSystems;

namespace HexDerby.Game.Tests.AdsSystems;

public sealed class AdsExtensionsTests
{
    [Theory]
    [InlineData(AdsType.Rewarded, "rewarded")]
    [InlineData(AdsType.Interstitial, "interstitial")]
    [InlineData(AdsType.Banner, "banner")]
    public void Type_MapsToItsString(AdsType type, string expected) => Assert.Equal(expected, type.ToAdsParamString());

    /// <summary>
    /// The strings do not follow from the member names: Available, for one, becomes "success". A
    /// new status needs its own row here.
    /// </summary>
    [Theory]
    [InlineData(AdsStatus.NotAvailable, "not_available")]
    [InlineData(AdsStatus.Available, "success")]
    [InlineData(AdsStatus.Started, "start")]
    [InlineData(AdsStatus.FailedToStart, "failed")]
    [InlineData(AdsStatus.Canceled, "cancel")]
    [InlineData(AdsStatus.Clicked, "click")]
    [InlineData(AdsStatus.Watched, "watch")]
    public void Status_MapsToItsString(AdsStatus status, string expected) => Assert.Equal(expected, status.ToAdsParamString());

    [Theory]
    [InlineData(AdsPlacement.Inactivity, "after_player_inactivity")]
    [InlineData(AdsPlacement.AfterMatchInterstitial, "after_match_complete")]
    [InlineData(AdsPlacement.AfterMatchRewardedVideo, "after_math_get_money")]
    [InlineData(AdsPlacement.ShopRewardedVideo, "shop_get_money")]
    [InlineData(AdsPlacement.GlovesRewardedVideo, "get_gloves_booster")]
    [InlineData(AdsPlacement.RocketRewardedVideo, "get_rockets_booster")]
    [InlineData(AdsPlacement.Banner, "banner")]
    public void Placement_MapsToItsString(AdsPlacement placement, string expected) => Assert.Equal(expected, placement.ToAdsParamString());

    /// <summary>
    /// Types run from 0 to 2, statuses and placements from 0 to 6, so 3 and 7 lie just above the
    /// range and -1 just below it.
    /// </summary>
    [Fact]
    public void ValueOutsideTheEnumeration_IsRejectedNamingCode()
    {
        Assert.Equal("code", Assert.Throws<ArgumentOutOfRangeException>(() => ((AdsType)3).ToAdsParamString()).ParamName);
        Assert.Equal("code", Assert.Throws<ArgumentOutOfRangeException>(() => ((AdsStatus)7).ToAdsParamString()).ParamName);
        Assert.Equal("code", Assert.Throws<ArgumentOutOfRangeException>(() => ((AdsPlacement)(-1)).ToAdsParamString()).ParamName);
    }

    /// <summary>
    /// Enum.GetValues sorts by value, so declaration order does not matter; the numbers must run
    /// from 0 without a gap, and an added member fails the test.
    /// </summary>
    [Fact]
    public void EnumerationValues_KeepTheirNumbers()
    {
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<AdsType>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 7), Enum.GetValues<AdsStatus>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 7), Enum.GetValues<AdsPlacement>().Select(v => (int)v));
    }
}
