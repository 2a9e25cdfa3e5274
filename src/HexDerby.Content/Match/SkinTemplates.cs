/*
 * Produces car skins in two ways that end alike, with CarView.Author receiving the body renderer,
 * two steering pivots and four spinning wheels. CreateAll takes finished skins from CarSkins and
 * lets Compose insert the pivots, while CreatePlaceholders runs Build over the Specs table and
 * assembles boxes, cylinders and spheres, with AddExtra adding the part that sets a skin apart.
 * Both paths order wheels front left, front right, rear left, rear right, and treat +Z as the
 * front of the car.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Content.Visuals;

namespace HexDerby.Content.Match;

/// <summary>
/// The car skins: a body, a cabin, four wheels (the front two steer) and a few extras per skin, with a
/// <see cref="CarView"/> that tells the car which parts to animate. The skin's origin is the car's bottom centre.
/// </summary>
public static class SkinTemplates
{
    /// <summary>
    /// Selects one branch of AddExtra. A new member needs a case there, or building a skin that
    /// uses it throws.
    /// </summary>
    private enum Extra
    {
        None,
        Spoiler,
        TaxiSign,
        LightBar,
        RollCage,
        CargoBed,
        HighRoof,
        Stripes,
        Wing,
        Exhaust,
        IceCreamCone,
        ChromeBumpers,
        Runners,
        Plough,
        GiftBox,
        Antlers,
    }

    /// <summary>
    /// Measurements for one placeholder. Body and Cabin are full sizes as width, height and length,
    /// CabinZ shifts the cabin along the car, and Ride is the height of the body's underside above
    /// the skin's origin.
    /// </summary>
    private readonly record struct Spec(
        string Name, string BodyColor, string AccentColor, Vector3 Body, Vector3 Cabin, float CabinZ, float WheelRadius, Extra Extra, float Ride = 0.12f);

    /// <summary>
    /// Extras are fitted to the proportions in their own row, some with fixed offsets, so check the
    /// matching AddExtra case after changing a size. The wing, for example, is 0.9 wide whatever
    /// the body measures.
    /// </summary>
    private static readonly Spec[] Specs =
    {
        new("Racer", "#E63946", "#F1FAEE", new(0.86f, 0.34f, 1.45f), new(0.62f, 0.26f, 0.62f), -0.12f, 0.2f, Extra.Spoiler),
        new("Taxi", "#FFC300", "#1D1D1D", new(0.86f, 0.38f, 1.4f), new(0.72f, 0.3f, 0.72f), -0.05f, 0.2f, Extra.TaxiSign),
        new("Police", "#F8F9FA", "#1D3557", new(0.86f, 0.38f, 1.45f), new(0.72f, 0.3f, 0.7f), -0.05f, 0.2f, Extra.LightBar),
        new("Jeep", "#4F772D", "#31572C", new(0.9f, 0.42f, 1.3f), new(0.8f, 0.34f, 0.6f), -0.15f, 0.26f, Extra.RollCage, 0.18f),
        new("Buggy", "#FB8500", "#023047", new(0.8f, 0.22f, 1.25f), new(0.5f, 0.2f, 0.4f), -0.1f, 0.27f, Extra.RollCage, 0.2f),
        new("Pickup", "#3A86FF", "#E0E1DD", new(0.9f, 0.4f, 1.55f), new(0.8f, 0.34f, 0.5f), 0.2f, 0.23f, Extra.CargoBed, 0.15f),
        new("Van", "#8338EC", "#F7F7F7", new(0.88f, 0.5f, 1.45f), new(0.84f, 0.36f, 1.1f), -0.1f, 0.19f, Extra.HighRoof),
        new("Muscle", "#1B1B1E", "#FF006E", new(0.92f, 0.34f, 1.55f), new(0.66f, 0.24f, 0.6f), -0.2f, 0.22f, Extra.Stripes),
        new("Formula", "#D00000", "#FFBA08", new(0.6f, 0.2f, 1.55f), new(0.3f, 0.18f, 0.4f), -0.15f, 0.23f, Extra.Wing, 0.1f),
        new("Tractor", "#2B9348", "#F4D35E", new(0.7f, 0.4f, 1.1f), new(0.6f, 0.5f, 0.5f), -0.22f, 0.3f, Extra.Exhaust, 0.2f),
        new("IceCream", "#FFAFCC", "#A2D2FF", new(0.86f, 0.5f, 1.4f), new(0.8f, 0.32f, 0.6f), 0.25f, 0.19f, Extra.IceCreamCone),
        new("Retro", "#2EC4B6", "#FDFFFC", new(0.84f, 0.36f, 1.4f), new(0.66f, 0.3f, 0.7f), -0.05f, 0.2f, Extra.ChromeBumpers),
        new("Sleigh", "#C1121F", "#FFD166", new(0.8f, 0.3f, 1.5f), new(0.7f, 0.22f, 0.45f), -0.35f, 0.14f, Extra.Runners, 0.14f),
        new("SnowPlow", "#F77F00", "#EAE2B7", new(0.9f, 0.45f, 1.35f), new(0.78f, 0.34f, 0.6f), -0.2f, 0.24f, Extra.Plough, 0.16f),
        new("GiftTruck", "#2D6A4F", "#D62828", new(0.9f, 0.42f, 1.55f), new(0.8f, 0.34f, 0.45f), 0.35f, 0.22f, Extra.GiftBox, 0.15f),
        new("Reindeer", "#8D5524", "#F8F9FA", new(0.8f, 0.4f, 1.4f), new(0.5f, 0.3f, 0.45f), 0.25f, 0.2f, Extra.Antlers),
    };

    /// <summary>Every skin template: the ordinary ones in shop order, then the seasonal ones.</summary>
    /// <remarks>The bodies come from the car-skin visuals; this adds the steering pivots and the view the car animates.</remarks>
    public static IEnumerable<Template> CreateAll()
    {
        foreach (var info in CarSkins.All)
        {
            string name = info.Name;
            // The skin is built inside the delegate, so each call makes a fresh object tree. That
            // matters because Compose rearranges the tree it receives.
            yield return new Template(name, () => Compose(CarSkins.BuildSkin(name)));
        }
    }

    /// <summary>The placeholder skins of primitives, for tools that want a skin without the visuals.</summary>
    internal static IEnumerable<Template> CreatePlaceholders()
    {
        // Yields templates in table order. Unlike CreateAll, Template.Of supplies the root and
        // Build only fills it.
        foreach (var spec in Specs)
        {
            var s = spec;
            yield return Template.Of(s.Name, root => Build(root, s));
        }
    }

    // front wheels get a pivot of their own to steer about, so steering never reads back a spun wheel's angles
    private static SceneObject Compose(SceneObject skin)
    {
        // Looks parts up by the names CarSkins declares and throws when one is absent, so a
        // renamed wheel or body fails here, with the skin's name in the message, rather than later
        // during animation.
        var t = skin.Transform;
        var body = t.Find(CarSkins.BODY)?.GameObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"Skin '{skin.Name}' has no '{CarSkins.BODY}' renderer.");
        // The front wheels must come first: the loop treats indices 0 and 1 as the steered ones
        // and stores their pivots at the same index.
        string[] names = { CarSkins.WHEEL_FRONT_LEFT, CarSkins.WHEEL_FRONT_RIGHT, CarSkins.WHEEL_REAR_LEFT, CarSkins.WHEEL_REAR_RIGHT };
        var spinning = new Transform[names.Length];
        var turning = new Transform[2];
        for (int i = 0; i < names.Length; i++)
        {
            var wheel = t.Find(names[i]) ?? throw new InvalidOperationException($"Skin '{skin.Name}' has no wheel '{names[i]}'.");
            spinning[i] = wheel;
            if (i < 2)
            {
                // The pivot takes over the wheel's local position under the skin root, so this
                // relies on the wheel hanging directly from that root. The suffix keeps the
                // pivot's name distinct from the wheel's.
                var pivot = Look.Node(skin, names[i] + " Steer", wheel.LocalPosition);
                wheel.SetParent(pivot.Transform, worldPositionStays: false);
                // The pivot already holds the offset; without this reset the wheel would be
                // displaced twice, and steering would swing it around the pivot instead of turning
                // it in place.
                wheel.LocalPosition = Vector3.Zero;
                turning[i] = pivot.Transform;
            }
        }
        skin.AddComponent<CarView>().Author(body, turning, spinning);
        return skin;
    }

    /// <summary>
    /// Stacks the car upwards from y = 0: wheels, body at ride height, cabin on the body, roof on
    /// the cabin. AddExtra then works from the same bodyTop, so a change in ride or body height
    /// carries the upper parts along.
    /// </summary>
    private static void Build(SceneObject root, in Spec s)
    {
        var paint = Look.Solid(Look.Hex(s.BodyColor));
        var accent = Look.Solid(Look.Hex(s.AccentColor));
        var glass = Look.Solid(Look.Hex("#9EC9E8"));
        var tyre = Look.Solid(Look.Hex("#222222"));
        var rim = Look.Solid(Look.Hex("#C9CED6"));

        // An axle height equal to the radius makes the tyre just touch the skin's origin plane.
        float wheelY = s.WheelRadius;
        // Boxes are placed by their centre. For the Racer this is 0.12 + 0.34 / 2 = 0.29, with the
        // body's top at 0.46.
        float bodyY = s.Ride + s.Body.Y / 2f;
        // The one part built here that casts a shadow; the others keep Part's default of false.
        var body = Look.Part(root, "Body", Look.Box(s.Body), paint, new Vector3(0f, bodyY, 0f), castShadows: true);
        float bodyTop = s.Ride + s.Body.Y;
        Look.Part(root, "Cabin", Look.Box(s.Cabin), glass, new Vector3(0f, bodyTop + s.Cabin.Y / 2f, s.CabinZ));
        // Two percent wider and longer than the cabin, so the painted slab overhangs the glass and
        // covers its top edge.
        Look.Part(root, "Roof", Look.Box(new Vector3(s.Cabin.X * 1.02f, 0.04f, s.Cabin.Z * 1.02f)), paint, new Vector3(0f, bodyTop + s.Cabin.Y, s.CabinZ));
        Look.Part(root, "Bumper", Look.Box(new Vector3(s.Body.X * 0.96f, 0.08f, 0.08f)), accent, new Vector3(0f, s.Ride + 0.08f, s.Body.Z / 2f));
        AddExtra(root, s, paint, accent, bodyTop);

        // Puts the wheel centres 0.02 outside the body's sides; for the Racer, 0.43 + 0.02 = 0.45.
        float halfTrack = s.Body.X / 2f + 0.02f;
        float axle = s.Body.Z * 0.32f;
        var turning = new Transform[2];
        var spinning = new Transform[4];
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            // Even indices go left and odd ones right, matching the names array. For the Racer,
            // index 0 lands at (-0.45, 0.464) in x and z, and index 3 at (0.45, -0.464).
            float x = i % 2 == 0 ? -halfTrack : halfTrack;
            float z = front ? axle : -axle;
            // front wheels: a steering pivot with the spinning wheel under it, so steer and spin never mix
            var pivot = Look.Node(root, names[i], new Vector3(x, wheelY, z));
            // A rear wheel does not steer, so its pivot doubles as the spinning node.
            var spin = front ? Look.Node(pivot, "Spin", Vector3.Zero) : pivot;
            // The cylinder stands upright along Y, and the 90 degree turn about Z lays it along
            // the axle. That turn sits on the tyre, a child, so animating the spin node does not
            // overwrite it.
            Look.Part(spin, "Tyre", Look.Cylinder(s.WheelRadius, 0.16f), tyre, Vector3.Zero, new Vector3(0f, 0f, 90f));
            // At 0.17 the bar is wider than the 0.16 tyre, so it shows on both sides. Being flat
            // rather than round, it also makes the rotation visible.
            Look.Part(spin, "Rim", Look.Box(new Vector3(0.17f, s.WheelRadius * 0.9f, 0.06f)), rim, Vector3.Zero);
            if (front)
            {
                turning[i] = pivot.Transform;
            }
            spinning[i] = spin.Transform;
        }

        var view = root.AddComponent<CarView>();
        // Called after the loop, once both arrays are full.
        view.Author(body.GetComponent<MeshRenderer>()!, turning, spinning);
    }

    /// <summary>
    /// Adds the parts for one Extra, using bodyTop, cabinTop and back as reference planes. Parts
    /// that wrap the body are made about one percent larger than it, because faces in the same
    /// plane would flicker against each other.
    /// </summary>
    private static void AddExtra(SceneObject root, in Spec s, Material paint, Material accent, float bodyTop)
    {
        float back = -s.Body.Z / 2f;
        float cabinTop = bodyTop + s.Cabin.Y;
        var black = Look.Solid(Look.Hex("#1D1D1D"));
        var white = Look.Solid(Look.Hex("#FFFFFF"));
        switch (s.Extra)
        {
            case Extra.Spoiler:
                Look.Part(root, "Spoiler", Look.Box(new Vector3(s.Body.X, 0.04f, 0.18f)), accent, new Vector3(0f, bodyTop + 0.14f, back + 0.1f));
                // The post is 0.14 high and centred at 0.07, so it reaches from the body's top to
                // the middle of the spoiler.
                Look.Part(root, "SpoilerPost", Look.Box(new Vector3(0.05f, 0.14f, 0.05f)), black, new Vector3(0f, bodyTop + 0.07f, back + 0.1f));
                break;
            case Extra.TaxiSign:
                Look.Part(root, "TaxiSign", Look.Box(new Vector3(0.3f, 0.1f, 0.14f)), black, new Vector3(0f, cabinTop + 0.07f, s.CabinZ));
                // At 1.01 times the body's width, the band stands about 0.004 proud on either side
                // of the Taxi.
                Look.Part(root, "Checker", Look.Box(new Vector3(s.Body.X * 1.01f, 0.06f, s.Body.Z * 0.6f)), black, new Vector3(0f, s.Ride + s.Body.Y * 0.5f, 0f));
                break;
            case Extra.LightBar:
                // Each lamp is 0.18 wide and centred 0.1 from the middle, which leaves a gap of
                // 0.02 between red and blue.
                Look.Part(root, "LightRed", Look.Box(new Vector3(0.18f, 0.08f, 0.12f)), Look.Solid(Look.Hex("#FF1F3D"), emissive: true), new Vector3(-0.1f, cabinTop + 0.06f, s.CabinZ));
                Look.Part(root, "LightBlue", Look.Box(new Vector3(0.18f, 0.08f, 0.12f)), Look.Solid(Look.Hex("#1F6BFF"), emissive: true), new Vector3(0.1f, cabinTop + 0.06f, s.CabinZ));
                Look.Part(root, "Doors", Look.Box(new Vector3(s.Body.X * 1.01f, s.Body.Y * 0.5f, 0.5f)), accent, new Vector3(0f, s.Ride + s.Body.Y * 0.5f, 0f));
                break;
            case Extra.RollCage:
                // Steps by 2, so the body runs for -1 and 1 and mirrors the part across the car's
                // centre line.
                for (int side = -1; side <= 1; side += 2)
                {
                    Look.Part(root, "Bar", Look.Box(new Vector3(0.05f, 0.32f, 0.05f)), accent, new Vector3(side * s.Body.X * 0.4f, bodyTop + 0.16f, s.CabinZ - 0.2f));
                }
                Look.Part(root, "TopBar", Look.Box(new Vector3(s.Body.X * 0.85f, 0.05f, 0.05f)), accent, new Vector3(0f, bodyTop + 0.32f, s.CabinZ - 0.2f));
                break;
            case Extra.CargoBed:
                Look.Part(root, "BedRail", Look.Box(new Vector3(s.Body.X, 0.12f, 0.05f)), accent, new Vector3(0f, bodyTop + 0.06f, back + 0.03f));
                Look.Part(root, "Crate", Look.Box(new Vector3(0.4f, 0.22f, 0.3f)), Look.Solid(Look.Hex("#B5835A")), new Vector3(0f, bodyTop + 0.11f, back + 0.3f));
                break;
            case Extra.HighRoof:
                // Adds only a stripe at 60 percent of the body's height; the roof's actual height
                // comes from the Spec's Body and Cabin.
                Look.Part(root, "Stripe", Look.Box(new Vector3(s.Body.X * 1.01f, 0.08f, s.Body.Z * 0.9f)), accent, new Vector3(0f, s.Ride + s.Body.Y * 0.6f, 0f));
                break;
            case Extra.Stripes:
                for (int side = -1; side <= 1; side += 2)
                {
                    // Centred 0.005 above the body with a thickness of 0.02, so the stripe is
                    // partly sunk and shows 0.015 above the paint.
                    Look.Part(root, "Stripe", Look.Box(new Vector3(0.1f, 0.02f, s.Body.Z * 1.01f)), accent, new Vector3(side * 0.1f, bodyTop + 0.005f, 0f));
                }
                Look.Part(root, "Scoop", Look.Box(new Vector3(0.3f, 0.08f, 0.3f)), black, new Vector3(0f, bodyTop + 0.04f, s.Body.Z * 0.25f));
                break;
            case Extra.Wing:
                Look.Part(root, "RearWing", Look.Box(new Vector3(0.9f, 0.04f, 0.22f)), accent, new Vector3(0f, bodyTop + 0.24f, back + 0.08f));
                Look.Part(root, "FrontWing", Look.Box(new Vector3(1f, 0.03f, 0.18f)), accent, new Vector3(0f, s.Ride, s.Body.Z / 2f + 0.05f));
                // Turned about X so the capsule lies along the car instead of standing upright.
                Look.Part(root, "Nose", Look.Capsule(0.09f, 0.4f), paint, new Vector3(0f, s.Ride + 0.06f, s.Body.Z / 2f - 0.15f), new Vector3(90f, 0f, 0f));
                break;
            case Extra.Exhaust:
                Look.Part(root, "Exhaust", Look.Cylinder(0.05f, 0.45f), black, new Vector3(0.2f, bodyTop + 0.2f, s.Body.Z * 0.3f));
                Look.Part(root, "Hood", Look.Box(new Vector3(s.Body.X * 0.7f, 0.1f, s.Body.Z * 0.5f)), accent, new Vector3(0f, bodyTop + 0.05f, s.Body.Z * 0.2f));
                break;
            case Extra.IceCreamCone:
                Look.Part(root, "Cone", Look.Cylinder(0.09f, 0.3f), Look.Solid(Look.Hex("#E9C46A")), new Vector3(0f, cabinTop + 0.15f, s.CabinZ));
                // The scoop spans 0.20 to 0.52 above the cabin, and the cherry's centre sits at
                // 0.52, so it is half sunk into the top.
                Look.Part(root, "Scoop", Look.Sphere(0.16f), Look.Solid(Look.Hex("#F4A6C6")), new Vector3(0f, cabinTop + 0.36f, s.CabinZ));
                Look.Part(root, "Cherry", Look.Sphere(0.05f), Look.Solid(Look.Hex("#D00000")), new Vector3(0f, cabinTop + 0.52f, s.CabinZ));
                break;
            case Extra.ChromeBumpers:
                Look.Part(root, "RearBumper", Look.Box(new Vector3(s.Body.X, 0.08f, 0.08f)), white, new Vector3(0f, s.Ride + 0.08f, back));
                Look.Part(root, "Band", Look.Box(new Vector3(s.Body.X * 1.01f, 0.06f, s.Body.Z * 1.01f)), white, new Vector3(0f, s.Ride + s.Body.Y * 0.45f, 0f));
                break;
            case Extra.Runners:
                for (int side = -1; side <= 1; side += 2)
                {
                    // Spans y from 0.015 to 0.065, which keeps the runner just above the origin
                    // plane. Build still adds the four wheels.
                    Look.Part(root, "Runner", Look.Box(new Vector3(0.06f, 0.05f, s.Body.Z * 1.1f)), accent, new Vector3(side * s.Body.X * 0.45f, 0.04f, 0f));
                }
                Look.Part(root, "Sack", Look.Sphere(0.22f), Look.Solid(Look.Hex("#7F5539")), new Vector3(0f, bodyTop + 0.15f, back + 0.3f));
                break;
            case Extra.Plough:
                // The negative tilt about X leans the blade's upper edge back towards the body.
                Look.Part(root, "Plough", Look.Box(new Vector3(s.Body.X * 1.3f, 0.3f, 0.08f)), accent, new Vector3(0f, s.Ride + 0.1f, s.Body.Z / 2f + 0.12f), new Vector3(-20f, 0f, 0f));
                Look.Part(root, "Beacon", Look.Sphere(0.06f), Look.Solid(Look.Hex("#FFB703"), emissive: true), new Vector3(0f, cabinTop + 0.05f, s.CabinZ));
                break;
            case Extra.GiftBox:
                // The z of -0.25 is fixed rather than measured from back. On the GiftTruck the box
                // ends at z = 0, clear of the cabin, whose rear face is at 0.35 - 0.225 = 0.125.
                Look.Part(root, "Gift", Look.Box(new Vector3(0.5f, 0.4f, 0.5f)), accent, new Vector3(0f, bodyTop + 0.2f, -0.25f));
                // Slightly wider and taller than the gift, 0.52 by 0.41 against 0.5 by 0.4, so the
                // ribbon shows on its sides and top.
                Look.Part(root, "Ribbon", Look.Box(new Vector3(0.52f, 0.41f, 0.08f)), Look.Solid(Look.Hex("#FFD166")), new Vector3(0f, bodyTop + 0.2f, -0.25f));
                break;
            case Extra.Antlers:
                for (int side = -1; side <= 1; side += 2)
                {
                    // Multiplying the angle by side tips each antler outwards: the right one turns
                    // -20 degrees about Z, which moves its top towards +X.
                    Look.Part(root, "Antler", Look.Box(new Vector3(0.04f, 0.3f, 0.04f)), Look.Solid(Look.Hex("#D9B382")), new Vector3(side * 0.12f, cabinTop + 0.15f, s.CabinZ), new Vector3(0f, 0f, side * -20f));
                    Look.Part(root, "Tine", Look.Box(new Vector3(0.14f, 0.04f, 0.04f)), Look.Solid(Look.Hex("#D9B382")), new Vector3(side * 0.2f, cabinTop + 0.22f, s.CabinZ));
                }
                Look.Part(root, "Nose", Look.Sphere(0.07f), Look.Solid(Look.Hex("#E5383B"), emissive: true), new Vector3(0f, s.Ride + s.Body.Y * 0.6f, s.Body.Z / 2f + 0.03f));
                break;
            case Extra.None:
                break;
            default:
                // Reached by an enum value without a case, and only when the skin is built, not
                // when the templates are listed.
                throw new ArgumentOutOfRangeException(nameof(s), s.Extra, null);
        }
    }
}
