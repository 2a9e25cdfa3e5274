/*
 * Checks what the rating, settings, consent and no-video popups leave behind when the player uses
 * them. The constructor puts the game screen up, and each test then opens a popup through the
 * screen controller, sets it up where needed and taps its buttons by name. Results are read from
 * the player in memory, from a copy loaded anew, from the recorded analytics events, from the
 * opened links and from the click count. All of these hang on the one fixture, which is new for
 * each test case.
 */
using HexDerby.Game.Common;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

[Collection(StaticServicesCollection.NAME)]
public sealed class MetaPopupTests : IDisposable
{
    private readonly UiFixture ui = new();

    /// <summary>
    /// The links are replaced first, because every later Setup call hands over whatever ui.Links
    /// holds at that moment. The store address given here is what the rating test looks for among
    /// the opened links.
    /// </summary>
    public MetaPopupTests()
    {
        ui.Links = new ExternalLinks(storePageUrl: "https://store.example/hexderby");
        ui.Screens.ShowScreen<GameScreen>().Setup(ui.Meta, ui.Config, ui.Game);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Shows the popup and lets it finish opening, but doesn't set it up: a caller whose popup
    /// needs Setup must call it afterwards.
    /// </summary>
    private T Open<T>() where T : HexDerby.Game.UI.Common.BasePopup
    {
        var popup = ui.Screens.ShowPopup<T>();
        ui.RunSeconds(0.5);
        return popup;
    }

    /// <summary>
    /// Reads one field from each recorded event of the given name, in the order recorded. Values
    /// are turned into text, so a rating of 0 is compared as "0".
    /// </summary>
    private List<string> Events(string name, string key) => ui.Ads.Recorded.Events.Where(e => e.Name == name).Select(e => e[key].ToString()).ToList();

    /// <summary>
    /// Raises the request flag first, so that the tests can tell a rating, which clears it, from a
    /// decline, which leaves it set. Setup comes before the wait here, unlike in Open.
    /// </summary>
    private RateUsPanel OpenRateUs()
    {
        ui.Player.IsNeedsToShowRateUs = true;
        var popup = ui.Screens.ShowPopup<RateUsPanel>();
        popup.Setup(ui.Meta, ui.Config, ui.Links);
        ui.RunSeconds(0.5);
        return popup;
    }

    [Fact]
    public void Rating_before_choosing_a_star_only_shows_the_hint()
    {
        var popup = OpenRateUs();
        Assert.False(popup.selectStarsTextObject!.ActiveSelf);
        ui.Tap("RateButton");
        Assert.True(popup.selectStarsTextObject.ActiveSelf);
        Assert.True(popup.IsShow);
        Assert.False(ui.Player.IsRateUsCompleted);
        // Nothing is recorded and the popup stays open, so the player can still pick a star and
        // rate.
        Assert.Empty(Events("rate_us", "rate_result"));
    }

    /// <summary>
    /// Picks a star, sends the rating and follows it to each place it must reach. Only the row with
    /// 5 expects the store page to open; 4 is the nearest value that must not.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(1, false)]
    public void Rating_stores_the_result_and_only_the_top_star_opens_the_store(int stars, bool opensStore)
    {
        var popup = OpenRateUs();
        ui.Tap("Star" + stars);
        Assert.Equal(stars, popup.CurrentRate);
        // The array starts at 0: for 4 stars, index 3 must show the gold sprite and index 4 the
        // base one. With 5 stars there is no next star to check.
        Assert.Same(popup.goldStar, ((HexDerby.Engine.UI.Image)popup.starsButtons[stars - 1].TargetGraphic!).Sprite);
        if (stars < 5)
        {
            Assert.Same(popup.baseStar, ((HexDerby.Engine.UI.Image)popup.starsButtons[stars].TargetGraphic!).Sprite);
        }
        ui.Tap("RateButton");

        Assert.True(ui.Player.IsRateUsCompleted);
        Assert.False(ui.Player.IsNeedsToShowRateUs);
        // Loading a second player proves that the result was saved and not only changed in memory.
        Assert.True(Player.Load(ui.Config).IsRateUsCompleted);
        Assert.Equal(0, ui.Player.DeclineRateUsCounter);
        Assert.Equal(new[] { stars.ToString() }, Events("rate_us", "rate_result"));
        Assert.Equal(opensStore, ui.Links.Opened.Contains(ui.Links.StorePageUrl));
        Assert.False(popup.IsShow);
        Assert.Equal(2, ui.Clicks); // the star and the close
        // five stars end with a thank-you on screen, and the link's line below it (here: no browser)
        var notice = ui.Screens.Transform.Find(HexDerby.Game.UI.Common.Notice.NAME)?.GameObject.GetComponent<HexDerby.Game.UI.Common.Notice>();
        // A missing notice counts as false, so the lower ratings pass with no notice at all or
        // with one that doesn't begin with the thank-you.
        Assert.Equal(opensStore, notice?.Message.StartsWith(RateUsPanel.THANK_YOU, StringComparison.Ordinal) ?? false);
        if (opensStore)
        {
            Assert.Contains(HexDerby.Game.Common.ExternalLinks.NO_BROWSER_NOTICE, notice!.Message);
        }
    }

    /// <summary>
    /// Closing without rating raises the decline counter and stores the time, and the event reports
    /// 0 as the result.
    /// </summary>
    [Fact]
    public void Closing_counts_a_decline_with_its_time_and_reports_zero()
    {
        var popup = OpenRateUs();
        var before = DateTime.Now;
        ui.Tap("CloseButton");

        Assert.Equal(1, ui.Player.DeclineRateUsCounter);
        Assert.True(TimeStamp.TryParse(ui.Player.LastDeclineRateUsTime, out long packed));
        // The sign bit belongs to the kind bits, which is why a local time packs into a negative
        // number.
        Assert.True(packed < 0, "a local time stamp carries the local kind bits");
        Assert.Equal(TimeStamp.KIND_LOCAL, TimeStamp.KindOf(packed));
        // Two seconds of slack on either side: a tap at 10:00:00 may be stored as early as
        // 09:59:58.
        Assert.InRange(TimeStamp.Decode(packed), before.AddSeconds(-2), DateTime.Now.AddSeconds(2));
        // A decline leaves the request standing; only a sent rating clears it.
        Assert.True(ui.Player.IsNeedsToShowRateUs);
        Assert.Equal(1, Player.Load(ui.Config).DeclineRateUsCounter);
        Assert.Equal(new[] { "0" }, Events("rate_us", "rate_result"));
        Assert.False(popup.IsShow);
    }

    [Fact]
    public void Settings_with_sound_off_shows_the_switch_off_and_switching_on_unmutes_saves_and_clicks()
    {
        // The saved flag and the sound itself are both turned off before Setup, so that the popup
        // finds a consistent muted state to show.
        ui.Player.MuteSound = true;
        ui.Player.Save();
        ui.Meta.Sound.Off();
        var popup = Open<SettingsPopup>();
        popup.Setup(ui.Meta, ui.Config, ui.Meta.Sound, ui.Links);
        ui.Step();
        Assert.False(popup.soundToggle!.IsOn);
        Assert.Equal(0f, ui.Engine.Audio.Volume);
        // Bringing the switch into its starting position must not count as a click.
        Assert.Equal(0, ui.Clicks);

        ui.TapObject("SoundToggle");
        Assert.True(popup.soundToggle.IsOn);
        Assert.False(ui.Player.MuteSound);
        Assert.False(Player.Load(ui.Config).MuteSound);
        Assert.Equal(1f, ui.Engine.Audio.Volume);
        Assert.Equal(1, ui.Clicks);

        ui.TapObject("SoundToggle");
        Assert.True(ui.Player.MuteSound);
        Assert.Equal(1, ui.Clicks); // switching off is silent
    }

    [Fact]
    public void Settings_opens_the_terms_and_privacy_page()
    {
        var popup = Open<SettingsPopup>();
        popup.Setup(ui.Meta, ui.Config, ui.Meta.Sound, ui.Links);
        ui.Tap("TermsAndPrivacyButton");
        // Only the link opened last is compared.
        Assert.Equal(ui.Config.TermsAndPrivacyLink, ui.Links.Opened[^1]);
    }

    /// <summary>
    /// Without links the funnel has two steps. Opening both pages adds a policy click for each, and
    /// a further closing step after the normal one, which makes five.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "GDPRPopupShow", "GDPRPopupClose" })]
    [InlineData(true, new[] { "GDPRPopupShow", "GDPRPopupPolicyClick", "GDPRPopupPolicyClick", "GDPRPopupClose", "GDPRPopupCloseAfterPolicy" })]
    public void Accepting_consent_records_it_and_reports_the_funnel(bool openLinks, string[] steps)
    {
        // Set before the popup opens, because the show event already carries the place.
        ui.Meta.GamePlace = GamePlace.Menu;
        var popup = Open<GDPRPopup>();
        popup.Setup(ui.Config, ui.Meta, ui.Links);
        if (openLinks)
        {
            ui.Tap("PrivacyButton");
            ui.Tap("TermsButton");
            Assert.Equal(new[] { ui.Config.PrivacyPolicyLink, ui.Config.TermsOfServiceLink }, ui.Links.Opened);
        }
        ui.Tap("AcceptButton");
        popup.acceptButton!.Clicked.Invoke(); // a second tap while it closes records nothing more

        Assert.True(ui.Ads.Sdk.HasUserConsent);
        Assert.Equal(steps, Events("gdpr_funnel", "gdpr_funnel_step"));
        // Assert.All passes on an empty list, but the step comparison above has already shown that
        // events exist.
        Assert.All(Events("gdpr_funnel", "game_place"), p => Assert.Equal("Menu", p));
        Assert.False(popup.IsShow);
        Assert.Equal(0, ui.Clicks);
    }

    /// <summary>
    /// Closing differs from accepting in that neither consent nor a close step is recorded; the
    /// show event from opening remains the only one.
    /// </summary>
    [Fact]
    public void Closing_the_consent_popup_records_nothing()
    {
        var popup = Open<GDPRPopup>();
        popup.Setup(ui.Config, ui.Meta, ui.Links);
        ui.Tap("CloseButton");
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        Assert.False(ui.Ads.Sdk.HasUserConsent);
        Assert.Equal(new[] { "GDPRPopupShow" }, Events("gdpr_funnel", "gdpr_funnel_step"));
    }

    [Fact]
    public void The_no_video_message_closes_with_its_ok_button()
    {
        var popup = Open<NoAdPopup>();
        ui.Tap("OkButton");
        // The object lives until its closing animation ends, so time has to pass before it is
        // checked.
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        Assert.Equal(1, ui.Clicks);
    }
}
