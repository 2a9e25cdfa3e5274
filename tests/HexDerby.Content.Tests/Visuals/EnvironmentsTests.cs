/*
 * Builds the level surroundings and checks that they leave the playing field clear, differ from
 * one another and carry their own light, fog and sky. Static checks read vertices and colours
 * through MeshProbe, and one test runs a headless host to see the look reach the engine's graphics
 * settings, sun and main camera. Theories draw their cases from Environments.Names, so a new theme
 * is covered once it is listed there.
 */
using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Tests.Visuals;

public class EnvironmentsTests
{
    public static TheoryData<string> EnvironmentNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Environments.Names)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EnvironmentNames))]
    public void NothingRisesAboveTheGroundNearTheField(string name)
    {
        var env = Environments.BuildEnvironment(name);
        int checkedVertices = 0;
        foreach (var p in MeshProbe.Vertices(env))
        {
            // Distance is measured on the ground plane from the origin, leaving height out, so a
            // tall object is judged by where it stands.
            if (new Vector2(p.X, p.Z).Length() < Environments.CLEAR_RADIUS)
            {
                Assert.True(p.Y <= Environments.GROUND_HEIGHT + Environments.UNDER_FIELD_MAX_HEIGHT,
                    $"{name}: a vertex at {p} stands inside the clear radius");
                checkedVertices++;
            }
        }
        // Without this count, an environment with no ground near the field would pass, because the
        // loop would have nothing to object to.
        Assert.True(checkedVertices > 100, $"{name}: the ground under the field is missing");
    }

    [Theory]
    [MemberData(nameof(EnvironmentNames))]
    public void Environment_CarriesItsLookAndSun(string name)
    {
        var env = Environments.BuildEnvironment(name);

        Assert.Equal(name, env.Name);
        var lighting = env.GetComponent<EnvironmentLighting>();
        Assert.NotNull(lighting);
        // Look must hand out one shared object per name, not a fresh copy, so a change to it would
        // reach everything that holds it.
        Assert.Same(Environments.Look(name), lighting!.Look);
        Assert.NotNull(lighting.Sun);
        // The sun hangs directly under the environment's root and so comes and goes with it.
        Assert.Same(env, lighting.Sun!.Transform.Parent!.GameObject);
        var look = Environments.Look(name);
        Assert.True(look.FogEnd > look.FogStart);
        // Fog has to be complete before the ground ends, or the edge would be visible from the
        // field.
        Assert.True(look.FogEnd < Environments.EXTENT, "the ground's edge must be lost in the fog");
        Assert.NotNull(env.Transform.Find(Environments.GROUND));
    }

    [Fact]
    public void Themes_LookDifferent()
    {
        var looks = Environments.Names.Select(Environments.Look).ToList();
        for (int i = 0; i < looks.Count; i++)
        {
            for (int j = i + 1; j < looks.Count; j++)
            {
                // Distance is taken across red, green and blue together: skies 0.1 apart in each
                // channel are about 0.17 apart and pass, while 0.1 in a single channel fails.
                Assert.True(MeshProbe.Distance(looks[i].SkyColor, looks[j].SkyColor) > 0.15f, $"{Environments.Names[i]} and {Environments.Names[j]} share a sky");
            }
        }
        // Each ground is reduced to its mean vertex colour, so two patterns that average to the
        // same tone count as alike.
        var grounds = Environments.Names.Select(n => MeshProbe.MeanColor(MeshProbe.Child(Environments.BuildEnvironment(n), Environments.GROUND).GetComponent<MeshRenderer>()!.Mesh!)).ToList();
        for (int i = 0; i < grounds.Count; i++)
        {
            for (int j = i + 1; j < grounds.Count; j++)
            {
                Assert.True(MeshProbe.Distance(grounds[i], grounds[j]) > 0.1f, $"{Environments.Names[i]} and {Environments.Names[j]} share a ground colour");
            }
        }
    }

    [Fact]
    public void Instantiating_AppliesTheLook_AndLaterCamerasGetTheSky()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var cameraObject = scene.CreateObject("Camera");
        // The tag makes this the main camera, the one whose clear colour the environment sets.
        cameraObject.Tag = Camera.MAIN_TAG;
        var camera = cameraObject.AddComponent<Camera>();
        var look = Environments.Look(Environments.VOLCANO);

        scene.Instantiate(Environments.CreateTemplate(Environments.VOLCANO));
        // The look is read only after a frame has run.
        host.Step();

        var settings = host.Engine.Graphics.Settings;
        Assert.Equal(look.AmbientColor, settings.AmbientColor);
        Assert.Equal(look.FogStart, settings.FogStart);
        Assert.Equal(look.FogEnd, settings.FogEnd);
        Assert.Equal(look.ShadowStrength, settings.ShadowStrength);
        Assert.Equal(look.SkyColor, camera.ClearColor);
        var sun = host.Engine.Graphics.Sun;
        Assert.NotNull(sun);
        Assert.Equal(look.SunColor, sun!.Color);
        Assert.Equal(look.SunIntensity, sun.Intensity);
        // The dot product with straight down is the cosine of the angle from the vertical, so the
        // light may slant by up to about 72 degrees.
        Assert.True(Vector3.Dot(sun.Transform.Forward, -Vector3.UnitY) > 0.3f, "the sun must shine downward");

        // the first camera goes; a new one becomes the main camera and gets the sky at the end of the next frame
        host.Engine.Destroy(cameraObject);
        // A frame passes between the removal and the new camera, so the old one is gone before its
        // successor appears.
        host.Step();
        var second = scene.CreateObject("Second Camera").AddComponent<Camera>();
        // Starting from white means that the sky colour found below must have been written by the
        // environment.
        second.ClearColor = Color.White;
        host.Step();
        Assert.Equal(look.SkyColor, second.ClearColor);
    }

    [Fact]
    public void Copies_ShareMeshes()
    {
        var a = MeshProbe.Renderers(Environments.BuildEnvironment(Environments.MEADOW));
        var b = MeshProbe.Renderers(Environments.BuildEnvironment(Environments.MEADOW));

        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Same(a[i].Mesh, b[i].Mesh);
            // Staying within 65,535 vertices lets each mesh use 16-bit indices; larger scenery has
            // to be split over several meshes.
            Assert.True(a[i].Mesh!.VertexCount <= ushort.MaxValue, $"{a[i].Mesh!.Name} needs 32-bit indices");
        }
    }

    [Fact]
    public void UnknownEnvironment_IsRejectedNamingTheArgument()
    {
        var e = Assert.Throws<ArgumentException>(() => Environments.BuildEnvironment("Moon"));
        Assert.Equal("name", e.ParamName);
        // Look must refuse an unknown name itself instead of falling back to some default theme.
        Assert.Throws<ArgumentException>(() => Environments.Look("meadowenvironment"));
    }
}
