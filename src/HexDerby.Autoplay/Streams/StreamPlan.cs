namespace HexDerby.Autoplay.Streams;

/// <summary>How a run's matches and seed are shared out over its streams, the same way every time.</summary>
public static class StreamPlan
{
    /// <summary>
    /// The streams of <paramref name="matches"/> matches over at most <paramref name="streams"/> streams: never more
    /// streams than matches (but at least one), the first ones taking one match more when they do not divide evenly.
    /// </summary>
    public static IReadOnlyList<StreamAssignment> Split(int matches, int streams, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(matches);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(streams);
        int count = Math.Clamp(streams, 1, Math.Max(1, matches));
        var plan = new StreamAssignment[count];
        for (int j = 0; j < count; j++)
        {
            plan[j] = new StreamAssignment(j, StreamSeed(seed, j), matches / count + (j < matches % count ? 1 : 0));
        }
        return plan;
    }

    /// <summary>
    /// The seed stream <paramref name="stream"/> plays from: stream 0 keeps the run's seed, the others get well-mixed
    /// seeds of their own, so neighbouring seeds do not give neighbouring streams the same matches.
    /// </summary>
    public static int StreamSeed(int seed, int stream)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(stream);
        if (stream == 0)
        {
            return seed;
        }
        // a round of the SplitMix64 finaliser over the seed and the stream number
        ulong z = unchecked(((ulong)(uint)seed << 32 | (uint)stream) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (int)(z & int.MaxValue);
    }
}
