using HexDerby.Engine.Rendering;

namespace HexDerby.Engine;

public sealed partial class GameEngine
{
    private RenderWorld? graphics;

    /// <summary>Every live camera, light, mesh renderer and particle emitter, and the scene-wide render settings.</summary>
    public RenderWorld Graphics => graphics ??= new RenderWorld();

    /// <summary>
    /// True (the default) ages and emits every playing particle emitter each frame. A host that never draws sets it
    /// false to save that work: particles only show, no game result reads them.
    /// </summary>
    /// <remarks>While it is false emitters keep their state; explicit <see cref="ParticleEmitter.Simulate"/> calls still run.</remarks>
    public bool SimulatesParticles { get; set; } = true;
}
