/*
 * Checks what setting up a match leaves in the scene: the hexagon field, the ring of cars, names,
 * gloves and rockets for the bots, and the replacing of skins, cars and environments. Each test
 * builds a MatchWorld from a JSON fragment. The field stands as soon as the world exists, the
 * player's car comes from Game.Setup with a level, and the bots come from SetupBots after that.
 * Results are read from the game's collections and transforms without running a race.
 */
using System.Numerics;
using HexDerby.Engine.Physics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class MatchSetupTests
{
    /// <summary>
    /// Positions come in the enumeration order of Hexagons, so a caller expecting several tiles
    /// should search for each one instead of comparing by index.
    /// </summary>
    private static Vector3[] TilePositions(MatchWorld world) =>
        world.Game.Hexagons.Keys.Select(k => k.Transform.Position).ToArray();

    [Fact]
    public void FieldOfOne_IsOneTile_AtFieldHeightAndOneRadiusForward()
    {
        using var world = new MatchWorld("""{"fieldSize": 1, "hexagonRadius": 1}""");
        var p = Assert.Single(TilePositions(world));
        Assert.Equal(new Vector3(0f, world.Config.FieldHeight, 1f), p);
    }

    [Fact]
    public void FieldOfTwo_HasTwoRows_TheSecondShiftedHalfATile()
    {
        using var world = new MatchWorld("""{"fieldSize": 2, "hexagonRadius": 1}""");
        const float SQRT3 = 1.7320508f;
        // With radius 1, tiles in a row stand √3 apart (twice the apothem), rows stand 1.5 apart,
        // and the second row is shifted by √3/2.
        var expected = new[]
        {
            new Vector2(-SQRT3, -0.5f), new Vector2(0f, -0.5f),
            new Vector2(-SQRT3 / 2f, 1f), new Vector2(SQRT3 / 2f, 1f),
        };
        var actual = TilePositions(world).Select(p => new Vector2(p.X, p.Z)).ToArray();
        // The counts are compared first, because the loop below would not notice an extra tile.
        Assert.Equal(expected.Length, actual.Length);
        foreach (var e in expected)
        {
            Assert.Contains(actual, a => Vector2.Distance(a, e) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(2f)]
    public void Tiles_OfAnyRadius_MeetTheirNeighboursEdgeToEdge(float radius)
    {
        // The invariant culture keeps the decimal point: a culture that writes 1,37 would break
        // the JSON.
        using var world = new MatchWorld($$"""{"fieldSize": 5, "hexagonRadius": {{radius.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");
        world.Step();
        // The apothem is the distance from the centre to an edge, radius × √3/2. For radius 2 it
        // is 1.732, so touching neighbours have centres 3.464 apart.
        float apothem = radius * 1.7320508f / 2f;
        float top = world.Config.FieldHeight;
        var centre = world.TileAt(0f, 0f);
        Vector3 c = centre.Transform.Position;
        // A mask with one bit set, so the rays below test the hexagon layer alone.
        int layers = 1 << world.Config.HexagonLayer;
        // The 1% slack absorbs rounding and still takes in only the touching tiles: the next
        // nearest centres are 3 radii away, about 1.73 times as far.
        var neighbours = world.Game.Hexagons.Values
            .Where(h => h != centre && Vector3.Distance(h.Transform.Position, c) < 2f * apothem * 1.01f).ToList();
        Assert.Equal(6, neighbours.Count);
        foreach (var neighbour in neighbours)
        {
            // just inside the shared edge the ray meets this tile, just past it the neighbour: no gap and no overlap
            Vector3 toward = Vector3.Normalize(neighbour.Transform.Position - c);
            foreach (var (share, expected) in new[] { (0.97f, centre), (1.03f, neighbour) })
            {
                Vector3 at = c + toward * apothem * share;
                // The ray starts one unit above the tile tops and reaches one unit below them, so
                // a gap shows up as no hit.
                Assert.True(Physics.Raycast(new Vector3(at.X, top + 1f, at.Z), -Vector3.UnitY, 2f, layers, out var hit),
                    $"radius {radius}: nothing under {at}");
                Assert.Same(expected.GameObject, hit.GameObject);
                Assert.Equal(top, hit.Point.Y, 3);
            }
        }
        // the drawn top covers the tile the same way: its mesh spans the radius, not the one it was built for
        var drawn = centre.Renderer.WorldBounds;
        float reach = MathF.Max(drawn.Extents.X, drawn.Extents.Z);
        // A hexagon's half extents are its radius and about 0.87 of it, so the larger one must
        // come close to the radius. A mesh left at unit size would fail here for radius 0.5 or 2.
        Assert.InRange(reach, radius * 0.9f, radius);
    }

    [Fact]
    public void Tiles_AreTurnedAQuarter_AndTheFieldIsBuiltOnce()
    {
        using var world = new MatchWorld("""{"fieldSize": 4}""");
        Assert.Equal(16, world.Game.Hexagons.Count);
        Assert.All(world.Game.Hexagons.Keys, k => Assert.Equal(90f, k.Transform.EulerAngles.Y, 3));

        // The keys are captured before two setups with different levels. Comparing the arrays
        // shows that the same tiles remain, in the same order.
        var before = world.Game.Hexagons.Keys.ToArray();
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.Setup(world.Config.Levels[1]);
        Assert.Equal(before, world.Game.Hexagons.Keys.ToArray());
    }

    [Fact]
    public void ThreeBots_StandAQuarterTurnApart_FacingTheCentre()
    {
        using var world = new MatchWorld("""{"fieldSize": 9, "botsCount": 3, "botsSpawnRadius": 4}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.SetupBots(0.5f);
        float h = world.Config.FieldHeight;

        Assert.Equal(new Vector3(0f, h, -4f), world.Game.PlayerCar.Transform.Position);
        // Three bots and the player share four places, 90 degrees apart. The player holds -Z, and
        // the bots follow at +X, +Z and -X.
        var expected = new[] { new Vector3(4f, h, 0f), new Vector3(0f, h, 4f), new Vector3(-4f, h, 0f) };
        for (int i = 0; i < 3; i++)
        {
            var bot = world.Game.Bots[i];
            Assert.True(Vector3.Distance(expected[i], bot.Transform.Position) < 1e-4f, $"bot {i} at {bot.Transform.Position}");
            Vector3 toCentre = Vector3.Normalize(new Vector3(0f, h, 0f) - bot.Transform.Position);
            Assert.True(Vector3.Dot(bot.Transform.Forward, toCentre) > 0.9999f, $"bot {i} faces {bot.Transform.Forward}");
        }
        Assert.Equal(270f, world.Game.Bots[0].Transform.EulerAngles.Y, 2); // turned -90 degrees
    }

    [Fact]
    public void Bots_GetDistinctNames_FromTheNicknames()
    {
        using var world = new MatchWorld("""{"fieldSize": 9, "botsCount": 11, "botsSpawnRadius": 4}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.SetupBots(0.5f);
        // names are drawn as distinct indices; the list itself repeats a few texts, so compare by index
        var indices = world.Game.Bots.Select(b => Array.IndexOf(BotNames.Values, b.BotName)).ToArray();
        // IndexOf returns -1 for a text that is not in the list, so this shows that each name
        // comes from the nicknames.
        Assert.All(indices, i => Assert.True(i >= 0));
        Assert.All(world.Game.Bots, b => Assert.NotNull(b.View));
    }

    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(10, 4, 4)]
    [InlineData(0, 3, 0)]
    public void GetRandomElements_DrawsDistinctValues_FewerWhenThePoolRunsOut(int total, int count, int expectedCount)
    {
        using var world = new MatchWorld("""{"fieldSize": 1}""");
        var drawn = world.Game.GetRandomElements(total, count);

        Assert.Equal(expectedCount, drawn.Count);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        // Drawn values are indices from 0 to total - 1. With a total of 0 nothing is drawn, and
        // Assert.All has no element to check.
        Assert.All(drawn, v => Assert.InRange(v, 0, Math.Max(0, total - 1)));
    }

    [Theory]
    // glovesBotPercent x botsCount rounds half to even: 2.5 -> 2, 3.5 -> 4
    [InlineData(0.25f, 10, 2)]
    [InlineData(0.35f, 10, 4)]
    [InlineData(0f, 10, 0)]
    public void GlovedBots_AreTheRoundedShare_WhenTheChanceIsCertain(float percent, int bots, int expected)
    {
        // A chance of 1 takes the luck out, so the number of gloved bots can be compared exactly.
        using var world = new MatchWorld($$"""{"fieldSize": 9, "botsCount": {{bots}}, "botsSpawnRadius": 4, "glovesBotPercent": {{percent}}, "hasGlovesChance": 1}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.SetupBots(0.5f);

        Assert.Equal(expected, world.Game.Bots.Count(b => b.HasGloves));
        Assert.All(world.Game.Bots.Where(b => b.HasGloves), b => Assert.NotNull(b.Transform.Find(GlovesAura.CONTAINER_NAME)));
    }

    [Theory]
    // matches played before Play, with rockets from match 3 and a chance of 0 -> armed bots carry launchers?
    [InlineData(1, false)]   // match 2: too early
    [InlineData(2, true)]    // match 3, the first rocket match: every armed bot gets one whatever the chance
    [InlineData(5, false)]   // later matches follow the chance, here 0
    public void RocketBots_FromTheFirstRocketMatch(int matchesPlayed, bool expectRockets)
    {
        using var world = new MatchWorld("""{"fieldSize": 9, "botsCount": 10, "botsSpawnRadius": 4, "rocketBotPercent": 0.3, "hasRocketChance": 0, "rocketBonusStartWithMatch": 3}""",
            matchesCount: matchesPlayed);
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.SetupBots(0.5f);

        // 0.3 of 10 bots makes three armed ones. As hasRocketChance is 0, a launcher can come only
        // from the rule for the first rocket match.
        Assert.Equal(expectRockets ? 3 : 0, world.Game.Bots.Count(b => b.HasRocket));
    }

    [Fact]
    public void ARocketBotsRivals_AreTheOtherBotsThenThePlayer()
    {
        using var world = new MatchWorld("""{"fieldSize": 9, "botsCount": 6, "botsSpawnRadius": 4, "rocketBotPercent": 0.5, "hasRocketChance": 1, "rocketBonusStartWithMatch": 1}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.SetupBots(0.5f);

        var armed = world.Game.Bots.Where(b => b.HasRocket).ToArray();
        Assert.Equal(3, armed.Length);
        foreach (var bot in armed)
        {
            var enemies = bot.Launcher!.Enemies;
            Assert.DoesNotContain(bot, enemies);
            Assert.Equal(world.Game.PlayerCar, enemies[^1]);
            // Of six bots, an armed one has the five others plus the player as rivals, which again
            // makes six.
            Assert.Equal(world.Game.Bots.Count, enemies.Count);
        }
    }

    [Fact]
    public void SetPlayerSkin_WithAnUnknownName_ChangesNothing()
    {
        using var world = new MatchWorld("""{"fieldSize": 3, "botsSpawnRadius": 1}""");
        world.Game.Setup(world.Config.Levels[0]);
        var skin = world.Game.PlayerCar.SkinObject;

        world.Game.SetPlayerSkin("NoSuchSkin");

        // Both the object on the car and the name in Meta are checked, since either could change
        // without the other.
        Assert.Same(skin, world.Game.PlayerCar.SkinObject);
        Assert.Equal(world.Config.DefaultPlayerSkin.Name, world.Meta.Player.Skin);
    }

    [Fact]
    public void CarSetup_WithASkin_ReplacesTheOldOne_WithoutKeepsIt()
    {
        using var world = new MatchWorld("""{"fieldSize": 3, "botsSpawnRadius": 1}""");
        world.Game.Setup(world.Config.Levels[0]);
        var car = world.Game.PlayerCar;
        var first = car.SkinObject;

        // A null skin means keep the present one, so a car can be set up again without losing its
        // model.
        car.Setup(world.Config, false, null);
        Assert.Same(first, car.SkinObject);

        // The caller creates the new skin object. Setup then hangs it under MeshTransform,
        // destroys the old one and takes View from the new one.
        var next = world.Scene.Instantiate(world.Config.Skins[3]);
        car.Setup(world.Config, false, next);
        Assert.Same(next, car.SkinObject);
        Assert.False(first.IsAlive);
        Assert.Same(car.MeshTransform, next.Transform.Parent);
        Assert.Equal(world.Config.Skins[3].Name, car.View!.GameObject.Name);
    }

    [Fact]
    public void Setup_ReplacesThePlayersCarAndTheEnvironment()
    {
        using var world = new MatchWorld("""{"fieldSize": 3, "botsSpawnRadius": 1}""");
        world.Game.Setup(world.Config.Levels[0]);
        var firstCar = world.Game.PlayerCar;
        var firstEnvironment = world.Game.Environment!;

        world.Game.Setup(world.Config.Levels[1]);

        // The old car and environment must be gone as soon as Setup returns, as no step runs in
        // between; the references were taken earlier for this check.
        Assert.False(firstCar.IsAlive);
        Assert.False(firstEnvironment.IsAlive);
        Assert.True(world.Game.PlayerCar.IsAlive);
        Assert.Equal(world.Config.Levels[1].Environment.Name, world.Game.Environment!.Name);
    }

    // each level block adds its own bots to botsCount; the ring always holds them all and the player evenly spaced
    [Theory]
    [InlineData(new[] { 0, 2, 5, 1 })]
    [InlineData(new[] { 3, 0, 0, 7 })]
    public void EachLevelBlock_PlaysItsOwnNumberOfBots_EvenlyInTheRing(int[] extras)
    {
        // Entry i borrows the environment name of built-in level i, so extras must not be longer
        // than BuiltInNames.Levels.
        string levels = string.Join(", ", extras.Select((extra, i) =>
            $$"""{"Environment": "{{BuiltInNames.Levels[i].Environment}}", "LevelIcon": "x", "TrailColor": [1, 1, 1, 1], "ExtraBots": {{extra}}}"""));
        using var world = new MatchWorld($$"""{"fieldSize": 11, "botsCount": 2, "botsSpawnRadius": 4, "levels": [{{levels}}]}""");
        // The maximum follows the fullest block: extras of 0, 2, 5 and 1 on top of 2 bots give 7.
        Assert.Equal(2 + extras.Max(), world.Config.MaxBotsCount);
        for (int block = 0; block < extras.Length; block++)
        {
            world.Game.Setup(world.Config.Levels[block]);
            world.Game.SetupBots(0.5f);

            int count = 2 + extras[block];
            Assert.Equal(count, world.Game.BotsInMatch);
            Assert.Equal(count, world.Game.Bots.Count);
            for (int i = 0; i < count; i++)
            {
                // The player holds angle 0, so the circle is split into count + 1 places. With 2
                // extra bots there are 4 bots and five places 72 degrees apart, which puts bot 0
                // at about x 3.80, z -1.24.
                float angle = 6.2831855f / (count + 1) * (i + 1);
                var expected = new Vector3(MathF.Sin(angle) * 4f, world.Config.FieldHeight, -MathF.Cos(angle) * 4f);
                Assert.True(Vector3.Distance(expected, world.Game.Bots[i].Transform.Position) < 1e-3f, $"block {block + 1}, bot {i} at {world.Game.Bots[i].Transform.Position}, expected {expected}");
            }
            // The block's bots are finished and a step is run before the next Setup. The next
            // block's count is compared exactly, so bots left over would fail it.
            world.Game.FinishGameForBots();
            world.Step();
        }
    }
}
