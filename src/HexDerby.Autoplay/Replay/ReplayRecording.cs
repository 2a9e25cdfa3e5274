using System.Numerics;
using System.Text.Json;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// A replay file read whole: the header, then a line for each frame in which something changed (the clock, the
/// input, an injected fault, a match) or whose state was fingerprinted, then an end line with the run's summary.
/// </summary>
/// <remarks>
/// The file is JSON lines: the <see cref="ReplayHeader"/>; frame lines <c>{"f": frame, ...}</c> whose fields are all
/// optional but the frame (<c>c</c> the clock reading, <c>screen</c>, <c>dpi</c>, <c>safe</c>, <c>focus</c>,
/// <c>keys</c>, <c>touches</c>, <c>pads</c> every gamepad, <c>ads</c> faults applied after the frame, <c>matchStart</c>, <c>match</c> the
/// match's result line, <c>h</c> the state fingerprint after the frame); and <c>{"end": true, "frames": N,
/// "summary": {...}}</c>, with <c>failure</c> when it was cut at a soak run's failure. A file without its end line
/// (the program was killed) still replays up to its last frame. A robot party's recording (its header names the
/// party) has frame lines of its own: <c>seats</c> each seat's commands of the frame, <c>scale</c> the time scale set
/// between frames, <c>pause</c> and <c>takeover</c> a soak run's faults after the frame, <c>round</c> the line of a
/// round that ended with it, and <c>h</c>; the same rules of order, gaps and end hold.
/// </remarks>
public sealed class ReplayRecording
{
    private ReplayRecording(ReplayHeader header, List<ReplayFrameRecord> frames, long lastFrame, bool hasEnd, string? summary, string? failure)
    {
        Header = header;
        Frames = frames;
        LastFrame = lastFrame;
        HasEnd = hasEnd;
        SummaryLine = summary;
        FailureText = failure;
    }

    public ReplayHeader Header { get; }

    internal IReadOnlyList<ReplayFrameRecord> Frames { get; }

    /// <summary>The number of frames the run had.</summary>
    public long LastFrame { get; }

    /// <summary>False when the file stops short of its end line.</summary>
    public bool HasEnd { get; }

    /// <summary>The run's summary line as the recording wrote it; null without an end line.</summary>
    public string? SummaryLine { get; }

    /// <summary>The soak-run failure the recording was cut at, for people; null for a whole run.</summary>
    public string? FailureText { get; }

    /// <summary>The screen size of the run's first frame (the window's, in a window run); null for an empty recording.</summary>
    public Vector2? FirstScreenSize
    {
        get
        {
            foreach (var f in Frames)
            {
                if (f.Frame >= 1)
                {
                    return f.Screen;
                }
            }
            return null;
        }
    }

    /// <summary>The party round lines in the order the rounds ended.</summary>
    public IEnumerable<string> RoundLines
    {
        get
        {
            foreach (var f in Frames)
            {
                if (f.RoundLine is { } line)
                {
                    yield return line;
                }
            }
        }
    }

    /// <summary>The match result lines in the order the matches ended.</summary>
    public IEnumerable<string> MatchLines
    {
        get
        {
            foreach (var f in Frames)
            {
                if (f.MatchLine is { } line)
                {
                    yield return line;
                }
            }
        }
    }

    // the recorder writes the first frame and every DIGEST_EVERY_FRAMES-th one whatever happened: the latest the next line can be
    private static long NextDigestFrame(long frame) =>
        (frame / ReplayRecorder.DIGEST_EVERY_FRAMES + 1) * ReplayRecorder.DIGEST_EVERY_FRAMES;

    /// <summary>Reads <paramref name="path"/>; throws <see cref="ReplayFileException"/> naming the file, the line and the fault.</summary>
    public static ReplayRecording Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            throw new ReplayFileException($"{path}: is a folder, not a replay recording; give the recording file inside it.");
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            throw new ReplayFileException($"{path}: cannot be read ({why}).", e);
        }
        if (lines.Length == 0 || lines[0].Length == 0)
        {
            throw new ReplayFileException($"{path}: is empty, not a replay recording.");
        }
        ReplayHeader header;
        try
        {
            using var doc = JsonDocument.Parse(lines[0]);
            header = ReplayHeader.Read(doc.RootElement, path);
        }
        catch (JsonException)
        {
            throw new ReplayFileException($"{path}: is not a replay recording (its first line is not JSON).");
        }

        var frames = new List<ReplayFrameRecord>(lines.Length);
        long last = 0;
        bool hasEnd = false;
        string? summary = null;
        string? failure = null;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            if (hasEnd)
            {
                throw new ReplayFileException($"{path} line {i + 1}: comes after the end line.");
            }
            try
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var e = doc.RootElement;
                if (e.TryGetProperty("end", out _))
                {
                    hasEnd = true;
                    long frameCount = e.GetProperty("frames").GetInt64();
                    if (frameCount < last)
                    {
                        throw new FormatException($"the end names {frameCount} frames, but frame {last} was recorded");
                    }
                    if (frameCount > NextDigestFrame(last) - 1)
                    {
                        throw new FormatException($"the end names {frameCount} frames, but the last frame recorded is {last}; a recording "
                            + $"has a line at least every {ReplayRecorder.DIGEST_EVERY_FRAMES} frames, so it cannot hold more than {NextDigestFrame(last) - 1}");
                    }
                    last = frameCount;
                    summary = e.TryGetProperty("summary", out var s) && s.ValueKind == JsonValueKind.Object ? s.GetRawText() : null;
                    failure = e.TryGetProperty("failure", out var fl) && fl.ValueKind == JsonValueKind.Object ? fl.GetProperty("text").GetString() : null;
                    continue;
                }
                var record = ReplayFrameRecord.Read(e, header.Party is not null);
                if (record.Seats is { } seats && seats.Length != header.Party!.Seats)
                {
                    throw new FormatException($"frame {record.Frame} holds the commands of {seats.Length} seats; the party has {header.Party.Seats}");
                }
                if (record.Frame < last || (record.Frame == last && frames.Count > 0))
                {
                    throw new FormatException($"frame {record.Frame} comes after frame {last}");
                }
                if (last >= 1 && record.Frame > NextDigestFrame(last))
                {
                    throw new FormatException($"frame {record.Frame} comes after frame {last}, but a recording has a line at least every "
                        + $"{ReplayRecorder.DIGEST_EVERY_FRAMES} frames, so frame {NextDigestFrame(last)} is missing");
                }
                frames.Add(record);
                last = record.Frame;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
            {
                throw new ReplayFileException($"{path} line {i + 1}: {e.Message}.");
            }
        }
        // the first frame's line holds the whole input; every later one only what changed
        var first = frames.Find(f => f.Frame >= 1);
        bool firstComplete = header.Party is null
            ? first is { Screen: not null, Keys: not null, Touches: not null }
            : first is { Seats: not null, TimeScale: not null };
        if (last > 0 && (first is null || first.Frame != 1 || !firstComplete))
        {
            throw new ReplayFileException($"{path}: its first frame's input is not recorded.");
        }
        return new ReplayRecording(header, frames, last, hasEnd, summary, failure);
    }
}
