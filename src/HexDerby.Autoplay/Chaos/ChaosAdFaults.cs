namespace HexDerby.Autoplay.Chaos;

/// <summary>
/// How the ad network misbehaves for a while in a soak run: its fill and display-failure rates, the viewer's habits
/// (closing rewarded videos early, tapping ads), ad lengths, and failures forced on the next loads and shows.
/// </summary>
/// <remarks>The host maps these onto its ad network; chances run from 0 to 1, lengths are seconds.</remarks>
public sealed record ChaosAdFaults
{
    /// <summary>A short name of the mix, for reports.</summary>
    public required string Mode { get; init; }

    public double Fill { get; init; } = 0.9;

    public double FailShow { get; init; }

    public double CloseEarly { get; init; }

    public double Click { get; init; }

    public double RewardedSeconds { get; init; } = 15;

    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>Loads that fail from now on, whatever the fill.</summary>
    public int FailNextLoads { get; init; }

    /// <summary>Shows that fail from now on, whatever the rate.</summary>
    public int FailNextShows { get; init; }
}
