using System.Globalization;
using HexDerby.Autoplay.Party;
using HexDerby.Engine;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;
using Microsoft.Extensions.Logging;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Plays a robot party's recording back: the same party on the recorded seed, with the recorded commands behind
/// every seat in the robots' place and the recorded time scale set between frames; it checks the fingerprints, each
/// round's line and the summary against the recording, and stops at the first frame that differs.
/// </summary>
/// <remarks>
/// A soak run's recording replays its faults as recorded (the pauses' time scale, the commands of a bot that took a
/// seat over) and checks each round as the soak run did, so a round that broke one of its rules ends the replay
/// with the same failure line.
/// </remarks>
public sealed class PartyReplayPlayer : IPartyTap
{
    private readonly ReplayRecording recording;
    private readonly ReplayPartyHeader party;
    private readonly TextWriter output;
    private readonly List<string> recordedRounds;
    private readonly RecordedSeat[] seats;
    private readonly int[] polled;
    private readonly float[] lastSteer;

    private GameEngine? engine;
    private PartyRound? round;
    private int next; // index of the next record not yet played
    private ReplayFrameRecord? record; // this frame's record, or null when the file leaves the frame out
    private bool roundLineTaken;
    private long lastCheckedFrame;
    private string? pollFault;

    public PartyReplayPlayer(ReplayRecording recording, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(output);
        this.recording = recording;
        party = recording.Header.Party ?? throw new ArgumentException("The recording is no party's.", nameof(recording));
        this.output = output;
        recordedRounds = recording.RoundLines.ToList();
        seats = new RecordedSeat[party.Seats];
        for (int i = 0; i < seats.Length; i++)
        {
            seats[i] = new RecordedSeat(this, i);
        }
        polled = new int[party.Seats];
        lastSteer = new float[party.Seats];
    }

    /// <summary>Where the party first parted from the recording; null while it follows it.</summary>
    public ReplayDivergence? Divergence { get; private set; }

    public long FramesPlayed { get; private set; }

    /// <summary>Rounds whose lines matched the recording's.</summary>
    public int RoundsReproduced { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool IsAtEnd => FramesPlayed >= recording.LastFrame;

    /// <summary>A soak run's recorded pauses and takeovers played so far.</summary>
    public int Pauses { get; private set; }

    public int Takeovers { get; private set; }

    /// <summary>The soak failure the replay ended at, as the recorded run did; null otherwise.</summary>
    public string? FailureLine { get; private set; }

    /// <summary>
    /// Plays the whole recording: its lines go to <paramref name="output"/> as the recorded run printed them. Returns
    /// the player, whose <see cref="Divergence"/> says whether it followed the recording.
    /// </summary>
    /// <param name="config">The configuration the recording names (its hash has been checked).</param>
    public static PartyReplayPlayer Play(ReplayRecording recording, GameConfig config, TextWriter output, ILoggerFactory? loggers = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        var player = new PartyReplayPlayer(recording, output);
        var header = recording.Header;
        var p = player.party;
        using var headless = new HeadlessParty(new HeadlessPartyOptions
        {
            Seed = header.Seed,
            Seats = p.Seats,
            Rounds = p.Rounds,
            Skill = p.Skill,
            Boosters = p.Boosters,
            Config = config,
            FrameSeconds = header.FrameSeconds,
            Loggers = loggers,
            Tap = player,
        });
        player.Attach(headless);
        headless.Start();
        var expectedPoints = new int[p.Seats];
        for (int r = 0; r < p.Rounds; r++)
        {
            var outcome = headless.PlayRoundUnlessStopped(null, null);
            if (outcome is null)
            {
                break; // used up, or parted from the recording
            }
            if (p.Chaos)
            {
                try
                {
                    PartyChaos.CheckOutcome(config, outcome, expectedPoints);
                }
                catch (InvalidOperationException e)
                {
                    player.Failed(PartyAutoplay.WithStream(PartyAutoplay.FailureLine(r + 1, header.Seed, e.Message), p.Stream));
                    return player;
                }
            }
            player.RoundEnded(PartyAutoplay.WithStream(PartyAutoplay.RoundLine(outcome), p.Stream));
            if (player.Divergence is not null)
            {
                return player;
            }
        }
        player.CheckRoundLineTaken();
        if (player.Divergence is null && headless.Session.RoundsPlayed == p.Rounds)
        {
            string summary = PartyAutoplay.SummaryLine(headless, header.Seed);
            if (p.Chaos)
            {
                summary = PartyAutoplay.WithChaos(summary, player.Pauses, player.Takeovers);
            }
            player.Finished(PartyAutoplay.WithStream(summary, p.Stream));
        }
        return player;
    }

    internal void Attach(HeadlessParty headless)
    {
        engine = headless.Host.Engine;
        round = headless.Round;
    }

    public ISeatInput Seat(int seatIndex, ISeatInput input) => seats[seatIndex];

    public bool BeforeFrame()
    {
        CheckRoundLineTaken();
        if (Divergence is not null || IsAtEnd)
        {
            return false;
        }
        long frame = FramesPlayed + 1;
        record = next < recording.Frames.Count && recording.Frames[next].Frame == frame ? recording.Frames[next++] : null;
        if (record?.TimeScale is float scale)
        {
            engine!.Time.TimeScale = scale;
        }
        Array.Clear(polled);
        pollFault = null;
        roundLineTaken = false;
        return true;
    }

    public void AfterFrame()
    {
        var e = engine!;
        long frame = e.Time.FrameCount;
        FramesPlayed = frame;
        if (pollFault is not null)
        {
            Diverge(frame, pollFault);
            return;
        }
        if (record is not { } r)
        {
            return;
        }
        if (r.Seats is { } recorded)
        {
            for (int i = 0; i < recorded.Length; i++)
            {
                if (polled[i] != recorded[i].Count)
                {
                    Diverge(frame, string.Create(CultureInfo.InvariantCulture,
                        $"the round asked P{i + 1} for its commands {polled[i]} times in this frame; the recording holds {recorded[i].Count}"));
                    return;
                }
            }
        }
        if (r.Digest is { } expected)
        {
            uint actual = ReplayStateDigest.Compute(e, round!);
            if (actual != expected)
            {
                Diverge(frame, string.Create(CultureInfo.InvariantCulture,
                    $"the party's state differs from the recording's (fingerprint {actual}, recorded {expected}); it last matched at frame {lastCheckedFrame}"));
                return;
            }
            lastCheckedFrame = frame;
        }
        if (r.Paused)
        {
            Pauses++;
        }
        Takeovers += r.Takeovers?.Count ?? 0;
    }

    // the recorded command for the seat's next ask in this frame; a frame the file leaves out steers on as before
    private SeatCommand Next(int seatIndex)
    {
        int k = polled[seatIndex]++;
        SeatCommand command;
        if (record?.Seats is { } recorded)
        {
            var list = recorded[seatIndex];
            if (k >= list.Count)
            {
                pollFault ??= string.Create(CultureInfo.InvariantCulture,
                    $"the round asked P{seatIndex + 1} for its commands more often in this frame than the recording holds ({list.Count})");
                command = new SeatCommand(lastSteer[seatIndex], false);
            }
            else
            {
                command = list[k];
            }
        }
        else
        {
            command = new SeatCommand(lastSteer[seatIndex], false);
        }
        lastSteer[seatIndex] = command.Steer;
        return command;
    }

    // the round that ended with this frame printed this line: the one recorded for the frame
    private void RoundEnded(string line)
    {
        output.WriteLine(line);
        output.Flush();
        roundLineTaken = true;
        long frame = FramesPlayed;
        int number = RoundsReproduced + 1;
        if (ReplayDivergence.ResultLineMismatch("round", number, line, record?.RoundLine, recordedRounds) is { } mismatch)
        {
            Diverge(frame, mismatch);
            return;
        }
        RoundsReproduced++;
    }

    private void CheckRoundLineTaken()
    {
        if (Divergence is null && record?.RoundLine is { } line && !roundLineTaken)
        {
            Diverge(record.Frame, $"the recording ended round {RoundsReproduced + 1} here, the replay did not: recorded {line}");
        }
    }

    private void Failed(string line)
    {
        output.WriteLine(line);
        output.Flush();
        FailureLine = line;
        if (!string.Equals(recording.FailureText, line, StringComparison.Ordinal))
        {
            Diverge(FramesPlayed, recording.FailureText is null
                ? $"the replay broke a soak rule the recorded run kept: {line}"
                : $"the replay broke a soak rule other than the recorded run's: recorded {recording.FailureText}");
        }
    }

    private void Finished(string summary)
    {
        output.WriteLine(summary);
        output.Flush();
        if (recording.SummaryLine is { } expected && !string.Equals(expected, summary, StringComparison.Ordinal))
        {
            Diverge(FramesPlayed, $"the party ended with other points: recorded {expected}");
        }
    }

    private void Diverge(long frame, string message) =>
        Divergence ??= new ReplayDivergence(frame, engine?.Time.FixedStepCount ?? 0, message);

    // a seat driven by the recording
    private sealed class RecordedSeat : ISeatInput
    {
        private readonly PartyReplayPlayer player;
        private readonly int seatIndex;

        public RecordedSeat(PartyReplayPlayer player, int seatIndex)
        {
            this.player = player;
            this.seatIndex = seatIndex;
        }

        public SeatCommand Poll() => player.Next(seatIndex);
    }
}
