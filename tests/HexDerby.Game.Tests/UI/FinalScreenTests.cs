/*
 * Checks the screen shown after a match: the place and standings, the rewarded video offer, the
 * delayed skip button and the ways back to the menu. Each test opens the screen through Show,
 * drives it with taps, simulated time and raised ad SDK callbacks, then reads the result from the
 * screen, the player's saved data and the recorded calls, sounds and analytics events. Ad
 * callbacks arrive only when a test raises them, so a test can hold a video pending, fail it, or
 * deliver its reward late.
 */
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// xUnit builds a new instance per test, so each gets its own UiFixture, and classes of one
/// collection do not run in parallel, which keeps tests sharing static services apart.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class FinalScreenTests : IDisposable
{
    private readonly UiFixture ui = new();
    private FinalScreen screen = null!;

    public void Dispose() => ui.Dispose();

    // five racers left in this order; the player came third
    private static readonly RacerInfo[] standings =
    {
        new("Bot A", 5, 15), new("Bot B", 4, 15), new("Player", 3, 30), new("小龙", 2, 30), new("바람", 1, 45),
    };

    /// <summary>
    /// Opens the screen with a given place and balance. The place is passed separately from the
    /// standings, so a test can ask for place 1, 9 or 12 while the five plates stay the same.
    /// </summary>
    private FinalScreen Show(int place = 3, int balance = 500)
    {
        ui.Player.SoftMoney = balance;
        ui.Player.Save(); // the match prize is paid and saved before the screen opens
        screen = ui.Screens.ShowScreen<FinalScreen>();
        screen.Setup(ui.Meta, ui.Game, ui.Config, place, standings);
        ui.Step();
        return screen;
    }

    /// <summary>
    /// Read from the screen on each use, so after a rebuild it gives the new plates; index 0 is the
    /// winner.
    /// </summary>
    private IReadOnlyList<RacerPlateView> Plates => screen.racersTable!.Plates;

    /// <summary>
    /// The steps of the finish funnel in the order they were sent, with other analytics events
    /// filtered out.
    /// </summary>
    private List<string> FunnelSteps() => ui.Ads.Recorded.Events
        .Where(e => e.Name == "level_finish_funnel")
        .Select(e => e["level_finish_step"].StringValue)
        .ToList();

    private bool Shown(string name) => ui.Find(name) is not null;

    [Fact]
    public void Setup_shows_the_balance_the_standings_best_first_and_the_offer_without_skip_or_continue()
    {
        Show();

        Assert.Equal("500", screen.totalCoins!.amount!.Value);
        // The standings list who left first, so the plates run in reverse: the last entry becomes
        // #1 and the first becomes #5. The player sits at index 2 either way.
        Assert.Equal(new[] { "바람", "小龙", "Player", "Bot B", "Bot A" }, Plates.Select(p => p.Racer.Name));
        Assert.Equal(new[] { "#1", "#2", "#3", "#4", "#5" }, Plates.Select(p => p.placeText!.Value));
        Assert.Equal("+30", Plates[2].CoinsText);
        Assert.True(Plates[2].IsPlayer);
        Assert.Same(Plates[2], screen.racersTable!.PlayerPlate);
        Assert.Equal("Great race!", screen.congratsText!.Value); // on one line: it fits
        Assert.True(Shown("ShowAdButton"));
        Assert.False(Shown("SkipAdButton"));
        Assert.False(Shown("ContinueButton"));
        Assert.Equal(new[] { "FinalScreenShow" }, FunnelSteps());
        Assert.Equal(1, ui.Audio.Count(UiFixture.LOSE_SCREEN));
    }

    /// <summary>
    /// The first three places use colours 0 to 2 and a later one uses colour 3: place 3 gives index
    /// 2, and place 9 gives index 3 rather than running off the list.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(9, 3)]
    public void The_place_disc_and_the_first_plates_wear_their_place_colours(int place, int colour)
    {
        Show(place);
        Assert.Equal(screen.placeColors[colour], screen.placeBadge!.Color);
        Assert.Equal("#" + place, screen.placeText!.Value);
        Assert.Equal(place == 1, screen.winnerBadge!.ActiveSelf);
        var podium = Plates[0].podiumColors;
        Assert.Equal(podium.Take(3), Plates.Take(3).Select(p => p.placeBadge!.Color));
        // The fourth plate must not look like a podium place.
        Assert.DoesNotContain(Plates[3].placeBadge!.Color, podium);
    }

    [Fact]
    public void A_first_place_plays_the_win_sound()
    {
        Show(place: 1);
        Assert.Equal(1, ui.Audio.Count(UiFixture.WIN_SCREEN));
        Assert.Equal(0, ui.Audio.Count(UiFixture.LOSE_SCREEN));
    }

    [Fact]
    public void No_thanks_reads_clearly_even_over_white_tiles()
    {
        Show();
        ui.RunSeconds(ui.Config.SkipAdDelay + 0.2);
        var button = ui.Find("SkipAdButton")!;
        var caption = button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        var face = button.GameObject.GetComponent<Image>()!;

        // the face laid over white, the worst backdrop the field offers, against the caption's colour
        var c = face.Color;
        // Alpha blending over white: each channel becomes c * a + (1 - a). For example, 0.2 at
        // alpha 0.5 gives 0.6. A more transparent face therefore comes out lighter, and a pale
        // caption on it harder to read.
        var backdrop = new Color((c.R * c.A) + (1f - c.A), (c.G * c.A) + (1f - c.A), (c.B * c.A) + (1f - c.A), 1f);
        double ratio = Contrast(caption.Color, backdrop);

        Assert.Equal("No, thanks", caption.Value);
        // 4.5:1 is the usual accessibility minimum for normal-sized text.
        Assert.True(ratio >= 4.5, $"the caption {caption.Color} over its face {face.Color} on white has a contrast of {ratio:0.0}:1");
    }

    // relative luminance contrast of two opaque colours, 1 (none) to 21 (black on white)
    private static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, because the luminance weights apply to linear light.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        double la = Luminance(a), lb = Luminance(b);
        // Taking the larger luminance on top makes the order of the arguments irrelevant. Black
        // and white give (1 + 0.05) / (0 + 0.05) = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Skip_shows_after_the_delay_and_leaving_by_it_reports_no_thanks_then_ends_the_bots_and_goes_to_the_menu()
    {
        Show();
        // The two waits bracket the delay: the button is still absent about 0.2 seconds before it
        // and present about 0.2 seconds after.
        ui.RunSeconds(ui.Config.SkipAdDelay - 0.2);
        Assert.False(Shown("SkipAdButton"));
        ui.RunSeconds(0.4);
        Assert.True(Shown("SkipAdButton"));

        ui.Tap("SkipAdButton");

        Assert.Equal(new[] { "FinalScreenShow", "NoThanksMenuScreen" }, FunnelSteps());
        Assert.Equal(new[] { "FinishGameForBots" }, ui.Game.Calls);
        Assert.Equal(new[] { "GoToMenu" }, ui.Meta.Calls);
        Assert.Equal(1, ui.Clicks);
    }

    [Fact]
    public void Taking_the_offer_before_the_delay_means_the_skip_option_never_shows()
    {
        // An ad has to be ready before the tap; otherwise the attempt ends as NotAvailable and the
        // offer returns.
        ui.Ads.Sdk.RewardedReady = true;
        Show();
        ui.Tap("ShowAdButton");
        // No callback is raised, so the video is still pending here; the tap alone is enough to
        // cancel the skip option and bring up the continue button.
        ui.RunSeconds(ui.Config.SkipAdDelay * 2);

        Assert.False(Shown("SkipAdButton"));
        Assert.False(Shown("ShowAdButton"));
        Assert.True(Shown("ContinueButton"));
        Assert.True(screen.AdvertisementShown);
    }

    /// <summary>
    /// The rows differ in the reward callback: a video that is displayed and hidden without it
    /// counts as canceled and pays nothing.
    /// </summary>
    public static TheoryData<string, string[], bool, string> Outcomes => new()
    {
        // name, SDK callbacks after the show, ad ready, the status that ends the wait
        { "watched", new[] { "rewarded-displayed", "rewarded-reward", "rewarded-hidden" }, true, "Watched" },
        { "closed early", new[] { "rewarded-displayed", "rewarded-hidden" }, true, "Canceled" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_rewarded_video_pays_only_when_watched_and_the_offer_is_made_once(string outcome, string[] callbacks, bool ready, string ending)
    {
        ui.Ads.Sdk.RewardedReady = ready;
        Show(balance: 500);
        int prize = ui.Config.RewardedVideoPrize;

        ui.Tap("ShowAdButton");
        // The tap must reach the SDK as one show request.
        Assert.Equal(ready ? 1 : 0, ui.Ads.Sdk.CountCalls("show-rewarded"));
        foreach (var callback in callbacks)
        {
            ui.Ads.Sdk.Raise(callback);
        }
        ui.Step();

        bool watched = outcome == "watched";
        Assert.Equal(watched ? 500 + prize : 500, ui.Player.SoftMoney);
        Assert.Equal(watched ? 1 : 0, ui.Player.BattleRewardedVideosWatched);
        // Loading the player afresh reads the stored data, which proves that the prize was written
        // and not just held in memory.
        Assert.Equal(watched ? 500 + prize : 500, Player.Load(ui.Config).SoftMoney); // saved
        // The plate adds the video prize to the 30 coins that the standings already gave the
        // player.
        Assert.Equal(watched ? "+" + (30 + prize) : "+30", screen.racersTable!.PlayerPlate!.CoinsText);
        Assert.Equal(watched ? 1 : 0, ui.Audio.Count(UiFixture.COINS));
        // The start and end steps are reported alike for both outcomes, so the funnel does not
        // tell a watched video from a canceled one; the status does.
        Assert.Equal(new[] { "FinalScreenShow", "RewardedVideoStart", "RewardedVideoEnd" }, FunnelSteps());
        Assert.Contains("rewarded:" + ending, ui.Ads.Statuses);

        // whatever happened, the offer stays gone and continue is the way on
        ui.RunSeconds(ui.Config.SkipAdDelay + 1);
        Assert.False(Shown("ShowAdButton"));
        Assert.False(Shown("SkipAdButton"));
        ui.Tap("ContinueButton");
        Assert.Equal("ContinueMenuScreen", FunnelSteps()[^1]);
        Assert.Equal(new[] { "GoToMenu" }, ui.Meta.Calls);

        // a late callback after leaving changes nothing
        ui.Ads.Sdk.Raise("rewarded-reward");
        Assert.Equal(watched ? 500 + prize : 500, ui.Player.SoftMoney);
    }

    [Theory]
    [InlineData(false, "NotAvailable")]  // no fill: nothing was ready to show
    [InlineData(true, "FailedToStart")]  // the ad was ready but failed to display
    public void A_video_that_never_shows_is_explained_and_the_offer_comes_back(bool ready, string ending)
    {
        Show(balance: 500);
        // The second round proves that the first failure left the screen able to start again.
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            ui.Ads.Sdk.RewardedReady = ready;
            ui.Tap("ShowAdButton");
            if (ready)
            {
                ui.Ads.Sdk.Raise("rewarded-failed-to-display");
            }
            ui.Step();

            // Statuses read as kind:result, such as rewarded:NotAvailable, so the part after the
            // colon is compared.
            Assert.Equal(ending, ui.Ads.Statuses.Last().Split(':')[1]);
            var popup = Assert.IsType<NoAdPopup>(ui.Screens.TopOpenPopup());
            Assert.False(screen.AdvertisementShown);
            ui.Tap("OkButton");
            // Gives the popup time to close; afterwards it must be destroyed, not merely hidden.
            ui.RunSeconds(1);
            Assert.Null(ui.Screens.TopOpenPopup());
            Assert.False(popup.IsAlive);

            // the offer stands again beside the skip option, and a new tap asks for a new video
            Assert.True(Shown("ShowAdButton"));
            Assert.True(Shown("SkipAdButton"));
            Assert.False(Shown("ContinueButton"));
        }
        // With no ad ready the SDK is not asked to show one, so the count stays 0; with one ready,
        // each of the two taps makes a request.
        Assert.Equal(ready ? 2 : 0, ui.Ads.Sdk.CountCalls("show-rewarded"));
        Assert.Equal(500, ui.Player.SoftMoney);
        Assert.Equal("+30", screen.racersTable!.PlayerPlate!.CoinsText);
        // Each attempt reports a start and an end, even though no video was seen.
        Assert.Equal(new[] { "FinalScreenShow", "RewardedVideoStart", "RewardedVideoEnd", "RewardedVideoStart", "RewardedVideoEnd" }, FunnelSteps());

        ui.Tap("SkipAdButton");
        Assert.Equal("NoThanksMenuScreen", FunnelSteps()[^1]);
        Assert.Equal(new[] { "GoToMenu" }, ui.Meta.Calls);
    }

    [Fact]
    public void A_failed_show_after_leaving_the_screen_opens_no_popup()
    {
        ui.Ads.Sdk.RewardedReady = true;
        Show();
        ui.Tap("ShowAdButton");
        ui.Tap("ContinueButton"); // the continue button is there while the video is on its way
        // Switched off by hand before the failure arrives: the callback must find the screen
        // inactive for this case to be tested.
        screen.GameObject.SetActive(false); // the menu took its place
        ui.Ads.Sdk.Raise("rewarded-failed-to-display");
        ui.Step();
        Assert.Null(ui.Screens.TopOpenPopup());
    }

    [Fact]
    public void After_a_watched_video_the_counter_counts_up_from_the_shown_balance()
    {
        ui.Ads.Sdk.RewardedReady = true;
        Show(balance: 500);
        ui.Tap("ShowAdButton");
        ui.Ads.Sdk.Raise("rewarded-reward");
        var text = screen.totalCoins!.amount!;

        var seen = new List<int>();
        // At 60 steps a second, 90 steps cover 1.5 seconds, so the recount has to finish within
        // that time for the target to be found.
        for (int i = 0; i < 90; i++)
        {
            ui.Step();
            seen.Add(int.Parse(text.Value));
        }

        int target = 500 + ui.Config.RewardedVideoPrize;
        Assert.True(seen.Distinct().Count() > 10, "the balance counts up through many values");
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "it never goes down");
        int reached = seen.IndexOf(target);
        // The target must appear close to CoinsRecountTime, with a few steps of tolerance: a time
        // of 1 second would allow indexes 56 to 62.
        Assert.InRange(reached, (int)(ui.Config.CoinsRecountTime * 60) - 4, (int)(ui.Config.CoinsRecountTime * 60) + 2);
        Assert.Equal(target, seen[^1]);
    }

    [Fact]
    public void A_change_of_the_standings_rebuilds_every_plate_from_the_new_list()
    {
        Show();
        ui.Game.Publish(new RacerInfo("Bot A", 6, 15), new RacerInfo("Player", 5, 15));
        ui.Step();

        Assert.Equal(new[] { "Player", "Bot A" }, Plates.Select(p => p.Racer.Name));
        // Counts living children, so plates left over from the first five would show up here.
        Assert.Equal(2, screen.racersTable!.platesLayout!.Transform.Children.Count(c => c.GameObject.IsAlive));
    }

    [Fact]
    public void Leaving_the_screen_drops_its_subscriptions()
    {
        Show();
        Assert.Equal(1, ui.Game.UpdateRaceResultsListeners);
        ui.Screens.ShowScreen<MenuScreen>();

        // The event must be released, and the old screen's counter must keep its text when the
        // balance later changes.
        Assert.Equal(0, ui.Game.UpdateRaceResultsListeners);
        int shown = int.Parse(screen.totalCoins!.amount!.Value);
        ui.Player.SoftMoney += 100;
        Assert.Equal(shown, int.Parse(screen.totalCoins.amount.Value));
    }

    [Fact]
    public void A_place_beyond_the_prizes_shows_the_last_congratulation()
    {
        // Twelve is past the last congratulation, so the screen has to fall back to the final one
        // instead of indexing beyond the texts.
        Show(place: 12);
        Assert.Equal("Nice try!", screen.congratsText!.Value);
    }
}
