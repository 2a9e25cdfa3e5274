/*
 * Writes small recordings to disk and checks what ReplayRecording.Load makes of them. The tests
 * build their lines from three constants, Write joins them into one file, and Load reads it back
 * by path. The theory feeds in the damaged recordings from Broken and looks for the path and the
 * fault in the exception's message. The fact reads a recording that has no end line and checks its
 * header, files, match text and last frame. xUnit builds a new instance for each case, so the
 * constructor and Dispose give each case a directory of its own.
 */
using HexDerby.Autoplay.Replay;

namespace HexDerby.Autoplay.Tests.Replay;

public sealed class ReplayRecordingTests : IDisposable
{
    /// <summary>
    /// The theory's cases edit this text with Replace, so its exact spelling matters: '"seed":7,'
    /// and the closing '}}' must stay as they are, or the Replace finds nothing and the case loads
    /// an intact header.
    /// </summary>
    private const string HEADER = """{"hexderbyReplay":1,"version":"1.0.0","configHash":"sha256:00","config":"test","seed":7,"wallClockStart":"2026-03-01T09:30:00.0000000+01:00","ads":"seed=7","host":"headless","play":false,"dev":false,"frameSeconds":0.016666666666666666,"files":{"prefs.json":"{}","ads.json":null}}""";
    /// <summary>
    /// The party object is what sets this apart from HEADER: frame lines under it carry seats,
    /// scale and takeover, while 'keys' is refused there just as 'seats' is refused under HEADER.
    /// </summary>
    private const string PARTY_HEADER = """{"hexderbyReplay":1,"version":"1.0.0","configHash":"sha256:00","config":"test","seed":7,"wallClockStart":"2026-03-01T09:30:00.0000000+01:00","ads":"","host":"headless","play":false,"dev":false,"frameSeconds":0.02,"files":{},"party":{"seats":2,"rounds":3,"skill":0,"boosters":true,"chaos":false}}""";
    private const string FIRST = """{"f":1,"screen":[540,960],"dpi":160,"safe":[0,0,540,960],"focus":true,"keys":[],"touches":[],"h":1}""";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "hexderby-recording-test-" + Guid.NewGuid().ToString("N"));

    public ReplayRecordingTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in one test would overwrite the first recording. No
    /// line break follows the last line, and a single empty string gives a file of zero length.
    /// </summary>
    private string Write(params string[] lines)
    {
        string path = Path.Combine(dir, "r.replay");
        File.WriteAllText(path, string.Join('\n', lines));
        return path;
    }

    /// <summary>
    /// Each case pairs the lines of a file with a part of the message they must cause; line numbers
    /// count from 1 and include the header. The two cases around frame 30 mark the edge of the gap
    /// rule: after frame 1, a line for frame 31 is refused because 30 is missing, while a line for
    /// frame 30 passes and only the end's count of 60 is faulted.
    /// </summary>
    public static TheoryData<string[], string> Broken => new()
    {
        { new[] { "" }, "is empty" },
        { new[] { "wait 2" }, "its first line is not JSON" },
        { new[] { """{"match":1}""" }, "its first line is no replay header" },
        { new[] { HEADER.Replace("\"hexderbyReplay\":1", "\"hexderbyReplay\":2") }, "is a replay of format 2; this program reads format 1" },
        { new[] { HEADER.Replace("\"seed\":7,", "") }, "its replay header is incomplete or malformed" },
        { new[] { HEADER, FIRST, """{"f":2,"wobble":true}""" }, "line 3: 'wobble' is not a field of a frame line" },
        { new[] { HEADER, FIRST, """{"f":5}""", """{"f":4}""" }, "line 4: frame 4 comes after frame 5" },
        { new[] { HEADER, FIRST, """{"f":2,"touches":[[0,"x",1,2,0,0]]}""" }, "line 3: 'x' is not a touch phase" },
        { new[] { HEADER, FIRST, """{"f":2,"keys":["Hyper"]}""" }, "line 3: 'Hyper' is not a key this program knows" },
        { new[] { HEADER, FIRST, """{"f":2,"pads":[[true,0,0,["Turbo"]]]}""" }, "line 3: 'Turbo' is not a gamepad button this program knows" },
        { new[] { HEADER, FIRST, """{"f":2,"pads":[[true,1.5,0,[]]]}""" }, "line 3: a gamepad's stick reads -1 to 1 on each axis" },
        { new[] { HEADER, FIRST, """{"f":2,"pads":[[true,0,0]]}""" }, "line 3: a gamepad is [connected, x, y, [buttons]]" },
        { new[] { HEADER, FIRST, """{"f":2,"pads":[""" + string.Join(',', Enumerable.Repeat("[true,0,0,[]]", 9)) + "]}" }, "line 3: frame 2 holds 9 gamepads" },
        { new[] { HEADER, """{"f":1,"h":1}""" }, "its first frame's input is not recorded" },
        { new[] { HEADER, FIRST, """{"f":31}""" }, "line 3: frame 31 comes after frame 1, but a recording has a line at least every 30 frames, so frame 30 is missing" },
        { new[] { HEADER, FIRST, """{"f":30}""", """{"end":true,"frames":60}""" }, "line 4: the end names 60 frames, but the last frame recorded is 30" },
        { new[] { HEADER, """{"f":3,"screen":[540,960],"keys":[],"touches":[]}""" }, "its first frame's input is not recorded" },
        { new[] { HEADER, FIRST, """{"end":true,"frames":9}""", """{"f":10}""" }, "line 4: comes after the end line" },
        // a robot party's fields belong to its own recordings, and the other way round
        { new[] { HEADER, FIRST, """{"f":2,"seats":[[0,false]]}""" }, "line 3: 'seats' is not a field of a frame line" },
        { new[] { PARTY_HEADER, """{"f":1,"seats":[[],[]],"scale":1,"keys":[]}""" }, "line 2: 'keys' is not a field of a party recording's frame line" },
        { new[] { PARTY_HEADER, """{"f":1,"seats":[[],[]],"scale":-1}""" }, "line 2: a time scale is 0 or more" },
        { new[] { PARTY_HEADER, """{"f":1,"seats":[[],[]],"scale":1}""", """{"f":2,"takeover":[5]}""" }, "line 3: 5 is no seat's number" },
        { new[] { HEADER.Replace("}}", "},\"party\":{\"seats\":2,\"rounds\":3,\"skill\":1.5,\"boosters\":true,\"chaos\":false}}") }, "its party's skill is 1.5" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_recording_is_refused_naming_the_file_line_and_fault(string[] lines, string expected)
    {
        string path = Write(lines);
        var e = Assert.Throws<ReplayFileException>(() => ReplayRecording.Load(path));
        // The path holds a fresh Guid, so the cases can't spell out the whole message; the start
        // is compared with the path and the fault is searched for separately.
        Assert.StartsWith(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_recording_cut_short_reads_up_to_its_last_frame_with_its_header_and_files()
    {
        // Kept in a variable because MatchLines is compared with it as text: spacing and field
        // order must come back just as written.
        string match = """{"match":1,"seed":7,"place":2}""";
        // Frames 1, 30, 40 and 41 stay within the allowed gap, so the missing end line is all that
        // marks this recording as cut short, and LastFrame has to come from the last frame line.
        var r = ReplayRecording.Load(Write(HEADER, FIRST, """{"f":30,"h":1}""", """{"f":40,"touches":[[0,"b",10.5,20.25,0,0]]}""", "{\"f\":41,\"match\":" + match + "}"));

        Assert.False(r.HasEnd);
        Assert.Equal(41, r.LastFrame);
        Assert.Equal(7, r.Header.Seed);
        Assert.Equal(new DateTime(2026, 3, 1, 9, 30, 0), r.Header.WallClockStart.DateTime); // the local reading as written
        Assert.Equal(TimeSpan.FromHours(1), r.Header.WallClockStart.Offset); // with the zone it was read in
        Assert.False(r.Header.Window);
        Assert.Equal("{}", r.Header.Files["prefs.json"]);
        // A file listed with null keeps its entry with a null value, distinct from one whose
        // content is '{}'.
        Assert.Null(r.Header.Files["ads.json"]);
        Assert.Equal(new[] { match }, r.MatchLines);
        Assert.Equal(new System.Numerics.Vector2(540, 960), r.FirstScreenSize);
    }
}
