/*
 * Checks that the camera shared by all seats keeps their cars in the picture. The first test plays
 * whole rounds with robots in windows of several shapes and, after each step, projects the cars to
 * screen points and compares the camera's distance with its minimum. The second calls the distance
 * calculation directly with fixed car positions, so spread and picture shape can be varied one at
 * a time.
 */
using System.Numerics;
using HexDerby.Autoplay.Party;
using HexDerby.Engine.Rendering;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Tests.Party;

public sealed class SharedCameraTests
{
    [Theory]
    // seats, window width and height, seed, robot skill
    [InlineData(2, 540, 960, 1, 0f)]
    [InlineData(3, 540, 960, 2, 0.5f)]
    [InlineData(4, 540, 960, 3, 1f)]
    [InlineData(2, 1280, 720, 4, 1f)]
    [InlineData(4, 1280, 720, 5, 0f)]
    [InlineData(4, 720, 720, 6, 0.5f)]
    public void EveryLivingSeatsCar_IsInsideTheView_InEveryFrameOfARound_AndNeverCloserThanTheMatchCamera(int seats, int width, int height, int seed, float skill)
    {
        using var party = new HeadlessParty(new HeadlessPartyOptions { Seed = seed, Seats = seats, Rounds = 1, Skill = skill });
        var engine = party.Host.Engine;
        // The engine's screen size and the size used for projecting points must agree, or the
        // bounds below would be tested against a different picture.
        engine.Input.ScreenSize = new Vector2(width, height);
        var view = party.Camera.GameObject.GetComponent<Camera>()!;
        var size = new Vector2(width, height);
        int framesChecked = 0;
        float farthest = 0f;
        party.Start();
        party.Round.Begin(party.Session.Seats, Enumerable.Range(0, seats)
            .Select(i => (ISeatInput)new SeatRobot(party.Round, party.Game, party.Config, i, seed * 10 + i, skill)).ToArray(), true);
        // Called once the cars exist and before the first step, since framing is checked from the
        // very first frame.
        party.Camera.Snap();
        while (!party.Round.IsFinished && party.SimulatedSeconds < 600)
        {
            party.Host.Step();
            // The step that ends the round is not checked for framing.
            if (party.Round.IsFinished)
            {
                break;
            }
            // The small allowance absorbs float rounding when the camera sits right at its
            // minimum.
            Assert.True(party.Camera.Distance >= party.Camera.MinDistance - 1e-3f, $"frame {engine.Time.FrameCount}: {party.Camera.Distance} is closer than {party.Camera.MinDistance}");
            farthest = MathF.Max(farthest, party.Camera.Distance);
            foreach (var car in party.Round.SeatCars)
            {
                if (car is null || car.Transform.Position.Y < party.Config.FieldHeight - 1f)
                {
                    continue; // out, or already falling below the field
                }
                Vector3 p = view.WorldToScreenPoint(car.Transform.Position, size);
                // A positive depth is needed too: a point behind the camera could still project to
                // coordinates inside the window.
                Assert.True(p.Z > 0f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height,
                    $"frame {engine.Time.FrameCount}: {car.GameObject.Name} at {car.Transform.Position} is at {p} of a {width}x{height} view");
            }
            framesChecked++;
        }
        Assert.True(party.Round.IsFinished);
        // Guards against a round so short that the checks in the loop prove little.
        Assert.True(framesChecked > 100, $"only {framesChecked} frames");
        Assert.True(farthest > party.Camera.MinDistance + 0.5f, "the view never zoomed out as the cars spread");
    }

    [Fact]
    public void RequiredDistance_GrowsWithTheSpread_AndFitsANarrowerPictureFurtherBack()
    {
        // The view looks down and along +Z, so cars spread along X lie across the picture, where
        // its width sets the limit.
        var rotation = Engine.Mathematics.Euler.LookRotation(new Vector3(0f, -0.6f, 0.8f), Vector3.UnitY);
        float tan = MathF.Tan(31f * MathF.PI / 180f);
        var close = new[] { new Vector3(-1f, 3f, 0f), new Vector3(1f, 3f, 0f) };
        var wide = new[] { new Vector3(-8f, 3f, 0f), new Vector3(8f, 3f, 0f) };

        float closeWide = SharedCamera.RequiredDistance(close, SharedCamera.Middle(close), rotation, tan, 16f / 9f, 0.9f, 1f);
        float wideWide = SharedCamera.RequiredDistance(wide, SharedCamera.Middle(wide), rotation, tan, 16f / 9f, 0.9f, 1f);
        float widePortrait = SharedCamera.RequiredDistance(wide, SharedCamera.Middle(wide), rotation, tan, 9f / 16f, 0.9f, 1f);

        Assert.True(wideWide > closeWide);
        // Going from 16:9 to 9:16 at the same tan leaves about 3.2 times less width, so more than
        // double the distance is a cautious bound.
        Assert.True(widePortrait > wideWide * 2f);
    }
}
