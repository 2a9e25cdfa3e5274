namespace HexDerby.Engine.Sdk;

/// <summary>Why an ad failed to load or to display.</summary>
public readonly record struct AdError(int Code, string Message);
