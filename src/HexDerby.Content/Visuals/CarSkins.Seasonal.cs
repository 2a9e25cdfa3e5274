/*
 * Builds the winter-holiday vehicles the same way as the ordinary ones: a method fills a
 * ShapeBuilder, bakes it into a named mesh and returns a SkinModel with front and rear wheels.
 * SnowPlow and Reindeer also fill a second builder for a glowing part, passed as the last
 * argument. Sleigh and GiftTruck call Gift, which adds a wrapped box to the builder they hand it
 * and returns nothing. Positions are fixed numbers fitted to neighbouring parts, so resizing one
 * part calls for checking those that rest on it.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

// The seasonal skins' bodies, all on the winter-holiday theme of the special offer.
public static partial class CarSkins
{
    /// <summary>
    /// The tub spans y 0.27 to 0.57 and widens towards the top. The small wheels sit at 0.24,
    /// between the runners at 0.36, so that the sleigh appears to stand on its runners.
    /// </summary>
    private static SkinModel Sleigh()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Red;
        Color gold = Palette.Gold;
        // golden runners that curl up at the front, on struts
        foreach (float x in (ReadOnlySpan<float>)[-0.36f, 0.36f])
        {
            CarParts.Bar(b, new Vector3(x, 0.05f, -0.74f), new Vector3(x, 0.05f, 0.56f), 0.035f, gold);
            // The runner is a chain in which every bar starts at the end point of the one before,
            // and the sphere closes the last end. When moving a bend, change it in both bars that
            // meet there.
            CarParts.Bar(b, new Vector3(x, 0.05f, 0.56f), new Vector3(x, 0.14f, 0.74f), 0.035f, gold);
            CarParts.Bar(b, new Vector3(x, 0.14f, 0.74f), new Vector3(x, 0.3f, 0.8f), 0.035f, gold);
            CarParts.Bar(b, new Vector3(x, 0.3f, 0.8f), new Vector3(x, 0.4f, 0.72f), 0.035f, gold);
            b.Sphere(new Vector3(x, 0.4f, 0.72f), 0.05f, gold);
            // Multiplying x by 0.9 moves the strut's upper end from ±0.36 to ±0.324, inwards on
            // both sides because the sign is kept. The end at y 0.28 lies just inside the tub,
            // whose underside is at 0.27.
            CarParts.Bar(b, new Vector3(x, 0.05f, -0.45f), new Vector3(x * 0.9f, 0.28f, -0.45f), 0.025f, gold);
            CarParts.Bar(b, new Vector3(x, 0.05f, 0.3f), new Vector3(x * 0.9f, 0.28f, 0.3f), 0.025f, gold);
        }
        // the tub, a curved dash in front and a high seat back behind
        b.RoundedBox(new Vector3(0, 0.42f, -0.1f), new Vector3(0.82f, 0.3f, 1.2f), 0.1f, paint, topScale: new Vector2(1.06f, 1.02f));
        b.RoundedBox(new Vector3(0, 0.52f, 0.46f), new Vector3(0.86f, 0.4f, 0.12f), 0.05f, paint, rotation: ShapeBuilder.Rotation(-25f, 0, 0));
        // Uses the same tilt as the dash panel before it so the two stay parallel; change both
        // angles together.
        b.RoundedBox(new Vector3(0, 0.7f, 0.54f), new Vector3(0.9f, 0.05f, 0.1f), 0.02f, gold, rotation: ShapeBuilder.Rotation(-25f, 0, 0));
        b.RoundedBox(new Vector3(0, 0.66f, -0.58f), new Vector3(0.86f, 0.36f, 0.14f), 0.06f, paint);
        b.RoundedBox(new Vector3(0, 0.85f, -0.58f), new Vector3(0.9f, 0.05f, 0.16f), 0.02f, gold);
        b.RoundedBox(new Vector3(-0.43f, 0.575f, -0.1f), new Vector3(0.05f, 0.05f, 1.1f), 0.02f, gold);
        b.RoundedBox(new Vector3(0.43f, 0.575f, -0.1f), new Vector3(0.05f, 0.05f, 1.1f), 0.02f, gold);
        b.RoundedBox(new Vector3(0, 0.58f, -0.2f), new Vector3(0.74f, 0.08f, 0.5f), 0.04f, Palette.DeepRed);
        // a sack of gifts behind the seat
        b.Ellipsoid(new Vector3(-0.12f, 0.84f, -0.4f), new Vector3(0.22f, 0.24f, 0.16f), Palette.Tan);
        b.Sphere(new Vector3(-0.12f, 1.06f, -0.4f), 0.06f, Palette.Shade(Palette.Tan, 0.8f));
        Gift(b, new Vector3(0.2f, 0.72f, -0.38f), new Vector3(0.2f, 0.18f, 0.18f), Palette.Green, Palette.Red, 15f);
        Gift(b, new Vector3(0.16f, 0.88f, -0.42f), new Vector3(0.14f, 0.12f, 0.14f), Palette.Blue, Palette.Gold, -10f);
        var wheel = new WheelStyle(0.1f, 0.08f, gold, Palette.DeepRed, Palette.Charcoal, 0.6f);
        return new SkinModel(b.Build(SLEIGH), new WheelPlacement(wheel, 0.24f, 0.42f), new WheelPlacement(wheel, 0.24f, -0.5f));
    }

    /// <summary>
    /// The body is centred at z -0.12 and ends at 0.54, which leaves room for the blade at about
    /// 0.9. For the same reason the front axle is at 0.4 while the rear one is at -0.52.
    /// </summary>
    private static SkinModel SnowPlow()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Orange;
        b.RoundedBox(new Vector3(0, 0.38f, -0.12f), new Vector3(0.88f, 0.3f, 1.32f), 0.08f, paint);
        CarParts.GlassCabin(b, new Vector3(0, 0.66f, 0.08f), new Vector3(0.8f, 0.28f, 0.5f), paint, new Vector2(0.94f, 0.86f), -0.02f, pillar: false);
        // salt hopper behind the cab
        b.RoundedBox(new Vector3(0, 0.66f, -0.5f), new Vector3(0.76f, 0.26f, 0.5f), 0.04f, Palette.Grey, topScale: new Vector2(1.1f, 1.1f));
        // Centred on the hopper's top edge, 0.66 + 0.13 = 0.79, so the lower half is hidden and
        // the upper half shows as a heap 0.08 high.
        b.Ellipsoid(new Vector3(0, 0.79f, -0.5f), new Vector3(0.32f, 0.08f, 0.2f), Palette.White);
        // the blade: a curved, striped wall on two push arms, snow heaped on top
        for (int i = 0; i < 4; i++)
        {
            float a = i * 18f;
            float y = 0.1f + i * 0.11f;
            // The four strips approximate a curve: with angles 0, 18, 36 and 54 degrees, z goes
            // 0.900, 0.875, 0.853, 0.835 as y climbs from 0.10 to 0.43. MathF.Sin needs radians,
            // hence the conversion, while ShapeBuilder.Rotation takes the degrees as they are.
            float z = 0.9f - MathF.Sin(a * Euler.DEG_TO_RAD) * 0.08f;
            // A strip is 0.12 high and the step is 0.11, so neighbours overlap a little and the
            // tilt between them opens no gaps.
            b.Box(new Vector3(0, y, z), new Vector3(1.1f, 0.12f, 0.04f), i % 2 == 0 ? Palette.Yellow : Palette.Charcoal, ShapeBuilder.Rotation(-a, 0, 0));
        }
        // The arm starts at z 0.5, inside the body that ends at 0.54, and stops at 0.86, close to
        // the blade.
        CarParts.Bar(b, new Vector3(-0.3f, 0.25f, 0.5f), new Vector3(-0.3f, 0.25f, 0.86f), 0.04f, Palette.Charcoal);
        CarParts.Bar(b, new Vector3(0.3f, 0.25f, 0.5f), new Vector3(0.3f, 0.25f, 0.86f), 0.04f, Palette.Charcoal);
        b.Ellipsoid(new Vector3(-0.28f, 0.55f, 0.86f), new Vector3(0.2f, 0.08f, 0.08f), Palette.White);
        b.Ellipsoid(new Vector3(0.2f, 0.55f, 0.86f), new Vector3(0.26f, 0.09f, 0.09f), Palette.White);
        b.Ellipsoid(new Vector3(0.5f, 0.4f, 0.92f), new Vector3(0.1f, 0.12f, 0.1f), Palette.White);
        b.RoundedBox(new Vector3(0, 0.84f, 0.08f), new Vector3(0.2f, 0.04f, 0.12f), 0.015f, Palette.Charcoal);
        CarParts.Headlights(b, 0.55f, 0.44f, 0.32f, 0.05f);
        CarParts.Taillights(b, -0.78f, 0.42f, 0.34f, 0.08f, 0.08f);
        CarParts.Bumper(b, -0.8f, 0.24f, 0.9f);
        var glow = new ShapeBuilder();
        // The beacon stands on the charcoal base, whose top is at 0.84 + 0.02 = 0.86. It has its
        // own builder so that it can be handed over as the glowing mesh, apart from the painted
        // body.
        glow.Cylinder(new Vector3(0, 0.86f, 0.08f), new Vector3(0, 0.95f, 0.08f), 0.06f, 0.05f, Palette.Hex(0xFFB020), 12);
        var wheel = new WheelStyle(0.22f, 0.18f, Palette.Charcoal, Palette.Orange, Palette.Tyre, 0.5f);
        return new SkinModel(b.Build(SNOW_PLOW), new WheelPlacement(wheel, 0.44f, 0.4f), new WheelPlacement(wheel, 0.44f, -0.52f), glow.Build("SnowPlowBeacon"));
    }

    /// <summary>
    /// The chassis ends at y 0.40 and carries the cab in front and the flat bed behind. The bed's
    /// top, 0.42 + 0.03 = 0.45, is the level the gifts stand on.
    /// </summary>
    private static SkinModel GiftTruck()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.DarkGreen;
        b.RoundedBox(new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.2f, 1.64f), 0.06f, Palette.Charcoal);
        // cab in front with snow on its roof
        b.RoundedBox(new Vector3(0, 0.52f, 0.5f), new Vector3(0.9f, 0.44f, 0.6f), 0.12f, paint);
        b.RoundedBox(new Vector3(0, 0.62f, 0.78f), new Vector3(0.76f, 0.18f, 0.06f), 0.03f, Palette.Glass, rotation: ShapeBuilder.Rotation(-12f, 0, 0));
        b.RoundedBox(new Vector3(-0.452f, 0.62f, 0.52f), new Vector3(0.02f, 0.16f, 0.34f), 0.02f, Palette.Glass, steps: 1);
        b.RoundedBox(new Vector3(0.452f, 0.62f, 0.52f), new Vector3(0.02f, 0.16f, 0.34f), 0.02f, Palette.Glass, steps: 1);
        // The snow is centred just above the cab's roof at 0.74, so the lower part is buried and a
        // low cap remains.
        b.Ellipsoid(new Vector3(0, 0.75f, 0.5f), new Vector3(0.42f, 0.06f, 0.28f), Palette.White);
        // red flat bed with a rail, gifts stacked on it
        b.RoundedBox(new Vector3(0, 0.42f, -0.38f), new Vector3(0.92f, 0.06f, 0.86f), 0.02f, Palette.Red);
        Gift(b, new Vector3(-0.2f, 0.6f, -0.18f), new Vector3(0.38f, 0.3f, 0.36f), Palette.Red, Palette.Gold, 0f);
        // A gift's position is its centre, so one standing on the bed needs y = 0.45 + half its
        // height: 0.45 + 0.13 = 0.58 here. The last gift starts at 0.88 - 0.12 = 0.76, just above
        // the taller boxes below, which end at 0.75.
        Gift(b, new Vector3(0.22f, 0.58f, -0.2f), new Vector3(0.34f, 0.26f, 0.32f), Palette.Blue, Palette.White, 8f);
        Gift(b, new Vector3(0.02f, 0.6f, -0.6f), new Vector3(0.6f, 0.3f, 0.3f), Palette.Yellow, Palette.Red, -4f);
        Gift(b, new Vector3(-0.14f, 0.88f, -0.3f), new Vector3(0.26f, 0.24f, 0.26f), Palette.Purple, Palette.Lemon, 20f);
        CarParts.Headlights(b, 0.8f, 0.38f, 0.32f, 0.055f);
        CarParts.Bumper(b, 0.82f, 0.22f, 0.9f, Palette.Silver);
        CarParts.Taillights(b, -0.82f, 0.32f, 0.36f, 0.08f, 0.06f);
        var wheel = WheelStyle.Plain(0.2f, 0.16f, Palette.Red);
        return new SkinModel(b.Build(GIFT_TRUCK), new WheelPlacement(wheel, 0.42f, 0.52f), new WheelPlacement(wheel, 0.42f, -0.52f));
    }

    private static SkinModel Reindeer()
    {
        var b = new ShapeBuilder();
        Color fur = Palette.Brown;
        Color belly = Palette.Cream;
        b.RoundedBox(new Vector3(0, 0.36f, -0.04f), new Vector3(0.88f, 0.34f, 1.48f), 0.16f, fur);
        b.RoundedBox(new Vector3(0, 0.22f, -0.04f), new Vector3(0.8f, 0.08f, 1.3f), 0.04f, belly);
        CarParts.GlassCabin(b, new Vector3(0, 0.6f, -0.16f), new Vector3(0.72f, 0.2f, 0.7f), fur, new Vector2(0.84f, 0.7f), -0.04f);
        // snout with the red nose (the nose glows), eyes above it
        b.Ellipsoid(new Vector3(0, 0.38f, 0.7f), new Vector3(0.3f, 0.15f, 0.13f), belly);
        foreach (float x in (ReadOnlySpan<float>)[-0.17f, 0.17f])
        {
            b.Sphere(new Vector3(x, 0.53f, 0.56f), 0.075f, Palette.White);
            // The pupil reaches z 0.655, while the white of the eye ends at 0.635, so it stands
            // out in front instead of vanishing inside.
            b.Sphere(new Vector3(x * 1.05f, 0.54f, 0.62f), 0.035f, Palette.Charcoal);
            // ears and antlers
            float s = MathF.Sign(x);
            b.Ellipsoid(new Vector3(s * 0.38f, 0.7f, 0.06f), new Vector3(0.12f, 0.04f, 0.06f), fur, ShapeBuilder.Rotation(0, 0, s * 25f));
            var root = new Vector3(s * 0.16f, 0.68f, 0.0f);
            var mid = new Vector3(s * 0.26f, 0.9f, -0.04f);
            var tip = new Vector3(s * 0.4f, 1.06f, -0.12f);
            CarParts.Bar(b, root, mid, 0.028f, Palette.Tan);
            CarParts.Bar(b, mid, tip, 0.024f, Palette.Tan);
            CarParts.Bar(b, mid, mid + new Vector3(-s * 0.06f, 0.16f, 0.06f), 0.02f, Palette.Tan);
            // Branches off halfway along the upper section, at (s * 0.33, 0.98, -0.08), and leans
            // outwards, while the branch before it leaves from mid and leans inwards. Both are
            // computed from mid and tip, so they follow if the antler is reshaped.
            CarParts.Bar(b, Vector3.Lerp(mid, tip, 0.5f), Vector3.Lerp(mid, tip, 0.5f) + new Vector3(s * 0.02f, 0.14f, 0.08f), 0.018f, Palette.Tan);
            b.Sphere(tip, 0.024f, Palette.Tan);
        }
        // harness strap with bells, a fluffy tail
        b.RoundedBox(new Vector3(0, 0.42f, 0.36f), new Vector3(0.9f, 0.05f, 0.06f), 0.02f, Palette.Red);
        foreach (float x in (ReadOnlySpan<float>)[-0.3f, 0f, 0.3f])
        {
            b.Sphere(new Vector3(x, 0.38f, 0.41f), 0.04f, Palette.Gold);
        }
        b.Ellipsoid(new Vector3(0, 0.46f, -0.8f), new Vector3(0.1f, 0.1f, 0.07f), belly);
        var glow = new ShapeBuilder();
        // Centred at z 0.83, the snout's foremost point (0.7 + 0.13), so the front half of the
        // nose stands free.
        glow.Sphere(new Vector3(0, 0.44f, 0.83f), 0.075f, Palette.Hex(0xFF2A2A));
        var wheel = WheelStyle.Plain(0.19f, 0.15f, Palette.Gold);
        return new SkinModel(b.Build(REINDEER), new WheelPlacement(wheel, 0.42f, 0.5f), new WheelPlacement(wheel, 0.42f, -0.5f), glow.Build("ReindeerNose"));
    }

    /// <summary>A gift box with a ribbon cross and a bow, turned by <paramref name="yaw"/> degrees.</summary>
    private static void Gift(ShapeBuilder b, Vector3 center, Vector3 size, Color box, Color ribbon, float yaw)
    {
        // One rotation is shared by box, ribbons and bow. Box and ribbons have the same centre, so
        // turning each about its own centre keeps them aligned.
        var turn = ShapeBuilder.Rotation(0, yaw, 0);
        b.RoundedBox(center, size, 0.015f, box, turn, steps: 1);
        // This band and the next are 22 percent of the box's width or depth and 0.01 larger in the
        // other directions, so they stand 0.005 out of the faces they cross. They overlap on the
        // top, which does not show because they share a colour.
        b.Box(center, new Vector3(size.X * 0.22f, size.Y + 0.01f, size.Z + 0.01f), ribbon, turn);
        b.Box(center, new Vector3(size.X + 0.01f, size.Y + 0.01f, size.Z * 0.22f), ribbon, turn);
        Vector3 top = center + new Vector3(0, size.Y * 0.5f + 0.03f, 0);
        // The bow's loops lie off the centre, so their offset has to be turned with the box or
        // they would slide off the ribbon at larger angles. The upward offset in top needs no
        // turning, since a yaw leaves the vertical unchanged.
        Vector3 side = Vector3.Transform(new Vector3(0.045f, 0, 0), turn);
        // The loops are centred 0.045 to either side and are 0.05 long in radius, so they meet in
        // the middle. Their size is fixed: a larger gift gets the same bow, placed higher.
        b.Ellipsoid(top - side, new Vector3(0.05f, 0.03f, 0.03f), ribbon, turn, 8, 5);
        b.Ellipsoid(top + side, new Vector3(0.05f, 0.03f, 0.03f), ribbon, turn, 8, 5);
    }
}
