using System.Diagnostics;

namespace HexDerby.Engine.Time;

/// <summary>The source of real time for the engine: the wall clock in a window, a simulated one in headless runs.</summary>
public abstract class Clock
{
    /// <summary>Seconds since the clock started.</summary>
    public abstract double Now { get; }
}

/// <summary>The wall clock.</summary>
public sealed class RealClock : Clock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public override double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told, so headless runs go as fast as the CPU allows.</summary>
public sealed class SimulatedClock : Clock
{
    private double now;

    public override double Now => now;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        now += seconds;
    }
}
