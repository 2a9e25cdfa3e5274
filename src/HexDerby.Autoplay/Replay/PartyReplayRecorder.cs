using HexDerby.Autoplay.Party;
using HexDerby.Engine;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Records a robot party as a replay file: the header with the party, then for each frame that needs one a line with
/// every seat's commands of the frame (whoever gave them: a seat robot, a soak run's noise over it, a bot that took
/// the seat over), the time scale when it was set between frames, a soak run's pauses and takeovers, the line of a
/// round that ended, and the state's fingerprint; an end line with the summary, or the soak failure the run ended at.
/// </summary>
/// <remarks>
/// A frame's line is written once the next frame begins, since a round's line and a soak's faults come after the
/// frame they follow. Frames whose commands are as predicted — each seat steering as it last did, no jump — are left
/// out, except every <see cref="ReplayRecorder.DIGEST_EVERY_FRAMES"/>th, as in a game's recording.
/// </remarks>
public sealed class PartyReplayRecorder : IPartyTap, IDisposable
{
    private readonly FileStream stream;
    private readonly ReplayLineWriter lines;
    private readonly List<SeatCommand>[] polls;
    private readonly float[] lastSteer;
    private readonly List<int> takeovers = new();

    private GameEngine? engine;
    private PartyRound? round;
    private bool pending; // a frame has been played whose line is not written yet
    private long frame;
    private float? scale;
    private bool commandsChanged;
    private uint digest;
    private string? roundLine;
    private bool paused;
    private float scaleAfterLastFrame;
    private bool completed;

    /// <param name="path">The file to write.</param>
    /// <param name="overwrite">False refuses a <paramref name="path"/> that exists (an <see cref="IOException"/>).</param>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public PartyReplayRecorder(ReplayHeader header, string path, bool overwrite)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (header.Party is null)
        {
            throw new ArgumentException("A party's recording names its party in the header.", nameof(header));
        }
        polls = new List<SeatCommand>[header.Party.Seats];
        for (int i = 0; i < polls.Length; i++)
        {
            polls[i] = new List<SeatCommand>(2);
        }
        lastSteer = new float[polls.Length];
        FilePath = Path.GetFullPath(path);
        stream = new FileStream(FilePath, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1 << 16);
        lines = new ReplayLineWriter(stream);
        header.Write(lines.Json);
        lines.EndLine();
    }

    public string FilePath { get; }

    /// <summary>Follows <paramref name="party"/> from its first frame; it must have been built with this recorder as its tap.</summary>
    public void Attach(HeadlessParty party)
    {
        ArgumentNullException.ThrowIfNull(party);
        engine = party.Host.Engine;
        round = party.Round;
        scaleAfterLastFrame = engine.Time.TimeScale;
    }

    /// <summary>The soak run paused the round after the frame just played.</summary>
    public void NotePause() => paused = true;

    /// <summary>A bot took the seat (by index) over after the frame just played.</summary>
    public void NoteTakeover(int seatIndex) => takeovers.Add(seatIndex + 1);

    /// <summary>The round that ended with the frame just played printed <paramref name="line"/>.</summary>
    public void NoteRoundLine(string line) => roundLine = line;

    public ISeatInput Seat(int seatIndex, ISeatInput input) => new Recorded(this, seatIndex, input);

    public bool BeforeFrame()
    {
        var e = engine ?? throw new InvalidOperationException("The recorder follows no party: call Attach first.");
        WritePending();
        frame = e.Time.FrameCount + 1;
        float now = e.Time.TimeScale;
        scale = frame == 1 || now != scaleAfterLastFrame ? now : null;
        for (int i = 0; i < polls.Length; i++)
        {
            polls[i].Clear();
        }
        commandsChanged = frame == 1;
        return true;
    }

    public void AfterFrame()
    {
        var e = engine!;
        digest = ReplayStateDigest.Compute(e, round!);
        scaleAfterLastFrame = e.Time.TimeScale;
        pending = true;
    }

    /// <summary>Writes the end line with the run's summary and closes the file.</summary>
    public void Complete(string summary) => End(summary, null, 0, null);

    /// <summary>Writes the end line naming the soak failure the run ended at, with its line, and closes the file.</summary>
    public void Fail(string failureLine, int failedRound, string message) => End(null, failureLine, failedRound, message);

    public void Dispose()
    {
        if (!completed)
        {
            // cut short (an exception): what was played stays replayable, without an end line
            completed = true;
            WritePending();
            lines.WriteOut();
            stream.Dispose();
        }
    }

    private void End(string? summary, string? failureLine, int failedRound, string? message)
    {
        if (completed)
        {
            return;
        }
        completed = true;
        WritePending();
        long frames = engine?.Time.FrameCount ?? 0;
        lines.WriteEnd(frames, summary, failureLine is null ? null : w =>
        {
            w.WriteStartObject("failure");
            w.WriteNumber("round", failedRound);
            w.WriteString("message", message);
            w.WriteString("text", failureLine);
            w.WriteEndObject();
        });
        lines.WriteOut();
        stream.Dispose();
    }

    private void Polled(int seatIndex, SeatCommand command)
    {
        // the round clamps the steering it is given: the recording keeps what it used
        command = command with { Steer = Math.Clamp(command.Steer, -1f, 1f) };
        // what a replay assumes of a frame the file leaves out: the same steering, no jump
        if (command.Jump || command.Steer != lastSteer[seatIndex])
        {
            commandsChanged = true;
        }
        lastSteer[seatIndex] = command.Steer;
        polls[seatIndex].Add(command);
    }

    private void WritePending()
    {
        if (!pending)
        {
            return;
        }
        pending = false;
        bool any = commandsChanged || scale is not null || roundLine is not null || paused || takeovers.Count > 0
            || frame % ReplayRecorder.DIGEST_EVERY_FRAMES == 0;
        if (any)
        {
            var json = lines.Json;
            json.WriteStartObject();
            json.WriteNumber("f", frame);
            if (commandsChanged)
            {
                json.WriteStartArray("seats");
                foreach (var seat in polls)
                {
                    ReplayLines.WriteSeatCommands(json, seat);
                }
                json.WriteEndArray();
            }
            if (scale is float s)
            {
                json.WriteNumber("scale", s);
            }
            if (paused)
            {
                json.WriteBoolean("pause", true);
            }
            if (takeovers.Count > 0)
            {
                json.WriteStartArray("takeover");
                foreach (int n in takeovers)
                {
                    json.WriteNumberValue(n);
                }
                json.WriteEndArray();
            }
            if (roundLine is not null)
            {
                json.WritePropertyName("round");
                json.WriteRawValue(roundLine);
            }
            json.WriteNumber("h", digest);
            json.WriteEndObject();
            lines.EndLine();
        }
        roundLine = null;
        paused = false;
        takeovers.Clear();
    }

    // passes a seat's commands through and writes them down
    private sealed class Recorded : ISeatInput
    {
        private readonly PartyReplayRecorder recorder;
        private readonly int seatIndex;
        private readonly ISeatInput inner;

        public Recorded(PartyReplayRecorder recorder, int seatIndex, ISeatInput inner)
        {
            this.recorder = recorder;
            this.seatIndex = seatIndex;
            this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        }

        public SeatCommand Poll()
        {
            var command = inner.Poll();
            recorder.Polled(seatIndex, command);
            return command;
        }
    }
}
