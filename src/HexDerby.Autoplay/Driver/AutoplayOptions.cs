using HexDerby.Autoplay.Chaos;

namespace HexDerby.Autoplay.Driver;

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

    /// <summary>
    /// A soak run: random steering, jumps, taps on any visible button, popups opened and closed, ads and the network
    /// failing, with the invariants checked after every frame. Its output is failure lines and a summary.
    /// </summary>
    public bool Chaos { get; init; }

    /// <summary>Where a chaos run sends its ad faults (the host's ad network); null runs it without ad faults.</summary>
    public Action<ChaosAdFaults>? AdFaults { get; init; }

    /// <summary>Where a chaos run reports its progress and its failures for people to read; null for nowhere.</summary>
    public TextWriter? Progress { get; init; }

    /// <summary>Matches between two progress lines of a chaos run.</summary>
    public int ProgressEvery { get; init; } = 100;

    /// <summary>How well the robot drives, 0 to 1: 0 wanders about the middle, 1 avoids holes, jumps gaps and pushes rivals off.</summary>
    public float Skill { get; init; }

    /// <summary>
    /// The robot shops as a player might: on the menu it opens the shop and buys a random car with a buy button it can
    /// afford, as long as it can afford one.
    /// </summary>
    public bool Shops { get; init; }

    /// <summary>The stream of a run of several side by side; every line then carries it. Null for a run on its own.</summary>
    public int? Stream { get; init; }

    /// <summary>Each match is written as the lab's record (every figure the lab counts) instead of the JSON line.</summary>
    public bool LabRecords { get; init; }

    /// <summary>Options a replay needs besides the seed and the match count (such as " --now …"), appended to the failure's replay command.</summary>
    public string ReplayArguments { get; init; } = "";

    /// <summary>
    /// Follows a game someone else plays (a replay, a recording) without touching its input: it still writes a line
    /// per match and checks each match's record, but never acts and never counts the game as stuck.
    /// </summary>
    public bool WatchOnly { get; init; }

    /// <summary>
    /// Writes the replay of a chaos run up to a failure and returns its path (null when none is written); the failure
    /// line names it.
    /// </summary>
    public Func<InvariantFailure, string?>? FailureReplay { get; init; }
}
