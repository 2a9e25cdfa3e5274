using System.Globalization;
using HexDerby.Autoplay.Chaos;
using HexDerby.Autoplay.Driver;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Game.Core;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Plays a recording back into an engine built the way the recorded run's was: each frame it sets the clock to the
/// recorded reading and the input to the recorded input, applies the recorded faults, and checks the game against
/// the recording — the state fingerprints, each match's result line as its own watching robot writes it again, and
/// the line of each round of a party played through the menu.
/// </summary>
/// <remarks>
/// The host calls <see cref="BeginFrame"/> before each tick and stops when it returns false: the recording is used
/// up, or the game parted from it, which <see cref="Divergence"/> then names. Match lines go to the output as they
/// come, so a replay prints what the recorded autoplay printed; <see cref="Finish"/> adds the summary.
/// </remarks>
public sealed class ReplayPlayer : IInputSource
{
    private readonly GameEngine engine;
    private readonly ReplayRecording recording;
    private readonly ReplayClock clock;
    private readonly TextWriter output;
    private readonly Action<ChaosAdFaults>? applyAdFaults;
    private readonly StringWriter watchOutput = new();
    private readonly AutoplayDriver watch;
    private readonly List<string> recordedMatches;
    private readonly PartyRoundWatch partyRounds = new();

    private readonly ReplayInputFrame frameInput = new();
    private readonly ReplayInputFrame previousInput = new();

    private int next; // index of the next record not yet played
    private ReplayFrameRecord? record; // this frame's record, or null when the file leaves the frame out
    private double previousClock;
    private int matchesSeen;
    private long lastMatchFrame;
    private long lastCheckedFrame;
    private Meta? meta;
    private bool attached;

    /// <param name="clock">The clock the engine was built on.</param>
    /// <param name="output">Where the match lines and the summary go.</param>
    /// <param name="applyAdFaults">Applies a soak run's recorded ad faults to the ad network; null when there is none.</param>
    public ReplayPlayer(GameEngine engine, ReplayRecording recording, ReplayClock clock, TextWriter output, Action<ChaosAdFaults>? applyAdFaults)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(output);
        if (!ReferenceEquals(engine.Clock, clock))
        {
            throw new ArgumentException("The engine must run on the replay's clock.", nameof(clock));
        }
        this.engine = engine;
        this.recording = recording;
        this.clock = clock;
        this.output = output;
        this.applyAdFaults = applyAdFaults;
        recordedMatches = recording.MatchLines.ToList();
        watch = new AutoplayDriver(engine, new AutoplayOptions { Matches = int.MaxValue, Seed = recording.Header.Seed, Output = watchOutput, WatchOnly = true });
    }

    /// <summary>Where the game first parted from the recording; null while it follows it.</summary>
    public ReplayDivergence? Divergence { get; private set; }

    /// <summary>Frames played so far.</summary>
    public long FramesPlayed => engine.Time.FrameCount;

    /// <summary>Matches whose result lines matched the recording's.</summary>
    public int MatchesReproduced { get; private set; }

    /// <summary>Rounds of a party played through the menu whose lines matched the recording's.</summary>
    public int PartyRoundsReproduced { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool IsAtEnd => engine.Time.FrameCount >= recording.LastFrame;

    /// <summary>Takes over the input and starts checking; call before the first frame, after the host set up its own input.</summary>
    public void Attach()
    {
        if (attached)
        {
            return;
        }
        attached = true;
        engine.InputSource = this;
        watch.Attach();
        engine.FrameEnded += OnFrameEnded;
        while (next < recording.Frames.Count && recording.Frames[next].Frame == 0)
        {
            ApplyAds(recording.Frames[next++]);
        }
    }

    /// <summary>Sets the clock for the coming frame; false when the recording is used up or the game parted from it.</summary>
    public bool BeginFrame()
    {
        if (Divergence is not null || IsAtEnd)
        {
            return false;
        }
        long frame = engine.Time.FrameCount + 1;
        record = next < recording.Frames.Count && recording.Frames[next].Frame == frame ? recording.Frames[next++] : null;
        double reading = record?.Clock ?? (frame == 1 ? 0 : previousClock + recording.Header.FrameSeconds);
        clock.Set(reading);
        previousClock = reading;
        return true;
    }

    public void Poll(InputState input)
    {
        // the first frame's line holds the whole input; later ones what changed from the frame before
        if (engine.Time.FrameCount > 1)
        {
            frameInput.CarryForward(previousInput);
        }
        if (record is not null)
        {
            Overlay(record, frameInput);
        }
        frameInput.ApplyTo(input);
        previousInput.CopyFrom(frameInput);
    }

    private static void Overlay(ReplayFrameRecord r, ReplayInputFrame f)
    {
        if (r.Screen is { } screen)
        {
            f.ScreenSize = screen;
        }
        if (r.Dpi is { } dpi)
        {
            f.Dpi = dpi;
        }
        if (r.SafeArea is { } safe)
        {
            f.SafeArea = safe;
        }
        if (r.HasFocus is { } focus)
        {
            f.HasFocus = focus;
        }
        if (r.Keys is { } keys)
        {
            f.KeysHeld = keys;
        }
        if (r.Touches is { } touches)
        {
            f.Touches.Clear();
            f.Touches.AddRange(touches);
        }
        if (r.Pads is { } pads)
        {
            f.Pads.Clear();
            f.Pads.AddRange(pads);
        }
    }

    private void OnFrameEnded(GameEngine e)
    {
        if (Divergence is not null)
        {
            return;
        }
        long frame = e.Time.FrameCount;
        CheckMatchLines(frame);
        if (Divergence is not null)
        {
            return;
        }
        CheckRoundLine(frame);
        if (Divergence is not null)
        {
            return;
        }
        if (record is { } r)
        {
            ApplyAds(r);
            if (r.Digest is { } expected)
            {
                meta ??= e.Scenes.Active?.FindObjectOfType<Meta>();
                uint actual = ReplayStateDigest.Compute(e, meta);
                if (actual != expected)
                {
                    Diverge(frame, string.Create(CultureInfo.InvariantCulture,
                        $"the game's state differs from the recording's (fingerprint {actual}, recorded {expected}); it last matched at frame {lastCheckedFrame}"));
                    return;
                }
                lastCheckedFrame = frame;
            }
            if (r.MatchLine is not null && lastMatchFrame != frame)
            {
                Diverge(frame, $"the recording ended match {matchesSeen + 1} here, the replay did not: recorded {r.MatchLine}");
            }
        }
    }

    // the watching robot's line for a match that ended this frame must be the one recorded for this frame
    private void CheckMatchLines(long frame)
    {
        var sb = watchOutput.GetStringBuilder();
        if (sb.Length == 0)
        {
            return;
        }
        string text = sb.ToString();
        sb.Clear();
        foreach (string raw in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            output.WriteLine(raw);
            output.Flush();
            matchesSeen++;
            lastMatchFrame = frame;
            if (ReplayDivergence.ResultLineMismatch("match", matchesSeen, raw, record?.MatchLine, recordedMatches) is { } mismatch)
            {
                Diverge(frame, mismatch);
                return;
            }
            MatchesReproduced++;
        }
    }

    // a party round that ended this frame must be the one recorded for this frame, and the other way round
    private void CheckRoundLine(long frame)
    {
        string? line = partyRounds.TakeLine();
        string? expected = record?.RoundLine;
        if (line is not null)
        {
            output.WriteLine(line);
            output.Flush();
            PartyRoundsReproduced += string.Equals(expected, line, StringComparison.Ordinal) ? 1 : 0;
        }
        if (!string.Equals(expected, line, StringComparison.Ordinal))
        {
            Diverge(frame, line is null
                ? $"the recording ended a party round here, the replay did not: recorded {expected}"
                : expected is null
                    ? $"a party round ended here, not in the recording: {line}"
                    : $"a party round ended differently: recorded {expected}");
        }
    }

    private void ApplyAds(ReplayFrameRecord r)
    {
        if (r.AdFaults is { } faults && applyAdFaults is not null)
        {
            foreach (var f in faults)
            {
                applyAdFaults(f);
            }
        }
    }

    private void Diverge(long frame, string message) =>
        Divergence = new ReplayDivergence(frame, engine.Time.FixedStepCount, message);

    /// <summary>
    /// Writes the summary line of the matches replayed and checks it against the recording's; call once the host
    /// stopped. Returns false when the game parted from the recording (see <see cref="Divergence"/>).
    /// </summary>
    public bool Finish()
    {
        engine.FrameEnded -= OnFrameEnded;
        watch.Detach();
        if (Divergence is not null)
        {
            return false;
        }
        watchOutput.GetStringBuilder().Clear();
        watch.WriteSummary();
        string summary = watchOutput.ToString().Trim();
        watchOutput.GetStringBuilder().Clear();
        output.WriteLine(summary);
        output.Flush();
        if (IsAtEnd && recording.SummaryLine is { } expected && !string.Equals(expected, summary, StringComparison.Ordinal))
        {
            Diverge(engine.Time.FrameCount, $"the run ended with other standings: recorded {expected}");
            return false;
        }
        return true;
    }
}
