namespace HexDerby.Services.Analytics;

/// <summary>One row of the analytics file as stored: UTC time text, session id, kind, name and the parameters' JSON text.</summary>
public sealed record AnalyticsStoredRow(string Time, string Session, string Kind, string Name, string ParamsJson);
