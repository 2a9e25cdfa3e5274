/*
 * Checks two view helpers, the Bounce scale routine and ApplySafeArea, on a bare HeadlessHost. Its
 * frames last a fixed 0.1 s, so the samples a routine takes from a curve can be worked out by
 * hand. The constructor creates one Runner object, which runs the routines and also receives the
 * RectTransform.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;

namespace HexDerby.Game.Tests.UI;

public sealed class ViewExtensionsTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1, frameDeltaSeconds: 0.1);
    private readonly Runner runner;

    public ViewExtensionsTests()
    {
        runner = host.Engine.Scenes.CreateEmpty().CreateObject("Counter").AddComponent<Runner>();
        host.RunFrames(2); // the first frame lasts no time; routines below start after a 0.1 s frame
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Empty on purpose: it exists so that routines have a Behaviour to run on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void Bounce_ends_on_the_last_key_in_the_first_frame_past_its_time()
    {
        var curve = new Curve(new Keyframe(0f, 0.5f), new Keyframe(0.15f, 1.4f), new Keyframe(0.3f, 1f));
        var routine = runner.StartRoutine(runner.Transform.Bounce(curve));
        Assert.Equal(0.5f, runner.Transform.LocalScale.X); // the first step runs at once

        var seen = new List<float>();
        while (routine.IsRunning)
        {
            host.Step();
            seen.Add(runner.Transform.LocalScale.X);
        }

        // elapsed 0, 0.1, 0.2, 0.3 are on the curve; the frame that would read 0.4 sets the last key and ends
        Assert.Equal(4, seen.Count);
        Assert.Equal(Vector3.One, runner.Transform.LocalScale);
        // The peak of 1.4 lies at 0.15 s, between the samples at 0.1 and 0.2, so the test asks
        // only for more than 1.2.
        Assert.True(seen.Take(3).Max() > 1.2f);
    }

    [Fact]
    public void Bounce_with_one_key_sets_it_at_once_and_ends_the_next_frame()
    {
        var routine = runner.StartRoutine(runner.Transform.Bounce(Curve.Constant(0.8f)));
        Assert.Equal(new Vector3(0.8f), runner.Transform.LocalScale);
        // The value is set during the starting call, yet the routine still waits one frame before
        // it ends.
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(new Vector3(0.8f), runner.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 60f, 540f, 860f, 0f, 0.0416667f, 1f, 0.9375f)] // a notch on top, a bar at the bottom
    [InlineData(30f, 0f, 480f, 960f, 0.0555556f, 0f, 0.9444444f, 1f)]
    public void ApplySafeArea_anchors_to_the_safe_part_of_the_screen(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var input = host.Engine.Input;
        input.ScreenSize = new Vector2(540f, 960f);
        input.SafeArea = new Rect(x, y, w, h);
        var rect = runner.GameObject.AddComponent<RectTransform>();
        // A non-zero offset is set first to show that only the anchors change.
        rect.OffsetMin = new Vector2(5f, 6f);

        rect.ApplySafeArea();

        Assert.Equal(minX, rect.AnchorMin.X, 4);
        Assert.Equal(minY, rect.AnchorMin.Y, 4);
        Assert.Equal(maxX, rect.AnchorMax.X, 4);
        Assert.Equal(maxY, rect.AnchorMax.Y, 4);
        Assert.Equal(new Vector2(5f, 6f), rect.OffsetMin);
    }
}
