/*
 * Checks that a running frame allocates no managed memory with the joystick, follow camera,
 * billboard, focus pause and sound rig in one scene. Setup, input queueing and 20 warm-up frames
 * come first, then 100 steps run between two readings of this thread's allocation counter.
 * Whatever allocates for the test's own sake must stay outside those readings.
 */
using System.Numerics;
using HexDerby.Content.Scenes;
using HexDerby.Content.Sounds;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using HexDerby.Engine.Rendering;
using HexDerby.Game.Core;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Flow;

// its sound rig takes the process-wide sound manager slot: alone, so no other test's game draws its random numbers
[Collection(StaticServicesCollection.NAME)]
public sealed class SteadyStateTests
{
    [Fact]
    public void SteeringAFlightAndLabels_AllocateNothingPerFrame()
    {
        using var host = new HeadlessHost(seed: 1);
        var input = new ScriptedInput();
        host.Engine.InputSource = input;
        var config = FakeTemplates.BuiltIn();
        var scene = host.Engine.Scenes.CreateEmpty();
        var joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();
        joystick.Debug = true;
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<FollowCamera>();
        var store = cameraObject.AddComponent<MoveAroundCamera>();
        store.FollowCamera = follow;
        var car = scene.CreateObject("Car");
        scene.CreateObject("Label").AddComponent<Billboard>();
        scene.CreateObject("Focus").AddComponent<FocusPause>();
        var sound = SoundRig.Build(scene, GameSounds.Shared);
        host.Step();
        store.Setup(car.Transform, config);

        // queue the whole drag first: queueing is the script's cost, not the game's
        input.Down(new Vector2(100, 500));
        for (int i = 0; i < 200; i++)
        {
            input.Move(new Vector2(100 + i * 3, 500 + (i % 7)));
        }
        store.GetCloser();
        // First-time costs, such as compiling methods or growing buffers, fall into these frames
        // and not into the measured ones.
        host.RunFrames(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Changes on each frame, from 0 to 0.99, so the pitch update is part of what is
            // measured.
            sound.RelativeVelocity = i / 100f;
            host.Step();
        }
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: the drag must really have reached the joystick and still
        // be held.
        Assert.True(joystick.IsPressed);
        Assert.Equal(0, allocated);
    }
}
