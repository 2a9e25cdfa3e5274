namespace HexDerby.Engine.Sdk;

/// <summary>The reward record of a rewarded ad.</summary>
public readonly record struct AdReward(string Label, int Amount);
