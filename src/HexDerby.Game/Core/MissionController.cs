using HexDerby.Game.Configuration;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>
/// Owns the daily-mission state the rest of the game sees: the match and the shop report countable actions here,
/// the missions panel reads its figures and asks for the reward.
/// </summary>
/// <remarks>
/// The mission rules are not active in this game: issuing, counting and paying change nothing, so the profile's
/// mission list stays as it was created or loaded. The reporting points stay in place for when rules arrive.
/// </remarks>
public sealed class MissionController
{
    private readonly GameConfig config;
    private readonly Player player;
#pragma warning disable CS0649 // stays 0 while the mission rules are inactive
    private int completedMissionsCount;
#pragma warning restore CS0649

    public MissionController(GameConfig config, Player player)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(player);
        this.config = config;
        this.player = player;
    }

    /// <summary>Per-launch flag; nothing reads or sets it yet.</summary>
    public bool IsShowedDailyMissionsPopupInSession { get; set; }

    /// <summary>Meant to be raised whenever <see cref="RewardIsReady"/> may have changed; the inactive rules never raise it.</summary>
#pragma warning disable CS0067 // kept for the panel and the menu to subscribe to
    public event Action? RewardAvailableChanged;
#pragma warning restore CS0067

    public int CompletedMissionsCount => completedMissionsCount;

    public bool ShouldShowDailyMissions => player.MatchesCount >= config.MatchesCountToViewMissions;

    /// <summary>Matches still to play before the missions open; negative once they are open.</summary>
    public int LeftMatchToShowDailyMissions => config.MatchesCountToViewMissions - player.MatchesCount;

    public bool AllMissionsComplete => completedMissionsCount == player.Missions.Count;

    public bool RewardIsReady => AllMissionsComplete && !player.MissionsRewardRecieved;

    /// <summary>Counts one action of <paramref name="type"/>; the inactive rules count nothing.</summary>
    public void IncrementMissionProgress(MissionType type)
    {
    }

    /// <summary>Issues a new set when one is due; the inactive rules issue none.</summary>
    public void RefreshMissions()
    {
    }

    /// <summary>Pays the reward of a completed set; the inactive rules pay nothing.</summary>
    public void GetReward()
    {
    }
}
