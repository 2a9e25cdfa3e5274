using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>
/// The scenery of the level blocks: ground, water or lava, props, sky, fog and sun, one theme each.
/// </summary>
/// <remarks>
/// Every environment is centred on the field: the ground, water or lava surface lies at <see cref="GROUND_HEIGHT"/>,
/// nothing rises above it within <see cref="CLEAR_RADIUS"/> of the centre (the field and the follow camera live there),
/// and tall props stand farther out still. The root carries an <see cref="EnvironmentLighting"/> that applies the
/// theme's <see cref="EnvironmentLook"/> and its own sun when the copy comes alive. Meshes are built once per theme.
/// </remarks>
public static partial class Environments
{
    public const string MEADOW = "MeadowEnvironment";
    public const string DESERT = "DesertEnvironment";
    public const string SNOW = "SnowEnvironment";
    public const string VOLCANO = "VolcanoEnvironment";

    /// <summary>World height of the ground, water or lava below the field.</summary>
    public const float GROUND_HEIGHT = 0f;

    /// <summary>Radius around the field centre kept free of anything above the ground.</summary>
    public const float CLEAR_RADIUS = 24f;

    /// <summary>Within <see cref="CLEAR_RADIUS"/> nothing rises more than this above the ground (small ice floes).</summary>
    public const float UNDER_FIELD_MAX_HEIGHT = 0.3f;

    /// <summary>Half the width of the ground; fog hides its edge.</summary>
    public const float EXTENT = 320f;

    public const string SUN = "Sun";
    public const string GROUND = "Ground";
    public const string SURFACE = "Surface";
    public const string SCENERY = "Scenery";
    public const string GLOW = "Glow";
    public const string EFFECTS = "Effects";

    private static readonly (string Name, Lazy<EnvironmentModel> Model)[] themes =
    [
        (MEADOW, new Lazy<EnvironmentModel>(Meadow)),
        (DESERT, new Lazy<EnvironmentModel>(Desert)),
        (SNOW, new Lazy<EnvironmentModel>(Snow)),
        (VOLCANO, new Lazy<EnvironmentModel>(Volcano)),
    ];

    /// <summary>The environment names in level-block order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(themes, t => t.Name);

    public static bool Exists(string name) => name is not null && Array.Exists(themes, t => t.Name == name);

    /// <summary>The sky, light and fog of the environment called <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">No environment has that name.</exception>
    public static EnvironmentLook Look(string name) => Find(name).Look;

    /// <summary>A fresh tree of the environment called <paramref name="name"/>, its root named after it.</summary>
    /// <exception cref="ArgumentException">No environment has that name.</exception>
    public static SceneObject BuildEnvironment(string name)
    {
        var model = Find(name);
        var root = new SceneObject(name);
        var sunObject = Child(root, SUN);
        var sun = sunObject.AddComponent<Light>();
        model.Look.ApplyTo(sun);
        var lighting = root.AddComponent<EnvironmentLighting>();
        lighting.Look = model.Look;
        lighting.Sun = sun;

        AddRenderer(Child(root, GROUND), model.Ground, VisualMaterials.Painted, receivesShadows: true);
        if (model.Surface is { } surface)
        {
            AddRenderer(Child(root, SURFACE), surface, model.SurfaceGlows ? VisualMaterials.Glowing : VisualMaterials.Painted, receivesShadows: true);
        }
        for (int i = 0; i < model.Scenery.Count; i++)
        {
            AddRenderer(Child(root, i == 0 ? SCENERY : $"{SCENERY} {i + 1}"), model.Scenery[i], VisualMaterials.Painted, receivesShadows: false);
        }
        for (int i = 0; i < model.Glow.Count; i++)
        {
            AddRenderer(Child(root, i == 0 ? GLOW : $"{GLOW} {i + 1}"), model.Glow[i], VisualMaterials.Glowing, receivesShadows: false);
        }
        if (model.AddEffects is { } addEffects)
        {
            addEffects(Child(root, EFFECTS));
        }
        return root;
    }

    /// <summary>A template that builds the environment called <paramref name="name"/>, known by that name.</summary>
    public static Template CreateTemplate(string name)
    {
        Find(name);
        return new Template(name, () => BuildEnvironment(name));
    }

    private static EnvironmentModel Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var (themeName, model) in themes)
        {
            if (themeName == name)
            {
                return model.Value;
            }
        }
        throw new ArgumentException($"No environment is called '{name}'. Known environments: {string.Join(", ", Names)}.", nameof(name));
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static void AddRenderer(SceneObject obj, Mesh mesh, Material material, bool receivesShadows)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.ReceiveShadows = receivesShadows;
    }

    /// <summary>A point spread evenly over the ring between the two radii.</summary>
    private static Vector2 Scatter(GameRandom random, float innerRadius, float outerRadius)
    {
        float r = MathF.Sqrt(random.Range(innerRadius * innerRadius, outerRadius * outerRadius));
        float a = random.Range(0f, 2f * MathF.PI);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    private static Vector3 On(Vector2 p, Func<float, float, float> height) => new(p.X, height(p.X, p.Y), p.Y);

    /// <summary>A flat sheet at the surface height, its colour varied by noise.</summary>
    private static Mesh Sheet(string name, Color a, Color b, float scale, int seed)
    {
        var noise = new Noise(seed);
        return Terrain.Build(name, EXTENT, 48, static (_, _) => GROUND_HEIGHT,
            (p, _) => Color.Lerp(a, b, noise.Fractal(p.X, p.Z, scale) * 0.5f + 0.5f));
    }

    /// <summary>A looping emitter prewarmed so the effect is already under way when the copy appears.</summary>
    private static ParticleEmitter AddLoopingEmitter(SceneObject parent, string name, Vector3 position, Action<ParticleEmitter> configure, float prewarmSeconds)
    {
        var obj = Child(parent, name);
        obj.Transform.LocalPosition = position;
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        configure(emitter);
        emitter.Play();
        for (float t = 0f; t < prewarmSeconds; t += 0.1f)
        {
            emitter.Simulate(0.1f);
        }
        return emitter;
    }
}
