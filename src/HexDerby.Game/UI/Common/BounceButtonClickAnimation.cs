using System.Collections;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Time;
using HexDerby.Game.Common;

namespace HexDerby.Game.UI.Common;

/// <summary>A pressable button that also bounces once every <see cref="BouncePeriod"/> seconds while shown and not pressed.</summary>
/// <remarks>The bounce sets the scale to the curve's value itself, so bouncing buttons are authored at local scale 1.</remarks>
public class BounceButtonClickAnimation : ButtonClickAnimation
{
    protected internal Curve bounceCurve = new(new Keyframe(0f, 1f), new Keyframe(0.15f, 1.12f), new Keyframe(0.3f, 0.96f), new Keyframe(0.42f, 1f));
    protected internal float bouncePeriod = 3f;

    private Routine? bounceRoutine;
    private WaitForSeconds? pause;
    private float pauseSeconds = float.NaN;

    public float BouncePeriod => bouncePeriod;

    /// <summary>True while the idle bounce runs.</summary>
    public bool IsBouncing => bounceRoutine is { IsRunning: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        StartBounce();
    }

    protected override void StartAnimation()
    {
        StopBounce();
    }

    protected override void EndAnimation()
    {
        if (IsActiveAndEnabled)
        {
            StartBounce();
        }
        else
        {
            StopBounce();
        }
    }

    private void StartBounce()
    {
        StopBounce();
        bounceRoutine = StartRoutine(TickBounce());
    }

    private void StopBounce()
    {
        StopRoutine(bounceRoutine);
        bounceRoutine = null;
    }

    private IEnumerator TickBounce()
    {
        while (true)
        {
            if (pause is null || pauseSeconds != bouncePeriod)
            {
                pauseSeconds = bouncePeriod;
                pause = new WaitForSeconds(bouncePeriod);
            }
            yield return pause;
            yield return Transform.Bounce(bounceCurve);
        }
    }
}
