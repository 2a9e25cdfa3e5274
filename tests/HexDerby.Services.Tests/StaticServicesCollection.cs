namespace HexDerby.Services.Tests;

/// <summary>Tests that touch the game's static ad and analytics services run one at a time, alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StaticServicesCollection
{
    public const string NAME = "Static services";
}
