namespace HexDerby.Engine.UI;

/// <summary>Where a <see cref="ViewAnimator"/> stands between its closed and open poses.</summary>
public enum ViewAnimatorState
{
    Closed,
    Opening,
    Open,
    Closing,
}
