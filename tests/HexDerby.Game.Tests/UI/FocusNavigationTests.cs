/*
 * Drives the menu, shop, popups, final screen and tutorial through a scripted input source and
 * checks which control holds the focus. A test shows a screen, places the focus with FocusOn if it
 * needs a certain start, sends keys through Press, and compares the focused object's name. Waits
 * after opening or closing something let the interface settle before the focus is read. The shop
 * tests turn on the price of a random car, 500 coins: 600 coins can buy one and 100 cannot.
 */
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// The real interface (the menu, shop, popups, tutorial and final screen built from the content's templates) used with
/// keys alone: where each screen's focus starts, where the arrows take it, and what Enter and Escape do.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class FocusNavigationTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly ScriptedInput input = new();
    private MenuScreen menu = null!;

    /// <summary>
    /// Field initializers run before this body, so the engine and the scripted input both exist
    /// when the source is swapped, before any test steps a frame.
    /// </summary>
    public FocusNavigationTests() => ui.Engine.InputSource = input;

    public void Dispose() => ui.Dispose();

    private string? Focused => ui.Engine.UI.Focused?.GameObject.Name;

    /// <summary>
    /// The balance is set before the menu is built, and the default of 100 is too little for a
    /// random car.
    /// </summary>
    private void ShowMenu(int coins = 100)
    {
        ui.Player.SoftMoney = coins;
        menu = ui.Screens.ShowScreen<MenuScreen>();
        menu.Setup(ui.Meta, ui.Config, null!, ui.Links, ui.Config.Levels[0], ui.Config.Levels[1]);
        ui.RunSeconds(0.5);
    }

    /// <summary>
    /// Opens the shop by key as a player would, from its button, and needs the menu to be showing
    /// already.
    /// </summary>
    private void OpenShop()
    {
        Press(Key.Up); // from play to a side button, then up to the shop
        FocusOn("ShopButton");
        Press(Key.Enter);
        ui.RunSeconds(1);
        Assert.True(menu.IsStoreOpen);
    }

    /// <summary>
    /// Queues one key press and runs three frames, so that the press has been handled by the time
    /// the caller checks the focus.
    /// </summary>
    private void Press(Key key)
    {
        input.PressKey(key);
        ui.Step(3);
    }

    /// <summary>
    /// Fails at once, naming the control, when it is missing or refuses the focus; otherwise a
    /// later assertion would report a misleading position.
    /// </summary>
    private void FocusOn(string name)
    {
        var target = ui.Scene.Find(name)?.GetComponent<Selectable>();
        Assert.True(target is not null && ui.Engine.UI.SetFocus(target), $"'{name}' cannot take the focus");
    }

    /// <summary>
    /// Each row is a start, a key and the control reached. Where start and result are equal, the
    /// focus stays put instead of wrapping round. Moves are not all reversible: left from missions
    /// reaches the rocket button, while right from play reaches missions.
    /// </summary>
    [Theory]
    [InlineData("PlayButton", Key.Right, "MissionsButton")]
    [InlineData("PlayButton", Key.Left, "RocketButton")]
    [InlineData("PlayButton", Key.Down, "PartyButton")]
    [InlineData("PartyButton", Key.Up, "PlayButton")]
    [InlineData("PartyButton", Key.Down, "PartyButton")] // nothing below the party button
    [InlineData("RocketButton", Key.Up, "GlovesButton")]
    [InlineData("RocketButton", Key.Down, "PlayButton")]
    [InlineData("GlovesButton", Key.Right, "ShopButton")]
    [InlineData("ShopButton", Key.Left, "GlovesButton")]
    [InlineData("ShopButton", Key.Up, "SettingsButton")]
    [InlineData("SettingsButton", Key.Down, "ShopButton")]
    [InlineData("SettingsButton", Key.Left, "QuitButton")]
    [InlineData("QuitButton", Key.Right, "SettingsButton")]
    [InlineData("QuitButton", Key.Left, "QuitButton")] // the coin counter is no control
    [InlineData("MissionsButton", Key.Up, "ShopButton")]
    [InlineData("MissionsButton", Key.Down, "PlayButton")]
    [InlineData("MissionsButton", Key.Left, "RocketButton")]
    public void In_the_menu_the_arrows_move_between_its_buttons(string start, Key key, string expected)
    {
        ShowMenu();
        FocusOn(start);
        Press(key);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Tab_and_shift_tab_go_round_the_menu_in_reading_order()
    {
        ShowMenu();
        // The party button is last in the order, so the first Tab already tests the wrap, and
        // eight presses end on it again.
        FocusOn("PartyButton");
        string[] order = ["QuitButton", "SettingsButton", "GlovesButton", "ShopButton", "RocketButton", "MissionsButton", "PlayButton", "PartyButton"];
        var seen = new List<string?>();
        foreach (var _ in order)
        {
            Press(Key.Tab); // from the last control round to the first
            seen.Add(Focused);
        }
        Assert.Equal(order, seen);

        // Shift is held from the frame before Tab until the frame after it, so both are down
        // together; the four steps play out this sequence. From the party button that leads one
        // back, to play.
        input.KeyDown(Key.LeftShift).NextFrame().PressKey(Key.Tab).NextFrame().KeyUp(Key.LeftShift);
        ui.Step(4);
        Assert.Equal("PlayButton", Focused);
    }

    [Fact]
    public void In_the_shop_the_keys_stop_on_a_car_the_coins_do_not_reach_and_enter_says_what_is_missing()
    {
        // With 100 coins the random car is out of reach, yet its button can still be focused, so
        // Enter can explain what is missing: 500 - 100 = 400.
        ShowMenu(coins: 100);
        OpenShop();
        Assert.Equal("ShopVideoButton", Focused);

        Press(Key.Right); // across to the random car, off for want of coins, not up into the cars
        Assert.Equal("OpenSkinButton", Focused);
        Assert.False(menu.openSkinButton!.IsInteractable());
        Press(Key.Down);
        Assert.Equal("SpecialOfferButton", Focused);
        // Returns to the car button, so that the Enter below lands on it and not on the special
        // offer.
        Press(Key.Up);

        Press(Key.Enter);
        // The single skin is the one the player already had.
        Assert.Single(ui.Player.OpenSkins); // nothing bought
        var notice = ui.Screens.Transform.Find(Notice.NAME)?.GameObject.GetComponent<Notice>();
        Assert.NotNull(notice);
        Assert.Equal("You need 400 more coins for a random car.", notice!.Message);
        Assert.Equal("OpenSkinButton", Focused);
    }

    /// <summary>
    /// The wording follows the kind of input used last, and has to change while the popup is open.
    /// </summary>
    [Fact]
    public void The_consent_text_names_the_key_after_a_key_and_the_click_after_a_click()
    {
        ShowMenu();
        ui.Screens.ShowPopup<GDPRPopup>().Setup(ui.Config, ui.Meta, ui.Links);
        ui.RunSeconds(0.5);
        var message = ui.Scene.Find("Message")!.GetComponent<Text>()!;
        Assert.Contains("Click Accept", message.Value);

        Press(Key.Down);
        Assert.Contains("Press Enter to accept", message.Value);

        // The touch goes down near the corner and is then canceled, so no click is completed; the
        // press alone switches the wording back.
        input.Down(new System.Numerics.Vector2(2f, 2f)).NextFrame().Cancel();
        ui.Step(3);
        Assert.Contains("Click Accept", message.Value);
    }

    [Fact]
    public void Quit_on_the_quit_prompt_ends_the_run_and_stay_does_not()
    {
        ShowMenu();
        ui.Screens.ShowPopup<QuitPopup>();
        ui.RunSeconds(0.5);
        // The prompt opens with the focus on the stay button, so a hasty Enter does not quit.
        Press(Key.Enter); // STAY
        ui.RunSeconds(0.5);
        Assert.Null(ui.Screens.TopOpenPopup());
        Assert.False(ui.Engine.QuitRequested);

        ui.Screens.ShowPopup<QuitPopup>();
        ui.RunSeconds(0.5);
        Press(Key.Right);
        Assert.Equal(QuitPopup.QUIT_BUTTON_NAME, Focused);
        Press(Key.Enter);
        Assert.True(ui.Engine.QuitRequested);
    }

    /// <summary>
    /// The cells lie in rows of four: cell 5 is under cell 1, and cell 4 ends the top row beneath
    /// the close button. The 600 coins keep the car button enabled for these moves.
    /// </summary>
    [Theory]
    [InlineData("OpenSkinButton", Key.Left, "ShopVideoButton")]
    [InlineData("ShopVideoButton", Key.Right, "OpenSkinButton")] // straight across, not up to a cell
    [InlineData("ShopVideoButton", Key.Up, "ShopCell5")]
    [InlineData("OpenSkinButton", Key.Up, "NextPageButton")]
    [InlineData("NextPageButton", Key.Left, "ShopCell8")]
    [InlineData("NextPageButton", Key.Down, "OpenSkinButton")]
    [InlineData("ShopCell5", Key.Up, "ShopCell1")]
    [InlineData("ShopCell1", Key.Down, "ShopCell5")]
    [InlineData("ShopCell1", Key.Right, "ShopCell2")]
    [InlineData("ShopCell1", Key.Left, "ShopCell1")]
    [InlineData("CloseStoreButton", Key.Down, "ShopCell4")]
    [InlineData("SettingsButton", Key.Down, "CloseStoreButton")]
    public void In_the_shop_the_arrows_move_between_cells_and_buttons(string start, Key key, string expected)
    {
        ShowMenu(coins: 600);
        OpenShop();
        FocusOn(start);
        Press(key);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void The_menu_opens_on_play_and_enter_starts_the_match()
    {
        ShowMenu();
        Assert.Equal("PlayButton", Focused);
        // The focus must also be drawn, not just held, before any key has been pressed.
        Assert.True(ui.Engine.UI.IsFocusVisible);
        Press(Key.Enter);
        Assert.Equal(new[] { "StartGame" }, ui.Meta.Calls);
        Assert.Equal(1, ui.Clicks);
    }

    [Theory]
    [InlineData(600, "OpenSkinButton")] // a car can be bought: the shop opens on that
    [InlineData(100, "ShopVideoButton")] // it cannot: on the video for coins
    public void The_shop_opens_on_what_can_be_done_and_escape_takes_the_focus_back_to_its_button(int coins, string first)
    {
        ShowMenu(coins);
        OpenShop();
        Assert.Equal(first, Focused);

        // Escape closes the shop, not the menu, and returns the focus to the button that opened
        // it.
        Press(Key.Escape);
        ui.RunSeconds(0.5);
        Assert.False(menu.IsStoreOpen);
        Assert.Equal("ShopButton", Focused);
    }

    /// <summary>
    /// The purchase takes 500 of the 600 coins, and the 100 left cannot pay for another car, so the
    /// button turns off while it holds the focus. The focus has to move to a control that can take
    /// it, or the keys would be left on a dead button.
    /// </summary>
    [Fact]
    public void Buying_a_car_with_enter_moves_the_focus_off_the_button_it_greys_out()
    {
        ShowMenu(coins: 600);
        OpenShop();
        Assert.Equal("OpenSkinButton", Focused);
        Press(Key.Enter);

        Assert.Equal(2, ui.Player.OpenSkins.Count);
        Assert.Equal(100, ui.Player.SoftMoney);
        Assert.False(menu.openSkinButton!.IsInteractable());
        Assert.NotNull(Focused);
        Assert.NotEqual("OpenSkinButton", Focused);
        Assert.True(ui.Engine.UI.CanFocus(ui.Engine.UI.Focused!));
    }

    /// <summary>
    /// The first value selects a case in the test's switch and the second is the control expected
    /// to start with the focus. A new popup needs both a row and a case; without the case nothing
    /// opens and the test fails on the missing popup.
    /// </summary>
    public static TheoryData<string, string> Popups() => new()
    {
        { "gdpr", "AcceptButton" },
        { "gloves", "GetRewardedButton" },
        { "rocket", "GetRewardedButton" },
        { "rate", "Star5" },
        { "settings", "SoundToggle" },
        { "noad", "OkButton" },
        { "pause", "ResumeButton" },
        { "missions", "CloseButton" }, // its claim button is greyed while there is nothing to claim
        { "quit", "StayButton" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Each_popup_opens_on_its_main_control_keeps_the_focus_inside_and_gives_it_back_when_closed(string popup, string first)
    {
        ShowMenu();
        // The settings button differs from the menu's default, play, so the last assertion can
        // tell a restored focus from a reset one.
        FocusOn("SettingsButton");
        switch (popup)
        {
            case "gdpr": ui.Screens.ShowPopup<GDPRPopup>().Setup(ui.Config, ui.Meta, ui.Links); break;
            case "gloves": ui.Screens.ShowPopup<GlovesRewardPopup>().Setup(ui.Meta, GamePlace.Menu, null); break;
            case "rocket": ui.Screens.ShowPopup<RocketRewardPopup>().Setup(ui.Meta, GamePlace.Menu, null); break;
            case "rate": ui.Screens.ShowPopup<RateUsPanel>().Setup(ui.Meta, ui.Config, ui.Links); break;
            case "settings": ui.Screens.ShowPopup<SettingsPopup>().Setup(ui.Meta, ui.Config, ui.Meta.Sound, ui.Links); break;
            case "noad": ui.Screens.ShowPopup<NoAdPopup>(); break;
            case "pause": ui.Screens.ShowPopup<PausePopup>().Setup(ui.Meta, ui.Meta.Sound); break;
            case "missions": ui.Screens.ShowPopup<DailyMissionsPanel>().Setup(ui.Meta, ui.Config, 3600f); break;
            case "quit": ui.Screens.ShowPopup<QuitPopup>(); break;
        }
        ui.RunSeconds(0.5);
        var top = ui.Screens.TopOpenPopup();
        Assert.NotNull(top);
        Assert.Equal(first, Focused);

        // every way out of the popup's own controls stays on them: never the backdrop, never the menu under it
        foreach (var key in new[] { Key.Up, Key.Left, Key.Down, Key.Right, Key.Down, Key.Up, Key.Up })
        {
            Press(key);
            var focused = ui.Engine.UI.Focused;
            Assert.NotNull(focused);
            // Checked by name as well, because a backdrop that belongs to the popup would pass the
            // child test below.
            Assert.NotEqual("CloseArea", focused!.GameObject.Name);
            Assert.True(focused.Transform.IsChildOf(top!.Transform), $"{popup}: the focus left the popup for {focused.GameObject.Name}");
        }

        // Escape must close each of the popups listed, the consent popup included.
        Press(Key.Escape);
        ui.RunSeconds(0.6);
        Assert.Null(ui.Screens.TopOpenPopup());
        Assert.Equal("SettingsButton", Focused);
    }

    [Fact]
    public void The_final_screen_opens_on_the_video_offer_and_escape_leaves_by_the_skip_button_once_it_shows()
    {
        // Builds four racers with the player last in the list, which makes the player the winner
        // and matches the place of 1 passed below.
        var standings = Enumerable.Range(0, 4).Select(i => new RacerInfo(i == 3 ? "Player" : "Bot " + i, 4 - i, 15)).ToArray();
        ui.Screens.ShowScreen<FinalScreen>().Setup(ui.Meta, ui.Game, ui.Config, 1, standings);
        ui.RunSeconds(0.5);
        Assert.Equal("ShowAdButton", Focused);

        // Until the skip button shows, Escape has nothing to act on and must not leave the screen.
        Press(Key.Escape); // no way back shown yet
        Assert.Empty(ui.Meta.Calls);

        // Together with the half second above, this runs past the delay, so the skip button is
        // there for Down to reach.
        ui.RunSeconds(ui.Config.SkipAdDelay);
        Press(Key.Down);
        Assert.Equal("SkipAdButton", Focused);
        Press(Key.Up);
        Assert.Equal("ShowAdButton", Focused);
        // The focus is back on the video offer here, so this shows that Escape leaves whatever
        // control is focused, without starting the video.
        Press(Key.Escape);
        Assert.Equal(new[] { "GoToMenu" }, ui.Meta.Calls);
    }

    [Fact]
    public void The_tutorial_goes_on_with_enter_at_each_step()
    {
        var tutorial = ui.Screens.ShowScreen<TutorialScreen>();
        tutorial.Setup(ui.Config, ui.Meta);
        ui.RunSeconds(0.5);
        Assert.Equal("NextStepButton", Focused);

        // Enter finishes the first step and Space the second, so both keys are shown to activate
        // the focused button; the second press starts the match.
        Press(Key.Enter);
        Assert.Equal(2, tutorial.Step);
        Assert.Equal("CloseAreaButton", Focused);
        Press(Key.Space);
        Assert.Equal(new[] { "StartGameAfterTutorial" }, ui.Meta.Calls);
    }
}
