using System.Buffers;
using System.Globalization;
using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Autoplay.Driver;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.Time;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Records a run from its first frame as a replay file: the header, then per frame whatever changed of the clock and
/// the input the game saw (whoever made it: the window, a script, the match robot), the faults a soak run injected,
/// each match's start and result, each round of a party played through the menu, and now and then a fingerprint of
/// the game's state; an end line with the summary.
/// </summary>
/// <remarks>
/// It wraps the engine's input source last, so it sees the input exactly as the game does, and follows the matches
/// with its own watching robot, whose lines the replay must write again. A soak run records even without a file
/// asked for (into a temporary one), so that each failure can leave the recording up to its frame beside the report.
/// Lines are written as the frames end; a killed program leaves a file that replays up to where it stopped.
/// </remarks>
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    /// <summary>A quiet stretch still gets a fingerprint this often, in frames.</summary>
    public const int DIGEST_EVERY_FRAMES = 30;

    /// <summary>Failure replays one soak run writes at most; each is the whole run up to its failure.</summary>
    public const int MAX_FAILURE_REPLAYS = 20;

    private readonly GameEngine engine;
    private readonly ReplayHeader header;
    private readonly WallClock wallClock;
    private readonly string failureDirectory;
    private readonly int? streamNumber;
    private readonly ILogger log;
    private readonly FileStream stream;
    private readonly bool temporary;
    private readonly ReplayLineWriter lines;
    private readonly Utf8JsonWriter json;
    private readonly StringWriter watchOutput = new();
    private readonly AutoplayDriver watch;
    private readonly PartyRoundWatch partyRounds = new();

    private readonly ReplayInputFrame current = new();
    private readonly ReplayInputFrame previous = new();
    private readonly ReplayInputFrame predicted = new();
    private readonly List<ChaosAdFaults> pendingAds = new();
    private readonly List<(InvariantFailure Failure, string Path)> pendingFailures = new();
    private readonly HashSet<string> failurePaths = new(StringComparer.Ordinal);

    private IInputSource? inner;
    private bool attached;
    private bool wroteFirstFrame;
    private double previousClock;
    private long lastFrame;
    private Meta? meta;
    private GamePlace lastPlace = GamePlace.Menu;
    private int matchesStarted;
    private bool completed;

    /// <param name="path">The file to write; null records into a temporary file that only failure replays outlive.</param>
    /// <param name="failureDirectory">Where a soak run's failure replays go.</param>
    /// <param name="streamNumber">The stream of a run of several side by side, named in its failure replays' files; null for a run on its own.</param>
    /// <param name="overwrite">False refuses a <paramref name="path"/> that exists (an <see cref="IOException"/>).</param>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public ReplayRecorder(GameEngine engine, ReplayHeader header, WallClock wallClock, string? path, string failureDirectory, int? streamNumber = null,
        bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(wallClock);
        this.engine = engine;
        this.header = header;
        this.wallClock = wallClock;
        this.failureDirectory = failureDirectory;
        this.streamNumber = streamNumber;
        log = engine.GetLogger("Replay");
        temporary = path is null;
        FilePath = Path.GetFullPath(path ?? Path.Combine(Path.GetTempPath(), $"hexderby-recording-{Environment.ProcessId}-{Guid.NewGuid():N}.replay"));
        stream = new FileStream(FilePath, path is not null && !overwrite ? FileMode.CreateNew : FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        if (temporary)
        {
            // only this handle keeps the temporary file: the system frees it when the process ends, killed or not
            TryDelete(FilePath);
        }
        lines = new ReplayLineWriter(stream);
        json = lines.Json;
        watch = new AutoplayDriver(engine, new AutoplayOptions { Matches = int.MaxValue, Seed = header.Seed, Output = watchOutput, WatchOnly = true });
        header.Write(json);
        EndLine();
    }

    /// <summary>The file being written (a temporary one has no name left in the folder).</summary>
    public string FilePath { get; }

    /// <summary>Starts recording; call after every other input source is in place and before the first frame.</summary>
    public void Attach()
    {
        if (attached)
        {
            return;
        }
        attached = true;
        inner = engine.InputSource;
        engine.InputSource = this;
        watch.Attach();
        engine.FrameEnded += OnFrameEnded;
        if (pendingAds.Count > 0)
        {
            // faults drawn before the first frame are in force from its start
            json.WriteStartObject();
            json.WriteNumber("f", 0);
            WriteAds();
            json.WriteEndObject();
            EndLine();
        }
    }

    /// <summary>Notes ad faults a soak run applies now; a replay applies them at the end of the same frame.</summary>
    public void RecordAdFaults(ChaosAdFaults faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        if (!completed)
        {
            pendingAds.Add(faults);
        }
    }

    /// <summary>
    /// Plans the replay of the run up to <paramref name="failure"/>: it is written once the failure's frame has been
    /// recorded. Returns its path, or null when this run has written as many as it may.
    /// </summary>
    public string? PlanFailureReplay(InvariantFailure failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        // streams of one run may share the folder: the stream keeps their names apart
        string streamPart = streamNumber is int s ? string.Create(CultureInfo.InvariantCulture, $"-stream{s}") : "";
        string path = Path.GetFullPath(Path.Combine(failureDirectory,
            string.Create(CultureInfo.InvariantCulture, $"chaos-failure-seed{failure.Seed}{streamPart}-frame{failure.Frame}.replay")));
        if (failurePaths.Contains(path))
        {
            return path; // another failure of the same frame: the same recording shows both
        }
        if (failurePaths.Count >= MAX_FAILURE_REPLAYS || completed)
        {
            return null;
        }
        failurePaths.Add(path);
        pendingFailures.Add((failure, path));
        return path;
    }

    public void Poll(InputState input)
    {
        inner?.Poll(input);
        current.CaptureFrom(input);
    }

    private void OnFrameEnded(GameEngine e)
    {
        if (completed)
        {
            return;
        }
        long frame = e.Time.FrameCount;
        double clock = e.Time.UnscaledTimeAsDouble;
        string? matchLine = TakeWatchLine();
        string? roundLine = partyRounds.TakeLine();
        bool matchStart = TrackMatchStart();
        uint digest = ReplayStateDigest.Compute(e, meta);

        bool first = !wroteFirstFrame;
        // the clock a replay assumes for a frame the file leaves out: a headless host's steady step
        bool clockAsAssumed = first ? clock == 0 : clock == previousClock + header.FrameSeconds;
        if (!first)
        {
            predicted.CarryForward(previous);
        }
        bool screenChanged = first || current.ScreenSize != previous.ScreenSize;
        bool dpiChanged = first || current.Dpi != previous.Dpi;
        bool safeChanged = first || current.SafeArea != previous.SafeArea;
        bool focusChanged = first || current.HasFocus != previous.HasFocus;
        bool keysChanged = first || current.KeysHeld != previous.KeysHeld;
        bool touchesChanged = first || !current.SameTouches(predicted);
        bool padsChanged = first || !current.SamePads(previous);
        bool any = first || !clockAsAssumed || screenChanged || dpiChanged || safeChanged || focusChanged || keysChanged || touchesChanged || padsChanged
            || pendingAds.Count > 0 || matchLine is not null || roundLine is not null || matchStart || frame % DIGEST_EVERY_FRAMES == 0 || pendingFailures.Count > 0;
        if (any)
        {
            json.WriteStartObject();
            json.WriteNumber("f", frame);
            if (!clockAsAssumed)
            {
                json.WriteNumber("c", clock);
            }
            if (screenChanged)
            {
                json.WritePropertyName("screen");
                ReplayLines.WriteVector(json, current.ScreenSize);
            }
            if (dpiChanged)
            {
                json.WriteNumber("dpi", current.Dpi);
            }
            if (safeChanged)
            {
                json.WritePropertyName("safe");
                ReplayLines.WriteRect(json, current.SafeArea);
            }
            if (focusChanged)
            {
                json.WriteBoolean("focus", current.HasFocus);
            }
            if (keysChanged)
            {
                json.WritePropertyName("keys");
                ReplayLines.WriteKeys(json, current.KeysHeld);
            }
            if (touchesChanged)
            {
                json.WriteStartArray("touches");
                foreach (var t in current.Touches)
                {
                    ReplayLines.WriteTouch(json, t);
                }
                json.WriteEndArray();
            }
            if (padsChanged)
            {
                json.WriteStartArray("pads");
                for (int i = 0, n = current.PadsToWrite(); i < n; i++)
                {
                    ReplayLines.WritePad(json, current.Pads[i]);
                }
                json.WriteEndArray();
            }
            WriteAds();
            if (matchStart)
            {
                json.WriteStartObject("matchStart");
                json.WriteNumber("match", matchesStarted);
                json.WriteNumber("seed", header.Seed);
                json.WriteString("at", wallClock.LocalNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            if (matchLine is not null)
            {
                json.WritePropertyName("match");
                json.WriteRawValue(matchLine);
            }
            if (roundLine is not null)
            {
                json.WritePropertyName("round");
                json.WriteRawValue(roundLine);
            }
            json.WriteNumber("h", digest);
            json.WriteEndObject();
            EndLine();
        }
        wroteFirstFrame = true;
        previous.CopyFrom(current);
        previousClock = clock;
        lastFrame = frame;
        WritePendingFailures();
    }

    /// <summary>Writes the end line with the summary and closes the file (a temporary one is deleted). Call once the run is over.</summary>
    public void Complete()
    {
        if (completed)
        {
            return;
        }
        WritePendingFailures();
        completed = true;
        engine.FrameEnded -= OnFrameEnded;
        if (attached)
        {
            watch.Detach();
        }
        string? summary = Summary();
        WriteEnd(summary, failure: null);
        lines.WriteOut();
        stream.Dispose();
    }

    public void Dispose() => Complete();

    // the watching robot writes a match's line in the frame the menu comes back
    private string? TakeWatchLine()
    {
        var sb = watchOutput.GetStringBuilder();
        if (sb.Length == 0)
        {
            return null;
        }
        string text = sb.ToString().Trim();
        sb.Clear();
        return text.Length == 0 ? null : text;
    }

    private bool TrackMatchStart()
    {
        meta ??= engine.Scenes.Active?.FindObjectOfType<Meta>();
        if (meta is null || !meta.IsAlive || meta.Player is null)
        {
            return false;
        }
        var place = meta.GamePlace;
        bool started = place == GamePlace.Game && lastPlace != GamePlace.Game;
        lastPlace = place;
        if (started)
        {
            matchesStarted++;
        }
        return started;
    }

    private string? Summary()
    {
        watch.WriteSummary();
        return TakeWatchLine();
    }

    private void WriteAds()
    {
        if (pendingAds.Count == 0)
        {
            return;
        }
        json.WriteStartArray("ads");
        foreach (var a in pendingAds)
        {
            ReplayLines.WriteAdFaults(json, a);
        }
        json.WriteEndArray();
        pendingAds.Clear();
    }

    private void WriteEnd(string? summary, InvariantFailure? failure) =>
        lines.WriteEnd(lastFrame, summary, failure is null ? null : w =>
        {
            w.WriteStartObject("failure");
            w.WriteString("invariant", failure.Invariant);
            w.WriteNumber("frame", failure.Frame);
            w.WriteNumber("match", failure.Match);
            w.WriteString("message", failure.Message);
            w.WriteString("text", failure.ToString());
            w.WriteEndObject();
        });

    // a failure's replay is the recording so far, closed by an end line that names the failure
    private void WritePendingFailures()
    {
        if (pendingFailures.Count == 0)
        {
            return;
        }
        lines.WriteOut();
        stream.Flush();
        string? summary = Summary();
        foreach (var (failure, path) in pendingFailures)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                WriteEnd(summary, failure);
                using (var copy = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    CopyWrittenTo(copy);
                    copy.Write(lines.Unwritten);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("The replay of the failure at frame {Frame} could not be written to {Path}: {Message}", failure.Frame, path, e.Message);
            }
            finally
            {
                lines.Discard();
            }
        }
        pendingFailures.Clear();
    }

    // the recording so far, read through this handle (the temporary file has no name to copy from)
    private void CopyWrittenTo(FileStream copy)
    {
        byte[] chunk = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            long length = stream.Length;
            for (long offset = 0; offset < length;)
            {
                int read = RandomAccess.Read(stream.SafeFileHandle, chunk.AsSpan(0, (int)Math.Min(chunk.Length, length - offset)), offset);
                if (read == 0)
                {
                    break;
                }
                copy.Write(chunk, 0, read);
                offset += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private void EndLine() => lines.EndLine();

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogDebug("The temporary recording {Path} stays: {Message}", path, e.Message);
        }
    }
}
