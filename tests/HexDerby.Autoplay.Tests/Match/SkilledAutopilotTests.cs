/*
 * Plays whole headless matches with the scripted player and compares its finishing places at skill
 * 0 and skill 1 over the same seeds, so that skill is the only option that differs between the two
 * samples. A second test pins the range of skill a run accepts.
 */
using HexDerby.Autoplay.Match;

namespace HexDerby.Autoplay.Tests.Match;

/// <summary>The skilled brain behind the headless player: it outlasts the wandering one on the same seeds.</summary>
public class SkilledAutopilotTests
{
    /// <summary>
    /// Seeds run from 1 to the given count, so the same index in two results means the same match
    /// seed.
    /// </summary>
    private static int[] Places(float skill, int seeds) =>
        Enumerable.Range(1, seeds)
            .Select(seed => HeadlessMatch.Run(new HeadlessMatchOptions { Seed = seed, Player = HeadlessPlayer.Scripted, Skill = skill }).PlayerPlace)
            .ToArray();

    [Fact]
    public void AtSkillOne_ThePlayerWinsMoreOfTheSameMatches_AndFinishesHigherOnAverage()
    {
        var wandering = Places(0f, 8);
        var skilled = Places(1f, 8);

        Assert.All(skilled, place => Assert.InRange(place, 1, 12));
        int wanderingWins = wandering.Count(p => p == 1);
        int skilledWins = skilled.Count(p => p == 1);
        // Three more wins out of eight seeds are required, so this can only hold while skill 0
        // wins at most five.
        Assert.True(skilledWins >= wanderingWins + 3, $"wins: skill 0 {wanderingWins} ({string.Join(",", wandering)}), skill 1 {skilledWins} ({string.Join(",", skilled)})");
        Assert.True(skilled.Average() < wandering.Average(), $"places: skill 0 {string.Join(",", wandering)}, skill 1 {string.Join(",", skilled)}");
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    public void ASkillOutsideZeroToOne_IsRefused(float skill)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            HeadlessMatch.Run(new HeadlessMatchOptions { Seed = 1, Player = HeadlessPlayer.Scripted, Skill = skill }));
    }
}
