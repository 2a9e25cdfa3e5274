using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>
/// A wheel's shape and colours. Equal styles share one mesh: a tyre turned about the x axis, centred on its axle, so
/// a wheel object spins about its local x and steers about its local y.
/// </summary>
internal readonly record struct WheelStyle(float Radius, float Width, Color Rim, Color Hub, Color Tyre, float RimFraction = 0.58f)
{
    private static readonly Dictionary<WheelStyle, Mesh> meshes = new();

    public static WheelStyle Plain(float radius, float width, Color rim) => new(radius, width, rim, Palette.Shade(rim, 0.75f), Palette.Tyre);

    public Mesh Mesh
    {
        get
        {
            lock (meshes)
            {
                if (!meshes.TryGetValue(this, out var mesh))
                {
                    mesh = BuildMesh();
                    meshes.Add(this, mesh);
                }
                return mesh;
            }
        }
    }

    /// <summary>
    /// A mesh of this style of its own, for baking into another mesh: a shared one may have given up its arrays once
    /// drawn.
    /// </summary>
    public Mesh BuildMesh()
    {
        float hw = Width * 0.5f;
        float r = Radius;
        float rim = r * RimFraction;
        float hub = rim * 0.38f;
        float bevel = MathF.Min(r * 0.22f, hw * 0.8f);
        float dish = MathF.Min(0.02f, hw * 0.3f);
        // from the left face's centre out over the tread and back in to the right face's centre
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -hw - dish), new(hub, -hw - dish),
            new(hub, -hw - dish), new(rim, -hw + dish),
            new(rim, -hw + dish), new(r - bevel, -hw), new(r - bevel * 0.3f, -hw + bevel * 0.3f), new(r, -hw + bevel),
            new(r, hw - bevel), new(r - bevel * 0.3f, hw - bevel * 0.3f), new(r - bevel, hw), new(rim, hw - dish),
            new(rim, hw - dish), new(hub, hw + dish),
            new(hub, hw + dish), new(0, hw + dish),
        ];
        ReadOnlySpan<Color> shades =
        [
            Hub, Hub,
            Rim, Rim,
            Tyre, Tyre, Tyre, Tyre,
            Tyre, Tyre, Tyre, Tyre,
            Rim, Rim,
            Hub, Hub,
        ];
        var b = new ShapeBuilder();
        b.Lathe(Vector3.Zero, Vector3.UnitX, profile, Color.White, 18, shades);
        // one spoke bar across each face, so the spin shows
        b.Box(new Vector3(-hw - dish * 0.5f, 0, 0), new Vector3(0.012f, rim * 1.7f, rim * 0.28f), Hub);
        b.Box(new Vector3(hw + dish * 0.5f, 0, 0), new Vector3(0.012f, rim * 1.7f, rim * 0.28f), Hub);
        return b.Build($"Wheel r{Radius:0.00} w{Width:0.00}");
    }
}
