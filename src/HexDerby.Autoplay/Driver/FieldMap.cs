using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using MatchGame = HexDerby.Game.Core.Game;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// The skilled robot's picture of the field: which tile lies under a point, and whether it will still (or again)
/// carry a car a given number of seconds from now, read from each tile's place in its colour, sink, hide and rise cycle.
/// </summary>
/// <remarks>Tiles only move up and down, so their places on the ground plan are taken once per match.</remarks>
internal sealed class FieldMap
{
    // the colour scrolls from the resting offset down to this one, then the tile sinks
    private const float DROP_OFFSET_Y = 0.1f;

    private Hexagon[] tiles = Array.Empty<Hexagon>();
    private Vector2[] centres = Array.Empty<Vector2>();
    private int[] cellStart = Array.Empty<int>();
    private int[] cellTiles = Array.Empty<int>();
    // half-bucket cells, each listing the tiles of its bucket's nine that can lie within reach of it, in their order
    private int[] fineStart = Array.Empty<int>();
    private int[] fineTiles = Array.Empty<int>();
    private Vector2[] fineCentres = Array.Empty<Vector2>();
    // 1 / cellSize when that is exact (a power of two), so a point's cell comes from a product, not a quotient
    private float exactInverse;
    private readonly List<int> fineScratch = new();
    private int columns;
    private int rows;
    private float cellSize = 1f;
    private Vector2 origin;
    private float reachSquared;
    private GameConfig config = null!;

    /// <summary>The middle of the field on the ground plan.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>Distance from the middle to the farthest tile centre.</summary>
    public float Radius { get; private set; }

    public void Reset(MatchGame game, GameConfig gameConfig)
    {
        config = gameConfig;
        int n = game.Hexagons.Count;
        if (tiles.Length != n)
        {
            tiles = new Hexagon[n];
            centres = new Vector2[n];
            cellTiles = new int[n];
        }
        int i = 0;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), sum = Vector2.Zero;
        foreach (var hexagon in game.Hexagons.Values)
        {
            var p = hexagon.Transform.Position;
            tiles[i] = hexagon;
            centres[i] = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, centres[i]);
            max = Vector2.Max(max, centres[i]);
            sum += centres[i];
            i++;
        }
        float r = config.HexagonRadius;
        reachSquared = r * r;
        Centre = n > 0 ? sum / n : Vector2.Zero;
        Radius = 0f;
        for (int k = 0; k < n; k++)
        {
            Radius = MathF.Max(Radius, Vector2.Distance(Centre, centres[k]));
        }

        // a grid of buckets one tile radius wide: a point's tile is among the nine buckets around it
        cellSize = MathF.Max(r, 0.01f);
        origin = n > 0 ? min - new Vector2(r) : Vector2.Zero;
        columns = n > 0 ? (int)((max.X - origin.X + r) / cellSize) + 2 : 0;
        rows = n > 0 ? (int)((max.Y - origin.Y + r) / cellSize) + 2 : 0;
        cellStart = new int[columns * rows + 1];
        for (int k = 0; k < n; k++)
        {
            cellStart[Cell(centres[k]) + 1]++;
        }
        for (int c = 0; c < columns * rows; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }
        var fill = new int[columns * rows];
        for (int k = 0; k < n; k++)
        {
            int c = Cell(centres[k]);
            cellTiles[cellStart[c] + fill[c]++] = k;
        }
        BuildFineCells(r);
    }

    /// <summary>
    /// Lists for each half-bucket cell the tiles <see cref="TileAt"/> would weigh from a point in it, less those too far
    /// from every point of the cell to be within reach: the same tiles in the same order, so the same answer.
    /// </summary>
    private void BuildFineCells(float reach)
    {
        int fineColumns = columns * 2;
        int fineRows = rows * 2;
        if (fineStart.Length != fineColumns * fineRows + 1)
        {
            fineStart = new int[fineColumns * fineRows + 1];
        }
        fineScratch.Clear();
        double half = cellSize / 2.0;
        // a tile is kept unless it lies clearly out of reach: rounding can put a point a hair outside its cell
        double keep = reach * 1.05 + half * 1e-3;
        Span<(int Start, int End)> ranges = stackalloc (int, int)[BLOCK_BUCKETS];
        for (int fz = 0; fz < fineRows; fz++)
        {
            for (int fx = 0; fx < fineColumns; fx++)
            {
                double minX = origin.X + fx * half, minZ = origin.Y + fz * half;
                foreach (var (start, end) in ranges[..BlockRanges(fx >> 1, fz >> 1, ranges)])
                {
                    for (int k = start; k < end; k++)
                    {
                        int tile = cellTiles[k];
                        double dx = Math.Max(Math.Max(minX - centres[tile].X, centres[tile].X - (minX + half)), 0.0);
                        double dz = Math.Max(Math.Max(minZ - centres[tile].Y, centres[tile].Y - (minZ + half)), 0.0);
                        if (dx * dx + dz * dz < keep * keep)
                        {
                            fineScratch.Add(tile);
                        }
                    }
                }
                fineStart[fz * fineColumns + fx + 1] = fineScratch.Count;
            }
        }
        if (fineTiles.Length < fineScratch.Count)
        {
            fineTiles = new int[fineScratch.Count];
            fineCentres = new Vector2[fineScratch.Count];
        }
        fineScratch.CopyTo(fineTiles);
        for (int k = 0; k < fineScratch.Count; k++)
        {
            fineCentres[k] = centres[fineTiles[k]];
        }
        exactInverse = (BitConverter.SingleToInt32Bits(cellSize) & 0x7FFFFF) == 0 ? 1f / cellSize : 0f;
    }

    private int Cell(Vector2 p)
    {
        int cx = Math.Clamp((int)((p.X - origin.X) / cellSize), 0, columns - 1);
        int cz = Math.Clamp((int)((p.Y - origin.Y) / cellSize), 0, rows - 1);
        return cz * columns + cx;
    }

    /// <summary>The tile under the point (the nearest centre within a tile's radius), or −1 off the field.</summary>
    public int TileAt(Vector2 p)
    {
        if (columns == 0)
        {
            return -1;
        }
        // dividing by a power of two and multiplying by its inverse give the same float
        float qx = exactInverse != 0f ? (p.X - origin.X) * exactInverse : (p.X - origin.X) / cellSize;
        float qz = exactInverse != 0f ? (p.Y - origin.Y) * exactInverse : (p.Y - origin.Y) / cellSize;
        int cx = (int)MathF.Floor(qx);
        int cz = (int)MathF.Floor(qz);
        if ((uint)cx >= (uint)columns || (uint)cz >= (uint)rows)
        {
            return NearestInBlock(p, cx, cz);
        }
        // doubling is exact, so the half-bucket cell lies inside the bucket found above
        int fine = (int)MathF.Floor(qz * 2f) * columns * 2 + (int)MathF.Floor(qx * 2f);
        int best = -1;
        float bestDistance = reachSquared;
        for (int k = fineStart[fine]; k < fineStart[fine + 1]; k++)
        {
            float d = Vector2.DistanceSquared(p, fineCentres[k]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best < 0 ? -1 : fineTiles[best];
    }

    /// <summary>The answer of <see cref="TileAt"/> read from the nine buckets about the point, as the cells are built from.</summary>
    internal int TileAtByBuckets(Vector2 p) =>
        columns == 0 ? -1 : NearestInBlock(p, (int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Y - origin.Y) / cellSize));

    // the nearest centre within reach among the nine buckets about (cx, cz), the first of equals in bucket order
    private int NearestInBlock(Vector2 p, int cx, int cz)
    {
        int best = -1;
        float bestDistance = reachSquared;
        Span<(int Start, int End)> ranges = stackalloc (int, int)[BLOCK_BUCKETS];
        foreach (var (start, end) in ranges[..BlockRanges(cx, cz, ranges)])
        {
            for (int k = start; k < end; k++)
            {
                int tile = cellTiles[k];
                float d = Vector2.DistanceSquared(p, centres[tile]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = tile;
                }
            }
        }
        return best;
    }

    private const int BLOCK_BUCKETS = 9;

    // the spans of cellTiles in those of the nine buckets about (cx, cz) that lie on the grid, in bucket order
    private int BlockRanges(int cx, int cz, Span<(int Start, int End)> ranges)
    {
        int count = 0;
        for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, rows - 1); z++)
        {
            for (int x = Math.Max(cx - 1, 0); x <= Math.Min(cx + 1, columns - 1); x++)
            {
                int c = z * columns + x;
                ranges[count++] = (cellStart[c], cellStart[c + 1]);
            }
        }
        return count;
    }

    public HexagonState StateOf(int tile) => tiles[tile].State;

    /// <summary>
    /// Whether the tile carries a car <paramref name="seconds"/> from now: a resting tile does (unless touched on the
    /// way), a colouring one until it starts to sink, a sinking one no more, a hidden or rising one once it is back up.
    /// </summary>
    public bool Carries(int tile, float seconds, float margin)
    {
        var hexagon = tiles[tile];
        switch (hexagon.State)
        {
            case HexagonState.Default:
                return true;
            case HexagonState.Coloring:
                return seconds < SecondsToSink(hexagon) - margin;
            case HexagonState.Drop:
                return false;
            case HexagonState.Hidden:
                return seconds > config.HideTime - hexagon.HideTime + config.FieldHeight / config.DropLiftSpeed + margin;
            case HexagonState.Lift:
                return seconds > (config.FieldHeight - hexagon.Transform.Position.Y) / config.DropLiftSpeed + margin;
            default:
                return false;
        }
    }

    private float SecondsToSink(Hexagon hexagon)
    {
        // the colour is read where the tile keeps it; the tile has not started scrolling while it shows the shared one
        var renderer = hexagon.Renderer;
        float offset = renderer.HasOwnMaterial && renderer.SharedMaterial is { } own ? own.TextureOffset.Y : TileLook.START_OFFSET_Y;
        return MathF.Max(0f, offset - DROP_OFFSET_Y) / MathF.Max(config.ColoringSpeed, 1e-3f);
    }
}
