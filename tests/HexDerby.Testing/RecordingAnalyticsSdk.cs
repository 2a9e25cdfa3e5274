/*
 * Turns the calls of the analytics interface into entries of one list, so a test can check what
 * was reported and in what order. Events, errors and profile attributes share that list and are
 * told apart by Kind, which the Events and AdResults queries filter on. Sending is only counted
 * and leaves the list as it was.
 */
using HexDerby.Engine.Sdk;

namespace HexDerby.Testing;

/// <summary>Keeps every report in memory, in order.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public sealed record Report(string Kind, string Name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> Values)
    {
        /// <summary>
        /// Single throws when the key is missing or was reported twice, so a lookup also checks
        /// that the key is unique.
        /// </summary>
        public AnalyticsValue this[string key] => Values.Single(v => v.Key == key).Value;

        public IEnumerable<string> Keys => Values.Select(v => v.Key);
    }

    public List<Report> Reports { get; } = new();

    public int SendCount { get; private set; }

    public IEnumerable<Report> Events => Reports.Where(r => r.Kind == "event");

    /// <summary>
    /// ToList copies the parameters, so a caller that reuses its list cannot alter an earlier
    /// report.
    /// </summary>
    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters) =>
        Reports.Add(new Report("event", name, parameters.ToList()));

    public void SendBufferedEvents() => SendCount++;

    /// <summary>
    /// A null stack trace is stored as empty text, so the key is present either way.
    /// </summary>
    public void ReportError(string message, string? stackTrace) =>
        Reports.Add(new Report("error", message, new List<KeyValuePair<string, AnalyticsValue>> { new("stack_trace", stackTrace ?? "") }));

    public void ReportUserProfile(IReadOnlyList<KeyValuePair<string, AnalyticsValue>> attributes) =>
        Reports.Add(new Report("attributes", "profile", attributes.ToList()));

    /// <summary>Ad reports as "event:result" (with the placement when asked), oldest first.</summary>
    public List<string> AdResults(bool withPlacement = false) => Events
        .Where(r => r.Name.StartsWith("video_ads_", StringComparison.Ordinal))
        .Select(r => withPlacement
            ? $"{r.Name}:{r["result"].StringValue}@{r["placement"].StringValue}"
            : $"{r.Name}:{r["result"].StringValue}")
        .ToList();
}
