using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Content.Match;

/// <summary>
/// The field tile: a hexagon prism whose origin is the centre of its top face, with a solid collider on the tile layer
/// and a top whose texture offset scrolls from the resting colour to the hot one when a car touches it.
/// </summary>
public static class TileTemplate
{
    /// <summary>Corner radius the template is built for; the configuration's tile radius must match it.</summary>
    public const float RADIUS = 1f;

    /// <summary>Thickness of a tile; its top is at the tile's origin.</summary>
    public const float HEIGHT = 0.6f;

    /// <summary>The texture offset a resting tile shows; colouring scrolls it down to 0.1.</summary>
    public const float RESTING_OFFSET = 0.9f;

    // a hair smaller than the collider, so neighbouring tiles read as separate plates
    private const float VISUAL_RADIUS = 0.955f;
    private const float TOP_THICKNESS = 0.05f;

    private static readonly Lazy<Material> topMaterial = new(() => new Material("Tile top")
    {
        Texture = CreateHeatTexture(),
        // every point of the top samples the row at the offset: the whole face shows one colour of the ramp
        TextureScale = Vector2.Zero,
        TextureOffset = new Vector2(0.5f, RESTING_OFFSET),
    });

    private static readonly Lazy<Material> sideMaterial = new(() => new Material("Tile side") { Color = Look.Hex("#5B6F8E") });

    public static Template Create(string name = BuiltInNames.HEXAGON) => Template.Of(name, Build);

    /// <summary>The shared top material: its offset is the resting one, the texture the colour ramp.</summary>
    public static Material TopMaterial => topMaterial.Value;

    private static void Build(SceneObject root)
    {
        root.Layer = BuiltInNames.HEXAGON_LAYER;
        var collider = root.AddComponent<ConvexHullCollider>();
        collider.SetHexagonPrism(RADIUS, HEIGHT);
        collider.Center = new Vector3(0f, -HEIGHT / 2f, 0f);

        float sideHeight = HEIGHT - TOP_THICKNESS;
        Look.Part(root, "Sides", Look.HexPrism(VISUAL_RADIUS, sideHeight), sideMaterial.Value, new Vector3(0f, -TOP_THICKNESS - sideHeight / 2f, 0f));
        var top = Look.Part(root, "Top", Look.HexPrism(VISUAL_RADIUS, TOP_THICKNESS), topMaterial.Value, new Vector3(0f, -TOP_THICKNESS / 2f, 0f));
        var renderer = top.GetComponent<MeshRenderer>()!;
        renderer.ReceiveShadows = true;

        var hexagon = root.AddComponent<Hexagon>();
        hexagon.Renderer = renderer;
    }

    /// <summary>The colour ramp: hot red at v = 0, through orange and yellow, to the resting colour near v = 1.</summary>
    private static Texture CreateHeatTexture()
    {
        var rest = Look.Hex("#8FE3C8");
        var stops = new (float V, Color C)[]
        {
            (0.00f, Look.Hex("#E8322E")),
            (0.15f, Look.Hex("#E8322E")),
            (0.40f, Look.Hex("#FF8A2A")),
            (0.62f, Look.Hex("#FFD23F")),
            (0.82f, rest),
            (1.00f, rest),
        };
        const int height = 128;
        var t = new Texture(1, height, "Tile heat ramp") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            int k = 1;
            while (k < stops.Length - 1 && stops[k].V < v)
            {
                k++;
            }
            var a = stops[k - 1];
            var b = stops[k];
            float f = b.V > a.V ? Math.Clamp((v - a.V) / (b.V - a.V), 0f, 1f) : 0f;
            t.SetPixel(0, y, Color.Lerp(a.C, b.C, f));
        }
        t.MarkChanged();
        return t;
    }
}
