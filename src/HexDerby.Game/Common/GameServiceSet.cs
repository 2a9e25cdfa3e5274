using HexDerby.Engine.Sdk;
using HexDerby.Engine.Storage;
using HexDerby.Game.AdsSystems;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Common;

/// <summary>What the host hands the game's static services for one run; a service left null starts without one.</summary>
public sealed class GameServiceSet
{
    /// <summary>The profile's store; null keeps the one installed now.</summary>
    public PreferenceStore? ProfileStore { get; init; }

    /// <summary>Where the profile's read and write problems go, with <see cref="ProfileStore"/>.</summary>
    public ILogger? ProfileLog { get; init; }

    /// <summary>The analytics SDK; without one, reports are dropped.</summary>
    public IAnalyticsSdk? Analytics { get; init; }

    /// <summary>The ad mediation SDK; with it, <see cref="AdsSettings"/> is required.</summary>
    public IAdMediationSdk? Ads { get; init; }

    /// <summary>The build's ad key and ad units.</summary>
    public AdsSettings? AdsSettings { get; init; }

    public ILogger? AdsLog { get; init; }

    /// <summary>The social SDK the bootstraps talk to; without one, their signals are dropped.</summary>
    public ISocialSdk? Social { get; init; }

    /// <summary>Where the connectivity probe's messages go.</summary>
    public ILogger? ProbeLog { get; init; }

    /// <summary>The addresses the connectivity probe asks; null: the build's echo servers.</summary>
    public IReadOnlyList<string>? ProbeEchoServers { get; init; }

    /// <summary>The web the connectivity probe's requests go to (a stand-in that answers locally); null: the real one.</summary>
    public Func<string, int, CancellationToken, Task<Engine.Net.WebResult>>? ProbeWeb { get; init; }
}
