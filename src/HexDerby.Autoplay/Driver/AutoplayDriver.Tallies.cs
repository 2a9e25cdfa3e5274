using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Autoplay.Driver;

// what each match's record counts from the game's own events: boosters received, cars bought, the player's rocket hits, pushes and
// knock-outs, and the ads that came on screen
public sealed partial class AutoplayDriver
{
    private MissionController? missionsHeard;
    private Car? carHeard;
    private int glovesBefore;
    private int rocketsBefore;
    private int adsSinceLastMatch;
    private int skinsBefore;
    private Action<MissionType>? onMissionProgress;
    private Action<Car, Car>? onRocketStruck;

    // the profile as the run found it: boosters it already held are not this run's
    private void StartTallies(Player player)
    {
        glovesBefore = player.GlovesCount;
        rocketsBefore = player.RocketCount;
        adsSinceLastMatch = 0;
        skinsBefore = player.OpenSkins.Count;
    }

    // a match starts: its level, and its car and the missions heard from now on
    private void BeginMatchTallies(Meta m, AutoplayMatch match)
    {
        match.LevelPlayed = m.Player.CurrentLevel;
        onMissionProgress ??= OnMissionProgress;
        onRocketStruck ??= OnRocketStruck;
        if (!ReferenceEquals(missionsHeard, m.MissionController))
        {
            StopHearingMissions();
            missionsHeard = m.MissionController;
            if (missionsHeard is not null)
            {
                missionsHeard.ProgressReported += onMissionProgress;
            }
        }
        StopHearingCar();
        carHeard = m.Game.PlayerCar;
        carHeard.RocketStruck += onRocketStruck;
    }

    // the record is complete: the boosters and ads since the previous one are its own
    private void CloseMatchTallies(AutoplayMatch match, Player player)
    {
        match.GlovesTaken = player.GlovesCount - glovesBefore;
        match.RocketsTaken = player.RocketCount - rocketsBefore;
        match.AdsShown = adsSinceLastMatch;
        match.Purchases = player.OpenSkins.Count - skinsBefore;
        StartTallies(player);
        StopHearingCar();
    }

    private void CountAd(AdsStatus status)
    {
        if (status == AdsStatus.Started)
        {
            adsSinceLastMatch++;
        }
    }

    private void OnMissionProgress(MissionType type)
    {
        if (current is null)
        {
            return;
        }
        if (type == MissionType.Collide)
        {
            current.Pushes++;
        }
        else if (type == MissionType.KnockOut)
        {
            current.KnockOuts++;
        }
    }

    private void OnRocketStruck(Car owner, Car target)
    {
        if (current is not null)
        {
            current.RocketHits++;
        }
    }

    private void StopTallies()
    {
        StopHearingMissions();
        StopHearingCar();
    }

    private void StopHearingMissions()
    {
        if (missionsHeard is not null)
        {
            missionsHeard.ProgressReported -= onMissionProgress;
            missionsHeard = null;
        }
    }

    private void StopHearingCar()
    {
        if (carHeard is not null)
        {
            carHeard.RocketStruck -= onRocketStruck;
            carHeard = null;
        }
    }
}
