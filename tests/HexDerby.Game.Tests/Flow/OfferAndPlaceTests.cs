/*
 * Runs the game in GameHarness and checks the way from the menu into a match and back: the
 * tutorial, the booster offers before a match, the places passed, the rating request and the
 * change of scenery. Each test stores a profile, launches, moves the game on with calls to Meta or
 * taps on named buttons, and reads the outcome from Meta, Screens, the stored profile and the
 * recorded events. The numbers in the profile choose the case: with no match played Play opens the
 * tutorial, after one it offers gloves, and tests that want neither store booster counts of 1.
 * What closes or ends over time needs frames, hence the steps and RunUntil calls between action
 * and assert.
 */
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

/// <summary>
/// xUnit runs the tests of one collection one after another; these read static state such as
/// SoundManager.Instance, which a parallel game would replace.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class OfferAndPlaceTests
{
    /// <summary>
    /// The caller owns the returned harness and disposes it with `using`. The config text is JSON
    /// laid over the settings; null leaves them as they are.
    /// </summary>
    private static GameHarness Launch(Action<Player> profile, string? config = null) =>
        new GameHarness(configOverrides: config, storedProfile: profile).Launch();

    private static void Tap(GameHarness flow, string buttonName)
    {
        flow.Host.Step(); // lay out what the last step showed
        var button = flow.Host.Engine.UI.FindButton(buttonName);
        // Fails with the button's name, where clicking a null button would hide which one was
        // missing.
        Assert.True(button is not null, $"no tappable button '{buttonName}'");
        Assert.True(flow.Host.Engine.UI.Click(button));
    }

    [Fact]
    public void FirstPlayEver_OpensTheTutorial_AndTheMatchWaitsForIt()
    {
        // The empty set-up leaves the profile as new, with no match played.
        using var flow = Launch(_ => { });
        flow.Meta.StartGame();
        Assert.Equal(GamePlace.Pregame, flow.Meta.GamePlace);
        Assert.IsType<TutorialScreen>(flow.Screens.CurrentScreen);
        Assert.Null(flow.Screens.TopOpenPopup());
        Assert.False(flow.Meta.Game.IsPlaying);
        // Opening the tutorial does not count as a match; the count moves only when play begins.
        Assert.Equal(0, flow.Meta.Player.MatchesCount);

        int savesBefore = flow.Saves;
        flow.Meta.StartGameAfterTutorial();
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
        Assert.IsType<GameScreen>(flow.Screens.CurrentScreen);
        Assert.True(flow.Meta.Game.IsPlaying);
        Assert.Equal(1, Player.Load(flow.Config).MatchesCount);
        // The start of the match is stored with exactly one save.
        Assert.Equal(savesBefore + 1, flow.Saves);
        // Single throws when the event is missing or sent twice, so this also checks that it was
        // sent once.
        var start = flow.Recorded.Events.Single(e => e.Name == Analytics.Events.LevelStart);
        Assert.Equal(1, start[Analytics.Params.MatchesCountSession].IntValue);
        Assert.Equal(1, start[Analytics.Params.MatchesCountTotal].IntValue);
        Assert.Equal(1, start[Analytics.Params.Level].IntValue);
        Assert.Equal(1, flow.Meta.SessionMatchesCount);
    }

    /// <summary>
    /// One match played makes the next one the second. The offer is free here, so ShowAdForGloves
    /// is false, and the match is held in Pregame until the popup has gone.
    /// </summary>
    [Fact]
    public void BeforeTheSecondMatch_TheFreeGlovesOffer_GrantsThem_AndTheMatchStartsWhenItIsGone()
    {
        using var flow = Launch(p => p.MatchesCount = 1);
        Assert.True(flow.Meta.ShouldShowGlovesPopup);
        Assert.False(flow.Meta.ShowAdForGloves);

        flow.Meta.StartGame();
        Assert.Equal(GamePlace.Pregame, flow.Meta.GamePlace);
        Assert.IsType<GlovesRewardPopup>(flow.Screens.TopOpenPopup());
        Tap(flow, "GetGlovesButton");

        Assert.True(flow.Meta.Game.DoesPlayerHasGloves);
        // Read from the store, so the grant is saved at once and not only with the next match.
        Assert.Equal(1, Player.Load(flow.Config).GlovesCount);
        var grant = flow.Recorded.Events.Single(e => e.Name == Analytics.Events.GlovesBoosterReceive);
        Assert.Equal("Pregame", grant[Analytics.Params.GamePlace].StringValue);
        Assert.Same(SoundManager.Instance!.GetBoosterClip, SoundManager.Instance.GlobalSource!.Clip);
        // The tap itself does not start the match; the game gets up to two seconds to close the
        // popup and begin.
        Assert.True(flow.RunUntil(() => flow.Meta.GamePlace == GamePlace.Game, 2));
        Assert.True(flow.Meta.Game.IsPlaying);
        Assert.Equal(2, flow.Meta.Player.MatchesCount);
    }

    [Fact]
    public void ClosingThePreMatchOffer_StartsTheMatchWithoutTheBooster()
    {
        using var flow = Launch(p => p.MatchesCount = 1);
        flow.Meta.StartGame();
        Tap(flow, "GlovesRewardPopupClose");
        Assert.True(flow.RunUntil(() => flow.Meta.GamePlace == GamePlace.Game, 2));
        Assert.False(flow.Meta.Game.DoesPlayerHasGloves);
        // Closing the popup must not count as a grant.
        Assert.Equal(0, flow.Meta.Player.GlovesCount);
    }

    /// <summary>
    /// The coming match is the stored count plus one. With a start of 4 and 3 played it is match 4,
    /// so the rocket is offered; in the second row match 2 suits both offers and gloves win; in the
    /// third, match 3 is too early for the rocket and the gloves were granted before, so play
    /// starts at once.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 1, typeof(RocketRewardPopup))] // gloves granted before: the rocket offer before match 4
    [InlineData(2, 1, 0, typeof(GlovesRewardPopup))] // both hold: only the gloves offer opens
    [InlineData(4, 2, 1, null)]
    public void ThePreMatchOffer(int rocketStart, int matches, int glovesCount, Type? popup)
    {
        using var flow = Launch(p =>
        {
            p.MatchesCount = matches;
            p.GlovesCount = glovesCount;
        }, $$"""{"rocketBonusStartWithMatch":{{rocketStart}}}""");
        flow.Meta.StartGame();
        var top = flow.Screens.TopOpenPopup();
        // With no popup open the type is null, which is what the last row expects.
        Assert.Equal(popup, top?.GetType());
        Assert.Equal(popup is null ? GamePlace.Game : GamePlace.Pregame, flow.Meta.GamePlace);
    }

    [Fact]
    public void AGrantInTheMenu_HidesItsButton_AndTheNextCarIsOfferedOneAgainForAVideo()
    {
        using var flow = Launch(p => p.MatchesCount = 1);
        Assert.True(flow.Meta.ShouldShowGlovesRewarded);
        Tap(flow, "GlovesButton");
        Tap(flow, "GetGlovesButton");
        Assert.False(flow.Meta.ShouldShowGlovesRewarded);
        // The button leaves the screen only when a frame has run.
        flow.Host.Step();
        Assert.Null(flow.Host.Engine.UI.FindButton("GlovesButton"));
        Assert.Equal("Menu", flow.Recorded.Events.Single(e => e.Name == Analytics.Events.GlovesBoosterReceive)[Analytics.Params.GamePlace].StringValue);

        // at Play the gloves were already granted: no offer opens
        flow.Meta.StartGame();
        Assert.Null(flow.Screens.TopOpenPopup());
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
        Assert.True(flow.Meta.Game.DoesPlayerHasGloves);

        flow.Meta.FinishGame(5, usedGloves: true);
        // Runs a little past the game-over delay, so that what waits for it has happened before
        // the menu opens.
        flow.RunSeconds(flow.Config.GameOverDelay + 0.1);
        flow.Meta.Game.FinishGameForBots();
        flow.Meta.GoToMenu();
        // The grant belongs to the car and not to the profile: the new car has no gloves although
        // the stored count is 1, and this time they cost a video.
        Assert.True(flow.Meta.ShouldShowGlovesRewarded); // a fresh car
        Assert.True(flow.Meta.ShowAdForGloves);
    }

    [Fact]
    public void APlayedMatch_GoesThroughEveryPlace_AndComesBackToAFreshCarInTheMenu()
    {
        using var flow = Launch(p =>
        {
            p.MatchesCount = 1;
            p.GlovesCount = 1;
            p.RocketCount = 1;
        });
        var places = new List<GamePlace> { flow.Meta.GamePlace };
        // Looks at the place at each frame's end and notes it only when it differs from the last
        // one noted, so the list holds the changes in order. A place left within the same frame
        // would not appear.
        void Record(Engine.GameEngine _)
        {
            if (places[^1] != flow.Meta.GamePlace)
            {
                places.Add(flow.Meta.GamePlace);
            }
        }
        flow.Host.Engine.FrameEnded += Record;
        var firstCar = flow.Meta.Game.PlayerCar;

        Tap(flow, "PlayButton");
        // nobody steers: the car drives on until it leaves the field, or the bots do
        Assert.True(flow.RunUntil(() => flow.Meta.GamePlace == GamePlace.FinalScreen, 300), "the match never ended");
        Assert.NotNull(flow.Meta.LastMatchResult);
        // the skip option shows after its delay
        Assert.True(flow.RunUntil(() => flow.Host.Engine.UI.FindButton("SkipAdButton") is not null, flow.Config.SkipAdDelay + 1));
        Tap(flow, "SkipAdButton");
        // One more frame, so that Record sees the return to the menu.
        flow.Host.Step();

        // Pregame is missing because both boosters were granted before, so no offer holds the
        // match back.
        Assert.Equal(new[] { GamePlace.Menu, GamePlace.Game, GamePlace.FinalScreen, GamePlace.Menu }, places);
        Assert.IsType<MenuScreen>(flow.Screens.CurrentScreen);
        Assert.NotSame(firstCar, flow.Meta.Game.PlayerCar);
        Assert.Empty(flow.Meta.Game.Bots);
        // The old car was replaced, so the camera must follow the new one.
        Assert.Same(flow.Meta.Game.PlayerTransform, flow.Meta.StoreCamera!.Target);
        // The level goes from 1 to 2 whichever way the unsteered match ended.
        Assert.Equal(2, flow.Meta.Player.CurrentLevel);
    }

    [Fact]
    public void AfterTheConfiguredMatch_TheMenuAsksForARating()
    {
        using var flow = Launch(p =>
        {
            // Starting the match raises the count to 4, and the menu after it asks for the rating.
            p.MatchesCount = 3;
            p.GlovesCount = 1;
            p.RocketCount = 1;
        });
        flow.Meta.StartGame();
        Assert.Equal(4, flow.Meta.Player.MatchesCount);
        flow.Meta.FinishGame(2, usedGloves: false);
        flow.Meta.GoToMenu();
        Assert.True(flow.Meta.Player.IsNeedsToShowRateUs);
        Assert.IsType<RateUsPanel>(flow.Screens.TopOpenPopup());
        // Another check straight after the panel opened answers false, although
        // IsNeedsToShowRateUs still holds.
        Assert.False(flow.Meta.CheckRateUs());
    }

    [Fact]
    public void PassingTheLastLevelOfABlock_ChangesTheSceneryAtTheNextMenu()
    {
        using var flow = Launch(p =>
        {
            p.MatchesCount = 5;
            // Level 10 still belongs to the first block, so finishing it leads into the second.
            p.CurrentLevel = 10;
            p.GlovesCount = 1;
            p.RocketCount = 1;
        });
        var levels = flow.Config.Levels;
        Assert.Equal(levels[0].Environment.Name, flow.Meta.Game.Environment!.Name);
        Assert.Same(levels[1], flow.Meta.NextLevelBlock);

        flow.Meta.StartGame();
        flow.Meta.FinishGame(4, usedGloves: false); // lost, and still into the next block
        flow.Meta.Game.FinishGameForBots();
        flow.Meta.GoToMenu();

        Assert.Same(levels[1], flow.Meta.CurrentLevelBlock);
        Assert.Equal(levels[1].Environment.Name, flow.Meta.Game.Environment!.Name);
        // The remainder wraps past the last block: with two blocks 2 % 2 is 0, the first again;
        // with three it is 2.
        Assert.Same(levels[2 % levels.Count], flow.Meta.NextLevelBlock);
    }
}
