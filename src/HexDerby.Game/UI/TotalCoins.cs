using System.Collections;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.UI;

/// <summary>
/// The coin counter: shows the balance (shortened from a million on, so it stays on one line) and counts up to a new
/// balance over a short time.
/// </summary>
public sealed class TotalCoins : Behaviour
{
    internal Text? amount;
    private GameConfig? config;
    private int shown;

    /// <summary>The number shown now; a shortened text stands for this exact number.</summary>
    public int ShownAmount => shown;

    public void Setup(GameConfig gameConfig)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        config = gameConfig;
    }

    /// <summary>Shows <paramref name="totalAmount"/> at once.</summary>
    public void SetCoinsAmount(int totalAmount)
    {
        shown = totalAmount;
        if (amount is not null)
        {
            amount.Value = CounterText.Coins(totalAmount);
        }
    }

    /// <summary>One bounce of the counter along the configuration's coin bounce curve.</summary>
    public void Bounce()
    {
        if (config is null || !IsActiveAndEnabled)
        {
            return;
        }
        StartRoutine(Transform.Bounce(config.CoinsBounceCurve));
    }

    /// <summary>Counts up from the number shown to <paramref name="totalAmount"/>; a lower or equal balance shows at once.</summary>
    public void Recount(int totalAmount)
    {
        if (!IsActiveAndEnabled)
        {
            SetCoinsAmount(totalAmount); // nothing can animate on a hidden counter
            return;
        }
        StartRoutine(VisualizeRecount(totalAmount));
    }

    private IEnumerator VisualizeRecount(int totalAmount)
    {
        float recountTime = config?.CoinsRecountTime ?? 0f;
        int start = shown;
        // in long: a count from a negative shown number up to a full balance does not fit an int
        long difference = (long)totalAmount - start;
        double speed = recountTime > 0f ? difference / (double)recountTime : double.PositiveInfinity;
        float elapsed = 0f;
        long increment = 0;
        while (true)
        {
            if (elapsed >= recountTime || increment >= difference)
            {
                SetCoinsAmount(totalAmount);
                yield break;
            }
            elapsed += Time.DeltaTime;
            increment = (long)Math.Min(difference, Math.Floor(elapsed * speed));
            SetCoinsAmount((int)(start + increment));
            yield return null;
        }
    }
}
