using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

/// <summary>The first match's tutorial on a desktop: its words follow the input used last, and Escape skips it.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class TutorialKeysTests : IDisposable
{
    private readonly GameHarness flow = new(realScreens: true);
    private readonly ScriptedInput input = new();

    public TutorialKeysTests()
    {
        flow.Launch();
        flow.Host.Engine.InputSource = input;
        flow.Meta.StartGame();
        flow.RunSeconds(UiSystem.OPEN_GUARD_SECONDS + 0.1);
    }

    public void Dispose() => flow.Dispose();

    private TutorialScreen Tutorial => Assert.IsType<TutorialScreen>(flow.Screens.CurrentScreen);

    [Fact]
    public void The_steps_name_the_keys_after_a_key_and_the_mouse_after_a_click()
    {
        var tutorial = Tutorial;
        // a desktop player starts with the mouse: the configured words
        Assert.Equal(flow.Config.MoveTutorialDescription, tutorial.description!.Value);
        Assert.Equal(flow.Config.SwitchTutorialText, tutorial.actionText!.Value);

        input.PressKey(Key.Down);
        flow.Host.RunFrames(3);
        Assert.Equal(TutorialScreen.KEYS_MOVE_TEXT, tutorial.description.Value);
        Assert.Equal(TutorialScreen.KEYS_ACTION_TEXT, tutorial.actionText.Value);

        input.PressKey(Key.Enter); // on to the jumping step, still with the keys
        flow.Host.RunFrames(3);
        Assert.Equal(2, tutorial.Step);
        Assert.Equal(TutorialScreen.KEYS_JUMP_TEXT, tutorial.description.Value);

        input.Down(new Vector2(5f, 5f)).NextFrame().Cancel();
        flow.Host.RunFrames(3);
        Assert.Equal(flow.Config.JumpTutorialDescription, tutorial.description.Value);
        Assert.Equal(flow.Config.CloseTutorialText, tutorial.actionText.Value);
    }

    [Fact]
    public void Escape_skips_the_tutorial_into_the_match()
    {
        Assert.Equal(1, Tutorial.Step);

        input.PressKey(Key.Escape);
        flow.Host.RunFrames(3);

        Assert.IsType<GameScreen>(flow.Screens.CurrentScreen);
        Assert.True(flow.RunUntil(() => flow.Meta.Game.IsPlaying, 3), "the match did not start after Escape");
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
    }
}
