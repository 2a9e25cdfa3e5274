namespace HexDerby.Autoplay.Tests;

/// <summary>Tests that touch the game's static services (ads, analytics, the probe, the profile's store) run one at a time, alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StaticServicesCollection
{
    public const string NAME = "Static services";
}
