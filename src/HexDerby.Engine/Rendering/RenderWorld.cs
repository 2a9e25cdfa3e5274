using System.Collections;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Rendering;

/// <summary>The live rendering components of the running scenes, in the order they came alive.</summary>
/// <remarks>Backends read these lists every frame; objects that are inactive or disabled stay listed and are skipped.</remarks>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = new(512);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Light> lights = new(2);
    private readonly List<ParticleEmitter> emitters = new(32);

    internal RenderWorld()
    {
    }

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => emitters;

    /// <summary>
    /// The camera that draws the screen: the first active, enabled camera tagged "MainCamera" without a target
    /// texture, else the first active, enabled one without a target texture; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.Enabled || !c.IsActiveAndAlive || c.TargetTexture is not null)
                {
                    continue;
                }
                if (c.GameObject.Tag == Camera.MAIN_TAG)
                {
                    return c;
                }
                fallback ??= c;
            }
            return fallback;
        }
    }

    /// <summary>The first enabled, active directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
            {
                if (lights[i].Enabled && lights[i].IsActiveAndAlive)
                {
                    return lights[i];
                }
            }
            return null;
        }
    }

    internal void Add(Component c) => ListOf(c).Add(c);

    internal void Remove(Component c) => ListOf(c).Remove(c);

    private IList ListOf(Component c) => c switch
    {
        MeshRenderer => renderers,
        Camera => cameras,
        Light => lights,
        ParticleEmitter => emitters,
        _ => throw new ArgumentException($"{c.GetType().Name} is not a rendering component.", nameof(c)),
    };
}
