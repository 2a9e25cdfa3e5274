/*
 * Breaks the running game by hand, one rule at a time, and expects the invariant checker to name
 * that rule; other cases show that legitimate play raises nothing. Each test builds a CheckedFlow,
 * which launches the game, runs the checker after every frame and collects the failures. The test
 * then changes state, steps frames or seconds and reads the list. Profile checks come from saving
 * rather than from frames, so those tests step nothing after a save. Prefs and Pinger are static,
 * and classes in the same xUnit collection do not run in parallel with each other.
 */
using HexDerby.Autoplay.Chaos;
using HexDerby.Engine.Input;
using HexDerby.Engine.Net;
using HexDerby.Game.Common;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Autoplay.Tests.Chaos;

/// <summary>Each invariant holds over ordinary play and fails when the game is broken by hand in the way it guards against.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class InvariantCheckerTests
{
    [Fact]
    public void OrdinaryPlay_BreaksNothing_AndEveryFrameIsChecked()
    {
        using var checkedFlow = new CheckedFlow();
        // The flow has already run ten frames, so the count is taken as a baseline. The bound
        // below is four rules over 60 frames, 240 checks, far less than a whole match gives.
        long before = checkedFlow.Checker.Checks;
        checkedFlow.StartMatch();
        Assert.True(checkedFlow.Flow.RunUntil(() => checkedFlow.Flow.Meta.GamePlace == GamePlace.FinalScreen, 300), "the match never ended");
        // Carries on past the end of the match so that the final screen is checked as well.
        checkedFlow.Flow.RunSeconds(2);

        Assert.Empty(checkedFlow.Failures);
        // coins, places, screens and popups every frame, and the profile at each save
        Assert.True(checkedFlow.Checker.Checks - before >= 4 * 60, $"{checkedFlow.Checker.Checks - before} checks");
        Assert.Equal(0, checkedFlow.Checker.FailureCount);
    }

    [Fact]
    public void ANegativeBalance_Fails_OncePerEpisode()
    {
        using var checkedFlow = new CheckedFlow();
        checkedFlow.Player.SoftMoney = -1;
        // Five bad frames in a row must give one report, not five.
        checkedFlow.Flow.Host.RunFrames(5);
        // A good balance ends the episode and arms the rule again. It needs frames of its own,
        // since the checker sees the balance only when a frame ends; without them -30 would
        // continue the first episode.
        checkedFlow.Player.SoftMoney = 10;
        checkedFlow.Flow.Host.RunFrames(2);
        checkedFlow.Player.SoftMoney = -30;
        checkedFlow.Flow.Host.RunFrames(2);

        Assert.Equal(new[] { InvariantChecker.COINS_NOT_NEGATIVE, InvariantChecker.COINS_NOT_NEGATIVE }, checkedFlow.Broken);
        Assert.Contains("-1", checkedFlow.Failures[0].Message);
        Assert.Contains("-30", checkedFlow.Failures[1].Message);
        Assert.Equal(2, checkedFlow.Checker.FailureCount);
    }

    [Fact]
    public void BotsTakenOffTheFieldWithoutPlaces_LeaveRacersWithNone()
    {
        using var checkedFlow = new CheckedFlow();
        checkedFlow.StartMatch();
        var game = checkedFlow.Game;
        game.CarOnFallOut(game.Bots[0]);
        checkedFlow.Flow.Host.RunFrames(2);
        Assert.Empty(checkedFlow.Failures); // one fall, one place

        game.FinishGameForBots(); // the final screen's wind-up, called while the match still runs
        checkedFlow.Flow.Host.RunFrames(2);

        // The bot that fell holds one place and the player is the one racer still in play. Those
        // two fall short of the full field, because the other bots left without places.
        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.ONE_PLACE_PER_RACER, failure.Invariant);
        Assert.Contains("1 racers hold places and 1 are in play", failure.Message);
    }

    [Theory]
    // a standings entry written past the match's own rules: a place that is not the worst still free, a second place
    [InlineData(3, false, "left 1st but holds place 3")]
    [InlineData(0, true, "and an earlier one")]
    public void AStandingsEntryOutsideTheRules_Fails(int place, bool twice, string expected)
    {
        using var checkedFlow = new CheckedFlow();
        checkedFlow.StartMatch();
        var game = checkedFlow.Game;
        // The player is a racer too, hence the one added to the bots.
        int racers = checkedFlow.Flow.Config.BotsCount + 1;
        string name = game.Bots[0].BotName;
        // The list is private and the game's own methods fill it by the rules, so reflection is
        // the way to plant an entry that breaks them.
        var standings = (List<RacerInfo>)typeof(HexDerby.Game.Core.Game)
            .GetField("outOfPlayCars", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(game)!;
        // The first racer out must take the worst place, equal to the number of racers. In the
        // repeated case this entry is therefore valid and the place argument is ignored; otherwise
        // place 3 is wrong for a first departure.
        standings.Add(new RacerInfo(name, twice ? racers : place, 0));
        if (twice)
        {
            // This is the right place for a second departure, so the repeated name is the only
            // thing wrong. With 12 racers, say, the entries would be 12 and then 11.
            standings.Add(new RacerInfo(name, racers - 1, 0));
        }
        checkedFlow.Flow.Host.RunFrames(2);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.ONE_PLACE_PER_RACER, failure.Invariant);
        Assert.Contains(expected, failure.Message);
    }

    [Fact]
    public void BotsSharingAName_EachTakeTheirOwnPlace()
    {
        // the name lists of different languages share a few names
        using var checkedFlow = new CheckedFlow();
        checkedFlow.Flow.Meta.StartGame();
        var bots = checkedFlow.Game.Bots;
        // Renamed before anyone falls, so both the standings and the field hold the shared name
        // from the first fall on.
        bots[1].SetName(bots[0].BotName);
        checkedFlow.Flow.RunSeconds(0.5);

        checkedFlow.Game.CarOnFallOut(bots[0]);
        checkedFlow.Flow.Host.RunFrames(2);
        Assert.Empty(checkedFlow.Failures); // the other bot of that name is still in play, placeless

        // The list is the game's live one: the first fall took its bot out, so index 0 now holds
        // the bot that was renamed.
        checkedFlow.Game.CarOnFallOut(bots[0]); // the namesake falls too
        checkedFlow.Flow.Host.RunFrames(2);
        Assert.Empty(checkedFlow.Failures);
        Assert.Equal(2, checkedFlow.Game.OutOfPlayCars.Count);
    }

    [Fact]
    public void AFallCountedBeforeTheMatchBegan_IsAPlaceTooMany()
    {
        // the second match opens the gloves offer first: the bots stand on the field in pre-game
        using var checkedFlow = new CheckedFlow(matchesPlayed: 1);
        // The flow's stored profile starts with one glove; with none left, StartGame stops at the
        // offer and the place stays Pregame.
        checkedFlow.Player.GlovesCount = 0;
        checkedFlow.Flow.Meta.StartGame();
        Assert.Equal(GamePlace.Pregame, checkedFlow.Flow.Meta.GamePlace);
        checkedFlow.Flow.Host.RunFrames(2);
        Assert.Empty(checkedFlow.Failures);

        checkedFlow.Game.CarOnFallOut(checkedFlow.Game.Bots[0]);
        checkedFlow.Flow.Host.RunFrames(2);

        // Before the match begins nobody may hold a place, so a single fall is already one too
        // many, and the message names the phase.
        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.ONE_PLACE_PER_RACER, failure.Invariant);
        Assert.Contains("Pregame", failure.Message);
    }

    [Fact]
    public void ASecondScreenShown_Fails()
    {
        using var checkedFlow = new CheckedFlow();
        var screens = checkedFlow.Flow.Screens;
        var other = screens.screens.First(s => s is FinalScreen);
        // Activating the object directly goes around the screen manager, so the current screen
        // stays up and two are shown at once.
        other.GameObject.SetActive(true);
        checkedFlow.Flow.Host.RunFrames(2);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.ONE_CURRENT_SCREEN, failure.Invariant);
        Assert.Contains("FinalScreen", failure.Message);
    }

    [Fact]
    public void NoCurrentScreen_Fails()
    {
        using var checkedFlow = new CheckedFlow();
        var keys = new ScriptedInput();
        checkedFlow.Flow.Host.Engine.InputSource = keys;
        // The key acts only with the development keys switched on, so both this and the scripted
        // input are needed.
        checkedFlow.Flow.Screens.DevelopmentKeys = true;
        keys.KeyDown(Key.U); // the capture aid hides the current screen
        checkedFlow.Flow.Host.RunFrames(3);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.ONE_CURRENT_SCREEN, failure.Invariant);
        Assert.Equal("no screen is current", failure.Message);
    }

    [Fact]
    public void APopupOpenedAndClosed_GoesAway_WithoutAFailure()
    {
        using var checkedFlow = new CheckedFlow();
        var popup = checkedFlow.Flow.Screens.ShowPopup<SettingsPopup>();
        checkedFlow.Flow.Host.RunFrames(30);
        // Shows that the checker has noticed the popup; without this the empty failure list at the
        // end would prove nothing.
        Assert.Equal(1, checkedFlow.Checker.PopupsWatched);
        Assert.True(popup.CloseByBackKey());
        // Runs a second past the closing limit, so a popup that lingered would have been reported
        // by now.
        checkedFlow.Flow.RunSeconds(InvariantChecker.MAX_POPUP_CLOSING_SECONDS + 1);

        Assert.False(popup.IsAlive);
        Assert.Equal(0, checkedFlow.Checker.PopupsWatched);
        Assert.Empty(checkedFlow.Failures);
    }

    [Fact]
    public void AClosedPopupThatStays_Fails()
    {
        using var checkedFlow = new CheckedFlow();
        var popup = checkedFlow.ShowLeakyPopup();
        popup.Close();
        // Tests the limit from both sides: half a second short of it nothing is reported, and one
        // more second ends half a second beyond it.
        checkedFlow.Flow.RunSeconds(InvariantChecker.MAX_POPUP_CLOSING_SECONDS - 0.5);
        Assert.Empty(checkedFlow.Failures);
        checkedFlow.Flow.RunSeconds(1);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.POPUPS_CLOSE, failure.Invariant);
        Assert.Contains("LeakyPopup was closed", failure.Message);
    }

    [Fact]
    public void APopupNeverClosed_Fails()
    {
        using var checkedFlow = new CheckedFlow();
        checkedFlow.ShowLeakyPopup();
        // An open popup has a limit of its own, separate from the closing one. Both report the
        // same invariant, so the message tells them apart.
        checkedFlow.Flow.RunSeconds(InvariantChecker.MAX_POPUP_OPEN_SECONDS + 1);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.POPUPS_CLOSE, failure.Invariant);
        Assert.Contains("has been open", failure.Message);
    }

    [Fact]
    public void EverySave_IsCompared_AndAnUnwrittenSaveFails()
    {
        using var checkedFlow = new CheckedFlow();
        long before = checkedFlow.Checker.Checks;
        checkedFlow.Player.SoftMoney += 5;
        checkedFlow.Player.Save();
        Assert.Empty(checkedFlow.Failures);
        // Exactly one more check with no frame stepped: the comparison happens inside the Save
        // call.
        Assert.Equal(before + 1, checkedFlow.Checker.Checks);

        Prefs.Store.SaveOnWrite = false; // the save stays in memory: the disk lags behind
        checkedFlow.Player.SoftMoney += 5;
        checkedFlow.Player.Save();

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.PROFILE_ON_DISK, failure.Invariant);
        Assert.Contains("softMoney", failure.Message);
    }

    [Fact]
    public void AStaleCopyOfTheProfileSavedOverIt_Fails()
    {
        using var checkedFlow = new CheckedFlow();
        // Loaded before the win is counted, so this copy keeps the old figure while the game's
        // profile moves on.
        var stale = Player.Load(checkedFlow.Flow.Config); // a second profile object, read from the store
        checkedFlow.Player.WinCount += 1;
        checkedFlow.Player.Save();
        Assert.Empty(checkedFlow.Failures);

        stale.Save(); // writes the old win count over the game's profile

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.PROFILE_ON_DISK, failure.Invariant);
        Assert.Contains("WinCount", failure.Message);
    }

    [Fact]
    public void TheConnectionFlag_FollowsTheNetwork_AndAProbeThatIgnoresItFails()
    {
        var network = new StandInNetwork();
        // The checker and the pinger share this one network object; the rule compares the pinger's
        // flag with its switch.
        using var checkedFlow = new CheckedFlow(network: network);
        Pinger.Setup(new[] { "http://echo.test/", "https://echo.test/" });
        Pinger.UseWeb(network.Head);
        // Not awaited, because the probe keeps running while the test steps the flow and flips the
        // network.
        _ = Pinger.PingUpdate();

        // The flag may trail the network by the permitted lag, so each change is given that time
        // plus a second before it is read.
        checkedFlow.Flow.RunSeconds(InvariantChecker.CONNECTION_LAG_SECONDS + 1);
        Assert.True(Pinger.isConnected);
        network.IsUp = false;
        checkedFlow.Flow.RunSeconds(InvariantChecker.CONNECTION_LAG_SECONDS + 1);
        Assert.False(Pinger.isConnected);
        network.IsUp = true;
        checkedFlow.Flow.RunSeconds(InvariantChecker.CONNECTION_LAG_SECONDS + 1);
        Assert.True(Pinger.isConnected);
        Assert.Empty(checkedFlow.Failures);

        // a probe that no longer asks the network it is meant to watch
        Pinger.UseWeb((_, _, _) => Task.FromResult(WebResult.Failed(WebStatus.NetworkError, "unplugged")));
        // The network is still up while the probe reports an error, so the flag stays offline for
        // longer than the lag allows.
        checkedFlow.Flow.RunSeconds(InvariantChecker.CONNECTION_LAG_SECONDS + 1);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.CONNECTION_FOLLOWS_NETWORK, failure.Invariant);
        Assert.Contains("offline", failure.Message);
    }

    [Fact]
    public void GameTimeHeldStill_FailsUnlessSomethingMayHoldIt()
    {
        using var checkedFlow = new CheckedFlow();
        var time = checkedFlow.Flow.Host.Engine.Time;
        checkedFlow.Checker.MayBeFrozen = true; // say, an ad on screen
        time.TimeScale = 0f;
        checkedFlow.Flow.RunSeconds(5);
        Assert.Empty(checkedFlow.Failures);

        checkedFlow.Checker.MayBeFrozen = false; // the ad closed but the freeze stayed
        // The five permitted seconds must not count towards the limit: the allowance starts afresh
        // when the permission ends, so 0.2 seconds short of it is still fine.
        checkedFlow.Flow.RunSeconds(InvariantChecker.MAX_UNEXPLAINED_FREEZE_SECONDS - 0.2);
        Assert.Empty(checkedFlow.Failures);
        // Brings the unexplained freeze to 0.3 seconds past the limit.
        checkedFlow.Flow.RunSeconds(0.5);

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(InvariantChecker.TIME_RUNS, failure.Invariant);
        time.TimeScale = 1f;
    }

    [Fact]
    public void AFailure_CarriesTheSeedTheFrameAndTheMatch_AndAReplayCommand()
    {
        using var checkedFlow = new CheckedFlow(seed: 42);
        // No driver is running to number the matches, so the test sets the number itself.
        checkedFlow.Checker.Match = 7;
        checkedFlow.Player.SoftMoney = -1;
        // A single step, so the engine's frame counter still shows the frame on which the failure
        // was found.
        checkedFlow.Flow.Host.Step();

        var failure = Assert.Single(checkedFlow.Failures);
        Assert.Equal(42, failure.Seed);
        Assert.Equal(checkedFlow.Flow.Host.Engine.Time.FrameCount, failure.Frame);
        Assert.Equal(7, failure.Match);
        // The match number becomes the number of matches to play, since the replay has to get as
        // far as the seventh.
        Assert.Equal("hexderby --headless --autoplay 7 --seed 42 --chaos", failure.ReplayCommand);
        Assert.Contains("seed 42", failure.ToString());
        Assert.Contains($"frame {failure.Frame}", failure.ToString());
    }
}
