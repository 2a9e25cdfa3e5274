namespace HexDerby.App;

/// <summary>What the lab subcommand was asked for.</summary>
internal sealed record LabOptions
{
    public int? Careers { get; init; }
    public int? Matches { get; init; }
    public int? Seed { get; init; }

    /// <summary>Careers played side by side; 0 or null is one per core.</summary>
    public int? Jobs { get; init; }

    public double Skill { get; init; }
    public string? Config { get; init; }
    public string? Against { get; init; }
    public DateTimeOffset? Now { get; init; }
    public string? Out { get; init; }

    /// <summary>Set in a career's worker: the career it plays, from <see cref="Seed"/>.</summary>
    public int? Career { get; init; }
}
