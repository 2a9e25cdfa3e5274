using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

/// <summary>
/// The rate-us prompt over the real scenes and screens, reached as a player reaches it: matches played from the
/// menu's Play button to the final screen's skip button, the popup answered with its own buttons, the calendar moved
/// between launches of matches.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class RateUsFlowTests : IDisposable
{
    private const string STORE = "https://store.example/hexderby";

    private readonly ExternalLinks links = new(storePageUrl: STORE);
    private readonly GameHarness flow;
    private readonly ScriptedInput keys = new();

    public RateUsFlowTests()
    {
        // first prompt at the fourth match, a repeat after a day and two matches of the launch, three declines at most
        flow = new(realScreens: true, links: links, storedProfile: p =>
        {
            p.MatchesCount = 3;
            p.CurrentLevel = 4;
            p.GlovesCount = 1;
            p.RocketCount = 1;
        });
        flow.Host.Engine.InputSource = keys;
    }

    public void Dispose() => flow.Dispose();

    private UiSystem Ui => flow.Host.Engine.UI;

    private void Tap(string buttonName)
    {
        flow.Host.Step(); // lay out what the last step showed
        var button = Ui.FindButton(buttonName);
        Assert.True(button is not null, $"no tappable button '{buttonName}'");
        Assert.True(Ui.Click(button));
    }

    private void PlayAMatchBackToTheMenu()
    {
        Tap("PlayButton");
        Assert.True(flow.RunUntil(() => flow.Meta.GamePlace == GamePlace.FinalScreen, 300), "the match never ended");
        Assert.True(flow.RunUntil(() => Ui.FindButton("SkipAdButton") is not null, flow.Config.SkipAdDelay + 1));
        Tap("SkipAdButton");
        flow.RunSeconds(1);
        Assert.Equal(GamePlace.Menu, flow.Meta.GamePlace);
    }

    private RateUsPanel? OpenPrompt() => flow.Screens.TopOpenPopup() as RateUsPanel;

    private List<int> Ratings() => flow.Recorded.Events.Where(e => e.Name == Analytics.Events.RateUs).Select(e => e["rate_result"].IntValue).ToList();

    [Fact]
    public void A_declined_prompt_stays_away_until_a_day_and_two_matches_of_a_launch_have_passed_and_a_rating_ends_it()
    {
        flow.Launch();
        PlayAMatchBackToTheMenu();
        Assert.NotNull(OpenPrompt()); // the fourth match
        Tap("CloseButton");
        flow.RunSeconds(1);
        Assert.Equal(1, flow.Meta.Player.DeclineRateUsCounter);
        Assert.Equal(GameHarness.Today, TimeStamp.Decode(long.Parse(flow.Meta.Player.LastDeclineRateUsTime)));

        for (int i = 0; i < 3; i++)
        {
            PlayAMatchBackToTheMenu();
            Assert.Null(OpenPrompt());
            Assert.False(flow.Meta.Player.IsNeedsToShowRateUs);
        }

        flow.Now = GameHarness.Today.AddHours(25); // later than a day: the hours part of that span is 1
        PlayAMatchBackToTheMenu();
        Assert.NotNull(OpenPrompt());
        keys.PressKey(Key.Escape);
        flow.RunSeconds(1);
        Assert.Equal(2, flow.Meta.Player.DeclineRateUsCounter);
        PlayAMatchBackToTheMenu();
        Assert.Null(OpenPrompt());

        flow.Now = GameHarness.Today.AddHours(50);
        PlayAMatchBackToTheMenu();
        var prompt = OpenPrompt();
        Assert.NotNull(prompt);
        Tap("Star5");
        Tap("RateButton");
        // the popup is still on screen while it closes: a star and the rate button tapped now rate nothing more
        Assert.True(prompt.IsAlive);
        Ui.Click(prompt.starsButtons[2]);
        Ui.Click(prompt.rateButton!);
        flow.RunSeconds(1);

        Assert.True(flow.Meta.Player.IsRateUsCompleted);
        Assert.Equal(new[] { 0, 0, 5 }, Ratings());
        Assert.Single(links.Opened, url => url == STORE);

        flow.Now = GameHarness.Today.AddDays(10);
        PlayAMatchBackToTheMenu();
        PlayAMatchBackToTheMenu();
        Assert.Null(OpenPrompt());
        Assert.Equal(2, flow.Meta.Player.DeclineRateUsCounter);
        Assert.True(Player.Load(flow.Config).IsRateUsCompleted);
    }
}
