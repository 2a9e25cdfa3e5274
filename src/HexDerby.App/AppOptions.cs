namespace HexDerby.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Autoplay { get; init; }
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public string? DataDir { get; init; }
    public string? Config { get; init; }
    public bool Play { get; init; }
    public string? Ads { get; init; }
    public bool Chaos { get; init; }
    public string? Verbosity { get; init; }
    public string? WindowSize { get; init; }
    public bool Dev { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>Headless, autoplay and replay runs probe the real echo servers instead of the stand-in network.</summary>
    public bool RealNetwork { get; init; }

    /// <summary>The file a recording of the run is written to; null records nothing (a soak run still records for its failures).</summary>
    public string? Record { get; init; }

    /// <summary>--record may overwrite an existing file.</summary>
    public bool Force { get; init; }

    /// <summary>A recording to play back instead of a run of its own.</summary>
    public string? Replay { get; init; }

    /// <summary>Autoplay streams side by side (--jobs; 0 is one per core); null plays one in this process.</summary>
    public int? Jobs { get; init; }

    /// <summary>The autoplay robot's skill, 0 to 1.</summary>
    public double Skill { get; init; }

    /// <summary>The autoplay robot buys a random car in the shop whenever it can afford one.</summary>
    public bool Shop { get; init; }

    /// <summary>The wall clock's starting moment; null reads the real clock.</summary>
    public DateTimeOffset? Now { get; init; }

    /// <summary>Set in a worker of a --jobs run: the stream its lines belong to.</summary>
    public int? Stream { get; init; }

    /// <summary>Robot seats of a party (--party K, 2 to 4); null plays the single-player game.</summary>
    public int? Party { get; init; }

    /// <summary>A robot party's rounds without gloves and rocket launchers, as the lobby's switch turns them off.</summary>
    public bool NoBoosters { get; init; }

    /// <summary>Set in a career of a lab run: each match is written as the lab's record.</summary>
    public bool LabRecords { get; init; }
}
