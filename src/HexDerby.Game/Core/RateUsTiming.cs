using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>
/// When the rate-us prompt is due: the first time after a set number of matches, again after a decline once enough
/// hours and matches of this launch have passed, never after too many declines or once rated.
/// </summary>
/// <remarks>
/// The rule only raises the profile's request flag for the menu; it never holds back the after-match interstitial.
/// "Hours" is the hours component (0..23) of the time since the last decline, so a threshold of 24 hours or more is
/// never reached and a declined prompt does not come back.
/// </remarks>
public static class RateUsTiming
{
    /// <summary>No decline yet and exactly the configured number of matches played.</summary>
    public static bool ShowFirstRateUs(GameConfig config, Player player) =>
        player.DeclineRateUsCounter == 0 && player.MatchesCount == config.MatchesToFirstShowRateUs;

    /// <summary>Declined before, enough hours since then, and enough matches in this launch.</summary>
    public static bool TimeToRepeatRateUs(GameConfig config, Player player, int sessionMatchesCount, DateTime now) =>
        player.DeclineRateUsCounter > 0
        && GetCurrentTimeDiffForRateUs(player, now) >= config.MinHoursToRepeatRateUs
        && sessionMatchesCount >= config.MatchesCountToShowAfterDecline;

    public static bool ExceedRateUsDeclines(GameConfig config, Player player) =>
        player.DeclineRateUsCounter >= config.MaxDeclineCountForRateUs;

    /// <summary>The hours component (0..23) of the time from the last decline to <paramref name="now"/>; 0 without a readable decline time.</summary>
    public static int GetCurrentTimeDiffForRateUs(Player player, DateTime now)
    {
        if (!TimeStamp.TryParse(player.LastDeclineRateUsTime, out long packed)
            || !TimeStamp.TryDecode(packed, TimeZoneInfo.Local, out DateTime declined))
        {
            return 0;
        }
        return (now - declined).Hours;
    }

    /// <summary>Whether the menu should ask for a rating now.</summary>
    public static bool IsPromptDue(GameConfig config, Player player, int sessionMatchesCount, DateTime now) =>
        !player.IsRateUsCompleted
        && !ExceedRateUsDeclines(config, player)
        && (ShowFirstRateUs(config, player) || TimeToRepeatRateUs(config, player, sessionMatchesCount, now));
}
