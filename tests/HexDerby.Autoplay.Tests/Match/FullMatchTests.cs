/*
 * Plays a seeded headless match twice with the same options and checks that the standings are
 * complete and that both runs agree, once with an absent player and once with a scripted one.
 */
using HexDerby.Autoplay.Match;

namespace HexDerby.Autoplay.Tests.Match;

public class FullMatchTests
{
    [Theory]
    [InlineData(11, HeadlessPlayer.Absent)]
    [InlineData(12, HeadlessPlayer.Scripted)]
    public void SeededMatch_GivesEveryPlaceExactlyOnce_AndRepeatsForTheSameSeed(int seed, HeadlessPlayer player)
    {
        var options = new HeadlessMatchOptions { Seed = seed, Player = player, MatchesPlayed = 10 };

        var first = HeadlessMatch.Run(options);
        var second = HeadlessMatch.Run(options);

        Assert.True(first.Completed, $"the match did not end in {options.MaxSimulatedSeconds} simulated seconds: {first.Signature}");
        int racers = first.Standings.Count;
        // Sorted places must equal 1 to the number of racers, which rules out gaps and repeats
        // together.
        Assert.Equal(Enumerable.Range(1, racers), first.Standings.Select(r => r.Place).OrderBy(p => p));
        Assert.Equal(racers, first.Standings.Select(r => r.Name).Count());
        Assert.Single(first.Standings, r => r.Name == HexDerby.Game.Core.Game.PLAYER_NAME);
        Assert.Equal(first.Standings.Single(r => r.Name == HexDerby.Game.Core.Game.PLAYER_NAME).Place, first.PlayerPlace);
        Assert.Equal(first.Signature, second.Signature);
        Assert.Equal(first.FixedSteps, second.FixedSteps);
        if (player == HeadlessPlayer.Absent)
        {
            // The first racer out takes the worst place, and that number equals the size of the
            // field.
            Assert.Equal(racers, first.PlayerPlace); // the player left first
        }
    }
}
