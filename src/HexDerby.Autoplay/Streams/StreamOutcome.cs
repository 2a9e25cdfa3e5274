namespace HexDerby.Autoplay.Streams;

/// <summary>What one stream's worker printed and how it ended.</summary>
public sealed class StreamOutcome
{
    public StreamOutcome(StreamAssignment assignment) => Assignment = assignment;

    public StreamAssignment Assignment { get; }

    /// <summary>Its output lines before the summary, in the order it wrote them.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Its closing summary line; null when it ended without one.</summary>
    public string? Summary { get; internal set; }

    /// <summary>The worker's exit code; -1 when it could not be started.</summary>
    public int ExitCode { get; internal set; }

    /// <summary>Why the worker could not be started; null when it ran.</summary>
    public string? StartError { get; internal set; }

    /// <summary>The stream played through and wrote its summary.</summary>
    public bool Completed => StartError is null && Summary is not null;
}
