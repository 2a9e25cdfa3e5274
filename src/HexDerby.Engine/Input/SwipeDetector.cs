using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Input;

/// <summary>
/// Watches the engine's touches and reports a quick, long enough, nearly straight stroke of one finger as a direction.
/// </summary>
/// <remarks>
/// One finger is followed at a time: the first that goes down while none is followed. Its stroke is judged when it
/// lifts: from where it went down to where it came up, within <see cref="MaxDuration"/> seconds of real time, at least
/// <see cref="MinDistance"/> (a fraction of the screen's shorter side) long, and no more than
/// <see cref="MaxAngleDegrees"/> off the nearest axis. A cancelled touch reports nothing. Works only while the
/// behaviour is active, so a detector on a panel hears swipes only while the panel shows. Allocation-free.
/// </remarks>
public sealed class SwipeDetector : Behaviour
{
    public const float DEFAULT_MIN_DISTANCE = 0.1f;
    public const float DEFAULT_MAX_DURATION = 0.8f;
    public const float DEFAULT_MAX_ANGLE_DEGREES = 45f;

    private float minDistance = DEFAULT_MIN_DISTANCE;
    private float maxDuration = DEFAULT_MAX_DURATION;
    private float maxAngleDegrees = DEFAULT_MAX_ANGLE_DEGREES;
    private int fingerId = -1;
    private Vector2 startPosition;
    private double startTime;

    /// <summary>Raised once per recognised swipe, in the frame the finger lifts.</summary>
    public event Action<SwipeDirection>? SwipeDetected;

    /// <summary>Shortest stroke that counts, as a fraction of the screen's shorter side.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            minDistance = value;
        }
    }

    /// <summary>Longest time, in seconds of real time, from touching down to lifting.</summary>
    public float MaxDuration
    {
        get => maxDuration;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            maxDuration = value;
        }
    }

    /// <summary>How far, in degrees, a stroke may lean from the nearest axis; 45 accepts every long enough stroke.</summary>
    public float MaxAngleDegrees
    {
        get => maxAngleDegrees;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 45f);
            maxAngleDegrees = value;
        }
    }

    /// <summary>False reports only left and right strokes (a page flipper that ignores scrolling).</summary>
    public bool ReportsVertical { get; set; } = true;

    /// <summary>The finger followed now, or -1.</summary>
    public int TrackedFinger => fingerId;

    /// <summary>
    /// The direction of a stroke of <paramref name="delta"/> window pixels (y down), or null when it is shorter than
    /// <paramref name="minDistance"/> pixels or leans more than <paramref name="maxAngleDegrees"/> from both axes.
    /// A stroke at exactly 45° counts as horizontal.
    /// </summary>
    public static SwipeDirection? Classify(Vector2 delta, float minDistance, float maxAngleDegrees)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minDistance);
        float length = delta.Length();
        if (!(length > 0f) || length < minDistance)
        {
            return null;
        }
        float ax = MathF.Abs(delta.X);
        float ay = MathF.Abs(delta.Y);
        bool horizontal = ax >= ay;
        float offAxis = MathF.Atan2(horizontal ? ay : ax, horizontal ? ax : ay) * Euler.RAD_TO_DEG;
        if (offAxis > maxAngleDegrees + 1e-3f)
        {
            return null;
        }
        if (horizontal)
        {
            return delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        }
        return delta.Y < 0f ? SwipeDirection.Up : SwipeDirection.Down;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        bool seen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (fingerId < 0)
            {
                if (touch.Phase == TouchPhase.Began)
                {
                    fingerId = touch.FingerId;
                    startPosition = touch.Position;
                    startTime = Time.UnscaledTimeAsDouble;
                    seen = true;
                }
                continue;
            }
            if (touch.FingerId != fingerId)
            {
                continue;
            }
            seen = true;
            if (touch.Phase == TouchPhase.Ended)
            {
                fingerId = -1;
                Judge(touch.Position, input.ScreenSize);
            }
            else if (touch.Phase == TouchPhase.Canceled)
            {
                fingerId = -1;
            }
        }
        if (!seen)
        {
            // the followed finger vanished without lifting (focus lost, input replaced): forget it
            fingerId = -1;
        }
    }

    protected override void OnDisable() => fingerId = -1;

    private void Judge(Vector2 endPosition, Vector2 screenSize)
    {
        if (Time.UnscaledTimeAsDouble - startTime > maxDuration)
        {
            return;
        }
        float shorterSide = MathF.Max(1f, MathF.Min(screenSize.X, screenSize.Y));
        SwipeDirection? direction = Classify(endPosition - startPosition, minDistance * shorterSide, maxAngleDegrees);
        if (direction is not { } d || (!ReportsVertical && d is SwipeDirection.Up or SwipeDirection.Down))
        {
            return;
        }
        SwipeDetected?.Invoke(d);
    }
}
