using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Flow;

public sealed class BoosterOfferTests
{
    private const int R = 4; // first match with rockets

    [Theory]
    [InlineData(false, 0, false)] // first menu: nothing played yet
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]  // taken in the menu: the car carries them
    [InlineData(false, 7, true)]
    public void GlovesButton(bool carHasGloves, int matches, bool shown) =>
        Assert.Equal(shown, BoosterOffers.ShouldShowGlovesRewarded(carHasGloves, matches));

    [Theory]
    [InlineData(false, 0, 4, false)]
    [InlineData(false, 2, 4, false)]
    [InlineData(false, 3, 4, true)]  // the next match has rockets
    [InlineData(true, 3, 4, false)]
    [InlineData(false, 9, 4, true)]
    [InlineData(false, 0, 1, true)]  // rockets from the first match: the button shows in the first menu
    public void RocketButton(bool carHasRocket, int matches, int rocketStart, bool shown) =>
        Assert.Equal(shown, BoosterOffers.ShouldShowRocketRewarded(carHasRocket, matches, rocketStart));

    [Theory]
    [InlineData(0, 1, true)]   // before the second match, free
    [InlineData(1, 1, false)]  // already granted from the menu
    [InlineData(0, 0, false)]  // the first match opens the tutorial instead
    [InlineData(0, 2, false)]
    public void GlovesPopupBeforeAMatch(int glovesCount, int matches, bool opens) =>
        Assert.Equal(opens, BoosterOffers.ShouldShowGlovesPopup(glovesCount, matches));

    [Theory]
    [InlineData(0, R - 1, R, true)]
    [InlineData(1, R - 1, R, false)]
    [InlineData(0, R, R, false)]
    [InlineData(0, R - 2, R, false)]
    [InlineData(0, 0, 1, true)] // holds, but the first Play opens the tutorial before any offer
    public void RocketPopupBeforeAMatch(int rocketCount, int matches, int rocketStart, bool opens) =>
        Assert.Equal(opens, BoosterOffers.ShouldShowRocketPopup(rocketCount, matches, rocketStart));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void FromTheSecondGrantOn_AnOfferCostsAVideo(int granted, bool video)
    {
        Assert.Equal(video, BoosterOffers.ShowAdForGloves(granted));
        Assert.Equal(video, BoosterOffers.ShowAdForRocket(granted));
    }
}
