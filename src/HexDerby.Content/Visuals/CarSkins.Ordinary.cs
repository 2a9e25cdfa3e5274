/*
 * Models the bodies of the ordinary car skins from simple solids. Each method fills its own
 * ShapeBuilder with parts in car space, some through CarParts, then builds a named mesh and
 * returns it in a SkinModel with a front and a rear WheelPlacement. The methods don't call one
 * another and can run in any order; within one, a part must be added before Build. Positions are
 * plain literals chosen against neighbouring parts, so moving or resizing a body means moving what
 * sits on it. Boxes take full sizes, ellipsoids take radii, and parts overlap slightly so that no
 * gaps or coinciding faces show.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

// The ordinary skins' bodies. Units: the car's ground centre is the origin, +z is forward, wheels touch y = 0.
public static partial class CarSkins
{
    /// <summary>
    /// One shared instance: a change here alters the wheels of every skin that uses it, Racer among
    /// them on both axles.
    /// </summary>
    private static readonly WheelStyle standardWheel = WheelStyle.Plain(0.19f, 0.15f, Palette.Silver);

    /// <summary>
    /// The main box spans y 0.17 to 0.41 with flanks at x = ±0.45; the discs, wing posts and cabin
    /// are placed against those limits.
    /// </summary>
    private static SkinModel Racer()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Red;
        b.RoundedBox(new Vector3(0, 0.29f, 0.02f), new Vector3(0.9f, 0.24f, 1.6f), 0.11f, paint, topScale: new Vector2(0.96f, 0.96f));
        // a low wedge nose
        b.RoundedBox(new Vector3(0, 0.38f, 0.46f), new Vector3(0.84f, 0.1f, 0.62f), 0.05f, paint, topScale: new Vector2(0.96f, 0.8f), topShiftZ: -0.06f);
        // The cabin's underside, at y 0.405, dips just below the body's top at 0.41 to hide the
        // joint. Its roof ends at 0.635: glass top 0.595, plus 0.015 offset, plus half the 0.05
        // roof thickness.
        CarParts.GlassCabin(b, new Vector3(0, 0.5f, -0.14f), new Vector3(0.74f, 0.19f, 0.74f), paint, new Vector2(0.78f, 0.56f), -0.07f);
        // A stripe is 0.012 thick and centred on its y, so these span 0.429 to 0.441 and stand
        // slightly proud of the nose's top at 0.43.
        CarParts.Stripe(b, -0.1f, 0.435f, 0.2f, 0.72f, 0.07f, Palette.White);
        CarParts.Stripe(b, 0.1f, 0.435f, 0.2f, 0.72f, 0.07f, Palette.White);
        // The same stripes carried on over the roof, whose top is at 0.635; they need a new y if
        // the cabin's height or roof thickness changes.
        CarParts.Stripe(b, -0.1f, 0.635f, -0.34f, 0.02f, 0.07f, Palette.White);
        CarParts.Stripe(b, 0.1f, 0.635f, -0.34f, 0.02f, 0.07f, Palette.White);
        CarParts.SideDisc(b, 0.452f, 0.29f, 0.02f, 0.085f, Palette.White);
        // The dark disc is smaller but set 0.006 further out than the white one, so it shows as a
        // centre inside a white ring instead of fighting it for the same surface.
        CarParts.SideDisc(b, 0.458f, 0.29f, 0.02f, 0.05f, Palette.Charcoal);
        // rear wing on two posts
        b.Box(new Vector3(-0.3f, 0.47f, -0.7f), new Vector3(0.04f, 0.12f, 0.05f), Palette.Charcoal);
        b.Box(new Vector3(0.3f, 0.47f, -0.7f), new Vector3(0.04f, 0.12f, 0.05f), Palette.Charcoal);
        // The wing's underside at 0.5275 dips into the post tops at 0.53, and the posts rise from
        // the body's top at 0.41, which keeps all three joined.
        b.RoundedBox(new Vector3(0, 0.545f, -0.72f), new Vector3(0.92f, 0.035f, 0.18f), 0.015f, Palette.Charcoal);
        // The lamp helpers take z, then y, then x, unlike a Vector3, and mirror the part
        // themselves: this makes lamps at (±0.3, 0.36, 0.79).
        CarParts.Headlights(b, 0.79f, 0.36f, 0.3f);
        CarParts.Taillights(b, -0.78f, 0.34f, 0.3f);
        CarParts.Bumper(b, 0.82f, 0.2f, 0.8f);
        CarParts.Bumper(b, -0.79f, 0.2f, 0.8f);
        // Wheels are described beside the mesh, not added to it. Each placement gives a style, a
        // sideways distance from the centre line and the axle's z, front axle first.
        return new SkinModel(b.Build(RACER), new WheelPlacement(standardWheel, 0.42f, 0.5f), new WheelPlacement(standardWheel, 0.42f, -0.5f));
    }

    /// <summary>
    /// The flanks at x = ±0.45 carry the chequers and the cabin roof, whose top is at y 0.71,
    /// carries the sign.
    /// </summary>
    private static SkinModel Taxi()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Yellow;
        b.RoundedBox(new Vector3(0, 0.32f, 0), new Vector3(0.9f, 0.28f, 1.6f), 0.1f, paint, topScale: new Vector2(0.97f, 0.97f));
        CarParts.GlassCabin(b, new Vector3(0, 0.56f, -0.08f), new Vector3(0.8f, 0.22f, 0.86f), paint, new Vector2(0.86f, 0.76f), -0.04f);
        // the chequered band along both flanks
        for (int i = 0; i < 10; i++)
        {
            // Ten squares 0.14 long with centres from -0.63 to 0.63 meet edge to edge and cover z
            // -0.7 to 0.7. Count, step, start and box length have to change together, or the band
            // gets gaps or slips off centre.
            float z = -0.63f + i * 0.14f;
            for (int row = 0; row < 2; row++)
            {
                // The parity of column plus row makes the chequer: square 0 is charcoal in the
                // lower row and white in the upper, square 1 the reverse.
                Color c = (i + row) % 2 == 0 ? Palette.Charcoal : Palette.White;
                // The row step equals the box height, so the two rows touch and fill y 0.27 to
                // 0.39.
                float y = 0.3f + row * 0.06f;
                // Centred at 0.451 and 0.012 thick, a square is partly sunk in the flank and
                // reaches out to 0.457.
                b.Box(new Vector3(-0.451f, y, z), new Vector3(0.012f, 0.06f, 0.14f), c);
                b.Box(new Vector3(0.451f, y, z), new Vector3(0.012f, 0.06f, 0.14f), c);
            }
        }
        // roof sign
        b.RoundedBox(new Vector3(0, 0.745f, -0.1f), new Vector3(0.36f, 0.1f, 0.16f), 0.03f, Palette.White);
        // Slightly deeper than the white sign, 0.17 against 0.16, but narrower and lower, so it
        // shows only as a dark bar on the front and back faces.
        b.Box(new Vector3(0, 0.745f, -0.1f), new Vector3(0.3f, 0.04f, 0.17f), Palette.Charcoal);
        CarParts.Headlights(b, 0.79f, 0.36f, 0.3f);
        CarParts.Taillights(b, -0.79f, 0.36f, 0.3f);
        CarParts.Bumper(b, 0.81f, 0.22f, 0.86f, Palette.Silver);
        CarParts.Bumper(b, -0.81f, 0.22f, 0.86f, Palette.Silver);
        var wheel = WheelStyle.Plain(0.19f, 0.15f, Palette.White);
        return new SkinModel(b.Build(TAXI), new WheelPlacement(wheel, 0.42f, 0.52f), new WheelPlacement(wheel, 0.42f, -0.52f));
    }

    /// <summary>
    /// The one skin here with a second mesh: the roof lamps are kept apart from the painted body.
    /// </summary>
    private static SkinModel Police()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Navy;
        b.RoundedBox(new Vector3(0, 0.32f, 0), new Vector3(0.92f, 0.28f, 1.62f), 0.1f, paint, topScale: new Vector2(0.97f, 0.97f));
        // white doors on both flanks
        b.RoundedBox(new Vector3(-0.45f, 0.33f, -0.02f), new Vector3(0.03f, 0.2f, 0.7f), 0.012f, Palette.White, steps: 1);
        // A door is 0.03 thick around x = 0.45, so it stands 0.005 proud of the body's flank at
        // 0.46.
        b.RoundedBox(new Vector3(0.45f, 0.33f, -0.02f), new Vector3(0.03f, 0.2f, 0.7f), 0.012f, Palette.White, steps: 1);
        // Set further out than the doors, whose faces are at 0.465, so the badge isn't buried in
        // them.
        CarParts.SideDisc(b, 0.468f, 0.33f, -0.02f, 0.06f, Palette.Gold);
        CarParts.GlassCabin(b, new Vector3(0, 0.56f, -0.1f), new Vector3(0.8f, 0.22f, 0.84f), Palette.White, new Vector2(0.84f, 0.72f), -0.04f);
        // light bar: its base here, the lamps glow
        b.RoundedBox(new Vector3(0, 0.715f, -0.12f), new Vector3(0.56f, 0.04f, 0.14f), 0.015f, Palette.Charcoal);
        // push bar
        CarParts.Bar(b, new Vector3(-0.3f, 0.16f, 0.86f), new Vector3(-0.3f, 0.36f, 0.86f), 0.025f, Palette.Charcoal);
        CarParts.Bar(b, new Vector3(0.3f, 0.16f, 0.86f), new Vector3(0.3f, 0.36f, 0.86f), 0.025f, Palette.Charcoal);
        // The two crossbars reach x = ±0.32, a little beyond the uprights at ±0.3, so their ends
        // pass through them.
        CarParts.Bar(b, new Vector3(-0.32f, 0.34f, 0.86f), new Vector3(0.32f, 0.34f, 0.86f), 0.025f, Palette.Charcoal);
        CarParts.Bar(b, new Vector3(-0.32f, 0.22f, 0.86f), new Vector3(0.32f, 0.22f, 0.86f), 0.025f, Palette.Charcoal);
        CarParts.Headlights(b, 0.8f, 0.36f, 0.3f);
        CarParts.Taillights(b, -0.8f, 0.36f, 0.3f);
        // Only the rear gets a bumper; the push bar at z 0.86 takes its place in front.
        CarParts.Bumper(b, -0.82f, 0.22f, 0.86f);
        // A separate builder, because geometry added to b would end up in the body mesh and could
        // not be handled on its own.
        var glow = new ShapeBuilder();
        // Lamps start at y 0.725, inside the base that ends at 0.735, and leave a 0.06 gap at the
        // centre. Both must move with the base, although they belong to the other builder.
        glow.RoundedBox(new Vector3(-0.15f, 0.76f, -0.12f), new Vector3(0.24f, 0.07f, 0.12f), 0.025f, Palette.Hex(0xFF3030));
        glow.RoundedBox(new Vector3(0.15f, 0.76f, -0.12f), new Vector3(0.24f, 0.07f, 0.12f), 0.025f, Palette.Hex(0x3A7CFF));
        var wheel = WheelStyle.Plain(0.19f, 0.15f, Palette.DarkGrey);
        return new SkinModel(b.Build(POLICE), new WheelPlacement(wheel, 0.43f, 0.52f), new WheelPlacement(wheel, 0.43f, -0.52f), glow.Build("PoliceLights"));
    }

    /// <summary>
    /// The body is a solid box with its top at y 0.57. The open tub is only suggested, by a thin
    /// dark slab on that top with the seats standing on it.
    /// </summary>
    private static SkinModel Jeep()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Olive;
        // Derived from the paint, so the tub floor and windscreen frame follow if the car is
        // recoloured.
        Color dark = Palette.Shade(paint, 0.6f);
        b.RoundedBox(new Vector3(0, 0.42f, 0), new Vector3(0.92f, 0.3f, 1.44f), 0.05f, paint);
        // seats and the open tub
        b.Box(new Vector3(0, 0.575f, -0.22f), new Vector3(0.8f, 0.02f, 0.8f), dark);
        // The seats start at y 0.57, below the slab's upper face at 0.585, so they look planted in
        // the tub.
        b.RoundedBox(new Vector3(-0.2f, 0.64f, -0.05f), new Vector3(0.26f, 0.14f, 0.2f), 0.04f, Palette.Brown);
        b.RoundedBox(new Vector3(0.2f, 0.64f, -0.05f), new Vector3(0.26f, 0.14f, 0.2f), 0.04f, Palette.Brown);
        b.RoundedBox(new Vector3(0, 0.64f, -0.42f), new Vector3(0.7f, 0.14f, 0.2f), 0.04f, Palette.Brown);
        // upright windscreen in a frame
        b.Box(new Vector3(0, 0.7f, 0.22f), new Vector3(0.8f, 0.22f, 0.02f), Palette.Glass);
        // The frame's bars run at x = ±0.41 and y 0.82, just outside the glass, which ends at
        // ±0.40 and 0.81; their 0.022 radius covers its edges.
        CarParts.Bar(b, new Vector3(-0.41f, 0.57f, 0.22f), new Vector3(-0.41f, 0.82f, 0.22f), 0.022f, dark);
        CarParts.Bar(b, new Vector3(0.41f, 0.57f, 0.22f), new Vector3(0.41f, 0.82f, 0.22f), 0.022f, dark);
        CarParts.Bar(b, new Vector3(-0.41f, 0.82f, 0.22f), new Vector3(0.41f, 0.82f, 0.22f), 0.022f, dark);
        // roll bar over the back seat
        CarParts.Bar(b, new Vector3(-0.4f, 0.57f, -0.3f), new Vector3(-0.4f, 0.86f, -0.3f), 0.03f, Palette.Charcoal);
        CarParts.Bar(b, new Vector3(0.4f, 0.57f, -0.3f), new Vector3(0.4f, 0.86f, -0.3f), 0.03f, Palette.Charcoal);
        CarParts.Bar(b, new Vector3(-0.4f, 0.86f, -0.3f), new Vector3(0.4f, 0.86f, -0.3f), 0.03f, Palette.Charcoal);
        // grille slots and round lamps
        for (int i = 0; i < 5; i++)
        {
            // Five slots 0.08 apart run from x -0.16 to 0.16, centred on the car. With another
            // count the start must become minus half the total span.
            b.Box(new Vector3(-0.16f + i * 0.08f, 0.44f, 0.725f), new Vector3(0.035f, 0.14f, 0.012f), Palette.Charcoal);
        }
        CarParts.Headlights(b, 0.725f, 0.46f, 0.32f, 0.065f);
        CarParts.Taillights(b, -0.725f, 0.46f, 0.34f, 0.08f, 0.08f);
        CarParts.Bumper(b, 0.76f, 0.27f, 0.96f, Palette.Charcoal, 0.09f, 0.08f);
        CarParts.Bumper(b, -0.76f, 0.27f, 0.96f, Palette.Charcoal, 0.09f, 0.08f);
        // spare wheel on the tailgate
        var spare = WheelStyle.Plain(0.17f, 0.1f, Palette.Silver);
        // The quarter turn about y swings the wheel's axle from x to z, so that it lies flat
        // against the tailgate. Being appended to the body mesh, the spare is no WheelPlacement
        // and stays fixed to the car.
        b.Append(spare.BuildMesh(), new Vector3(0, 0.5f, -0.78f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), Vector3.One, Color.White);
        var wheel = new WheelStyle(0.23f, 0.18f, Palette.Shade(Palette.Olive, 0.8f), Palette.Charcoal, Palette.Tyre, 0.5f);
        return new SkinModel(b.Build(JEEP), new WheelPlacement(wheel, 0.46f, 0.48f), new WheelPlacement(wheel, 0.46f, -0.48f));
    }

    /// <summary>
    /// A narrow tub, 0.66 wide, leaves the wheels standing free at the sides; the cage feet are
    /// sunk in its top.
    /// </summary>
    private static SkinModel Buggy()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Orange;
        // low tub with a pointed nose
        b.RoundedBox(new Vector3(0, 0.3f, 0.02f), new Vector3(0.66f, 0.2f, 1.2f), 0.08f, paint, topScale: new Vector2(0.95f, 0.92f));
        b.RoundedBox(new Vector3(0, 0.33f, 0.56f), new Vector3(0.5f, 0.12f, 0.4f), 0.05f, paint, topScale: new Vector2(0.8f, 0.7f), topShiftZ: -0.05f);
        // The upright back of the seat; the flatter box that follows overlaps its foot to form the
        // cushion.
        b.RoundedBox(new Vector3(0, 0.46f, -0.08f), new Vector3(0.42f, 0.2f, 0.2f), 0.06f, Palette.Charcoal);
        b.RoundedBox(new Vector3(0, 0.42f, 0.06f), new Vector3(0.42f, 0.06f, 0.24f), 0.03f, Palette.Charcoal);
        // engine block and exhausts at the back
        b.RoundedBox(new Vector3(0, 0.45f, -0.48f), new Vector3(0.4f, 0.2f, 0.26f), 0.04f, Palette.Grey);
        // Each pipe starts inside the engine block, whose back is at z -0.61, and rises as it
        // leaves it.
        CarParts.Bar(b, new Vector3(-0.12f, 0.42f, -0.6f), new Vector3(-0.12f, 0.55f, -0.76f), 0.03f, Palette.Silver);
        CarParts.Bar(b, new Vector3(0.12f, 0.42f, -0.6f), new Vector3(0.12f, 0.55f, -0.76f), 0.03f, Palette.Silver);
        // roll cage
        Color cage = Palette.Charcoal;
        // Half the cage's width at its feet. The top corners are the literal ±0.24, so the sides
        // lean inward, and changing only w alters the lean, not the roof.
        float w = 0.3f;
        CarParts.Bar(b, new Vector3(-w, 0.38f, 0.22f), new Vector3(-0.24f, 0.82f, -0.02f), 0.025f, cage);
        CarParts.Bar(b, new Vector3(w, 0.38f, 0.22f), new Vector3(0.24f, 0.82f, -0.02f), 0.025f, cage);
        // Cage bars meet by repeating the same end points. To move a corner, such as (-0.24, 0.82,
        // -0.02), change it in each bar that ends there.
        CarParts.Bar(b, new Vector3(-0.24f, 0.82f, -0.02f), new Vector3(-0.24f, 0.82f, -0.3f), 0.025f, cage);
        CarParts.Bar(b, new Vector3(0.24f, 0.82f, -0.02f), new Vector3(0.24f, 0.82f, -0.3f), 0.025f, cage);
        CarParts.Bar(b, new Vector3(-0.24f, 0.82f, -0.3f), new Vector3(-w, 0.38f, -0.36f), 0.025f, cage);
        CarParts.Bar(b, new Vector3(0.24f, 0.82f, -0.3f), new Vector3(w, 0.38f, -0.36f), 0.025f, cage);
        CarParts.Bar(b, new Vector3(-0.24f, 0.82f, -0.02f), new Vector3(0.24f, 0.82f, -0.02f), 0.025f, cage);
        CarParts.Bar(b, new Vector3(-0.24f, 0.82f, -0.3f), new Vector3(0.24f, 0.82f, -0.3f), 0.025f, cage);
        // roof spotlights
        CarParts.Headlights(b, 0.0f, 0.86f, 0.12f, 0.04f);
        // The nose lamps, made with the same helper as the roof pair, which is passed z 0 and y
        // 0.86.
        CarParts.Headlights(b, 0.79f, 0.33f, 0.16f, 0.045f);
        var front = new WheelStyle(0.18f, 0.14f, Palette.Yellow, Palette.Charcoal, Palette.Tyre, 0.5f);
        var rear = new WheelStyle(0.25f, 0.22f, Palette.Yellow, Palette.Charcoal, Palette.Tyre, 0.5f);
        // The rear wheel is wider and so sits further out: 0.42 - 0.07 and 0.46 - 0.11 both put
        // the inner face at 0.35, clear of the tub's side at 0.33.
        return new SkinModel(b.Build(BUGGY), new WheelPlacement(front, 0.42f, 0.5f), new WheelPlacement(rear, 0.46f, -0.46f));
    }

    /// <summary>
    /// The body's top at y 0.50 carries both the cabin and the bed, so its height governs the y of
    /// everything above.
    /// </summary>
    private static SkinModel Pickup()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Blue;
        b.RoundedBox(new Vector3(0, 0.36f, 0), new Vector3(0.92f, 0.28f, 1.64f), 0.08f, paint);
        // The cabin is only 0.5 long, and the middle pillar is left out so that its side glass
        // stays in one piece.
        CarParts.GlassCabin(b, new Vector3(0, 0.6f, 0.1f), new Vector3(0.84f, 0.24f, 0.5f), paint, new Vector2(0.9f, 0.74f), -0.03f, pillar: false);
        // the cargo bed: a dark floor between painted walls
        b.Box(new Vector3(0, 0.505f, -0.45f), new Vector3(0.78f, 0.02f, 0.64f), Palette.Shade(paint, 0.45f));
        // The bed isn't hollow: walls rising from y 0.50 to 0.62 surround a dark slab on the solid
        // body. In front they run to z -0.06, past the cabin's back at -0.15, so that the cabin
        // closes the bed.
        b.RoundedBox(new Vector3(-0.43f, 0.56f, -0.43f), new Vector3(0.06f, 0.12f, 0.74f), 0.025f, paint);
        b.RoundedBox(new Vector3(0.43f, 0.56f, -0.43f), new Vector3(0.06f, 0.12f, 0.74f), 0.025f, paint);
        // The tailgate spans z -0.82 to -0.76 and so overlaps the side walls, which end at -0.80.
        b.RoundedBox(new Vector3(0, 0.56f, -0.79f), new Vector3(0.92f, 0.12f, 0.06f), 0.025f, paint);
        // a crate in the bed
        b.RoundedBox(new Vector3(0.12f, 0.6f, -0.5f), new Vector3(0.3f, 0.2f, 0.26f), 0.02f, Palette.Tan);
        // A band 0.01 wider and deeper than the crate stands 0.005 proud on its four sides.
        b.Box(new Vector3(0.12f, 0.6f, -0.5f), new Vector3(0.31f, 0.03f, 0.27f), Palette.Shade(Palette.Tan, 0.7f));
        for (int i = 0; i < 4; i++)
        {
            // Four bars 0.08 apart are centred on x = 0, from -0.12 to 0.12, and start just inside
            // the nose, which ends at z 0.82.
            b.Box(new Vector3(-0.12f + i * 0.08f, 0.385f, 0.825f), new Vector3(0.05f, 0.1f, 0.012f), Palette.Silver);
        }
        CarParts.Headlights(b, 0.815f, 0.4f, 0.33f, 0.06f);
        CarParts.Taillights(b, -0.83f, 0.44f, 0.36f, 0.08f, 0.1f);
        CarParts.Bumper(b, 0.83f, 0.25f, 0.94f, Palette.Silver, 0.08f, 0.08f);
        CarParts.Bumper(b, -0.83f, 0.25f, 0.94f, Palette.Silver, 0.08f, 0.08f);
        var wheel = new WheelStyle(0.21f, 0.16f, Palette.Silver, Palette.DarkGrey, Palette.Tyre);
        return new SkinModel(b.Build(PICKUP), new WheelPlacement(wheel, 0.43f, 0.52f), new WheelPlacement(wheel, 0.43f, -0.52f));
    }

    /// <summary>
    /// Two stacked boxes make the body: the teal one ends at y 0.43 and the white one begins at
    /// 0.40, so the seam is covered.
    /// </summary>
    private static SkinModel Van()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Teal;
        // tall body whose front leans back into a short nose
        b.RoundedBox(new Vector3(0, 0.31f, 0), new Vector3(0.92f, 0.24f, 1.6f), 0.1f, paint);
        // The top is both shortened and shifted back, which slopes the front alone. The front edge
        // goes from z 0.64 at the bottom to about 0.47 at the top, while the rear edge stays near
        // -0.80. Scale and shift must be tuned together, and the windscreen's tilt with them.
        b.RoundedBox(new Vector3(0, 0.58f, -0.08f), new Vector3(0.92f, 0.36f, 1.44f), 0.14f, Palette.White, topScale: new Vector2(0.96f, 0.88f), topShiftZ: -0.08f);
        // windows: windscreen, side bands
        b.RoundedBox(new Vector3(0, 0.6f, 0.6f), new Vector3(0.78f, 0.2f, 0.06f), 0.03f, Palette.Glass, rotation: ShapeBuilder.Rotation(-22f, 0, 0));
        b.RoundedBox(new Vector3(-0.455f, 0.62f, -0.05f), new Vector3(0.02f, 0.16f, 0.9f), 0.02f, Palette.Glass, steps: 1);
        b.RoundedBox(new Vector3(0.455f, 0.62f, -0.05f), new Vector3(0.02f, 0.16f, 0.9f), 0.02f, Palette.Glass, steps: 1);
        // teal band between the windows and the lower body
        b.Box(new Vector3(-0.46f, 0.47f, -0.05f), new Vector3(0.012f, 0.04f, 1.3f), paint);
        b.Box(new Vector3(0.46f, 0.47f, -0.05f), new Vector3(0.012f, 0.04f, 1.3f), paint);
        // roof rack
        CarParts.Bar(b, new Vector3(-0.34f, 0.8f, -0.55f), new Vector3(-0.34f, 0.8f, 0.3f), 0.02f, Palette.Charcoal);
        CarParts.Bar(b, new Vector3(0.34f, 0.8f, -0.55f), new Vector3(0.34f, 0.8f, 0.3f), 0.02f, Palette.Charcoal);
        for (int i = 0; i < 3; i++)
        {
            // Crossbars at z -0.5, -0.12 and 0.26 all fall within the side rails, which run from
            // -0.55 to 0.3.
            float z = -0.5f + i * 0.38f;
            CarParts.Bar(b, new Vector3(-0.34f, 0.8f, z), new Vector3(0.34f, 0.8f, z), 0.018f, Palette.Charcoal);
        }
        // The luggage's underside is level with the axes of the rack's bars at y 0.8, so it rests
        // in them.
        b.RoundedBox(new Vector3(0.02f, 0.85f, -0.2f), new Vector3(0.4f, 0.1f, 0.3f), 0.03f, Palette.Orange);
        CarParts.Headlights(b, 0.79f, 0.34f, 0.3f);
        CarParts.Taillights(b, -0.8f, 0.4f, 0.36f, 0.07f, 0.12f);
        CarParts.Bumper(b, 0.81f, 0.2f, 0.88f);
        CarParts.Bumper(b, -0.81f, 0.2f, 0.88f);
        var wheel = WheelStyle.Plain(0.19f, 0.15f, Palette.White);
        return new SkinModel(b.Build(VAN), new WheelPlacement(wheel, 0.42f, 0.52f), new WheelPlacement(wheel, 0.42f, -0.52f));
    }

    /// <summary>
    /// Longer and lower than the plain cars; the rear tyres are larger and wider than the front
    /// ones.
    /// </summary>
    private static SkinModel Muscle()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Purple;
        b.RoundedBox(new Vector3(0, 0.3f, 0), new Vector3(0.96f, 0.26f, 1.74f), 0.09f, paint, topScale: new Vector2(0.97f, 0.98f));
        CarParts.GlassCabin(b, new Vector3(0, 0.5f, -0.26f), new Vector3(0.76f, 0.16f, 0.66f), paint, new Vector2(0.8f, 0.58f), -0.06f);
        // hood scoop
        b.RoundedBox(new Vector3(0, 0.46f, 0.36f), new Vector3(0.3f, 0.08f, 0.36f), 0.03f, Palette.Charcoal, topScale: new Vector2(0.9f, 0.7f), topShiftZ: -0.06f);
        b.Box(new Vector3(0, 0.465f, 0.55f), new Vector3(0.22f, 0.04f, 0.012f), Palette.Silver);
        // flame-orange side stripes
        b.Box(new Vector3(-0.482f, 0.32f, 0.05f), new Vector3(0.012f, 0.05f, 1.4f), Palette.Orange);
        // Centred at 0.482, the stripe is sunk into the flank at 0.48 and stands 0.008 out of it.
        b.Box(new Vector3(0.482f, 0.32f, 0.05f), new Vector3(0.012f, 0.05f, 1.4f), Palette.Orange);
        // side pipes
        CarParts.Bar(b, new Vector3(-0.5f, 0.17f, 0.2f), new Vector3(-0.5f, 0.17f, -0.3f), 0.03f, Palette.Silver);
        // The pipes must fit between the tyres: they end at z -0.3, and the rear tyre reaches
        // forward to -0.54 + 0.22 = -0.32. Lengthening them backward soon runs into it.
        CarParts.Bar(b, new Vector3(0.5f, 0.17f, 0.2f), new Vector3(0.5f, 0.17f, -0.3f), 0.03f, Palette.Silver);
        b.RoundedBox(new Vector3(0, 0.445f, -0.84f), new Vector3(0.9f, 0.03f, 0.1f), 0.012f, Palette.Charcoal);
        CarParts.Headlights(b, 0.86f, 0.33f, 0.33f, 0.05f);
        // A second, smaller pair inside the first gives four lamps, with 0.04 between neighbours:
        // the outer one begins at x 0.28 and the inner one ends at 0.24.
        CarParts.Headlights(b, 0.86f, 0.33f, 0.2f, 0.04f);
        CarParts.Taillights(b, -0.86f, 0.34f, 0.3f, 0.2f, 0.05f);
        CarParts.Bumper(b, 0.88f, 0.2f, 0.9f, Palette.Silver, 0.06f, 0.06f);
        CarParts.Bumper(b, -0.88f, 0.2f, 0.9f, Palette.Silver, 0.06f, 0.06f);
        var front = new WheelStyle(0.18f, 0.15f, Palette.Gold, Palette.Shade(Palette.Gold, 0.7f), Palette.Tyre);
        var rear = new WheelStyle(0.22f, 0.2f, Palette.Gold, Palette.Shade(Palette.Gold, 0.7f), Palette.Tyre);
        return new SkinModel(b.Build(MUSCLE), new WheelPlacement(front, 0.44f, 0.56f), new WheelPlacement(rear, 0.45f, -0.54f));
    }

    /// <summary>
    /// Built round a turned hull instead of a box, with exposed wheels and neither lamps nor
    /// bumpers.
    /// </summary>
    private static SkinModel Formula()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Green;
        // a cigar of a body along z: tail at −0.75, nose at +0.85
        ReadOnlySpan<Vector2> hull =
        [
            new(0, 0), new(0.12f, 0), new(0.19f, 0.12f), new(0.22f, 0.5f), new(0.2f, 0.9f), new(0.13f, 1.3f), new(0.07f, 1.55f), new(0, 1.62f),
        ];
        // Each hull point is a radius and a distance from the tail, here at z -0.76. The fourth,
        // (0.22, 0.5), gives the widest ring at z -0.26. The first and last radius are 0, which
        // closes both ends.
        b.Lathe(new Vector3(0, 0.27f, -0.76f), Vector3.UnitZ, hull, paint, 14);
        // The white nose reuses the hull's axis and follows its last points with radii 0.005
        // larger, from z 0.54 to the tip. If the hull's nose changes, this profile has to follow
        // or green shows through.
        b.Lathe(new Vector3(0, 0.27f, -0.76f), Vector3.UnitZ, [new(0, 1.3f), new(0.135f, 1.3f), new(0.075f, 1.55f), new(0, 1.63f)], Palette.White, 14);
        // side pods
        b.RoundedBox(new Vector3(-0.25f, 0.25f, -0.12f), new Vector3(0.2f, 0.16f, 0.6f), 0.07f, paint, topScale: new Vector2(0.9f, 0.85f));
        // The pods start at x = ±0.15, inside the hull, and end at ±0.35, where the white side
        // discs are placed.
        b.RoundedBox(new Vector3(0.25f, 0.25f, -0.12f), new Vector3(0.2f, 0.16f, 0.6f), 0.07f, paint, topScale: new Vector2(0.9f, 0.85f));
        // cockpit and helmet
        b.Ellipsoid(new Vector3(0, 0.45f, -0.05f), new Vector3(0.13f, 0.05f, 0.2f), Palette.Charcoal);
        b.Sphere(new Vector3(0, 0.52f, -0.08f), 0.1f, Palette.Yellow);
        // The visor reaches z 0.04, while the helmet sphere ends at 0.02, so the glass shows on
        // its front.
        b.Ellipsoid(new Vector3(0, 0.53f, 0.0f), new Vector3(0.075f, 0.035f, 0.04f), Palette.Glass);
        // wings
        b.RoundedBox(new Vector3(0, 0.13f, 0.8f), new Vector3(0.96f, 0.03f, 0.18f), 0.012f, Palette.White);
        b.Box(new Vector3(-0.47f, 0.17f, 0.8f), new Vector3(0.02f, 0.1f, 0.2f), paint);
        b.Box(new Vector3(0.47f, 0.17f, 0.8f), new Vector3(0.02f, 0.1f, 0.2f), paint);
        b.Box(new Vector3(0, 0.45f, -0.72f), new Vector3(0.04f, 0.2f, 0.1f), Palette.Charcoal);
        // The wing rests on the post's top at y 0.55; the end plates span 0.45 to 0.59 and finish
        // level with its upper face.
        b.RoundedBox(new Vector3(0, 0.57f, -0.75f), new Vector3(0.8f, 0.04f, 0.2f), 0.015f, Palette.White);
        b.Box(new Vector3(-0.4f, 0.52f, -0.75f), new Vector3(0.02f, 0.14f, 0.24f), paint);
        b.Box(new Vector3(0.4f, 0.52f, -0.75f), new Vector3(0.02f, 0.14f, 0.24f), paint);
        CarParts.SideDisc(b, 0.352f, 0.26f, -0.12f, 0.06f, Palette.White);
        var front = new WheelStyle(0.19f, 0.17f, Palette.White, Palette.Green, Palette.Tyre, 0.55f);
        var rear = new WheelStyle(0.22f, 0.22f, Palette.White, Palette.Green, Palette.Tyre, 0.55f);
        return new SkinModel(b.Build(FORMULA), new WheelPlacement(front, 0.44f, 0.5f), new WheelPlacement(rear, 0.45f, -0.5f));
    }

    /// <summary>
    /// Unequal axles shape this one: small front wheels set close to the bonnet, large rear ones
    /// beside the cab.
    /// </summary>
    private static SkinModel Tractor()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.DeepRed;
        // narrow bonnet in front, cab over the big rear axle
        b.RoundedBox(new Vector3(0, 0.38f, 0.32f), new Vector3(0.44f, 0.3f, 0.86f), 0.07f, paint);
        // The rear block overlaps the bonnet from z -0.11 to 0, which joins the two.
        b.RoundedBox(new Vector3(0, 0.3f, -0.28f), new Vector3(0.6f, 0.3f, 0.56f), 0.06f, paint);
        for (int i = 0; i < 4; i++)
        {
            // Bars 0.03 high at a step of 0.06 leave gaps as high as the bars, with centres from y
            // 0.28 to 0.46.
            b.Box(new Vector3(0, 0.28f + i * 0.06f, 0.755f), new Vector3(0.34f, 0.03f, 0.012f), Palette.Charcoal);
        }
        // cab: glass box under a white roof on posts
        b.RoundedBox(new Vector3(0, 0.64f, -0.3f), new Vector3(0.54f, 0.36f, 0.5f), 0.04f, Palette.Glass);
        b.RoundedBox(new Vector3(0, 0.85f, -0.3f), new Vector3(0.64f, 0.05f, 0.6f), 0.02f, Palette.White);
        foreach (float x in (ReadOnlySpan<float>)[-0.27f, 0.27f])
        {
            // The posts stand exactly on the glass box's vertical edges, at 0 ± 0.27 and -0.3 ±
            // 0.25, so resizing the cab means changing both lists.
            foreach (float z in (ReadOnlySpan<float>)[-0.55f, -0.05f])
            {
                // Ending at y 0.84, a post runs into the roof, whose underside is at 0.825.
                CarParts.Bar(b, new Vector3(x, 0.45f, z), new Vector3(x, 0.84f, z), 0.02f, Palette.White);
            }
        }
        // mudguards over the rear wheels
        b.RoundedBox(new Vector3(-0.44f, 0.62f, -0.34f), new Vector3(0.22f, 0.04f, 0.5f), 0.02f, paint);
        // The guards share z -0.34 and x = ±0.44 with the rear WheelPlacement below; move them
        // together.
        b.RoundedBox(new Vector3(0.44f, 0.62f, -0.34f), new Vector3(0.22f, 0.04f, 0.5f), 0.02f, paint);
        // smokestack
        CarParts.Bar(b, new Vector3(0.12f, 0.5f, 0.5f), new Vector3(0.12f, 0.86f, 0.5f), 0.03f, Palette.Charcoal);
        // A wider silver collar starts exactly where the stack ends and caps it.
        b.Cylinder(new Vector3(0.12f, 0.86f, 0.5f), new Vector3(0.12f, 0.9f, 0.5f), 0.04f, 0.04f, Palette.Silver);
        CarParts.Headlights(b, 0.76f, 0.46f, 0.14f, 0.045f);
        var front = new WheelStyle(0.15f, 0.12f, Palette.Yellow, Palette.Shade(Palette.Yellow, 0.75f), Palette.Tyre, 0.55f);
        var rear = new WheelStyle(0.31f, 0.18f, Palette.Yellow, Palette.Shade(Palette.Yellow, 0.75f), Palette.Tyre, 0.6f);
        // The front wheels fit beside the bonnet: their inner face is at 0.3 - 0.06 = 0.24 and the
        // bonnet's side at 0.22.
        return new SkinModel(b.Build(TRACTOR), new WheelPlacement(front, 0.3f, 0.55f), new WheelPlacement(rear, 0.44f, -0.34f));
    }

    /// <summary>
    /// The two flanks differ: both have a window, but only +x gets the awning that marks the hatch.
    /// </summary>
    private static SkinModel IceCream()
    {
        var b = new ShapeBuilder();
        Color pink = Palette.Pink;
        b.RoundedBox(new Vector3(0, 0.32f, 0), new Vector3(0.92f, 0.26f, 1.6f), 0.1f, pink);
        b.RoundedBox(new Vector3(0, 0.56f, -0.12f), new Vector3(0.9f, 0.3f, 1.3f), 0.12f, Palette.Cream, topScale: new Vector2(0.97f, 0.94f));
        b.RoundedBox(new Vector3(0, 0.54f, 0.58f), new Vector3(0.8f, 0.16f, 0.1f), 0.04f, Palette.Glass, rotation: ShapeBuilder.Rotation(-25f, 0, 0));
        // serving hatch with a striped awning on the right flank
        b.RoundedBox(new Vector3(0.452f, 0.58f, -0.15f), new Vector3(0.02f, 0.16f, 0.5f), 0.02f, Palette.Glass, steps: 1);
        for (int i = 0; i < 6; i++)
        {
            // Even strips are pink and odd ones white, so six strips give three of each.
            Color c = i % 2 == 0 ? Palette.HotPink : Palette.White;
            // Strips 0.09 wide at a step of 0.09 cover z -0.42 to 0.12, centred on the hatch at
            // -0.15. The turn about z lowers the outer edge, so that the awning slopes away from
            // the van.
            b.Box(new Vector3(0.49f, 0.69f, -0.375f + i * 0.09f), new Vector3(0.1f, 0.02f, 0.09f), c, ShapeBuilder.Rotation(0, 0, -20f));
        }
        b.RoundedBox(new Vector3(-0.452f, 0.58f, -0.15f), new Vector3(0.02f, 0.16f, 0.5f), 0.02f, Palette.Glass, steps: 1);
        // sprinkles on the flanks
        for (int i = 0; i < 8; i++)
        {
            // Colour repeats every 4 sprinkles, tilt every 3 and height every 2, a combined cycle
            // of 12, so no two of the 8 on a flank are alike.
            Color c = (i % 4) switch { 0 => Palette.Yellow, 1 => Palette.Sky, 2 => Palette.Lime, _ => Palette.HotPink };
            float z = -0.6f + i * 0.16f;
            float y = 0.28f + (i % 2) * 0.06f;
            // The tilt steps through -30, 0 and 30 degrees. For i = 5 that is 30 degrees, with Sky
            // at z 0.2 and y 0.34.
            b.Box(new Vector3(-0.462f, y, z), new Vector3(0.012f, 0.025f, 0.06f), c, ShapeBuilder.Rotation(30f * (i % 3 - 1), 0, 0));
            b.Box(new Vector3(0.462f, y, z), new Vector3(0.012f, 0.025f, 0.06f), c, ShapeBuilder.Rotation(30f * (i % 3 - 1), 0, 0));
        }
        // the giant cone on the roof, point down
        b.Cylinder(new Vector3(0, 0.72f, -0.2f), new Vector3(0, 0.98f, -0.2f), 0.03f, 0.14f, Palette.Tan, 12);
        // Each ball overlaps the one beneath it. The first, of radius 0.15, also covers the cone's
        // mouth of 0.14 at y 0.98, so the open top isn't seen.
        b.Sphere(new Vector3(0, 1.02f, -0.2f), 0.15f, Palette.Mint);
        b.Sphere(new Vector3(0, 1.16f, -0.2f), 0.12f, Palette.Pink);
        b.Sphere(new Vector3(0, 1.28f, -0.2f), 0.045f, Palette.Red);
        CarParts.Headlights(b, 0.79f, 0.36f, 0.3f);
        CarParts.Taillights(b, -0.79f, 0.38f, 0.34f, 0.08f, 0.08f);
        CarParts.Bumper(b, 0.81f, 0.21f, 0.86f, Palette.Silver);
        CarParts.Bumper(b, -0.81f, 0.21f, 0.86f, Palette.Silver);
        var wheel = WheelStyle.Plain(0.19f, 0.15f, Palette.Pink);
        return new SkinModel(b.Build(ICE_CREAM), new WheelPlacement(wheel, 0.42f, 0.52f), new WheelPlacement(wheel, 0.42f, -0.52f));
    }

    /// <summary>
    /// Rounded shapes come from overlapping ellipsoids, whose second vector holds radii: the main
    /// hump's 0.4 makes it 0.8 wide.
    /// </summary>
    private static SkinModel Retro()
    {
        var b = new ShapeBuilder();
        Color paint = Palette.Mint;
        // one round hump, four round fenders, a running board
        b.Ellipsoid(new Vector3(0, 0.34f, -0.02f), new Vector3(0.4f, 0.3f, 0.76f), paint, segments: 20, rings: 12);
        // a glass band all round under a cream roof dome
        b.Ellipsoid(new Vector3(0, 0.5f, -0.1f), new Vector3(0.36f, 0.22f, 0.46f), Palette.Glass, segments: 18, rings: 10);
        // The dome is narrower than the glass, 0.33 against 0.36, but rises to y 0.75 where the
        // glass stops at 0.72. So it covers the top and leaves a band of glass showing round the
        // sides.
        b.Ellipsoid(new Vector3(0, 0.6f, -0.13f), new Vector3(0.33f, 0.15f, 0.37f), Palette.Cream, segments: 18, rings: 10);
        b.Box(new Vector3(0, 0.62f, 0.4f), new Vector3(0.1f, 0.012f, 0.5f), Palette.Silver, ShapeBuilder.Rotation(-28f, 0, 0));
        foreach (float z in (ReadOnlySpan<float>)[0.48f, -0.5f])
        {
            // Fender x and z, 0.36 with 0.48 in front and -0.5 behind, repeat the WheelPlacement
            // values below; changing only one side pulls wheels and fenders apart.
            b.Ellipsoid(new Vector3(-0.36f, 0.28f, z), new Vector3(0.14f, 0.15f, 0.26f), paint, segments: 14, rings: 8);
            b.Ellipsoid(new Vector3(0.36f, 0.28f, z), new Vector3(0.14f, 0.15f, 0.26f), paint, segments: 14, rings: 8);
        }
        // The boards run from z -0.3 to 0.3, and both ends are buried in the fenders.
        b.RoundedBox(new Vector3(-0.4f, 0.16f, 0), new Vector3(0.12f, 0.03f, 0.6f), 0.012f, Palette.Charcoal);
        b.RoundedBox(new Vector3(0.4f, 0.16f, 0), new Vector3(0.12f, 0.03f, 0.6f), 0.012f, Palette.Charcoal);
        // chrome-ringed lamps on the front fenders
        foreach (float x in (ReadOnlySpan<float>)[-0.36f, 0.36f])
        {
            // The ring's radius equals the lamp's 0.06, so its tube straddles the lamp's edge and
            // frames it.
            b.Torus(new Vector3(x, 0.36f, 0.7f), Vector3.UnitZ, 0.06f, 0.015f, Palette.Silver, 14, 6);
            b.Ellipsoid(new Vector3(x, 0.36f, 0.7f), new Vector3(0.06f, 0.06f, 0.03f), Palette.Headlight, segments: 12, rings: 6);
        }
        CarParts.Bumper(b, 0.76f, 0.18f, 0.62f, Palette.Silver, 0.05f, 0.05f);
        CarParts.Bumper(b, -0.78f, 0.18f, 0.62f, Palette.Silver, 0.05f, 0.05f);
        CarParts.Taillights(b, -0.77f, 0.34f, 0.16f, 0.07f, 0.07f);
        var wheel = new WheelStyle(0.18f, 0.13f, Palette.Cream, Palette.Silver, Palette.Tyre, 0.62f);
        return new SkinModel(b.Build(RETRO), new WheelPlacement(wheel, 0.36f, 0.48f), new WheelPlacement(wheel, 0.36f, -0.5f));
    }
}
