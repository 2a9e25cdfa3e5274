/*
 * Builds the volcano theme in two kinds of mesh: rock goes through the baker and is drawn with the
 * painted material, while lava streams, crater discs and cracks go into a separate ShapeBuilder
 * drawn with the glowing one. Cone writes to both, so a volcano's rock and lava come from the same
 * measurements. The smoke emitter reads the same crater position as the main cone and is added
 * anew to each copy through AddEffects.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

// Volcano: the field hangs over a lava lake in black basalt, spires around, smoking volcanoes under a dusky red sky.
public static partial class Environments
{
    /// <summary>
    /// X and Z place the volcano and Y is its height, since its foot is put at Y = 0. Moving this
    /// point moves cone and smoke together.
    /// </summary>
    private static readonly Vector3 mainCrater = new(55f, 52f, 150f);

    private static EnvironmentModel Volcano()
    {
        var noise = new Noise(59);
        float Height(float x, float z)
        {
            float d = MathF.Sqrt(x * x + z * z);
            float lake = 24f + 3f * noise.At(x, z, 12f);
            float h = -1f + 1.4f * Terrain.Ramp(d, lake, lake + 2.5f);
            // The absolute value folds the noise at zero, which turns smooth hills into sharp
            // creases. The term adds between 4 and 11 at full ramp.
            h += Terrain.Ramp(d, 32f, 90f) * (4f + 7f * MathF.Abs(noise.Fractal(x, z, 30f)));
            h += Terrain.Ramp(d, 150f, 260f) * (26f + 18f * noise.At(x, z, 55f));
            // Fine roughness fades in only from radius 25 to 30, so the bed under the lava stays
            // smooth.
            return h + 0.25f * noise.At(x, z, 3f) * Terrain.Ramp(d, 25f, 30f);
        }
        Color basalt = Palette.Hex(0x3A3336);
        Color ash = Palette.Hex(0x5A4E4E);
        Color Ground(Vector3 p, Vector3 n)
        {
            float d = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            Color c = Color.Lerp(basalt, ash, noise.Fractal(p.X, p.Z, 6f) * 0.5f + 0.5f);
            // rock near the lava glows a little
            return Color.Lerp(Palette.Hex(0x8A3A24), c, Terrain.Ramp(d, 24f, 34f));
        }

        var random = new GameRandom(666);
        var baker = new SceneryBaker("VolcanoScenery");
        var glow = new ShapeBuilder();
        // The foot sits at 0 although the terrain beyond radius 90 is at least 4 high, so the
        // ground buries the base edge. The cone's centre is about 160 from the field and its
        // radius 70, which leaves some 90 units between them.
        Cone(baker.Next, glow, mainCrater with { Y = 0f }, 70f, mainCrater.Y, 9f);
        Cone(baker.Next, glow, new Vector3(-120f, 0f, 60f), 45f, 32f, 6f);
        Color[] stones = [Palette.Hex(0x2E2A2E), Palette.Hex(0x453C40), Palette.Hex(0x3A2E36)];
        for (int i = 0; i < 40; i++)
        {
            Vector2 p = Scatter(random, 28f, 110f);
            float h = random.Range(3f, 9f);
            float r = random.Range(0.8f, 2f);
            // Points are (radius, height) pairs. Starting and ending at radius 0 closes the spire,
            // and the first two lie 0.5 below the ground so that no gap shows on a slope.
            ReadOnlySpan<Vector2> spire = [new(0, -0.5f), new(r, -0.5f), new(r * 0.6f, h * 0.6f), new(0, h)];
            baker.Next.Lathe(On(p, Height), Vector3.UnitY, spire, stones[i % stones.Length], 5, default, i * 0.9f, flat: true);
        }
        for (int i = 0; i < 50; i++)
        {
            Vector2 p = Scatter(random, 26f, 90f);
            Props.Rock(baker.Next, On(p, Height) - new Vector3(0, 0.15f, 0), random.Range(0.5f, 2f), stones[(i + 1) % stones.Length], i);
        }
        // glowing cracks in the rock around the lake
        for (int i = 0; i < 30; i++)
        {
            Vector2 p = Scatter(random, 27f, 60f);
            // Half a turn covers every direction, because a bar looks the same after 180 degrees.
            float yaw = random.Range(0f, 180f);
            glow.Box(On(p, Height) + new Vector3(0, 0.05f, 0), new Vector3(random.Range(2f, 6f), 0.12f, 0.25f), Palette.Hex(0xFF7A1E), ShapeBuilder.Rotation(0, yaw, 0));
        }

        return new EnvironmentModel
        {
            Look = new EnvironmentLook(
                SkyColor: Palette.Hex(0x5C2A3A),
                AmbientColor: new Color(0.5f, 0.36f, 0.36f),
                SunColor: new Color(1f, 0.64f, 0.42f),
                SunIntensity: 0.85f,
                SunAngles: new Vector3(32f, -60f, 0f),
                FogStart: 30f,
                FogEnd: 200f,
                ShadowStrength: 0.55f),
            Ground = Terrain.Build("VolcanoGround", EXTENT, 96, Height, Ground),
            Surface = Sheet("LavaLake", Palette.Hex(0xFF5A14), Palette.Hex(0xFFB23A), 5f, 60),
            SurfaceGlows = true,
            Scenery = baker.Build(),
            Glow = [glow.Build("VolcanoGlow")],
            AddEffects = AddVolcanoEffects,
        };
    }

    /// <summary>A volcano: a concave cone whose crater and lava streams glow.</summary>
    private static void Cone(ShapeBuilder rock, ShapeBuilder glow, Vector3 foot, float radius, float height, float craterRadius)
    {
        // The outline runs from the buried foot up to the rim and back down to a crater floor at
        // 0.93 of the height. With radius 70, height 52 and crater radius 9, the flank passes
        // (38.5, 14.6) and (21, 32.2) before the rim at (9, 52). Each point has its colour at the
        // same index in the next table, so both must keep equal length.
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -2f), new(radius, -2f), new(radius * 0.55f, height * 0.28f), new(radius * 0.3f, height * 0.62f),
            new(craterRadius * 1.25f, height * 0.96f), new(craterRadius, height), new(craterRadius * 0.8f, height * 0.93f), new(0, height * 0.93f),
        ];
        ReadOnlySpan<Color> colors =
        [
            Palette.Hex(0x3A3336), Palette.Hex(0x3A3336), Palette.Hex(0x433A3C), Palette.Hex(0x4E4244),
            Palette.Hex(0x5A4446), Palette.Hex(0x7A3A2A), Palette.Hex(0xB04A24), Palette.Hex(0xB04A24),
        ];
        rock.Lathe(foot, Vector3.UnitY, profile, Color.White, 14, colors);
        // The disc is slightly wider than the crater floor (0.82 against 0.8), so its edge runs
        // into the wall instead of leaving a dark ring.
        glow.Cylinder(foot + new Vector3(0, height * 0.93f, 0), foot + new Vector3(0, height * 0.94f, 0), craterRadius * 0.82f, craterRadius * 0.82f, Palette.Hex(0xFFA22A), 14);
        // lava streams running down the flank that faces the field
        Vector3 toField = Vector3.Normalize(new Vector3(-foot.X, 0, -foot.Z));
        // Three streams leave the rim, the outer two turned 0.35 radians (about 20 degrees) to
        // either side.
        for (int i = -1; i <= 1; i++)
        {
            var side = Vector3.Transform(toField, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.35f));
            Vector3 prev = foot + new Vector3(0, height * 0.96f, 0) + side * craterRadius;
            for (int k = 1; k <= 4; k++)
            {
                float t = k / 4f;
                // Radius and height run linearly with t and end at 0.55 of the radius and 0.28 of
                // the height, the same point as in the cone's outline. Change the two together.
                float r = craterRadius + (radius * 0.55f - craterRadius) * t;
                float y = height * (0.96f - 0.68f * t);
                // The bend is at most 0.06 radians, and adding i shifts its phase so the three
                // streams don't curve alike.
                var wiggle = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.06f * MathF.Sin(k * 2.1f + i)));
                Vector3 next = foot + new Vector3(0, y, 0) + wiggle * r;
                glow.Cylinder(prev, next, 0.5f + 0.4f * t, 0.6f + 0.6f * t, k % 2 == 0 ? Palette.Hex(0xFF6A1A) : Palette.Hex(0xFF8C24), 6);
                // The next piece starts where this one ended, which keeps the stream unbroken
                // despite the bends.
                prev = next;
            }
        }
    }

    private static void AddVolcanoEffects(SceneObject effects)
    {
        // Prewarming for 16 seconds, the longest lifetime, means the column has its full height at
        // once. At most 10 × 16 = 160 puffs live together, within the limit of 200.
        AddLoopingEmitter(effects, "Smoke", mainCrater + new Vector3(0, 1f, 0), static e =>
        {
            e.MaxParticles = 200;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 5f;
            e.RateOverTime = 10f;
            e.Duration = 10f;
            e.MinLifetime = 12f;
            e.MaxLifetime = 16f;
            e.MinSpeed = 0.5f;
            e.MaxSpeed = 1.5f;
            e.Gravity = new Vector3(0.6f, 1.2f, 0f);
            e.Drag = 0.15f;
            e.StartSize = 8f;
            e.EndSize = 26f;
            e.StartColor = new Color(0.3f, 0.24f, 0.26f, 0.85f);
            e.EndColor = new Color(0.45f, 0.36f, 0.38f, 0f);
        }, prewarmSeconds: 16f);
        // The sphere of radius 26 around the centre spans about the whole lava lake. At most 30 ×
        // 9 = 270 embers are alive, below the limit of 300.
        AddLoopingEmitter(effects, "Embers", new Vector3(0f, -1f, 0f), static e =>
        {
            e.MaxParticles = 300;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 26f;
            e.RateOverTime = 30f;
            e.Duration = 10f;
            e.MinLifetime = 5f;
            e.MaxLifetime = 9f;
            e.MinSpeed = 0.1f;
            e.MaxSpeed = 0.4f;
            e.Gravity = new Vector3(0.1f, 0.9f, 0f);
            e.Drag = 0.3f;
            e.StartSize = 0.14f;
            e.EndSize = 0.05f;
            e.StartColor = new Color(1f, 0.7f, 0.25f, 1f);
            e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            e.Additive = true;
        }, prewarmSeconds: 9f);
    }
}
