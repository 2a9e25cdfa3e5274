using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine;

public sealed partial class GameEngine
{
    private PhysicsWorld? physics;

    /// <summary>The rigid-body world, made on first use; it steps after every FixedUpdate and then delivers its contacts.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics is null)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                physics = new PhysicsWorld(this);
                AddFixedStepSystem(physics);
            }
            return physics;
        }
    }

    /// <summary>The physics world if anything has used it yet.</summary>
    internal PhysicsWorld? PhysicsOrNull => physics;

    /// <summary>Calls a behaviour with an argument, reporting what it throws like any other callback; no closure needed.</summary>
    internal void Invoke<TState>(Behaviour b, TState state, Action<Behaviour, TState> call, string stage)
    {
        try
        {
            call(b, state);
        }
        catch (Exception e)
        {
            ReportCallbackError(b, stage, e);
        }
    }

    private void DisposePhysics()
    {
        physics?.Dispose();
        physics = null;
    }
}
