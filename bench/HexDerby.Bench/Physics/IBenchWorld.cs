namespace HexDerby.Bench.Physics;

internal interface IBenchWorld : IDisposable
{
    void Step();

    BenchCounters Counters { get; }

    void ResetCounters();
}

/// <summary>What happened in the timed steps, to show both sides simulate the same kind of busy world.</summary>
internal struct BenchCounters
{
    public long Enters;
    public long Exits;
    public long Hits;
    public long RayHits;
}
