/*
 * Builds the data of one theme: look, ground mesh, lake sheet and scenery meshes. Find runs Meadow
 * through a Lazy, so the work is done on first use and later copies share the result. Height is
 * the common base: Terrain.Build shapes the ground with it and On uses it to stand props on that
 * same ground. One seeded generator feeds the placement loops in turn, so an added, removed or
 * reordered draw shifts everything placed after it.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

// Green meadow: the field floats over a round lake ringed with sand, trees and flowers, hills and windmills beyond.
public static partial class Environments
{
    private static EnvironmentModel Meadow()
    {
        var noise = new Noise(11);
        float Height(float x, float z)
        {
            float d = MathF.Sqrt(x * x + z * z);
            // The shore wanders between radius 20 and 26, as the noise runs from −1 to 1. Inside
            // it the ground lies at −1.2, under the sheet at GROUND_HEIGHT; four units farther out
            // it reaches 0.15, just above it.
            float lake = 23f + 3f * noise.At(x, z, 14f);
            float shore = Terrain.Ramp(d, lake, lake + 4f);
            float h = -1.2f + 1.35f * shore;
            h += Terrain.Ramp(d, 36f, 95f) * (7f + 8f * noise.Fractal(x, z, 45f));
            h += Terrain.Ramp(d, 150f, 260f) * (30f + 20f * noise.At(x, z, 70f));
            return h;
        }
        Color grass = Palette.Hex(0x6CC64C);
        Color meadow = Palette.Hex(0x58B443);
        Color sand = Palette.Hex(0xEED9A0);
        Color Ground(Vector3 p, Vector3 n)
        {
            float d = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            Color c = Color.Lerp(grass, meadow, noise.Fractal(p.X + 40f, p.Z, 9f) * 0.5f + 0.5f);
            c = Color.Lerp(c, Palette.Hex(0x3F9A3C), Terrain.Ramp(p.Y, 4f, 14f));
            c = Color.Lerp(c, Palette.Hex(0x7E9A8A), Terrain.Ramp(p.Y, 26f, 45f));
            // The two ramps are multiplied, so either one at zero gives pure sand: low ground by
            // height, and the lake's surroundings by distance even where the ground is higher.
            return Color.Lerp(sand, c, Terrain.Ramp(p.Y, 0.02f, 0.3f) * Terrain.Ramp(d, 24f, 29f));
        }

        var random = new GameRandom(2024);
        var baker = new SceneryBaker("MeadowScenery");
        Color[] leaves = [Palette.Hex(0x4DB34A), Palette.Hex(0x3FA348), Palette.Hex(0x7AC943), Palette.Hex(0x58B85A)];
        for (int i = 0; i < 150; i++)
        {
            Vector2 p = Scatter(random, 31f, 110f);
            Props.RoundTree(baker.Next, On(p, Height), random.Range(0.9f, 1.6f), leaves[random.Range(0, leaves.Length)]);
        }
        for (int i = 0; i < 60; i++)
        {
            Vector2 p = Scatter(random, 45f, 130f);
            Props.Pine(baker.Next, On(p, Height), random.Range(1.2f, 2.2f), Palette.Hex(0x2F8A4A));
        }
        for (int i = 0; i < 45; i++)
        {
            Vector2 p = Scatter(random, 27.5f, 40f);
            Props.Bush(baker.Next, On(p, Height), random.Range(0.6f, 1.1f), leaves[random.Range(0, leaves.Length)]);
        }
        Color[] petals = [Palette.Pink, Palette.White, Palette.Lemon, Palette.Hex(0xB98CFF), Palette.HotPink];
        for (int patch = 0; patch < 26; patch++)
        {
            Vector2 centre = Scatter(random, 27.5f, 38f);
            Color c = petals[random.Range(0, petals.Length)];
            for (int i = 0; i < 7; i++)
            {
                // A flower strays at most 1.2 on each axis, about 1.7 diagonally, so a patch
                // centred at 27.5 stays beyond 25.8 and outside CLEAR_RADIUS.
                Vector2 p = centre + new Vector2(random.Range(-1.2f, 1.2f), random.Range(-1.2f, 1.2f));
                Props.Flower(baker.Next, On(p, Height), c);
            }
        }
        for (int i = 0; i < 24; i++)
        {
            Vector2 p = Scatter(random, 27f, 80f);
            Props.Rock(baker.Next, On(p, Height) - new Vector3(0, 0.1f, 0), random.Range(0.5f, 1.6f), Palette.Hex(0xA7ADB4), i);
        }
        Props.Windmill(baker.Next, On(new Vector2(-52f, 48f), Height), 1.6f, 140f);
        Props.Windmill(baker.Next, On(new Vector2(70f, -30f), Height), 1.4f, -60f);
        Props.Windmill(baker.Next, On(new Vector2(28f, 80f), Height), 1.5f, 200f);
        for (int i = 0; i < 16; i++)
        {
            Vector2 p = Scatter(random, 70f, 200f);
            Props.Cloud(baker.Next, new Vector3(p.X, random.Range(32f, 55f), p.Y), random.Range(2.5f, 5f), i);
        }

        // FogEnd must stay well below EXTENT: from anywhere within CLEAR_RADIUS the ground's edge
        // is at least 320 − 24 = 296 away, past the fog's end at 240.
        return new EnvironmentModel
        {
            Look = new EnvironmentLook(
                SkyColor: Palette.Hex(0x9AD8FF),
                AmbientColor: new Color(0.52f, 0.56f, 0.62f),
                SunColor: new Color(1f, 0.96f, 0.88f),
                SunIntensity: 0.78f,
                SunAngles: new Vector3(50f, 35f, 0f),
                FogStart: 45f,
                FogEnd: 240f,
                ShadowStrength: 0.42f),
            Ground = Terrain.Build("MeadowGround", EXTENT, 96, Height, Ground),
            Surface = Sheet("MeadowLake", Palette.Hex(0x3FA9E6), Palette.Hex(0x5CC3F0), 6f, 12),
            Scenery = baker.Build(),
        };
    }
}
