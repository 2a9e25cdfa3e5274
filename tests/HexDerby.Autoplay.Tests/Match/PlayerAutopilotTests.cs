using System.Numerics;
using HexDerby.Autoplay.Match;

namespace HexDerby.Autoplay.Tests.Match;

public class PlayerAutopilotTests
{
    [Theory]
    [InlineData(0f, 2)]   // low over the hole: a jump now and one as soon as the interval allows
    [InlineData(0.6f, 0)] // above the trigger height: no tap however empty it is below
    public void OverAHole_TapsOnlyWhenLowEnough_AndNoMoreOftenThanAJumpIsAllowed(float lift, int expectedJumps)
    {
        using var world = new MatchWorld("""{"fieldSize": 5, "botsSpawnRadius": 2}""");
        var game = world.Game;
        game.Setup(world.Config.Levels[0]);
        game.Start();
        var car = game.PlayerCar;
        car.Body.IsKinematic = true; // stays where it is put: over the hole
        world.Step();
        world.StepUntil(() => world.Engine.Time.Time > world.Config.MinJumpInterval + 0.05f);
        var p = car.Transform.Position;
        car.Transform.Position = new Vector3(p.X, world.Config.FieldHeight + lift, p.Z);
        foreach (var tile in game.Hexagons.Values)
        {
            tile.GameObject.SetActive(false);
        }
        int jumps = 0;
        car.Jumped += () => jumps++;
        world.Scene.CreateObject("Autopilot").AddComponent<PlayerAutopilot>().Setup(game, world.Config, 3);

        world.Step((int)(1.5f * world.Config.MinJumpInterval / MatchWorld.DT));

        Assert.Equal(expectedJumps, jumps);
    }
}
