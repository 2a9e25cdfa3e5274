namespace HexDerby.Game.AnalyticsSystems;

/// <summary>Steps of the after-match funnel, sent by name.</summary>
public enum LevelFinishStep
{
    FinishGame = 0,
    FinalScreenShow = 1,
    InterstitialShow = 2,
    RewardedVideoStart = 3,
    RewardedVideoEnd = 4,
    ContinueMenuScreen = 5,
    NoThanksMenuScreen = 6,
}
