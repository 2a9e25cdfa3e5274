using HexDerby.Engine.Time;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Core;

public sealed partial class Meta
{
    /// <summary>
    /// The match reports the player's final place: the level advances, the prize is paid and saved, the match is
    /// reported; after a short delay an interstitial may run, then the final screen opens.
    /// </summary>
    /// <remarks>
    /// Everything up to the delay runs inside the caller. The wait is game time, so the end of the match can be seen and
    /// a suspended app only delays it. An error ends the sequence: it is logged and reported, no later step runs, and
    /// the game goes back to the menu on the next frame (not inside the match's fall-out handling, which goes on after
    /// this returns).
    /// </remarks>
    public void FinishGame(int place, bool usedGloves) => matchEnd = RunMatchEnd(place, usedGloves);

    /// <summary>The current or last match-end sequence; null before the first. It never faults.</summary>
    public Task? MatchEnd => matchEnd;

    private async Task RunMatchEnd(int place, bool usedGloves)
    {
        try
        {
            await FinishGameSequence(place, usedGloves);
        }
        catch (Exception e)
        {
            ReportMatchEndFailure(e);
            await ReturnToMenuAfterFailure();
        }
    }

    private async Task FinishGameSequence(int place, bool usedGloves)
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
                try
                {
                    ProceedToFinalScreen(matchResult!);
                }
                catch (Exception e)
                {
                    // the rest of the match end, run from the ad service's event: fails the same way
                    ReportMatchEndFailure(e);
                    matchEnd = ReturnToMenuAfterFailure();
                }
                break;
            case AdsStatus.Available:
            case AdsStatus.Started:
            case AdsStatus.Clicked:
                break; // wait for the ad to end
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }

    private void ReportMatchEndFailure(Exception e)
    {
        Log.LogError(e, "The end of the match failed; going back to the menu");
        try
        {
            Analytics.ReportError("match end failed: " + e.Message, e.StackTrace);
        }
        catch (Exception reportError)
        {
            Log.LogError(reportError, "Could not report the failed end of the match");
        }
    }

    // the player is never left on a match that has ended: the remaining bots go and the menu opens as after the final screen
    private async Task ReturnToMenuAfterFailure()
    {
        try
        {
            await GameTask.NextFrame();
            if (!IsAlive)
            {
                return;
            }
            Advertisement.OnInterstitial -= afterMatchInterstitial;
            game.FinishGameForBots();
            GoToMenu();
        }
        catch (OperationCanceledException)
        {
            // the engine shut down meanwhile
        }
        catch (Exception e)
        {
            Log.LogError(e, "Could not go back to the menu after the end of the match failed");
        }
    }
}
