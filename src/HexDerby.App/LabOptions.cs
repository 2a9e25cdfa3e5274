namespace HexDerby.App;

/// <summary>What the lab subcommand was asked for.</summary>
internal sealed record LabOptions
{
    public int? Careers { get; init; }
    public int? Matches { get; init; }
    public int? Seed { get; init; }

    /// <summary>Careers played side by side; 0 or null is one per core.</summary>
    public int? Jobs { get; init; }

    /// <summary>The robot's skills, each played by every career; null when not given (then 0, or the goals' skills).</summary>
    public IReadOnlyList<double>? Skills { get; init; }

    /// <summary>The robot buys cars in the shop when it can afford one (off with --no-shopping).</summary>
    public bool Shopping { get; init; } = true;

    /// <summary>A goals file the run is judged against; its run settings fill in those not given.</summary>
    public string? Goals { get; init; }
    public string? Config { get; init; }
    public string? Against { get; init; }
    public DateTimeOffset? Now { get; init; }
    public string? Out { get; init; }

    /// <summary>Set in a career's worker: the career it plays, from <see cref="Seed"/>.</summary>
    public int? Career { get; init; }
}
