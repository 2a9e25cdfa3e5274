using HexDerby.Engine.Mathematics;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Core;

/// <summary>
/// The daily missions: issues a set once a day, counts the actions the match and the shop report, pays the set's
/// reward once. The missions panel reads its figures here and asks for the reward.
/// </summary>
/// <remarks>
/// A mission day starts at <see cref="GameConfig.MissionsReissueHour"/> on the local clock. A set is stamped with the
/// start of the mission day it was issued in, so the set lasts until that stamp plus one day (the moment the missions
/// panel counts down to), and <see cref="RefreshMissions"/> draws the next one at the first start or menu visit after
/// it, except that a complete set whose reward was not taken stays until the missions panel has shown it. A set holds
/// only missions the player can still complete (no car to buy when every car is owned). Every change is saved at once.
/// Main thread only.
/// </remarks>
public sealed class MissionController
{
    private readonly GameConfig config;
    private readonly Player player;
    private int completedMissionsCount;
    private readonly Func<DateTime> localNow;
    private readonly int seed;
    private readonly ILogger log;
    private bool rewardWasReady;
    private bool warnedShortDraw;
    // the claimable set the panel has shown in this run; not stored, so after a restart it is kept until shown again
    private bool rewardSeen;

    /// <summary>Missions on the wall clock, drawn with seed 0.</summary>
    public MissionController(GameConfig config, Player player)
#pragma warning disable RS0030 // the clock seam: this constructor is the one that means the wall clock
        : this(config, player, static () => DateTime.Now, 0)
#pragma warning restore RS0030
    {
    }

    /// <param name="localNow">The local calendar clock.</param>
    /// <param name="seed">The game's random seed; with the mission day it picks each day's set.</param>
    public MissionController(GameConfig config, Player player, Func<DateTime> localNow, int seed, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(localNow);
        this.config = config;
        this.player = player;
        this.localNow = localNow;
        this.seed = seed;
        this.log = log ?? NullLogger.Instance;
        // a set completed in an earlier run is still complete: its reward may be waiting
        completedMissionsCount = CountComplete();
        rewardWasReady = RewardIsReady;
    }

    /// <summary>Per-launch flag kept for the missions popup; nothing sets it.</summary>
    public bool IsShowedDailyMissionsPopupInSession { get; set; }

    /// <summary>Raised whenever <see cref="RewardIsReady"/> changed.</summary>
    public event Action? RewardAvailableChanged;

    /// <summary>Raised with every reported action, counted or not: where the reporting points can be watched.</summary>
    public event Action<MissionType>? ProgressReported;

    public int CompletedMissionsCount => completedMissionsCount;

    public bool ShouldShowDailyMissions => player.MatchesCount >= config.MatchesCountToViewMissions;

    /// <summary>Matches still to play before the missions open; negative once they are open.</summary>
    public int LeftMatchToShowDailyMissions => config.MatchesCountToViewMissions - player.MatchesCount;

    /// <summary>Every mission of the current set is complete (so also when the set is empty).</summary>
    public bool AllMissionsComplete => completedMissionsCount == player.Missions.Count;

    public bool RewardIsReady => AllMissionsComplete && !player.MissionsRewardRecieved;

    /// <summary>
    /// A reward can be taken now: a set was issued, every mission of it is complete and its reward not yet taken. Unlike
    /// <see cref="RewardIsReady"/> this is false for the empty set, which pays nothing.
    /// </summary>
    public bool CanClaimReward => player.Missions.Count > 0 && RewardIsReady;

    /// <summary>The start of the mission day that <paramref name="now"/> lies in: the last <paramref name="reissueHour"/>:00 at or before it.</summary>
    public static DateTime MissionDayStart(DateTime now, int reissueHour)
    {
        var start = now.Date.AddHours(reissueHour);
        return now < start ? start.AddDays(-1) : start;
    }

    /// <summary>One countable action of the given kind happened: the current missions of that kind advance, up to their target.</summary>
    /// <remarks>Never fails, whatever the value: the call sites report and move on.</remarks>
    public void IncrementMissionProgress(MissionType type)
    {
        ProgressReported?.Invoke(type);
        var missions = player.Missions;
        bool changed = false;
        int completed = 0;
        for (int i = 0; i < missions.Count; i++)
        {
            var mission = missions[i];
            if (mission.Type != type || FindConfig(type) is not { } definition || mission.MissionProgress >= definition.Target)
            {
                continue;
            }
            mission.MissionProgress++;
            changed = true;
            if (mission.MissionProgress >= definition.Target)
            {
                completed++;
            }
        }
        if (!changed)
        {
            return;
        }
        completedMissionsCount += completed;
        player.Save();
        for (int i = 0; i < completed; i++)
        {
            Analytics.ReportDailyMissionComplete(type);
        }
        if (completed > 0 && AllMissionsComplete)
        {
            var issued = player.MissionsIssueDate;
            double hours = Math.Max(0d, (localNow() - issued).TotalHours);
            Analytics.ReportAllDailyMissionsComplete(Math.Max(0, player.MatchesCount - player.LastMissionsIssueMatchesCount), hours);
        }
        RaiseIfRewardChanged();
    }

    /// <summary>
    /// A start or a menu visit: once missions are open, draws a new set when the current one's day is over.
    /// </summary>
    /// <remarks>
    /// A set stamped later than now (the clock was put back, or the profile comes from a clock ahead) is taken as the
    /// set of the current mission day: it keeps its missions, progress and reward, and is restamped with the current
    /// day's start, so it is replaced at the next reissue hour rather than a day after a moment still to come.
    /// </remarks>
    public void RefreshMissions()
    {
        if (!ShouldShowDailyMissions)
        {
            return;
        }
        var now = localNow();
        var dayStart = MissionDayStart(now, config.MissionsReissueHour);
        var issued = player.MissionsIssueDate;
        if (issued > now)
        {
            log.LogWarning("The daily missions were issued at {Issued}, after the clock's {Now}; they count as issued at {DayStart}",
                issued, now, dayStart);
            player.MissionsIssueDate = dayStart;
            player.Save();
            return;
        }
        if (now - issued < TimeSpan.FromDays(1) && !HasUndefinedMission())
        {
            return;
        }
        if (CanClaimReward && !rewardSeen)
        {
            return; // finished, perhaps in a match that ended after the turn of the day: the reward waits to be seen
        }
        Issue(dayStart);
    }

    /// <summary>The current set's day is over: the next start or menu visit draws a new one unless its reward waits.</summary>
    public bool IsSetOverdue => player.MissionsIssueDate.AddDays(1) <= localNow();

    /// <summary>The missions panel showed the player a reward that can be claimed: once its day is over the set may go.</summary>
    public void MarkRewardSeen()
    {
        if (CanClaimReward)
        {
            rewardSeen = true;
        }
    }

    /// <summary>The panel's reward button was tapped: pays the set's reward once all of it is complete, only once.</summary>
    public void GetReward()
    {
        if (!CanClaimReward)
        {
            return;
        }
        player.MissionsRewardRecieved = true;
        player.SoftMoney = Player.AddCoins(player.SoftMoney, config.MissionsReward);
        player.Save();
        RaiseIfRewardChanged();
    }

    // different types in the order drawn; the generator follows the game's seed and the mission day, so a seeded run
    // draws the same set that day and every day brings its own
    private void Issue(DateTime dayStart)
    {
        var types = new List<MissionType>();
        int defined = 0;
        foreach (var definition in config.MissionConfigs)
        {
            if (types.Contains(definition.Type))
            {
                continue;
            }
            defined++;
            if (CanStillComplete(definition))
            {
                types.Add(definition.Type);
            }
        }
        new GameRandom(DrawSeed(seed, dayStart)).Shuffle(types);
        int count = Math.Min(config.MissionsCount, types.Count);
        if (defined < config.MissionsCount && !warnedShortDraw)
        {
            warnedShortDraw = true;
            log.LogWarning("missionsCount is {Count} but missionConfigs defines {Types} mission types; each set holds {Types} missions at most",
                config.MissionsCount, defined, defined);
        }
        var missions = player.Missions;
        missions.Clear();
        for (int i = 0; i < count; i++)
        {
            missions.Add(new MissionData { Type = types[i], MissionProgress = 0 });
        }
        player.MissionsRewardRecieved = false;
        rewardSeen = false;
        player.MissionsIssueDate = dayStart;
        player.LastMissionsIssueMatchesCount = player.MatchesCount;
        completedMissionsCount = CountComplete();
        player.Save();
        RaiseIfRewardChanged();
    }

    // a mission the player cannot finish would hold the day's reward back: only buying cars can run out, once too few
    // cars are left to buy
    private bool CanStillComplete(MissionConfig definition)
    {
        if (definition.Type != MissionType.BuyCars)
        {
            return true;
        }
        int unowned = 0;
        var skins = config.Skins;
        for (int i = 0; i < skins.Count; i++)
        {
            if (!player.OpenSkins.Contains(skins[i].Name))
            {
                unowned++;
            }
        }
        return unowned >= definition.Target;
    }

    internal static int DrawSeed(int seed, DateTime dayStart)
    {
        int day = (int)(dayStart.Ticks / TimeSpan.TicksPerDay);
        return unchecked(seed * -1640531535 ^ day);
    }

    private int CountComplete()
    {
        int complete = 0;
        foreach (var mission in player.Missions)
        {
            if (FindConfig(mission.Type) is { } definition && mission.MissionProgress >= definition.Target)
            {
                complete++;
            }
        }
        return complete;
    }

    // a set holding a type the configuration no longer defines could never be finished nor shown: it is replaced
    private bool HasUndefinedMission()
    {
        foreach (var mission in player.Missions)
        {
            if (FindConfig(mission.Type) is null)
            {
                return true;
            }
        }
        return false;
    }

    private MissionConfig? FindConfig(MissionType type)
    {
        var definitions = config.MissionConfigs;
        for (int i = 0; i < definitions.Count; i++)
        {
            if (definitions[i].Type == type)
            {
                return definitions[i];
            }
        }
        return null;
    }

    private void RaiseIfRewardChanged()
    {
        bool ready = RewardIsReady;
        if (ready == rewardWasReady)
        {
            return;
        }
        rewardWasReady = ready;
        RewardAvailableChanged?.Invoke();
    }
}
