using System.Globalization;

namespace HexDerby.Autoplay.Replay;

/// <summary>Where a replay parted from its recording: the frame, the fixed steps run by its end, and what differed.</summary>
public sealed record ReplayDivergence(long Frame, long FixedStep, string Message)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"frame {Frame} (fixed step {FixedStep}): {Message}");
}
