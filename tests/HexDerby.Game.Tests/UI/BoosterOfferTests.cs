/*
 * Checks the popups that offer a booster, either free or for a watched video, from opening to the
 * close action. Open shows a popup over the game screen with a place and an optional close action,
 * the tests tap its buttons and raise SDK callbacks, and the fixture's Meta records the grants.
 * The grant and the close action are separate steps: a booster is granted as soon as it is earned,
 * while the close action waits until the closing animation has ended.
 */
using HexDerby.Engine.UI;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

[Collection(StaticServicesCollection.NAME)]
public sealed class BoosterOfferTests : IDisposable
{
    private readonly UiFixture ui = new();
    /// <summary>
    /// How often the close action ran. xUnit builds a new instance of the class for each test case,
    /// so it starts at zero.
    /// </summary>
    private int closeActions;

    /// <summary>
    /// The game screen has to be up first, as the popups open over it.
    /// </summary>
    public BoosterOfferTests()
    {
        ui.Screens.ShowScreen<GameScreen>().Setup(ui.Meta, ui.Config, ui.Game);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// One flag chooses both the place and the action: a pre-match offer counts its closing, while
    /// a menu offer gets null and so has nothing to run. Half a second passes before returning, so
    /// that taps reach an open popup.
    /// </summary>
    private T Open<T>(bool withCloseAction) where T : BaseRewardedPopup
    {
        var popup = ui.Screens.ShowPopup<T>();
        popup.Setup(ui.Meta, withCloseAction ? GamePlace.Pregame : GamePlace.Menu, withCloseAction ? () => closeActions++ : null);
        ui.RunSeconds(0.5); // opened
        return popup;
    }

    private Button GetButton(BaseRewardedPopup popup) => popup.getRewardedButton!;

    [Theory]
    [InlineData(typeof(GlovesRewardPopup), "Gloves:Pregame")]
    [InlineData(typeof(RocketRewardPopup), "Rocket:Pregame")]
    public void The_first_offer_is_free_grants_at_once_and_the_close_action_runs_when_the_popup_is_gone(Type kind, string grant)
    {
        // Open needs its type at compile time, so the type given by the test data is mapped to a
        // call by hand.
        BaseRewardedPopup popup = kind == typeof(GlovesRewardPopup) ? Open<GlovesRewardPopup>(true) : Open<RocketRewardPopup>(true);
        Assert.False(popup.adVideoIcon!.ActiveSelf);

        ui.Tap("GetRewardedButton");
        Assert.Equal(new[] { grant }, ui.Meta.Calls);
        Assert.Equal(0, ui.Ads.Sdk.CountCalls("show-rewarded"));
        // The popup counts as no longer shown from the tap on, although its object lives until the
        // animation ends.
        Assert.False(popup.IsShow);
        Assert.Equal(0, closeActions); // still closing

        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        Assert.Equal(1, closeActions);
    }

    [Fact]
    public void A_later_offer_needs_a_watched_video_and_a_cancelled_one_lets_the_player_try_again()
    {
        ui.Meta.ShowAdForGloves = true;
        ui.Ads.Sdk.RewardedReady = true;
        var popup = Open<GlovesRewardPopup>(true);
        Assert.True(popup.adVideoIcon!.ActiveSelf);

        ui.Tap("GetRewardedButton");
        Assert.False(GetButton(popup).Interactable);
        Assert.Equal(1, ui.Ads.Sdk.CountCalls("show-rewarded"));
        ui.Ads.Sdk.Raise("rewarded-displayed");
        // Hidden without a reward before it means that the player gave up: nothing is granted, and
        // the offer stays open with its button enabled.
        ui.Ads.Sdk.Raise("rewarded-hidden"); // closed before the end
        Assert.Empty(ui.Meta.Calls);
        Assert.True(GetButton(popup).Interactable);
        Assert.True(popup.IsShow);
        Assert.False(popup.IsWaitingForVideo);

        ui.Tap("GetRewardedButton");
        ui.Ads.Sdk.Raise("rewarded-displayed");
        ui.Ads.Sdk.Raise("rewarded-reward");
        // The reward has already granted the booster and begun the closing, so this callback must
        // neither grant again nor bring the offer back.
        ui.Ads.Sdk.Raise("rewarded-hidden");
        Assert.Equal(new[] { "Gloves:Pregame" }, ui.Meta.Calls);
        Assert.False(popup.IsShow);
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        Assert.Equal(1, closeActions);
        // Both taps on the offer button count, including the one whose video was cancelled.
        Assert.Equal(2, ui.Clicks);
    }

    [Fact]
    public void No_video_available_grants_nothing_and_re_enables_the_button()
    {
        ui.Meta.ShowAdForRocket = true;
        ui.Ads.Sdk.RewardedReady = false;
        var popup = Open<RocketRewardPopup>(false);
        ui.Tap("GetRewardedButton");
        // No callback is raised and no frame is run in between: the unavailable outcome is settled
        // within the tap itself.
        Assert.Empty(ui.Meta.Calls);
        Assert.True(GetButton(popup).Interactable);
        Assert.Contains("rewarded:NotAvailable", ui.Ads.Statuses);
    }

    /// <summary>
    /// The two cases in which no video appeared must tell the player so; closing a video early is
    /// the player's own choice and brings up no message.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], true)]                                     // nothing ready: no fill
    [InlineData(true, new[] { "rewarded-failed-to-display" }, true)]             // ready, but the show failed
    [InlineData(true, new[] { "rewarded-displayed", "rewarded-hidden" }, false)] // the player closed it early: no message
    public void A_video_that_never_shows_opens_the_no_video_popup_over_the_offer_which_stays_usable(bool ready, string[] callbacks, bool told)
    {
        ui.Meta.ShowAdForGloves = true;
        ui.Ads.Sdk.RewardedReady = ready;
        var offer = Open<GlovesRewardPopup>(true);
        ui.Tap("GetRewardedButton");
        foreach (var callback in callbacks)
        {
            ui.Ads.Sdk.Raise(callback);
        }
        ui.Step();

        var top = ui.Screens.TopOpenPopup();
        if (told)
        {
            var noAd = Assert.IsType<NoAdPopup>(top);
            ui.Tap("OkButton");
            ui.RunSeconds(0.5);
            Assert.False(noAd.IsAlive);
        }
        // The same popup object must be on top again, not a new offer that replaced it.
        Assert.Same(offer, ui.Screens.TopOpenPopup());
        Assert.Empty(ui.Meta.Calls);
        Assert.Equal(0, closeActions); // the message closing is not the offer closing

        // the offer's button works again: a second tap asks for a new video, which now pays
        ui.Ads.Sdk.RewardedReady = true;
        // Earlier attempts may already have been counted, so the second request is checked as a
        // difference.
        int shows = ui.Ads.Sdk.CountCalls("show-rewarded");
        ui.Tap("GetRewardedButton");
        Assert.Equal(shows + 1, ui.Ads.Sdk.CountCalls("show-rewarded"));
        // The reward alone is enough to grant and close; no hidden callback is needed first.
        ui.Ads.Sdk.Raise("rewarded-reward");
        Assert.Equal(new[] { "Gloves:Pregame" }, ui.Meta.Calls);
        ui.RunSeconds(0.5);
        Assert.Equal(1, closeActions);
        Assert.Null(ui.Screens.TopOpenPopup());
    }

    [Fact]
    public void Closing_the_pre_match_offer_starts_the_match_without_the_booster_after_the_animation()
    {
        var popup = Open<GlovesRewardPopup>(true);
        ui.Tap("CloseButton");
        // Right after the tap the popup is still animating, so the match must not start yet.
        Assert.Equal(0, closeActions);
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        Assert.Equal(1, closeActions);
        Assert.Empty(ui.Meta.Calls);
    }

    [Fact]
    public void An_offer_from_the_menu_starts_nothing_when_it_closes()
    {
        var popup = Open<GlovesRewardPopup>(false);
        ui.Tap("GetRewardedButton");
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        // The grant carries the place given to Setup, here Menu and not Pregame.
        Assert.Equal(new[] { "Gloves:Menu" }, ui.Meta.Calls);
        Assert.Equal(0, closeActions);
    }

    [Fact]
    public void A_popup_destroyed_while_waiting_for_a_video_ignores_the_late_outcome()
    {
        ui.Meta.ShowAdForGloves = true;
        ui.Ads.Sdk.RewardedReady = true;
        var popup = Open<GlovesRewardPopup>(true);
        ui.Tap("GetRewardedButton");
        // Raises the click of the area button directly while the video's outcome is still open, so
        // the offer closes before the reward arrives.
        popup.closeAreaButton!.Clicked.Invoke();
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);

        ui.Ads.Sdk.Raise("rewarded-reward");
        Assert.Empty(ui.Meta.Calls);
        // Closing ran the action once, and the late reward must not run it a second time.
        Assert.Equal(1, closeActions);
    }
}
