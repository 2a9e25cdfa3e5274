using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>
/// The field tile: a hexagon prism like the physics prism and a material whose texture offset picks the tile's colour.
/// </summary>
/// <remarks>
/// Every vertex of the tile has the texture coordinate (0.5, 0), so the whole tile shows the one gradient row at
/// v = offset.y (whatever the texture scale). The authored offset is (0, <see cref="START_OFFSET_Y"/>): the resting
/// colour. Scrolling y down to <see cref="END_OFFSET_Y"/> walks from the resting colour through yellow and orange to
/// red. The sides are shaded darker by vertex colour, the top's rim is bevelled a little.
/// </remarks>
public static class TileLook
{
    /// <summary>The authored vertical texture offset of the tile material: the tile at rest.</summary>
    public const float START_OFFSET_Y = 0.6f;

    /// <summary>Where the colour scroll ends (the tile is red and starts to sink).</summary>
    public const float END_OFFSET_Y = 0.1f;

    /// <summary>Name of the tile object <see cref="BuildTile"/> makes.</summary>
    public const string NAME = "Hexagon";

    private const int GRADIENT_ROWS = 128;

    private static readonly (float V, Color Color)[] stops =
    [
        (0f, Palette.Hex(0xE53B2F)),
        (END_OFFSET_Y, Palette.Hex(0xE53B2F)),
        (0.24f, Palette.Hex(0xFF7F27)),
        (0.4f, Palette.Hex(0xFFD23F)),
        (START_OFFSET_Y, Palette.Hex(0xF0EADC)),
        (1f, Palette.Hex(0xF0EADC)),
    ];

    private static readonly Lazy<Texture> gradient = new(CreateGradient);
    private static readonly Lazy<Material> material = new(CreateMaterial);
    private static readonly Dictionary<(float, float), Mesh> meshes = new();

    /// <summary>The tile's colour at rest.</summary>
    public static Color RestingColor => ColorAt(START_OFFSET_Y);

    /// <summary>The colour the tile shows with its texture offset's y at <paramref name="offsetY"/> (clamped to 0..1).</summary>
    public static Color ColorAt(float offsetY)
    {
        float v = Math.Clamp(offsetY, 0f, 1f);
        for (int i = 1; i < stops.Length; i++)
        {
            if (v <= stops[i].V)
            {
                var (v0, c0) = stops[i - 1];
                var (v1, c1) = stops[i];
                return Color.Lerp(c0, c1, v1 > v0 ? (v - v0) / (v1 - v0) : 1f);
            }
        }
        return stops[^1].Color;
    }

    /// <summary>The 1-pixel-wide gradient, top row v = 0 (red) to bottom row v = 1 (resting colour); shared.</summary>
    public static Texture GradientTexture => gradient.Value;

    /// <summary>
    /// The tile material every tile shares: the gradient with offset (0, <see cref="START_OFFSET_Y"/>). A tile that
    /// changes colour must change its renderer's own copy, never this one.
    /// </summary>
    public static Material SharedMaterial => material.Value;

    /// <summary>
    /// A hexagon prism centred on the origin (y from −height/2 to +height/2), corners at 0°, 60°, … from +x in the
    /// xz plane: the same 12 corners as the physics hexagon prism of that radius and height. Shared per size.
    /// </summary>
    public static Mesh GetMesh(float radius, float height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        lock (meshes)
        {
            if (!meshes.TryGetValue((radius, height), out var mesh))
            {
                mesh = CreateMesh(radius, height);
                meshes.Add((radius, height), mesh);
            }
            return mesh;
        }
    }

    /// <summary>A tile object named <see cref="NAME"/> drawing <see cref="GetMesh"/> with <see cref="SharedMaterial"/>.</summary>
    public static SceneObject BuildTile(float radius, float height)
    {
        var tile = new SceneObject(NAME);
        var renderer = tile.AddComponent<MeshRenderer>();
        renderer.Mesh = GetMesh(radius, height);
        renderer.SharedMaterial = SharedMaterial;
        renderer.ReceiveShadows = true;
        return tile;
    }

    private static Mesh CreateMesh(float radius, float height)
    {
        float half = height * 0.5f;
        float bevel = MathF.Min(0.05f, height * 0.2f);
        float inner = radius * 0.86f;
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -half), new(radius, -half),
            new(radius, -half), new(radius, half - bevel),
            new(radius, half - bevel), new(inner, half),
            new(inner, half), new(0, half),
        ];
        var bottom = new Color(0.4f, 0.4f, 0.42f);
        var ring = new Color(0.84f, 0.84f, 0.86f);
        ReadOnlySpan<Color> shades =
        [
            bottom, bottom,
            new Color(0.42f, 0.42f, 0.45f), new Color(0.64f, 0.64f, 0.67f),
            ring, ring,
            Color.White, Color.White,
        ];
        var b = new ShapeBuilder { FixedUv = new Vector2(0.5f, 0f) };
        b.Lathe(Vector3.Zero, Vector3.UnitY, profile, Color.White, 6, shades, flat: true);
        return b.Build($"Hexagon r{radius:0.###} h{height:0.###}");
    }

    private static Texture CreateGradient()
    {
        var t = new Texture(1, GRADIENT_ROWS, "TileGradient") { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < GRADIENT_ROWS; y++)
        {
            t.SetPixel(0, y, ColorAt((y + 0.5f) / GRADIENT_ROWS));
        }
        t.MarkChanged();
        return t;
    }

    private static Material CreateMaterial() => new("Hexagon")
    {
        Texture = GradientTexture,
        TextureOffset = new Vector2(0f, START_OFFSET_Y),
    };
}
