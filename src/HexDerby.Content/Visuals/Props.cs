/*
 * Appends simple solids to the ShapeBuilder it is given, so a prop is only geometry in a larger
 * mesh and can't be moved or removed on its own later. Sizes are mostly multiples of the size
 * argument, measured from the base point. Variation comes from the seed alone through remainders
 * and spin angles, so equal arguments give equal shapes; seeds are expected to be zero or more,
 * since a negative remainder would leave the intended ranges. Pieces with a yaw are modelled
 * facing −Z and then turned.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

/// <summary>Scenery pieces baked into an environment's meshes; each stands on the ground at its base point.</summary>
internal static class Props
{
    /// <summary>
    /// The trunk ends at 1.4 × size, inside the main crown ball, which reaches down to 1.05. The
    /// smaller balls break up the outline, and the upper one sets the total height of 2.9 × size.
    /// </summary>
    public static void RoundTree(ShapeBuilder b, Vector3 at, float size, Color leaves)
    {
        b.Cylinder(at, at + new Vector3(0, 1.4f * size, 0), 0.16f * size, 0.11f * size, Palette.Brown, 6);
        b.Sphere(at + new Vector3(0, 1.9f * size, 0), 0.85f * size, leaves, 9, 6);
        b.Sphere(at + new Vector3(0.45f * size, 1.55f * size, 0.2f * size), 0.55f * size, Palette.Shade(leaves, 0.85f), 8, 5);
        b.Sphere(at + new Vector3(-0.35f * size, 2.4f * size, -0.15f * size), 0.5f * size, Palette.Mix(leaves, Palette.Lime, 0.3f), 8, 5);
    }

    public static void Pine(ShapeBuilder b, Vector3 at, float size, Color needles, Color? snow = null)
    {
        b.Cylinder(at, at + new Vector3(0, 0.7f * size, 0), 0.14f * size, 0.12f * size, Palette.Brown, 6);
        for (int i = 0; i < 3; i++)
        {
            // Tiers start at 0.5, 1.25 and 2.0 × size and are 1.1 tall, so each overlaps the next
            // by 0.35 and the tip is at 3.1. The radii shrink from 1.05 to 0.77 to 0.49.
            float y = (0.5f + i * 0.75f) * size;
            float r = (1.05f - i * 0.28f) * size;
            Color c = Palette.Shade(needles, 1f - i * 0.06f);
            b.Cylinder(at + new Vector3(0, y, 0), at + new Vector3(0, y + 1.1f * size, 0), r, 0f, c, 8);
            if (snow is { } s)
            {
                // At 0.62 up, the tier has narrowed to about 0.44 of r. The cap is 0.46 wide and
                // ends 0.02 higher, so it lies just outside the needles and the two surfaces don't
                // coincide.
                b.Cylinder(at + new Vector3(0, y + 0.62f * size, 0), at + new Vector3(0, y + 1.12f * size, 0), r * 0.46f, 0f, s, 8);
            }
        }
    }

    public static void Bush(ShapeBuilder b, Vector3 at, float size, Color leaves)
    {
        // The centre is lower than the vertical radius (0.3 against 0.45), so the bush reaches
        // into the ground and shows no gap on a slope.
        b.Ellipsoid(at + new Vector3(0, 0.3f * size, 0), new Vector3(0.6f, 0.45f, 0.55f) * size, leaves, null, 8, 5);
        b.Ellipsoid(at + new Vector3(0.4f * size, 0.22f * size, 0.1f * size), new Vector3(0.4f, 0.32f, 0.4f) * size, Palette.Shade(leaves, 0.88f), null, 7, 5);
    }

    public static void Flower(ShapeBuilder b, Vector3 at, Color petals)
    {
        b.Cylinder(at, at + new Vector3(0, 0.45f, 0), 0.035f, 0.03f, Palette.DarkGreen, 4);
        b.Ellipsoid(at + new Vector3(0, 0.48f, 0), new Vector3(0.24f, 0.08f, 0.24f), petals, null, 7, 3);
        // The yellow heart tops out at 0.61, above the petals' 0.56; lower it and the petals would
        // swallow it.
        b.Sphere(at + new Vector3(0, 0.53f, 0), 0.08f, Palette.Yellow, 6, 3);
    }

    /// <summary>A faceted boulder; <paramref name="seed"/> varies its outline.</summary>
    public static void Rock(ShapeBuilder b, Vector3 at, float size, Color color, int seed)
    {
        // j steps through 0 to 6/7 and shifts the upper outline. Seed 10 gives j = 3/7 and 5 + 1 =
        // 6 sides. Outline and side count repeat together only after 21 seeds, and the spin
        // differs even then.
        float j = (seed % 7) / 7f;
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -0.1f * size), new(0.9f * size, -0.1f * size), new((1f + 0.15f * j) * size, 0.35f * size),
            new((0.7f - 0.2f * j) * size, (0.8f + 0.3f * j) * size), new(0, (0.95f + 0.3f * j) * size),
        ];
        b.Lathe(at, Vector3.UnitY, profile, color, 5 + seed % 3, default, seed * 0.7f, flat: true);
    }

    /// <summary>A flat-topped desert butte in banded layers.</summary>
    public static void Mesa(ShapeBuilder b, Vector3 at, float radius, float height, int seed)
    {
        Color low = Palette.Hex(0xC8643C);
        Color band = Palette.Hex(0xE08A50);
        Color high = Palette.Hex(0xB4502E);
        Color cap = Palette.Hex(0xE7A868);
        // Three points appear twice in a row with different colours in the table below. The
        // doubled point ends one layer's colour and starts the next, giving a hard edge where a
        // single point would blend them. Both tables must stay the same length.
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -1f), new(radius * 1.25f, -1f), new(radius * 1.12f, height * 0.25f),
            new(radius * 1.12f, height * 0.25f), new(radius * 1.02f, height * 0.55f),
            new(radius * 1.02f, height * 0.55f), new(radius, height),
            new(radius, height), new(0, height),
        ];
        ReadOnlySpan<Color> colors = [low, low, low, band, band, high, high, cap, cap];
        b.Lathe(at, Vector3.UnitY, profile, Color.White, 7 + seed % 3, colors, seed * 0.9f, flat: true);
    }

    public static void Cactus(ShapeBuilder b, Vector3 at, float size, int seed)
    {
        Color green = Palette.Hex(0x4FA64A);
        float h = 2.2f * size;
        b.Cylinder(at, at + new Vector3(0, h, 0), 0.22f * size, 0.22f * size, green, 8);
        b.Sphere(at + new Vector3(0, h, 0), 0.22f * size, green, 8, 4);
        // Even seeds give one arm, toward +X. Odd seeds give two: the first toward −X, the second
        // toward +X and 0.35 × size higher.
        float side = seed % 2 == 0 ? 1f : -1f;
        // one or two arms that bend upward
        for (int arm = 0; arm < 1 + seed % 2; arm++)
        {
            float s = arm == 0 ? side : -side;
            float y = (0.9f + arm * 0.35f) * size;
            var elbow = at + new Vector3(s * 0.55f * size, y, 0);
            b.Cylinder(at + new Vector3(0, y, 0), elbow, 0.14f * size, 0.14f * size, green, 6);
            // A ball of the arm's own radius fills the open wedge where the two cylinders meet.
            b.Sphere(elbow, 0.14f * size, green, 6, 4);
            b.Cylinder(elbow, elbow + new Vector3(0, 0.7f * size, 0), 0.14f * size, 0.14f * size, green, 6);
            b.Sphere(elbow + new Vector3(0, 0.7f * size, 0), 0.14f * size, green, 6, 4);
        }
    }

    /// <summary>A jagged iceberg rising from the water line (y = 0) with a drowned foot.</summary>
    public static void Iceberg(ShapeBuilder b, Vector3 at, float radius, float height, int seed)
    {
        float j = (seed % 5) / 5f;
        // The foot is wider than the waterline and always 2 units deep, whatever the size, so the
        // base point must be at water level. The peak lies between 1.02 and 1.1 times the given
        // height.
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -2f), new(radius * 1.2f, -2f), new(radius, 0.2f),
            new(radius * (0.75f + 0.1f * j), height * 0.45f), new(radius * (0.55f - 0.1f * j), height * 0.7f),
            new(radius * 0.25f, height), new(0, height * (1.02f + 0.1f * j)),
        ];
        ReadOnlySpan<Color> colors =
        [
            Palette.Hex(0x7FC8E0), Palette.Hex(0x7FC8E0), Palette.Hex(0xBFE9F5),
            Palette.Hex(0xE4F6FB), Palette.Hex(0xF4FBFD), Palette.White, Palette.White,
        ];
        b.Lathe(at, Vector3.UnitY, profile, Color.White, 5 + seed % 3, colors, seed * 1.3f, flat: true);
    }

    /// <summary>A flat ice floe floating on the water line.</summary>
    public static void Floe(ShapeBuilder b, Vector3 at, float radius, int seed)
    {
        // Only the radius scales; the thickness is fixed. Every floe therefore tops out 0.2 above
        // its base point, within UNDER_FIELD_MAX_HEIGHT, and can drift under the field at any
        // size.
        ReadOnlySpan<Vector2> profile = [new(0, -0.3f), new(radius * 0.9f, -0.3f), new(radius, 0.12f), new(radius * 0.92f, 0.2f), new(0, 0.2f)];
        ReadOnlySpan<Color> colors = [Palette.Hex(0x9ED6EA), Palette.Hex(0x9ED6EA), Palette.Hex(0xD8F1F8), Palette.White, Palette.White];
        b.Lathe(at, Vector3.UnitY, profile, Color.White, 5 + seed % 4, colors, seed * 0.8f, flat: true);
    }

    /// <summary>
    /// The balls overlap, and the scarf ring at 1.68 sits where body and head meet. The carrot
    /// points to −Z and there is no yaw, so each snowman faces the same way.
    /// </summary>
    public static void Snowman(ShapeBuilder b, Vector3 at, float size)
    {
        b.Sphere(at + new Vector3(0, 0.55f * size, 0), 0.6f * size, Palette.White, 10, 7);
        b.Sphere(at + new Vector3(0, 1.35f * size, 0), 0.42f * size, Palette.White, 10, 7);
        b.Sphere(at + new Vector3(0, 1.95f * size, 0), 0.3f * size, Palette.White, 10, 7);
        b.Cylinder(at + new Vector3(0, 1.95f * size, -0.25f * size), at + new Vector3(0, 1.95f * size, -0.6f * size), 0.06f * size, 0f, Palette.Orange, 6);
        b.Cylinder(at + new Vector3(0, 2.2f * size, 0), at + new Vector3(0, 2.55f * size, 0), 0.25f * size, 0.22f * size, Palette.Charcoal, 10);
        b.Cylinder(at + new Vector3(0, 2.18f * size, 0), at + new Vector3(0, 2.24f * size, 0), 0.38f * size, 0.38f * size, Palette.Charcoal, 10);
        b.Torus(at + new Vector3(0, 1.68f * size, 0), Vector3.UnitY, 0.3f * size, 0.07f * size, Palette.Red, 12, 6);
    }

    public static void Igloo(ShapeBuilder b, Vector3 at, float size, float yawDegrees)
    {
        // The ellipsoid is centred on the base point, so its lower half is hidden and a dome of
        // 1.2 × size remains.
        b.Ellipsoid(at, new Vector3(1.6f, 1.2f, 1.6f) * size, Palette.Hex(0xEAF6FB), null, 14, 8);
        var turn = ShapeBuilder.Rotation(0, yawDegrees, 0);
        Vector3 door = at + Vector3.Transform(new Vector3(0, 0.35f * size, -1.55f * size), turn);
        b.RoundedBox(door, new Vector3(0.9f, 0.8f, 0.8f) * size, 0.35f * size, Palette.Hex(0xDDEFF7), turn);
        // The dark panel is offset from the porch in the same turned frame, so the opening stays
        // on the porch's front at any yaw.
        b.RoundedBox(door + Vector3.Transform(new Vector3(0, -0.05f * size, -0.38f * size), turn), new Vector3(0.55f, 0.55f, 0.1f) * size, 0.1f * size, Palette.Hex(0x3C5A78), turn);
    }

    public static void Windmill(ShapeBuilder b, Vector3 at, float size, float yawDegrees)
    {
        b.Cylinder(at, at + new Vector3(0, 6f * size, 0), 1.4f * size, 0.9f * size, Palette.White, 10);
        b.Cylinder(at + new Vector3(0, 6f * size, 0), at + new Vector3(0, 7.8f * size, 0), 1.1f * size, 0f, Palette.Red, 10);
        var turn = ShapeBuilder.Rotation(0, yawDegrees, 0);
        // The hub stands 1.15 × size out from the axis, beyond the roof's widest radius of 1.1, so
        // that the sails clear tower and roof.
        Vector3 hub = at + new Vector3(0, 6.2f * size, 0) + Vector3.Transform(new Vector3(0, 0, -1.15f * size), turn);
        b.Sphere(hub, 0.3f * size, Palette.Charcoal, 8, 5);
        for (int i = 0; i < 4; i++)
        {
            // The right-hand rotation acts first: the sail is rolled about its own Z axis to 20,
            // 110, 200 or 290 degrees and then yawed with the mill. Swapped, the roll would be
            // about the world's Z axis and the sails would leave their plane.
            var blade = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i * 90f + 20f) * Euler.DEG_TO_RAD);
            Vector3 along = Vector3.Transform(new Vector3(0, 2.2f * size, 0), blade);
            b.Box(hub + along + Vector3.Transform(new Vector3(0, 0, -0.1f * size), turn), new Vector3(0.8f * size, 3.8f * size, 0.08f * size), Palette.Tan, blade);
        }
        b.RoundedBox(at + Vector3.Transform(new Vector3(0, 0.8f * size, -1.3f * size), turn), new Vector3(0.8f, 1.6f, 0.3f) * size, 0.2f * size, Palette.Brown, turn);
    }

    public static void Cloud(ShapeBuilder b, Vector3 at, float size, int seed)
    {
        int puffs = 3 + seed % 3;
        for (int i = 0; i < puffs; i++)
        {
            // Centres the row on the base point: four puffs stand at −1.95, −0.65, 0.65 and 1.95 ×
            // size. The step of 1.3 is less than two neighbouring radii together, so the puffs
            // merge.
            float x = (i - (puffs - 1) * 0.5f) * 1.3f * size;
            float r = (1.1f + 0.35f * ((i + seed) % 3)) * size;
            b.Ellipsoid(at + new Vector3(x, (i % 2) * 0.3f * size, ((i * 7 + seed) % 3 - 1) * 0.4f * size), new Vector3(r, r * 0.72f, r), Palette.White, null, 9, 6);
        }
    }

    public static void PalmTree(ShapeBuilder b, Vector3 at, float size, float lean)
    {
        Vector3 p = at;
        var dir = Vector3.Normalize(new Vector3(lean, 1f, 0));
        for (int i = 0; i < 5; i++)
        {
            Vector3 next = p + dir * 0.9f * size;
            // A segment's top radius equals the next one's bottom radius (0.18, then 0.16 and so
            // on), so the trunk tapers without steps.
            b.Cylinder(p, next, (0.2f - i * 0.02f) * size, (0.18f - i * 0.02f) * size, i % 2 == 0 ? Palette.Brown : Palette.Tan, 6);
            p = next;
            // Adding part of the lean before normalizing bends the trunk further with each segment
            // while the segment length stays the same; a lean of 0 gives a straight trunk.
            dir = Vector3.Normalize(dir + new Vector3(lean * 0.15f, 0, 0));
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * Euler.DEG_TO_RAD;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The frond's long X axis is first tipped down by 0.35 radians, then turned about Y.
            // The angle is negated because a positive turn about Y carries +X toward −Z, whereas
            // outward uses +sin for Z.
            b.Ellipsoid(p + outward * 0.9f * size + new Vector3(0, -0.25f * size, 0), new Vector3(1.1f, 0.1f, 0.32f) * size, Palette.Green,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f), 8, 4);
        }
        b.Sphere(p + new Vector3(0.15f, -0.2f, 0) * size, 0.17f * size, Palette.Brown, 6, 4);
        b.Sphere(p + new Vector3(-0.1f, -0.22f, 0.15f) * size, 0.17f * size, Palette.Brown, 6, 4);
    }
}
