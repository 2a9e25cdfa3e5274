using HexDerby.Game.Configuration;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>
/// The daily-mission state the rest of the game sees: the match and the shop report countable actions here, the
/// missions panel reads its figures and asks for the reward.
/// </summary>
/// <remarks>
/// The mission rules themselves are switched off in this game: issuing, counting and paying change nothing, so the
/// profile's mission list keeps what it was loaded with and nothing is ever completed. The reporting points stay in
/// place so the rules can be added here alone. Main thread only.
/// </remarks>
public sealed class MissionController
{
    private readonly GameConfig config;
    private readonly Player player;
    // stays 0 while the mission rules are off; the rules would keep it in step with the profile's list
    private readonly int completedMissionsCount = 0;

    public MissionController(GameConfig config, Player player)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(player);
        this.config = config;
        this.player = player;
    }

    /// <summary>Per-launch flag kept for the missions popup; nothing sets it.</summary>
    public bool IsShowedDailyMissionsPopupInSession { get; set; }

    /// <summary>Meant for whenever <see cref="RewardIsReady"/> may have changed; the inactive rules never raise it.</summary>
#pragma warning disable CS0067 // part of the panel's contract; raised only once mission rules exist
    public event Action? RewardAvailableChanged;
#pragma warning restore CS0067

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

    /// <summary>One countable action of the given kind happened.</summary>
    /// <remarks>Never fails, whatever the value: the call sites report and move on.</remarks>
    public void IncrementMissionProgress(MissionType type)
    {
        // mission rules are not active: nothing is counted
        ProgressReported?.Invoke(type);
    }

    /// <summary>The menu is about to open the missions panel.</summary>
    public void RefreshMissions()
    {
        // mission rules are not active: no set is issued
    }

    /// <summary>The panel's reward button was tapped.</summary>
    public void GetReward()
    {
        // mission rules are not active: no coins are paid and the reward is not marked as taken
    }
}
