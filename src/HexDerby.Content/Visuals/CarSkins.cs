using System.Numerics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>
/// The car skins: twelve ordinary and four seasonal bodies, each with its own shape and colours, built as scene-object
/// trees of mesh renderers.
/// </summary>
/// <remarks>
/// A skin's tree: the root, named after the skin, at the car's ground centre facing +z; a child <see cref="BODY"/> whose
/// renderer draws the whole body (its bounds enclose it, roof included); four wheel children, each with its pivot on its
/// axle so it spins about its local x and steers about its local y; and, on some skins, a child <see cref="LIGHTS"/>
/// with glowing lamps. Cars are about 1 unit wide, 0.6 tall and 1.6 long. Meshes are built once per skin and shared by
/// every copy, so equal skins draw instanced.
/// </remarks>
public static partial class CarSkins
{
    public const string RACER = "Racer";
    public const string TAXI = "Taxi";
    public const string POLICE = "Police";
    public const string JEEP = "Jeep";
    public const string BUGGY = "Buggy";
    public const string PICKUP = "Pickup";
    public const string VAN = "Van";
    public const string MUSCLE = "Muscle";
    public const string FORMULA = "Formula";
    public const string TRACTOR = "Tractor";
    public const string ICE_CREAM = "IceCream";
    public const string RETRO = "Retro";

    public const string SLEIGH = "Sleigh";
    public const string SNOW_PLOW = "SnowPlow";
    public const string GIFT_TRUCK = "GiftTruck";
    public const string REINDEER = "Reindeer";

    /// <summary>The skin a new player drives.</summary>
    public const string DEFAULT_SKIN = RACER;

    public const string BODY = "Body";
    public const string LIGHTS = "Lights";
    public const string WHEEL_FRONT_LEFT = "WheelFL";
    public const string WHEEL_FRONT_RIGHT = "WheelFR";
    public const string WHEEL_REAR_LEFT = "WheelRL";
    public const string WHEEL_REAR_RIGHT = "WheelRR";

    /// <summary>Typical outer size of a car body: width, height, length.</summary>
    public static Vector3 NominalSize { get; } = new(1.0f, 0.6f, 1.6f);

    private static readonly Design[] designs =
    [
        new(new(RACER, SkinKind.Ordinary, Palette.Red, "red sports coupe with white stripes and a spoiler"), Racer),
        new(new(TAXI, SkinKind.Ordinary, Palette.Yellow, "yellow sedan with a chequered band and a roof sign"), Taxi),
        new(new(POLICE, SkinKind.Ordinary, Palette.Navy, "blue and white patrol car with a light bar and push bar"), Police),
        new(new(JEEP, SkinKind.Ordinary, Palette.Olive, "open olive off-roader with roll bars and a spare wheel"), Jeep),
        new(new(BUGGY, SkinKind.Ordinary, Palette.Orange, "dune buggy with a roll cage, big rear wheels and an open engine"), Buggy),
        new(new(PICKUP, SkinKind.Ordinary, Palette.Blue, "blue pickup with an open cargo bed and chrome bumpers"), Pickup),
        new(new(VAN, SkinKind.Ordinary, Palette.Teal, "tall two-tone van with a roof rack"), Van),
        new(new(MUSCLE, SkinKind.Ordinary, Palette.Purple, "long purple muscle car with a hood scoop and fat rear tyres"), Muscle),
        new(new(FORMULA, SkinKind.Ordinary, Palette.Green, "open-wheel racer with wings and a driver's helmet"), Formula),
        new(new(TRACTOR, SkinKind.Ordinary, Palette.DeepRed, "farm tractor with giant rear wheels and a smokestack"), Tractor),
        new(new(ICE_CREAM, SkinKind.Ordinary, Palette.Pink, "pastel ice-cream van with a giant cone on the roof"), IceCream),
        new(new(RETRO, SkinKind.Ordinary, Palette.Mint, "round mint beetle with fenders and chrome lamps"), Retro),
        new(new(SLEIGH, SkinKind.Seasonal, Palette.Red, "Santa's red sleigh on golden runners with a sack of gifts"), Sleigh),
        new(new(SNOW_PLOW, SkinKind.Seasonal, Palette.Orange, "orange snow plough with a snowy blade and a beacon"), SnowPlow),
        new(new(GIFT_TRUCK, SkinKind.Seasonal, Palette.DarkGreen, "green truck loaded with ribboned gift boxes"), GiftTruck),
        new(new(REINDEER, SkinKind.Seasonal, Palette.Brown, "reindeer car with antlers, ears and a glowing red nose"), Reindeer),
    ];

    private static readonly Dictionary<string, Design> byName = CreateIndex();

    private sealed class Design
    {
        private readonly Lazy<SkinModel> model;

        public Design(SkinInfo info, Func<SkinModel> build)
        {
            Info = info;
            model = new Lazy<SkinModel>(build);
        }

        public SkinInfo Info { get; }
        public SkinModel Model => model.Value;
    }

    /// <summary>Every skin, the ordinary ones first (the default skin first of all), then the seasonal ones.</summary>
    public static IReadOnlyList<SkinInfo> All { get; } = Array.ConvertAll(designs, d => d.Info);

    /// <summary>Names of the ordinary shop skins, the default skin first.</summary>
    public static IReadOnlyList<string> OrdinaryNames { get; } = NamesOf(SkinKind.Ordinary);

    /// <summary>Names of the seasonal special-offer skins.</summary>
    public static IReadOnlyList<string> SeasonalNames { get; } = NamesOf(SkinKind.Seasonal);

    public static bool Exists(string name) => name is not null && byName.ContainsKey(name);

    /// <summary>The skin called <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">No skin has that name.</exception>
    public static SkinInfo Info(string name) => Find(name).Info;

    /// <summary>A fresh tree of the skin called <paramref name="name"/>; its meshes are shared with every other copy.</summary>
    /// <exception cref="ArgumentException">No skin has that name.</exception>
    public static SceneObject BuildSkin(string name)
    {
        var design = Find(name);
        var model = design.Model;
        var root = new SceneObject(design.Info.Name);
        var body = AddPart(root, BODY, model.Body, VisualMaterials.Painted, Vector3.Zero);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        bodyRenderer.CastShadows = true;
        if (model.Lights is { } lights)
        {
            AddPart(root, LIGHTS, lights, VisualMaterials.Glowing, Vector3.Zero);
        }
        AddWheel(root, WHEEL_FRONT_LEFT, model.Front, -1f);
        AddWheel(root, WHEEL_FRONT_RIGHT, model.Front, 1f);
        AddWheel(root, WHEEL_REAR_LEFT, model.Rear, -1f);
        AddWheel(root, WHEEL_REAR_RIGHT, model.Rear, 1f);
        return root;
    }

    /// <summary>A template that builds the skin called <paramref name="name"/>, known by the skin's name.</summary>
    public static Template CreateTemplate(string name)
    {
        var info = Info(name);
        return new Template(info.Name, () => BuildSkin(info.Name));
    }

    private static void AddWheel(SceneObject root, string name, WheelPlacement placement, float side) =>
        AddPart(root, name, placement.Style.Mesh, VisualMaterials.Painted, new Vector3(placement.X * side, placement.Y, placement.Z));

    private static SceneObject AddPart(SceneObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.ReceiveShadows = false;
        return part;
    }

    private static Design Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!byName.TryGetValue(name, out var design))
        {
            throw new ArgumentException($"No car skin is called '{name}'. Known skins: {string.Join(", ", byName.Keys)}.", nameof(name));
        }
        return design;
    }

    private static Dictionary<string, Design> CreateIndex()
    {
        var index = new Dictionary<string, Design>(StringComparer.Ordinal);
        foreach (var d in designs)
        {
            index.Add(d.Info.Name, d);
        }
        return index;
    }

    private static string[] NamesOf(SkinKind kind)
    {
        var names = new List<string>();
        foreach (var d in designs)
        {
            if (d.Info.Kind == kind)
            {
                names.Add(d.Info.Name);
            }
        }
        return names.ToArray();
    }
}
