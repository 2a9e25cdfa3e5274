using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Testing.Scenes;

/// <summary>
/// Still scenes that show the visuals for a look by eye: every skin in a gallery, the boosters and effects, and each
/// environment around a field of tiles with a few cars, seen the way the follow camera sees a match.
/// </summary>
/// <remarks>No game logic: tiles, cars and cameras are placed by hand. Register them and load one in any host.</remarks>
public static class VisualsPreview
{
    public const string SKIN_GALLERY = "PreviewSkins";
    public const string BOOSTERS = "PreviewBoosters";

    /// <summary>Name of the showcase scene of <paramref name="environment"/>.</summary>
    public static string ShowcaseName(string environment) => "Preview" + environment;

    /// <summary>Adds the gallery, the boosters scene and one showcase per environment.</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SKIN_GALLERY, BuildSkinGallery);
        scenes.Register(BOOSTERS, BuildBoosters);
        foreach (string name in Environments.Names)
        {
            scenes.Register(ShowcaseName(name), scene => BuildShowcase(scene, name));
        }
    }

    /// <summary>All skins in rows of four on a pale floor, turned a little away from the camera.</summary>
    public static void BuildSkinGallery(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        StudioLight(scene);
        Floor(scene, Color.FromRgba(236, 238, 242));
        var skins = CarSkins.All;
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = scene.Add(CarSkins.BuildSkin(skins[i].Name));
            skin.Transform.Position = new Vector3((i % 4 - 1.5f) * 2.2f, 0f, (1.5f - i / 4) * 2.4f);
            skin.Transform.Rotation = Euler.FromEuler(0f, 150f, 0f);
        }
        MainCamera(scene, new Vector3(0f, 11f, -10f), new Vector3(0f, 0f, 0.4f), 42f, Color.FromRgba(200, 225, 245));
    }

    /// <summary>A car with the gloves ring, a car with the launcher and its rockets, and the one-shot effects.</summary>
    public static void BuildBoosters(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        StudioLight(scene);
        Floor(scene, Color.FromRgba(110, 170, 120));
        var gloved = scene.Add(CarSkins.BuildSkin(CarSkins.RACER));
        gloved.Transform.Position = new Vector3(-2.2f, 0f, 0f);
        gloved.Transform.Rotation = Euler.FromEuler(0f, 200f, 0f);
        var ring = BoosterLooks.BuildGlovesRing();
        ring.Transform.SetParent(gloved.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);

        var armed = scene.Add(CarSkins.BuildSkin(CarSkins.PICKUP));
        armed.Transform.Position = new Vector3(0.6f, 0f, 0f);
        armed.Transform.Rotation = Euler.FromEuler(0f, 210f, 0f);
        Vector3 offset = BoosterLooks.DefaultRocketOffset;
        var launcher = BoosterLooks.BuildLauncher(offset);
        launcher.Transform.SetParent(armed.Transform, false);
        // the pickup's cab roof is at about 0.74
        launcher.Transform.LocalPosition = new Vector3(0f, 0.74f - BoosterLooks.LauncherBaseHeight(offset), 0f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var rocket = BoosterLooks.BuildRocket();
            rocket.Transform.SetParent(launcher.Transform, false);
            rocket.Transform.LocalPosition = new Vector3(offset.X * side, offset.Y, offset.Z);
        }

        var flying = scene.Add(BoosterLooks.BuildRocket());
        flying.Transform.Position = new Vector3(3f, 1.4f, 1.5f);
        flying.Transform.Rotation = Euler.FromEuler(0f, 80f, 0f);
        var explosion = scene.Add(EffectLooks.BuildExplosion());
        explosion.Transform.Position = new Vector3(1.5f, 1f, 3.5f);
        scene.Add(EffectLooks.BuildJumpPuff()).Transform.Position = new Vector3(-3.5f, 0f, 3f);
        scene.Add(EffectLooks.BuildFallOutSplash()).Transform.Position = new Vector3(-1f, 0f, 3.5f);
        scene.Add(EffectLooks.BuildWinConfetti()).Transform.Position = new Vector3(4.2f, 0f, 5f);
        MainCamera(scene, new Vector3(0.5f, 4.5f, -6.5f), new Vector3(0.3f, 0.6f, 1.5f), 45f, Color.FromRgba(200, 225, 245));
    }

    /// <summary>
    /// The environment around a field of tiles at <paramref name="fieldHeight"/>, a trail of colouring tiles and a
    /// gap ahead of the player's car, bots on a ring, and the camera behind and above the player.
    /// </summary>
    public static void BuildShowcase(Scene scene, string environment, float fieldHeight = 1f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Add(Environments.BuildEnvironment(environment));
        const float RADIUS = 1f;
        const float HEIGHT = 0.5f;
        var field = scene.CreateObject("Field");
        float columns = RADIUS * 1.5f;
        float rows = RADIUS * MathF.Sqrt(3f);
        for (int q = -8; q <= 8; q++)
        {
            for (int r = -8; r <= 8; r++)
            {
                var p = new Vector2(q * columns, (r + (q & 1) * 0.5f) * rows);
                if (MathF.Abs(p.Y) > 12.6f)
                {
                    continue;
                }
                var tile = TileLook.BuildTile(RADIUS, HEIGHT);
                tile.Transform.SetParent(field.Transform, false);
                tile.Transform.LocalPosition = new Vector3(p.X, fieldHeight - HEIGHT * 0.5f, p.Y);
                if (MathF.Abs(p.X) < 1.6f && p.Y > -3f && p.Y < 8f)
                {
                    // the trail the player's car left: red right behind it, back to rest far ahead
                    float t = (p.Y + 3f) / 11f;
                    tile.GetComponent<MeshRenderer>()!.Material.TextureOffset =
                        new Vector2(0f, TileLook.END_OFFSET_Y + (TileLook.START_OFFSET_Y - TileLook.END_OFFSET_Y) * t);
                }
                if (MathF.Abs(p.X - 3f) < 0.8f && p.Y > 0f && p.Y < 6f)
                {
                    tile.SetActive(false);
                }
            }
        }
        ReadOnlySpan<string> skins = [CarSkins.RACER, CarSkins.TAXI, CarSkins.POLICE, CarSkins.JEEP, CarSkins.BUGGY, CarSkins.FORMULA, CarSkins.REINDEER, CarSkins.ICE_CREAM];
        for (int i = 0; i < skins.Length; i++)
        {
            var car = scene.Add(CarSkins.BuildSkin(skins[i]));
            float a = i * 2f * MathF.PI / skins.Length;
            car.Transform.Position = i == 0 ? new Vector3(0f, fieldHeight, -4f) : new Vector3(MathF.Sin(a) * 7f, fieldHeight, MathF.Cos(a) * 7f);
            car.Transform.Rotation = Euler.FromEuler(0f, i == 0 ? 0f : a * Euler.RAD_TO_DEG + 180f, 0f);
        }
        var target = new Vector3(0f, fieldHeight, -4f);
        // the environment's lighting gives the camera its sky
        MainCamera(scene, target + new Vector3(0f, 4.5f, -6.5f), target + new Vector3(0f, 0.8f, 4f), 60f, Color.Black);
    }

    private static void StudioLight(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.8f;
        sun.Transform.Rotation = Euler.FromEuler(50f, 30f, 0f);
        var settings = scene.Engine.Graphics.Settings;
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        settings.FogEnabled = false;
    }

    private static void Floor(Scene scene, Color color)
    {
        var floor = scene.CreateObject("Floor");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreatePlane(40f, 40f);
        renderer.SharedMaterial = new Material("Floor") { Color = color };
    }

    private static void MainCamera(Scene scene, Vector3 position, Vector3 lookAt, float fieldOfView, Color sky)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MAIN_TAG;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.ClearColor = sky;
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
    }
}
