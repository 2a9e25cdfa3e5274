/*
 * Checks the main menu against a profile, a configuration and a recording meta object supplied by
 * the fixture. Show opens the screen, runs its Setup and steps once. Tests mostly change the
 * profile or the offers before Show, because Setup reads them, and then look at widgets, recorded
 * calls and the click count. The balance test also changes the coins afterwards, to follow the
 * live counter.
 */
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

[Collection(StaticServicesCollection.NAME)]
public sealed class MenuScreenTests : IDisposable
{
    private readonly UiFixture ui = new();
    private MenuScreen menu = null!;

    public void Dispose() => ui.Dispose();

    private MenuScreen Show()
    {
        menu = ui.Screens.ShowScreen<MenuScreen>();
        menu.Setup(ui.Meta, ui.Config, null!, ui.Links, ui.Config.Levels[0], ui.Config.Levels[1]);
        ui.Step();
        return menu;
    }

    /// <summary>
    /// Levels count from 1 in blocks of ten: level 25 gives (25 - 1) / 10 + 1 = block 3 and (25 -
    /// 1) % 10 = 4, so four marks are reached, the fifth is next and the rest are open. Levels 10
    /// and 11 test both sides of a block's end.
    /// </summary>
    [Theory]
    [InlineData(1, "1", 0)]
    [InlineData(10, "1", 9)]
    [InlineData(11, "2", 0)]
    [InlineData(25, "3", 4)]
    public void The_levels_panel_shows_the_block_number_and_the_next_level_of_the_block(int level, string block, int next)
    {
        ui.Player.CurrentLevel = level;
        Show();
        Assert.Equal(block, menu.currentLevelText!.Value);
        Assert.Equal(ui.Config.LevelLabelText, menu.levelLabel!.Value);
        int perStage = ui.Config.MaxLevelsInStage;
        for (int i = 0; i < perStage; i++)
        {
            var expected = i < next ? menu.reachedLevelColor : i == next ? menu.nextLevelColor : menu.nonReachedLevelColor;
            Assert.Equal(expected, menu.levelsImages[i].Color);
            Assert.True(menu.levelsImages[i].GameObject.ActiveSelf);
        }
        // The screen holds a fixed row of marks, and those beyond the configured block length must
        // be switched off.
        Assert.All(menu.levelsImages.Skip(perStage), m => Assert.False(m.GameObject.ActiveSelf));
        Assert.Same(HexDerby.Content.UI.UiIcons.LevelIcon(ui.Config.Levels[0].LevelIcon), menu.currentLevelImage!.Sprite);
        Assert.Same(HexDerby.Content.UI.UiIcons.LevelIcon(ui.Config.Levels[1].LevelIcon), menu.nextLevelImage!.Sprite);
    }

    [Fact]
    public void Play_starts_the_match_and_clicks_but_only_clicks_while_the_shop_is_open()
    {
        Show();
        ui.Tap("PlayButton");
        Assert.Equal(new[] { "StartGame" }, ui.Meta.Calls);
        Assert.Equal(1, ui.Clicks);

        ui.Tap("ShopButton");
        Assert.True(menu.IsStoreOpen);
        Assert.Null(ui.Find("ShopButton"));
        // Raises the click directly, since the shop may cover the button. No second start is
        // recorded, yet the click sounds: one for play, one for opening the shop and one for this
        // make three.
        menu.playButton!.Clicked.Invoke();
        Assert.Equal(new[] { "StartGame" }, ui.Meta.Calls);
        Assert.Equal(3, ui.Clicks);

        ui.Tap("CloseStoreButton");
        Assert.False(menu.IsStoreOpen);
        Assert.NotNull(ui.Find("ShopButton"));
    }

    /// <summary>
    /// The mixed case shows that each button follows its own flag.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_booster_buttons_show_exactly_when_the_offers_apply(bool gloves, bool rocket)
    {
        ui.Meta.ShouldShowGlovesRewarded = gloves;
        ui.Meta.ShouldShowRocketRewarded = rocket;
        Show();
        Assert.Equal(gloves, ui.Find("GlovesButton") is not null);
        Assert.Equal(rocket, ui.Find("RocketButton") is not null);
    }

    /// <summary>
    /// The two offers get opposite values, so marks wired to the wrong offer would fail.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_booster_buttons_say_whether_the_offer_is_free_or_costs_a_video(bool glovesVideo, bool rocketVideo)
    {
        ui.Meta.ShowAdForGloves = glovesVideo;
        ui.Meta.ShowAdForRocket = rocketVideo;
        Show();
        Assert.Equal(glovesVideo, menu.glovesVideoMark!.ActiveSelf);
        Assert.Equal(!glovesVideo, menu.glovesFreeMark!.ActiveSelf);
        Assert.Equal(rocketVideo, menu.rocketVideoMark!.ActiveSelf);
        Assert.Equal(!rocketVideo, menu.rocketFreeMark!.ActiveSelf);
    }

    [Fact]
    public void The_buttons_open_their_popups_set_up_for_the_menu()
    {
        Show();
        ui.Tap("GlovesButton");
        var offer = ui.All<GlovesRewardPopup>().Single();
        Assert.True(offer.IsShow);
        // Waits for the popup to finish opening, as its buttons are tapped through the interface.
        ui.RunSeconds(0.5);
        ui.Tap("GetRewardedButton");
        // The last recorded call names both the reward and the place, which proves that the menu
        // passed its own place to the popup.
        Assert.Equal("Gloves:Menu", ui.Meta.Calls[^1]);

        ui.RunSeconds(0.5);
        ui.Tap("SettingsButton");
        Assert.Single(ui.All<SettingsPopup>());
        ui.RunSeconds(0.5);
        ui.Tap("CloseButton");
        ui.RunSeconds(0.5);
        Assert.Empty(ui.All<SettingsPopup>());
    }

    [Fact]
    public void The_rate_us_popup_opens_during_set_up_when_the_profile_asks_for_it()
    {
        // Must be set before Show, because the popup opens from within Setup.
        ui.Player.IsNeedsToShowRateUs = true;
        Show();
        Assert.Single(ui.All<RateUsPanel>());
    }

    [Fact]
    public void A_balance_change_counts_up_or_falls_at_once_and_stops_once_the_menu_is_hidden()
    {
        ui.Player.SoftMoney = 200;
        Show();
        var amount = menu.totalCoins!.amount!;
        Assert.Equal("200", amount.Value);

        ui.Player.SoftMoney = 300;
        // Five steps have to be shorter than the configured recount time, so that the number is
        // caught between 200 and 300.
        ui.Step(5);
        int partway = int.Parse(amount.Value);
        Assert.InRange(partway, 201, 299);
        ui.RunSeconds(ui.Config.CoinsRecountTime + 0.2);
        Assert.Equal("300", amount.Value);

        // A falling balance is not animated: one step is enough to show 50.
        ui.Player.SoftMoney = 50;
        ui.Step();
        Assert.Equal("50", amount.Value);

        // Showing another screen hides the menu, and a change after that must leave its text at
        // 50.
        ui.Screens.ShowScreen<FinalScreen>();
        ui.Player.SoftMoney = 999;
        Assert.Equal("50", amount.Value);
    }
}
