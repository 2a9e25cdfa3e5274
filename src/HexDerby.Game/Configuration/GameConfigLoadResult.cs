namespace HexDerby.Game.Configuration;

/// <summary>What loading the authored configuration gave: the configuration to play with and what was wrong, if anything.</summary>
public sealed class GameConfigLoadResult
{
    internal GameConfigLoadResult(GameConfig config, IReadOnlyList<string> errors, bool usedBuiltIn, string source,
        IReadOnlyList<string>? missingFields = null, string? notice = null)
    {
        Config = config;
        Errors = errors;
        UsedBuiltIn = usedBuiltIn;
        Source = source;
        MissingFields = missingFields ?? Array.Empty<string>();
        Notice = notice;
    }

    /// <summary>The configuration to use: the file's when it was valid, else the built-in copy.</summary>
    public GameConfig Config { get; }

    /// <summary>Every problem found, each naming the file and the field; empty when the file was used.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>True when the file was missing or invalid and the built-in copy is in use.</summary>
    public bool UsedBuiltIn { get; }

    /// <summary>The file that was read (or looked for).</summary>
    public string Source { get; }

    /// <summary>The fields the file left out, which kept their shipped values; empty when it gave them all or was not used.</summary>
    public IReadOnlyList<string> MissingFields { get; }

    /// <summary>One line naming the fields that kept their shipped values; null when the file gave them all or was not used.</summary>
    public string? Notice { get; }

    /// <summary>Problems a warning names before it only counts the rest.</summary>
    internal const int NAMED_PROBLEMS = 3;

    /// <summary>
    /// The one line that tells the player the file was not used, naming its first problems; null when the file was used.
    /// </summary>
    public string? Warning => UsedBuiltIn
        ? Errors.Count switch
        {
            1 => $"Using the built-in settings: {Errors[0]}",
            <= NAMED_PROBLEMS => $"Using the built-in settings: {Errors.Count} problems: {string.Join("; ", Errors)}",
            _ => $"Using the built-in settings: {Errors.Count} problems: {string.Join("; ", Errors.Take(NAMED_PROBLEMS))}; "
                + $"and {Errors.Count - NAMED_PROBLEMS} more (--log-level debug lists them all)",
        }
        : null;
}
