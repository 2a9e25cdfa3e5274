using System.Collections;
using System.Globalization;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.UI;

/// <summary>The coin counter: shows the balance as a whole number and counts up to a new balance over a short time.</summary>
public sealed class TotalCoins : Behaviour
{
    internal Text? amount;
    private GameConfig? config;

    /// <summary>The number shown now (0 when the text is not a number).</summary>
    public int ShownAmount => ParseShown();

    public void Setup(GameConfig gameConfig)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        config = gameConfig;
    }

    /// <summary>Shows <paramref name="totalAmount"/> at once.</summary>
    public void SetCoinsAmount(int totalAmount)
    {
        if (amount is not null)
        {
            amount.Value = CounterText.Of(totalAmount);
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
        int start = ParseShown();
        int difference = totalAmount - start;
        float speed = recountTime > 0f ? difference / recountTime : float.PositiveInfinity;
        float elapsed = 0f;
        int increment = 0;
        while (true)
        {
            if (elapsed >= recountTime || increment >= difference)
            {
                SetCoinsAmount(totalAmount);
                yield break;
            }
            elapsed += Time.DeltaTime;
            increment = (int)MathF.Min(difference, MathF.Floor(elapsed * speed));
            SetCoinsAmount(start + increment);
            yield return null;
        }
    }

    private int ParseShown() =>
        amount is not null && int.TryParse(amount.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : 0;
}
