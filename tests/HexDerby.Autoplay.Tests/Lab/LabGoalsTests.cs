/*
 * Checks how balance goals written as JSON are parsed by LabGoals and judged against lab
 * summaries. Judge wraps one goal's text in a whole file, parses it and returns the report line
 * for the summaries in sides, which are built once from a handful of made-up matches. The other
 * two tests stop at Parse: one reads a file's run settings, skills and scopes, the other feeds it
 * malformed files and looks at the exception's message. Verdicts and errors are compared as text,
 * so a change of wording in LabGoals shows up here.
 */
using HexDerby.Autoplay.Lab;

namespace HexDerby.Autoplay.Tests.Lab;

public class LabGoalsTests
{
    /// <summary>
    /// Skill is left out, so each summary in sides sets its own through a with copy. With 2 levels
    /// a block, the Level of block * 2 that M gives is the last level of that block.
    /// </summary>
    private static readonly LabSide side = new(LabSide.BASE, null, Racers: 4, LevelsPerBlock: 2);

    /// <summary>
    /// The player's own time (seconds) and the whole match's time (winner) go to separate fields,
    /// because the player_time and match_time figures must not be mixed up.
    /// </summary>
    private static LabMatch M(double skill, int block, int place, double seconds, double winner) => new()
    {
        Skill = skill,
        Career = 0,
        Match = 1,
        Level = block * 2,
        Block = block,
        Place = place,
        MatchSeconds = seconds,
        WinnerSeconds = winner,
    };

    // skill 0.5: block 1 wins 1 of 2 (player 10 s and 30 s, whole 40 s and 60 s), block 2 wins 0 of 2 (20 s, 20 s; whole 50 s, 200 s)
    private static readonly LabSummary[] sides =
    {
        LabSummary.Of(side with { Skill = 0.5 }, new[]
        {
            M(0.5, 1, 1, 10, 40), M(0.5, 1, 3, 30, 60), M(0.5, 2, 2, 20, 50), M(0.5, 2, 4, 20, 200),
        }),
        LabSummary.Of(side with { Skill = 1 }, new[] { M(1, 1, 1, 90, 90) }),
    };

    /// <summary>
    /// With $$ only the doubled braces are a placeholder, so the single ones stay plain JSON.
    /// Single also fails the test when one goal yields no verdict or several.
    /// </summary>
    private static string Judge(string goal) =>
        LabGoals.Parse($$"""{ "goals": [ {{goal}} ] }""").Judge(sides).Single().Line();

    /// <summary>
    /// Whole matches at skill 0.5 last 40, 50, 60 and 200 s, so their median is (50 + 60) / 2 = 55
    /// s; one win in four is 25 %. Bounds include their ends: a median of 20 s holds "at least 20
    /// s", and 50 % holds "at most 50 %".
    /// </summary>
    [Theory]
    [InlineData("""{ "skill": 0.5, "block": 1, "figure": "player_time_median", "min": 20 }""", "goal 1 holds: skill 0.5, block 1, player_time_median at least 20 s: block 1 20 s")]
    [InlineData("""{ "skill": 0.5, "block": 1, "figure": "player_time_median", "min": 25 }""", "goal 1 MISSES: skill 0.5, block 1, player_time_median at least 25 s: block 1 20 s")]
    [InlineData("""{ "skill": 0.5, "figure": "match_time_median", "min": 30, "max": 75 }""", "goal 1 holds: skill 0.5, all blocks, match_time_median between 30 s and 75 s: all blocks 55 s")]
    [InlineData("""{ "skill": 0.5, "figure": "match_time_max", "max": 240 }""", "goal 1 holds: skill 0.5, all blocks, match_time_max at most 240 s: all blocks 200 s")]
    [InlineData("""{ "skill": 0.5, "figure": "match_time_max", "max": 120 }""", "goal 1 MISSES: skill 0.5, all blocks, match_time_max at most 120 s: all blocks 200 s")]
    [InlineData("""{ "skill": 0.5, "figure": "win_rate", "min": 0.3, "max": 0.45 }""", "goal 1 MISSES: skill 0.5, all blocks, win_rate between 30 % and 45 %: all blocks 25 %")]
    // "each": the bound is read block by block, and the blocks that break it are named
    [InlineData("""{ "skill": 0.5, "block": "each", "figure": "win_rate", "max": 0.4 }""", "goal 1 MISSES: skill 0.5, each block, win_rate at most 40 %: block 1 50 %")]
    [InlineData("""{ "skill": 0.5, "block": "each", "figure": "win_rate", "max": 0.5 }""", "goal 1 holds: skill 0.5, each block, win_rate at most 50 %: block 1 50 %, block 2 0 %")]
    // a block nobody reached cannot hold a bound
    [InlineData("""{ "skill": 1, "block": 4, "figure": "win_rate", "min": 0.1 }""", "goal 1 MISSES: skill 1, block 4, win_rate at least 10 %: block 4: no match was played there")]
    // a skill the run did not play is named, not counted as held
    [InlineData("""{ "skill": 0, "figure": "win_rate", "min": 0.02 }""", "goal 1 not judged: skill 0, all blocks, win_rate at least 2 %: this run does not play that skill")]
    public void AGoal_IsReadFromItsSkillAndBlocks_AndNamedWithWhatWasMeasured(string goal, string line)
    {
        Assert.Equal(line, Judge(goal));
    }

    [Fact]
    public void TheFilesRun_AndTheSkillsItNames_AreRead()
    {
        // The note is accepted at the top level, whereas an unknown key inside a goal is refused,
        // as the cases below show. The first goal gives its block last, so the order of keys must
        // not matter.
        var goals = LabGoals.Parse("""
            { "careers": 12, "matches": 40, "seed": 1, "now": "2026-12-23T10:00:00", "note": "balance for people",
              "goals": [ { "skill": 1, "figure": "win_rate", "max": 0.85, "block": "each" },
                         { "skill": 0, "figure": "player_time_median", "min": 12 },
                         { "skill": 1, "figure": "match_time_median", "max": 90 } ] }
            """);

        Assert.Equal((12, 40, 1, "2026-12-23T10:00:00"), (goals.Careers, goals.Matches, goals.Seed, goals.Now));
        // The goals name skills 1, 0 and 1; they come back without the repeat and in rising order.
        Assert.Equal(new[] { 0.0, 1.0 }, goals.Skills);
        // Goals keep the file's order. One without a block is judged on all blocks pooled into one
        // figure, which is not the same as "each".
        Assert.Equal(new[] { LabGoalScope.EachBlock, LabGoalScope.All, LabGoalScope.All }, goals.Goals.Select(g => g.Scope));
    }

    /// <summary>
    /// Goals are counted from 1, so a fault in the second entry reads "goal 2" although the first
    /// is sound. A win_rate bound is a share: 0.3 stands for 30 %, and 30 is refused instead of
    /// being taken as a percentage.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not JSON")]
    [InlineData("[]", "must hold a JSON object")]
    [InlineData("""{ "careers": 2 }""", "\"goals\" is missing or not a list.")]
    [InlineData("""{ "goals": [] }""", "\"goals\" is empty")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "win_rate" } ] }""", "goal 1: give \"min\", \"max\" or both")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 0.1 }, { "skill": 2, "figure": "win_rate", "min": 0.1 } ] }""", "goal 2: \"skill\" must be a number from 0 to 1.")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "player_time", "min": 1 } ] }""", "goal 1: \"figure\" must be one of player_time_median, match_time_median, match_time_max, win_rate.")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 30 } ] }""", "goal 1: a win_rate bound is a share from 0 to 1")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 0.5, "max": 0.2 } ] }""", "goal 1: \"min\" 0.5 is above \"max\" 0.2.")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "block": 0, "figure": "win_rate", "min": 0.1 } ] }""", "goal 1: \"block\" must be a level block's number (1 or more) or \"each\".")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "block": "all", "figure": "win_rate", "min": 0.1 } ] }""", "goal 1: \"block\" must be")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "win_rate", "mn": 0.1 } ] }""", "goal 1: unknown key \"mn\"")]
    [InlineData("""{ "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 0.1, "min": 0.2 } ] }""", "goal 1: \"min\" is given twice.")]
    [InlineData("""{ "careers": 0, "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 0.1 } ] }""", "\"careers\" must be 1 or more, not 0.")]
    [InlineData("""{ "seed": 1.5, "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 0.1 } ] }""", "\"seed\" must be a whole number.")]
    [InlineData("""{ "now": 2026, "goals": [ { "skill": 0.5, "figure": "win_rate", "min": 0.1 } ] }""", "\"now\" must be a date and time in quotes")]
    public void AMalformedFile_IsRefused_NamingWhatIsWrong(string json, string message)
    {
        // Assert.Throws accepts exactly FormatException, not a subclass or another type, so text
        // that is not JSON at all must end in the same exception as a bad bound.
        var e = Assert.Throws<FormatException>(() => LabGoals.Parse(json));
        Assert.Contains(message, e.Message);
        // The message has to fit on one line, also when the JSON itself could not be read.
        Assert.DoesNotContain('\n', e.Message);
    }
}
