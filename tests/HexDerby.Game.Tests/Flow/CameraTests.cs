/*
 * Tests the store camera's flight to a close-up of the car and back, and the billboard that turns
 * with the camera. MoveAroundCamera and FollowCamera sit on one object and so share a transform:
 * GetCloser disables the follow camera, and it is enabled again only when the flight of MoveAway
 * ends. The constructor builds a scene on a headless host, runs one frame and calls Setup with the
 * car and the configuration; tests then start flights and advance frames through the host. xUnit
 * creates a new instance for each test, so no camera state carries over.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Flow;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);
    private readonly GameConfig config = FakeTemplates.BuiltIn();
    private readonly Scene scene;
    private readonly FollowCamera follow;
    private readonly MoveAroundCamera store;
    private readonly SceneObject car;

    public CameraTests()
    {
        scene = host.Engine.Scenes.CreateEmpty();
        car = scene.CreateObject("Car");
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 5f, -7f);
        cameraObject.AddComponent<Camera>();
        follow = cameraObject.AddComponent<FollowCamera>();
        store = cameraObject.AddComponent<MoveAroundCamera>();
        store.FollowCamera = follow;
        host.Step();
        store.Setup(car.Transform, config);
    }

    public void Dispose() => host.Dispose();

    private Vector3 Position => store.Transform.Position;

    /// <summary>
    /// Waits until neither flight is running and fails if that takes more than 600 frames. Called
    /// with no flight started, it would pass without testing anything.
    /// </summary>
    private void RunUntilIdle()
    {
        Assert.True(host.RunUntil(() => !store.IsGettingCloser && !store.IsMovingAway, 600));
    }

    [Fact]
    public void GetCloser_HandsTheCameraOver_AndItsFirstFrameStartsAtTheStartPoint()
    {
        Vector3 start = Position;
        Assert.True(store.GetCloser());
        Assert.False(follow.Enabled);

        host.Step();
        float t1 = (float)host.FrameDeltaSeconds;
        // The curves give an offset from the start point, not a position. After one frame the
        // flight time equals that frame's length, so evaluating them there predicts the position
        // exactly.
        Vector3 offset = new(config.XMotionCurve.Evaluate(t1), config.YMotionCurve.Evaluate(t1), config.ZMotionCurve.Evaluate(t1));
        Assert.Equal(start + offset, Position);
    }

    [Fact]
    public void RequestsDuringAFlight_AreRefused_AndChangeNothing()
    {
        Assert.True(store.GetCloser());
        host.Step();
        // The return flight heads for this point. If a refused request overwrote it in mid-flight,
        // the camera would later come back to somewhere along its path.
        Vector3 recorded = store.StartPosition;

        Assert.False(store.GetCloser());
        Assert.False(store.MoveAway());
        Assert.True(store.IsGettingCloser);
        Assert.False(store.IsMovingAway);
        Assert.Equal(recorded, store.StartPosition);
    }

    [Fact]
    public void ARoundTrip_EndsNearTheStart_WithTheTiltUndone_AndTheFollowCameraBack()
    {
        Vector3 start = Position;
        store.GetCloser();
        RunUntilIdle();
        // a frame's share of drift at most: the sums of frame times only approximate the flight time
        float share = (float)host.FrameDeltaSeconds / config.StoreCameraMotionDuration;
        Assert.InRange(store.CurrentExtraRotationX, -6f - 6f * share - 0.01f, -6f + 6f * share + 0.01f);
        Assert.InRange(store.CurrentExtraRotationY, -1f - share - 0.01f, -1f + share + 0.01f);
        Assert.False(follow.Enabled);
        Assert.True(Vector3.Distance(Position, config.NearPosition) < 0.2f, $"close-up at {Position}, near position {config.NearPosition}");

        Assert.True(store.MoveAway());
        // MoveAway places the camera exactly on the near position before any frame runs, which
        // removes the drift of up to 0.2 allowed above.
        Assert.Equal(config.NearPosition, Position);
        RunUntilIdle();
        Assert.True(follow.Enabled);
        Assert.True(Vector3.Distance(Position, start) < 0.2f, $"back at {Position}, started at {start}");
        Assert.InRange(store.CurrentExtraRotationX, -0.2f, 0.2f);
        Assert.InRange(store.CurrentExtraRotationY, -0.05f, 0.05f);
    }

    [Fact]
    public void MoveAwayWithoutGetCloser_FliesFromTheCloseUpToTheZeroVector()
    {
        // No GetCloser has recorded a start point, so the target is still the zero vector and the
        // length of Position is the distance left to it.
        Assert.True(store.MoveAway());
        RunUntilIdle();
        Assert.True(Position.Length() < 0.2f, $"ended at {Position}");
    }

    [Fact]
    public void DuringAFlight_TheCameraLooksAtTheCar_RaisedByTheTilt()
    {
        store.GetCloser();
        host.RunFrames(20);
        Vector3 toCar = Vector3.Normalize(car.Transform.Position - Position);
        float angle = Engine.Mathematics.Euler.Angle(store.Transform.Forward, toCar);
        // An angle between two directions has no sign, so it is compared with the size of the
        // tilt; the direction is checked separately below by comparing how far each vector points
        // up.
        Assert.Equal(MathF.Abs(store.CurrentExtraRotationX), angle, 1);
        // positive tilt raises the view: here the tilt is negative, so the view dips below the car
        Assert.True(Vector3.Dot(store.Transform.Forward, Vector3.UnitY) < Vector3.Dot(toCar, Vector3.UnitY));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Billboard_TurnsWithTheCamera(bool reverseFace)
    {
        store.Transform.Rotation = Engine.Mathematics.Euler.FromEuler(25f, 40f, 0f);
        var label = scene.CreateObject("Label");
        label.Transform.Position = new Vector3(3f, 1f, 2f);
        var billboard = label.AddComponent<Billboard>();
        billboard.ReverseFace = reverseFace;
        host.Step();

        Vector3 cameraForward = store.Transform.Forward;
        // The label takes its direction from the camera's forward vector, not from the line
        // between them, so its off-centre position does not matter. By default it faces against
        // the view; reversed, it faces along it.
        Vector3 expected = reverseFace ? cameraForward : -cameraForward;
        Assert.True(Vector3.Distance(expected, label.Transform.Forward) < 1e-4f, $"faces {label.Transform.Forward}, expected {expected}");
        Assert.True(Vector3.Distance(store.Transform.Up, label.Transform.Up) < 1e-4f);
        // The test never assigns a camera, so the billboard must have found this one itself.
        Assert.Same(store.GetComponent<Camera>(), billboard.ReferenceCamera);
    }
}
