using System.Globalization;

namespace HexDerby.Autoplay.Replay;

/// <summary>Where a replay parted from its recording: the frame, the fixed steps run by its end, and what differed.</summary>
public sealed record ReplayDivergence(long Frame, long FixedStep, string Message)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"frame {Frame} (fixed step {FixedStep}): {Message}");

    /// <summary>How a result line the replay printed parts from the recording; null when it is the one recorded for its frame.</summary>
    /// <param name="what">What ended: "match", "round".</param>
    /// <param name="number">Its number in the run, from 1.</param>
    /// <param name="recordedHere">The line the recording has for this frame; null when it has none.</param>
    /// <param name="recordedLines">Every such line of the recording, in order.</param>
    internal static string? ResultLineMismatch(string what, int number, string line, string? recordedHere, IReadOnlyList<string> recordedLines)
    {
        if (recordedHere is null)
        {
            string? later = number <= recordedLines.Count ? recordedLines[number - 1] : null;
            return later is null
                ? $"{what} {number} ended here, but the recording has no such {what}"
                : $"{what} {number} ended here, earlier than in the recording, where it ended {later}";
        }
        return string.Equals(recordedHere, line, StringComparison.Ordinal) ? null : $"{what} {number} ended differently: recorded {recordedHere}";
    }
}
