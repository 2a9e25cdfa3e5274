namespace HexDerby.Engine.Sdk;

/// <summary>What the ad SDK reports once it has initialised.</summary>
public readonly record struct AdSdkConfiguration(ConsentDialogState ConsentDialogState);
