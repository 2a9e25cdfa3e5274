namespace HexDerby.Game.Tests.Core;

/// <summary>Tests that touch the static ad, analytics and probe services run one at a time, alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StaticServicesCollection
{
    public const string NAME = "Static services";
}
