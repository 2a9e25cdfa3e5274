/*
 * Turns a run's results into text on two writers taken from the options: one-line JSON objects on
 * Output and, when Progress is set, plain sentences for people. The driver calls in as things
 * happen, and the write methods flush what they wrote, so a reader following the stream sees a
 * line at once. The three counters are raised from outside and only read here, by both summaries,
 * so they must be up to date before a summary is asked for. Lines made of numbers and booleans are
 * built by hand, while a failure, which carries free text, goes through a JSON writer.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Engine.Time;
using HexDerby.Game.Model;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// What an autoplay run writes, and the tallies only its lines need: a JSON line per match and a summary, or in a
/// soak run a line per failure and a summary of the run's figures, with its progress and failures also written for
/// people to read.
/// </summary>
internal sealed class AutoplayReport
{
    /// <summary>
    /// Also the source of both writers, which are flushed here but not disposed: they belong to
    /// whoever made the options.
    /// </summary>
    private readonly AutoplayOptions options;
    /// <summary>
    /// Read at the moment a summary is written, so its frames and game seconds are those reached by
    /// then.
    /// </summary>
    private readonly GameTime time;

    public AutoplayReport(AutoplayOptions options, GameTime time)
    {
        this.options = options;
        this.time = time;
    }

    /// <summary>Matches the player won.</summary>
    public int Wins { get; set; }

    /// <summary>Interstitials that started between a match's result and its final screen.</summary>
    public int Interstitials { get; set; }

    /// <summary>Rewarded videos watched to the end on the final screen.</summary>
    public int RewardedWatched { get; set; }

    public void WriteMatch(AutoplayMatch match)
    {
        // LabRecords swaps the format of the line, not its destination: either way a match takes
        // one line on Output.
        options.Output.WriteLine(options.LabRecords ? Lab.LabMatch.From(match).ToJson() : match.ToJson());
        options.Output.Flush();
    }

    /// <param name="player">The profile; null when the game has not started yet, whose figures are then those of no profile.</param>
    /// <param name="levelsPerBlock">Levels in a level block.</param>
    public void WriteSummary(int matches, Player? player, int levelsPerBlock)
    {
        // Without a profile the level is 0, which the block below also turns into 0. Otherwise the
        // block counts from 1: with 5 levels per block, level 5 gives 4 / 5 + 1 = 1 and level 6
        // gives 5 / 5 + 1 = 2. From level 1 up, levelsPerBlock must not be 0, as this is an
        // integer division.
        int level = player?.CurrentLevel ?? 0;
        var sb = new StringBuilder(240);
        sb.Append("{\"summary\":true");
        AppendStream(sb);
        // The invariant culture keeps the numbers valid JSON on any machine; a decimal comma in
        // gameSeconds, for instance, would break the line.
        sb.Append(",\"matches\":").Append(matches.ToString(CultureInfo.InvariantCulture))
          .Append(",\"seed\":").Append(options.Seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"wins\":").Append(Wins.ToString(CultureInfo.InvariantCulture))
          .Append(",\"coins\":").Append((player?.SoftMoney ?? 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"level\":").Append(level.ToString(CultureInfo.InvariantCulture))
          .Append(",\"block\":").Append((level > 0 ? (level - 1) / levelsPerBlock + 1 : 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"interstitials\":").Append(Interstitials.ToString(CultureInfo.InvariantCulture))
          .Append(",\"rewardedWatched\":").Append(RewardedWatched.ToString(CultureInfo.InvariantCulture))
          .Append(",\"gloves\":").Append((player?.GlovesCount ?? 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"rockets\":").Append((player?.RocketCount ?? 0).ToString(CultureInfo.InvariantCulture))
          .Append(",\"gameSeconds\":").Append(time.TimeAsDouble.ToString("0.00", CultureInfo.InvariantCulture))
          .Append(",\"frames\":").Append(time.FrameCount.ToString(CultureInfo.InvariantCulture))
          .Append('}');
        options.Output.WriteLine(sb.ToString());
        options.Output.Flush();
    }

    /// <summary>A failure line, and for people the failure and the command that replays it.</summary>
    public void WriteFailure(InvariantFailure failure)
    {
        // Asked for first, because both the JSON line and the text for people name the recording.
        // With no callback, or a null result, both leave it out.
        string? replayFile = options.FailureReplay?.Invoke(failure);
        options.Output.WriteLine(FailureJson(failure, replayFile));
        options.Output.Flush();
        if (options.Progress is { } progress)
        {
            progress.WriteLine($"chaos: FAILED {failure}");
            progress.WriteLine($"chaos: replay with: {ReplayCommand(failure)} (it breaks at frame {failure.Frame.ToString(CultureInfo.InvariantCulture)})");
            if (replayFile is not null)
            {
                progress.WriteLine($"chaos: or play its recording: hexderby --replay {replayFile} (--headless to check it without a window)");
            }
            progress.Flush();
        }
    }

    /// <summary>
    /// Starts with a comma, so it can only follow a key already written; stream 3 adds ,"stream":3
    /// and a run without a stream adds nothing.
    /// </summary>
    private void AppendStream(StringBuilder sb)
    {
        if (options.Stream is int stream)
        {
            sb.Append(",\"stream\":").Append(stream.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The command that replays a failure: the run's own options with the failure's seed and match count.</summary>
    public string ReplayCommand(InvariantFailure failure) => failure.ReplayCommand + options.ReplayArguments;

    /// <summary>
    /// The message may hold quotes and line breaks, such as the stack trace the driver puts in it;
    /// the writer escapes them, which keeps the failure on one line.
    /// </summary>
    private string FailureJson(InvariantFailure failure, string? replayFile)
    {
        using var stream = new MemoryStream();
        // The relaxed encoder leaves characters such as + and & as they are, so the message and
        // the replay command stay readable. The inner block disposes the writer, which flushes its
        // buffer into the stream; reading the stream before that could give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("failure", failure.Invariant);
            w.WriteNumber("seed", failure.Seed);
            if (options.Stream is int number)
            {
                w.WriteNumber("stream", number);
            }
            w.WriteNumber("frame", failure.Frame);
            w.WriteNumber("match", failure.Match);
            w.WriteString("message", failure.Message);
            w.WriteString("replay", ReplayCommand(failure));
            if (replayFile is not null)
            {
                w.WriteString("replayFile", replayFile);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A soak run's progress line, every <see cref="AutoplayOptions.ProgressEvery"/> matches.</summary>
    public void WriteChaosProgress(int matches, long checks, int failures)
    {
        // ProgressEvery is tested before the remainder is taken, so 0 turns progress off instead
        // of dividing by zero. At 100, lines come at 100, 200 and so on.
        if (options.Progress is { } progress && options.ProgressEvery > 0 && matches % options.ProgressEvery == 0)
        {
            progress.WriteLine(ChaosFigures("chaos: ", matches, checks, failures));
            progress.Flush();
        }
    }

    /// <summary>
    /// The failure count is passed in rather than read from the checker, because the driver adds
    /// the times the robot itself could not go on.
    /// </summary>
    public void WriteChaosSummary(int matches, int failures, InvariantChecker checker, ChaosMonkey chaos)
    {
        var sb = new StringBuilder(400);
        // The opening key tells this line from an ordinary run's, which starts with "summary".
        sb.Append("{\"chaos\":true");
        AppendStream(sb);
        sb.Append(",\"seed\":").Append(options.Seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"matches\":").Append(matches.ToString(CultureInfo.InvariantCulture))
          .Append(",\"frames\":").Append(time.FrameCount.ToString(CultureInfo.InvariantCulture))
          .Append(",\"checks\":").Append(checker.Checks.ToString(CultureInfo.InvariantCulture))
          .Append(",\"failures\":").Append(failures.ToString(CultureInfo.InvariantCulture))
          .Append(",\"wins\":").Append(Wins.ToString(CultureInfo.InvariantCulture))
          .Append(",\"interstitials\":").Append(Interstitials.ToString(CultureInfo.InvariantCulture))
          .Append(",\"rewardedWatched\":").Append(RewardedWatched.ToString(CultureInfo.InvariantCulture))
          .Append(",\"popups\":").Append(checker.PopupsSeen.ToString(CultureInfo.InvariantCulture))
          .Append(",\"actions\":").Append(chaos.Actions.ToString(CultureInfo.InvariantCulture))
          .Append(",\"buttonTaps\":").Append(chaos.ButtonTaps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"doubleTaps\":").Append(chaos.DoubleTaps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"pointTaps\":").Append(chaos.PointTaps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"backKeys\":").Append(chaos.BackKeys.ToString(CultureInfo.InvariantCulture))
          .Append(",\"popupCloses\":").Append(chaos.PopupCloses.ToString(CultureInfo.InvariantCulture))
          .Append(",\"focusLosses\":").Append(chaos.FocusLosses.ToString(CultureInfo.InvariantCulture))
          .Append(",\"jumps\":").Append(chaos.Jumps.ToString(CultureInfo.InvariantCulture))
          .Append(",\"networkFlips\":").Append(chaos.NetworkFlips.ToString(CultureInfo.InvariantCulture))
          .Append(",\"networkRequests\":").Append(chaos.Network.Requests.ToString(CultureInfo.InvariantCulture))
          .Append(",\"gameSeconds\":").Append(time.TimeAsDouble.ToString("0.00", CultureInfo.InvariantCulture))
          .Append('}');
        options.Output.WriteLine(sb.ToString());
        options.Output.Flush();
        // Written whatever ProgressEvery says, so a run that ends between two progress lines still
        // reports its final figures.
        if (options.Progress is { } progress)
        {
            progress.WriteLine(ChaosFigures("chaos: done: ", matches, checker.Checks, failures));
            progress.Flush();
        }
    }

    /// <summary>
    /// Passing the culture to string.Create applies it to each number in the text; a plain
    /// interpolated string would use the machine's own.
    /// </summary>
    private string ChaosFigures(string prefix, int matches, long checks, int failures) => string.Create(CultureInfo.InvariantCulture,
        $"{prefix}{matches} matches, {time.FrameCount} frames, {checks} invariant checks, {failures} failures, seed {options.Seed}");
}
