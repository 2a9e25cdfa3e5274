using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>
/// Puts an environment's look into the scene when the environment comes alive: the render settings, its own sun and
/// the sky of the screen's camera. A camera that becomes the main camera later gets the sky too.
/// </summary>
/// <remarks>The environment's sun should be the scene's only directional light; the renderer lights with the first one.</remarks>
public sealed class EnvironmentLighting : Behaviour
{
    private Camera? litCamera;

    public EnvironmentLook? Look { get; set; }

    /// <summary>The environment's own sun light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Applies the look now; does nothing without a look or outside a running scene.</summary>
    public void Apply()
    {
        if (Look is null || EngineOrNull is not { } engine)
        {
            return;
        }
        Look.ApplyTo(engine.Graphics.Settings);
        if (Sun is not null && Sun.IsAlive)
        {
            Look.ApplyTo(Sun);
        }
        litCamera = engine.Graphics.MainCamera;
        if (litCamera is not null)
        {
            Look.ApplyTo(litCamera);
        }
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (Look is not null && !ReferenceEquals(Engine.Graphics.MainCamera, litCamera))
        {
            Apply();
        }
    }
}
