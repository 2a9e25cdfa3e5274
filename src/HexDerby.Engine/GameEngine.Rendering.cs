using HexDerby.Engine.Rendering;

namespace HexDerby.Engine;

public sealed partial class GameEngine
{
    private RenderWorld? graphics;

    /// <summary>Every live camera, light, mesh renderer and particle emitter, and the scene-wide render settings.</summary>
    public RenderWorld Graphics => graphics ??= new RenderWorld();
}
