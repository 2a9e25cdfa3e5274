using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Flow;

public sealed class RateUsTimingTests
{
    private readonly GameConfig config = FakeTemplates.BuiltIn();
    private static readonly DateTime now = new(2026, 12, 23, 18, 0, 0, DateTimeKind.Local);

    private static Player Declined(int times, DateTime when) => new()
    {
        DeclineRateUsCounter = times,
        LastDeclineRateUsTime = TimeStamp.Format(TimeStamp.Encode(when)),
    };

    [Fact]
    public void FirstPrompt_IsDueFromTheConfiguredMatch_UntilAnswered()
    {
        int first = config.MatchesToFirstShowRateUs;
        Assert.False(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first - 1 }, 1, now));
        Assert.True(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first }, 1, now));
        // a run that closed before the prompting match's menu: still due at a later menu
        Assert.True(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first + 1 }, 1, now));
        Assert.True(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first + 20 }, 1, now));
        Assert.False(RateUsTiming.IsPromptDue(config, new Player { MatchesCount = first, IsRateUsCompleted = true }, 1, now));
    }

    [Theory]
    [InlineData(5.0, 5)]
    [InlineData(23.0, 23)]
    [InlineData(24.0, 24)]
    [InlineData(25.0, 25)]     // whole hours elapsed, not the hours part of a day (which would read 1)
    [InlineData(48.0, 48)]     // which would read 0
    [InlineData(23.99, 23)]    // a started hour does not count yet
    [InlineData(0.5, 0)]
    [InlineData(24.0 * 400, 9600)]
    [InlineData(-3.0, 0)]      // a decline "ahead": the clock was set back since
    public void HoursSinceDecline_AreTheWholeHoursElapsed(double hoursAgo, int expected) =>
        Assert.Equal(expected, RateUsTiming.GetCurrentTimeDiffForRateUs(Declined(1, now.AddHours(-hoursAgo)), now));

    [Fact]
    public void NoReadableDeclineTime_CountsAsNoHours()
    {
        Assert.Equal(0, RateUsTiming.GetCurrentTimeDiffForRateUs(new Player { LastDeclineRateUsTime = "" }, now));
        Assert.Equal(0, RateUsTiming.GetCurrentTimeDiffForRateUs(new Player { LastDeclineRateUsTime = "soon" }, now));
    }

    [Fact]
    public void WithTheDefaultDayLongPause_ADeclinedPromptReturnsOnceADayHasPassed()
    {
        Assert.Equal(24, config.MinHoursToRepeatRateUs);
        for (int h = 0; h < 72; h++)
        {
            var player = Declined(1, now.AddHours(-h));
            Assert.Equal(h >= 24, RateUsTiming.TimeToRepeatRateUs(config, player, sessionMatchesCount: 10, now));
        }
    }

    // first prompt at 4 matches, repeat after 24 hours and 2 matches of the launch, at most 3 declines
    [Theory]
    // matches, declines, hours since the last decline (-1: none stored), matches this launch, rated, pause in hours, due
    [InlineData(3, 0, -1, 1, false, 24, false)]
    [InlineData(4, 0, -1, 1, false, 24, true)]    // the first prompt
    [InlineData(5, 0, -1, 1, false, 24, true)]    // still due when the menu after the fourth was never reached
    [InlineData(4, 0, -1, 1, true, 24, false)]    // never once rated
    [InlineData(4, 1, 0, 1, false, 24, false)]    // just declined: not again at the next menu
    [InlineData(5, 1, 0, 2, false, 24, false)]
    [InlineData(9, 1, 23, 5, false, 24, false)]   // not a day yet
    [InlineData(9, 1, 24, 2, false, 24, true)]    // a day later, two matches into the launch
    [InlineData(9, 1, 24, 1, false, 24, false)]   // one match is not enough
    [InlineData(9, 1, 25, 2, false, 24, true)]
    [InlineData(9, 1, 49, 3, false, 24, true)]
    [InlineData(9, 1, 72, 2, true, 24, false)]    // rated after all
    [InlineData(9, 2, 30, 2, false, 24, true)]
    [InlineData(9, 3, 30, 2, false, 24, false)]   // the declines are used up
    [InlineData(9, 5, 500, 9, false, 24, false)]
    [InlineData(9, 1, -1, 9, false, 24, false)]   // a decline without a readable time waits
    [InlineData(9, 1, 1, 2, false, 2, false)]     // a shorter pause: one hour is not two
    [InlineData(9, 1, 2, 2, false, 2, true)]
    [InlineData(9, 1, 25, 2, false, 2, true)]     // 25 hours are more than two (the hours part of a day says 1)
    [InlineData(9, 1, 26, 2, false, 25, true)]
    public void ThePromptIsDue_FirstFromTheConfiguredMatch_ThenOnlyWhenARepeatIsDue(
        int matches, int declines, int hoursAgo, int sessionMatches, bool rated, int pauseHours, bool due)
    {
        var rules = GameConfigLoader.Overlay(config, $$"""
            {"matchesToFirstShowRateUs": 4, "minHoursToRepeatRateUs": {{pauseHours}}, "maxDeclineCountForRateUs": 3, "matchesCountToShowAfterDecline": 2}
            """, FakeTemplates.Catalog());
        var player = hoursAgo < 0
            ? new Player { DeclineRateUsCounter = declines, LastDeclineRateUsTime = "" }
            : Declined(declines, now.AddHours(-hoursAgo));
        player.MatchesCount = matches;
        player.IsRateUsCompleted = rated;

        Assert.Equal(due, RateUsTiming.IsPromptDue(rules, player, sessionMatches, now));
    }

    [Fact]
    public void WithNoDeclinesAllowed_TheFirstPromptStillComes_ButNeverARepeat()
    {
        var rules = GameConfigLoader.Overlay(config, """{"matchesToFirstShowRateUs": 4, "maxDeclineCountForRateUs": 0}""", FakeTemplates.Catalog());
        Assert.True(RateUsTiming.IsPromptDue(rules, new Player { MatchesCount = 4, LastDeclineRateUsTime = "" }, 1, now));
        Assert.False(RateUsTiming.IsPromptDue(rules, Declined(1, now.AddDays(-5)), 5, now));
    }

    [Fact]
    public void TooManyDeclines_StopThePrompt()
    {
        var player = Declined(config.MaxDeclineCountForRateUs, now.AddHours(-3));
        player.MatchesCount = config.MatchesToFirstShowRateUs;
        Assert.True(RateUsTiming.ExceedRateUsDeclines(config, player));
        Assert.False(RateUsTiming.IsPromptDue(config, player, 10, now));
    }
}
