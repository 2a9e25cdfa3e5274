using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>The boosters' looks: a boxing glove (and a ring of them), the rocket and the roof launcher.</summary>
public static class BoosterLooks
{
    public const string GLOVE = "Glove";
    public const string GLOVES_RING = "GlovesRing";
    public const string ROCKET = "Rocket";
    public const string LAUNCHER = "RocketLauncherLook";
    public const string BODY = "Body";

    /// <summary>Where the two rockets sit in the launcher's frame, the right one; the left one mirrors x.</summary>
    public static Vector3 DefaultRocketOffset { get; } = new(0.35f, 0.55f, -0.2f);

    /// <summary>Length of a rocket along z; its origin is its middle.</summary>
    public const float ROCKET_LENGTH = 0.5f;

    /// <summary>Local z of a rocket's nozzle, where its trail belongs.</summary>
    public const float ROCKET_TAIL_Z = -0.25f;

    public const float TUBE_RADIUS = 0.09f;

    /// <summary>How far the launcher's feet reach below the tubes' lowest point.</summary>
    public const float LAUNCHER_LEG_LENGTH = 0.12f;

    private static readonly Lazy<Mesh> gloveMesh = new(CreateGloveMesh);
    private static readonly Lazy<Mesh> rocketMesh = new(CreateRocketMesh);
    private static readonly Dictionary<Vector3, Mesh> launcherMeshes = new();

    /// <summary>
    /// One red boxing glove centred on its origin, its fist toward +x and its cuff toward −x: placed on a ring at
    /// (radius, 0, 0) turned by an angle about y, it punches outward.
    /// </summary>
    public static SceneObject BuildGlove()
    {
        var root = new SceneObject(GLOVE);
        AddBody(root, gloveMesh.Value, castShadows: false);
        return root;
    }

    /// <summary>
    /// <paramref name="count"/> gloves spread evenly on a ring of <paramref name="radius"/> around the origin, each
    /// facing outward; the ring's object is what turns.
    /// </summary>
    public static SceneObject BuildGlovesRing(int count = 4, float radius = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        var ring = new SceneObject(GLOVES_RING);
        for (int i = 0; i < count; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * 2f * MathF.PI / count);
            var glove = BuildGlove();
            glove.Transform.SetParent(ring.Transform, false);
            glove.Transform.LocalPosition = Vector3.Transform(new Vector3(radius, 0, 0), turn);
            glove.Transform.LocalRotation = turn;
        }
        return ring;
    }

    /// <summary>A small white missile with a red nose and fins, nose toward +z, centred on its origin.</summary>
    public static SceneObject BuildRocket()
    {
        var root = new SceneObject(ROCKET);
        AddBody(root, rocketMesh.Value, castShadows: true);
        return root;
    }

    /// <summary>
    /// Two launch tubes along z centred on (±x, y, z) of <paramref name="rocketOffset"/>, on a crossbar with two
    /// short legs and a base plate <see cref="LAUNCHER_LEG_LENGTH"/> below the tubes: a rocket placed at those
    /// points in the same frame sits in its tube.
    /// </summary>
    public static SceneObject BuildLauncher(Vector3? rocketOffset = null)
    {
        Vector3 offset = rocketOffset ?? DefaultRocketOffset;
        Mesh mesh;
        lock (launcherMeshes)
        {
            if (!launcherMeshes.TryGetValue(offset, out mesh!))
            {
                mesh = CreateLauncherMesh(offset);
                launcherMeshes.Add(offset, mesh);
            }
        }
        var root = new SceneObject(LAUNCHER);
        AddBody(root, mesh, castShadows: false);
        return root;
    }

    /// <summary>Height of the launcher's base plate in its own frame, for mounting it on a roof.</summary>
    public static float LauncherBaseHeight(Vector3 rocketOffset) => rocketOffset.Y - TUBE_RADIUS - LAUNCHER_LEG_LENGTH;

    private static void AddBody(SceneObject root, Mesh mesh, bool castShadows)
    {
        var body = new SceneObject(BODY);
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = VisualMaterials.Painted;
        renderer.CastShadows = castShadows;
        renderer.ReceiveShadows = false;
    }

    private static Mesh CreateGloveMesh()
    {
        var b = new ShapeBuilder();
        Color red = Palette.Hex(0xE8262E);
        Color dark = Palette.Hex(0xB81C24);
        // the padded fist, the thumb along its top side, a white cuff with a red band
        b.Ellipsoid(new Vector3(0.05f, 0, 0), new Vector3(0.17f, 0.14f, 0.15f), red, null, 16, 10);
        b.Ellipsoid(new Vector3(0.15f, 0.0f, 0.0f), new Vector3(0.08f, 0.12f, 0.13f), red, null, 12, 8);
        b.Ellipsoid(new Vector3(0.02f, 0.1f, 0.08f), new Vector3(0.1f, 0.055f, 0.06f), dark, ShapeBuilder.Rotation(0, -20f, 0), 10, 6);
        b.Cylinder(new Vector3(-0.22f, 0, 0), new Vector3(-0.08f, 0, 0), 0.1f, 0.11f, Palette.White, 14);
        b.Torus(new Vector3(-0.15f, 0, 0), Vector3.UnitX, 0.105f, 0.018f, red, 16, 6);
        b.Ellipsoid(new Vector3(0.1f, 0.09f, -0.06f), new Vector3(0.05f, 0.025f, 0.035f), Palette.Hex(0xFF9A9A), null, 8, 5);
        return b.Build(GLOVE);
    }

    private static Mesh CreateRocketMesh()
    {
        var b = new ShapeBuilder();
        float h = ROCKET_LENGTH * 0.5f;
        ReadOnlySpan<Vector2> body =
        [
            new(0, 0), new(0.05f, 0), new(0.062f, 0.04f), new(0.062f, 0.3f), new(0.06f, 0.3f),
            new(0.06f, 0.34f), new(0.052f, 0.4f), new(0.03f, 0.46f), new(0, ROCKET_LENGTH),
        ];
        ReadOnlySpan<Color> colors =
        [
            Palette.White, Palette.White, Palette.White, Palette.White, Palette.Red,
            Palette.Red, Palette.Red, Palette.Red, Palette.Red,
        ];
        b.Lathe(new Vector3(0, 0, -h), Vector3.UnitZ, body, Color.White, 14, colors);
        b.Cylinder(new Vector3(0, 0, -h - 0.04f), new Vector3(0, 0, -h + 0.01f), 0.045f, 0.05f, Palette.DarkGrey, 12);
        b.Torus(new Vector3(0, 0, -h + 0.17f), Vector3.UnitZ, 0.062f, 0.012f, Palette.Red, 14, 5);
        for (int i = 0; i < 4; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (45f + i * 90f) * Euler.DEG_TO_RAD);
            // fins stay inside the launcher tube's bore
            Vector3 at = Vector3.Transform(new Vector3(0, 0.071f, 0), turn) + new Vector3(0, 0, -h + 0.07f);
            b.RoundedBox(at, new Vector3(0.012f, 0.022f, 0.12f), 0.005f, Palette.Red, turn, topScale: new Vector2(1f, 0.5f), topShiftZ: -0.03f, steps: 1);
        }
        return b.Build(ROCKET);
    }

    private static Mesh CreateLauncherMesh(Vector3 offset)
    {
        var b = new ShapeBuilder();
        Color olive = Palette.Hex(0x5E6B3A);
        Color dark = Palette.Charcoal;
        float half = 0.3f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var c = new Vector3(offset.X * side, offset.Y, offset.Z);
            // a tube: outer shell, dark inside, a lip at the muzzle, a yellow-black band
            ReadOnlySpan<Vector2> tube =
            [
                new(0.05f, -half), new(TUBE_RADIUS, -half), new(TUBE_RADIUS, half), new(TUBE_RADIUS - 0.006f, half), new(TUBE_RADIUS - 0.006f, -half + 0.02f), new(0, -half + 0.02f),
            ];
            ReadOnlySpan<Color> shades = [olive, olive, olive, dark, dark, dark];
            b.Lathe(c, Vector3.UnitZ, tube, Color.White, 14, shades);
            b.Torus(c + new Vector3(0, 0, half), Vector3.UnitZ, TUBE_RADIUS, 0.014f, dark, 14, 5);
            ReadOnlySpan<Vector2> band = [new(TUBE_RADIUS, half - 0.1f), new(TUBE_RADIUS + 0.006f, half - 0.1f), new(TUBE_RADIUS + 0.006f, half - 0.05f), new(TUBE_RADIUS, half - 0.05f)];
            b.Lathe(c, Vector3.UnitZ, band, Palette.Yellow, 14);
            // leg from under the tube down to the base
            var foot = new Vector3(offset.X * side * 0.7f, LauncherBaseHeight(offset) + 0.03f, offset.Z);
            CarParts.Bar(b, c - new Vector3(0, TUBE_RADIUS, 0), foot, 0.022f, dark);
        }
        // the crossbar runs just under the tubes, a sight block on it between them
        float y = offset.Y - TUBE_RADIUS - 0.025f;
        b.RoundedBox(new Vector3(0, y, offset.Z), new Vector3(offset.X * 2f, 0.05f, 0.14f), 0.02f, dark);
        b.RoundedBox(new Vector3(0, y + 0.06f, offset.Z - 0.05f), new Vector3(MathF.Min(0.16f, offset.X), 0.08f, 0.2f), 0.03f, olive);
        b.RoundedBox(new Vector3(0, LauncherBaseHeight(offset) + 0.015f, offset.Z), new Vector3(offset.X * 1.6f, 0.03f, 0.3f), 0.012f, dark);
        return b.Build("RocketLauncher");
    }
}
