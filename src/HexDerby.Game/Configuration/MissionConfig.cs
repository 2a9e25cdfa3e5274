using HexDerby.Game.Model;

namespace HexDerby.Game.Configuration;

/// <summary>One authored daily-mission definition.</summary>
public sealed class MissionConfig
{
    /// <summary>The largest target a file may give: far beyond what a day of play reaches, small enough to show.</summary>
    internal const int MAX_TARGET = 100_000;

    private readonly MissionType type;
    private readonly string title;
    private readonly int target;

    public MissionConfig(MissionType type, string title, int target)
    {
        ArgumentNullException.ThrowIfNull(title);
        this.type = type;
        this.title = title;
        this.target = target;
    }

    /// <summary>Which counter the mission tracks.</summary>
    public MissionType Type => type;

    /// <summary>Text shown on the mission plate.</summary>
    public string Title => title;

    /// <summary>Count that completes the mission.</summary>
    public int Target => target;
}
