/*
 * Checks two pure calculations of Meta without starting the game: which level block a level falls
 * into, and how the bots' target spawn field percentage moves from its easier to its normal value.
 */
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Flow;

public sealed class LevelBlockTests
{
    /// <summary>
    /// Levels count from 1 and blocks from 0, so the index is (level - 1) / perBlock, wrapped by
    /// the block count: level 16 gives 15 / 5 = 3, and 3 modulo 3 is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 3, 0)]
    [InlineData(5, 5, 3, 0)]
    [InlineData(6, 5, 3, 1)]
    [InlineData(11, 5, 3, 2)]
    [InlineData(16, 5, 3, 0)] // after the last block the first comes back
    [InlineData(1, 1, 4, 0)]
    [InlineData(4, 1, 4, 3)]
    [InlineData(5, 1, 4, 0)]
    public void TheBlockFollowsTheLevel(int level, int perBlock, int blocks, int expected) =>
        Assert.Equal(expected, Meta.GetLevelBlockIndex(level, perBlock, blocks));

    [Fact]
    public void BotDifficulty_RisesLinearly_ThenStaysAtTheNormalValue()
    {
        GameConfig config = FakeTemplates.BuiltIn();
        float easy = config.EasierBotsTargetSpawnFieldPercent;
        float normal = config.TargetSpawnFieldPercent;
        int ramp = config.LevelsWithEasierBots;

        Assert.Equal(easy, Meta.GetTargetSpawnFieldPercent(config, 0));
        // The integer division hits the exact midpoint only when the ramp length is even.
        Assert.Equal(easy + (normal - easy) * 0.5f, Meta.GetTargetSpawnFieldPercent(config, ramp / 2), 5);
        Assert.Equal(normal, Meta.GetTargetSpawnFieldPercent(config, ramp));
        Assert.Equal(normal, Meta.GetTargetSpawnFieldPercent(config, ramp * 10));
    }
}
