using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Engine;

/// <summary>A system stepped once per fixed step, after every FixedUpdate (physics).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaSeconds);
}

/// <summary>Draws a frame; the desktop backend supplies one, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(GameEngine engine);
}

/// <summary>
/// The game platform: scenes, time, the frame loop, routines and main-thread tasks.
/// </summary>
/// <remarks>
/// One <see cref="Tick"/> is one frame: input → fixed steps (at most 8: every FixedUpdate, then each fixed-step system,
/// which delivers its contacts) → pending Starts → every Update → frame routines → due delays and async continuations →
/// every LateUpdate → destroy queue → scene load → render. The UI routes pointers just before the Starts and Updates
/// and lays out again after the scene load. Everything runs on the thread that ticks.
/// </remarks>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? current;

    private readonly Dictionary<string, ILogger> loggers = new(StringComparer.Ordinal);
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<DelayedDestroy> delayedDestroys = new();
    private readonly ILogger log;
    private double lastClock = double.NaN;
    private double accumulator;
    private bool disposed;

    private readonly record struct DelayedDestroy(double Due, SceneObject? Object, Component? Component);

    public GameEngine(Clock clock, ILoggerFactory? loggerFactory = null, int seed = 0)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Loggers = loggerFactory ?? NullLoggerFactory.Instance;
        log = GetLogger("Engine");
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Delays = new DelayQueue(this);
        Context = new MainThreadContext(this);
        Scenes = new SceneManager(this);
        current = this;
    }

    /// <summary>The engine ticking on this thread (or the last one created on it).</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No game engine runs on this thread; game waits need a running engine.");

    public Clock Clock { get; }
    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();

    /// <summary>The game asked to end (the player chose to quit); hosts stop after the current frame, as when the window closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;
    public ILoggerFactory Loggers { get; }

    /// <summary>Where input comes from each frame; null leaves input untouched.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The gamepad, read each frame before <see cref="InputSource"/> (so a script can press on top of it); null for none.</summary>
    public IGamepadDevice? GamepadDevice { get; set; }

    /// <summary>Draws each frame; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>True (the default, for tests) rethrows exceptions from callbacks; false logs and counts them and goes on.</summary>
    public bool RethrowCallbackErrors { get; set; } = true;

    /// <summary>Exceptions thrown by callbacks, routines and continuations so far.</summary>
    public int CallbackErrorCount { get; private set; }

    /// <summary>Raised for every exception a callback, routine or continuation throws.</summary>
    public event Action<Exception>? CallbackFailed;

    /// <summary>Raised after each frame, before rendering; hosts use it for scripts and checks.</summary>
    public event Action<GameEngine>? FrameEnded;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayQueue Delays { get; }
    internal MainThreadContext Context { get; }

    /// <summary>Live behaviours, for diagnostics and benchmarks.</summary>
    public int BehaviourCount => Lifecycle.BehaviourCount;

    public ILogger GetLogger(string category)
    {
        if (!loggers.TryGetValue(category, out var logger))
        {
            logger = Loggers.CreateLogger(category);
            loggers[category] = logger;
        }
        return logger;
    }

    /// <summary>Queues <paramref name="action"/> to run on the game thread in the next frame, with async continuations.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Context.Post(static a => ((Action)a!)(), action);
    }

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    public void RemoveFixedStepSystem(IFixedStepSystem system) => fixedSystems.Remove(system);

    /// <summary>Destroys an object and its children: it reads as absent at once and is torn down at the end of the frame (or after a game-time delay).</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delaySeconds);
        if (obj is null || !obj.IsAlive)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add(new DelayedDestroy(Time.FrameTimeAsDouble + delaySeconds, obj, null));
            return;
        }
        if (obj.Scene is null)
        {
            obj.MarkDestroyed(); // never joined a scene: nothing to tear down
            return;
        }
        Lifecycle.Destroy(obj);
    }

    public void Destroy(Component? component, float delaySeconds = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delaySeconds);
        if (component is null || !component.IsAlive)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add(new DelayedDestroy(Time.FrameTimeAsDouble + delaySeconds, null, component));
            return;
        }
        Lifecycle.Destroy(component);
    }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previousEngine = current;
        var previousContext = SynchronizationContext.Current;
        current = this;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            RunFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            current = previousEngine ?? this;
        }
    }

    private void RunFrame()
    {
        double now = Clock.Now;
        double unscaled = double.IsNaN(lastClock) ? 0.0 : Math.Max(0.0, now - lastClock);
        lastClock = now;

        var time = Time;
        time.FrameCount++;
        time.UnscaledTimeAsDouble = now;
        time.UnscaledDeltaTime = (float)unscaled;
        float delta = (float)Math.Min(unscaled * time.TimeScale, time.MaximumDeltaTime);
        time.FrameDeltaTime = delta;
        time.FrameTimeAsDouble += delta;

        Input.BeginFrame();
        if (GamepadDevice is { } pads)
        {
            pads.Poll(Input.Gamepad);
            for (int slot = 0; slot < InputState.GAMEPAD_SLOTS; slot++)
            {
                pads.PollSlot(slot, Input.GetGamepad(slot));
            }
        }
        InputSource?.Poll(Input);

        accumulator += delta;
        float step = time.FixedDeltaTime;
        int steps = 0;
        while (accumulator >= step - 1e-7 && steps < GameTime.MAX_FIXED_STEPS_PER_FRAME)
        {
            Lifecycle.RunPendingStarts();
            time.InFixedStep = true;
            time.FixedTimeAsDouble += step;
            time.FixedStepCount++;
            try
            {
                Lifecycle.FixedUpdate();
                for (int i = 0; i < fixedSystems.Count; i++)
                {
                    fixedSystems[i].FixedStep(step);
                }
            }
            finally
            {
                time.InFixedStep = false;
            }
            accumulator -= step;
            steps++;
        }
        if (accumulator >= step)
        {
            accumulator = 0; // over the cap: drop the backlog rather than spiral
        }

        ui?.ProcessInput();
        Lifecycle.RunPendingStarts();
        Lifecycle.Update();
        Routines.Tick();
        Delays.CompleteDue();
        Context.Drain();
        Lifecycle.LateUpdate();

        ProcessDelayedDestroys();
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPendingLoad();
        ui?.Layout();

        FrameEnded?.Invoke(this);
        Renderer?.Render(this);
    }

    private void ProcessDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }
        double now = Time.FrameTimeAsDouble;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var d = delayedDestroys[i];
            if (d.Due > now + 1e-9)
            {
                continue;
            }
            delayedDestroys.RemoveAt(i);
            if (d.Object is not null)
            {
                Destroy(d.Object);
            }
            else
            {
                Destroy(d.Component);
            }
        }
    }

    internal void Invoke(Behaviour b, Action<Behaviour> call, string stage)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportCallbackError(b, stage, e);
        }
    }

    internal void ReportCallbackError(Component? source, string stage, Exception e)
    {
        CallbackErrorCount++;
        log.LogError(e, "{Stage} of {Source} failed", stage, source?.ToString() ?? "game code");
        CallbackFailed?.Invoke(e);
        if (RethrowCallbackErrors)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        }
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        delayedDestroys.RemoveAll(d => (d.Object?.Scene ?? d.Component?.EngineOrNull?.Scenes.Active) == scene || d.Object is { IsAlive: false });
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene's objects have all been torn down.</summary>
    internal event Action<Scene>? SceneUnloaded;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        var previousEngine = current;
        current = this;
        try
        {
            Scenes.Unload();
            Delays.CancelAll();
            DisposePhysics();
        }
        finally
        {
            current = previousEngine == this ? null : previousEngine;
            disposed = true;
        }
    }
}
