/*
 * Exercises MissionController over Player profiles: when a set of missions is issued and drawn,
 * how progress completes it, when its reward is paid and when it gives way to the next set. Most
 * tests store a profile through OpenProfile, build a controller over it with Controller, move the
 * clock by assigning the now field, and then check both the live player and what Player.Load reads
 * back. The stored profile, the clock and the recorded analytics are shared within a test, so
 * steps that save or move time affect what follows. The constructor installs the analytics
 * recorder, and Dispose resets it before releasing the store.
 */
using System.Globalization;
using System.Reflection;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;
using HexDerby.Game.Tests.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Tests.Flow;

// saves go to a store of its own and analytics to a recorder: both static, so the class runs alone
[Collection(StaticServicesCollection.NAME)]
public sealed class MissionControllerTests : IDisposable
{
    /// <summary>
    /// Targets, set size and reward are read from here rather than written out as numbers, so most
    /// expectations follow the built-in configuration.
    /// </summary>
    private readonly GameConfig config = FakeTemplates.BuiltIn();
    private readonly PrefsScope prefs = new();
    private readonly RecordingAnalyticsSdk analytics = new();
    private readonly ListLogger log = new();
    /// <summary>
    /// The controllers made by Controller read this field through a delegate, so assigning it later
    /// moves the time for those already built. The starting 10:00 lies after the built-in reissue
    /// hour, which puts it in the mission day begun at 04:00 on the 23rd.
    /// </summary>
    private DateTime now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    public MissionControllerTests() => Analytics.Setup(analytics);

    public void Dispose()
    {
        Analytics.Reset();
        prefs.Dispose();
    }

    /// <summary>
    /// Text without an offset parses with an unspecified kind; SpecifyKind labels it local without
    /// shifting the hours, so "2026-12-23 04:00" stays 04:00 in any time zone.
    /// </summary>
    private static DateTime At(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Local);

    // a stored profile with missions open, read back as a start would
    private Player OpenProfile(Action<Player>? setUp = null)
    {
        var player = Player.Load(config);
        // Two matches above the opening threshold, and set before setUp runs, so a test can still
        // lower the count to get a profile whose missions are closed.
        player.MatchesCount = config.MatchesCountToViewMissions + 2;
        setUp?.Invoke(player);
        player.Save();
        // The caller gets a second instance read from the store, so a value set in setUp reaches
        // the test only if it survives both Save and Load.
        return Player.Load(config);
    }

    /// <summary>
    /// The clock goes in as a lambda over the field, not as a value. The profile has been loaded
    /// under the built-in configuration even when the controller is given another one through with.
    /// </summary>
    private MissionController Controller(Player player, int seed = 1, GameConfig? with = null) =>
        new(with ?? config, player, () => now, seed, log);

    /// <summary>
    /// The set is one knock-out short of complete: the third mission stands at its target minus 1.
    /// A single KnockOut increment, or adding 1 to entry 2, finishes it, which lets a test choose
    /// the moment of completion.
    /// </summary>
    private List<MissionData> CompleteSet() =>
    [
        new() { Type = MissionType.CompleteLevels, MissionProgress = config.GetMissionConfig(MissionType.CompleteLevels).Target },
        new() { Type = MissionType.Jump, MissionProgress = config.GetMissionConfig(MissionType.Jump).Target },
        new() { Type = MissionType.KnockOut, MissionProgress = config.GetMissionConfig(MissionType.KnockOut).Target - 1 },
    ];

    /// <summary>
    /// Clears the date as well as the list, because a default issue date is what makes the next
    /// refresh draw a set whatever the clock says.
    /// </summary>
    private static void NeverIssued(Player player)
    {
        player.Missions = [];
        player.MissionsIssueDate = default;
    }

    /// <summary>
    /// A lazy query, so each use reads the events recorded up to that moment. The fragment matches
    /// both daily_mission_complete and all_daily_missions_complete; tests that need one of them
    /// filter again by full name.
    /// </summary>
    private IEnumerable<RecordingAnalyticsSdk.Report> MissionEvents =>
        analytics.Events.Where(e => e.Name.Contains("daily_mission", StringComparison.Ordinal));

    /// <summary>
    /// With no missions in the set, "all complete" holds trivially, so RewardIsReady alone is true.
    /// CanClaimReward is the stricter condition, and GetReward has to follow it, or an empty set
    /// would pay out.
    /// </summary>
    [Fact]
    public void NewProfile_HasItsEmptySetCompleteAndTheRewardReady_AndTakingItChangesNothing()
    {
        var player = new Player { Missions = new List<MissionData>() };
        var missions = new MissionController(config, player);
        Assert.True(missions.AllMissionsComplete);
        Assert.True(missions.RewardIsReady);
        Assert.False(missions.CanClaimReward);
        Assert.Equal(0, missions.CompletedMissionsCount);

        int coins = player.SoftMoney;
        missions.GetReward();
        missions.RefreshMissions(); // no match played yet: missions are not open
        Assert.True(missions.RewardIsReady);
        Assert.False(player.MissionsRewardRecieved);
        Assert.Equal(coins, player.SoftMoney);
        Assert.Empty(player.Missions);
    }

    /// <summary>
    /// The threshold is inclusive: one match below it the missions are closed with 1 left, and
    /// exactly at it they are open with 0 left. The remainder is not clamped, so two matches
    /// further on it reads -2.
    /// </summary>
    [Fact]
    public void MissionsOpenAfterTheConfiguredNumberOfMatches()
    {
        int open = config.MatchesCountToViewMissions;
        var player = new Player { Missions = new List<MissionData>(), MatchesCount = open - 1 };
        var missions = new MissionController(config, player);
        Assert.False(missions.ShouldShowDailyMissions);
        Assert.Equal(1, missions.LeftMatchToShowDailyMissions);

        player.MatchesCount++;
        Assert.True(missions.ShouldShowDailyMissions);
        Assert.Equal(0, missions.LeftMatchToShowDailyMissions);

        player.MatchesCount += 2;
        Assert.Equal(-2, missions.LeftMatchToShowDailyMissions);
    }

    [Fact]
    public void Before_missions_open_no_set_is_issued_and_nothing_is_saved()
    {
        var player = OpenProfile(p => p.MatchesCount = config.MatchesCountToViewMissions - 1);
        // The raw stored text is kept so that the comparison below catches any write that changes
        // it, not only a change to the two mission fields.
        string stored = prefs.StoredOnDisk;

        Controller(player).RefreshMissions();

        Assert.Empty(player.Missions);
        Assert.Equal(default, player.MissionsIssueDate);
        Assert.Equal(stored, prefs.StoredOnDisk);
    }

    /// <summary>
    /// In every row but one, the date afterwards is the latest reissue hour at or before now: at
    /// 03:00 with hour 4 that is 04:00 the day before. The exception keeps its 23:30 stamp because
    /// a full day has not yet passed since then.
    /// </summary>
    public static TheoryData<string?, string, int, bool, string> IssueMoments => new()
    {
        // issued (null: never), now, reissue hour, a new set?, the issue date afterwards
        { null, "2026-12-23 10:00", 4, true, "2026-12-23 04:00" },
        { null, "2026-12-23 03:00", 4, true, "2026-12-22 04:00" }, // before the hour the mission day began yesterday
        { "2026-12-23 04:00", "2026-12-23 23:59:59", 4, false, "2026-12-23 04:00" },
        { "2026-12-23 04:00", "2026-12-24 03:59:59", 4, false, "2026-12-23 04:00" }, // past midnight, not yet the hour
        { "2026-12-23 04:00", "2026-12-24 04:00", 4, true, "2026-12-24 04:00" },
        { "2026-12-23 04:00", "2026-12-26 12:00", 4, true, "2026-12-26 04:00" }, // days later: one new set
        { "2026-12-31 04:00", "2027-01-01 04:00", 4, true, "2027-01-01 04:00" }, // into a new year
        { "2026-12-23 00:00", "2026-12-23 23:59:59", 0, false, "2026-12-23 00:00" },
        { "2026-12-23 00:00", "2026-12-24 00:00", 0, true, "2026-12-24 00:00" }, // reissued at midnight
        { "2026-12-23 23:00", "2026-12-24 22:59:59", 23, false, "2026-12-23 23:00" },
        { "2026-12-23 23:00", "2026-12-24 23:00", 23, true, "2026-12-24 23:00" },
        // a stamp off the hour (the hour was changed since) still lasts a day from itself
        { "2026-12-23 23:30", "2026-12-24 23:29", 4, false, "2026-12-23 23:30" },
        { "2026-12-23 23:30", "2026-12-24 23:30", 4, true, "2026-12-24 04:00" },
        // the clock put forward across midnight past the hour: the next day's set
        { "2026-12-23 04:00", "2026-12-24 05:00", 4, true, "2026-12-24 04:00" },
        // the clock put back across midnight: the set stays, as the set of the day the clock shows
        { "2026-12-24 04:00", "2026-12-23 23:00", 4, false, "2026-12-23 04:00" },
        // the clock put back to before the hour: the set stays, now as the set of the day begun yesterday
        { "2026-12-23 04:00", "2026-12-23 03:30", 4, false, "2026-12-22 04:00" },
        // a profile stamped years ahead
        { "2090-06-01 04:00", "2026-12-23 10:00", 4, false, "2026-12-23 04:00" },
    };

    /// <summary>
    /// The old set is marked as paid, so the rule that holds back an unseen reward cannot delay its
    /// replacement and only the dates decide. Its progress of 7, 1 and 1 and its match count of 1
    /// are markers that show whether the set was replaced or kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(IssueMoments))]
    public void A_new_set_comes_at_the_first_refresh_a_day_after_the_issue_moment(string? issued, string nowText, int hour, bool issues, string issuedAfter)
    {
        // In this raw string the doubled braces insert the value and the single ones are JSON, so
        // hour 4 gives {"missionsReissueHour": 4} laid over the built-in configuration.
        var withHour = GameConfigLoader.Overlay(config, $$"""{"missionsReissueHour": {{hour}}}""", FakeTemplates.Catalog());
        var old = new List<MissionData>
        {
            new() { Type = MissionType.Collide, MissionProgress = 7 },
            new() { Type = MissionType.BuyCars, MissionProgress = 1 },
            new() { Type = MissionType.UseGloves, MissionProgress = 1 },
        };
        var player = OpenProfile(p =>
        {
            p.Missions = old;
            p.MissionsRewardRecieved = true;
            p.LastMissionsIssueMatchesCount = 1;
            // Without a stamp the profile keeps the issue date it was loaded with, which is the
            // never-issued case.
            if (issued is not null)
            {
                p.MissionsIssueDate = At(issued);
            }
        });
        now = At(nowText);
        var missions = Controller(player, with: withHour);

        missions.RefreshMissions();

        // Checked before the branch because the date can move while the set stays, as it does when
        // the clock is put back.
        Assert.Equal(At(issuedAfter), player.MissionsIssueDate);
        if (issues)
        {
            Assert.Equal(withHour.MissionsCount, player.Missions.Count);
            Assert.Equal(player.Missions.Count, player.Missions.Select(m => m.Type).Distinct().Count());
            Assert.All(player.Missions, m => Assert.Equal(0, m.MissionProgress));
            Assert.False(player.MissionsRewardRecieved);
            // The match count at issue becomes the baseline from which the matches reported on
            // completion are counted.
            Assert.Equal(player.MatchesCount, player.LastMissionsIssueMatchesCount);
            Assert.Equal(0, missions.CompletedMissionsCount);
        }
        else
        {
            Assert.Equal(new[] { (MissionType.Collide, 7), (MissionType.BuyCars, 1), (MissionType.UseGloves, 1) },
                player.Missions.Select(m => (m.Type, m.MissionProgress)));
            Assert.True(player.MissionsRewardRecieved);
            Assert.Equal(1, player.LastMissionsIssueMatchesCount);
        }
        // whatever changed is stored: the next start reads the same
        var reloaded = Player.Load(withHour);
        Assert.Equal(player.MissionsIssueDate, reloaded.MissionsIssueDate);
        Assert.Equal(player.Missions.Select(m => (m.Type, m.MissionProgress)), reloaded.Missions.Select(m => (m.Type, m.MissionProgress)));

        // a second refresh at the same moment changes nothing
        string stored = prefs.StoredOnDisk;
        missions.RefreshMissions();
        Assert.Equal(stored, prefs.StoredOnDisk);
    }

    /// <summary>
    /// Two fresh profiles with the same seed and day must give the same types in the same order, so
    /// the draw may depend only on inputs that are equal for both. Across days and across seeds the
    /// result has to vary.
    /// </summary>
    [Fact]
    public void Each_day_draws_its_own_set_of_different_types_and_the_same_seed_draws_it_again()
    {
        var seen = new HashSet<MissionType>();
        var orders = new HashSet<string>();
        for (int day = 0; day < 30; day++)
        {
            now = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Local).AddDays(day);
            var first = OpenProfile(NeverIssued);
            Controller(first, seed: 5).RefreshMissions();
            var again = OpenProfile(NeverIssued);
            Controller(again, seed: 5).RefreshMissions();

            var types = first.Missions.Select(m => m.Type).ToList();
            Assert.Equal(config.MissionsCount, types.Distinct().Count());
            Assert.Equal(types, again.Missions.Select(m => m.Type));
            seen.UnionWith(types);
            // The joined text keeps the order, so the same three types drawn in another order
            // count as a different set here.
            orders.Add(string.Join(",", types));
        }
        // Every mission type must turn up within the 30 days, so a type that can never be drawn
        // fails here.
        Assert.Equal(Enum.GetValues<MissionType>().Length, seen.Count);
        Assert.True(orders.Count > 15, $"only {orders.Count} different sets in 30 days");

        // The query is lazy and runs once, in the Count below. Seeds 6 to 10 all draw for the last
        // day of the loop, so only the seed differs between them.
        var otherSeeds = Enumerable.Range(6, 5).Select(seed =>
        {
            var player = OpenProfile(NeverIssued);
            Controller(player, seed).RefreshMissions();
            return string.Join(",", player.Missions.Select(m => m.Type));
        });
        Assert.True(otherSeeds.Distinct().Count() > 1, "the seed does not change the draw");
    }

    [Fact]
    public void With_fewer_mission_types_than_missions_per_set_the_set_holds_each_type_once_and_still_pays()
    {
        var few = GameConfigLoader.Overlay(config, "{}", FakeTemplates.Catalog());
        // The list is a private field, so it is replaced by reflection under its literal name. If
        // the field is renamed, GetField returns null and this line throws, so the string has to
        // be changed with it.
        typeof(GameConfig).GetField("missionConfigs", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(few, new List<MissionConfig>
        {
            new(MissionType.Jump, "Jump", 2),
            new(MissionType.Collide, "Bump", 1),
        });
        var player = OpenProfile();
        var missions = Controller(player, with: few);

        missions.RefreshMissions();

        // Both sides are in enum order, so the order of the draw does not matter here.
        Assert.Equal(new[] { MissionType.Collide, MissionType.Jump }, player.Missions.Select(m => m.Type).Order());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("missionsCount is 3 but missionConfigs defines 2", StringComparison.Ordinal));
        // The replaced targets are 2 jumps and 1 collision, so these three calls complete the set
        // exactly.
        missions.IncrementMissionProgress(MissionType.Jump);
        missions.IncrementMissionProgress(MissionType.Jump);
        missions.IncrementMissionProgress(MissionType.Collide);
        Assert.True(missions.CanClaimReward);
        int coins = player.SoftMoney;
        missions.GetReward();
        Assert.Equal(coins + few.MissionsReward, player.SoftMoney);
    }

    /// <summary>
    /// Starts from a set issued at 04:00 with no progress and completes its missions one after
    /// another, checking after each stage what was counted, saved, raised and reported.
    /// </summary>
    [Fact]
    public void Progress_counts_the_reported_type_only_up_to_its_target_and_reports_each_completion_once()
    {
        var player = OpenProfile(p =>
        {
            p.Missions =
            [
                new() { Type = MissionType.Jump, MissionProgress = 0 },
                new() { Type = MissionType.Collide, MissionProgress = 0 },
                new() { Type = MissionType.CompleteLevels, MissionProgress = 0 },
            ];
            p.MissionsIssueDate = At("2026-12-23 04:00");
            // Places the issue two matches back. With the three matches added later, the
            // completion event has to report 2 + 3 = 5.
            p.LastMissionsIssueMatchesCount = p.MatchesCount - 2;
        });
        var missions = Controller(player);
        int changes = 0;
        missions.RewardAvailableChanged += () => changes++;
        int jumps = config.GetMissionConfig(MissionType.Jump).Target;
        int bumps = config.GetMissionConfig(MissionType.Collide).Target;
        int wins = config.GetMissionConfig(MissionType.CompleteLevels).Target;

        // Five calls more than needed: progress has to stop at the target, and the surplus calls
        // must not report the mission again.
        for (int i = 0; i < jumps + 5; i++)
        {
            missions.IncrementMissionProgress(MissionType.Jump);
        }
        missions.IncrementMissionProgress(MissionType.KnockOut); // not in the set
        Assert.Equal(new[] { jumps, 0, 0 }, player.Missions.Select(m => m.MissionProgress));
        Assert.Equal(1, missions.CompletedMissionsCount);
        Assert.False(missions.RewardIsReady);
        Assert.Equal(0, changes);
        // The test never calls Save after the increments, so this passes only because
        // IncrementMissionProgress stores the progress itself.
        Assert.Equal(jumps, Player.Load(config).Missions[0].MissionProgress);

        for (int i = 0; i < bumps; i++)
        {
            missions.IncrementMissionProgress(MissionType.Collide);
        }
        // Stops one win short, so that the last mission, and the whole set with it, completes
        // after the clock and the match count have moved.
        for (int i = 0; i < wins - 1; i++)
        {
            missions.IncrementMissionProgress(MissionType.CompleteLevels);
        }
        Assert.Equal(2, missions.CompletedMissionsCount);
        Assert.Equal(0, changes);
        Assert.Equal(new[] { "Jump", "Collide" }, MissionEvents.Select(e => e["mission_type"].StringValue));

        // Twelve and a half hours after the 04:00 issue, which is the time the set's completion
        // event has to carry.
        now = At("2026-12-23 16:30");
        player.MatchesCount += 3;
        missions.IncrementMissionProgress(MissionType.CompleteLevels);
        // A call past the target of a finished set: the single change and the single event below
        // show that it raises and reports nothing more.
        missions.IncrementMissionProgress(MissionType.CompleteLevels);

        Assert.Equal(new[] { jumps, bumps, wins }, player.Missions.Select(m => m.MissionProgress));
        Assert.Equal(3, missions.CompletedMissionsCount);
        Assert.True(missions.AllMissionsComplete);
        Assert.True(missions.CanClaimReward);
        Assert.Equal(1, changes);
        var all = Assert.Single(MissionEvents, e => e.Name == "all_daily_missions_complete");
        Assert.Equal(5, all["matches_count_daily"].IntValue); // matches since the set was issued
        Assert.Equal(12.5, all["time"].DoubleValue); // hours since the set's issue moment
        Assert.Equal(new[] { "Jump", "Collide", "CompleteLevels" }, MissionEvents.Where(e => e.Name == "daily_mission_complete").Select(e => e["mission_type"].StringValue));
        Assert.Equal(wins, Player.Load(config).Missions[2].MissionProgress);
    }

    [Fact]
    public void The_reward_is_paid_once_saturating_and_not_again_after_a_restart()
    {
        var player = OpenProfile(p =>
        {
            p.Missions = CompleteSet();
            p.MissionsIssueDate = At("2026-12-23 04:00");
            // Only 10 below the largest int, so a reward above 10 would overflow in a plain
            // addition and turn the balance negative.
            p.SoftMoney = int.MaxValue - 10;
        });
        var missions = Controller(player);
        int changes = 0;
        missions.RewardAvailableChanged += () => changes++;
        Assert.False(missions.CanClaimReward);
        missions.GetReward(); // one mission short: nothing
        Assert.Equal(int.MaxValue - 10, player.SoftMoney);

        missions.IncrementMissionProgress(MissionType.KnockOut);
        Assert.Equal(1, changes);
        missions.GetReward();
        // The second call finds the reward taken. The change counter then stands at 2: one for
        // becoming available, one for being claimed, none for this call.
        missions.GetReward();

        Assert.Equal(int.MaxValue, player.SoftMoney); // held at the top, not wrapped
        Assert.True(player.MissionsRewardRecieved);
        Assert.False(missions.RewardIsReady);
        Assert.Equal(2, changes);

        // the next start reads the taken reward back
        var restarted = Player.Load(config);
        Assert.True(restarted.MissionsRewardRecieved);
        Assert.Equal(int.MaxValue, restarted.SoftMoney);
        // Lowered from the maximum because a second payment on a full balance would leave no
        // trace; at 500 it would show.
        restarted.SoftMoney = 500;
        var again = Controller(restarted);
        again.RefreshMissions();
        Assert.Equal(3, again.CompletedMissionsCount);
        Assert.False(again.CanClaimReward);
        again.GetReward();
        Assert.Equal(500, restarted.SoftMoney);
    }

    [Fact]
    public void A_complete_set_from_an_earlier_run_outlives_its_day_until_the_panel_has_shown_its_reward()
    {
        var player = OpenProfile(p =>
        {
            p.Missions = CompleteSet();
            // Adds the missing knock-out, so the set is already complete when the controller is
            // built.
            p.Missions[2].MissionProgress++;
            p.MissionsIssueDate = At("2026-12-23 04:00");
        });
        var missions = Controller(player);
        int changes = 0;
        missions.RewardAvailableChanged += () => changes++;
        Assert.Equal(3, missions.CompletedMissionsCount);
        Assert.True(missions.CanClaimReward);

        // the start and the menu visits after the turn of the day keep it: the player has not seen it yet
        now = At("2026-12-24 04:00");
        missions.RefreshMissions();
        now = At("2026-12-26 18:00");
        missions.RefreshMissions();
        Assert.True(missions.CanClaimReward);
        // Overdue and claimable at once: the day of the set is long over, yet the refreshes have
        // kept it, its date included.
        Assert.True(missions.IsSetOverdue);
        Assert.Equal(0, changes);
        Assert.Equal(At("2026-12-23 04:00"), player.MissionsIssueDate);

        // a restart forgets that it was shown: a run that never showed it keeps it
        missions.MarkRewardSeen();
        var restarted = Controller(Player.Load(config));
        restarted.RefreshMissions();
        Assert.True(restarted.CanClaimReward);

        // shown and left unclaimed, it gives way to the day's set at the next visit
        missions.RefreshMissions();
        Assert.False(missions.RewardIsReady);
        Assert.Equal(1, changes);
        Assert.All(player.Missions, m => Assert.Equal(0, m.MissionProgress));
        Assert.Equal(At("2026-12-26 04:00"), player.MissionsIssueDate);
    }

    /// <summary>
    /// The reward is held over only when it can be claimed. The first pass has a set one knock-out
    /// short, the second a complete set already paid; both must be replaced at the first refresh of
    /// the next day.
    /// </summary>
    [Fact]
    public void A_set_in_progress_or_already_paid_is_replaced_when_its_day_is_over_seen_or_not()
    {
        foreach (bool paid in new[] { false, true })
        {
            var player = OpenProfile(p =>
            {
                p.Missions = CompleteSet();
                p.Missions[2].MissionProgress += paid ? 1 : 0;
                p.MissionsRewardRecieved = paid;
                p.MissionsIssueDate = At("2026-12-23 04:00");
            });
            var missions = Controller(player);
            missions.MarkRewardSeen(); // nothing to claim: showing it changes nothing
            now = At("2026-12-24 05:00");
            missions.RefreshMissions();
            Assert.Equal(At("2026-12-24 04:00"), player.MissionsIssueDate);
            Assert.False(player.MissionsRewardRecieved);
            // The second pass starts on the day of issue again; otherwise its clock would already
            // stand a day later.
            now = At("2026-12-23 10:00");
        }
    }

    [Theory]
    [InlineData(false)] // one car left to buy
    [InlineData(true)]
    public void Buying_a_car_is_drawn_only_while_a_car_is_left_to_buy(bool everyCarOwned)
    {
        var all = config.Skins.Select(s => s.Name).ToList();
        // Leaving out the first skin keeps exactly one car unowned, the smallest case in which
        // BuyCars may still be drawn.
        var owned = everyCarOwned ? all : all.Skip(1).ToList();
        var drawn = new List<MissionType>();
        // One draw seldom shows all types, so the sets of 40 seeds are pooled. The seeds are
        // fixed, so the outcome is the same on each run.
        foreach (int seed in Enumerable.Range(0, 40))
        {
            var player = OpenProfile(p =>
            {
                NeverIssued(p);
                p.OpenSkins = owned.ToList();
            });
            Controller(player, seed).RefreshMissions();
            // Dropping BuyCars must not shrink the set while enough other types remain to fill it.
            Assert.Equal(config.MissionsCount, player.Missions.Count);
            drawn.AddRange(player.Missions.Select(m => m.Type));
        }
        Assert.Equal(!everyCarOwned, drawn.Contains(MissionType.BuyCars));
    }

    [Fact]
    public void When_fewer_missions_can_be_completed_than_a_set_holds_the_set_is_smaller_and_still_pays()
    {
        var seven = GameConfigLoader.Overlay(config, """{"missionsCount": 7}""", FakeTemplates.Catalog());
        var player = OpenProfile(p =>
        {
            NeverIssued(p);
            p.OpenSkins = config.Skins.Select(s => s.Name).ToList();
        });
        var missions = Controller(player, with: seven);

        missions.RefreshMissions();

        // Seven missions are asked for, but with all cars owned BuyCars drops out and six types
        // remain.
        Assert.Equal(6, player.Missions.Count);
        Assert.DoesNotContain(player.Missions, m => m.Type == MissionType.BuyCars);
        foreach (var mission in player.Missions)
        {
            // Sets each mission to one below its own target, so one increment finishes it
            // whichever types were drawn and in whatever order.
            mission.MissionProgress = seven.GetMissionConfig(mission.Type).Target - 1;
            missions.IncrementMissionProgress(mission.Type);
        }
        Assert.True(missions.CanClaimReward);
    }
}
