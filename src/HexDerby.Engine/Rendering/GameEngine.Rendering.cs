using HexDerby.Engine.Rendering;

namespace HexDerby.Engine;

// The partial lives with the rendering data it exposes; the namespace must stay the engine's own.
public sealed partial class GameEngine
{
    private RenderWorld? graphics;

    /// <summary>Every live camera, light, mesh renderer and particle emitter, and the scene-wide render settings.</summary>
    public RenderWorld Graphics => graphics ??= new RenderWorld();
}
