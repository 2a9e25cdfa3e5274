/*
 * Turns analytics reports into short strings in one list, so a test can compare a whole sequence
 * of events at once.
 */
using HexDerby.Engine.Sdk;

namespace HexDerby.Services.Tests.Ads;

/// <summary>Keeps each event as "name:result" (ad events) or its name.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSdk
{
    public List<string> Events { get; } = new();

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        string? result = null;
        // If "result" occurs twice the last one counts; with a null result the event is kept under
        // its bare name.
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Key == "result")
            {
                result = parameters[i].Value.StringValue;
            }
        }
        Events.Add(result is null ? name : $"{name}:{result}");
    }

    public void SendBufferedEvents()
    {
    }

    public void ReportError(string message, string? stackTrace) => Events.Add("error");

    public void ReportUserProfile(IReadOnlyList<KeyValuePair<string, AnalyticsValue>> attributes) => Events.Add("profile");
}
