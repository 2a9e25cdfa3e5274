using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Engine.Time;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

public sealed partial class Meta
{
    /// <summary>
    /// The match reports the player's final place: the level advances, the prize is paid and saved, the match is
    /// reported; after a short delay an interstitial may run, then the final screen opens.
    /// </summary>
    /// <remarks>
    /// Everything up to the delay runs inside the caller. The wait is game time, so the end of the match can be seen and
    /// a suspended app only delays it. An error ends the sequence and goes to the engine's error log through the game
    /// thread's context; no later step runs.
    /// </remarks>
    public async void FinishGame(int place, bool usedGloves)
    {
        var cfg = Cfg;
        var player = Player;
        if (cfg.CanShowAdAfterGames < player.MatchesCount)
        {
            if (!Advertisement.CanShowBanner)
            {
                Advertisement.CanShowBanner = true;
            }
            Advertisement.ShowBanner();
        }

        int level = player.CurrentLevel;
        player.CurrentLevel = level + 1;
        var sounds = SoundManager.Instance;
        if (place == 1)
        {
            player.WinCount++;
            missionController.IncrementMissionProgress(MissionType.CompleteLevels);
            if ((player.CurrentLevel - 1) % cfg.MaxLevelsInStage == 0)
            {
                missionController.IncrementMissionProgress(MissionType.CompleteBlock);
            }
            sounds?.PlayWin();
        }
        else
        {
            player.LooseCount++;
            sounds?.PlayDrawn();
        }

        int prize = cfg.GetMoneyPrize(place);
        matchResult = new MatchResult(place, prize);
        player.SoftMoney = Player.AddCoins(player.SoftMoney, prize);
        player.Save();

        int seconds = (int)(Time.Time - startLevelTime);
        Analytics.ReportLevelFinish(sessionMatchesCount, player.MatchesCount, place, seconds, level, usedGloves);
        Analytics.ReportLevelFinishFunnel(LevelFinishStep.FinishGame);
        if (usedGloves)
        {
            missionController.IncrementMissionProgress(MissionType.UseGloves);
        }

        float delaySeconds = MathF.Round(cfg.GameOverDelay * 1000f, MidpointRounding.ToEven) / 1000f;
        try
        {
            await GameTask.Delay(delaySeconds);
        }
        catch (OperationCanceledException)
        {
            return; // the engine shut down during the wait
        }
        if (!IsAlive)
        {
            return; // the scene went away during the wait
        }

        if (!CheckRateUs() && player.MatchesCount >= cfg.CanShowAdAfterGames && backgroundAdController.CanShowInterstitial)
        {
            Analytics.ReportLevelFinishFunnel(LevelFinishStep.InterstitialShow);
            Advertisement.OnInterstitial += afterMatchInterstitial;
            Advertisement.ShowInterstitial(AdsPlacement.AfterMatchInterstitial); // the final screen opens from the handler
            return;
        }
        ProceedToFinalScreen(matchResult);
    }

    /// <summary>Whether a rate-us prompt takes the place of the after-match interstitial: never.</summary>
    public bool CheckRateUs() => false;

    private void AdvertisementOnInterstitialAfterMatch(AdsStatus status)
    {
        switch (status)
        {
            case AdsStatus.NotAvailable:
            case AdsStatus.FailedToStart:
            case AdsStatus.Canceled:
            case AdsStatus.Watched:
                ProceedToFinalScreen(matchResult!);
                break;
            case AdsStatus.Available:
            case AdsStatus.Started:
            case AdsStatus.Clicked:
                break; // wait for the ad to end
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }
}
