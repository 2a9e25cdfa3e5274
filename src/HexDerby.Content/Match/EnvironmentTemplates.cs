/*
 * Builds the surroundings of four built-in levels from coloured primitives. CreateAll pairs a
 * level's environment name with a builder, and the builder fills the root it is given in a fixed
 * pattern: an EnvironmentLook for sky, light and fog, then AddGround, then loops that place props
 * at the poses Scatter yields. Meshes and materials come from the caches in Look, so builders
 * share them and must not alter them for one prop alone. Scatter takes a literal seed at each
 * call, which makes a layout repeatable from one build to the next.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Content.Match;

/// <summary>
/// The scenery around the field for each level block: sky, fog and light, the ground far below the field (where a
/// falling car lands and is out) and props kept clear of the field.
/// </summary>
public static class EnvironmentTemplates
{
    /// <summary>Height of the ground's surface; every environment puts its ground-layer collider here.</summary>
    public const float GROUND_TOP = -6f;

    /// <summary>The ground collider reaches this far from the centre, so a car flung off the field still lands on it.</summary>
    public const float GROUND_HALF_SIZE = 400f;

    /// <summary>Props stay farther than this from the field's centre.</summary>
    public const float CLEAR_RADIUS = 22f;

    /// <summary>
    /// Runs lazily and matches builders to levels purely by index, so the order of
    /// BuiltInNames.Levels decides which scenery a level gets. Reordering that list without
    /// reordering these lines would, for example, put the desert under the ice level's name. The
    /// list needs at least four entries.
    /// </summary>
    public static IEnumerable<Template> CreateAll()
    {
        yield return Template.Of(BuiltInNames.Levels[0].Environment, BuildIslands);
        yield return Template.Of(BuiltInNames.Levels[1].Environment, BuildDesert);
        yield return Template.Of(BuiltInNames.Levels[2].Environment, BuildIce);
        yield return Template.Of(BuiltInNames.Levels[3].Environment, BuildVolcano);
    }

    /// <summary>
    /// Splits the ground into two children: an invisible collider on the ground layer and a drawn
    /// plane without a collider. Both derive from GROUND_TOP and GROUND_HALF_SIZE, so what is seen
    /// and what is hit stay at the same height and extent.
    /// </summary>
    private static void AddGround(SceneObject root, Material surface)
    {
        // The box is 2 high and centred one unit below the surface: centre -7, so it spans -8 to
        // -6 and its top face lies exactly at GROUND_TOP.
        var ground = Look.Node(root, "Ground", new Vector3(0f, GROUND_TOP - 1f, 0f));
        ground.Layer = BuiltInNames.GROUND_LAYER;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(GROUND_HALF_SIZE * 2f, 2f, GROUND_HALF_SIZE * 2f);
        var plane = Look.Part(root, "GroundSurface", Look.Plane(GROUND_HALF_SIZE * 2f, GROUND_HALF_SIZE * 2f), surface, new Vector3(0f, GROUND_TOP, 0f));
        plane.GetComponent<MeshRenderer>()!.ReceiveShadows = false;
    }

    /// <summary>
    /// Yields poses in a ring around the centre. The radii bound the prop's centre, not its edge,
    /// so raising maxSize calls for a larger minRadius to keep the same gap to the field. Size is
    /// only a number here; the caller decides what it scales.
    /// </summary>
    private static IEnumerable<(Vector3 Position, float Size, float Yaw)> Scatter(int seed, int count, float minRadius, float maxRadius, float y, float minSize, float maxSize)
    {
        // A new generator per enumeration restarts the sequence, so enumerating again gives the
        // same poses. The draws run angle, radius, size, yaw; adding or reordering one shifts the
        // values of the props after it.
        var random = new GameRandom(seed);
        for (int i = 0; i < count; i++)
        {
            float angle = random.Range(0f, 2f * MathF.PI);
            // Drawing the squared radius and taking the root spreads props evenly over the ring's
            // area instead of crowding its inner edge. For radii 26 and 70 the squares are 676 and
            // 4900; their midpoint 2788 gives r of about 52.8, not 48.
            float r = MathF.Sqrt(random.Range(minRadius * minRadius, maxRadius * maxRadius));
            yield return (new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r), random.Range(minSize, maxSize), random.Range(0f, 360f));
        }
    }

    // sunny islands in a blue sea
    private static void BuildIslands(SceneObject root)
    {
        // EnvironmentLook reads its properties only in Apply, called from OnEnable and Start, so
        // they have to be set here, before Start. SunEuler is left alone, which keeps the default
        // pitch of 50 and yaw of -30.
        var look = root.AddComponent<EnvironmentLook>();
        look.Sky = Look.Hex("#8FD3FF");
        look.Ambient = new Color(0.45f, 0.5f, 0.56f);
        look.SunColor = Look.Hex("#FFF4DC");
        look.SunIntensity = 1.05f;
        look.FogStart = 45f;
        look.FogEnd = 160f;
        AddGround(root, Look.Solid(Look.Hex("#2E8BC0")));

        var sand = Look.Solid(Look.Hex("#F2D49B"));
        var grass = Look.Solid(Look.Hex("#6BBF59"));
        var trunk = Look.Solid(Look.Hex("#8B5A2B"));
        var leaves = Look.Solid(Look.Hex("#2F9E44"));
        var cloud = Look.Solid(Look.Hex("#FFFFFF"));
        int n = 0;
        foreach (var (p, size, yaw) in Scatter(11, 14, CLEAR_RADIUS + 4f, 70f, GROUND_TOP, 3f, 7f))
        {
            var island = Look.Node(root, "Island" + n++, p, new Vector3(0f, yaw, 0f));
            // One unit sphere is stretched by scale, so islands of differing size share a single
            // cached mesh. The grass dome is narrower but taller: its top is 0.35 + 1.3 = 1.65
            // above the ground against 0.9 for the beach, so it shows through the sand.
            Look.Part(island, "Beach", Look.Sphere(1f), sand, Vector3.Zero, scale: new Vector3(size * 1.2f, 0.9f, size * 1.1f));
            Look.Part(island, "Grass", Look.Sphere(1f), grass, new Vector3(0f, 0.35f, 0f), scale: new Vector3(size, 1.3f, size * 0.9f));
            for (int t = 0; t < 3; t++)
            {
                // Sets three palms in a shallow triangle that widens with the island. At size 4
                // they stand at x, z of (-1.4, 0), (0, 1) and (1.4, 0), and being children of the
                // island they turn with its yaw.
                var tp = new Vector3((t - 1) * size * 0.35f, 1.2f, (t % 2) * size * 0.25f);
                Look.Part(island, "Trunk", Look.Cylinder(0.15f, 2.4f, 8), trunk, tp + new Vector3(0f, 1.2f, 0f));
                Look.Part(island, "Crown", Look.Sphere(1f), leaves, tp + new Vector3(0f, 2.6f, 0f), scale: new Vector3(1.2f, 0.7f, 1.2f));
            }
        }
        foreach (var (p, size, yaw) in Scatter(12, 10, 30f, 90f, 16f, 3f, 6f))
        {
            Look.Part(root, "Cloud", Look.Sphere(1f), cloud, p, new Vector3(0f, yaw, 0f), new Vector3(size * 1.8f, size * 0.5f, size));
        }
        var rock = Look.Solid(Look.Hex("#7D8597"));
        foreach (var (p, size, yaw) in Scatter(13, 6, 80f, 120f, GROUND_TOP, 14f, 24f))
        {
            // Look.Cone has its base at y = 0, so placing it at GROUND_TOP stands it on the ground
            // without an offset.
            Look.Part(root, "Mountain", Look.Cone(size, size * 1.1f, 7), rock, p, new Vector3(0f, yaw, 0f));
        }
    }

    // warm dunes, cacti and pyramids under a hazy sky
    private static void BuildDesert(SceneObject root)
    {
        var look = root.AddComponent<EnvironmentLook>();
        look.Sky = Look.Hex("#F7D9A4");
        look.Ambient = new Color(0.52f, 0.45f, 0.38f);
        look.SunColor = Look.Hex("#FFE1B0");
        look.SunIntensity = 1.15f;
        look.SunEuler = new Vector3(35f, 60f, 0f);
        look.FogStart = 35f;
        look.FogEnd = 120f;
        AddGround(root, Look.Solid(Look.Hex("#E0B070")));

        var dune = Look.Solid(Look.Hex("#D9A35F"));
        var cactus = Look.Solid(Look.Hex("#3E8E41"));
        var stone = Look.Solid(Look.Hex("#C89B5A"));
        foreach (var (p, size, yaw) in Scatter(21, 18, CLEAR_RADIUS + 2f, 80f, GROUND_TOP, 4f, 10f))
        {
            // The sphere's centre is at ground level, so its lower half is buried and only a low
            // mound shows: size 10 rises 3.5 and reaches 16 along its long axis.
            Look.Part(root, "Dune", Look.Sphere(1f), dune, p, new Vector3(0f, yaw, 0f), new Vector3(size * 1.6f, size * 0.35f, size));
        }
        int n = 0;
        foreach (var (p, size, yaw) in Scatter(22, 16, CLEAR_RADIUS + 3f, 55f, GROUND_TOP, 0.8f, 1.4f))
        {
            var c = Look.Node(root, "Cactus" + n++, p, new Vector3(0f, yaw, 0f));
            // Lengths, radii and offsets are all multiplied by size instead of scaling the node,
            // so proportions hold, at the cost of separate cached meshes for each cactus size.
            Look.Part(c, "Stem", Look.Capsule(0.35f * size, 2.6f * size), cactus, new Vector3(0f, 1.6f * size, 0f));
            Look.Part(c, "ArmL", Look.Capsule(0.22f * size, 0.9f * size), cactus, new Vector3(-0.6f * size, 2f * size, 0f));
            Look.Part(c, "ArmR", Look.Capsule(0.22f * size, 0.7f * size), cactus, new Vector3(0.6f * size, 2.4f * size, 0f));
        }
        foreach (var (p, size, yaw) in Scatter(23, 3, 60f, 95f, GROUND_TOP, 12f, 20f))
        {
            // Four segments put the base corners on the X and Z axes, so the 45 degrees turn the
            // flat sides towards the axes before the random yaw is added.
            Look.Part(root, "Pyramid", Look.Cone(size, size * 0.9f, 4), stone, p, new Vector3(0f, 45f + yaw, 0f));
        }
        var sun = Look.Solid(Look.Hex("#FFF1C1"), unlit: true);
        // A drawn ball only. Its position is not derived from SunEuler, so changing the light's
        // angle does not move it.
        Look.Part(root, "SunDisc", Look.Sphere(6f), sun, new Vector3(-60f, 45f, 110f));
    }

    // frozen sea with ice floes, snowy pines and snowmen
    private static void BuildIce(SceneObject root)
    {
        var look = root.AddComponent<EnvironmentLook>();
        look.Sky = Look.Hex("#D6ECFA");
        look.Ambient = new Color(0.55f, 0.6f, 0.68f);
        look.SunColor = Look.Hex("#E8F4FF");
        look.SunIntensity = 0.95f;
        look.FogStart = 30f;
        look.FogEnd = 110f;
        AddGround(root, Look.Solid(Look.Hex("#A8D8EA")));

        var ice = Look.Solid(Look.Hex("#F4FBFF"));
        var pine = Look.Solid(Look.Hex("#1B5E45"));
        var snow = Look.Solid(Look.Hex("#FFFFFF"));
        var carrot = Look.Solid(Look.Hex("#FF7F11"));
        foreach (var (p, size, yaw) in Scatter(31, 22, CLEAR_RADIUS + 2f, 75f, GROUND_TOP + 0.2f, 2f, 6f))
        {
            Look.Part(root, "Floe", Look.HexPrism(size, 0.6f), ice, p, new Vector3(0f, yaw, 0f));
        }
        int n = 0;
        foreach (var (p, size, yaw) in Scatter(32, 18, CLEAR_RADIUS + 4f, 60f, GROUND_TOP + 0.5f, 0.9f, 1.6f))
        {
            var tree = Look.Node(root, "Pine" + n++, p, new Vector3(0f, yaw, 0f));
            for (int k = 0; k < 3; k++)
            {
                // Stacks three shrinking cones, with radii 1.6, 1.2 and 0.8 and bases at 0.6, 1.7
                // and 2.8 for size 1. A cone is 1.8 high but the next starts 1.1 above it, so
                // neighbours overlap by 0.7.
                float r = (1.6f - k * 0.4f) * size;
                Look.Part(tree, "Layer", Look.Cone(r, 1.8f * size, 9), pine, new Vector3(0f, (0.6f + k * 1.1f) * size, 0f));
                // The cap starts 1.0 above its layer's base and is 0.8 high, so both tips meet at
                // 1.8. At that height the green cone's radius is about 0.444 r, and 0.45 r keeps
                // the snow just outside it.
                Look.Part(tree, "Snow", Look.Cone(r * 0.45f, 0.8f * size, 9), snow, new Vector3(0f, (1.6f + k * 1.1f) * size, 0f));
            }
        }
        foreach (var (p, size, yaw) in Scatter(33, 5, CLEAR_RADIUS + 3f, 40f, GROUND_TOP + 0.5f, 1f, 1.4f))
        {
            var man = Look.Node(root, "Snowman", p, new Vector3(0f, yaw, 0f));
            Look.Part(man, "Bottom", Look.Sphere(0.9f * size), snow, new Vector3(0f, 0.8f * size, 0f));
            Look.Part(man, "Middle", Look.Sphere(0.65f * size), snow, new Vector3(0f, 2f * size, 0f));
            Look.Part(man, "Head", Look.Sphere(0.45f * size), snow, new Vector3(0f, 2.9f * size, 0f));
            // Turning 90 degrees about X points the cone's tip along the snowman's +Z. The base
            // sits 0.4 from the head's centre, inside its 0.45 radius, so no gap shows.
            Look.Part(man, "Nose", Look.Cone(0.1f * size, 0.5f * size, 8), carrot, new Vector3(0f, 2.9f * size, 0.4f * size), new Vector3(90f, 0f, 0f));
        }
        var berg = Look.Solid(Look.Hex("#E3F2FD"));
        foreach (var (p, size, yaw) in Scatter(34, 6, 85f, 120f, GROUND_TOP, 12f, 22f))
        {
            Look.Part(root, "Iceberg", Look.Cone(size, size * 1.2f, 5), berg, p, new Vector3(0f, yaw, 0f));
        }
    }

    // a night of glowing lava, black rocks and a smoking volcano
    private static void BuildVolcano(SceneObject root)
    {
        var look = root.AddComponent<EnvironmentLook>();
        look.Sky = Look.Hex("#2A1838");
        look.Ambient = new Color(0.36f, 0.26f, 0.32f);
        look.SunColor = Look.Hex("#FFB38A");
        look.SunIntensity = 0.85f;
        look.SunEuler = new Vector3(60f, 140f, 0f);
        look.FogStart = 30f;
        look.FogEnd = 100f;
        AddGround(root, Look.Solid(Look.Hex("#FF5A1F"), unlit: false, emissive: true));

        var basalt = Look.Solid(Look.Hex("#2B2D42"));
        var crust = Look.Solid(Look.Hex("#3D405B"));
        var glow = Look.Solid(Look.Hex("#FFB000"), emissive: true);
        foreach (var (p, size, yaw) in Scatter(41, 20, CLEAR_RADIUS + 2f, 70f, GROUND_TOP, 1.5f, 4.5f))
        {
            Look.Part(root, "Pillar", Look.HexPrism(size * 0.6f, size * 2.5f), basalt, p + new Vector3(0f, size * 1.1f, 0f), new Vector3(0f, yaw, 0f));
        }
        foreach (var (p, size, yaw) in Scatter(42, 14, CLEAR_RADIUS + 2f, 60f, GROUND_TOP + 0.1f, 1.5f, 3.5f))
        {
            Look.Part(root, "Crust", Look.Sphere(1f), crust, p, new Vector3(0f, yaw, 0f), new Vector3(size * 1.4f, 0.3f, size));
        }
        var volcano = Look.Node(root, "Volcano", new Vector3(35f, GROUND_TOP, 95f));
        Look.Part(volcano, "Cone", Look.Cone(40f, 34f, 12), basalt, Vector3.Zero);
        // Flattened to a half-height of 2.1 at y = 32, the glow tops out at 34.1, just over the
        // cone's tip at 34, and hides the point.
        Look.Part(volcano, "Crater", Look.Sphere(6f), glow, new Vector3(0f, 32f, 0f), scale: new Vector3(1f, 0.35f, 1f));
        // The -90 degree turn about X aims the node's forward axis straight up.
        var smoke = Look.Node(volcano, "Smoke", new Vector3(0f, 34f, 0f), new Vector3(-90f, 0f, 0f)).AddComponent<ParticleEmitter>();
        smoke.Loop = true;
        smoke.RateOverTime = 6f;
        smoke.MinLifetime = 5f;
        smoke.MaxLifetime = 8f;
        smoke.MinSpeed = 2f;
        smoke.MaxSpeed = 4f;
        smoke.ConeAngle = 15f;
        smoke.StartSize = 4f;
        smoke.EndSize = 12f;
        smoke.StartColor = Look.Hex("#5C4D5E");
        // The end colour is the sky colour at zero alpha, so the smoke fades into the background.
        // Change it together with look.Sky.
        smoke.EndColor = Look.Hex("#2A1838").WithAlpha(0f);
        // Six particles a second living at most 8 seconds make about 48 at once, so this cap
        // leaves headroom; raise it along with the rate or lifetime.
        smoke.MaxParticles = 64;
        var embers = Look.Solid(Look.Hex("#FFD166"), unlit: true);
        foreach (var (p, size, _) in Scatter(43, 24, 30f, 90f, 8f, 0.08f, 0.18f))
        {
            // Height grows with size: 0.08 sits at 8 + 9.6 = 17.6 and 0.18 at 29.6, so bigger
            // stars hang higher.
            Look.Part(root, "Star", Look.Sphere(size, 6, 4), embers, p + new Vector3(0f, size * 120f, 0f));
        }
    }
}
