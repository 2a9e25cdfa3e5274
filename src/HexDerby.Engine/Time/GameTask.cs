namespace HexDerby.Engine.Time;

/// <summary>Awaitable waits on the engine's clock; their continuations resume on the game thread.</summary>
public static class GameTask
{
    /// <summary>Completes after <paramref name="seconds"/> of game (scaled) time; waits forever while time is paused.</summary>
    public static Task Delay(float seconds, CancellationToken cancellation = default) =>
        GameEngine.Current.Delays.Add(seconds, realtime: false, cancellation);

    /// <summary>Completes after <paramref name="seconds"/> of real time.</summary>
    public static Task DelayRealtime(float seconds, CancellationToken cancellation = default) =>
        GameEngine.Current.Delays.Add(seconds, realtime: true, cancellation);

    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame() => GameEngine.Current.Delays.AddNextFrame();

    /// <summary>Completes when <paramref name="condition"/> holds, checked once a frame.</summary>
    public static async Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        while (!condition())
        {
            cancellation.ThrowIfCancellationRequested();
            await NextFrame();
        }
    }
}
