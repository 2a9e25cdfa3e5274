namespace HexDerby.Autoplay.Lab;

/// <summary>One configuration a lab plays its careers with at one robot skill, and what the lab reads from it.</summary>
/// <param name="Name"><see cref="BASE"/> or <see cref="AGAINST"/>.</param>
/// <param name="File">The configuration file's full path; null for the built-in copy.</param>
/// <param name="Racers">Cars in a match, the player's included: the places run from 1 to this.</param>
/// <param name="LevelsPerBlock">Levels in a level block.</param>
public sealed record LabSide(string Name, string? File, int Racers, int LevelsPerBlock)
{
    /// <summary>The configuration of --config, or the shipped one.</summary>
    public const string BASE = "base";

    /// <summary>The configuration of --against, played on the same seeds.</summary>
    public const string AGAINST = "against";

    /// <summary>The robot's skill its careers play at, 0 to 1: each skill of a run is a side of its own.</summary>
    public double Skill { get; init; }

    /// <summary>The configuration fields whose values differ from the base side's; empty for the base side.</summary>
    public IReadOnlyList<string> ChangedFields { get; init; } = Array.Empty<string>();
}
