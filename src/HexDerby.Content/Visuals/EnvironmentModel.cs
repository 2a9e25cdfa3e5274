using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>The shared meshes of one environment and how to add its per-copy effects.</summary>
internal sealed class EnvironmentModel
{
    public required EnvironmentLook Look { get; init; }

    /// <summary>The ground (or sea floor) height field.</summary>
    public required Mesh Ground { get; init; }

    /// <summary>A flat sheet at y = 0: water, or lava when <see cref="SurfaceGlows"/>.</summary>
    public Mesh? Surface { get; init; }

    public bool SurfaceGlows { get; init; }

    /// <summary>Lit props, split so no mesh grows too large.</summary>
    public IReadOnlyList<Mesh> Scenery { get; init; } = [];

    /// <summary>Props that glow (lava streams, lit windows).</summary>
    public IReadOnlyList<Mesh> Glow { get; init; } = [];

    /// <summary>Adds particle effects to a fresh copy; they cannot be shared.</summary>
    public Action<SceneObject>? AddEffects { get; init; }
}
