/*
 * Checks the figures LabSummary.Of works out from a list of matches: places, wins, times, coins,
 * boosters and purchases, overall and grouped by block, level or match number. M builds a match
 * with defaults for whatever a test does not care about, and the shared careers array holds two
 * careers of three matches whose totals can be checked by hand. Other tests pass no matches,
 * shuffled ones, or ones that do not belong to the given side, which must be refused with an
 * ArgumentException.
 */
using HexDerby.Autoplay.Lab;

namespace HexDerby.Autoplay.Tests.Lab;

public class LabSummaryTests
{
    // four racers, two levels a block
    private static readonly LabSide side = new(LabSide.BASE, "/tmp/config.json", Racers: 4, LevelsPerBlock: 2);

    /// <summary>
    /// Block follows from the level by whole-number division: levels 1 and 2 give block 1, level 3
    /// gives (3 - 1) / 2 + 1 = 2. The 2 has to agree with LevelsPerBlock in side. AdsShown is 1 for
    /// odd match numbers and 0 for even ones.
    /// </summary>
    private static LabMatch M(int career, int match, int level, int place, int coins, double seconds = 10, int gloves = 0, int rockets = 0,
        double winner = 30, int bought = 0) => new()
        {
            WinnerSeconds = winner,
            Purchases = bought,
            Career = career,
            Match = match,
            Level = level,
            Block = (level - 1) / 2 + 1,
            Place = place,
            Coins = coins,
            MatchSeconds = seconds,
            GlovesTaken = gloves,
            RocketsTaken = rockets,
            Pushes = 2,
            KnockOuts = 1,
            AdsShown = match % 2,
        };

    // two careers of three matches: levels 1-3, so blocks 1, 1, 2
    private static readonly LabMatch[] careers =
    {
        M(0, 1, 1, place: 1, coins: 145, seconds: 4),
        M(0, 2, 2, place: 4, coins: 160, seconds: 6, gloves: 1),
        M(0, 3, 3, place: 2, coins: 190, seconds: 8, gloves: 1, rockets: 1),
        M(1, 1, 1, place: 3, coins: 130, seconds: 5),
        M(1, 2, 2, place: 1, coins: 175, seconds: 20),
        M(1, 3, 3, place: 1, coins: 220, seconds: 7, rockets: 1),
    };

    [Fact]
    public void Places_AreCountedOverallAndByBlock_AndWinsByLevel()
    {
        var s = LabSummary.Of(side, careers);

        Assert.Equal(2, s.Careers);
        Assert.Equal(3, s.Wins);
        Assert.Equal(0.5, s.WinRate);
        // Index 0 counts first places. The places 1, 4, 2, 3, 1, 1 give 3, 1, 1, 1, and their mean
        // is 12 / 6 = 2.
        Assert.Equal(new[] { 3, 1, 1, 1 }, s.Places);
        Assert.Equal(2.0, s.MeanPlace);
        Assert.Equal(new[] { 1, 2 }, s.Blocks.Select(b => b.Block));
        Assert.Equal(new[] { 2, 0, 1, 1 }, s.Blocks[0].Places); // levels 1 and 2
        Assert.Equal((4, 2), (s.Blocks[0].Matches, s.Blocks[0].Wins));
        Assert.Equal(new[] { 1, 1, 0, 0 }, s.Blocks[1].Places);
        // Each tuple is level, matches, wins and mean place; level 2 was finished 4th and 1st,
        // hence one win and 2.5.
        Assert.Equal(new[] { (1, 2, 1, 2.0), (2, 2, 1, 2.5), (3, 2, 1, 1.5) },
            s.Levels.Select(l => (l.Level, l.Matches, l.Wins, l.MeanPlace)));
    }

    [Fact]
    public void Lengths_Coins_AndBoosters_AreSummedAcrossCareers()
    {
        var s = LabSummary.Of(side, careers);

        Assert.Equal(50.0 / 6, s.MeanMatchSeconds, 9);
        Assert.Equal(6.5, s.MedianMatchSeconds); // an even count: halfway between the middle two
        Assert.Equal((4.0, 20.0), (s.MinMatchSeconds, s.MaxMatchSeconds));
        // Coins are grouped by match number across careers: match 1 ended on 145 and 130, so the
        // mean is 137.5.
        Assert.Equal(new[] { (1, 2, 137.5, 130, 145), (2, 2, 167.5, 160, 175), (3, 2, 205.0, 190, 220) },
            s.CoinsByMatch.Select(c => (c.Match, c.Careers, c.Mean, c.Min, c.Max)));
        Assert.Equal(205.0, s.MeanFinalCoins);
        // Counts matches, not boosters: career 0's third match took a glove and a rocket but adds
        // one, so four boosters make 3.
        Assert.Equal(3, s.MatchesWithBooster);
        Assert.Equal((2, 2), (s.GlovesTaken, s.RocketsTaken));
        // M gives 2 pushes and 1 knock-out a match, so six matches make 12 and 6; ads come from
        // matches 1 and 3 of both careers.
        Assert.Equal((12, 6, 4), (s.Pushes, s.KnockOuts, s.AdsShown));
        Assert.Equal(2.0, s.PerMatch(s.Pushes));
    }

    [Fact]
    public void TheLastCareerMatch_GivesTheFinalBalance_WhateverTheOrder()
    {
        // Reversed, each career's first match stands last in the array. The final balance must go
        // by match number; going by position would give 137.5 instead of 205.
        var s = LabSummary.Of(side, careers.Reverse().ToArray());

        Assert.Equal(205.0, s.MeanFinalCoins);
        Assert.Equal(7.0, LabSummary.Of(side, careers.Where(m => m.Career == 1).ToArray()).MedianMatchSeconds); // odd: the middle one
    }

    [Fact]
    public void NoMatches_GiveZeros_NotDivisionsByZero()
    {
        var s = LabSummary.Of(side, Array.Empty<LabMatch>());

        Assert.Equal((0, 0.0, 0.0, 0.0), (s.Careers, s.WinRate, s.MeanMatchSeconds, s.MeanFinalCoins));
        // The list of places keeps one slot per racer even when nothing was played.
        Assert.Equal(new[] { 0, 0, 0, 0 }, s.Places);
        Assert.Empty(s.Blocks);
    }

    /// <summary>
    /// 0 and 5 lie just outside a field of four, one on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void APlaceOutsideTheField_IsRefused(int place)
    {
        var e = Assert.Throws<ArgumentException>(() => LabSummary.Of(side, new[] { M(2, 1, 1, place, 100) }));
        Assert.Contains($"place {place}, outside 1..4", e.Message);
    }

    [Fact]
    public void AMatchOfTheOtherConfiguration_IsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => LabSummary.Of(side, new[] { careers[0] with { Config = LabSide.AGAINST } }));
        Assert.Contains("belongs to 'against'", e.Message);
    }

    [Fact]
    public void AMatchOfAnotherSkill_IsRefused()
    {
        // M sets no Skill, so the match counts as skill 0 and clashes with a side at 0.5.
        var e = Assert.Throws<ArgumentException>(() => LabSummary.Of(side with { Skill = 0.5 }, new[] { careers[0] }));
        Assert.Contains("at skill 0, not 'base' at 0.5", e.Message);
    }

    [Fact]
    public void Purchases_AreOrderedPerCareer_TheNthGivingTheMatchItCameBefore()
    {
        // career 0 buys one car before match 2 and two before match 4; career 1 one before match 3; career 2 none
        var matches = new[]
        {
            M(0, 1, 1, 2, 100), M(0, 2, 2, 2, 100, bought: 1), M(0, 3, 3, 2, 100), M(0, 4, 4, 2, 100, bought: 2),
            M(1, 4, 4, 2, 100), M(1, 3, 3, 2, 100, bought: 1), M(1, 1, 1, 2, 100), M(1, 2, 2, 2, 100),
            M(2, 1, 1, 2, 100),
        };

        var s = LabSummary.Of(side, matches);

        Assert.Equal(4, s.Purchases);
        // Each entry is the nth purchase and the matches it came before. Career 0 bought before
        // match 2 and career 1 before match 3, so the first purchase has 2 and 3 with a median of
        // 2.5; career 0's two cars before match 4 count as its second and third.
        Assert.Equal(new[] { (1, new[] { 2, 3 }), (2, new[] { 4 }), (3, new[] { 4 }) },
            s.PurchasesInOrder.Select(p => (p.Purchase, p.Matches.ToArray())));
        Assert.Equal(2.5, s.PurchasesInOrder[0].MedianMatch);
    }

    [Fact]
    public void WholeMatches_GiveTheirOwnMedianAndLongest()
    {
        var s = LabSummary.Of(side, new[] { M(0, 1, 1, 2, 100, winner: 50), M(0, 2, 2, 2, 100, winner: 20), M(0, 3, 3, 1, 100, seconds: 90, winner: 90) });

        // Whole matches of 50, 20 and 90 s have a median of 50, while the player's own 10, 10 and
        // 90 s have one of 10.
        Assert.Equal((50.0, 90.0), (s.MedianWinnerSeconds, s.MaxWinnerSeconds));
        Assert.Equal(10.0, s.MedianMatchSeconds); // the player's own time stays apart
    }
}
