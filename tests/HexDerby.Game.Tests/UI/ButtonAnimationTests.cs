/*
 * Checks the scale animation of a pressed button and its bouncing variant, frame by frame on a
 * headless host. MakeButton builds a canvas with one button, the tests call AnimationDown and
 * AnimationUp directly, and host steps move the curves forward. Because a frame lasts 0.1 seconds,
 * the expected scales and times can be worked out from frame counts.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

public sealed class ButtonAnimationTests : IDisposable
{
    // 0.1 s frames keep the curve times readable: the press curve takes 0.3 s, three frames
    private readonly HeadlessHost host = new(seed: 1, frameDeltaSeconds: 0.1);
    private readonly Scene scene;

    public ButtonAnimationTests()
    {
        scene = host.Engine.Scenes.CreateEmpty();
        host.RunFrames(2); // the first frame lasts no time; presses below start after a 0.1 s frame
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Falls evenly from 1 at the start to 0.7 after 0.3 seconds, so 0.1 seconds in it gives 0.9.
    /// The value multiplies the button's own scale.
    /// </summary>
    private static readonly Curve press = Curve.Linear(0f, 1f, 0.3f, 0.7f);

    /// <summary>
    /// The scale is set before the animation component is added, and the curve and button are
    /// assigned before the tree joins the scene, so the component is complete when its first frame
    /// runs.
    /// </summary>
    private (T Anim, Button Button) MakeButton<T>(Vector3 scale) where T : ButtonClickAnimation, new()
    {
        var root = new SceneObject("Root");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        obj.Transform.LocalScale = scale;
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var anim = obj.AddComponent<T>();
        anim.animationCurve = press;
        anim.button = button;
        scene.Add(root);
        return (anim, button);
    }

    /// <summary>
    /// The tests scale uniformly, so one axis is enough.
    /// </summary>
    private static float ScaleOf(Component c) => c.Transform.LocalScale.X;

    [Fact]
    public void A_quick_tap_plays_the_whole_press_then_the_whole_release()
    {
        var (anim, _) = MakeButton<ButtonClickAnimation>(new Vector3(2f));
        var seen = new List<float>();
        anim.AnimationDown();
        seen.Add(ScaleOf(anim));
        // The release comes before any frame has run, so it must wait for the press to finish and
        // not cut it short.
        anim.AnimationUp(); // released at once
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(ScaleOf(anim));
        }

        // down 2.0 → 1.4 (fully pressed at 0.7 × 2), then back up to 2.0
        Assert.Equal(2f * 0.7f, seen.Min(), 3);
        // Gives the first frame at the lowest scale. Entry 0 is taken before any step, so the
        // index equals the number of frames the press took.
        int bottom = seen.IndexOf(seen.Min());
        Assert.True(bottom >= 3, $"the press reached the bottom after {bottom} frames");
        Assert.Equal(2f, seen[^1], 3);
        for (int i = 1; i <= bottom; i++)
        {
            // The small allowance absorbs float rounding between neighbouring frames.
            Assert.True(seen[i] <= seen[i - 1] + 1e-5f, "the press only goes down");
        }
        for (int i = bottom + 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1] - 1e-5f, "the release only goes up");
        }
    }

    [Fact]
    public void A_press_on_a_button_that_is_not_interactable_plays_nothing()
    {
        var (anim, button) = MakeButton<ButtonClickAnimation>(Vector3.One);
        button.Interactable = false;
        anim.AnimationDown();
        host.RunFrames(5);
        Assert.Equal(1f, ScaleOf(anim));
        // The scale alone could look right by chance; a zero time shows that the animation never
        // began.
        Assert.Equal(0f, anim.ElapsedAnimation);
    }

    [Fact]
    public void Hiding_a_button_mid_press_restores_its_scale_and_showing_it_again_starts_at_rest()
    {
        var (anim, _) = MakeButton<ButtonClickAnimation>(new Vector3(1.5f));
        anim.AnimationDown();
        host.Step();
        Assert.True(ScaleOf(anim) < 1.5f);

        anim.GameObject.SetActive(false);
        // The scale must be back at once, with no frame run in between.
        Assert.Equal(1.5f, ScaleOf(anim));
        anim.GameObject.SetActive(true);
        // Frames run after showing it again, to prove that the interrupted press does not carry
        // on.
        host.RunFrames(3);
        Assert.Equal(1.5f, ScaleOf(anim));
        Assert.Equal(0f, anim.ElapsedAnimation);
    }

    [Fact]
    public void A_press_during_the_release_turns_back_from_where_the_release_was()
    {
        var (anim, _) = MakeButton<ButtonClickAnimation>(Vector3.One);
        anim.AnimationDown();
        host.RunFrames(4); // fully pressed
        anim.AnimationUp();
        host.Step(); // one frame up the curve
        float during = anim.ElapsedAnimation;
        // The bounds keep the release strictly between its two ends, so the next press has a
        // midpoint to turn back from.
        Assert.InRange(during, 0.05f, 0.29f);

        anim.AnimationDown(); // its first step runs at once: the scale at the release's point, then one frame on
        // If the release stood at 0.2, for example, the scale would be 0.8 and the elapsed time
        // would then move on to 0.3.
        Assert.Equal(press.Evaluate(during), ScaleOf(anim), 4);
        Assert.Equal(during + 0.1f, anim.ElapsedAnimation, 4);
    }

    [Fact]
    public void A_bouncing_button_stops_while_held_and_bounces_again_a_period_after_the_release()
    {
        var (anim, _) = MakeButton<BounceButtonClickAnimation>(Vector3.One);
        anim.bouncePeriod = 1f;
        // A bounce lasts 0.4 seconds, or four frames, with its peak of 1.5 in the middle.
        anim.bounceCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.5f), new Keyframe(0.4f, 1f));
        host.Step();
        Assert.True(anim.IsBouncing);

        anim.AnimationDown();
        Assert.False(anim.IsBouncing);
        // 25 frames are 2.5 seconds, more than two periods, so a bounce that was still running
        // would have shown.
        host.RunFrames(25); // held well past a period: no bounce
        Assert.True(ScaleOf(anim) <= 1f);

        anim.AnimationUp();
        host.RunFrames(4); // release plays out
        Assert.Equal(1f, ScaleOf(anim), 3);
        Assert.True(anim.IsBouncing);

        var scales = new List<float>();
        // 1.6 seconds leave room for one period of waiting and the whole bounce, 1.4 seconds
        // together, so the last scale is at rest again.
        for (int i = 0; i < 16; i++)
        {
            host.Step();
            scales.Add(ScaleOf(anim));
        }
        int firstUp = scales.FindIndex(s => s > 1.01f);
        // Index 8 is read after nine frames and index 11 after twelve, so the rise must begin
        // between 0.9 and 1.2 seconds into the count. The margin allows for the release having
        // ended somewhat before counting began.
        Assert.InRange(firstUp, 8, 11); // about one period after the release
        Assert.Equal(1f, scales[^1], 3);
    }
}
