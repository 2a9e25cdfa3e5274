using HexDerby.Engine.Time;

namespace HexDerby.Autoplay.Replay;

/// <summary>A clock that reads what a recording says each frame read, to the last bit, whatever host replays it.</summary>
public sealed class ReplayClock : Clock
{
    private double reading;

    public override double Now => reading;

    /// <summary>Sets the reading the next frame takes.</summary>
    public void Set(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        reading = seconds;
    }
}
