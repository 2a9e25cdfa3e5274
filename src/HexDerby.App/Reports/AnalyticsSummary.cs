using System.Globalization;
using System.Text.Json;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Services.Analytics;

namespace HexDerby.App.Reports;

/// <summary>Matches started and finished at one level.</summary>
/// <param name="Won">Finishes in first place.</param>
internal sealed record LevelFunnelRow(int Level, int Started, int Finished, int Won);

/// <summary>What became of the ads of one placement and format, counted by report and result.</summary>
internal sealed record AdFunnelRow(string Placement, string AdType)
{
    /// <summary>Show requests (every "video_ads_available").</summary>
    public int Offered { get; set; }

    /// <summary>Show requests with an ad ready ("success").</summary>
    public int Filled { get; set; }

    /// <summary>Show requests with no ad ready ("not_available").</summary>
    public int NotAvailable { get; set; }

    /// <summary>Ads on screen ("video_ads_started" with "start").</summary>
    public int Started { get; set; }

    /// <summary>Ads that failed to show ("video_ads_started" with "failed").</summary>
    public int FailedToStart { get; set; }

    /// <summary>"video_ads_watch" with "watch": a reward earned, an interstitial or banner seen.</summary>
    public int Watched { get; set; }

    /// <summary>"video_ads_watch" with "click".</summary>
    public int Clicked { get; set; }

    /// <summary>"video_ads_watch" with "cancel": closed before the end.</summary>
    public int Canceled { get; set; }
}

/// <summary>A count under a name: a mission type, a skin pack, a consent step, a number of stars.</summary>
internal sealed record NamedCount(string Name, int Count);

/// <summary>The figures of the meta game around the matches: missions, the shop, rate-us, consent and sessions.</summary>
internal sealed record MetaCounts
{
    /// <summary>"daily_mission_complete" by its mission type.</summary>
    public IReadOnlyList<NamedCount> MissionsCompleted { get; init; } = Array.Empty<NamedCount>();

    /// <summary>"all_daily_missions_complete": whole sets of missions completed.</summary>
    public int MissionSetsCompleted { get; init; }

    /// <summary>The highest "shop_opened_count" the profile reported: the times the shop was opened.</summary>
    public int ShopViews { get; init; }

    /// <summary>"skin_unlock" by its skin pack.</summary>
    public IReadOnlyList<NamedCount> SkinsBoughtByPack { get; init; } = Array.Empty<NamedCount>();

    /// <summary>"rate_us" events: one for every prompt answered or closed.</summary>
    public int RateUsShown { get; init; }

    /// <summary>"rate_us" with stars given.</summary>
    public int RateUsRated { get; init; }

    /// <summary>"rate_us" closed without stars ("rate_result" 0).</summary>
    public int RateUsDeclined { get; init; }

    /// <summary>"rate_us" by the stars chosen, 1 to 5, for those rated.</summary>
    public IReadOnlyList<NamedCount> RateUsStars { get; init; } = Array.Empty<NamedCount>();

    /// <summary>"gdpr_funnel" by its step.</summary>
    public IReadOnlyList<NamedCount> ConsentSteps { get; init; } = Array.Empty<NamedCount>();

    /// <summary>Each session's length in seconds, from its first row to its last, shortest first.</summary>
    public IReadOnlyList<double> SessionSeconds { get; init; } = Array.Empty<double>();
}

/// <summary>Events stored on one UTC day and the sessions they came from.</summary>
internal sealed record DayRow(DateOnly Day, int Events, int Sessions);

/// <summary>
/// The counts the analytics report draws: the level funnel, the ad funnel by placement and format, and events per
/// day, from the stored rows.
/// </summary>
internal sealed class AnalyticsSummary
{
    private AnalyticsSummary(int rows, int events, int sessions, string? firstTime, string? lastTime, int unreadable,
        IReadOnlyList<LevelFunnelRow> levels, IReadOnlyList<AdFunnelRow> ads, IReadOnlyList<DayRow> days, MetaCounts meta)
    {
        Meta = meta;
        Rows = rows;
        Events = events;
        Sessions = sessions;
        FirstTime = firstTime;
        LastTime = lastTime;
        UnreadableRows = unreadable;
        Levels = levels;
        Ads = ads;
        Days = days;
    }

    /// <summary>Every stored row: events, attribute updates and errors.</summary>
    public int Rows { get; }

    /// <summary>
    /// Rows of kind "event", including those also counted in UnreadableRows.
    /// </summary>
    public int Events { get; }

    /// <summary>
    /// Distinct session ids over rows of every kind, so a session that stored only attribute
    /// updates or errors counts too.
    /// </summary>
    public int Sessions { get; }

    /// <summary>
    /// The smallest stored time as text, taken over rows of every kind and never parsed; null when
    /// there are no rows.
    /// </summary>
    public string? FirstTime { get; }

    public string? LastTime { get; }

    /// <summary>Events left out of the counts: parameters that are not JSON, a level or placement missing, a time that is no date.</summary>
    public int UnreadableRows { get; }

    /// <summary>By level, lowest first.</summary>
    public IReadOnlyList<LevelFunnelRow> Levels { get; }

    /// <summary>By placement, then format.</summary>
    public IReadOnlyList<AdFunnelRow> Ads { get; }

    /// <summary>By day, oldest first.</summary>
    public IReadOnlyList<DayRow> Days { get; }

    public MetaCounts Meta { get; }

    /// <summary>Party events by seat count, fewest seats first.</summary>
    public IReadOnlyList<PartyRow> Parties { get; private init; } = Array.Empty<PartyRow>();

    public static AnalyticsSummary Of(IEnumerable<AnalyticsStoredRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int rowCount = 0, events = 0, unreadable = 0;
        string? first = null, last = null;
        var sessions = new HashSet<string>(StringComparer.Ordinal);
        var levels = new SortedDictionary<int, (int Started, int Finished, int Won)>();
        var ads = new SortedDictionary<(string Placement, string AdType), AdFunnelRow>();
        var days = new SortedDictionary<DateOnly, (int Events, HashSet<string> Sessions)>();
        var meta = new MetaTally();
        var parties = new PartyTally();
        foreach (var row in rows)
        {
            rowCount++;
            sessions.Add(row.Session);
            meta.CountSession(row);
            if (row.Kind == "attributes")
            {
                meta.CountProfile(row);
            }
            if (first is null || string.CompareOrdinal(row.Time, first) < 0)
            {
                first = row.Time;
            }
            if (last is null || string.CompareOrdinal(row.Time, last) > 0)
            {
                last = row.Time;
            }
            if (row.Kind != "event")
            {
                continue;
            }
            events++;
            bool readable = CountDay(row, days);
            if (IsLevelEvent(row.Name) || IsAdEvent(row.Name))
            {
                readable &= CountFunnels(row, levels, ads);
            }
            else if (MetaTally.Counts(row.Name))
            {
                readable &= meta.CountEvent(row);
            }
            else if (PartyTally.IsPartyEvent(row.Name))
            {
                readable &= parties.Count(row);
            }
            if (!readable)
            {
                unreadable++;
            }
        }
        return new AnalyticsSummary(
            rowCount, events, sessions.Count, first, last, unreadable,
            levels.Select(l => new LevelFunnelRow(l.Key, l.Value.Started, l.Value.Finished, l.Value.Won)).ToList(),
            ads.Values.ToList(),
            days.Select(d => new DayRow(d.Key, d.Value.Events, d.Value.Sessions.Count)).ToList(),
            meta.ToCounts())
        {
            Parties = parties.Rows(),
        };
    }

    /// <summary>The meta game's counts as the rows come.</summary>
    private sealed class MetaTally
    {
        private readonly SortedDictionary<string, int> missions = new(StringComparer.Ordinal);
        private readonly SortedDictionary<string, int> packs = new(StringComparer.Ordinal);
        private readonly SortedDictionary<string, int> stars = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> consent = new(StringComparer.Ordinal);
        private readonly Dictionary<string, (DateTime First, DateTime Last)> sessions = new(StringComparer.Ordinal);
        private int sets, shopViews, rateShown, rated, declined;

        public static bool Counts(string name) => name is Analytics.Events.DailyMissionComplete or Analytics.Events.AllDailyMissionsComplete
            or Analytics.Events.SkinUnlock or Analytics.Events.RateUs or Analytics.Events.GDPRFunnel;

        public void CountSession(AnalyticsStoredRow row)
        {
            if (!DateTime.TryParse(row.Time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
            {
                return;
            }
            sessions[row.Session] = sessions.TryGetValue(row.Session, out var span)
                ? (time < span.First ? time : span.First, time > span.Last ? time : span.Last)
                : (time, time);
        }

        public void CountProfile(AnalyticsStoredRow row)
        {
            using var doc = Parse(row.ParamsJson);
            if (doc is not null && TryInt(doc.RootElement, Analytics.Attributes.ShopOpenedCount, out int opened))
            {
                shopViews = Math.Max(shopViews, opened);
            }
        }

        /// <returns>False when the event lacks what it is counted by.</returns>
        public bool CountEvent(AnalyticsStoredRow row)
        {
            using var doc = Parse(row.ParamsJson);
            if (doc is null)
            {
                return false;
            }
            var p = doc.RootElement;
            switch (row.Name)
            {
                case Analytics.Events.DailyMissionComplete:
                    return Add(missions, p, Analytics.Params.MissionType);
                case Analytics.Events.AllDailyMissionsComplete:
                    sets++;
                    return true;
                case Analytics.Events.SkinUnlock:
                    return Add(packs, p, Analytics.AdsParams.SkinPack);
                case Analytics.Events.RateUs:
                    if (!TryInt(p, Analytics.Params.RateResult, out int result))
                    {
                        return false;
                    }
                    rateShown++;
                    if (result > 0)
                    {
                        rated++;
                        string key = result.ToString(CultureInfo.InvariantCulture);
                        stars[key] = stars.GetValueOrDefault(key) + 1;
                    }
                    else
                    {
                        declined++;
                    }
                    return true;
                default:
                    return Add(consent, p, Analytics.Params.GDPRFunnelStep);
            }
        }

        public MetaCounts ToCounts() => new()
        {
            MissionsCompleted = missions.Select(m => new NamedCount(m.Key, m.Value)).ToList(),
            MissionSetsCompleted = sets,
            ShopViews = shopViews,
            SkinsBoughtByPack = packs.Select(m => new NamedCount(m.Key, m.Value)).ToList(),
            RateUsShown = rateShown,
            RateUsRated = rated,
            RateUsDeclined = declined,
            RateUsStars = stars.Select(m => new NamedCount(m.Key, m.Value)).ToList(),
            // the popup's steps in the order a player meets them
            ConsentSteps = Enum.GetValues<GDPRFunnelStep>().Select(s => s.ToString()).Where(consent.ContainsKey)
                .Concat(consent.Keys.Where(k => !Enum.TryParse<GDPRFunnelStep>(k, out _)).Order(StringComparer.Ordinal))
                .Select(k => new NamedCount(k, consent[k])).ToList(),
            SessionSeconds = sessions.Values.Select(s => (s.Last - s.First).TotalSeconds).Order().ToList(),
        };

        private static bool Add(IDictionary<string, int> counts, JsonElement p, string key)
        {
            if (!TryString(p, key, out string? name))
            {
                return false;
            }
            counts[name] = counts.TryGetValue(name, out int n) ? n + 1 : 1;
            return true;
        }

        private static JsonDocument? Parse(string json)
        {
            try
            {
                var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    return doc;
                }
                doc.Dispose();
                return null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }

    private static bool IsLevelEvent(string name) => name is Analytics.Events.LevelStart or Analytics.Events.LevelFinish;

    private static bool IsAdEvent(string name) =>
        name is Analytics.Events.VideoAdsAvailable or Analytics.Events.VideoAdsStarted or Analytics.Events.VideoAdsWatch;

    /// <summary>
    /// Returns false before touching the dictionary when the date cannot be parsed. Only the date
    /// part is checked, so a malformed time of day still counts.
    /// </summary>
    private static bool CountDay(AnalyticsStoredRow row, SortedDictionary<DateOnly, (int Events, HashSet<string> Sessions)> days)
    {
        // times are stored as UTC "yyyy-MM-ddTHH:mm:ss.fffZ"; the date is the first ten characters
        if (row.Time.Length < 10
            || !DateOnly.TryParseExact(row.Time.AsSpan(0, 10), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            return false;
        }
        if (!days.TryGetValue(day, out var entry))
        {
            entry = (0, new HashSet<string>(StringComparer.Ordinal));
        }
        entry.Sessions.Add(row.Session);
        // The tuple is a value, so the raised count must be stored back, while the set inside it
        // is shared by reference. A second event from the same session turns (1, {a}) into (2,
        // {a}).
        days[day] = (entry.Events + 1, entry.Sessions);
        return true;
    }

    /// <summary>A stored row's parameters, or null when they are not JSON (the row then counts nowhere).</summary>
    internal static JsonDocument? ParseParams(AnalyticsStoredRow row)
    {
        try
        {
            return JsonDocument.Parse(row.ParamsJson);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool CountFunnels(AnalyticsStoredRow row,
        SortedDictionary<int, (int Started, int Finished, int Won)> levels,
        SortedDictionary<(string Placement, string AdType), AdFunnelRow> ads)
    {
        if (ParseParams(row) is not { } doc)
        {
            return false;
        }
        using (doc)
        {
            var p = doc.RootElement;
            if (p.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            if (IsLevelEvent(row.Name))
            {
                if (!TryInt(p, Analytics.Params.Level, out int level))
                {
                    return false;
                }
                levels.TryGetValue(level, out var counts);
                if (row.Name == Analytics.Events.LevelStart)
                {
                    counts.Started++;
                }
                else
                {
                    counts.Finished++;
                    if (TryInt(p, Analytics.Params.Place, out int place) && place == 1)
                    {
                        counts.Won++;
                    }
                }
                levels[level] = counts;
                return true;
            }

            if (!TryString(p, Analytics.AdsParams.Placement, out string? placement)
                || !TryString(p, Analytics.AdsParams.AdType, out string? adType)
                || !TryString(p, Analytics.AdsParams.Result, out string? result))
            {
                return false;
            }
            if (!ads.TryGetValue((placement, adType), out var ad))
            {
                ad = new AdFunnelRow(placement, adType);
                ads[(placement, adType)] = ad;
            }
            switch (row.Name)
            {
                case Analytics.Events.VideoAdsAvailable:
                    ad.Offered++;
                    if (result == AdsStatus.Available.ToAdsParamString())
                    {
                        ad.Filled++;
                    }
                    else if (result == AdsStatus.NotAvailable.ToAdsParamString())
                    {
                        ad.NotAvailable++;
                    }
                    break;
                case Analytics.Events.VideoAdsStarted:
                    if (result == AdsStatus.Started.ToAdsParamString())
                    {
                        ad.Started++;
                    }
                    else if (result == AdsStatus.FailedToStart.ToAdsParamString())
                    {
                        ad.FailedToStart++;
                    }
                    break;
                default:
                    if (result == AdsStatus.Watched.ToAdsParamString())
                    {
                        ad.Watched++;
                    }
                    else if (result == AdsStatus.Clicked.ToAdsParamString())
                    {
                        ad.Clicked++;
                    }
                    else if (result == AdsStatus.Canceled.ToAdsParamString())
                    {
                        ad.Canceled++;
                    }
                    break;
            }
            return true;
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number. A fraction such as 1.5,
    /// or a number outside the int range, gives false.
    /// </summary>
    private static bool TryInt(JsonElement p, string key, out int value)
    {
        value = 0;
        return p.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>
    /// A missing key, a JSON null or a non-string value gives false; an empty string is accepted.
    /// GetString returns a string of its own, so it outlives the disposed document.
    /// </summary>
    private static bool TryString(JsonElement p, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = p.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return value is not null;
    }
}
