/*
 * Builds the skins in the catalogue and checks what code that uses a car relies on: named parts,
 * wheels that can spin about their pivots, car-like size and distinct looks. Theories take their
 * cases from CarSkins.All, so a skin added there is tested without a change here. Geometry is read
 * back through MeshProbe, either from one part's mesh bounds or from all vertices placed in a
 * common frame. Further tests cover sharing between copies, templates and refused names.
 */
using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Tests.Visuals;

public class CarSkinsTests
{
    private static readonly string[] wheelNames =
        [CarSkins.WHEEL_FRONT_LEFT, CarSkins.WHEEL_FRONT_RIGHT, CarSkins.WHEEL_REAR_LEFT, CarSkins.WHEEL_REAR_RIGHT];

    public static TheoryData<string> SkinNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in CarSkins.All)
        {
            data.Add(s.Name);
        }
        return data;
    }

    [Fact]
    public void Catalogue_HasTwelveOrdinaryThenFourSeasonalSkins_DefaultFirst()
    {
        Assert.Equal(12, CarSkins.OrdinaryNames.Count);
        Assert.Equal(4, CarSkins.SeasonalNames.Count);
        Assert.Equal(CarSkins.DEFAULT_SKIN, CarSkins.OrdinaryNames[0]);
        // Equal counts before and after Distinct mean that no name occurs twice, which lookup by
        // name depends on.
        Assert.Equal(CarSkins.All.Count, CarSkins.All.Select(s => s.Name).Distinct().Count());
        Assert.All(CarSkins.SeasonalNames, n => Assert.Equal(SkinKind.Seasonal, CarSkins.Info(n).Kind));
    }

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void Skin_HasNamedRootBodyAndFourWheelsOnTheirAxles(string name)
    {
        var skin = CarSkins.BuildSkin(name);

        Assert.Equal(name, skin.Name);
        var body = MeshProbe.Child(skin, CarSkins.BODY).GetComponent<MeshRenderer>();
        Assert.NotNull(body);
        Assert.NotNull(body!.Mesh);
        Assert.NotNull(body.SharedMaterial);
        Assert.True(body.CastShadows);
        foreach (var wheelName in wheelNames)
        {
            var wheel = MeshProbe.Child(skin, wheelName);
            var renderer = wheel.GetComponent<MeshRenderer>()!;
            // These bounds are in the mesh's own space, so a centre near zero means that the wheel
            // turns about its axle instead of swinging around it.
            var bounds = renderer.Mesh!.Bounds;
            // the pivot is the axle: the tyre is round about local x and centred on the object's origin
            Assert.True(bounds.Center.Length() < 0.02f, $"{name}/{wheelName}: mesh centred at {bounds.Center}");
            // Extents are half sizes: equal y and z make the wheel round seen along x, and a
            // smaller x makes it a disc with its axle on that axis.
            Assert.Equal(bounds.Extents.Y, bounds.Extents.Z, 0.01f);
            Assert.True(bounds.Extents.X < bounds.Extents.Y, $"{name}/{wheelName}: the axle must run along x");
            // it stands on the ground
            Assert.Equal(bounds.Extents.Y, wheel.Transform.LocalPosition.Y, 0.02f);
            // With no rotation at rest, the wheel's local x is also the car's x.
            Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation);
        }
        var fl = MeshProbe.Child(skin, CarSkins.WHEEL_FRONT_LEFT).Transform.LocalPosition;
        var fr = MeshProbe.Child(skin, CarSkins.WHEEL_FRONT_RIGHT).Transform.LocalPosition;
        var rl = MeshProbe.Child(skin, CarSkins.WHEEL_REAR_LEFT).Transform.LocalPosition;
        var rr = MeshProbe.Child(skin, CarSkins.WHEEL_REAR_RIGHT).Transform.LocalPosition;
        Assert.True(fl.X < 0 && fr.X > 0 && rl.X < 0 && rr.X > 0, $"{name}: left wheels at −x, right wheels at +x");
        Assert.True(fl.Z > 0 && rl.Z < 0, $"{name}: front wheels ahead (+z), rear wheels behind");
        // The wheels of an axle must mirror each other about x = 0; the track may differ between
        // front and rear.
        Assert.Equal(-fl.X, fr.X, 0.001f);
        Assert.Equal(-rl.X, rr.X, 0.001f);
    }

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void Skin_IsCarSized(string name)
    {
        var skin = CarSkins.BuildSkin(name);
        // The vertices come from a lazy iterator, so they are listed once rather than transformed
        // again for each pass.
        var all = MeshProbe.Vertices(skin).ToList();
        // Vector3.Min works on each component, so the result is a corner of the enclosing box and
        // need not be an actual vertex. Aggregate without a seed throws if there are no vertices.
        var min = all.Aggregate(Vector3.Min);
        var max = all.Aggregate(Vector3.Max);

        Assert.InRange(min.Y, -0.01f, 0.02f); // wheels or runners touch the ground
        Assert.InRange(max.X - min.X, 0.8f, 1.2f);
        Assert.InRange(max.Y, 0.55f, 1.35f); // roof, or the tallest decoration
        Assert.InRange(max.Z - min.Z, 1.4f, 2.0f);
        // The middle of the car must lie close to the root in x; z is allowed more slack, 0.15
        // against 0.05.
        Assert.InRange((min.X + max.X) * 0.5f, -0.05f, 0.05f);
        Assert.InRange((min.Z + max.Z) * 0.5f, -0.15f, 0.15f);
    }

    [Fact]
    public void Skins_ShareMeshesBetweenCopies()
    {
        var a = CarSkins.BuildSkin(CarSkins.TAXI);
        var b = CarSkins.BuildSkin(CarSkins.TAXI);
        var ra = MeshProbe.Renderers(a);
        var rb = MeshProbe.Renderers(b);

        Assert.Equal(ra.Count, rb.Count);
        for (int i = 0; i < ra.Count; i++)
        {
            // Copies must hold the very same mesh and material objects, so changing either through
            // one car shows on its copies too. Comparing by index relies on both trees listing
            // their renderers in the same order.
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Same(ra[i].SharedMaterial, rb[i].SharedMaterial);
        }
        Assert.NotSame(a, b);
        // Wheels at opposite corners use one mesh as well, so a wheel cannot be shaped for its own
        // side.
        Assert.Same(MeshProbe.Child(a, CarSkins.WHEEL_FRONT_LEFT).GetComponent<MeshRenderer>()!.Mesh,
            MeshProbe.Child(a, CarSkins.WHEEL_REAR_RIGHT).GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Skins_DifferInShapeOrPaint()
    {
        var bodies = CarSkins.All.Select(s => (s.Name, Mesh: MeshProbe.Child(CarSkins.BuildSkin(s.Name), CarSkins.BODY).GetComponent<MeshRenderer>()!.Mesh!)).ToList();
        for (int i = 0; i < bodies.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a skin with itself.
            for (int j = i + 1; j < bodies.Count; j++)
            {
                var a = bodies[i].Mesh;
                var b = bodies[j].Mesh;
                // This is the length of the difference between the box sizes: 0.06 in one axis is
                // enough to pass, 0.03 is not. Either shape or paint may set a pair apart, so two
                // cars of equal size need clearly different mean colours.
                float shape = (a.Bounds.Size - b.Bounds.Size).Length();
                float paint = MeshProbe.Distance(MeshProbe.MeanColor(a), MeshProbe.MeanColor(b));
                Assert.True(shape > 0.05f || paint > 0.1f, $"{bodies[i].Name} and {bodies[j].Name} look alike (size apart {shape:0.000}, paint apart {paint:0.000})");
            }
        }
    }

    [Fact]
    public void Template_BuildsTheSkinUnderItsName()
    {
        var template = CarSkins.CreateTemplate(CarSkins.REINDEER);

        Assert.Equal(CarSkins.REINDEER, template.Name);
        // The template's own name and the name of the built object are set separately, so both are
        // checked.
        var built = template.Build();
        Assert.Equal(CarSkins.REINDEER, built.Name);
        Assert.NotNull(built.Transform.Find(CarSkins.LIGHTS));
    }

    [Theory]
    [InlineData("racer")]
    [InlineData("")]
    [InlineData("Hovercraft")]
    public void UnknownSkin_IsRejectedNamingTheArgument(string name)
    {
        // Assert.Throws accepts only this exact exception type, not a derived one. Exists must
        // answer false for the same names without throwing, so it can be asked before building.
        var e = Assert.Throws<ArgumentException>(() => CarSkins.BuildSkin(name));
        Assert.Equal("name", e.ParamName);
        Assert.False(CarSkins.Exists(name));
    }
}
