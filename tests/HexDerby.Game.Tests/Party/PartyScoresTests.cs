using HexDerby.Game.Configuration;
using HexDerby.Game.Party;

namespace HexDerby.Game.Tests.Party;

public sealed class PartyScoresTests
{
    private static readonly PartyConfig table = new(new[] { 10, 7, 5, 3, 2, 1 });

    public static TheoryData<int[][], int[], int[]> Rounds => new()
    {
        // rounds (each seat's place), expected points by seat, expected standings (seat indices)
        { new[] { new[] { 1, 2 } }, new[] { 10, 7 }, new[] { 0, 1 } },
        { new[] { new[] { 1, 2 }, new[] { 2, 1 } }, new[] { 17, 17 }, new[] { 1, 0 } }, // tie: seat 2 was better last round
        { new[] { new[] { 2, 1 }, new[] { 1, 2 } }, new[] { 17, 17 }, new[] { 0, 1 } },
        { new[] { new[] { 8, 9, 1 }, new[] { 9, 8, 12 } }, new[] { 0, 0, 10 }, new[] { 2, 1, 0 } }, // places past the table score 0, last round still breaks the tie
        { new[] { new[] { 3, 1, 2, 4 }, new[] { 1, 4, 3, 2 }, new[] { 2, 3, 1, 4 } }, new[] { 22, 18, 22, 13 }, new[] { 2, 0, 1, 3 } }, // seats 1 and 3 tie on 22: seat 3 won the last round
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Points_AddUpByPlace_AndTiesGoToTheBetterLastRound(int[][] rounds, int[] points, int[] standings)
    {
        var scores = new PartyScores(table, points.Length);
        foreach (var round in rounds)
        {
            scores.AddRound(round);
        }

        Assert.Equal(points, Enumerable.Range(0, points.Length).Select(scores.PointsOf));
        Assert.Equal(standings, scores.Standings);
        Assert.Equal(standings[0], scores.Leader);
        Assert.Equal(rounds.Length, scores.Rounds);
    }

    [Fact]
    public void Reset_StartsAgainFromNothing()
    {
        var scores = new PartyScores(table, 2);
        scores.AddRound(new[] { 2, 1 });

        scores.Reset();

        Assert.Equal(0, scores.PointsOf(1));
        Assert.Equal(0, scores.Rounds);
        Assert.Equal(new[] { 0, 1 }, scores.Standings);
    }

    [Fact]
    public void AddRound_RefusesAMissingSeatOrPlace()
    {
        var scores = new PartyScores(table, 3);

        Assert.Throws<ArgumentException>(() => scores.AddRound(new[] { 1, 2 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => scores.AddRound(new[] { 1, 0, 2 }));
    }

    [Theory]
    [InlineData(0, "0 pts")]
    [InlineData(1, "1 pt")]
    [InlineData(2, "2 pts")]
    [InlineData(17, "17 pts")]
    public void The_scoreboard_says_one_point_in_the_singular(int points, string text) =>
        Assert.Equal(text, HexDerby.Game.Party.UI.PartyScoreboardScreen.Points(points));
}
