namespace HexDerby.Engine.Sdk;

/// <summary>The analytics SDK: named events with parameters, error reports and user-profile attributes.</summary>
/// <remarks>
/// Parameter and attribute lists are the caller's and are reused after the call returns: an implementation copies
/// what it keeps before returning. Calls come from the game thread and must not block it.
/// </remarks>
public interface IAnalyticsSdk
{
    /// <summary>Buffers one event; <paramref name="parameters"/> are in the order they were added.</summary>
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters);

    /// <summary>Asks for the buffered events to be sent (written) now, without waiting for it.</summary>
    void SendBufferedEvents();

    void ReportError(string message, string? stackTrace);

    /// <summary>Reports the user profile: number and boolean attributes in order.</summary>
    void ReportUserProfile(IReadOnlyList<KeyValuePair<string, AnalyticsValue>> attributes);
}
