using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.Hosting;

/// <summary>
/// Runs the engine frame by frame on a simulated clock, as fast as the CPU allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DEFAULT_FRAME_DELTA = 1.0 / 60.0;

    private readonly SimulatedClock clock = new();

    public HeadlessHost(ILoggerFactory? loggers = null, int seed = 0, double frameDeltaSeconds = DEFAULT_FRAME_DELTA)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDeltaSeconds);
        FrameDeltaSeconds = frameDeltaSeconds;
        Engine = new GameEngine(clock, loggers, seed);
    }

    public GameEngine Engine { get; }

    /// <summary>Simulated seconds each frame advances the clock.</summary>
    public double FrameDeltaSeconds { get; set; }

    public SimulatedClock Clock => clock;

    private bool quitRequested;

    /// <summary>Set to stop <see cref="RunFrames"/> and <see cref="RunUntil"/> after the current frame; also true once the game asked to quit.</summary>
    public bool QuitRequested
    {
        get => quitRequested || Engine.QuitRequested;
        set => quitRequested = value;
    }

    public void Step()
    {
        if (Engine.Time.FrameCount > 0)
        {
            clock.Advance(FrameDeltaSeconds);
        }
        Engine.Tick();
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer if a quit is requested); returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        int ran = 0;
        while (ran < frames && !QuitRequested)
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs until <paramref name="condition"/> holds after a frame; false if <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of simulated real time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDeltaSeconds - 1e-9);
        RunFrames(frames);
    }

    public void Dispose() => Engine.Dispose();
}
