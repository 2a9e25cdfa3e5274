using System.Globalization;
using System.Text.Json.Nodes;

namespace HexDerby.App.Tests;

/// <summary>
/// Recordings whose frame counts say more than they hold, through --replay: each is refused naming the line, and
/// the honest ones around them (the whole file, a killed run's file) still replay to their last frame.
/// </summary>
public sealed class ReplayFrameCountTests : IClassFixture<RecordedRunFixture>, IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    private readonly RecordedRunFixture recorded;
    private readonly TempDirectory dir = new("hexderby-frame-count-");

    public ReplayFrameCountTests(RecordedRunFixture recorded) => this.recorded = recorded;

    public void Dispose() => dir.Dispose();

    /// <summary>The recording with <paramref name="change"/> applied: "end=N" (the end line's count), "end+=N" (the last frame plus N), "end-at-next-line=N" (the next fingerprint's frame plus N), "last=N" (the last frame line's frame, end line dropped), "both=N", "gap=N" (a frame line in the middle moved N frames on), "cut" (end line dropped).</summary>
    private string Fuzzed(string change)
    {
        var lines = File.ReadAllLines(recorded.Recording).ToList();
        string[] parts = change.Split('=');
        long n = parts.Length > 1 ? long.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
        int lastFrameLine = lines.Count - 2;
        long lastFrame = JsonNode.Parse(lines[lastFrameLine])!["f"]!.GetValue<long>();
        void SetFrame(int index, long frame)
        {
            var node = JsonNode.Parse(lines[index])!.AsObject();
            node["f"] = frame;
            lines[index] = node.ToJsonString();
        }
        void SetEnd(long frames)
        {
            var end = JsonNode.Parse(lines[^1])!.AsObject();
            end["frames"] = frames;
            lines[^1] = end.ToJsonString();
        }
        switch (parts[0])
        {
            case "end":
                SetEnd(n);
                break;
            case "end+":
                SetEnd(lastFrame + n);
                break;
            case "end-at-next-line":
                // the frame where the recorder would have had to write its next fingerprint, plus n
                SetEnd((lastFrame / 30 + 1) * 30 + n);
                break;
            case "last":
                lines.RemoveAt(lines.Count - 1);
                SetFrame(lastFrameLine, n);
                break;
            case "both":
                SetFrame(lastFrameLine, n);
                SetEnd(n);
                break;
            case "gap":
                // every later frame moves on too, so the order still holds and only the gap is wrong
                for (int i = lines.Count / 2; i < lines.Count - 1; i++)
                {
                    SetFrame(i, JsonNode.Parse(lines[i])!["f"]!.GetValue<long>() + n);
                }
                SetEnd(JsonNode.Parse(lines[^2])!["f"]!.GetValue<long>());
                break;
            case "cut":
                lines.RemoveAt(lines.Count - 1);
                break;
            default:
                throw new ArgumentException(change);
        }
        string file = dir.File(change.Replace('=', '-') + ".replay");
        File.WriteAllLines(file, lines);
        return file;
    }

    [Theory]
    [InlineData("end=10000000", "the end names 10000000 frames, but the last frame recorded is")]
    [InlineData("end=99999999999", "the end names 99999999999 frames")]
    [InlineData("end=4611686018427387904", "the end names 4611686018427387904 frames")]
    [InlineData("end+=30", "cannot hold more than")]
    [InlineData("end-at-next-line=0", "cannot hold more than")]
    [InlineData("last=10000000", "frame 10000000 comes after frame")]
    [InlineData("last=99999999999", "frame 99999999999 comes after frame")]
    [InlineData("both=4611686018427387904", "frame 4611686018427387904 comes after frame")]
    [InlineData("gap=31", "so frame")]
    public void A_frame_count_the_recording_cannot_hold_is_refused(string change, string message)
    {
        var replay = AppProcess.Run(timeout, "--replay", Fuzzed(change), "--headless");

        Assert.True(replay.ExitCode == 2, $"exit {replay.ExitCode}:\n{replay.Stderr}");
        Assert.Contains(message, replay.Stderr);
        Assert.Single(replay.Stderr.Trim().Split('\n')); // one line, no stack trace
        Assert.Empty(replay.Stdout);
    }

    [Theory]
    // the end may come up to the frame before the next fingerprint was due: played there, where its summary (which
    // counts the frames) cannot be the one written
    [InlineData("end-at-next-line=-1", 1, "diverged at frame {0} ", "the run ended with other standings")]
    // a killed run's file: no end line, it ends at its last frame
    [InlineData("cut", 0, "{0} frames and 2 matches played as recorded", "the recording has no end line")]
    public void A_count_within_what_the_recording_holds_plays_to_that_frame_and_no_further(string change, int exit, string ending, string note)
    {
        string file = Fuzzed(change);
        var lines = File.ReadAllLines(file);
        long frames = change == "cut"
            ? JsonNode.Parse(lines[^1])!["f"]!.GetValue<long>()
            : JsonNode.Parse(lines[^1])!["frames"]!.GetValue<long>();

        var replay = AppProcess.Run(timeout, "--replay", file, "--headless");

        Assert.True(replay.ExitCode == exit, replay.Stderr);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, ending, frames), replay.Stderr);
        Assert.Contains(note, replay.Stderr);
    }
}
