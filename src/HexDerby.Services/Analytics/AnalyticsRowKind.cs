namespace HexDerby.Services.Analytics;

/// <summary>What a stored analytics row holds.</summary>
public enum AnalyticsRowKind
{
    Event = 0,
    Attributes = 1,
    Error = 2,
}
