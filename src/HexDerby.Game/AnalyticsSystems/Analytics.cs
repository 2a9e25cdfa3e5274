using HexDerby.Engine.Sdk;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Game.AnalyticsSystems;

/// <summary>
/// Reports every step of play and monetisation to the analytics SDK as named events with parameters, the profile as
/// user attributes after every save, and caught errors.
/// </summary>
/// <remarks>
/// Static, for the whole run; game thread only (the one parameter set is shared and unguarded). Until
/// <see cref="Setup"/> hands it an SDK, reports are dropped.
/// </remarks>
public static partial class Analytics
{
    /// <summary>
    /// Kept apart from Parameters, so profile values and event parameters never mix. UpdateProfile
    /// adds 13 entries, which fit the capacity of 16 without growing.
    /// </summary>
    private static readonly OrderedDictionary<string, AnalyticsValue> attributes = new(16);
    /// <summary>
    /// Setup and Reset share this one delegate, so what one subscribes the other removes.
    /// </summary>
    private static readonly Action<Player> profileSaved = UpdateProfile;
    /// <summary>
    /// Null until Setup and again after Reset; HasSdk tests it before each use.
    /// </summary>
    private static IAnalyticsSdk? sdk;

    /// <summary>The parameters of the event being built, in the order they were added; empty between reports.</summary>
    public static OrderedDictionary<string, AnalyticsValue> Parameters { get; } = new(8);

    /// <summary>When false, events are dropped and errors are not sent.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Event names.</summary>
    public static class Events
    {
        public const string LevelStart = "level_start";
        public const string LevelFinish = "level_finish";
        public const string VideoAdsAvailable = "video_ads_available";
        public const string VideoAdsStarted = "video_ads_started";
        public const string VideoAdsWatch = "video_ads_watch";
        public const string SkinUnlock = "skin_unlock";
        public const string GlovesBoosterReceive = "gloves_booster_receive";
        /// <summary>
        /// The string is what goes out, not the constant's name: here the value says "rockets"
        /// where the name says Rocket.
        /// </summary>
        public const string RocketBoosterReceive = "rockets_booster_receive";
        public const string LevelFinishFunnel = "level_finish_funnel";
        public const string RateUs = "rate_us";
        public const string DailyMissionComplete = "daily_mission_complete";
        public const string AllDailyMissionsComplete = "all_daily_missions_complete";
        public const string GDPRFunnel = "gdpr_funnel";

        /// <summary>A party began: <c>seats</c> (2–4 players), <c>rounds</c> (how many it plays).</summary>
        public const string PartyStart = "party_start";

        /// <summary>A party round ended: <c>round</c> (1-based), <c>seats</c>, then <c>p1_place</c> … and
        /// <c>p1_points</c> … for each seat (the round's place, the running points).</summary>
        public const string PartyRound = "party_round";

        /// <summary>A party ended after its last round: <c>rounds</c>, <c>seats</c>, <c>winner</c> (the seat's number),
        /// <c>winner_points</c>.</summary>
        public const string PartyEnd = "party_end";
    }

    /// <summary>Parameter keys of play events.</summary>
    public static class Params
    {
        public const string Level = "level";
        public const string MatchesCountSession = "matches_count_session";
        public const string MatchesCountTotal = "matches_count_total";
        public const string Place = "place";
        /// <summary>
        /// The unit depends on the event: whole seconds in level_finish, hours rounded to two
        /// decimals in all_daily_missions_complete.
        /// </summary>
        public const string Time = "time";
        public const string GamePlace = "game_place";
        public const string LevelFinishStep = "level_finish_step";
        public const string UsedGloves = "used_gloves";
        public const string ShowReason = "show_reason";
        public const string RateResult = "rate_result";
        public const string MissionType = "mission_type";
        public const string MatchesCountDaily = "matches_count_daily";
        public const string GDPRFunnelStep = "gdpr_funnel_step";
    }

    /// <summary>Parameter keys of ad and shop events.</summary>
    public static class AdsParams
    {
        public const string AdType = "ad_type";
        public const string Placement = "placement";
        public const string Result = "result";
        public const string Connection = "connection";
        public const string UnlockType = "unlock_type";
        public const string SkinType = "skin_type";
        public const string SkinName = "skin_name";
        public const string SkinPack = "skin_pack";
    }

    /// <summary>User-profile attribute keys.</summary>
    public static class Attributes
    {
        public const string MatchesCount = "matches_count";
        public const string WinCount = "win_count";
        public const string LooseCount = "loose_count";
        public const string WinRate = "win_rate";
        public const string CarsSkinsCount = "cars_skins_count";
        public const string Coins = "coins";
        public const string InterstitialsWatched = "interstitials_watched";
        public const string BattleRewardedVideosWatched = "battle_rewarded_videos_watched";
        public const string ShopRewardedVideosWatched = "shop_rewarded_videos_watched";
        /// <summary>
        /// Same string as Params.Level, without a clash, because attributes and event parameters go
        /// out in different sets.
        /// </summary>
        public const string Level = "level";
        public const string NotificationEnabled = "notification_enabled"; // defined, not sent
        public const string GlovesBoosterCount = "gloves_booster_count";
        public const string ShopOpenedCount = "shop_opened_count";
        public const string SoundMuted = "sound_muted";
    }

    /// <summary>Hands the facade its SDK and reports every profile save from now on.</summary>
    public static void Setup(IAnalyticsSdk analyticsSdk)
    {
        // Checked before anything changes, so a refused null leaves an earlier SDK and its
        // subscription in place.
        ArgumentNullException.ThrowIfNull(analyticsSdk);
        sdk = analyticsSdk;
        // Removing first keeps a single subscription when Setup is called again; without it, two
        // calls would send the profile twice per save. On the first call there is nothing to
        // remove and this does nothing.
        Player.ProfileSaved -= profileSaved;
        Player.ProfileSaved += profileSaved;
    }

    /// <summary>Detaches the SDK and returns the facade to its first state.</summary>
    public static void Reset()
    {
        // From here on a profile save no longer reaches the facade, even before the next Setup.
        Player.ProfileSaved -= profileSaved;
        sdk = null;
        Enabled = true;
        Parameters.Clear();
        attributes.Clear();
    }

    public static void ReportLevelStart(int sessionMatchesCount, int matchesCount, int level)
    {
        // Add throws on a key already present, so each key may appear once per event and the set
        // must start empty. ReportEvent therefore comes last in every report: it empties the set,
        // and ReportLevelFinish can add this same key again.
        Parameters.Add(Params.MatchesCountSession, sessionMatchesCount);
        Parameters.Add(Params.MatchesCountTotal, matchesCount);
        Parameters.Add(Params.Level, level);
        ReportEvent(Events.LevelStart, true);
    }

    /// <param name="time">Whole seconds of the match; the caller cuts off the fraction.</param>
    /// <param name="level">The level just played.</param>
    public static void ReportLevelFinish(int sessionMatchesCount, int matchesCount, int place, int time, int level, bool usedGloves)
    {
        Parameters.Add(Params.MatchesCountSession, sessionMatchesCount);
        Parameters.Add(Params.MatchesCountTotal, matchesCount);
        Parameters.Add(Params.Place, place);
        Parameters.Add(Params.Time, time);
        Parameters.Add(Params.Level, level);
        Parameters.Add(Params.UsedGloves, usedGloves);
        ReportEvent(Events.LevelFinish, true);
    }

    /// <summary>
    /// Only the event name differs between the three ad reports. The status is sent as the result
    /// parameter without being checked against the event, so the caller must pass a fitting one.
    /// </summary>
    public static void ReportAdsVideoAvailable(AdsPlacement placement, AdsStatus status, AdsType type) =>
        ReportAds(Events.VideoAdsAvailable, placement, status, type);

    public static void ReportAdsVideoStarted(AdsPlacement placement, AdsStatus status, AdsType type) =>
        ReportAds(Events.VideoAdsStarted, placement, status, type);

    public static void ReportAdsVideoWatched(AdsPlacement placement, AdsStatus status, AdsType type) =>
        ReportAds(Events.VideoAdsWatch, placement, status, type);

    /// <param name="skinName">The skin's template name.</param>
    public static void ReportSkinUnlock(UnlockType unlockType, SkinType skinType, string skinName, SkinPack skinPack)
    {
        // Refused before the first Add, so a null name leaves no half-built event in the shared
        // set.
        ArgumentNullException.ThrowIfNull(skinName);
        Parameters.Add(AdsParams.UnlockType, Name(unlockType));
        Parameters.Add(AdsParams.SkinType, Name(skinType));
        Parameters.Add(AdsParams.SkinName, skinName);
        Parameters.Add(AdsParams.SkinPack, Name(skinPack));
        ReportEvent(Events.SkinUnlock, true);
    }

    public static void ReportGlovesBoosterReceive(GamePlace place)
    {
        Parameters.Add(Params.GamePlace, Name(place));
        ReportEvent(Events.GlovesBoosterReceive, true);
    }

    public static void ReportRocketBoosterReceive(GamePlace gamePlace)
    {
        Parameters.Add(Params.GamePlace, Name(gamePlace));
        ReportEvent(Events.RocketBoosterReceive, true);
    }

    public static void ReportLevelFinishFunnel(LevelFinishStep step)
    {
        // The member's name is sent, not its number: FinalScreenShow, value 1, goes out as
        // "FinalScreenShow". Renaming a member changes the reported data, while renumbering does
        // not. An undefined value such as 9 goes out as "9".
        Parameters.Add(Params.LevelFinishStep, Name(step));
        ReportEvent(Events.LevelFinishFunnel, true);
    }

    /// <param name="rateResult">The stars chosen; 0 when the prompt was closed.</param>
    public static void ReportRateUs(RateUsShowReason showReason, int rateResult)
    {
        Parameters.Add(Params.ShowReason, Name(showReason));
        Parameters.Add(Params.RateResult, rateResult);
        ReportEvent(Events.RateUs, true);
    }

    public static void ReportDailyMissionComplete(MissionType missionType)
    {
        Parameters.Add(Params.MissionType, Name(missionType));
        ReportEvent(Events.DailyMissionComplete, true);
    }

    public static void ReportAllDailyMissionsComplete(int matchesCount, double spentTimeInHours)
    {
        Parameters.Add(Params.MatchesCountDaily, matchesCount);
        // Halves go to the even digit: 1.125 hours is sent as 1.12 and 1.375 as 1.38.
        Parameters.Add(Params.Time, Math.Round(spentTimeInHours, 2, MidpointRounding.ToEven));
        ReportEvent(Events.AllDailyMissionsComplete, true);
    }

    public static void ReportGDPRFunnel(GDPRFunnelStep step, GamePlace gamePlace)
    {
        Parameters.Add(Params.GDPRFunnelStep, Name(step));
        Parameters.Add(Params.GamePlace, Name(gamePlace));
        ReportEvent(Events.GDPRFunnel, true);
    }

    /// <summary>Reports a caught error and sends it at once.</summary>
    public static void ReportError(string message, string? stackTrace)
    {
        // A null message throws even when reporting is off or no SDK is attached; a null stack
        // trace is passed on as it is.
        ArgumentNullException.ThrowIfNull(message);
        // Parameters is left alone here, so an error reported while an event is being built does
        // not disturb that event.
        if (!Enabled || !HasSdk())
        {
            return;
        }
        sdk!.ReportError(message, stackTrace);
        sdk.SendBufferedEvents();
    }

    /// <summary>Reports the profile as user attributes and sends it at once, whatever <see cref="Enabled"/> says.</summary>
    public static void UpdateProfile(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!HasSdk())
        {
            return;
        }
        // The set is filled outside the try below, so an exception while reading the profile could
        // leave entries behind. Clearing first keeps the next save from failing on a duplicate
        // key.
        attributes.Clear();
        attributes.Add(Attributes.MatchesCount, player.MatchesCount);
        attributes.Add(Attributes.WinCount, player.WinCount);
        attributes.Add(Attributes.LooseCount, player.LooseCount);
        // a profile with no match yet has a win rate that is not a number; it is sent as it is
        attributes.Add(Attributes.WinRate, Math.Round((double)player.WinRate, 2, MidpointRounding.ToEven));
        // A profile without a skin collection counts as 0 skins.
        attributes.Add(Attributes.CarsSkinsCount, player.OpenSkins?.Count ?? 0);
        attributes.Add(Attributes.Coins, player.SoftMoney);
        attributes.Add(Attributes.InterstitialsWatched, player.InterstitialsWatched);
        attributes.Add(Attributes.BattleRewardedVideosWatched, player.BattleRewardedVideosWatched);
        attributes.Add(Attributes.ShopRewardedVideosWatched, player.ShopRewardedVideosWatched);
        attributes.Add(Attributes.Level, player.CurrentLevel);
        attributes.Add(Attributes.GlovesBoosterCount, player.GlovesCount);
        attributes.Add(Attributes.ShopOpenedCount, player.ShopOpenCount);
        attributes.Add(Attributes.SoundMuted, player.MuteSound);
        try
        {
            // The SDK gets the shared set itself, which is emptied once the send below returns, so
            // an implementation must take what it needs during these two calls.
            sdk!.ReportUserProfile(attributes);
            sdk.SendBufferedEvents();
        }
        finally
        {
            // Runs when the SDK throws as well; the exception still travels on to whoever raised
            // the save.
            attributes.Clear();
        }
    }

    private static void ReportAds(string eventName, AdsPlacement placement, AdsStatus status, AdsType type)
    {
        // Ad enumerations get their wording from ToAdsParamString instead of Name, so the strings
        // sent need not match the member names.
        Parameters.Add(AdsParams.AdType, type.ToAdsParamString());
        Parameters.Add(AdsParams.Placement, placement.ToAdsParamString());
        Parameters.Add(AdsParams.Result, status.ToAdsParamString());
        // Read when the report is made, so it describes the connection at that moment.
        Parameters.Add(AdsParams.Connection, Pinger.isConnected);
        ReportEvent(eventName, true);
    }

    /// <summary>
    /// The one way out for events. Callers here all pass true; with false the event would wait in
    /// the SDK's buffer for a later send.
    /// </summary>
    private static void ReportEvent(string message, bool immediately)
    {
        try
        {
            // The test sits inside the try so that a dropped event is cleared too. With Enabled
            // false, ReportLevelStart adds three parameters, returns here, and the finally block
            // empties the set; otherwise the next ReportLevelStart would throw on
            // matches_count_session.
            if (!Enabled || !HasSdk())
            {
                return;
            }
            sdk!.ReportEvent(message, Parameters);
            if (immediately)
            {
                sdk.SendBufferedEvents();
            }
        }
        finally
        {
            Parameters.Clear();
        }
    }

    /// <summary>
    /// The compiler does not carry this null test over to callers, hence their sdk! after it.
    /// </summary>
    private static bool HasSdk() => sdk is not null;

    /// <summary>An enumeration value's name, as analytics sends it.</summary>
    private static string Name<T>(T value) where T : struct, Enum => EnumNames<T>.Of(value);
}
