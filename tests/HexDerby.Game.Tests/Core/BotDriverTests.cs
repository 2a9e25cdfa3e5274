/*
 * Checks a bot car's decisions in a small simulated match: when it needs a jump and may make one,
 * where its targets lie and which way it turns. The tests place a bot with BotOnTile, then set its
 * pose or switch the tile off to make a hole, and call the bot's methods directly. A jump has two
 * stages: Jump or UpdateSteering leaves it pending, and the next world.Step carries it out. Tests
 * that expect a jump first let the minimum jump interval pass, then call StartMotion.
 */
using System.Numerics;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class BotDriverTests
{
    /// <summary>
    /// Names only two settings; the tests read others, such as MinJumpInterval, back from
    /// world.Config, so their limits follow the configuration.
    /// </summary>
    private const string FIELD = """{"fieldSize": 5, "botsSpawnRadius": 2}""";

    /// <summary>
    /// Spawns the bot at field height over the tile's position, so switching that same tile off
    /// leaves the hole right under it.
    /// </summary>
    private static BotCar BotOnTile(MatchWorld world, Hexagon tile)
    {
        var p = tile.Transform.Position;
        var bot = (BotCar)world.SpawnCar(new Vector3(p.X, world.Config.FieldHeight, p.Z), bot: true);
        world.Step(); // the bot's colliders and the tiles join the physics world
        return bot;
    }

    [Fact]
    public void NeedToJump_IsFalseOverATile_AndTrueWhereTheRayFindsNone()
    {
        using var world = new MatchWorld(FIELD);
        var tile = world.TileAt(0f, 1f);
        var bot = BotOnTile(world, tile);
        Assert.False(bot.NeedToJump());

        // No step follows, so the probe has to miss a deactivated tile at once, and the bot has
        // had no time to move.
        tile.GameObject.SetActive(false);

        Assert.True(bot.NeedToJump());
    }

    [Fact]
    public void NeedToJump_IsFalseHighAboveTheField_EvenOverAHole()
    {
        using var world = new MatchWorld(FIELD);
        var tile = world.TileAt(0f, 1f);
        var bot = BotOnTile(world, tile);
        tile.GameObject.SetActive(false);
        var p = bot.Transform.Position;

        // Just 0.01 above the trigger height. The hole below would otherwise call for a jump, so
        // only the height limit can make the answer false.
        bot.Transform.Position = new Vector3(p.X, world.Config.FieldHeight + world.Config.BotJumpTriggerHeight + 0.01f, p.Z);

        Assert.False(bot.NeedToJump());
    }

    [Fact]
    public void Steering_OverAHole_AsksForAJump_WhichTheCarMakes()
    {
        using var world = new MatchWorld(FIELD);
        var tile = world.TileAt(0f, 1f);
        var bot = BotOnTile(world, tile);
        int jumps = 0;
        bot.Jumped += () => jumps++;
        // Passes the interval with 0.05 s to spare while the bot is still idle, so the interval
        // cannot be what holds the jump back.
        world.StepUntil(() => world.Engine.Time.Time > world.Config.MinJumpInterval + 0.05f);
        bot.StartMotion();
        tile.GameObject.SetActive(false);

        bot.UpdateSteering();
        Assert.True(bot.IsJumpPending);
        world.Step();

        Assert.Equal(1, jumps);
        Assert.True(bot.Body.Velocity.Y > 0f);
    }

    [Fact]
    public void CanJump_IsFalseWhileAJumpIsPending_AndForTheIntervalAfterIt()
    {
        using var world = new MatchWorld(FIELD);
        var tile = world.TileAt(0f, 1f);
        var bot = BotOnTile(world, tile);
        world.StepUntil(() => world.Engine.Time.Time > world.Config.MinJumpInterval + 0.05f);
        bot.StartMotion();
        Assert.True(bot.CanJump);

        bot.Jump();
        Assert.False(bot.CanJump); // pending until the next fixed step
        world.Step();
        Assert.False(bot.IsJumpPending);
        Assert.False(bot.CanJump); // too soon after the jump

        float jumpedAt = world.Engine.Time.Time;
        // Counted from the step that made the jump, not from the call to Jump, which only left it
        // pending.
        world.StepUntil(() => world.Engine.Time.Time - jumpedAt > world.Config.MinJumpInterval + 0.05f);
        Assert.True(bot.CanJump);
    }

    [Fact]
    public void Steering_OverAHole_SoonAfterAJump_AsksForNoOther_ThenDoesOnceTheIntervalPassed()
    {
        using var world = new MatchWorld(FIELD);
        var tile = world.TileAt(0f, 1f);
        var bot = BotOnTile(world, tile);
        world.StepUntil(() => world.Engine.Time.Time > world.Config.MinJumpInterval + 0.05f);
        bot.StartMotion();
        bot.Jump();
        world.Step();
        float jumpedAt = world.Engine.Time.Time;
        bot.Body.IsKinematic = true; // keep it low over the hole, where the probe would find nothing
        tile.GameObject.SetActive(false);
        world.Step();

        bot.UpdateSteering();
        Assert.False(bot.IsJumpPending);

        world.StepUntil(() => world.Engine.Time.Time - jumpedAt > world.Config.MinJumpInterval + 0.05f);
        // The kinematic body has stayed where it was, so a need for a jump here shows that the
        // earlier refusal came from the interval and not from the height or the probe.
        Assert.True(bot.NeedToJump());
        bot.UpdateSteering();
        Assert.True(bot.IsJumpPending);
    }

    [Fact]
    public void FirstTarget_IsTheFieldCentre_LaterOnesLieInTheTargetSquare()
    {
        using var world = new MatchWorld(FIELD);
        var bot = BotOnTile(world, world.TileAt(0f, 1f));
        Assert.Equal(new Vector3(0f, world.Config.FieldHeight, 0f), bot.Target);

        bot.TargetSpawnFieldPercent = 0.5f;
        // Half the side of the target square around the centre. For tiles of radius 1: 1 * 5 *
        // 1.3333334 * 0.5 / 2, about 1.67, so X and Z lie between -1.67 and 1.67.
        float half = world.Config.HexagonRadius * world.Config.FieldSize * 1.3333334f * 0.5f / 2f;
        for (int i = 0; i < 200; i++)
        {
            var t = bot.GenerateTarget();
            Assert.InRange(t.X, -half, half);
            Assert.InRange(t.Z, -half, half);
            Assert.Equal(world.Config.FieldHeight, t.Y);
        }
    }

    [Fact]
    public void Steering_TurnsUntilAimed_ThenHoldsTheHeading_AndTurnsAgainPastTheSecondAngle()
    {
        using var world = new MatchWorld("""{"fieldSize": 5, "angleToStopAiming": 5, "angleToStartAiming": 20, "changeDirectionPeriod": 0}""");
        var bot = BotOnTile(world, world.TileAt(0f, 1f));
        bot.StartMotion();
        var p = bot.Transform.Position;
        bot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60f * MathF.PI / 180f); // target (centre-ish) off to the left

        // The world is not stepped, so the heading changes through UpdateSteering alone. The cap
        // of 200 calls makes a bot that never aims fail the assertion below instead of looping
        // forever.
        for (int i = 0; i < 200 && !bot.IsAimed; i++)
        {
            bot.UpdateSteering();
        }
        Assert.True(bot.IsAimed);
        // The bot may stop up to 5 degrees short of or past the exact direction. Adding 12 then
        // gives 7 to 17 degrees, still between the limits of 5 and 20, while adding 30 gives 25 to
        // 35, beyond the upper one.
        var aimedHeading = bot.Transform.Rotation;

        // between the two angles the bot neither turns nor stops turning
        bot.Transform.Rotation = aimedHeading * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 12f * MathF.PI / 180f);
        var before = bot.Transform.Rotation;
        bot.UpdateSteering();
        Assert.True(bot.IsAimed);
        Assert.Equal(before, bot.Transform.Rotation);

        // past the second angle it turns again
        bot.Transform.Rotation = aimedHeading * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        before = bot.Transform.Rotation;
        bot.UpdateSteering();
        Assert.False(bot.IsAimed);
        Assert.NotEqual(before, bot.Transform.Rotation);
        _ = p;
    }

    [Theory]
    [InlineData(90f, 0f, 1f, true)]     // heading +x, target at +z: on the left
    [InlineData(90f, 0f, -1f, false)]   // heading +x, target at -z: on the right
    [InlineData(10f, -1f, 1f, true)]    // heading just right of +z, target ahead-left
    [InlineData(10f, 1f, 1f, false)]    // heading just right of +z, target ahead-right
    [InlineData(-135f, 1f, -1f, true)]  // heading back-left, target behind-right of the world: on its left
    public void SideDecision_PlacesTheTargetLeftOrRightOfTheHeading(float yaw, float dx, float dz, bool expectLeft)
    {
        using var world = new MatchWorld("""{"fieldSize": 5, "changeDirectionPeriod": 0}""");
        var tile = world.TileAt(0f, 1f);
        var bot = BotOnTile(world, tile);
        bot.StartMotion();
        var p = bot.Transform.Position;
        bot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // the bot's target is the field centre: move the bot so the centre lies where the case puts it
        var centre = new Vector3(0f, world.Config.FieldHeight, 0f);
        // (dx, dz) is the direction from bot to target, 3 units long. For (0, 1) the bot goes to z
        // = -3, so the centre lies towards +z, which is left of a heading along +x.
        bot.Body.Position = centre - new Vector3(dx, 0f, dz) * 3f;

        bot.UpdateSteering();

        Assert.Equal(expectLeft, bot.LastDirection);
        // Ties the sign to the side: a negative yaw speed turns left, a positive one right.
        Assert.Equal(expectLeft, bot.YawSpeed < 0f);
        _ = p;
    }

    [Fact]
    public void SideDecision_WithAHeadingExactlyAlongZ_DividesByZeroWithoutFailing()
    {
        using var world = new MatchWorld("""{"fieldSize": 5, "changeDirectionPeriod": 0}""");
        var bot = BotOnTile(world, world.TileAt(0f, 1f));
        bot.StartMotion();
        bot.Transform.Rotation = Quaternion.Identity;
        // From here the centre lies 2 to the right and 3 ahead, about 34 degrees off the heading,
        // so there is something to turn towards. The assertion asks only for some turn, not for a
        // particular side.
        bot.Body.Position = new Vector3(-2f, world.Config.FieldHeight, -3f);

        bot.UpdateSteering(); // the slope f.z / f.x is infinite; the float rules pick a side

        Assert.NotEqual(0f, bot.YawSpeed);
    }
}
