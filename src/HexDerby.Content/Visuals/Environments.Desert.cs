/*
 * Builds the desert's shared meshes and look as one EnvironmentModel. The local Height function is
 * used twice, for the ground mesh and for placing the props that stand on it, so reshaping the
 * dunes moves both together. Props go into one baker loop by loop, and its Build supplies the
 * scenery once all are added.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

// Desert: a flat sand pan under the field, rippled dunes with cacti and boulders, banded mesas on the horizon.
public static partial class Environments
{
    private static EnvironmentModel Desert()
    {
        var noise = new Noise(23);
        float Height(float x, float z)
        {
            float d = MathF.Sqrt(x * x + z * z);
            float f = noise.Fractal(x, z, 35f);
            // The noise term shifts the sine's phase, bending crests that would otherwise run
            // straight about 61 units apart; the result stays within 0..1.
            float ridges = 0.5f + 0.5f * MathF.Sin(x * 0.09f + z * 0.05f + 2.5f * f);
            // With f = 0 the bracket runs from 2.5 in a trough to 5.2 on a crest, before the ramp
            // scales it.
            float h = Terrain.Ramp(d, 27f, 65f) * (2.5f + 4.5f * ridges * (0.6f + 0.4f * f));
            h += Terrain.Ramp(d, 160f, 280f) * (18f + 14f * noise.At(x, z, 60f));
            return h + 0.15f * noise.At(x, z, 4f) * Terrain.Ramp(d, 24f, 30f);
        }
        Color light = Palette.Hex(0xF3D79C);
        Color sand = Palette.Hex(0xE8BE78);
        Color shade = Palette.Hex(0xD29A5C);
        Color Ground(Vector3 p, Vector3 n)
        {
            Color c = Color.Lerp(sand, light, noise.Fractal(p.X, p.Z + 90f, 7f) * 0.5f + 0.5f);
            // slopes facing away from the sun read darker, like wind-cut dune faces
            return Color.Lerp(shade, c, Math.Clamp((n.Y - 0.75f) * 4f + 0.5f * (n.X + 1f), 0f, 1f));
        }

        // All loops draw from this one seeded sequence, so an added, removed or reordered draw
        // changes every later prop.
        var random = new GameRandom(77);
        var baker = new SceneryBaker("DesertScenery");
        for (int i = 0; i < 16; i++)
        {
            Vector2 p = Scatter(random, 75f, 210f);
            Props.Mesa(baker.Next, On(p, Height), random.Range(7f, 18f), random.Range(12f, 34f), i);
        }
        for (int i = 0; i < 55; i++)
        {
            Vector2 p = Scatter(random, 28f, 75f);
            Props.Cactus(baker.Next, On(p, Height) - new Vector3(0, 0.1f, 0), random.Range(0.8f, 1.6f), i);
        }
        Color[] stones = [Palette.Hex(0xC0784A), Palette.Hex(0xA8663E), Palette.Hex(0xD89A66)];
        for (int i = 0; i < 45; i++)
        {
            Vector2 p = Scatter(random, 27f, 100f);
            Props.Rock(baker.Next, On(p, Height) - new Vector3(0, 0.15f, 0), random.Range(0.5f, 2.2f), stones[i % stones.Length], i);
        }
        for (int i = 0; i < 30; i++)
        {
            Vector2 p = Scatter(random, 26f, 60f);
            Props.Bush(baker.Next, On(p, Height), random.Range(0.35f, 0.7f), Palette.Hex(0x9C9A4E));
        }
        for (int i = 0; i < 5; i++)
        {
            Vector2 p = Scatter(random, 90f, 200f);
            // The scatter point's Y serves as world z; height is drawn separately, ignoring the
            // terrain.
            Props.Cloud(baker.Next, new Vector3(p.X, random.Range(45f, 60f), p.Y), random.Range(3f, 5f), i + 3);
        }

        return new EnvironmentModel
        {
            Look = new EnvironmentLook(
                SkyColor: Palette.Hex(0xF6D6A2),
                AmbientColor: new Color(0.6f, 0.52f, 0.46f),
                SunColor: new Color(1f, 0.9f, 0.72f),
                SunIntensity: 0.85f,
                SunAngles: new Vector3(42f, -35f, 0f),
                FogStart: 50f,
                FogEnd: 250f,
                ShadowStrength: 0.5f),
            Ground = Terrain.Build("DesertGround", EXTENT, 96, Height, Ground),
            Scenery = baker.Build(),
        };
    }
}
