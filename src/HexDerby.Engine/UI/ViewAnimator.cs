using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// An animation state holder for a view: named bool parameters, one of which ("IsOpen" by default) drives an open
/// tween and a close tween of the object's scale and alpha, with events as each starts and ends.
/// </summary>
/// <remarks>
/// Turning the open parameter true plays the open tween from wherever the view stands; turning it false plays the
/// close tween back. Setting a parameter to the value it has changes nothing. The tweens run on unscaled time by
/// default, so views open and close while the game is paused, and they advance only while the object is active.
/// The view starts in its closed pose (scale × <see cref="ClosedScale"/>, alpha <see cref="ClosedAlpha"/>) unless
/// <see cref="StartOpen"/> is set. Alpha goes through a <see cref="CanvasGroup"/> on the object, added if missing.
/// A zero duration completes on the next frame.
/// </remarks>
public sealed class ViewAnimator : Behaviour
{
    public const string IS_OPEN = "IsOpen";

    private readonly Dictionary<int, bool> bools = new();
    private float openDuration = 0.25f;
    private float closeDuration = 0.2f;
    private float progress;
    private bool initialized;
    private Vector3 baseScale = Vector3.One;
    private Vector2 basePosition;
    private RectTransform? rect;
    private CanvasGroup? group;

    /// <summary>A stable id for a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h = (h ^ name[i]) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>The parameter that opens and closes the view.</summary>
    public string OpenParameter
    {
        get;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            field = value;
            OpenParameterId = StringToHash(value);
        }
    } = IS_OPEN;

    public int OpenParameterId { get; private set; } = StringToHash(IS_OPEN);

    /// <summary>Seconds of the open tween.</summary>
    public float OpenDuration
    {
        get => openDuration;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            openDuration = value;
        }
    }

    /// <summary>Seconds of the close tween.</summary>
    public float CloseDuration
    {
        get => closeDuration;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            closeDuration = value;
        }
    }

    /// <summary>Scale factor of the closed pose, relative to the scale the object had when the animator woke.</summary>
    public float ClosedScale { get; set; } = 0.8f;

    /// <summary>Alpha of the closed pose.</summary>
    public float ClosedAlpha { get; set; }

    /// <summary>
    /// Offset of the closed pose from the anchored position the view had when the animator woke, in canvas units
    /// (y up; (0, -400) slides in from below). Zero leaves the position alone.
    /// </summary>
    public Vector2 ClosedOffset { get; set; }

    /// <summary>Easing of the open tween over normalised time 0..1 (0 = closed pose, 1 = open pose); smooth by default.</summary>
    public Curve OpenCurve { get; set; } = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Easing of the close tween, read from 1 (start of closing) down to 0.</summary>
    public Curve CloseCurve { get; set; } = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Run on real time (the default) rather than game time.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>Start in the open pose with the open parameter already true.</summary>
    public bool StartOpen { get; set; }

    public ViewAnimatorState State { get; private set; } = ViewAnimatorState.Closed;

    /// <summary>0 at the closed pose, 1 at the open pose.</summary>
    public float Progress => progress;

    public event Action<ViewAnimator>? OpenStarted;
    public event Action<ViewAnimator>? OpenEnded;
    public event Action<ViewAnimator>? CloseStarted;

    /// <summary>The close tween has reached the closed pose: the moment a closing popup removes itself.</summary>
    public event Action<ViewAnimator>? CloseEnded;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id)
    {
        EnsureInitialized();
        return bools.TryGetValue(id, out bool v) && v;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        EnsureInitialized();
        bool old = bools.TryGetValue(id, out bool v) && v;
        bools[id] = value;
        if (id != OpenParameterId || old == value)
        {
            return;
        }
        if (value)
        {
            State = ViewAnimatorState.Opening;
            OpenStarted?.Invoke(this);
        }
        else
        {
            State = ViewAnimatorState.Closing;
            CloseStarted?.Invoke(this);
        }
    }

    /// <summary>Jumps to the open or closed pose at once, setting the open parameter, without events.</summary>
    public void Snap(bool open)
    {
        EnsureInitialized();
        bools[OpenParameterId] = open;
        progress = open ? 1f : 0f;
        State = open ? ViewAnimatorState.Open : ViewAnimatorState.Closed;
        ApplyPose(progress);
    }

    protected override void Awake() => EnsureInitialized();

    protected override void Update()
    {
        if (State is ViewAnimatorState.Open or ViewAnimatorState.Closed)
        {
            return;
        }
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (State == ViewAnimatorState.Opening)
        {
            progress = openDuration <= 0f ? 1f : MathF.Min(1f, progress + dt / openDuration);
            ApplyPose(OpenCurve.Evaluate(progress));
            if (progress >= 1f)
            {
                State = ViewAnimatorState.Open;
                OpenEnded?.Invoke(this);
            }
        }
        else
        {
            progress = closeDuration <= 0f ? 0f : MathF.Max(0f, progress - dt / closeDuration);
            ApplyPose(CloseCurve.Evaluate(progress));
            if (progress <= 0f)
            {
                State = ViewAnimatorState.Closed;
                CloseEnded?.Invoke(this);
            }
        }
    }

    private void EnsureInitialized()
    {
        if (initialized || !IsAttachedToAny)
        {
            return;
        }
        initialized = true;
        baseScale = Transform.LocalScale;
        rect = GameObject.GetComponent<RectTransform>();
        basePosition = rect?.AnchoredPosition ?? Vector2.Zero;
        if (ClosedAlpha < 1f)
        {
            group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        }
        if (StartOpen)
        {
            bools[OpenParameterId] = true;
            progress = 1f;
            State = ViewAnimatorState.Open;
        }
        ApplyPose(progress);
    }

    private void ApplyPose(float eased)
    {
        float s = ClosedScale + (1f - ClosedScale) * eased;
        Transform.LocalScale = baseScale * s;
        if (group is not null)
        {
            group.Alpha = ClosedAlpha + (1f - ClosedAlpha) * eased;
        }
        if (rect is not null && ClosedOffset != Vector2.Zero)
        {
            rect.AnchoredPosition = basePosition + ClosedOffset * (1f - eased);
        }
    }
}
