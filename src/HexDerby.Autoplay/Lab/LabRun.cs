namespace HexDerby.Autoplay.Lab;

/// <summary>What a lab run was asked to play; the same for every --jobs.</summary>
/// <param name="Now">The calendar moment every career started from, as written in summary.json.</param>
/// <param name="Skills">The autoplay robot's skills, each 0 to 1; every career is played at each of them.</param>
/// <param name="Shops">The robot buys cars in the shop when it can afford one.</param>
public sealed record LabRun(int Careers, int MatchesPerCareer, int Seed, IReadOnlyList<double> Skills, string Now, bool Shops = true)
{
    /// <summary>The seed career <paramref name="career"/> plays from: the run's seed for the first, mixed ones for the others.</summary>
    public int CareerSeed(int career) => Streams.StreamPlan.StreamSeed(Seed, career);
}

/// <summary>A career that did not play through: its configuration, number and seed, and why.</summary>
public sealed record LabFailure(string Config, int Career, int Seed, string Reason)
{
    /// <summary>The robot's skill the career was played at.</summary>
    public double Skill { get; init; }
}
