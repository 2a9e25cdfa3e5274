namespace HexDerby.Autoplay.Replay;

/// <summary>A replay recording that cannot be read or played here; the message names the file and what is wrong.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message)
        : base(message)
    {
    }

    public ReplayFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
