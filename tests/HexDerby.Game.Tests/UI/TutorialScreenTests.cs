/*
 * Walks the two-step tutorial from its first hint to the start of the match. The constructor shows
 * and sets up GameScreen, then TutorialScreen, and runs a frame before any test looks at it. Taps
 * move the tutorial on, and the fake meta's call list shows when it asks for the match to start.
 */
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

[Collection(StaticServicesCollection.NAME)]
public sealed class TutorialScreenTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly TutorialScreen tutorial;

    public TutorialScreenTests()
    {
        ui.Screens.ShowScreen<GameScreen>().Setup(ui.Meta, ui.Config, ui.Game);
        tutorial = ui.Screens.ShowScreen<TutorialScreen>();
        tutorial.Setup(ui.Config, ui.Meta);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_first_step_shows_the_steering_hint_and_no_way_to_start_yet()
    {
        Assert.Equal(1, tutorial.Step);
        Assert.Equal(ui.Config.MoveTutorialDescription, tutorial.description!.Value);
        Assert.Equal(ui.Config.SwitchTutorialText, tutorial.actionText!.Value);
        Assert.True(tutorial.moveAnimation!.ActiveInHierarchy);
        Assert.False(tutorial.jumpAnimation!.ActiveInHierarchy);
        // Find returns null for a button that cannot be tapped now, so on the first step a tap can
        // only lead to the next hint.
        Assert.Null(ui.Find("CloseAreaButton"));
        Assert.NotNull(ui.Find("NextStepButton"));
        // One mark per step, in order: the current step already has the done colour.
        Assert.Equal(new[] { tutorial.stepDoneColor, tutorial.stepToDoColor }, tutorial.stepMarks.Select(m => m.Color));
    }

    [Fact]
    public void The_next_step_shows_the_jump_hint_once_and_a_tap_anywhere_then_starts_the_match_silently()
    {
        ui.Tap("NextStepButton");
        Assert.Equal(2, tutorial.Step);
        Assert.All(tutorial.stepMarks, m => Assert.Equal(tutorial.stepDoneColor, m.Color));
        Assert.Equal(ui.Config.JumpTutorialDescription, tutorial.description!.Value);
        Assert.Equal(ui.Config.CloseTutorialText, tutorial.actionText!.Value);
        Assert.False(tutorial.moveAnimation!.ActiveInHierarchy);
        Assert.True(tutorial.jumpAnimation!.ActiveInHierarchy);
        Assert.Null(ui.Find("NextStepButton"));
        // The button has also lost its listener, so raising its event again could not advance the
        // tutorial twice.
        Assert.Equal(0, tutorial.nextStepButton!.Clicked.ListenerCount);
        Assert.Equal(1, ui.Clicks);
        Assert.Empty(ui.Meta.Calls);

        ui.Tap("CloseAreaButton");
        Assert.Equal(new[] { "StartGameAfterTutorial" }, ui.Meta.Calls);
        // Still 1 from the next-step tap: the tap that starts the match adds no click sound.
        Assert.Equal(1, ui.Clicks);
    }
}
