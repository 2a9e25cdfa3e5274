/*
 * Checks how a car's glove ring is laid out and turned, how the match camera follows its target
 * and changes it, and what the nickname list holds. Apart from the nickname test, each test builds
 * its own MatchWorld from a JSON fragment of settings, advances it by steps and reads the
 * transforms back. The camera tests call Game.Setup before Camera.Setup; the one that watches a
 * bot also needs SetupBots, Drive and Start before the player falls.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Tests.Core;

public class GlovesAndCameraTests
{
    [Fact]
    public void FourGloves_StandAtMinusNinetyZeroNinetyAndOneEighty_FacingOutward()
    {
        using var world = new MatchWorld("""{"fieldSize": 1, "glovesCount": 4, "glovesAuraRadius": 1.2}""");
        var car = world.SpawnCar(new Vector3(0f, 5f, 0f), gloves: true);
        Assert.True(car.HasGloves);
        var container = car.Aura!.Container;
        Assert.Equal(car.Transform, container.Parent);
        Assert.Equal(world.Config.AuraCenterPosition, container.LocalPosition);

        var angles = new List<float>();
        for (int i = 0; i < container.ChildCount; i++)
        {
            var glove = container.GetChild(i);
            Vector3 p = glove.LocalPosition;
            Assert.Equal(1.2f, p.Length(), 4);
            // The small offset goes on before wrapping, so an angle a hair below 0 does not wrap
            // to almost 360. A yaw of -90 becomes 270.01 and rounds to 270; the remainder below
            // folds a rounded 360 back to 0.
            float yaw = Euler.Wrap360(glove.LocalEulerAngles.Y + 0.01f);
            // the glove's local x (its outward axis) points where it stands
            Assert.True(Vector3.Dot(Vector3.Normalize(p), Vector3.Transform(Vector3.UnitX, glove.LocalRotation)) > 0.9999f);
            angles.Add(MathF.Round(yaw) % 360f);
        }
        Assert.Equal(new[] { 270f, 0f, 90f, 180f }, angles); // -90, 0, 90, 180
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-120f)]
    public void TheRing_SpinsAtItsSpeedEveryFrame_EvenBeforeTheRace(float degreesPerSecond)
    {
        using var world = new MatchWorld($$"""{"fieldSize": 1, "glovesRotationSpeed": {{degreesPerSecond}}}""");
        var car = world.SpawnCar(new Vector3(0f, 5f, 0f), gloves: true);
        world.Step();
        var container = car.Aura!.Container;
        float before = container.LocalEulerAngles.Y;

        world.Step(10);

        // Wrap180 gives a signed turn across the 0/360 seam, so -120 degrees per second compares
        // as a negative angle. It holds only while the ten steps turn less than half a circle.
        float turned = Euler.Wrap180(container.LocalEulerAngles.Y - before);
        Assert.Equal(degreesPerSecond * 10 * MatchWorld.DT, turned, 2);
    }

    // without a look-ahead the camera looks just above the car; with one, that far ahead of it along its heading
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Camera_WithFullStickiness_SitsOnItsPlaceBehindTheCar_AndLooksJustAboveIt(float lookAhead)
    {
        // In these raw strings doubled braces insert a value, while single braces are the JSON's
        // own.
        using var world = new MatchWorld($$"""{"fieldSize": 9, "botsSpawnRadius": 3, "cameraStickiness": 60, "cameraRotationStickiness": 1, "cameraLookAhead": {{lookAhead}}}""");
        world.Game.Setup(world.Config.Levels[0]);
        // The camera is placed before Camera.Setup; the same vector comes back below as its
        // expected offset in the car's own space.
        world.Camera.Transform.Position = new Vector3(0f, 5f, -6f);
        world.Camera.Setup(world.Config);
        var car = world.Game.PlayerCar;
        // A quarter turn about Y takes the heading from +Z to +X. That is why the look-ahead below
        // is added along UnitX, and why behind the car now means toward -X.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        world.Step();

        var cam = world.Camera.Transform;
        Vector3 expected = car.Transform.TransformPoint(new Vector3(0f, 5f, -6f));
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-3f, $"camera at {cam.Position}, expected {expected}");
        Vector3 lookAt = car.Transform.Position + Vector3.UnitY * world.Config.CameraAdditionalVerticalRotation + Vector3.UnitX * lookAhead;
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(lookAt - cam.Position)) > 0.9999f);
    }

    [Fact]
    public void Camera_WhenThePlayerFalls_Lingers_ThenGlidesToTheFirstBot_AndFollowsIt()
    {
        using var world = new MatchWorld("""{"fieldSize": 9, "botsCount": 3, "botsSpawnRadius": 3, "cameraMoveToNewTargetDelay": 0.5}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Camera.Setup(world.Config);
        world.Game.SetupBots(0.5f);
        world.Drive();
        world.Game.Start();
        world.Step(5);

        world.Game.CarOnFallOut(world.Game.PlayerCar);
        Assert.False(world.Camera.IsMovingToNewTarget);

        // The cast drops a partial step, so two extra steps make sure the 0.5 s delay has run out.
        world.Step((int)(0.5f / MatchWorld.DT) + 2);
        Assert.True(world.Camera.IsMovingToNewTarget);
        Assert.Equal(world.Game.Bots[0].Transform, world.Camera.TargetTransform);

        world.StepUntil(() => !world.Camera.IsMovingToNewTarget, 200, "the glide to end");
        float glide = world.Config.CameraChasingCurve.EndTime;
        // Only a lower bound: the clock also counts the steps before the fall, but it must exceed
        // the delay plus the length of the glide curve.
        Assert.True(world.Engine.Time.Time > 0.5f + glide);

        // the watched bot falls: the camera moves on to the next first bot
        var next = world.Game.Bots[1];
        // Bots[1] was taken before this call because it is expected to become the first bot. The
        // target must change within the call, with no step in between.
        world.Game.CarOnFallOut(world.Game.Bots[0]);
        Assert.Equal(next.Transform, world.Camera.TargetTransform);
    }

    [Fact]
    public void StopChasingTarget_BeforeAnyGlide_LeavesTheFlagAlone()
    {
        using var world = new MatchWorld("""{"fieldSize": 3, "botsSpawnRadius": 1, "cameraMoveToNewTargetDelay": 0}""");
        world.Game.Setup(world.Config.Levels[0]);
        world.Camera.Setup(world.Config);
        // SetupBots was not called, so there is no bot to glide to; with a delay of 0, three steps
        // are enough to raise the flag.
        world.Camera.StayBeforeChasing();
        world.Step(3);
        Assert.True(world.Camera.IsMovingToNewTarget); // no bot answered

        world.Camera.StopChasingTarget();

        Assert.True(world.Camera.IsMovingToNewTarget);
    }

    [Fact]
    public void BotNames_HoldsTheNicknames()
    {
        Assert.Equal(158, BotNames.Values.Length);
        // Length counts UTF-16 units, not visible characters.
        Assert.All(BotNames.Values, n => Assert.InRange(n.Length, 2, 14));
        Assert.Contains(BotNames.Values, n => n.Any(c => c >= 0x4E00 && c <= 0x9FFF)); // Chinese
        Assert.Contains(BotNames.Values, n => n.Any(c => c >= 0xAC00 && c <= 0xD7A3)); // Korean
        Assert.Contains(BotNames.Values, n => n.All(c => c < 128));
    }
}
