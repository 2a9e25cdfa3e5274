/*
 * Fills one row of the standings and keeps the player's row moving. Setup stores the racer, writes
 * the texts and colours through whichever widgets are set, and for the player starts the Bounce
 * routine, which then repeats on its own. UpdateCoins can later replace the prize text without
 * touching the rest of the row.
 */
using System.Collections;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Core;

namespace HexDerby.Game.UI.Common;

/// <summary>One line of the standings: place, name and prize; the player's line is coloured and bounces now and then.</summary>
public sealed class RacerPlateView : Behaviour
{
    internal Text? placeText;
    internal Text? nickText;
    internal Text? coinsText;
    internal Image? backgroundImage;
    internal Color playerBackgroundColor = Color.FromRgba(255, 214, 64);
    internal Color playerTextColor = Color.FromRgba(120, 60, 0);
    /// <summary>
    /// Starts and ends at 1 with a peak of 1.06 at 0.12, so a finished bounce leaves no offset.
    /// </summary>
    internal Curve bounceCurve = new(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.06f), new Keyframe(0.3f, 1f));
    internal float bouncePeriod = 1.5f;
    /// <summary>Shown only on the player's plate (a "you" mark); optional.</summary>
    internal SceneObject? playerMark;
    /// <summary>Optional: the badge behind the place, coloured for the first places.</summary>
    internal Image? placeBadge;
    /// <summary>
    /// Index 0 colours first place; the length sets how many places get a colour.
    /// </summary>
    internal Color[] podiumColors = Array.Empty<Color>();

    /// <summary>
    /// Built from bouncePeriod on the first bounce and then reused, so later changes to the period
    /// have no effect.
    /// </summary>
    private WaitForSeconds? pause;

    public bool IsPlayer { get; private set; }

    public RacerInfo Racer { get; private set; }

    public string CoinsText => coinsText?.Value ?? "";

    public void Setup(RacerInfo racer, bool isPlayer)
    {
        Racer = racer;
        IsPlayer = isPlayer;
        if (placeText is not null)
        {
            placeText.Value = "#" + racer.Place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (nickText is not null)
        {
            nickText.Value = racer.Name ?? "";
        }
        if (coinsText is not null)
        {
            coinsText.Value = CounterText.Plus(racer.Coins);
        }
        playerMark?.SetActive(isPlayer);
        // With three colours, place 3 takes index 2 and place 4 leaves the badge as it is.
        if (placeBadge is not null && racer.Place >= 1 && racer.Place <= podiumColors.Length)
        {
            placeBadge.Color = podiumColors[racer.Place - 1];
        }
        if (isPlayer)
        {
            if (backgroundImage is not null)
            {
                backgroundImage.Color = playerBackgroundColor;
            }
            if (nickText is not null)
            {
                nickText.Color = playerTextColor;
            }
            // An inactive plate still gets its texts and colours, but no bounce.
            if (IsActiveAndEnabled)
            {
                StartRoutine(Bounce());
            }
        }
    }

    /// <summary>
    /// Changes the shown text only; Racer.Coins keeps the amount given to Setup.
    /// </summary>
    public void UpdateCoins(int newAmount)
    {
        if (coinsText is not null)
        {
            coinsText.Value = CounterText.Plus(newAmount);
        }
    }

    private IEnumerator Bounce()
    {
        pause ??= new WaitForSeconds(bouncePeriod);
        while (true)
        {
            if (!IsActiveAndEnabled)
            {
                yield break;
            }
            // Waiting first puts the opening bounce one period after the start.
            yield return pause;
            yield return Transform.Bounce(bounceCurve);
        }
    }
}
