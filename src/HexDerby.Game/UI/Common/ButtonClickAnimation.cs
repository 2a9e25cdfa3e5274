using System.Collections;
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Engine.UI;

namespace HexDerby.Game.UI.Common;

/// <summary>
/// Scales a button down along a curve while it is pressed and back when it is released; a quick tap still plays the
/// whole press before the release.
/// </summary>
/// <remarks>
/// The curve's first key is the rest value and its last key the fully pressed one. Pressing and releasing move one
/// position on the curve forward and back, so a new press during a release turns back from where the release was.
/// </remarks>
public class ButtonClickAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    internal Curve animationCurve = new(new Keyframe(0f, 1f), new Keyframe(0.08f, 0.9f));
    internal Button? button;

    protected Vector3 originalLocalScale = Vector3.One;
    private float elapsedAnimation;
    private Routine? currentRoutine;
    private bool isAnimatingDown;
    private bool isAnimationUpWait;

    /// <summary>Seconds into the press curve.</summary>
    public float ElapsedAnimation => elapsedAnimation;

    protected override void Awake()
    {
        originalLocalScale = Transform.LocalScale;
    }

    public void OnPointerDown(PointerEventData pointer) => AnimationDown();

    public void OnPointerUp(PointerEventData pointer) => AnimationUp();

    public void AnimationDown()
    {
        isAnimatingDown = true;
        isAnimationUpWait = false;
        if (button is null || button.IsInteractable())
        {
            Run(RoutineAnimationDown());
        }
    }

    public void AnimationUp()
    {
        if (!isAnimatingDown)
        {
            Run(RoutineAnimationUp());
        }
        else
        {
            isAnimationUpWait = true;
        }
    }

    /// <summary>A press routine starts.</summary>
    protected virtual void StartAnimation() { }

    /// <summary>A release routine has finished, or the component was disabled.</summary>
    protected virtual void EndAnimation() { }

    protected override void OnDisable()
    {
        StopAllRoutines();
        Transform.LocalScale = originalLocalScale;
        isAnimationUpWait = false;
        // a press cut short must not leave the next one waiting for a press routine that no longer runs
        isAnimatingDown = false;
        elapsedAnimation = 0f;
        currentRoutine = null;
        EndAnimation();
    }

    private void Run(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        StopRoutine(currentRoutine);
        currentRoutine = StartRoutine(routine);
    }

    private IEnumerator RoutineAnimationDown()
    {
        StartAnimation();
        float total = animationCurve.EndTime;
        while (elapsedAnimation < total)
        {
            SetScale(animationCurve.Evaluate(elapsedAnimation));
            elapsedAnimation += Time.DeltaTime;
            yield return null;
        }
        SetScale(animationCurve.Keys[^1].Value);
        isAnimatingDown = false;
        if (isAnimationUpWait)
        {
            Run(RoutineAnimationUp());
        }
    }

    private IEnumerator RoutineAnimationUp()
    {
        while (elapsedAnimation > 0f)
        {
            SetScale(animationCurve.Evaluate(elapsedAnimation));
            elapsedAnimation -= Time.DeltaTime;
            yield return null;
        }
        SetScale(animationCurve.Keys[0].Value);
        EndAnimation();
    }

    private void SetScale(float factor) => Transform.LocalScale = originalLocalScale * factor;
}
