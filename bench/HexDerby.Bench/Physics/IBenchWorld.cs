namespace HexDerby.Bench.Physics;

internal interface IBenchWorld : IDisposable
{
    void Step();

    BenchCounters Counters { get; }

    void ResetCounters();

    /// <summary>Contact points Jitter holds between awake bodies now.</summary>
    long ActiveContactPoints();

    /// <summary>Milliseconds of Jitter's last step by stage, as Jitter times them.</summary>
    ReadOnlySpan<double> Timings { get; }
}

/// <summary>What happened in the timed steps, to show both sides simulate the same kind of busy world.</summary>
internal struct BenchCounters
{
    public long Enters;
    public long Exits;
    public long Hits;
    public long RayHits;
    public long ContactPoints;
}
