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
    public string? Record { get; init; }
    public string? Replay { get; init; }
}
