namespace HexDerby.Game.AnalyticsSystems;

/// <summary>Why the rate-us prompt was shown, sent by name.</summary>
public enum RateUsShowReason
{
    WinGameAfterSomeTime = 0,
}
