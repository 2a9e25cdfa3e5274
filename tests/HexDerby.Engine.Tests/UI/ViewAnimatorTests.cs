/*
 * Drives a ViewAnimator through opening, closing, pausing and reversing on a headless engine and
 * checks its state, pose and event order. OpenPopup builds the popup outside the scene and
 * attaches it last; that wakes TestPopup, whose OnEnable sets IS_OPEN and so starts the opening.
 * TestPopup logs the animator's events and destroys its object when a close ends. Tests advance
 * time with t.Frame, picking frame counts against the 0.25 s opening and the 0.2 s close.
 */
using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class ViewAnimatorTests
{
    /// <summary>Opens when enabled and destroys itself when its close tween ends, as popups do.</summary>
    private sealed class TestPopup : Behaviour
    {
        private ViewAnimator animator = null!;

        /// <summary>
        /// Decides what the end of a close means: OnCloseEnded destroys the object only while this
        /// is false.
        /// </summary>
        public bool IsShown { get; private set; }
        public List<string> Events { get; } = new();

        protected override void Awake()
        {
            // The animator must already be on the object, so OpenPopup adds it before TestPopup;
            // otherwise the first subscription below would throw.
            animator = GetComponent<ViewAnimator>()!;
            animator.OpenStarted += _ => Events.Add("OpenStarted");
            animator.OpenEnded += _ => Events.Add("OpenEnded");
            animator.CloseStarted += _ => Events.Add("CloseStarted");
            animator.CloseEnded += OnCloseEnded;
        }

        protected override void OnEnable()
        {
            IsShown = true;
            animator.SetBool(ViewAnimator.IS_OPEN, true);
        }

        public void Close()
        {
            IsShown = false;
            // Uses the hash overload where OnEnable uses the string one; both must reach the same
            // parameter. The object stays alive until CloseEnded arrives.
            animator.SetBool(ViewAnimator.StringToHash(ViewAnimator.IS_OPEN), false);
        }

        private void OnCloseEnded(ViewAnimator a)
        {
            Events.Add("CloseEnded");
            if (!IsShown)
            {
                Destroy(GameObject);
            }
        }
    }

    /// <summary>
    /// Returns a popup that is already opening, before any frame has run. The configure callback
    /// runs before the popup enters the scene, so a setting such as ClosedOffset is in force when
    /// the opening begins.
    /// </summary>
    private static (TestPopup popup, ViewAnimator animator) OpenPopup(UiTestScene t, Action<ViewAnimator>? configure = null)
    {
        var canvas = t.CreateCanvas();
        var obj = new SceneObject("Popup");
        var rt = obj.AddComponent<RectTransform>();
        rt.Stretch();
        obj.AddComponent<Image>();
        var animator = obj.AddComponent<ViewAnimator>();
        animator.OpenDuration = 0.25f;
        animator.CloseDuration = 0.2f;
        configure?.Invoke(animator);
        var popup = obj.AddComponent<TestPopup>();
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return (popup, animator);
    }

    [Fact]
    public void OpenThenClose_RaisesEachEventOnce_AndTheClosedPopupRemovesItself()
    {
        using var t = new UiTestScene();
        var (popup, animator) = OpenPopup(t);
        Assert.Equal(ViewAnimatorState.Opening, animator.State);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), popup.Transform.LocalScale);
        // OpenPopup adds no CanvasGroup, yet one must exist by now, already at the closed pose's
        // alpha of 0.
        Assert.Equal(0f, popup.GetComponent<CanvasGroup>()!.Alpha);

        t.Frame(10); // the first frame has no elapsed time: 0.15 s
        Assert.Equal(new[] { "OpenStarted" }, popup.Events);
        // 19 timed frames make about 0.32 s, past the 0.25 s opening.
        t.Frame(10);
        Assert.Equal(new[] { "OpenStarted", "OpenEnded" }, popup.Events);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);

        popup.Close();
        t.Frame(6); // 0.1 s
        Assert.True(popup.GameObject.IsAlive);
        Assert.Equal(ViewAnimatorState.Closing, animator.State);
        // 16 frames in all make about 0.27 s, past the 0.2 s close.
        t.Frame(10);
        Assert.Equal(new[] { "OpenStarted", "OpenEnded", "CloseStarted", "CloseEnded" }, popup.Events);
        Assert.False(popup.GameObject.IsAlive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void WhilePaused_OnlyUnscaledTweensFinish(bool unscaled, bool expectClosed)
    {
        using var t = new UiTestScene();
        var (popup, animator) = OpenPopup(t, a => a.UseUnscaledTime = unscaled);
        t.Frame(30);
        // Game time stops here, so a tween on scaled time never reaches its end; 30 frames, about
        // 0.5 s, are enough for one on unscaled time.
        t.Engine.Time.TimeScale = 0f;
        popup.Close();
        t.Frame(30);
        Assert.Equal(expectClosed, !popup.GameObject.IsAlive);
        Assert.Equal(expectClosed, popup.Events.Contains("CloseEnded"));
    }

    [Fact]
    public void SettingTheSameValue_ChangesNothing_AndOtherParametersDoNotTween()
    {
        using var t = new UiTestScene();
        var (popup, animator) = OpenPopup(t);
        t.Frame(30);
        animator.SetBool(ViewAnimator.IS_OPEN, true);
        animator.SetBool("Highlighted", true);
        t.Frame(30);
        Assert.Equal(new[] { "OpenStarted", "OpenEnded" }, popup.Events);
        Assert.True(animator.GetBool("Highlighted"));
        // A parameter that was never set reads as false instead of throwing.
        Assert.False(animator.GetBool("Unknown"));
        Assert.Equal(ViewAnimatorState.Open, animator.State);
    }

    [Fact]
    public void ReopeningDuringTheClose_TurnsBackWithoutACloseEnd()
    {
        using var t = new UiTestScene();
        var (popup, animator) = OpenPopup(t);
        t.Frame(30);
        popup.Close();
        t.Frame(6);
        float progressAtTurn = animator.Progress;
        Assert.InRange(progressAtTurn, 0.1f, 0.9f);
        // Bypasses the popup, so IsShown stays false: a stray CloseEnded would destroy the popup
        // and also fail the IsAlive check.
        animator.SetBool(ViewAnimator.IS_OPEN, true);
        t.Frame(30);
        Assert.Equal(new[] { "OpenStarted", "OpenEnded", "CloseStarted", "OpenStarted", "OpenEnded" }, popup.Events);
        Assert.True(popup.GameObject.IsAlive);
    }

    [Fact]
    public void ClosedOffset_SlidesTheViewInFromItsClosedPlace()
    {
        using var t = new UiTestScene();
        var (popup, animator) = OpenPopup(t, a => a.ClosedOffset = new Vector2(0, -400));
        var rt = popup.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, -400), rt.AnchoredPosition);
        t.Frame(30);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        popup.Close();
        t.Frame(30);
        Assert.False(popup.GameObject.IsAlive);
        // The transform can still be read after the destroy and shows where the slide ended.
        Assert.Equal(new Vector2(0, -400), rt.AnchoredPosition);
    }

    [Fact]
    public void StartOpen_BeginsInTheOpenPose()
    {
        using var t = new UiTestScene();
        var canvas = t.CreateCanvas();
        var rt = canvas.RectTransform.CreateChild("Panel");
        rt.Transform.LocalScale = new Vector3(2, 2, 2);
        // This panel is already in the scene, so the animator takes the closed pose at once: 2 x
        // 0.8 = 1.6, checked at the end.
        var animator = rt.GameObject.AddComponent<ViewAnimator>();
        Assert.Equal(ViewAnimatorState.Closed, animator.State);

        var rt2 = new SceneObject("Open").AddComponent<RectTransform>();
        rt2.Transform.LocalScale = new Vector3(2, 2, 2);
        var open = rt2.GameObject.AddComponent<ViewAnimator>();
        // Has to be set before SetParent brings the object into the scene, because the starting
        // pose is chosen then.
        open.StartOpen = true;
        rt2.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Assert.True(open.GetBool(ViewAnimator.IS_OPEN));
        Assert.Equal(new Vector3(2, 2, 2), rt2.Transform.LocalScale);
        Assert.Equal(new Vector3(1.6f, 1.6f, 1.6f), rt.Transform.LocalScale);
    }
}
