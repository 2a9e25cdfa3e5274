using System.Numerics;
using HexDerby.Autoplay.Match;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Autoplay.Tests.Match;

/// <summary>The match camera keeps the player's car in view while the robot steers hard, at every skill.</summary>
public class FollowCameraFramingTests
{
    // the window's default portrait size
    private static readonly Vector2 screen = new(540f, 960f);

    // the camera starts where the scene authored it; framing counts once it has had a moment to settle
    private const double SETTLE_SECONDS = 1.0;

    private const float MIDDLE = 0.7f;

    // a few seeded matches per skill; the wandering robot steers hard seldom, so it plays more of them
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void PlayerCar_StaysInTheMiddleOfTheView_WithTheViewAheadOfIt(float skill)
    {
        int framed = 0, fullLock = 0, ahead = 0, matches = 0;
        for (int seed = 21; seed < 41 && (matches < 3 || fullLock < 25); seed++)
        {
            matches++;
            Play(skill, seed, ref framed, ref fullLock, ref ahead);
        }

        Assert.True(fullLock >= 25, $"the robot steered at full lock in only {fullLock} steps of {matches} matches, so the case shows little");
        Assert.True(ahead > framed * 9 / 10, $"the view was ahead of the car in only {ahead} of {framed} steps");
    }

    private static void Play(float skill, int seed, ref int framed, ref int fullLock, ref int ahead)
    {
        using var match = new HeadlessMatch(new HeadlessMatchOptions { Seed = seed, Player = HeadlessPlayer.Scripted, Skill = skill });
        var view = match.Camera.GameObject.GetComponent<Camera>()!;
        var game = match.Game;
        float lowX = screen.X * (1f - MIDDLE) / 2f, highX = screen.X - lowX;
        float lowY = screen.Y * (1f - MIDDLE) / 2f, highY = screen.Y - lowY;
        while (game.IsPlaying && !game.IsPlayerDead && match.SimulatedSeconds < 120)
        {
            match.Step();
            if (match.SimulatedSeconds < SETTLE_SECONDS || !SceneObject.Exists(game.PlayerCar) || !game.IsPlaying)
            {
                continue;
            }
            var car = game.PlayerCar;
            if (car.Transform.Position.Y < match.Config.FieldHeight - 0.5f)
            {
                continue; // falling out: the camera lingers by design
            }
            Vector3 p = view.WorldToScreenPoint(car.Transform.Position, screen);
            framed++;
            bool atFullLock = MathF.Abs(car.YawSpeed) >= 0.95f * match.Config.Yaw;
            if (atFullLock)
            {
                fullLock++;
            }
            Assert.True(p.Z > 0 && p.X >= lowX && p.X <= highX && p.Y >= lowY && p.Y <= highY,
                $"seed {seed}, at {match.SimulatedSeconds:0.00} s: the car was at ({p.X:0}, {p.Y:0}) px, depth {p.Z:0.0}{(atFullLock ? ", at full lock" : "")}, "
                + $"outside the middle {MIDDLE:P0} of a {screen.X:0}x{screen.Y:0} view");

            // the middle of the view lies ahead of the car along its heading
            Vector3 forward = view.Transform.Forward;
            if (forward.Y < -1e-3f)
            {
                Vector3 from = view.Transform.Position;
                float t = (car.Transform.Position.Y - from.Y) / forward.Y;
                Vector3 centre = from + forward * t;
                Vector3 heading = car.Transform.Forward;
                if (Vector3.Dot(centre - car.Transform.Position, new Vector3(heading.X, 0f, heading.Z)) > 0.5f)
                {
                    ahead++;
                }
            }
        }
    }
}
