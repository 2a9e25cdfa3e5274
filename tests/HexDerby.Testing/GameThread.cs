using HexDerby.Engine;
using HexDerby.Engine.Hosting;

namespace HexDerby.Testing;

/// <summary>Lets a test body act as game code: SDK callbacks it raises resume their waits on the game thread.</summary>
public static class GameThread
{
    /// <summary>Runs one frame, then installs the engine's game-thread context on this thread; returns the one it replaced.</summary>
    public static SynchronizationContext? Enter(HeadlessHost host)
    {
        SynchronizationContext? game = null;
        void Capture(GameEngine _) => game = SynchronizationContext.Current;
        host.Engine.FrameEnded += Capture;
        host.Step();
        host.Engine.FrameEnded -= Capture;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(game ?? throw new InvalidOperationException("The engine ran its frame without a game-thread context."));
        return previous;
    }
}
