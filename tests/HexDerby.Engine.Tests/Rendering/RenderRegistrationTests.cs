/*
 * Checks that each kind of render component joins its own list in the render world as soon as it
 * is added, and leaves it once destroyed. The test runs once per name in order; Add creates the
 * component and Counts reads the four lists, so the two must keep the same order.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Rendering;

public sealed class RenderRegistrationTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);

    public void Dispose() => host.Dispose();

    // the order of Counts below
    private static readonly string[] order = { nameof(MeshRenderer), nameof(Camera), nameof(Light), nameof(ParticleEmitter) };

    public static TheoryData<string> Kinds => new(order);

    private static Component Add(SceneObject obj, string kind) => kind switch
    {
        nameof(MeshRenderer) => obj.AddComponent<MeshRenderer>(),
        nameof(Camera) => obj.AddComponent<Camera>(),
        nameof(Light) => obj.AddComponent<Light>(),
        nameof(ParticleEmitter) => obj.AddComponent<ParticleEmitter>(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    // each kind must land in its own list and nowhere else, so a mix-up between lists shows as a wrong count
    private static int[] Counts(RenderWorld g) => new[] { g.Renderers.Count, g.Cameras.Count, g.Lights.Count, g.ParticleEmitters.Count };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ListedOnceInItsOwnListWhileLive_AndUnlistedWhenDestroyed(string kind)
    {
        var g = host.Engine.Graphics;
        // Counting from a baseline means the test does not depend on the lists starting empty.
        var before = Counts(g);
        var obj = host.Engine.Scenes.CreateEmpty().CreateObject("Thing");
        var c = Add(obj, kind);

        var expected = (int[])before.Clone();
        expected[Array.IndexOf(order, kind)]++;
        // No frame has run yet, so registration has to happen within AddComponent.
        Assert.Equal(expected, Counts(g));

        obj.SetActive(false); // inactive stays listed; backends skip it
        obj.SetActive(true);
        host.Step();
        Assert.Equal(expected, Counts(g));

        host.Engine.Destroy(obj);
        // Destruction is carried out at the end of a frame, so the lists are read only after a
        // step.
        host.Step();
        Assert.Equal(before, Counts(g));
        Assert.False(c.IsAlive);
    }
}
