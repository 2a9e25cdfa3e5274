/*
 * Records parties with the real program, replays the files headless and compares what the two runs
 * print. A recording is text with one JSON object to a line: the header first, then frame lines
 * numbered by "f", some of which carry the seats' commands, the pads or a finished round. Several
 * tests edit those lines between recording and replaying, to show that a changed command diverges,
 * a malformed or foreign recording is refused, and a shortened or older one still plays. Exit
 * codes tell the outcomes apart: 0 for played as recorded, 1 for diverged, 2 for refused. The
 * recordings and scripts live in a directory made for each test case and deleted after it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace HexDerby.App.Tests;

/// <summary>
/// --record and --replay of parties through the real program: a robot party replays to the same bytes from every
/// seat's recorded commands, a changed command stops the replay at its frame, a recording from another build or
/// configuration or with a broken party line is refused, and a party people play through the menu in the window
/// replays headless to the same rounds.
/// </summary>
public sealed class PartyReplayTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Group 1 captures the frame, which is compared with the changed line's "f"; the fixed step
    /// has to be there but is not captured.
    /// </summary>
    private static readonly Regex divergedAt = new(@"diverged at frame (\d+) \(fixed step \d+\)", RegexOptions.CultureInvariant);

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-party-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Makes a headless recording in the test's directory and returns its path. The run's output is
    /// dropped, so a test that compares the output starts the program itself.
    /// </summary>
    private string Record(string name, params string[] args)
    {
        string file = Path.Combine(dir, name);
        var run = AppProcess.Run(timeout, ["--headless", .. args, "--record", file]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        return file;
    }

    /// <summary>
    /// Gives a mutable object, so a test can change a field and write the line back with
    /// ToJsonString. A line that is not a JSON object throws.
    /// </summary>
    private static JsonObject Line(string text) => JsonNode.Parse(text)!.AsObject();

    [Theory]
    [InlineData(2, "--seed 3 --skill 0.5")]
    [InlineData(4, "--seed 5 --no-boosters")]
    [InlineData(2, "--seed 2 --chaos --no-boosters")]
    [InlineData(4, "--seed 1 --chaos --skill 1")]
    public void A_recorded_robot_party_replays_to_the_same_bytes_from_every_seats_recorded_commands(int seats, string options)
    {
        // Kept free of --headless and --record, so that the comparison without --no-boosters at
        // the end can use the same arguments again.
        string[] args = ["--autoplay", "3", "--party", seats.ToString(CultureInfo.InvariantCulture), .. options.Split(' ')];
        string file = Path.Combine(dir, "party.replay");
        var recorded = AppProcess.Run(timeout, ["--headless", .. args, "--record", file]);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);

        var replay = AppProcess.Run(timeout, "--replay", file, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        // The replay gets no seed, skill or seat count on its command line, so equal output means
        // that all it needs came from the file.
        Assert.Equal(recorded.Stdout, replay.Stdout);
        Assert.Equal(4, replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // three rounds and the summary
        // The verdict goes to standard error, which leaves standard output free to match the
        // recorded run's exactly.
        Assert.Contains("frames and 3 rounds played as recorded", replay.Stderr);

        string[] lines = File.ReadAllLines(file);
        var party = Line(lines[0])["party"]!.AsObject();
        bool chaos = options.Contains("--chaos", StringComparison.Ordinal);
        bool boosters = !options.Contains("--no-boosters", StringComparison.Ordinal);
        Assert.Equal(seats, party["seats"]!.GetValue<int>());
        Assert.Equal(3, party["rounds"]!.GetValue<int>());
        Assert.Equal(boosters, party["boosters"]!.GetValue<bool>());
        Assert.Equal(chaos, party["chaos"]!.GetValue<bool>());
        // every seat steered and jumped on its own, and each round's line is kept at the frame it ended with
        var commands = lines.Skip(1).Select(Line).Where(l => l.ContainsKey("seats")).Select(l => l["seats"]!.AsArray()).ToList();
        // commands holds just the lines with a "seats" field, and each of its items has one array
        // per seat, in seat order.
        for (int seat = 0; seat < seats; seat++)
        {
            // A seat's array is flat, with steer and jump in turn: in [0.5, true, -1, false] the
            // even positions 0 and 2 steer and the odd ones 1 and 3 jump. An empty array matches
            // neither check, so some line must hold a real command for this seat.
            Assert.Contains(commands, c => c[seat]!.AsArray().Where((_, i) => i % 2 == 0).Any(s => s!.GetValue<float>() != 0f));
            Assert.Contains(commands, c => c[seat]!.AsArray().Where((_, i) => i % 2 == 1).Any(j => j!.GetValue<bool>()));
        }
        // The brace in the search text keeps the header's "rounds" count from matching. The object
        // behind it is the round's line as a run prints it, which the test of a changed command
        // relies on.
        Assert.Equal(3, lines.Count(l => l.Contains("\"round\":{", StringComparison.Ordinal)));
        if (chaos)
        {
            // a pause after one frame stops the clock from the next, as the soak run set it between them
            int pause = Array.FindIndex(lines, l => l.Contains("\"pause\":true", StringComparison.Ordinal));
            // FindIndex gives -1 when nothing matches, and this check reports that before the next
            // line uses the index.
            Assert.True(pause > 0, "the soak never paused a round");
            Assert.Contains("\"scale\":0,", lines[pause + 1]);
        }
        if (!boosters)
        {
            // the lobby's switch really is off: the same party with gloves and rockets plays other rounds
            var withBoosters = AppProcess.Run(timeout, ["--headless", .. args.Where(a => a != "--no-boosters")]);
            Assert.True(withBoosters.ExitCode == 0, withBoosters.Stderr);
            Assert.NotEqual(recorded.Stdout, withBoosters.Stdout);
        }
    }

    [Theory]
    [InlineData("steer")]
    [InlineData("jump")]
    public void A_changed_seat_command_stops_the_replay_at_its_frame(string change)
    {
        // Two seats and more than one round are needed: the change is made to the second seat
        // after round one, so that one whole round still replays.
        string file = Record("party.replay", "--autoplay", "3", "--party", "2", "--seed", "3", "--skill", "0.5");
        string[] lines = File.ReadAllLines(file);
        // a command of P2's after the first round ended
        int firstRound = Array.FindIndex(lines, l => l.Contains("\"round\":{", StringComparison.Ordinal));
        // Asks for a non-empty array for the second seat, because its first steer and jump, p2[0]
        // and p2[1], are changed below.
        int index = Array.FindIndex(lines, firstRound + 1, l => Line(l)["seats"] is JsonArray seats && seats[1]!.AsArray().Count > 0);
        Assert.True(index > 0, "the recording holds no command of P2's after its first round");
        var line = Line(lines[index]);
        // The replay has to name this frame, and not a later one where the cars have visibly
        // drifted apart.
        long frame = line["f"]!.GetValue<long>();
        var p2 = line["seats"]![1]!.AsArray();
        if (change == "steer")
        {
            // Full steering to the other side always differs from the recorded value: 0.3 becomes
            // -1, while 0 or -0.2 becomes 1. Both stay within -1 to 1, so the line is still well
            // formed and the replay diverges instead of refusing the file.
            p2[0] = p2[0]!.GetValue<float>() > 0 ? -1f : 1f;
        }
        else
        {
            p2[1] = !p2[1]!.GetValue<bool>();
        }
        lines[index] = line.ToJsonString();
        // Goes to a second file, since the untouched recording is read again below for the first
        // round's expected line.
        string tampered = Path.Combine(dir, "tampered.replay");
        File.WriteAllLines(tampered, lines);

        var replay = AppProcess.Run(timeout, "--replay", tampered, "--headless");

        // Exit code 1 means that the file was accepted and then played differently; a refused
        // recording gives 2.
        Assert.Equal(1, replay.ExitCode);
        var m = divergedAt.Match(replay.Stderr);
        Assert.True(m.Success, replay.Stderr);
        Assert.Equal(frame, long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Contains("the party's state differs from the recording's", replay.Stderr);
        // the first round, as recorded, and nothing after the changed frame
        Assert.Equal(File.ReadLines(file).Where(l => l.Contains("\"round\":{", StringComparison.Ordinal)).Take(1)
            .Select(l => Line(l)["round"]!.ToJsonString()), replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Pairs the name of a change with a part of the message it must produce. The name picks the
    /// branch in the test's switch, and one without a branch is passed to the program as an
    /// argument, as the last two are. A new change to the file therefore needs its own case there.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "version", "was recorded by hexderby 0.0.1-other, and this is" },
        { "config", "was recorded with another configuration" },
        { "five seats", "its party has 5 seats; a party has 2 to 4" },
        { "no rounds", "its replay header is incomplete or malformed" },
        { "a touch", "'touches' is not a field of a party recording's frame line" },
        { "three seats' commands", "holds the commands of 3 seats; the party has 2" },
        { "steering past full", "a seat steers from -1 to 1, not 2" },
        { "half a command", "a seat's commands are [steer, jump, …] pairs" },
        { "no first commands", "its first frame's input is not recorded" },
        { "a window", "is a robot party's recording, which replays headless for now: add --headless." },
        { "--party", "--replay takes --party from the recording; leave it out." },
        { "--no-boosters", "--replay takes --no-boosters from the recording; leave it out." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_party_recording_from_another_build_or_configuration_or_with_a_broken_line_is_refused_naming_it(string change, string message)
    {
        string file = Record("party.replay", "--autoplay", "1", "--party", "2", "--seed", "4");
        string[] lines = File.ReadAllLines(file);
        var header = Line(lines[0]);
        int commands = Array.FindIndex(lines, 2, l => Line(l)["seats"] is JsonArray seats && seats[0]!.AsArray().Count > 0);
        var line = Line(lines[commands]);
        // A valid replay command to start from; some cases add to it or take from it, while the
        // others change only the recording.
        var args = new List<string> { "--replay", file, "--headless" };
        switch (change)
        {
            case "version":
                header["version"] = "0.0.1-other";
                break;
            case "config":
                // The recording stays as it is and the replay gets another configuration: a copy
                // of the one beside the tests with a single number raised by one, which is enough
                // to be refused.
                var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "game-config.json")))!.AsObject();
                config["rewardedVideoPrize"] = config["rewardedVideoPrize"]!.GetValue<int>() + 1;
                string other = Path.Combine(dir, "other-config.json");
                File.WriteAllText(other, config.ToJsonString());
                args.AddRange(["--config", other]);
                break;
            case "five seats":
                header["party"]!["seats"] = 5;
                break;
            case "no rounds":
                header["party"]!.AsObject().Remove("rounds");
                break;
            case "a touch":
                // Even an empty list is refused, since it is the field's presence that a party's
                // frame line does not allow.
                line["touches"] = new JsonArray();
                break;
            case "three seats' commands":
                // The added pair is well formed, so the number of seats, three against the
                // header's two, is all that is wrong.
                line["seats"]!.AsArray().Add(new JsonArray(0, false));
                break;
            case "steering past full":
                line["seats"]![0]![0] = 2;
                break;
            case "half a command":
                // One more value makes the count odd: a single pair [steer, jump] becomes three
                // values, and the last steer has no jump.
                line["seats"]![0]!.AsArray().Add(0.5);
                break;
            case "no first commands":
                var first = Line(lines[1]);
                first.Remove("seats");
                lines[1] = first.ToJsonString();
                break;
            case "a window":
                args.Remove("--headless");
                break;
            default:
                // --party needs a seat count after it, or the missing value could be what gets
                // reported; --no-boosters stands alone.
                args.AddRange(change == "--party" ? ["--party", "2"] : [change]);
                break;
        }
        // header and line are parsed copies, so their changes reach the file only through these
        // assignments. Cases that touch neither write back the same content.
        lines[0] = header.ToJsonString();
        lines[commands] = line.ToJsonString();
        File.WriteAllLines(file, lines);

        var replay = AppProcess.Run(timeout, args.ToArray());

        Assert.Equal(2, replay.ExitCode);
        Assert.Contains(message, replay.Stderr, StringComparison.Ordinal);
        // Nothing is printed, so the refusal comes before any round has been played to its end.
        Assert.Empty(replay.Stdout);
    }

    [Fact]
    public void A_party_recording_cut_short_replays_up_to_where_it_stopped()
    {
        string file = Record("party.replay", "--autoplay", "3", "--party", "3", "--seed", "6");
        string[] lines = File.ReadAllLines(file);
        // killed in the second round: no end line, and the last lines never reached the file
        int secondRound = Array.FindIndex(lines, l => l.Contains("\"round\":{", StringComparison.Ordinal)) + 40;
        string cut = Path.Combine(dir, "cut.replay");
        File.WriteAllLines(cut, lines[..secondRound]);
        // The replay should play exactly up to the last frame that the shortened file still holds,
        // and report that number.
        long last = Line(lines[secondRound - 1])["f"]!.GetValue<long>();

        var replay = AppProcess.Run(timeout, "--replay", cut, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Contains($"{last} frames and 1 round played as recorded.", replay.Stderr);
        // A missing end line is only remarked on: the exit code above is still 0, so what was
        // saved of a killed run can be replayed.
        Assert.Contains("the recording has no end line", replay.Stderr);
        // The one finished round is printed, with no summary, as the party never reached its end.
        Assert.Single(replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_recording_of_a_run_with_the_menus_pad_alone_replays_as_recordings_did_before_they_kept_every_slot()
    {
        // the same pad play as the game's pad replay test, headless; then every pads list cut back to the menus' pad,
        // as recordings were written before a party's slots were kept
        string script = Path.Combine(dir, "pad.script");
        File.WriteAllText(script, string.Join('\n',
            "await AcceptButton 60", "wait 0.5", "tap AcceptButton", "await PlayButton 60", "wait 0.5", "pad A",
            "await NextStepButton 60", "wait 0.5", "tap NextStepButton", "await CloseAreaButton 60", "wait 0.5", "tap CloseAreaButton",
            "wait 0.5", "stick -1 0 1.5", "pad A", "stick 1 0.3 1", "wait 0.5", "quit", ""));
        string file = Record("pad.replay", "--seed", "2", "--data-dir", Path.Combine(dir, "pad-data"), "--script", script);
        string[] lines = File.ReadAllLines(file);
        // Makes sure that there is something to cut. A pads list starts with the menus' pad and
        // goes on with the slots, so one pad in slot 0 appears twice; with a single entry the edit
        // below would change nothing.
        Assert.Contains(lines, l => l.Contains("\"pads\":[[true,-1,0,[]],[true,-1,0,[]]]", StringComparison.Ordinal)); // slot 0 is the menus' pad
        // Lines without pads are returned as they are, so the cut lists are the only difference
        // between the two recordings.
        string[] before = lines.Select(l =>
        {
            if (!l.Contains("\"pads\":", StringComparison.Ordinal))
            {
                return l;
            }
            var o = Line(l);
            var pads = o["pads"]!.AsArray();
            // Removes from index 1 until only the menus' pad at index 0 is left; a list that has
            // one entry already is not touched.
            while (pads.Count > 1)
            {
                pads.RemoveAt(1);
            }
            return o.ToJsonString();
        }).ToArray();
        string old = Path.Combine(dir, "one-pad.replay");
        File.WriteAllLines(old, before);

        var replay = AppProcess.Run(timeout, "--replay", old, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Contains("played as recorded", replay.Stderr);
    }

    [Fact]
    public void A_window_party_people_play_through_the_menu_replays_headless_to_the_same_rounds()
    {
        // both keyboard halves and a scripted pad in slot 2 join, steer and jump; the pad goes away in the second
        // round and a bot drives its seat to the winner
        using var display = XvfbDisplay.Start();
        string data = Path.Combine(dir, "data");
        string script = Path.Combine(dir, "party.script");
        // The first W, UP and pad A take the seats in that order, P1, P2 and P3, and the second
        // press of each marks it ready. That is why unplugging slot 2 in the second round concerns
        // P3, and why the bot takes over that seat.
        File.WriteAllLines(script, [
            "await AcceptButton 60", "wait 0.5", "tap AcceptButton", "await PartyButton 60", "wait 0.5", "tap PartyButton", "wait 1",
            "key W", "key UP", "pad 2 A", "key W", "key UP", "pad 2 A", "wait 0.5", "tap PartyStartButton",
            "wait 1.5", "key D 0.6", "pad 2 DPADLEFT 0.5", "key LEFT 0.4", "pad 2 A", "key W", "key RIGHTCONTROL",
            "await PartyNextButton 90", "wait 0.5", "tap PartyNextButton", "wait 1", "unplug 2", "wait 1", "tap PartyBotButton",
            "await PartyNextButton 90", "wait 0.5", "tap PartyNextButton", "await PartyMenuButton 90", "wait 0.5", "tap PartyMenuButton", "wait 1", "quit"]);
        string file = Path.Combine(dir, "window-party.replay");

        // The run gets its own data directory, so the analytics read further down hold this
        // party's events alone.
        var run = AppProcess.RunInWindow(display, timeout, new Dictionary<string, string>(), dir,
            "--script", script, "--data-dir", data, "--seed", "4", "--record", file, "--log-level", "information");

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("A bot drives P3 for the rest of the party", run.Stderr);
        string[] lines = File.ReadAllLines(file);
        Assert.Contains("\"host\":\"window\"", lines[0]);
        // The menus' pad comes first, so slot n stands at index n + 1: slot 2 is the fourth entry,
        // here connected and holding A. The other three are not connected.
        Assert.Contains(lines, l => l.Contains("\"pads\":[[false,0,0,[]],[false,0,0,[]],[false,0,0,[]],[true,0,0,[\"A\"]]]", StringComparison.Ordinal));

        var replay = AppProcess.Run(timeout, "--replay", file, "--headless");

        Assert.True(replay.ExitCode == 0, replay.Stderr);
        // Counts matches and party rounds apart: the whole recording, menus included, was played
        // back and held no single player's match.
        Assert.Contains("0 matches and 3 party rounds played as recorded", replay.Stderr);
        // the replay's rounds are the recorded party's, as its own analytics stored them
        var rounds = replay.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(l => l.TryGetProperty("round", out _))
            .ToList();
        // The recorded window run prints no rounds that are compared here; its results come from
        // the events it stored, read by another process. They are an independent witness to what
        // the replay prints.
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", data, "--json");
        var stored = json.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(r => r.GetProperty("name").GetString() == "party_round")
            .Select(r => r.GetProperty("params"))
            .ToList();
        // Both counts are checked before the loop, so a missing round fails here with a clear
        // number and not as a bad index.
        Assert.Equal(3, stored.Count);
        Assert.Equal(3, rounds.Count);
        for (int r = 0; r < 3; r++)
        {
            var seats = rounds[r].GetProperty("seats").EnumerateArray().ToList();
            Assert.Equal(3, seats.Count);
            for (int s = 0; s < 3; s++)
            {
                // Stored events name the seats in flat fields from p1 on, while the printed line
                // has an array from 0: s = 2 compares p3_place with seats[2]. The points are
                // compared in the same way, so P3's seat is checked both before and after the bot
                // takes it.
                Assert.Equal(stored[r].GetProperty($"p{s + 1}_place").GetInt32(), seats[s].GetProperty("place").GetInt32());
                Assert.Equal(stored[r].GetProperty($"p{s + 1}_points").GetInt32(), seats[s].GetProperty("points").GetInt32());
            }
        }
    }
}
