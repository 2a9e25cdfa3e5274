using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Flow;

public sealed class RateUsTimingTests
{
    private readonly GameConfig config = FakeTemplates.BuiltIn();
    private static readonly DateTime Now = new(2026, 12, 23, 18, 0, 0, DateTimeKind.Local);

    private static Player Declined(int times, DateTime when) => new()
    {
        DeclineRateUsCounter = times,
        LastDeclineRateUsTime = TimeStamp.Format(TimeStamp.Encode(when)),
    };

    [Fact]
    public void FirstPrompt_ComesAtTheConfiguredMatch_Only()
    {
        int first = config.MatchesToFirstShowRateUs;
        Assert.False(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first - 1 }, 1, Now));
        Assert.True(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first }, 1, Now));
        Assert.False(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first + 1 }, 1, Now));
        Assert.False(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first, IsRateUsCompleted = true }, 1, Now));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(23, 23)]
    [InlineData(25, 1)]   // only the hours component of the span
    [InlineData(48, 0)]
    public void HoursSinceDecline_AreTheHoursComponent(int hoursAgo, int expected) =>
        Assert.Equal(expected, RateUsTiming.GetCurrentTimeDiffForRateUs(Declined(1, Now.AddHours(-hoursAgo)), Now));

    [Fact]
    public void NoReadableDeclineTime_CountsAsNoHours()
    {
        Assert.Equal(0, RateUsTiming.GetCurrentTimeDiffForRateUs(new Player { LastDeclineRateUsTime = "" }, Now));
        Assert.Equal(0, RateUsTiming.GetCurrentTimeDiffForRateUs(new Player { LastDeclineRateUsTime = "soon" }, Now));
    }

    [Fact]
    public void WithTheDefaultDayLongPause_ADeclinedPromptNeverReturns()
    {
        Assert.True(config.MinHoursToRepeatRateUs >= 24);
        for (int h = 0; h < 72; h++)
        {
            var player = Declined(1, Now.AddHours(-h));
            Assert.False(RateUsTiming.TimeToRepeatRateUs(config, player, sessionMatchesCount: 10, Now));
        }
    }

    [Fact]
    public void TooManyDeclines_StopThePrompt()
    {
        var player = Declined(config.MaxDeclineCountForRateUs, Now.AddHours(-3));
        player.MatchesCount = config.MatchesToFirstShowRateUs;
        Assert.True(RateUsTiming.ExceedRateUsDeclines(config, player));
        Assert.False(RateUsTiming.IsPromptDue(config, player, 10, Now));
    }
}
