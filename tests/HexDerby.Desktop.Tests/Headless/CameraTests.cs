/*
 * Checks the camera's mapping between world points and screen pixels, with no window or engine.
 * MakeCamera builds a lone object with a given yaw, and the tests project points whose place on
 * the screen can be worked out by hand. Screen x runs right and y runs down from the top left,
 * while Z of a projected point is its depth in front of the camera.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class CameraTests
{
    /// <summary>
    /// A portrait screen whose middle is (270, 480); unequal sides show up a mix-up of width and
    /// height.
    /// </summary>
    private static readonly Vector2 screen = new(540f, 960f);

    private static Camera MakeCamera(float yawDegrees = 0f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Rotation = Euler.FromEuler(0f, yawDegrees, 0f);
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0, 0)]    // straight ahead: the middle
    [InlineData(3f, 0f, 10f, 1, 0)]    // to the right: right half
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, -1)]   // above: upper half (y runs down)
    [InlineData(0f, -3f, 10f, 0, 1)]
    public void WorldToScreenPoint_PutsPointsOnTheirSideOfTheMiddle(float x, float y, float z, int sideX, int sideY)
    {
        var p = MakeCamera().WorldToScreenPoint(new Vector3(x, y, z), screen);
        // Rounding first turns float noise around the middle into a plain 0, which Math.Sign then
        // reports as 0.
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X - screen.X / 2f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y - screen.Y / 2f, 3)));
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void TurningRight_BringsWhatWasOnTheRightToTheMiddle()
    {
        // a positive yaw turns right seen from above
        var p = MakeCamera(90f).WorldToScreenPoint(new Vector3(10f, 0f, 0f), screen);
        // After a 90 degree yaw the camera looks along +x, so a point at x = 10 lies straight
        // ahead.
        Assert.Equal(screen.X / 2f, p.X, 2);
        Assert.True(p.Z > 0f);
    }

    [Fact]
    public void VerticalFieldOfView_PutsTheTopEdgeAtHalfTheAngle()
    {
        var camera = MakeCamera();
        camera.FieldOfView = 60f;
        // Half of 60 degrees is 30, and tan 30 x 10 is about 5.77: a point that high at depth 10
        // lies on the top edge, where y is 0.
        var p = camera.WorldToScreenPoint(new Vector3(0f, MathF.Tan(30f * MathF.PI / 180f) * 10f, 10f), screen);
        Assert.Equal(0f, p.Y, 2);
    }

    [Theory]
    [InlineData(10f, 20f)]
    [InlineData(270f, 480f)]
    [InlineData(530f, 900f)]
    public void ScreenPointToDirection_IsTheInverseOfWorldToScreenPoint(float px, float py)
    {
        var camera = MakeCamera(30f);
        Vector3 dir = camera.ScreenPointToDirection(new Vector2(px, py), screen);
        // The distance of 25 is arbitrary: points in front of the camera along one ray share a
        // pixel.
        var back = camera.WorldToScreenPoint(camera.Transform.Position + dir * 25f, screen);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void PointBehindTheCamera_HasNegativeDepth()
    {
        Assert.True(MakeCamera().WorldToScreenPoint(new Vector3(0f, 0f, -5f), screen).Z < 0f);
    }
}
