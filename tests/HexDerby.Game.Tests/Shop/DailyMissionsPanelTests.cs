using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Shop;

[Collection(StaticServicesCollection.NAME)]
public sealed class DailyMissionsPanelTests
{
    private static ShopHarness Launch(Action<Player>? profile = null, DateTime? now = null, string? config = null)
    {
        var shop = new ShopHarness(p =>
        {
            p.MatchesCount = 5;
            p.IsRateUsCompleted = true; // rated: no rating prompt over the menu after a match
            profile?.Invoke(p);
        }, configOverrides: config);
        if (now is { } n)
        {
            shop.Now = n;
        }
        return shop.Launch();
    }

    // the set of the harness's day, so the start-up keeps the set a test stores
    private static readonly DateTime issuedToday = ShopHarness.Today.Date.AddHours(4);

    /// <summary>
    /// One match is too few for missions to be open, so start-up issues no set and the issue date
    /// stays at its default.
    /// </summary>
    private static void NotOpenYet(Player player) => player.MatchesCount = 1;

    /// <summary>
    /// Taps the menu's button and steps one frame, so the panel has run its first countdown update
    /// when it is returned.
    /// </summary>
    private static DailyMissionsPanel Open(ShopHarness shop)
    {
        shop.Tap("MissionsButton");
        shop.Host.Step();
        // Single throws unless exactly one panel is showing, so a test that opens the panel again
        // has to close the earlier one first.
        return shop.Screens.GameObject.GetComponentsInChildren<DailyMissionsPanel>().Single(p => p.IsShow);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 3725.6 s is 1 h, 2 min and 5.6 s and reads 01:02:05.
    /// Whole days drop out, so 90061 s, a day plus 3661 s, reads 01:01:01, and negative time reads
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(3725.6f, "01:02:05")]
    [InlineData(90061f, "01:01:01")] // a whole day is not shown
    [InlineData(86399.9f, "23:59:59")]
    [InlineData(86400f, "00:00:00")]
    [InlineData(59.999f, "00:00:59")]
    [InlineData(0.4f, "00:00:00")]
    [InlineData(0f, "00:00:00")]
    [InlineData(-12f, "00:00:00")]
    public void The_countdown_reads_hours_minutes_and_whole_seconds(float seconds, string text)
    {
        Assert.Equal(text, DailyMissionsPanel.FormatTime(seconds));
    }

    /// <summary>
    /// In the first row 1.5 s are left, less one frame gives about 1.48, shown as 1. In the third
    /// row the day is exactly over, so the new set is stamped 04:00 on the 22nd and ends at 04:00
    /// on the 23rd: four hours less a frame, 03:59:59. At 09:00 the last 04:00 is that same
    /// morning's, which leaves 19 hours less a frame.
    /// </summary>
    public static TheoryData<string, string, string> AroundMidnight => new()
    {
        // missions issued at, now, countdown shown in the panel's first frame (one frame of 1/60 s has passed); once a
        // day from the issue moment has passed, the start-up has drawn a new set, stamped with the last 04:00
        { "2026-12-22 00:00:00", "2026-12-22 23:59:58.500", "00:00:01" },
        { "2026-12-22 00:00:00", "2026-12-22 23:59:59.990", "00:00:00" },
        { "2026-12-22 00:00:00", "2026-12-23 00:00:00", "03:59:59" },
        { "2026-12-22 00:00:00", "2026-12-23 00:00:01", "03:59:58" },
        { "2026-12-22 00:00:00", "2026-12-23 09:00:00", "18:59:59" },
        { "2026-12-22 04:00:00", "2026-12-22 23:59:59.500", "04:00:00" },
        { "2026-12-22 04:00:00", "2026-12-23 00:00:00.500", "03:59:59" },
        { "2026-12-22 23:30:00", "2026-12-22 23:59:30.500", "23:30:29" },
        { "2026-12-22 23:30:00", "2026-12-23 00:29:30.500", "23:00:29" },
    };

    [Theory]
    [MemberData(nameof(AroundMidnight))]
    public void The_menu_counts_down_to_a_day_after_the_missions_were_issued(string issued, string now, string shown)
    {
        // Parsing these texts gives a DateTime of unspecified kind. Both moments are marked as
        // local time, the kind the other dates built in this class have.
        var issuedAt = DateTime.SpecifyKind(DateTime.Parse(issued, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local);
        var at = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local);
        using var shop = Launch(p => p.MissionsIssueDate = issuedAt, at);
        var panel = Open(shop);
        Assert.Equal(shown, panel.timerText!.Value);
    }

    [Fact]
    public void Missions_not_open_yet_count_down_nothing()
    {
        // With missions closed, start-up must leave the issue date at default. The panel then has
        // no end moment to count to and must show zero, not a negative or huge time.
        using var shop = Launch(NotOpenYet);
        Assert.Equal(default, shop.Player.MissionsIssueDate);
        var panel = Open(shop);
        Assert.Equal("00:00:00", panel.timerText!.Value);
        Assert.Equal(0f, panel.TimeInSeconds);
    }

    [Fact]
    public void When_the_day_changes_while_the_panel_is_open_it_stops_at_zero_and_changes_nothing_else()
    {
        var issued = new DateTime(2026, 12, 22, 0, 0, 0, DateTimeKind.Local);
        using var shop = Launch(p =>
        {
            // The set ends at midnight and the clock starts two seconds before it, so the stored
            // set is still valid at launch and survives start-up.
            p.MissionsIssueDate = issued;
            p.Missions = [new MissionData { Type = MissionType.Jump, MissionProgress = 4 }];
        }, new DateTime(2026, 12, 22, 23, 59, 58, DateTimeKind.Local));
        var panel = Open(shop);
        Assert.Equal("00:00:01", panel.timerText!.Value);
        // Of the two seconds about 0.8 remain after this, which already reads 00:00:00. The five
        // seconds that follow cross midnight and show that the time is held at zero.
        shop.RunSeconds(1.2);
        Assert.Equal("00:00:00", panel.timerText.Value);
        shop.RunSeconds(5);
        Assert.Equal("00:00:00", panel.timerText.Value);
        Assert.Equal(0f, panel.TimeInSeconds);
        Assert.True(panel.IsShow);
        // An open panel does not draw a new set when the day ends: issue date and progress stay as
        // stored. The replacement comes with the missions button or the return to the menu.
        Assert.Equal(issued, shop.Player.MissionsIssueDate);
        Assert.Equal(4, shop.Player.Missions.Single().MissionProgress);
        Assert.Equal("4/" + shop.Config.GetMissionConfig(MissionType.Jump).Target, panel.missions[0].progressText!.Value);
    }

    [Theory]
    [InlineData(1, "Opens after 2 more matches", "Play 2 more matches to open your daily missions!")]
    [InlineData(2, "Opens after 1 more match", "Play 1 more match to open your daily missions!")]
    public void Before_the_missions_open_the_panel_says_how_many_matches_are_left_shows_no_plate_and_pays_nothing(int played, string status, string description)
    {
        using var shop = Launch(p => p.MatchesCount = played);
        var panel = Open(shop);
        Assert.Equal(3, shop.Config.MatchesCountToViewMissions);
        Assert.True(panel.statusText!.GameObject.ActiveInHierarchy);
        Assert.Equal(status, panel.statusText.Value);
        Assert.False(panel.timerText!.GameObject.ActiveInHierarchy); // no "New missions in 00:00:00"
        Assert.All(panel.countdownParts, part => Assert.False(part.ActiveInHierarchy));
        Assert.True(panel.description!.ActiveSelf);
        Assert.Equal(description, panel.descriptionText!.Value);
        Assert.All(panel.missions, plate => Assert.False(plate.GameObject.ActiveSelf)); // no placeholder plates
        Assert.Equal("0/" + shop.Config.MissionsCount, panel.progressText!.Value);
        Assert.Equal(0f, panel.progressImage!.FillAmount);
        Assert.Equal(shop.Config.MissionsReward.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.coinsAmountText!.Value);
        Assert.True(panel.getRewardButton!.GameObject.ActiveSelf);
        Assert.False(panel.rewardReceived!.ActiveSelf);
        Assert.False(shop.Meta.IsFirstMissionPopupPerSession);
        Assert.False(shop.Menu.missionsRewardMark!.ActiveSelf);

        // nothing is issued yet, so its button shows disabled and a tap does not reach it
        int coins = shop.Player.SoftMoney;
        int sounds = shop.Sounds("CollectCoins");
        shop.RunSeconds(0.5);
        Assert.False(panel.getRewardButton.Interactable);
        Assert.Null(shop.Find("GetRewardButton"));
        var rect = panel.getRewardButton.GameObject.GetComponent<HexDerby.Engine.UI.RectTransform>()!;
        shop.Input.Tap(rect.ScreenRect.Center);
        shop.Host.RunFrames(3);
        Assert.Equal(sounds, shop.Sounds("CollectCoins"));
        Assert.Equal(coins, shop.Player.SoftMoney);
        Assert.False(shop.Player.MissionsRewardRecieved);
        Assert.True(panel.IsShow);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void Every_mission_of_a_set_has_its_plate_on_a_card_that_holds_them_all(int count)
    {
        using var shop = Launch(config: $$"""{"missionsCount": {{count}}}""");
        Assert.Equal(count, shop.Player.Missions.Count);
        var panel = Open(shop);
        shop.RunSeconds(0.5); // opened fully

        var shown = panel.missions.Where(p => p.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(shop.Player.Missions.Select(m => m.Type), shown.Select(p => p.Type));
        Assert.Equal(shop.Player.Missions.Select(m => shop.Config.GetMissionConfig(m.Type).Title), shown.Select(p => p.description!.Value));
        Assert.Equal("0/" + count, panel.progressText!.Value);

        // each plate lies inside the card, above the progress bar, and apart from the next; the card inside the window
        var card = panel.card!.ScreenRect;
        var window = shop.Screens.GameObject.GetComponent<HexDerby.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(card.Y >= window.Y && card.YMax <= window.YMax, $"card {card} outside the window {window}");
        float barTop = panel.progressImage!.GameObject.GetComponent<HexDerby.Engine.UI.RectTransform>()!.ScreenRect.Y;
        var rects = shown.Select(p => p.GameObject.GetComponent<HexDerby.Engine.UI.RectTransform>()!.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(rects[i].Y >= card.Y && rects[i].YMax < barTop, $"plate {i + 1} at {rects[i]}, card {card}, bar at {barTop}");
            if (i > 0)
            {
                Assert.True(rects[i].Y >= rects[i - 1].YMax, $"plate {i + 1} overlaps plate {i}");
            }
        }
    }

    [Fact]
    public void Plates_show_each_missions_progress_and_a_done_mark_over_a_dimmed_plate_once_complete()
    {
        using var shop = Launch(p =>
        {
            p.Missions =
            [
                new MissionData { Type = MissionType.CompleteLevels, MissionProgress = 3 },
                new MissionData { Type = MissionType.Jump, MissionProgress = 999 },
            ];
            p.MissionsRewardRecieved = true;
            p.MissionsIssueDate = issuedToday;
        });
        var panel = Open(shop);
        var levels = shop.Config.GetMissionConfig(MissionType.CompleteLevels);
        var open = panel.missions[0];
        Assert.Equal(MissionType.CompleteLevels, open.Type);
        Assert.Equal(levels.Title, open.description!.Value);
        Assert.Equal("3/" + levels.Target, open.progressText!.Value);
        Assert.Equal(3f / levels.Target, open.progressImage!.FillAmount, 4);
        Assert.True(open.progressGO!.ActiveSelf);
        Assert.False(open.doneGO!.ActiveSelf);
        Assert.False(open.blackoutGO!.ActiveSelf);

        var done = panel.missions[1];
        Assert.Equal(MissionType.Jump, done.Type);
        Assert.Equal(shop.Config.GetMissionConfig(MissionType.Jump).Title, done.description!.Value);
        Assert.False(done.progressGO!.ActiveSelf);
        Assert.True(done.doneGO!.ActiveSelf);
        Assert.True(done.blackoutGO!.ActiveSelf);

        // the plates the set does not fill are hidden; one of the two missions is complete, and the reward was taken
        Assert.All(panel.missions.Skip(2), plate => Assert.False(plate.GameObject.ActiveSelf));
        Assert.True(panel.description!.ActiveSelf);
        Assert.False(panel.getRewardButton!.GameObject.ActiveSelf);
        Assert.True(panel.rewardReceived!.ActiveSelf);
        Assert.Equal("1/2", panel.progressText!.Value); // counted against the set it is
    }

    [Fact]
    public void Missions_open_but_never_issued_get_a_set_at_start_up_that_counts_down_to_the_next_reissue_hour()
    {
        using var shop = Launch();
        Assert.Equal(issuedToday, shop.Player.MissionsIssueDate);
        // Distinct types are counted, so a set that held the same mission type twice would fail
        // here.
        Assert.Equal(shop.Config.MissionsCount, shop.Player.Missions.Select(m => m.Type).Distinct().Count());
        var panel = Open(shop);
        Assert.Equal("17:59:59", panel.timerText!.Value); // 10:00 to tomorrow's 04:00, one frame gone
        for (int i = 0; i < shop.Config.MissionsCount; i++)
        {
            var mission = shop.Config.GetMissionConfig(shop.Player.Missions[i].Type);
            Assert.Equal(mission.Title, panel.missions[i].description!.Value);
            Assert.Equal("0/" + mission.Target, panel.missions[i].progressText!.Value);
        }
    }

    // one mission done, one half done, one not begun
    private static void InProgress(Player p)
    {
        // The values lean on the configured targets: 5 completes the levels mission, 15 is half of
        // the 30 jumps, and the knock-out target is 5. Changing those targets breaks the tests
        // that use this profile. The order matters too, as plates and tests go by index.
        p.Missions =
        [
            new MissionData { Type = MissionType.CompleteLevels, MissionProgress = 5 },
            new MissionData { Type = MissionType.Jump, MissionProgress = 15 },
            new MissionData { Type = MissionType.KnockOut, MissionProgress = 0 },
        ];
        p.MissionsIssueDate = issuedToday;
    }

    // every mission of that set done, its reward not yet taken
    private static void Finished(Player p)
    {
        InProgress(p);
        p.Missions[1].MissionProgress = 30;
        p.Missions[2].MissionProgress = 5;
    }

    [Fact]
    public void A_set_in_progress_shows_its_titles_and_bars_and_a_greyed_claim_that_takes_no_tap()
    {
        using var shop = Launch(InProgress);
        var panel = Open(shop);
        Assert.Equal(new[] { "Win matches", "Jump", "Knock out rivals" }, panel.missions.Take(3).Select(m => m.description!.Value));
        Assert.True(panel.missions[0].doneGO!.ActiveSelf);
        Assert.Equal("15/30", panel.missions[1].progressText!.Value);
        Assert.Equal(0.5f, panel.missions[1].progressImage!.FillAmount, 4);
        Assert.Equal("0/5", panel.missions[2].progressText!.Value);
        Assert.Equal("1/3", panel.progressText!.Value);
        Assert.Equal(1f / 3f, panel.progressImage!.FillAmount, 4);
        Assert.True(panel.description!.ActiveSelf);
        Assert.False(panel.rewardReceived!.ActiveSelf);
        Assert.Equal("18:00:00", DailyMissionsPanel.FormatTime(panel.TimeInSeconds + 1f));

        shop.RunSeconds(0.5);
        Assert.True(panel.getRewardButton!.GameObject.ActiveSelf);
        Assert.False(panel.getRewardButton.Interactable);
        Assert.Null(shop.Find("GetRewardButton"));
    }

    [Fact]
    public void A_complete_set_pays_its_reward_on_claim_once_and_the_menu_counts_the_coins_up()
    {
        using var shop = Launch(Finished);
        int coins = shop.Player.SoftMoney;
        int reward = shop.Config.MissionsReward;
        var panel = Open(shop);
        shop.RunSeconds(0.5);
        Assert.Equal("3/3", panel.progressText!.Value);
        Assert.False(panel.description!.ActiveSelf);
        Assert.True(panel.getRewardButton!.Interactable);
        int sounds = shop.Sounds("CollectCoins");

        shop.Tap("GetRewardButton");
        shop.RunSeconds(shop.Config.CoinsRecountTime + 0.5);

        Assert.Equal(coins + reward, shop.Player.SoftMoney);
        Assert.Equal(coins + reward, shop.Menu.totalCoins!.ShownAmount);
        Assert.Equal(sounds + 1, shop.Sounds("CollectCoins"));
        Assert.False(panel.getRewardButton.GameObject.ActiveSelf);
        Assert.True(panel.rewardReceived!.ActiveSelf);
        Assert.Null(shop.Find("GetRewardButton"));

        // closed and opened again, the panel still shows the reward as taken
        shop.Tap("CloseButton");
        shop.RunSeconds(0.5);
        var again = Open(shop);
        Assert.True(again.rewardReceived!.ActiveSelf);
        Assert.False(again.getRewardButton!.GameObject.ActiveSelf);
        Assert.Equal(coins + reward, shop.Player.SoftMoney);

        // the next run reads the folder this one leaves behind
        using var next = new ShopHarness(previousRunDir: shop.DataDirectory).Launch();
        Assert.Equal(coins + reward, next.Player.SoftMoney);
        Assert.True(next.Player.MissionsRewardRecieved);
        Assert.False(next.Meta.MissionController.CanClaimReward);
        Assert.False(Open(next).getRewardButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_missions_button_and_the_way_back_to_the_menu_draw_a_new_set_once_its_day_is_over()
    {
        using var shop = Launch(InProgress);
        // ToList takes the values now. A lazy query would read the missions at the time of the
        // comparison and match itself whatever had changed.
        var before = shop.Player.Missions.Select(m => (m.Type, m.MissionProgress)).ToList();
        // One second before the day is over, at 03:59:59, the button must still keep the set.
        shop.Now = issuedToday.AddDays(1).AddSeconds(-1);
        var panel = Open(shop);
        Assert.Equal(before, shop.Player.Missions.Select(m => (m.Type, m.MissionProgress)));
        shop.Tap("CloseButton");
        shop.RunSeconds(0.5);

        shop.Now = issuedToday.AddDays(1).AddMinutes(30);
        panel = Open(shop);
        // At 04:30 the new set is stamped with 04:00, not with the moment of the tap, so 23 and a
        // half hours less a frame remain.
        Assert.Equal(issuedToday.AddDays(1), shop.Player.MissionsIssueDate);
        Assert.All(shop.Player.Missions, m => Assert.Equal(0, m.MissionProgress));
        Assert.Equal("0/" + shop.Config.MissionsCount, panel.progressText!.Value);
        Assert.Equal("23:29:59", panel.timerText!.Value);
        shop.Tap("CloseButton");
        shop.RunSeconds(0.5);

        // Exactly one day after the last issue already counts as over, and here the return to the
        // menu draws the set without the missions button.
        shop.Now = issuedToday.AddDays(2);
        shop.Meta.GoToMenu();
        Assert.Equal(issuedToday.AddDays(2), shop.Player.MissionsIssueDate);
    }

    [Fact]
    public void A_set_finished_after_its_day_turned_stays_claimable_until_the_panel_has_shown_it_and_the_menu_marks_it()
    {
        // the last jump lands in a match that ends after the turn of the mission day
        using var shop = Launch(p =>
        {
            Finished(p);
            p.Missions[1].MissionProgress = 29;
        });
        Assert.False(shop.Menu.missionsRewardMark!.ActiveSelf);
        shop.Now = issuedToday.AddDays(1).AddMinutes(3);
        shop.Meta.MissionController.IncrementMissionProgress(MissionType.Jump);
        int coins = shop.Player.SoftMoney;

        // back in the menu: the set is kept and the missions button says a reward waits
        shop.Meta.GoToMenu();
        shop.Host.RunFrames(2);
        Assert.Equal(issuedToday, shop.Player.MissionsIssueDate);
        Assert.True(shop.Menu.missionsRewardMark!.ActiveSelf);

        var panel = Open(shop);
        shop.RunSeconds(0.5);
        Assert.Equal("3/3", panel.progressText!.Value);
        Assert.True(panel.getRewardButton!.Interactable);
        Assert.Equal("New missions once you claim", panel.statusText!.Value);
        Assert.False(panel.timerText!.GameObject.ActiveInHierarchy);

        shop.Tap("GetRewardButton");
        shop.RunSeconds(0.3);
        Assert.Equal(coins + shop.Config.MissionsReward, shop.Player.SoftMoney);
        Assert.Equal("New missions are ready", panel.statusText.Value);
        Assert.False(shop.Menu.missionsRewardMark.ActiveSelf); // the mark goes with the claim
        shop.Tap("CloseButton");
        shop.RunSeconds(0.5);

        // the next visit draws the day's set
        panel = Open(shop);
        Assert.Equal(issuedToday.AddDays(1), shop.Player.MissionsIssueDate);
        Assert.All(shop.Player.Missions, m => Assert.Equal(0, m.MissionProgress));
        Assert.True(panel.timerText!.GameObject.ActiveInHierarchy);
        Assert.False(panel.statusText!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_finished_set_left_unclaimed_after_the_panel_showed_it_gives_way_to_the_days_set()
    {
        using var shop = Launch(Finished, issuedToday.AddDays(1).AddHours(2));
        // the start-up kept the set of yesterday: nothing had shown it
        Assert.Equal(issuedToday, shop.Player.MissionsIssueDate);
        Assert.True(shop.Menu.missionsRewardMark!.ActiveSelf);
        Open(shop);
        shop.RunSeconds(0.5);
        shop.Tap("CloseButton");
        shop.RunSeconds(0.5);

        shop.Meta.GoToMenu();
        shop.Host.RunFrames(2);
        Assert.Equal(issuedToday.AddDays(1), shop.Player.MissionsIssueDate);
        Assert.False(shop.Player.MissionsRewardRecieved);
        Assert.False(shop.Menu.missionsRewardMark.ActiveSelf);
    }

    [Fact]
    public void The_missions_button_is_marked_while_a_finished_sets_reward_waits_and_not_before_the_missions_open()
    {
        using (var waiting = Launch(Finished))
        {
            Assert.True(waiting.Menu.missionsRewardMark!.ActiveSelf);
        }
        using (var taken = Launch(p => { Finished(p); p.MissionsRewardRecieved = true; }))
        {
            Assert.False(taken.Menu.missionsRewardMark!.ActiveSelf);
        }
        using (var inProgress = Launch(InProgress))
        {
            Assert.False(inProgress.Menu.missionsRewardMark!.ActiveSelf);
        }
        using (var notOpen = Launch(p => { Finished(p); p.MatchesCount = 1; }))
        {
            Assert.False(notOpen.Menu.missionsRewardMark!.ActiveSelf);
        }
    }

    [Fact]
    public void A_plate_at_three_of_five_and_at_five_of_five()
    {
        using var shop = Launch();
        var panel = Open(shop);
        var plate = panel.missions[0];
        var five = new HexDerby.Game.Configuration.MissionConfig(MissionType.Collide, "Bump five times", 5);
        // Setup is called on the plate directly, with a mission of its own, so the numbers do not
        // depend on the configured targets: 3 of 5 fills 0.6 of the bar.
        plate.Setup(five, 3);
        Assert.Equal("3/5", plate.progressText!.Value);
        Assert.Equal(0.6f, plate.progressImage!.FillAmount, 4);
        Assert.False(plate.doneGO!.ActiveSelf);
        plate.Setup(five, 5);
        Assert.True(plate.doneGO.ActiveSelf);
        Assert.True(plate.blackoutGO!.ActiveSelf);
        Assert.False(plate.progressGO!.ActiveSelf);
        // a complete mission keeps the text it had
        Assert.Equal("3/5", plate.progressText.Value);
    }

    [Fact]
    public void A_profile_with_more_missions_than_plates_shows_those_that_fit()
    {
        using var shop = Launch(p =>
        {
            p.Missions = Enumerable.Range(0, 9)
                .Select(i => new MissionData { Type = i % 2 == 0 ? MissionType.Jump : MissionType.Collide, MissionProgress = i }).ToList();
            p.MissionsIssueDate = issuedToday;
        });
        var panel = Open(shop);
        Assert.Equal(7, panel.missions.Length);
        Assert.All(panel.missions, plate => Assert.True(plate.GameObject.ActiveSelf));
        Assert.Equal(new[] { MissionType.Jump, MissionType.Collide, MissionType.Jump }, panel.missions.Take(3).Select(m => m.Type));
        Assert.Equal("6/" + shop.Config.GetMissionConfig(MissionType.Jump).Target, panel.missions[6].progressText!.Value);
        Assert.Equal(9, shop.Player.Missions.Count);
    }

    [Fact]
    public void Closing_the_panel_removes_it_after_its_animation()
    {
        using var shop = Launch();
        Open(shop);
        shop.RunSeconds(0.5);
        shop.Tap("CloseButton");
        shop.RunSeconds(0.5);
        // Inactive objects are searched as well, so a panel that was merely hidden would fail the
        // test.
        Assert.Empty(shop.Screens.GameObject.GetComponentsInChildren<DailyMissionsPanel>(includeInactive: true));
    }
}
