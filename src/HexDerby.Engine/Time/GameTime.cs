namespace HexDerby.Engine.Time;

/// <summary>Game time as behaviours see it. Inside FixedUpdate, <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class GameTime
{
    public const float DEFAULT_FIXED_DELTA = 0.02f;
    public const int MAX_FIXED_STEPS_PER_FRAME = 8;

    private float timeScale = 1f;
    private float fixedDeltaTime = DEFAULT_FIXED_DELTA;

    /// <summary>Scaled seconds since start; inside FixedUpdate, the time of the fixed step.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Scaled seconds since start; inside FixedUpdate, the time of the fixed step.</summary>
    public double TimeAsDouble => InFixedStep ? FixedTimeAsDouble : FrameTimeAsDouble;

    /// <summary>Scaled seconds since start at this frame.</summary>
    public double FrameTimeAsDouble { get; internal set; }

    /// <summary>Scaled seconds of this frame, or the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Game time of the fixed-step clock.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    public double FixedTimeAsDouble { get; internal set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fixedDeltaTime = value;
        }
    }

    /// <summary>How fast game time runs; 0 pauses fixed steps and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeScale = value;
        }
    }

    /// <summary>Longest frame delta taken at once, so a stalled frame never asks for more than the fixed-step cap.</summary>
    public float MaximumDeltaTime => fixedDeltaTime * MAX_FIXED_STEPS_PER_FRAME;

    /// <summary>Frames ticked so far (the first frame is 1 while it runs).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the game asks its host to aim for; 0 or less leaves it to the host.</summary>
    public int TargetFrameRate { get; set; }
}
