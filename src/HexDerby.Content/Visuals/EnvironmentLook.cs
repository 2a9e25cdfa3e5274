using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>The light and air of an environment: sky, ambient light, sun and fog.</summary>
/// <param name="SkyColor">What the camera clears to; the renderer's fog fades toward it too, so it is the fog colour.</param>
/// <param name="AmbientColor">Light that reaches every surface.</param>
/// <param name="SunColor">Colour of the directional sun light.</param>
/// <param name="SunIntensity">Strength of the sun light.</param>
/// <param name="SunAngles">Euler angles in degrees of the sun object (x tilts it down from the horizon, y turns it).</param>
/// <param name="FogStart">Distance from the camera where the fog begins.</param>
/// <param name="FogEnd">Distance from the camera where everything has become the sky colour.</param>
/// <param name="ShadowStrength">Darkness of the cars' blob shadows, 0..1.</param>
public sealed record EnvironmentLook(
    Color SkyColor,
    Color AmbientColor,
    Color SunColor,
    float SunIntensity,
    Vector3 SunAngles,
    float FogStart,
    float FogEnd,
    float ShadowStrength = 0.45f)
{
    /// <summary>Ambient light, fog range and shadow strength into the scene-wide settings.</summary>
    public void ApplyTo(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.AmbientColor = AmbientColor;
        settings.FogEnabled = FogEnd > FogStart;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.ShadowStrength = ShadowStrength;
    }

    /// <summary>The sky (and so the fog colour) into a camera.</summary>
    public void ApplyTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.ClearColor = SkyColor;
    }

    /// <summary>Colour, strength and direction into the sun light.</summary>
    public void ApplyTo(Light sun)
    {
        ArgumentNullException.ThrowIfNull(sun);
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.Rotation = Euler.FromEuler(SunAngles);
    }
}
