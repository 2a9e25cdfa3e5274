using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Flow;

public sealed class MissionControllerTests
{
    private readonly GameConfig config = FakeTemplates.BuiltIn();

    [Fact]
    public void NewProfile_HasItsEmptySetCompleteAndTheRewardReady_AndTakingItChangesNothing()
    {
        var player = new Player { Missions = new List<MissionData>() };
        var missions = new MissionController(config, player);
        Assert.True(missions.AllMissionsComplete);
        Assert.True(missions.RewardIsReady);
        Assert.Equal(0, missions.CompletedMissionsCount);

        int coins = player.SoftMoney;
        missions.GetReward();
        missions.RefreshMissions();
        Assert.True(missions.RewardIsReady);
        Assert.False(player.MissionsRewardRecieved);
        Assert.Equal(coins, player.SoftMoney);
        Assert.Empty(player.Missions);
    }

    [Fact]
    public void LoadedMissions_StayAsTheyWere_WhateverIsReported()
    {
        var player = new Player { Missions = new List<MissionData> { new() { Type = MissionType.Jump, MissionProgress = 3 } } };
        var missions = new MissionController(config, player);
        bool raised = false;
        missions.RewardAvailableChanged += () => raised = true;

        foreach (var type in Enum.GetValues<MissionType>())
        {
            missions.IncrementMissionProgress(type);
        }

        Assert.Equal(3, player.Missions[0].MissionProgress);
        Assert.False(missions.AllMissionsComplete);
        Assert.False(missions.RewardIsReady);
        Assert.False(raised);
    }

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
}
