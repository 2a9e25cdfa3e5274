using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Content.Templates;

/// <summary>
/// The field tile: a hexagon prism whose origin is the centre of its top face, a solid collider on the tile layer,
/// and the tile look whose texture offset scrolls from the resting colour to red when a car touches it.
/// </summary>
public static class TileTemplate
{
    /// <summary>Corner radius the template is built for; the field scales each tile to the configuration's tile radius.</summary>
    public const float RADIUS = 1f;

    /// <summary>Thickness of a tile; its top is at the tile's origin.</summary>
    public const float HEIGHT = 0.6f;

    /// <summary>The texture offset a resting tile shows; colouring scrolls it down to 0.1.</summary>
    public const float RESTING_OFFSET = TileLook.START_OFFSET_Y;

    // a hair smaller than the collider, so neighbouring tiles read as separate plates
    private const float VISUAL_RADIUS = 0.96f;

    public static Template Create(string name = BuiltInNames.HEXAGON) => Template.Of(name, Build);

    private static void Build(SceneObject root)
    {
        root.Layer = BuiltInNames.HEXAGON_LAYER;
        var collider = root.AddComponent<ConvexHullCollider>();
        collider.SetHexagonPrism(RADIUS, HEIGHT);
        collider.Center = new Vector3(0f, -HEIGHT / 2f, 0f);

        var look = TileLook.BuildTile(VISUAL_RADIUS, HEIGHT);
        look.Name = "Look";
        look.Transform.SetParent(root.Transform, worldPositionStays: false);
        look.Transform.LocalPosition = new Vector3(0f, -HEIGHT / 2f, 0f);

        var hexagon = root.AddComponent<Hexagon>();
        hexagon.Renderer = look.GetComponent<MeshRenderer>()!;
        hexagon.BuiltRadius = RADIUS;
    }
}
