namespace HexDerby.Engine.Time;

/// <summary>
/// Starts work on the engine's game thread, inside a frame, so its awaits resume there and the callbacks it raises
/// reach game code on the game thread whoever called in.
/// </summary>
public sealed class GameThreadDispatcher
{
    private readonly GameEngine engine;
    private readonly Action<GameEngine> capture;
    private readonly Queue<Action> waiting = new();
    private SynchronizationContext? context;

    public GameThreadDispatcher(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        capture = Capture;
        engine.FrameEnded += capture;
    }

    public GameEngine Engine => engine;

    /// <summary>Runs <paramref name="action"/> now when already inside a frame, else early in the next one.</summary>
    public void Run(Action action)
    {
        if (context is not null && SynchronizationContext.Current == context)
        {
            action();
        }
        else if (context is not null)
        {
            context.Post(static state => ((Action)state!)(), action);
        }
        else
        {
            lock (waiting)
            {
                waiting.Enqueue(action);
            }
        }
    }

    private void Capture(GameEngine e)
    {
        context = SynchronizationContext.Current;
        e.FrameEnded -= capture;
        while (true)
        {
            Action next;
            lock (waiting)
            {
                if (waiting.Count == 0)
                {
                    return;
                }
                next = waiting.Dequeue();
            }
            next();
        }
    }
}
