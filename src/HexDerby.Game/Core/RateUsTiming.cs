using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>
/// When the rate-us prompt is due: the first time from a set number of matches on, again after a decline once enough
/// hours and matches of this launch have passed, never after too many declines or once rated.
/// </summary>
/// <remarks>
/// The rule sets the profile's request flag for the menu, and clears it when no prompt is due, so a declined prompt
/// waits for its repeat conditions instead of coming back at every menu; it never holds back the after-match
/// interstitial. "Hours" are the whole hours elapsed since the last decline.
/// </remarks>
public static class RateUsTiming
{
    /// <summary>
    /// No decline yet and at least the configured number of matches played: a first prompt once due stays due until
    /// the player answers it, so a run that ends between the prompting match's start and the next menu (the count is
    /// saved as the match starts) does not lose it.
    /// </summary>
    public static bool ShowFirstRateUs(GameConfig config, Player player) =>
        player.DeclineRateUsCounter == 0 && player.MatchesCount >= config.MatchesToFirstShowRateUs;

    /// <summary>Declined before, enough hours since then, and enough matches in this launch.</summary>
    public static bool TimeToRepeatRateUs(GameConfig config, Player player, int sessionMatchesCount, DateTime now) =>
        player.DeclineRateUsCounter > 0
        && GetCurrentTimeDiffForRateUs(player, now) >= config.MinHoursToRepeatRateUs
        && sessionMatchesCount >= config.MatchesCountToShowAfterDecline;

    public static bool ExceedRateUsDeclines(GameConfig config, Player player) =>
        player.DeclineRateUsCounter >= config.MaxDeclineCountForRateUs;

    /// <summary>
    /// The whole hours elapsed from the last decline to <paramref name="now"/>; 0 without a readable decline time or
    /// when the decline lies ahead (the clock was set back).
    /// </summary>
    public static int GetCurrentTimeDiffForRateUs(Player player, DateTime now)
    {
        if (!TimeStamp.TryParse(player.LastDeclineRateUsTime, out long packed)
            || !TimeStamp.TryDecode(packed, TimeZoneInfo.Local, out DateTime declined))
        {
            return 0;
        }
        // not TimeSpan.Hours: that is the hours part of a day (0..23), which a pause of a day or more never reaches
        double hours = (now - declined).TotalHours;
        return hours <= 0 ? 0 : (int)Math.Min(hours, int.MaxValue);
    }

    /// <summary>
    /// Whether the menu should ask for a rating now: never once rated; the first time under
    /// <see cref="ShowFirstRateUs"/>; after a decline only when <see cref="TimeToRepeatRateUs"/> holds and the
    /// declines are not used up.
    /// </summary>
    public static bool IsPromptDue(GameConfig config, Player player, int sessionMatchesCount, DateTime now) =>
        !player.IsRateUsCompleted
        && (ShowFirstRateUs(config, player)
            || (TimeToRepeatRateUs(config, player, sessionMatchesCount, now) && !ExceedRateUsDeclines(config, player)));
}
