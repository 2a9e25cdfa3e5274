using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>
/// The few materials every visual shares. Colours live in the meshes' vertex colours, so one white material draws
/// every car body and prop, and renderers with equal meshes batch together.
/// </summary>
/// <remarks>Shared instances: change a renderer's own copy (<see cref="MeshRenderer.Material"/>), never these.</remarks>
internal static class VisualMaterials
{
    private static readonly Lazy<Material> painted = new(() => new Material("Painted"));
    private static readonly Lazy<Material> glowing = new(() => new Material("Glowing") { Unlit = true });

    /// <summary>Lit, white: the vertex colours show as they are.</summary>
    public static Material Painted => painted.Value;

    /// <summary>Ignores the light: lamps, lava, lit windows. Vertex colours give the glow's colour.</summary>
    public static Material Glowing => glowing.Value;
}
