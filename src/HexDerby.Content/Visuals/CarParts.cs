using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

/// <summary>Pieces that many car bodies share: cabins, lamps, bumpers, stripes.</summary>
internal static class CarParts
{
    /// <summary>
    /// A glass cabin with a painted roof on top and a painted pillar across its middle: reads as windows all round.
    /// </summary>
    public static void GlassCabin(ShapeBuilder b, Vector3 center, Vector3 size, Color roof, Vector2 topScale, float lean,
        float roofThickness = 0.05f, bool pillar = true)
    {
        b.RoundedBox(center, size, 0.06f, Palette.Glass, topScale: topScale, topShiftZ: lean);
        float top = center.Y + size.Y * 0.5f;
        var roofSize = new Vector3(size.X * topScale.X + 0.03f, roofThickness, size.Z * topScale.Y + 0.04f);
        b.RoundedBox(new Vector3(center.X, top + roofThickness * 0.3f, center.Z + lean), roofSize, roofThickness * 0.45f, roof);
        if (pillar)
        {
            b.RoundedBox(center, new Vector3(size.X + 0.012f, size.Y * 0.98f, 0.06f), 0.02f, roof,
                topScale: new Vector2(topScale.X, 1f), topShiftZ: lean);
        }
    }

    /// <summary>Two round lamps facing along +z (front) or −z (back).</summary>
    public static void Headlights(ShapeBuilder b, float z, float y, float x, float radius = 0.055f, Color? color = null)
    {
        Color c = color ?? Palette.Headlight;
        b.Ellipsoid(new Vector3(-x, y, z), new Vector3(radius, radius, radius * 0.5f), c, segments: 10, rings: 6);
        b.Ellipsoid(new Vector3(x, y, z), new Vector3(radius, radius, radius * 0.5f), c, segments: 10, rings: 6);
    }

    public static void Taillights(ShapeBuilder b, float z, float y, float x, float width = 0.12f, float height = 0.05f)
    {
        b.RoundedBox(new Vector3(-x, y, z), new Vector3(width, height, 0.03f), 0.012f, Palette.Taillight, steps: 1);
        b.RoundedBox(new Vector3(x, y, z), new Vector3(width, height, 0.03f), 0.012f, Palette.Taillight, steps: 1);
    }

    public static void Bumper(ShapeBuilder b, float z, float y, float width, Color? color = null, float height = 0.07f, float depth = 0.07f) =>
        b.RoundedBox(new Vector3(0, y, z), new Vector3(width, height, depth), MathF.Min(height, depth) * 0.45f, color ?? Palette.Charcoal, steps: 2);

    /// <summary>A thin painted strip lying on a surface at height <paramref name="y"/>, running along z.</summary>
    public static void Stripe(ShapeBuilder b, float x, float y, float zFrom, float zTo, float width, Color color) =>
        b.Box(new Vector3(x, y, (zFrom + zTo) * 0.5f), new Vector3(width, 0.012f, zTo - zFrom), color);

    /// <summary>A flat decal on the side of the car (both sides), facing ±x.</summary>
    public static void SideDisc(ShapeBuilder b, float x, float y, float z, float radius, Color color)
    {
        b.Ellipsoid(new Vector3(-x, y, z), new Vector3(0.012f, radius, radius), color, segments: 12, rings: 6);
        b.Ellipsoid(new Vector3(x, y, z), new Vector3(0.012f, radius, radius), color, segments: 12, rings: 6);
    }

    /// <summary>A thin bar between two points (roll cages, antennas, rails).</summary>
    public static void Bar(ShapeBuilder b, Vector3 from, Vector3 to, float radius, Color color) =>
        b.Cylinder(from, to, radius, radius, color, 8);
}
