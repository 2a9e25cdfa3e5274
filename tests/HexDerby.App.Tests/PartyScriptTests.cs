using System.Text.Json;

namespace HexDerby.App.Tests;

/// <summary>
/// A party played through the real program by scripts, as people reach it: PARTY in the menu, seats taken with each
/// keyboard half's keys, START, each round to the scoreboard and the last one to the winner, then back to the menu.
/// A tap that finds no live button fails the script, so each screen must have been reached (PLAY after the party
/// leads a first player into the tutorial as before).
/// </summary>
public sealed class PartyScriptTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-party-script-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly string[] toMenu = ["wait 2", "tap AcceptButton", "wait 1.5"];

    // both halves join and mark themselves ready; the cars then drive straight on until they fall
    private static readonly string[] twoKeyboardSeats = ["tap PartyButton", "wait 1", "key W", "key UP", "key W", "key UP", "wait 0.5", "tap PartyStartButton"];

    private static readonly string[] threeRoundsToTheWinner = ["wait 40", "tap PartyNextButton", "wait 40", "tap PartyNextButton", "wait 40"];

    private AppProcess.Result Play(string dataDir, params string[] lines)
    {
        string script = Path.Combine(dir, "party.script");
        File.WriteAllLines(script, lines);
        return AppProcess.Run(timeout, "--headless", "--seed", "4", "--now", "2026-12-23T10:00:00", "--log-level", "information", "--data-dir", dataDir,
            "--script", script);
    }

    private static List<JsonElement> Events(string dataDir)
    {
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", dataDir, "--json");
        Assert.True(json.ExitCode == 0, json.Stderr);
        return json.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .Where(row => row.GetProperty("kind").GetString() == "event")
            .ToList();
    }

    [Fact]
    public void A_two_seat_keyboard_party_of_three_rounds_reaches_the_winner_and_goes_back_to_the_menu()
    {
        string data = Path.Combine(dir, "data");
        var run = Play(data, [.. toMenu, .. twoKeyboardSeats, .. threeRoundsToTheWinner, "tap PartyMenuButton", "wait 1", "tap PlayButton", "wait 1.5",
            "tap NextStepButton", "quit"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var party = Events(data).Where(e => e.GetProperty("name").GetString()!.StartsWith("party_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "party_start", "party_round", "party_round", "party_round", "party_end" }, party.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(2, party[0].GetProperty("params").GetProperty("seats").GetInt32());
        foreach (var round in party.Skip(1).Take(3))
        {
            var p = round.GetProperty("params");
            Assert.NotEqual(p.GetProperty("p1_place").GetInt32(), p.GetProperty("p2_place").GetInt32());
        }
    }

    [Fact]
    public void PLAY_AGAIN_keeps_the_seats_and_LEAVE_PARTY_in_the_pause_goes_back_to_the_menu()
    {
        string data = Path.Combine(dir, "data");
        var run = Play(data, [.. toMenu, .. twoKeyboardSeats, .. threeRoundsToTheWinner, "tap PartyPlayAgainButton", "wait 1", "key ESCAPE", "wait 0.5",
            "tap PartyLeaveButton", "wait 1", "tap PartyButton", "quit"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var starts = Events(data).Where(e => e.GetProperty("name").GetString() == "party_start").ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(starts, s => Assert.Equal(2, s.GetProperty("params").GetProperty("seats").GetInt32()));
    }

    [Fact]
    public void START_waits_for_two_ready_seats()
    {
        var run = Play(Path.Combine(dir, "data"), [.. toMenu, "tap PartyButton", "wait 1", "key W", "key UP", "key W", "wait 0.5", "tap PartyStartButton", "quit"]);

        Assert.Equal(2, run.ExitCode); // one seat ready: START takes no tap
        Assert.Contains("tap PartyStartButton", run.Stderr);
    }

    [Fact]
    public void A_party_leaves_the_stored_profile_as_a_visit_to_the_menu_leaves_it()
    {
        // the same start and the same time in the menu, with and without a whole party in between
        string plain = Path.Combine(dir, "plain");
        string party = Path.Combine(dir, "party");
        var menuOnly = Play(plain, [.. toMenu, "wait 1", "tap PartyButton", "wait 1", "key ESCAPE", "wait 130", "quit"]);
        var withParty = Play(party, [.. toMenu, .. twoKeyboardSeats, .. threeRoundsToTheWinner, "tap PartyMenuButton", "wait 1", "quit"]);
        Assert.True(menuOnly.ExitCode == 0, menuOnly.Stderr);
        Assert.True(withParty.ExitCode == 0, withParty.Stderr);

        Assert.Equal(File.ReadAllBytes(Path.Combine(plain, "prefs.json")), File.ReadAllBytes(Path.Combine(party, "prefs.json")));
        Assert.DoesNotContain(Events(party), e => e.GetProperty("name").GetString() is "level_start" or "level_finish");
    }

    // P1 and P2 on the keyboard halves, P3 on the scripted gamepad
    private static readonly string[] threeSeatsWithAPad =
        ["tap PartyButton", "wait 1", "key W", "key UP", "pad A", "key W", "key UP", "pad A", "wait 0.5", "tap PartyStartButton", "wait 0.5"];

    [Fact]
    public void A_gamepad_that_goes_away_mid_round_pauses_it_and_a_bot_drives_its_seat_to_the_end_of_the_party()
    {
        string data = Path.Combine(dir, "data");
        var run = Play(data, [.. toMenu, .. threeSeatsWithAPad, "unplug", "wait 1", "tap PartyBotButton", .. threeRoundsToTheWinner, "tap PartyMenuButton", "quit"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("P3's controller disconnected", run.Stderr);
        Assert.Contains("A bot drives P3 for the rest of the party", run.Stderr);
        var party = Events(data).Where(e => e.GetProperty("name").GetString()!.StartsWith("party_", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, party[0].GetProperty("params").GetProperty("seats").GetInt32());
        Assert.Equal("party_end", party[^1].GetProperty("name").GetString());
        Assert.Equal(5, party.Count);
    }

    [Theory]
    // PARTY pressed by the pad's A or by Space: that press seats no one, so the pad's next A joins, W W readies the
    // left half and a third A readies the pad (had the opening A joined, that third A would unready it)
    [InlineData("pad A")]
    [InlineData("key SPACE")]
    public void The_press_that_opens_the_lobby_takes_no_seat(string openWith)
    {
        string data = Path.Combine(dir, "data");
        var run = Play(data, [.. toMenu, "key DOWN", "wait 0.2", openWith, "wait 1", "pad A", "key W", "key W", "pad A", "wait 0.5",
            "tap PartyStartButton", "wait 0.5", "quit"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var start = Events(data).Single(e => e.GetProperty("name").GetString() == "party_start");
        Assert.Equal(2, start.GetProperty("params").GetProperty("seats").GetInt32());
    }

    [Fact]
    public void Four_people_on_four_gamepads_each_take_a_seat_and_one_pad_going_away_names_its_own_seat()
    {
        string data = Path.Combine(dir, "data");
        var run = Play(data, [.. toMenu, "tap PartyButton", "wait 1", "pad 3 A", "pad 1 A", "pad A", "pad 2 A", "pad 3 A", "pad 1 A", "pad A", "pad 2 A",
            "wait 0.5", "tap PartyStartButton", "wait 1", "unplug 1", "wait 1", "tap PartyBotButton", "wait 1", "quit"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Party round 1 of 3 started with 4 seats", run.Stderr);
        Assert.Contains("P2's controller disconnected", run.Stderr); // slot 1 sat down second
        var start = Events(data).Single(e => e.GetProperty("name").GetString() == "party_start");
        Assert.Equal(4, start.GetProperty("params").GetProperty("seats").GetInt32());
    }

    [Fact]
    public void A_gamepad_that_comes_back_resumes_the_round_by_itself()
    {
        var run = Play(Path.Combine(dir, "data"), [.. toMenu, .. threeSeatsWithAPad, "unplug", "wait 1", "pad X", "wait 0.5", "tap PartyBotButton", "quit"]);

        Assert.Equal(2, run.ExitCode); // the choice went away with the pause
        Assert.Contains("tap PartyBotButton", run.Stderr);
        Assert.Contains("P3's controller is back", run.Stderr);
    }
}
