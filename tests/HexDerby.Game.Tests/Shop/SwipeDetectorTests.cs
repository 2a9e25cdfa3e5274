/*
 * Checks how finger strokes become swipe directions, first through the static Classify and then
 * through a live SwipeDetector on a headless host. Scripted input is queued, the host runs frames
 * to play it, and the directions raised by SwipeDetected collect in a list. The detector's
 * distance limit is a share of the screen's shorter side, so the screen size set in the
 * constructor is part of the expected numbers.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;

namespace HexDerby.Game.Tests.Shop;

public sealed class SwipeDetectorTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 1);
    private readonly ScriptedInput input = new();
    private readonly SwipeDetector detector;
    private readonly List<SwipeDirection> reported = new();

    /// <summary>
    /// The input source and screen size are set before the detector exists, and one step runs so
    /// that it is live before a test queues its first stroke.
    /// </summary>
    public SwipeDetectorTests()
    {
        host.Engine.InputSource = input;
        host.Engine.Input.ScreenSize = new Vector2(540f, 960f);
        var scene = host.Engine.Scenes.CreateEmpty("Swipes");
        detector = scene.CreateObject("Detector").AddComponent<SwipeDetector>();
        detector.MinDistance = 0.1f; // 54 pixels of a 540-pixel-wide screen
        detector.MaxDuration = 0.5f;
        detector.MaxAngleDegrees = 30f;
        detector.SwipeDetected += reported.Add;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In window coordinates y grows downward, so a negative dy is an upward stroke. The lean is
    /// measured from the nearer axis: (30, 40) is 50 long and leans about 37 degrees from the
    /// vertical, so it passes both limits as Down. A stroke without length gives null even when the
    /// shortest length is zero.
    /// </summary>
    [Theory]
    // dx, dy (window pixels, y down), shortest stroke, largest lean, direction or null
    [InlineData(100f, 0f, 50f, 45f, SwipeDirection.Right)]
    [InlineData(-100f, 0f, 50f, 45f, SwipeDirection.Left)]
    [InlineData(0f, -100f, 50f, 45f, SwipeDirection.Up)]
    [InlineData(0f, 100f, 50f, 45f, SwipeDirection.Down)]
    [InlineData(49f, 0f, 50f, 45f, null)]
    [InlineData(50f, 0f, 50f, 45f, SwipeDirection.Right)]
    [InlineData(0f, 0f, 0f, 45f, null)]
    [InlineData(100f, 100f, 50f, 45f, SwipeDirection.Right)] // exactly diagonal counts as horizontal
    [InlineData(-100f, -100.5f, 50f, 45f, SwipeDirection.Up)]
    [InlineData(100f, 57.7f, 50f, 30f, SwipeDirection.Right)] // 29.99° off the axis
    [InlineData(100f, 60f, 50f, 30f, null)] // 31°
    [InlineData(-30f, 80f, 50f, 30f, SwipeDirection.Down)] // 20.6° off the vertical
    [InlineData(30f, 40f, 50f, 45f, SwipeDirection.Down)] // 50 long, at the limit
    [InlineData(30f, 39f, 50f, 45f, null)] // just short
    public void A_stroke_is_classified_by_its_length_and_its_lean(float dx, float dy, float min, float maxAngle, SwipeDirection? expected)
    {
        Assert.Equal(expected, SwipeDetector.Classify(new Vector2(dx, dy), min, maxAngle));
    }

    /// <summary>
    /// Queues a drag over the given number of frames and runs three more, so that the lift has been
    /// handled before the caller looks at the results.
    /// </summary>
    private void Stroke(Vector2 from, Vector2 to, int frames)
    {
        input.Drag(from, to, frames);
        host.RunFrames(frames + 3);
    }

    [Fact]
    public void A_quick_stroke_reports_its_direction_once_when_the_finger_lifts()
    {
        // The finger is still down after these frames, so nothing may be reported yet although the
        // stroke is already 100 pixels long.
        input.Down(new Vector2(300f, 500f)).NextFrame().Move(new Vector2(200f, 505f));
        host.RunFrames(3);
        Assert.Empty(reported);
        input.Up(new Vector2(150f, 505f));
        host.RunFrames(2);
        Assert.Equal(new[] { SwipeDirection.Left }, reported);
    }

    [Fact]
    public void Too_slow_too_short_too_slanted_or_cancelled_strokes_report_nothing()
    {
        Stroke(new Vector2(100f, 500f), new Vector2(400f, 500f), frames: 45); // 0.75 s
        // 40 pixels are below the 54 needed.
        Stroke(new Vector2(100f, 500f), new Vector2(140f, 500f), frames: 4);
        // 200 across and 150 down lean about 37 degrees, beyond the limit of 30.
        Stroke(new Vector2(100f, 500f), new Vector2(300f, 650f), frames: 4);
        input.Down(new Vector2(100f, 500f)).NextFrame().Move(new Vector2(300f, 500f)).NextFrame().Cancel();
        host.RunFrames(4);
        Assert.Empty(reported);
        // A valid stroke at the end shows that the refused ones were dropped and did not leave the
        // detector stuck.
        Stroke(new Vector2(100f, 500f), new Vector2(300f, 500f), frames: 4);
        Assert.Equal(new[] { SwipeDirection.Right }, reported);
    }

    [Fact]
    public void The_distance_is_a_share_of_the_screens_shorter_side()
    {
        // The limit becomes 0.1 × 1080 = 108 pixels. The 80-pixel stroke would have passed on the
        // narrower screen.
        host.Engine.Input.ScreenSize = new Vector2(1080f, 1920f);
        Stroke(new Vector2(100f, 500f), new Vector2(180f, 500f), frames: 4); // 80 of the 108 pixels needed
        Assert.Empty(reported);
        Stroke(new Vector2(100f, 500f), new Vector2(220f, 500f), frames: 4);
        Assert.Equal(new[] { SwipeDirection.Right }, reported);
    }

    [Fact]
    public void Only_the_first_finger_is_followed_and_vertical_strokes_can_be_left_out()
    {
        // The second finger travels farther, 200 pixels up against 150 to the right, and lifts
        // first, yet only the first finger's direction may appear.
        input.Down(new Vector2(100f, 500f), finger: 0).Down(new Vector2(400f, 300f), finger: 1).NextFrame()
            .Move(new Vector2(250f, 500f), finger: 0).Move(new Vector2(400f, 100f), finger: 1).NextFrame()
            .Up(finger: 1).Up(finger: 0);
        host.RunFrames(5);
        Assert.Equal(new[] { SwipeDirection.Right }, reported);

        detector.ReportsVertical = false;
        Stroke(new Vector2(300f, 700f), new Vector2(300f, 400f), frames: 4);
        Assert.Single(reported);
        detector.ReportsVertical = true;
        Stroke(new Vector2(300f, 700f), new Vector2(300f, 400f), frames: 4);
        Assert.Equal(SwipeDirection.Up, reported[^1]);
    }

    [Fact]
    public void A_hidden_detector_hears_nothing_and_forgets_a_stroke_begun_before()
    {
        input.Down(new Vector2(100f, 500f)).NextFrame().Move(new Vector2(200f, 500f));
        host.RunFrames(2);
        // The lift happens while the detector is hidden. If the old stroke were kept, a Right
        // could appear once it is shown again; only the new Left is expected.
        detector.GameObject.SetActive(false);
        input.Up(new Vector2(300f, 500f));
        host.RunFrames(2);
        detector.GameObject.SetActive(true);
        Stroke(new Vector2(300f, 500f), new Vector2(100f, 500f), frames: 4);
        Assert.Equal(new[] { SwipeDirection.Left }, reported);
        // The value when no finger is being followed.
        Assert.Equal(-1, detector.TrackedFinger);
    }

    [Fact]
    public void Thresholds_outside_their_range_are_refused_by_name()
    {
        // Inside a property setter the parameter is called "value", so that is the name the
        // exception carries.
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => detector.MinDistance = 0f).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => detector.MaxDuration = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => detector.MaxAngleDegrees = 50f);
    }
}
