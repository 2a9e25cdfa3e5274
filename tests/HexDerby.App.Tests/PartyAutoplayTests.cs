/*
 * Starts robot parties in the real program and judges them by exit code, output and the files left
 * behind. Each test hands its arguments to AppProcess.Run, and Lines turns the output, one JSON
 * object to a line, into elements to check. The expected points and winners are worked out here
 * from the printed places, so the program's totals are checked against a second reckoning. Tests
 * of repeatability run the same arguments twice and compare the text. The profile test uses the
 * temporary data directory, which Dispose removes.
 */
using System.Text.Json;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;

namespace HexDerby.App.Tests;

/// <summary><c>--party K --autoplay N</c> through the program: robot seats, their lines, the store and the profile.</summary>
public sealed class PartyAutoplayTests : IDisposable
{
    /// <summary>
    /// Limits one run of the program, not a whole test: a test that starts it twice passes this
    /// limit twice.
    /// </summary>
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files another one stored.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-party-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// The empty piece after the last newline is dropped; any other line that isn't JSON throws and
    /// so fails the test. Clone frees each element from the document it was parsed from.
    /// </summary>
    private static List<JsonElement> Lines(string stdout) => stdout
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => JsonDocument.Parse(line).RootElement.Clone())
        .ToList();

    [Theory]
    [InlineData(2, "0")]
    [InlineData(4, "1")]
    public void HeadlessParty_PrintsEachRoundsPlacesAndPoints_AndTheWinner_TheSameForTheSameSeed(int seats, string skill)
    {
        string[] args = { "--headless", "--autoplay", "4", "--party", seats.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--skill", skill };
        var first = AppProcess.Run(timeout, args);
        var second = AppProcess.Run(timeout, args);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal(first.Stdout, second.Stdout);

        var lines = Lines(first.Stdout);
        Assert.Equal(5, lines.Count); // four rounds and the summary
        // The test's own tally: index i stands for seat i + 1 here and in lastPlaces.
        var points = new int[seats];
        var lastPlaces = new int[seats];
        for (int r = 0; r < 4; r++)
        {
            var round = lines[r];
            Assert.Equal(r + 1, round.GetProperty("round").GetInt32());
            var seatLines = round.GetProperty("seats").EnumerateArray().ToList();
            // Seats must come in the order 1, 2, …, because the loop below takes seatLines[i] for
            // seat i + 1.
            Assert.Equal(Enumerable.Range(1, seats), seatLines.Select(s => s.GetProperty("seat").GetInt32()));
            Assert.Equal(seats, seatLines.Select(s => s.GetProperty("place").GetInt32()).Distinct().Count());
            for (int i = 0; i < seats; i++)
            {
                int place = seatLines[i].GetProperty("place").GetInt32();
                // A place can be higher than the number of seats. The lower bound also keeps place
                // - 1 a valid index: place 2 earns 7, place 7 earns nothing.
                Assert.InRange(place, 1, 12);
                // the shipped table: 10, 7, 5, 3, 2, 1, then nothing
                points[i] += place <= 6 ? new[] { 10, 7, 5, 3, 2, 1 }[place - 1] : 0;
                // Overwritten each round, so after the loop it holds the places of round four,
                // which settle a tie.
                lastPlaces[i] = place;
                // The printed points are a running total: places 1 and then 3 must show 10 and
                // then 15.
                Assert.Equal(points[i], seatLines[i].GetProperty("points").GetInt32());
            }
        }
        var summary = lines[4];
        Assert.True(summary.GetProperty("summary").GetBoolean());
        // Most points win, and equal points go to the better place in the last round. With 17
        // points each and last places 5 and 2, the second seat wins. Places within a round differ,
        // so one seat is always left.
        int best = Enumerable.Range(0, seats).OrderByDescending(i => points[i]).ThenBy(i => lastPlaces[i]).First();
        Assert.Equal(best + 1, summary.GetProperty("winner").GetInt32());
    }

    [Fact]
    public void Party_LeavesTheStoredProfileByteForByte_AndStoresItsOwnEvents()
    {
        string prefs = Path.Combine(dataDir, "prefs.json");
        new PreferenceStore(prefs).SetString(Prefs.PlayerDataKey,
            "{\"CurrentLevel\":4,\"softMoney\":120,\"MatchesCount\":9,\"Skin\":\"Racer\",\"OpenSkins\":[\"Racer\"],\"Missions\":[]}");
        // Raw bytes, so even a rewrite of the same values in another layout would fail the
        // comparison.
        byte[] before = File.ReadAllBytes(prefs);

        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--party", "3", "--seed", "2", "--data-dir", dataDir);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        // A second process reads the events, so they must have reached the disk by the time the
        // party's run ended.
        var json = AppProcess.Run(timeout, "analytics", "--data-dir", dataDir, "--json");
        Assert.True(json.ExitCode == 0, json.Stderr);
        var rows = Lines(json.Stdout);
        Assert.Equal(new[] { "party_start", "party_round", "party_round", "party_round", "party_end" }, rows.Select(r => r.GetProperty("name").GetString()));
        // nothing of the single player's: no level, coins or profile rows
        Assert.All(rows, r => Assert.Equal("event", r.GetProperty("kind").GetString()));
        int winner = Lines(run.Stdout)[^1].GetProperty("winner").GetInt32();
        Assert.Equal(winner, rows[^1].GetProperty("params").GetProperty("winner").GetInt32());
    }

    [Theory]
    [InlineData("--party 1 --autoplay 2 --headless", "--party takes 2 to 4 seats, not 1.")]
    [InlineData("--party 5 --autoplay 2 --headless", "--party takes 2 to 4 seats, not 5.")]
    [InlineData("--party 2 --headless", "give it --autoplay N (rounds) as well")]
    [InlineData("--party 2 --autoplay 2 --headless --jobs 2 --record party.rec", "--record writes the recording of one run")]
    [InlineData("--autoplay 2 --headless --no-boosters", "--no-boosters switches a robot party's gloves and rocket launchers off")]
    public void BadPartyOptions_AreNamed(string args, string message)
    {
        // Splitting at spaces means that no argument in the cases above can itself contain one.
        var run = AppProcess.Run(timeout, args.Split(' '));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void With_jobs_the_streams_share_out_the_rounds_each_a_party_of_its_own_and_the_same_seed_gives_the_same_bytes()
    {
        string[] args = ["--headless", "--autoplay", "5", "--party", "3", "--seed", "7", "--jobs", "2"];
        var first = AppProcess.Run(timeout, args);
        var second = AppProcess.Run(timeout, args);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal(first.Stdout, second.Stdout);

        var lines = Lines(first.Stdout);
        Assert.Equal(6, lines.Count); // three rounds and two, then the run's summary
        // Round numbers start again in each stream, and the lines stand in stream order although
        // two jobs share the work.
        Assert.Equal(new[] { (0, 1), (0, 2), (0, 3), (1, 1), (1, 2) },
            lines.Take(5).Select(l => (l.GetProperty("stream").GetInt32(), l.GetProperty("round").GetInt32())));
        // stream 0 plays on the run's seed: alone it prints the same lines
        var alone = AppProcess.Run(timeout, "--headless", "--autoplay", "3", "--party", "3", "--seed", "7", "--stream", "0");
        Assert.True(alone.ExitCode == 0, alone.Stderr);
        // Only three lines are compared, since the fourth is stream 1's first round in one run and
        // the summary in the other.
        Assert.Equal(first.Stdout.Split('\n').Take(3), alone.Stdout.Split('\n').Take(3));

        var summary = lines[^1];
        Assert.Equal(5, summary.GetProperty("rounds").GetInt32());
        Assert.Equal(2, summary.GetProperty("streams").GetInt32());
        // each party's closing points, added up seat by seat
        var lastOfEach = new[] { lines[2], lines[4] };
        // Points run on from round to round, so a stream's last line already holds its total;
        // adding all five lines would count early rounds again.
        var expected = Enumerable.Range(0, 3).Select(i => lastOfEach.Sum(l => l.GetProperty("seats")[i].GetProperty("points").GetInt32())).ToArray();
        Assert.Equal(expected, summary.GetProperty("points").EnumerateArray().Select(p => p.GetInt32()));
        // Compares points and not seat numbers, so when seats tie for the most, any of them may be
        // named.
        Assert.Equal(expected.Max(), expected[summary.GetProperty("winner").GetInt32() - 1]);
        Assert.Equal(2, summary.GetProperty("winners").GetArrayLength());
    }

    [Fact]
    public void A_chaos_party_soak_of_a_thousand_rounds_has_no_failure()
    {
        var run = AppProcess.Run(timeout, "--headless", "--autoplay", "1000", "--party", "4", "--chaos", "--seed", "1");

        // On failure the message carries the end of the output too; Math.Min keeps the range valid
        // when there are fewer than 2000 characters.
        Assert.True(run.ExitCode == 0, run.Stderr + run.Stdout[^Math.Min(2000, run.Stdout.Length)..]);
        var lines = Lines(run.Stdout);
        Assert.Equal(1001, lines.Count);
        Assert.DoesNotContain(lines, l => l.TryGetProperty("failure", out _));
        var summary = lines[^1];
        Assert.True(summary.GetProperty("chaos").GetBoolean());
        Assert.Equal(0, summary.GetProperty("failures").GetInt32());
        // No failures would prove little if the chaos had never struck, so both kinds of
        // disturbance must have happened.
        Assert.True(summary.GetProperty("pauses").GetInt32() > 0, "the soak never paused a round");
        Assert.True(summary.GetProperty("disconnects").GetInt32() > 0, "the soak never took a controller away");
    }
}
