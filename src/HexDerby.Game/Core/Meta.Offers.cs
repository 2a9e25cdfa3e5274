using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

// the booster offers and grants, and the rate-us timing, as the menu, the offer popups and the match end read them
public sealed partial class Meta
{
    public bool ShouldShowGlovesRewarded => BoosterOffers.ShouldShowGlovesRewarded(game.DoesPlayerHasGloves, Player.MatchesCount);

    public bool ShouldShowRocketRewarded => BoosterOffers.ShouldShowRocketRewarded(game.DoesPlayerHasRocket, Player.MatchesCount, Cfg.RocketBonusStartWithMatch);

    public bool ShowAdForGloves => BoosterOffers.ShowAdForGloves(Player.GlovesCount);

    public bool ShowAdForRocket => BoosterOffers.ShowAdForRocket(Player.RocketCount);

    /// <summary>Play opens the free gloves offer before the second match.</summary>
    public bool ShouldShowGlovesPopup => BoosterOffers.ShouldShowGlovesPopup(Player.GlovesCount, Player.MatchesCount);

    /// <summary>Play opens the free rocket offer before the first match with rockets.</summary>
    public bool ShouldShowRocketPopup => BoosterOffers.ShouldShowRocketPopup(Player.RocketCount, Player.MatchesCount, Cfg.RocketBonusStartWithMatch);

    public bool ShowFirstRateUs => RateUsTiming.ShowFirstRateUs(Cfg, Player);

    public bool TimeToRepeatRateUs => RateUsTiming.TimeToRepeatRateUs(Cfg, Player, sessionMatchesCount, LocalNow());

    public bool ExceedRateUsDeclines => RateUsTiming.ExceedRateUsDeclines(Cfg, Player);

    public int GetCurrentTimeDiffForRateUs() => RateUsTiming.GetCurrentTimeDiffForRateUs(Player, LocalNow());

    public void GivePlayerGlovesBooster(GamePlace gamePlace)
    {
        game.GivePlayerGlovesBooster();
        Player.GlovesCount++;
        Player.Save();
        SoundManager.Instance?.GetBooster();
        Analytics.ReportGlovesBoosterReceive(gamePlace);
    }

    public void GivePlayerRocketBooster(GamePlace gamePlace)
    {
        game.GivePlayerRocketBooster();
        Player.RocketCount++;
        Player.Save();
        SoundManager.Instance?.GetBooster();
        Analytics.ReportRocketBoosterReceive(gamePlace);
    }
}
