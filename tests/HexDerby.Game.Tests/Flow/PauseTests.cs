/*
 * Drives the pause of a match through scripted keyboard and gamepad input on a GameHarness with
 * real screens. The constructor launches the game into the menu and then puts the scripted devices
 * in place of the engine's input; StartMatch takes a test from there into a running match. Press
 * sends one key and steps a few frames, after which the tests read the pause flag, the top popup
 * and the engine's time scale. Taps and presses meant for a popup's buttons have to wait out
 * UiSystem.OPEN_GUARD_SECONDS first.
 */
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

/// <summary>The pause of a running match, by the keys and the pad, over the game's own app controller and screens.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class PauseTests : IDisposable
{
    private readonly GameHarness flow = new(storedProfile: p => { p.MatchesCount = 2; p.GlovesCount = 1; p.RocketCount = 1; }, realScreens: true);
    private readonly ScriptedInput input = new();
    private readonly ScriptedGamepad pad = new();

    public PauseTests()
    {
        flow.Launch();
        flow.Host.Engine.InputSource = input;
        flow.Host.Engine.GamepadDevice = pad;
    }

    public void Dispose() => flow.Dispose();

    public enum PauseKey
    {
        Escape,
        PadStart,
        PadB,
    }

    /// <summary>
    /// Runs three frames after the press, so the game has handled the input before the caller
    /// asserts anything.
    /// </summary>
    private void Press(PauseKey key)
    {
        switch (key)
        {
            case PauseKey.Escape: input.PressKey(Key.Escape); break;
            case PauseKey.PadStart: pad.Press(GamepadButton.Start); break;
            case PauseKey.PadB: pad.Press(GamepadButton.B); break;
        }
        flow.Host.RunFrames(3);
    }

    /// <summary>
    /// Expects the menu as its starting point. The asserts confirm a live match, so a failed start
    /// is not mistaken for a failed pause.
    /// </summary>
    private void StartMatch()
    {
        flow.Meta.StartGame();
        flow.RunSeconds(1);
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
        Assert.True(flow.Meta.Game.IsPlaying);
    }

    [Theory]
    [InlineData(PauseKey.Escape)]
    [InlineData(PauseKey.PadStart)]
    [InlineData(PauseKey.PadB)]
    public void The_key_pauses_the_match_under_its_popup_with_game_time_frozen_and_again_goes_on(PauseKey key)
    {
        StartMatch();
        var time = flow.Host.Engine.Time;

        Press(key);
        Assert.True(flow.Meta.IsMatchPaused);
        Assert.IsType<PausePopup>(flow.Screens.TopOpenPopup());
        Assert.Equal(0f, time.TimeScale);
        // Game time and the car's position are compared for exact equality after three more
        // seconds of frames, so even a tiny advance during the pause fails.
        double frozen = time.TimeAsDouble;
        var carAt = flow.Meta.Game.PlayerCar.Transform.Position;
        flow.RunSeconds(3);
        Assert.Equal(frozen, time.TimeAsDouble);
        Assert.Equal(carAt, flow.Meta.Game.PlayerCar.Transform.Position);

        Press(key);
        Assert.False(flow.Meta.IsMatchPaused);
        Assert.Equal(1f, time.TimeScale);
        flow.RunSeconds(0.5);
        Assert.True(time.TimeAsDouble > frozen);
        Assert.Null(flow.Screens.TopOpenPopup());
        Assert.True(flow.Meta.Game.IsPlaying);
    }

    /// <summary>
    /// Space has two meanings: it presses the focused button in the popup and jumps in the match.
    /// The press that resumes must be used up by the button and not reach the car as well.
    /// </summary>
    [Fact]
    public void Space_on_the_resume_button_resumes_without_a_jump_while_space_in_the_match_jumps()
    {
        StartMatch();
        int jumps = 0;
        flow.Meta.Game.PlayerCar.Jumped += () => jumps++;
        Press(PauseKey.Escape);
        Assert.True(flow.Meta.IsMatchPaused);
        Assert.Equal("ResumeButton", flow.Host.Engine.UI.Focused?.GameObject.Name);

        // a press in the popup's first moment is not taken: a Space tapped on through the pause does not resume it
        input.PressKey(Key.Space);
        flow.Host.RunFrames(2);
        Assert.True(flow.Meta.IsMatchPaused);
        flow.RunSeconds(UiSystem.OPEN_GUARD_SECONDS);

        input.PressKey(Key.Space);
        flow.Host.RunFrames(2);
        Assert.False(flow.Meta.IsMatchPaused);
        // A full second of play gives a leaked jump time to show before the counter is checked.
        flow.RunSeconds(1);
        Assert.Equal(0, jumps);

        // with nothing focused, Space is the jump
        Assert.Null(flow.Host.Engine.UI.Focused);
        input.PressKey(Key.Space);
        Assert.True(flow.RunUntil(() => jumps == 1, 1), "space in the match did not jump");
    }

    [Fact]
    public void Outside_a_running_match_the_keys_open_no_pause()
    {
        flow.RunSeconds(0.5);
        Press(PauseKey.PadStart);
        Assert.Null(flow.Screens.TopOpenPopup());
        // the back key in the menu asks whether to quit, and pauses nothing
        Press(PauseKey.Escape);
        Assert.False(flow.Meta.IsMatchPaused);
        Assert.IsType<QuitPopup>(flow.Screens.TopOpenPopup());
        Assert.Equal(1f, flow.Host.Engine.Time.TimeScale);
        Assert.Equal(GamePlace.Menu, flow.Meta.GamePlace);
    }

    [Fact]
    public void Leave_match_puts_the_player_out_at_once_with_the_place_and_prize_of_a_fall_and_the_bots_play_on()
    {
        StartMatch();
        int coins = flow.Meta.Player.SoftMoney;
        Press(PauseKey.Escape);
        Assert.True(flow.Meta.IsMatchPaused);
        flow.RunSeconds(UiSystem.OPEN_GUARD_SECONDS);
        // Counted while the match is paused and game time stands still, so no bot should drop out
        // between this count and the leaving.
        int botsInPlay = flow.Meta.Game.Bots.Count;

        flow.Tap("LeaveMatchButton");
        flow.Host.RunFrames(2);

        // out now, in the place a fall now would give: behind every bot still in play
        Assert.False(flow.Meta.IsMatchPaused);
        Assert.True(flow.Meta.Game.IsPlayerDead);
        Assert.Equal(1f, flow.Host.Engine.Time.TimeScale);
        // With 5 bots still in play, for example, the player comes 6th, and the prize is the one
        // configured for that place.
        int place = botsInPlay + 1;
        Assert.Equal(place, flow.Meta.LastMatchResult!.Place);
        Assert.Equal(coins + flow.Config.GetMoneyPrize(place), flow.Meta.Player.SoftMoney);
        Assert.Equal(botsInPlay, flow.Meta.Game.Bots.Count);
        Assert.True(flow.RunUntil(() => flow.Screens.CurrentScreen is FinalScreen, 10), "no final screen after leaving");
        flow.RunSeconds(1); // the final screen's own start (its sounds and reports) runs before the harness goes
    }
}
