/*
 * Checks the life of a field tile from a car's touch through colouring, sinking, hiding and rising
 * back to rest. Each test builds a small match world from JSON overrides, touches a tile through
 * CarOnTouchedHexagon, then moves time with Step and the tiles with UpdateHexagons, in that order.
 * A touch puts the tile in the game's TouchedHexagons list, and it leaves the list only when it is
 * at rest again. The tests compare tile state, height, texture offset, material ownership and that
 * list, on the normal cycle and on edge cases such as a zero hide time, a reset in mid-animation
 * and a late match.
 */
using System.Numerics;
using HexDerby.Content.Templates;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class TileCycleTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the inserted
    /// values.
    /// </summary>
    private static string Field(float coloringSpeed, float dropLiftSpeed, float hideTime) =>
        $$"""{"fieldSize": 3, "coloringSpeed": {{coloringSpeed}}, "dropLiftSpeed": {{dropLiftSpeed}}, "hideTime": {{hideTime}}}""";

    /// <summary>Updates the tiles once a frame, as the match does while it runs, and counts frames.</summary>
    private static int UpdateUntil(MatchWorld world, Hexagon tile, HexagonState state, int max = 2000)
    {
        // Counting starts at 1 and the state is tested after the update, so the result includes
        // the frame that made the change. A tile that never gets there fails the test after max
        // frames instead of looping forever.
        for (int frames = 1; frames <= max; frames++)
        {
            world.Step();
            world.Game.UpdateHexagons();
            if (tile.State == state)
            {
                return frames;
            }
        }
        throw new Xunit.Sdk.XunitException($"the tile never reached {state}");
    }

    [Theory]
    [InlineData(0.45f, 1.5f, 2.5f)]
    [InlineData(1.2f, 2.5f, 5f)]
    [InlineData(0.8f, 4f, 0.5f)]
    public void TouchedTile_ColoursSinksHidesAndRises_WithTheConfiguredTimings(float coloringSpeed, float dropLiftSpeed, float hideTime)
    {
        using var world = new MatchWorld(Field(coloringSpeed, dropLiftSpeed, hideTime));
        var tile = world.TileAt(0f, 1f);
        float h = world.Config.FieldHeight;
        const float DT = MatchWorld.DT;

        // the same float steps the tile takes, worked out here frame by frame
        int ColoringFrames()
        {
            float y = TileTemplate.RESTING_OFFSET;
            int n = 0;
            do { y -= coloringSpeed * DT; n++; } while (!(y < 0.1f));
            return n;
        }
        int DropFrames()
        {
            float y = h;
            int n = 0;
            do { y -= dropLiftSpeed * DT; n++; } while (!(y < 0f));
            return n;
        }
        int HiddenFrames()
        {
            float t = 0f;
            int n = 0;
            do { t += DT; n++; } while (!(t > hideTime));
            return n;
        }

        // The touch alone changes the state; no update has run yet, so the first colouring step
        // belongs to the count below.
        world.Game.CarOnTouchedHexagon(tile.GameObject);
        Assert.Equal(HexagonState.Coloring, tile.State);
        Assert.Single(world.Game.TouchedHexagons);

        Assert.Equal(ColoringFrames(), UpdateUntil(world, tile, HexagonState.Drop));
        // The last step carries the offset below 0.1, and the tile then sets it to exactly 0.1,
        // hence the exact comparison.
        Assert.Equal(0.1f, tile.Material.TextureOffset.Y);

        // The count starts from the full height, so the frame that switched the tile to Drop must
        // not have lowered it as well.
        Assert.Equal(DropFrames(), UpdateUntil(world, tile, HexagonState.Hidden));
        Assert.False(tile.GameObject.ActiveSelf);
        Assert.True(tile.Transform.Position.Y < 0f);
        // Once hidden, the tile has given up its own material and is back on the shared one, whose
        // offset colouring must not have changed.
        Assert.False(tile.Renderer.HasOwnMaterial);
        Assert.Equal(TileTemplate.RESTING_OFFSET, tile.Renderer.SharedMaterial!.TextureOffset.Y);

        Assert.Equal(HiddenFrames(), UpdateUntil(world, tile, HexagonState.Lift));
        Assert.True(tile.GameObject.ActiveSelf);
        Assert.Equal(0f, tile.HideTime);

        // The number of rising frames is not checked, but the final height must equal the field
        // height exactly, without overshoot.
        UpdateUntil(world, tile, HexagonState.Default);
        Assert.Equal(h, tile.Transform.Position.Y);
        Assert.Empty(world.Game.TouchedHexagons);
    }

    [Fact]
    public void ColouringTile_ScrollsOnlyTheVerticalOffset_OfItsOwnMaterial()
    {
        using var world = new MatchWorld(Field(0.5f, 1.5f, 1f));
        var tile = world.TileAt(0f, 1f);
        var other = world.TileAt(0f, -0.5f);
        // Taken before the touch, while the tile has no material of its own, so it can show later
        // that the shared one stayed unscrolled.
        var shared = tile.Renderer.SharedMaterial!;

        world.Game.CarOnTouchedHexagon(tile.GameObject);
        world.Step();
        world.Game.UpdateHexagons();

        Vector2 offset = tile.Material.TextureOffset;
        Assert.Equal(shared.TextureOffset.X, offset.X);
        // One update at speed 0.5 with a 0.02 s frame lowers the offset by 0.01.
        Assert.Equal(TileTemplate.RESTING_OFFSET - 0.5f * MatchWorld.DT, offset.Y, 5);
        Assert.Equal(TileTemplate.RESTING_OFFSET, shared.TextureOffset.Y);
        Assert.Equal(TileTemplate.RESTING_OFFSET, other.Renderer.SharedMaterial!.TextureOffset.Y);
    }

    [Fact]
    public void TwoTouchesOfOneRestingTile_AppendItOnce_AndABusyTileIgnoresTouches()
    {
        using var world = new MatchWorld(Field(0.45f, 1.5f, 2.5f));
        var tile = world.TileAt(0f, 1f);

        world.Game.CarOnTouchedHexagon(tile.GameObject);
        world.Game.CarOnTouchedHexagon(tile.GameObject);
        Assert.Single(world.Game.TouchedHexagons);

        UpdateUntil(world, tile, HexagonState.Drop);
        world.Game.CarOnTouchedHexagon(tile.GameObject);
        Assert.Equal(HexagonState.Drop, tile.State);
        Assert.Single(world.Game.TouchedHexagons);
    }

    [Fact]
    public void TileWhoseOffsetStartsAtOrBelowTheEnd_DropsOnItsFirstUpdate()
    {
        using var world = new MatchWorld(Field(0.45f, 1.5f, 2.5f));
        var tile = world.TileAt(0f, 1f);
        // One step takes 0.05 down by 0.009 to 0.041, already under the 0.1 limit, so the tile
        // drops at once and its offset is raised to 0.1.
        tile.Material.TextureOffset = new Vector2(0.5f, 0.05f);

        world.Game.CarOnTouchedHexagon(tile.GameObject);
        world.Step();
        world.Game.UpdateHexagons();

        Assert.Equal(HexagonState.Drop, tile.State);
        Assert.Equal(0.1f, tile.Material.TextureOffset.Y);
    }

    [Fact]
    public void WithHideTimeZero_AHiddenTileComesBackOnTheNextUpdate()
    {
        using var world = new MatchWorld(Field(5f, 50f, 0f));
        var tile = world.TileAt(0f, 1f);
        world.Game.CarOnTouchedHexagon(tile.GameObject);
        UpdateUntil(world, tile, HexagonState.Hidden);

        // Frame time is added before the comparison, so the first update has 0.02 > 0 and the tile
        // starts to rise.
        world.Step();
        world.Game.UpdateHexagons();

        Assert.Equal(HexagonState.Lift, tile.State);
        Assert.True(tile.GameObject.ActiveSelf);
    }

    [Fact]
    public void ResetField_WithTilesInEveryAnimatingState_PutsThemAllBackAtRest()
    {
        using var world = new MatchWorld(Field(0.45f, 1.5f, 2.5f));
        var tiles = world.Game.Hexagons.Values.Take(4).ToArray();
        var states = new[] { HexagonState.Coloring, HexagonState.Drop, HexagonState.Hidden, HexagonState.Lift };
        foreach (var t in tiles)
        {
            // Touching all four puts them in the list, which the states assigned by hand below
            // rely on.
            world.Game.CarOnTouchedHexagon(t.GameObject);
        }
        world.Step();
        world.Game.UpdateHexagons(); // every tile colours a little: each has its own material now
        // then each is put where its state leaves it: sunk, switched off, rising
        tiles[1].State = HexagonState.Drop;
        tiles[1].Transform.Position -= new Vector3(0f, 0.5f, 0f);
        tiles[2].State = HexagonState.Hidden;
        tiles[2].HideTime = 1f;
        tiles[2].Transform.Position -= new Vector3(0f, 1.1f, 0f);
        tiles[2].GameObject.SetActive(false);
        tiles[3].State = HexagonState.Lift;
        tiles[3].Transform.Position -= new Vector3(0f, 0.7f, 0f);
        // Guards the setup: the first tile must still be colouring after its one update.
        Assert.Equal(states, tiles.Select(t => t.State).ToArray());

        world.Game.ResetField();

        Assert.Empty(world.Game.TouchedHexagons);
        foreach (var t in tiles)
        {
            Assert.Equal(HexagonState.Default, t.State);
            Assert.True(t.GameObject.ActiveSelf);
            Assert.Equal(world.Config.FieldHeight, t.Transform.Position.Y);
            Assert.Equal(0f, t.HideTime);
            Assert.False(t.Renderer.HasOwnMaterial);
        }
    }

    [Fact]
    public void ATileListedAtRest_BreaksTheInvariant_AndStopsTheUpdate()
    {
        using var world = new MatchWorld(Field(0.45f, 1.5f, 2.5f));
        var tile = world.TileAt(0f, 1f);
        world.Game.CarOnTouchedHexagon(tile.GameObject);
        // Puts the tile at rest without removing it from the list, a combination the normal cycle
        // does not produce.
        tile.State = HexagonState.Default;

        var e = Assert.Throws<ArgumentOutOfRangeException>(world.Game.UpdateHexagons);
        Assert.Equal("state", e.ParamName);
        Assert.Contains("Default state unsupported.", e.Message);
    }

    [Fact]
    public void ACarDrivingOverTheField_StartsTheTilesItTouches()
    {
        using var world = new MatchWorld("""{"fieldSize": 9, "botsSpawnRadius": 3}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Drive();
        world.Game.Start();

        world.Step(40);

        // Needed because the check on the next line would pass on an empty list.
        Assert.NotEmpty(world.Game.TouchedHexagons);
        Assert.All(world.Game.TouchedHexagons, t => Assert.NotEqual(HexagonState.Default, t.State));
        // every tile in the list is animating, every tile out of it is at rest
        foreach (var t in world.Game.Hexagons.Values)
        {
            Assert.Equal(t.State != HexagonState.Default, world.Game.TouchedHexagons.Contains(t));
        }
    }

    // a tile that sinks early in the match rises again; from the set time on a sunk tile stays down; 0 never stops them
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0f, 30f, true)]
    [InlineData(10f, 0.5f, true)]
    [InlineData(10f, 30f, false)]
    public void SunkTiles_StopRising_OnceTheMatchHasRunTheSetTime(float stopAfter, float touchedAt, bool rises)
    {
        // Fast speeds keep the cycle short next to the ten-second limit: at 0.02 s a frame the
        // tile sinks 0.2 per frame and hides for about 50 frames.
        using var world = new MatchWorld($$"""{"fieldSize": 3, "botsSpawnRadius": 1.5, "coloringSpeed": 5, "dropLiftSpeed": 10, "hideTime": 1, "tilesStopRisingAfter": {{stopAfter}}}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Game.Start();
        var tile = world.TileAt(0f, 1f);
        // Runs the match clock up to the touch: 0.5 s is about 25 frames, well before the limit of
        // 10 s, while 30 s is far past it.
        world.Step((int)(touchedAt / MatchWorld.DT));

        world.Game.CarOnTouchedHexagon(tile.GameObject);
        UpdateUntil(world, tile, HexagonState.Hidden);
        for (int frame = 0; frame < 200; frame++) // four seconds: past the hide time several times over
        {
            world.Step();
            world.Game.UpdateHexagons();
        }

        Assert.Equal(rises ? HexagonState.Default : HexagonState.Hidden, tile.State);
        Assert.Equal(rises, tile.GameObject.ActiveSelf);
        // A tile that stays down is still listed as touched; only one that has risen fully is
        // taken out.
        Assert.Equal(!rises, world.Game.TouchedHexagons.Contains(tile));

        world.Game.Setup(world.Config.Levels[0]); // the next match starts on a whole field
        Assert.Equal(HexagonState.Default, tile.State);
        Assert.True(tile.GameObject.ActiveSelf);
    }
}
