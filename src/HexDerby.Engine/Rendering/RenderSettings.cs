using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog toward the camera's sky colour, blob shadows.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.46f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance from the camera where everything has become the sky colour.</summary>
    public float FogEnd { get; set; } = 140f;

    /// <summary>Draws a soft dark disc under every renderer that casts shadows, on the surface below it.</summary>
    public bool BlobShadows { get; set; } = true;

    /// <summary>Darkness of a blob shadow right under its caster, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.5f;

    /// <summary>Height above the receiving surface at which a shadow has faded away.</summary>
    public float ShadowFadeHeight { get; set; } = 6f;
}
