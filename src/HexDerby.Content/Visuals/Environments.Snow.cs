/*
 * Assembles the snow theme from a height function, seeded prop loops and a few hand-placed pieces,
 * and hands BuildEnvironment a callback for the falling snow. Props that float are placed at y =
 * 0, the level of the sea sheet, while pines take their height from the terrain. Meshes are made
 * once per theme, but AddSnowfall runs for each built copy, because an emitter belongs to its
 * scene tree.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

// Snow: a cold sea with ice floes under and around the field, snowy islands with pines, icebergs, falling snow.
public static partial class Environments
{
    private static EnvironmentModel Snow()
    {
        var noise = new Noise(37);
        float Height(float x, float z)
        {
            float d = MathF.Sqrt(x * x + z * z);
            float island = noise.Fractal(x, z, 40f);
            // Max cuts the noise off at −0.15, leaving flat seabed at −3. At full ramp, land
            // breaks the surface once 28 × (island + 0.15) exceeds 3, that is for island above
            // about −0.04.
            float h = -3f + Terrain.Ramp(d, 45f, 90f) * MathF.Max(0f, island + 0.15f) * 28f;
            return h + Terrain.Ramp(d, 170f, 280f) * (30f + 18f * noise.At(x, z, 60f));
        }
        Color Ground(Vector3 p, Vector3 n)
        {
            Color snow = Color.Lerp(Palette.Hex(0xF4FAFD), Palette.Hex(0xDCEBF4), noise.At(p.X, p.Z, 5f) * 0.5f + 0.5f);
            Color rock = Palette.Hex(0x6F8496);
            // Steepness picks the colour: a normal with Y of 0.72 or less (about 44° of slope) is
            // bare rock, 0.82 is half and half, and 0.92 or more is full snow.
            return Color.Lerp(rock, snow, Math.Clamp((n.Y - 0.72f) * 5f, 0f, 1f));
        }

        var random = new GameRandom(5150);
        var baker = new SceneryBaker("SnowScenery");
        for (int i = 0; i < 60; i++)
        {
            Vector2 p = Scatter(random, 4f, 70f);
            // small floes may drift under the field: they stay below the tiles
            float size = MathF.Sqrt(p.LengthSquared()) < CLEAR_RADIUS ? random.Range(1f, 2.2f) : random.Range(1.5f, 4.5f);
            Props.Floe(baker.Next, new Vector3(p.X, 0f, p.Y), size, i);
        }
        for (int i = 0; i < 26; i++)
        {
            Vector2 p = Scatter(random, 42f, 170f);
            Props.Iceberg(baker.Next, new Vector3(p.X, 0f, p.Y), random.Range(4f, 12f), random.Range(6f, 22f), i);
        }
        int pines = 0;
        // Points in the sea or on low shore are rejected, so the attempt limit guarantees an end
        // even if land is scarce; fewer than 110 pines may then result.
        for (int attempt = 0; attempt < 2000 && pines < 110; attempt++)
        {
            Vector2 p = Scatter(random, 45f, 140f);
            float h = Height(p.X, p.Y);
            if (h > 1.2f)
            {
                Props.Pine(baker.Next, new Vector3(p.X, h - 0.2f, p.Y), random.Range(1.2f, 2.4f), Palette.Hex(0x2E7A5A), Palette.White);
                pines++;
            }
        }
        // These figures stand at 0.2 because that is the fixed top of a floe; change Props.Floe
        // and they sink or hover.
        Props.Floe(baker.Next, new Vector3(-27f, 0f, 10f), 3.2f, 3);
        Props.Snowman(baker.Next, new Vector3(-27f, 0.2f, 10f), 1.1f);
        Props.Floe(baker.Next, new Vector3(25f, 0f, -18f), 3.6f, 5);
        Props.Igloo(baker.Next, new Vector3(25.5f, 0.2f, -18.5f), 1.2f, -40f);
        Props.Floe(baker.Next, new Vector3(10f, 0f, 30f), 2.6f, 6);
        Props.Snowman(baker.Next, new Vector3(10f, 0.2f, 30f), 0.9f);

        return new EnvironmentModel
        {
            Look = new EnvironmentLook(
                SkyColor: Palette.Hex(0xCFE7F3),
                AmbientColor: new Color(0.6f, 0.66f, 0.76f),
                SunColor: new Color(0.95f, 0.97f, 1f),
                SunIntensity: 0.62f,
                SunAngles: new Vector3(35f, 60f, 0f),
                FogStart: 35f,
                FogEnd: 200f,
                ShadowStrength: 0.4f),
            Ground = Terrain.Build("SnowGround", EXTENT, 96, Height, Ground),
            Surface = Sheet("SnowSea", Palette.Hex(0x2F6E9E), Palette.Hex(0x3F86B4), 8f, 38),
            Scenery = baker.Build(),
            AddEffects = AddSnowfall,
        };
    }

    private static void AddSnowfall(SceneObject effects) =>
        AddLoopingEmitter(effects, "Snowfall", new Vector3(0f, 16f, 0f), static e =>
        {
            e.MaxParticles = 900;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 34f;
            e.RateOverTime = 70f;
            e.Duration = 10f;
            // At 70 flakes a second and a middle lifetime of 11 seconds, about 770 are alive,
            // under the limit of 900. Raise the limit along with rate or lifetime.
            e.MinLifetime = 9f;
            e.MaxLifetime = 13f;
            e.MinSpeed = 0.05f;
            e.MaxSpeed = 0.4f;
            e.Gravity = new Vector3(0.15f, -0.8f, 0f);
            e.Drag = 0.45f;
            e.StartSize = 0.16f;
            e.EndSize = 0.12f;
            e.StartColor = new Color(1f, 1f, 1f, 0.95f);
            e.EndColor = new Color(1f, 1f, 1f, 0f);
        }, prewarmSeconds: 12f);
}
