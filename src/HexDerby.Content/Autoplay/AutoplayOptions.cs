namespace HexDerby.Content.Autoplay;

/// <summary>What an autoplay run plays and where it writes.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Whole matches to play, from the menu back to the menu.</summary>
    public int Matches { get; init; } = 1;

    /// <summary>Seeds the policy's choices (steering wobble, which offers to take, which ads to watch).</summary>
    public int Seed { get; init; }

    /// <summary>One JSON line per match, then a summary line.</summary>
    public TextWriter Output { get; init; } = Console.Out;

    /// <summary>Game seconds one match may last before the run counts as stuck.</summary>
    public double MaxMatchSeconds { get; init; } = 900;

    /// <summary>Seconds (unscaled) the run may spend outside a match without progress before it counts as stuck.</summary>
    public double MaxIdleSeconds { get; init; } = 180;

    /// <summary>Real seconds an ad card stays up in the window before the robot closes it.</summary>
    public double AdWatchSeconds { get; init; } = 16;
}
