using System.Globalization;
using System.Text.Json;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// What a replay needs to start the game into the state the recorded run started in: the build and configuration it
/// ran, the shared generator's seed, the calendar moment, the ad network's settings, the host and the data files.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The layout of the file; a reader refuses another.</summary>
    public const int FORMAT = 1;

    private const string WALL_CLOCK_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.fffffffzzz";

    /// <summary>Names of the data-directory files the game reads at start, kept in the recording as text.</summary>
    public static readonly IReadOnlyList<string> DATA_FILES = new[] { "prefs.json", "ads.json", "ad-network.json" };

    public int Format { get; init; } = FORMAT;

    /// <summary>The game's version (its build), which must be the replaying program's.</summary>
    public required string Version { get; init; }

    /// <summary>The digest of the configuration the run played, which must be the replay's.</summary>
    public required string ConfigHash { get; init; }

    /// <summary>Where that configuration came from, for messages.</summary>
    public required string ConfigSource { get; init; }

    /// <summary>The seed of the shared random generator: every match draws from it, in order.</summary>
    public int Seed { get; init; }

    /// <summary>The calendar moment at clock reading 0: the local date and time the run read, with its zone's offset.</summary>
    public DateTimeOffset WallClockStart { get; init; }

    /// <summary>The ad network's settings text, as <c>--ads</c> gives it; empty for none.</summary>
    public string Ads { get; init; } = "";

    /// <summary>True when the run had a window (the window's ad card, not the headless viewer).</summary>
    public bool Window { get; init; }

    /// <summary>True for a straight-into-a-match run.</summary>
    public bool Play { get; init; }

    /// <summary>True when development keys were on.</summary>
    public bool Dev { get; init; }

    /// <summary>Seconds between two clock readings the file leaves out.</summary>
    public double FrameSeconds { get; init; }

    /// <summary>The data files at the start, by name; null for a file that was not there.</summary>
    public IReadOnlyDictionary<string, string?> Files { get; init; } = new Dictionary<string, string?>();

    /// <summary>The robot party the run played; null for the game (a window, a script, the match robot).</summary>
    public ReplayPartyHeader? Party { get; init; }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("hexderbyReplay", Format);
        w.WriteString("version", Version);
        w.WriteString("configHash", ConfigHash);
        w.WriteString("config", ConfigSource);
        w.WriteNumber("seed", Seed);
        // the local reading with the zone it was read in; the replay runs on the local reading as written, in any zone
        w.WriteString("wallClockStart", WallClockStart.ToString(WALL_CLOCK_FORMAT, CultureInfo.InvariantCulture));
        w.WriteString("ads", Ads);
        w.WriteString("host", Window ? "window" : "headless");
        w.WriteBoolean("play", Play);
        w.WriteBoolean("dev", Dev);
        w.WriteNumber("frameSeconds", FrameSeconds);
        w.WriteStartObject("files");
        foreach (var (name, text) in Files)
        {
            if (text is null)
            {
                w.WriteNull(name);
            }
            else
            {
                w.WriteString(name, text);
            }
        }
        w.WriteEndObject();
        // a header without it is the game's, as every recording was before parties were kept
        Party?.Write(w);
        w.WriteEndObject();
    }

    /// <summary>Reads the first line of a recording; throws <see cref="ReplayFileException"/> naming what is wrong.</summary>
    internal static ReplayHeader Read(JsonElement e, string file)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("hexderbyReplay", out var format) || format.ValueKind != JsonValueKind.Number)
        {
            throw new ReplayFileException($"{file}: is not a replay recording (its first line is no replay header).");
        }
        if (!format.TryGetInt32(out int f) || f != FORMAT)
        {
            throw new ReplayFileException($"{file}: is a replay of format {format.GetRawText()}; this program reads format {FORMAT}.");
        }
        try
        {
            var files = new Dictionary<string, string?>(StringComparer.Ordinal);
            if (e.TryGetProperty("files", out var list) && list.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in list.EnumerateObject())
                {
                    files[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString();
                }
            }
            return new ReplayHeader
            {
                Format = f,
                Version = e.GetProperty("version").GetString() ?? "",
                ConfigHash = e.GetProperty("configHash").GetString() ?? "",
                ConfigSource = e.GetProperty("config").GetString() ?? "",
                Seed = e.GetProperty("seed").GetInt32(),
                WallClockStart = DateTimeOffset.ParseExact(e.GetProperty("wallClockStart").GetString() ?? "", WALL_CLOCK_FORMAT, CultureInfo.InvariantCulture),
                Ads = e.GetProperty("ads").GetString() ?? "",
                Window = e.GetProperty("host").GetString() == "window",
                Play = e.GetProperty("play").GetBoolean(),
                Dev = e.GetProperty("dev").GetBoolean(),
                FrameSeconds = e.GetProperty("frameSeconds").GetDouble(),
                Files = files,
                Party = e.TryGetProperty("party", out var party) ? ReplayPartyHeader.Read(party) : null,
            };
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ReplayFileException($"{file}: its replay header is incomplete or malformed ({ex.Message}).");
        }
    }
}
