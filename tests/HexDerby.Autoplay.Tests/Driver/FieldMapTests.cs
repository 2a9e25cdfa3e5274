/*
 * Compares two lookups of FieldMap, TileAt over cells and TileAtByBuckets, which must name the
 * same tile for each point tried. A headless match supplies the field, and the points are the tile
 * centres, spots between near centres, seeded random ones and extreme values.
 */
using System.Numerics;
using HexDerby.Autoplay.Driver;
using HexDerby.Autoplay.Match;

namespace HexDerby.Autoplay.Tests.Driver;

public class FieldMapTests
{
    // the half-bucket cells must give the buckets' answer everywhere: over the field, past its edges, on tile centres,
    // and on the points halfway between neighbours, where two centres are equally near
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TileAt_AgreesWithTheNineBuckets_EverywhereOnAndAroundTheField(int levelBlock)
    {
        using var match = new HeadlessMatch(new HeadlessMatchOptions { Seed = 3, LevelBlock = levelBlock });
        var map = new FieldMap();
        map.Reset(match.Game, match.Config);
        var centres = match.Game.Hexagons.Values.Select(h => new Vector2(h.Transform.Position.X, h.Transform.Position.Z)).ToList();
        float r = match.Config.HexagonRadius;

        var points = new List<Vector2>(centres);
        foreach (var a in centres)
        {
            // A centre also pairs with itself, which only repeats a point. Each other pair comes
            // up in both orders, so the quarter points are taken from both ends.
            foreach (var b in centres.Where(b => Vector2.Distance(a, b) < 2.5f * r))
            {
                points.Add((a + b) / 2f);
                points.Add(a + (b - a) * 0.25f);
            }
        }
        var random = new Random(5);
        float extent = map.Radius + 3f * r;
        for (int i = 0; i < 200_000; i++)
        {
            points.Add(map.Centre + new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * extent);
        }
        // Not a number and far out of range: neither may throw, and both lookups must still agree.
        points.Add(new Vector2(float.NaN, 0f));
        points.Add(new Vector2(1e9f, -1e9f));

        int onField = 0;
        foreach (var p in points)
        {
            int expected = map.TileAtByBuckets(p);
            Assert.True(expected == map.TileAt(p), $"at {p}: buckets say {expected}, cells say {map.TileAt(p)}");
            onField += expected >= 0 ? 1 : 0;
        }
        // Two lookups that found no tile anywhere would agree as well, so over a third of the
        // points must hit one.
        Assert.True(onField > points.Count / 3, $"only {onField} of {points.Count} points were on a tile, so the case shows little");
    }
}
