using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Match;

/// <summary>The sky, ambient light, fog and sun of an environment; applied when the environment appears.</summary>
public sealed class EnvironmentLook : Behaviour
{
    public Color Sky { get; set; } = new(0.55f, 0.75f, 0.95f);
    public Color Ambient { get; set; } = new(0.38f, 0.40f, 0.46f);
    public Color SunColor { get; set; } = Color.White;
    public float SunIntensity { get; set; } = 1f;

    /// <summary>The sun's direction as Euler angles (it shines along its forward axis).</summary>
    public Vector3 SunEuler { get; set; } = new(50f, -30f, 0f);

    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 140f;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply(); // the camera or the sun may have come after the environment

    private void Apply()
    {
        var graphics = Engine.Graphics;
        var settings = graphics.Settings;
        settings.AmbientColor = Ambient;
        settings.FogEnabled = true;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        var cameras = graphics.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null && cameras[i].IsActiveAndAlive)
            {
                cameras[i].ClearColor = Sky;
            }
        }
        if (graphics.Sun is { } sun)
        {
            sun.Color = SunColor;
            sun.Intensity = SunIntensity;
            sun.Transform.Rotation = Euler.FromEuler(SunEuler);
        }
    }
}
