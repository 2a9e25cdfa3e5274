/*
 * Exercises the pause popup inside the full interface tree of a UiFixture, with keys fed from a
 * scripted input. The constructor swaps in that input first, so later presses reach the engine;
 * Open then shows the popup, hands it the fake meta and sound manager, and gives it half a second
 * to open. Outcomes are read from the audio volume, the stored profile, the click count and the
 * calls the fake meta records.
 */
using HexDerby.Engine.Input;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

/// <summary>The pause popup as authored: its sound switch shows the profile's choice and works from the keys; every way out resumes once.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class PausePopupTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly ScriptedInput input = new();

    public PausePopupTests() => ui.Engine.InputSource = input;

    public void Dispose() => ui.Dispose();

    private PausePopup Open()
    {
        var popup = ui.Screens.ShowPopup<PausePopup>();
        popup.Setup(ui.Meta, ui.Meta.Sound);
        ui.RunSeconds(0.5);
        return popup;
    }

    private void Press(Key key)
    {
        input.PressKey(key);
        ui.Step(3);
    }

    [Fact]
    public void With_sound_off_the_switch_shows_off_without_a_click_and_the_keys_switch_it_on_and_off()
    {
        // Profile and sound manager are both silenced before the popup opens, so zero clicks below
        // shows that setting the switch to its starting position does not count as a press.
        ui.Player.MuteSound = true;
        ui.Player.Save();
        ui.Meta.Sound.Off();
        var popup = Open();
        Assert.False(popup.soundToggle!.IsOn);
        Assert.Equal(0f, ui.Engine.Audio.Volume);
        Assert.Equal(0, ui.Clicks);
        Assert.Equal("ResumeButton", ui.Engine.UI.Focused?.GameObject.Name);

        Press(Key.Up);
        Assert.Equal("SoundToggle", ui.Engine.UI.Focused?.GameObject.Name);
        Press(Key.Enter);
        Assert.True(popup.soundToggle.IsOn);
        // Loading a new Player from the store shows that the choice was saved, not just kept in
        // memory.
        Assert.False(Player.Load(ui.Config).MuteSound);
        Assert.Equal(1f, ui.Engine.Audio.Volume);
        Assert.Equal(1, ui.Clicks);

        Press(Key.Space);
        Assert.False(popup.soundToggle.IsOn);
        Assert.True(Player.Load(ui.Config).MuteSound);
        Assert.Empty(ui.Meta.Calls); // still paused
    }

    public enum WayOut
    {
        ResumeButton,
        CloseButton,
        Escape,
        EscapeThenResume,
    }

    [Theory]
    [InlineData(WayOut.ResumeButton)]
    [InlineData(WayOut.CloseButton)]
    [InlineData(WayOut.Escape)]
    [InlineData(WayOut.EscapeThenResume)] // a second press on a closing popup does not resume twice
    public void Every_way_out_resumes_the_match_once_and_the_popup_goes(WayOut way)
    {
        var popup = Open();
        switch (way)
        {
            case WayOut.ResumeButton: ui.Tap("ResumeButton"); break;
            case WayOut.CloseButton: ui.Tap("CloseButton"); break;
            case WayOut.Escape: Press(Key.Escape); break;
            case WayOut.EscapeThenResume:
                Press(Key.Escape);
                // Invoking the event directly skips the tap lookup, so the button is pressed even
                // though the popup is already closing.
                popup.resumeButton!.Clicked.Invoke();
                break;
        }
        ui.RunSeconds(0.6);
        Assert.Equal(new[] { "ResumeMatch" }, ui.Meta.Calls);
        Assert.False(popup.GameObject.IsAlive);
        Assert.Equal(1, ui.Clicks);
    }
}
