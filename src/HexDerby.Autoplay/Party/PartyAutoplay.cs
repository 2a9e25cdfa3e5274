using System.Globalization;
using System.Text;
using HexDerby.Autoplay.Replay;
using HexDerby.Engine.Time;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;
using Microsoft.Extensions.Logging;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// The party robot's run: one party of N rounds with K robot seats, one JSON line per round with each seat's place
/// and running points, then a summary naming the winning seat. Nothing in the lines reads the real clock, so the same
/// seed gives the same bytes.
/// </summary>
public static class PartyAutoplay
{
    /// <returns>0 when every round finished; 1 when a round ran past its time limit.</returns>
    /// <param name="chaos">A soak run (<see cref="PartyChaos"/>): a broken invariant ends it with a failure line, exit 1.</param>
    /// <param name="stream">The stream of a run played side by side (--jobs), named first in every line; null for a run on its own.</param>
    /// <param name="boosters">Gloves and rocket launchers in the rounds, as the lobby's switch gives them.</param>
    /// <param name="recorder">Records the party as it plays; the caller completes nothing, this writes its end line.</param>
    public static int Run(int seed, int seats, int rounds, float skill, GameConfig? config, TextWriter output, ILoggerFactory? loggers = null,
        bool chaos = false, int? stream = null, bool boosters = true, PartyReplayRecorder? recorder = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        using var party = new HeadlessParty(new HeadlessPartyOptions
        {
            Seed = seed,
            Seats = seats,
            Rounds = rounds,
            Skill = skill,
            Boosters = boosters,
            Config = config,
            Loggers = loggers,
            Tap = recorder,
        });
        recorder?.Attach(party);
        party.Start();
        var soak = chaos ? new PartyChaos(party, seed) : null;
        if (soak is not null && recorder is not null)
        {
            soak.Paused += recorder.NotePause;
            soak.SeatTakenOver += recorder.NoteTakeover;
        }
        bool allCompleted = true;
        for (int r = 0; r < rounds; r++)
        {
            PartyRoundOutcome outcome;
            try
            {
                outcome = soak is null ? party.PlayRound() : soak.PlayRound();
            }
            catch (InvalidOperationException e) when (soak is not null)
            {
                string failure = WithStream(FailureLine(r + 1, seed, e.Message), stream);
                output.WriteLine(failure);
                output.Flush();
                recorder?.Fail(failure, r + 1, e.Message);
                return 1;
            }
            allCompleted &= outcome.Completed;
            string line = WithStream(RoundLine(outcome), stream);
            recorder?.NoteRoundLine(line);
            output.WriteLine(line);
            output.Flush();
        }
        string summary = SummaryLine(party, seed);
        if (soak is not null)
        {
            summary = WithChaos(summary, soak.Pauses, soak.Disconnects);
        }
        summary = WithStream(summary, stream);
        recorder?.Complete(summary);
        output.WriteLine(summary);
        output.Flush();
        return allCompleted ? 0 : 1;
    }

    internal static string WithChaos(string summary, int pauses, int disconnects) =>
        summary[..^1] + string.Create(CultureInfo.InvariantCulture, $",\"chaos\":true,\"failures\":0,\"pauses\":{pauses},\"disconnects\":{disconnects}}}");

    internal static string WithStream(string line, int? stream) =>
        stream is int s ? "{\"stream\":" + s.ToString(CultureInfo.InvariantCulture) + "," + line[1..] : line;

    internal static string FailureLine(int round, int seed, string what) =>
        "{\"failure\":\"" + System.Text.Json.JsonEncodedText.Encode(what).ToString() + "\"" + string.Create(CultureInfo.InvariantCulture, $",\"round\":{round},\"seed\":{seed}}}");

    internal static string RoundLine(PartyRoundOutcome outcome)
    {
        var sb = SeatsLine(outcome.Round, outcome.Places, outcome.Points);
        sb.Append(",\"completed\":").Append(outcome.Completed ? "true" : "false")
          .Append(",\"seconds\":").Append(outcome.RoundSeconds.ToString("0.00", CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }

    /// <summary>A round's line as far as its seats, <c>{"round":N,"seats":[{"seat","place","points"},…]</c>, still open.</summary>
    internal static StringBuilder SeatsLine(int round, IReadOnlyList<int> places, IReadOnlyList<int> points)
    {
        var sb = new StringBuilder(160);
        sb.Append("{\"round\":").Append(round.ToString(CultureInfo.InvariantCulture)).Append(",\"seats\":[");
        for (int i = 0; i < places.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append("{\"seat\":").Append((i + 1).ToString(CultureInfo.InvariantCulture))
              .Append(",\"place\":").Append(places[i].ToString(CultureInfo.InvariantCulture))
              .Append(",\"points\":").Append(points[i].ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        return sb.Append(']');
    }

    internal static string SummaryLine(HeadlessParty party, int seed) => SummaryLine(party.Session, party.Host.Engine.Time, seed);

    /// <param name="time">The clock the party ran on: its game seconds and frames so far go into the line.</param>
    internal static string SummaryLine(PartySession session, GameTime time, int seed)
    {
        var scores = session.Scores;
        var sb = new StringBuilder(200);
        sb.Append("{\"summary\":true,\"party\":true,\"rounds\":").Append(session.RoundsPlayed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"seats\":").Append(session.Seats.Count.ToString(CultureInfo.InvariantCulture))
          .Append(",\"seed\":").Append(seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"winner\":").Append(session.Leader.Number.ToString(CultureInfo.InvariantCulture))
          .Append(",\"points\":[");
        for (int i = 0; i < session.Seats.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append(scores.PointsOf(i).ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("],\"gameSeconds\":").Append(time.TimeAsDouble.ToString("0.00", CultureInfo.InvariantCulture))
          .Append(",\"frames\":").Append(time.FrameCount.ToString(CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }
}
