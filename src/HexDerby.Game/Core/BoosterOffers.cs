namespace HexDerby.Game.Core;

/// <summary>
/// When the two boosters are offered and whether an offer costs a rewarded video: the first booster of each kind is
/// free, and the pre-match popups open by themselves only before the second match (gloves) and the first match with
/// rockets.
/// </summary>
/// <remarks>
/// Stateless: everything is recomputed from the profile's counters and the current player car. A match count is the
/// number of matches started before now, so at Play it does not include the match about to start.
/// </remarks>
public static class BoosterOffers
{
    /// <summary>Menu gloves button: the car has none and at least one match was played.</summary>
    public static bool ShouldShowGlovesRewarded(bool carHasGloves, int matchesCount) => !carHasGloves && matchesCount != 0;

    /// <summary>Menu rocket button: the car has none and the next match is one with rockets.</summary>
    public static bool ShouldShowRocketRewarded(bool carHasRocket, int matchesCount, int rocketBonusStartWithMatch) =>
        !carHasRocket && matchesCount >= rocketBonusStartWithMatch - 1;

    /// <summary>A gloves offer costs a video once gloves were granted before.</summary>
    public static bool ShowAdForGloves(int glovesCount) => glovesCount != 0;

    /// <summary>A rocket offer costs a video once a rocket was granted before.</summary>
    public static bool ShowAdForRocket(int rocketCount) => rocketCount != 0;

    /// <summary>Play opens the free gloves offer before the second match, unless gloves were ever granted.</summary>
    public static bool ShouldShowGlovesPopup(int glovesCount, int matchesCount) => glovesCount == 0 && matchesCount == 1;

    /// <summary>Play opens the free rocket offer before the first match with rockets, unless a rocket was ever granted.</summary>
    public static bool ShouldShowRocketPopup(int rocketCount, int matchesCount, int rocketBonusStartWithMatch) =>
        rocketCount == 0 && matchesCount == rocketBonusStartWithMatch - 1;
}
