using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

public sealed partial class Game
{
    /// <summary>
    /// Lays the tiles out once: rows 1.5 r apart along z, tiles r·√3 apart along x, every odd row shifted half a tile,
    /// each tile scaled across its plane from the radius it is built for to r (its thickness stays).
    /// </summary>
    private void GenerateField()
    {
        float r = config.HexagonRadius;
        int n = config.FieldSize;
        float h = config.FieldHeight;
        const float SQRT3 = 1.7320508f;
        int half = n / 2;
        float q = r * SQRT3 / 4f;

        var parent = scene.CreateObject(HEXAGONS_NAME).Transform;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90f * Euler.DEG_TO_RAD);
        float z = r + r * -half * 1.5f;
        float d = -1f;
        for (int row = 0; row < n; row++)
        {
            float x = q + r * SQRT3 * -half + q * d;
            for (int column = 0; column < n; column++)
            {
                var tile = scene.Instantiate(config.HexagonPrefab, new Vector3(x, h, z), rotation, parent);
                var hexagon = tile.GetComponent<Hexagon>()
                    ?? throw new InvalidOperationException($"Tile template '{config.HexagonPrefab.Name}' has no Hexagon behaviour.");
                // the tile is built for one radius; spread across its plane it meets its neighbours edge to edge at any other
                float spread = r / hexagon.BuiltRadius;
                if (spread != 1f)
                {
                    tile.Transform.LocalScale = new Vector3(spread, 1f, spread);
                }
                hexagons.Add(tile, hexagon);
                x += r * SQRT3;
            }
            d = -d;
            z += r * 1.5f;
        }
    }

    /// <summary>A car touched a tile: a tile at rest starts colouring; any other state ignores the touch.</summary>
    public void CarOnTouchedHexagon(SceneObject hexagonGO)
    {
        var hexagon = hexagons[hexagonGO];
        // A repeated touch must stop here: the tile's own node is already linked, and a linked
        // list throws when given a node that belongs to a list.
        if (hexagon.State != HexagonState.Default)
        {
            return;
        }
        hexagon.State = HexagonState.Coloring;
        touchedHexagons.AddLast(hexagon.Node);
    }

    /// <summary>Advances every animating tile by one frame: colour, sink, hide, rise.</summary>
    public void UpdateHexagons()
    {
        float dt = engine.Time.DeltaTime;
        float stopRising = config.TilesStopRisingAfter;
        bool risingStopped = stopRising > 0f && engine.Time.Time - matchStartTime > stopRising;
        var node = touchedHexagons.First;
        while (node is not null)
        {
            var next = node.Next;
            var hexagon = node.Value;
            var t = hexagon.Transform;
            switch (hexagon.State)
            {
                case HexagonState.Coloring:
                {
                    var material = hexagon.Material;
                    Vector2 offset = material.TextureOffset;
                    float y = offset.Y - config.ColoringSpeed * dt;
                    if (y < 0.1f)
                    {
                        y = 0.1f;
                        hexagon.State = HexagonState.Drop;
                    }
                    material.TextureOffset = new Vector2(offset.X, y);
                    break;
                }
                case HexagonState.Drop:
                {
                    Vector3 p = t.Position;
                    p.Y -= config.DropLiftSpeed * dt;
                    t.Position = p;
                    if (p.Y < 0f)
                    {
                        hexagon.ResetMaterial();
                        hexagon.GameObject.SetActive(false);
                        hexagon.State = HexagonState.Hidden;
                    }
                    break;
                }
                case HexagonState.Hidden:
                    hexagon.HideTime += dt;
                    if (hexagon.HideTime > config.HideTime && !risingStopped)
                    {
                        hexagon.HideTime = 0f;
                        hexagon.GameObject.SetActive(true);
                        hexagon.State = HexagonState.Lift;
                    }
                    break;
                case HexagonState.Lift:
                {
                    Vector3 p = t.Position;
                    p.Y += config.DropLiftSpeed * dt;
                    if (p.Y > config.FieldHeight)
                    {
                        p.Y = config.FieldHeight;
                        hexagon.State = HexagonState.Default;
                        touchedHexagons.Remove(node);
                    }
                    t.Position = p;
                    break;
                }
                case HexagonState.Default:
                    throw new ArgumentOutOfRangeException("state", hexagon.State, "Default state unsupported.");
                default:
                    throw new ArgumentOutOfRangeException("state", hexagon.State, null);
            }
            node = next;
        }
    }

    /// <summary>Puts every animating tile back at rest at once: in place, visible, shared material, timer cleared.</summary>
    public void ResetField()
    {
        var node = touchedHexagons.First;
        while (node is not null)
        {
            var next = node.Next;
            var hexagon = node.Value;
            hexagon.ResetMaterial();
            hexagon.State = HexagonState.Default;
            hexagon.HideTime = 0f;
            var t = hexagon.Transform;
            Vector3 p = t.Position;
            // Only the height is restored, since the animation leaves x and z alone.
            t.Position = new Vector3(p.X, config.FieldHeight, p.Z);
            hexagon.GameObject.SetActive(true);
            touchedHexagons.Remove(node);
            node = next;
        }
    }
}
