/*
 * Tests the rules by which the screen controller shows, hides and destroys screens and popups,
 * using a small interface built by hand. The constructor hangs a canvas, a controller, three
 * hidden screens and one popup template on a root and adds it to the scene. The probe types record
 * their lifecycle calls, taps and destruction, so a test can show something, step the engine and
 * compare the exact sequence. Keys come from a scripted input that replaces the engine's source.
 */
using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

[Collection(StaticServicesCollection.NAME)]
public sealed class ScreenControllerTests : IDisposable
{
    /// <summary>
    /// Created without the authored interface, as the tests here work on their own controller and
    /// screens.
    /// </summary>
    private readonly UiFixture ui = new(withInterface: false);
    private readonly ScreenController controller;
    private readonly ScriptedInput input = new();
    /// <summary>
    /// Two screens share one type, so a test can tell which of them the controller picks.
    /// </summary>
    private readonly ProbeScreen first;
    private readonly ProbeScreen second;
    private readonly OtherScreen other;

    /// <summary>
    /// Builds the whole tree before adding it to the scene, so the controller already has its
    /// canvas, screens and template when it first runs. The order of the AddScreen calls matters:
    /// the first registered screen of a type is the one shown.
    /// </summary>
    public ScreenControllerTests()
    {
        ui.Engine.InputSource = input;
        var root = new SceneObject("UI");
        var rect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        controller = root.AddComponent<ScreenController>();
        controller.uiRoot = canvas;
        first = AddScreen<ProbeScreen>(rect, "First");
        second = AddScreen<ProbeScreen>(rect, "Second");
        other = AddScreen<OtherScreen>(rect, "Other");
        controller.AddPopupPrefab<ProbePopup>(Template.Of("ProbePopup", BuildPopup));
        ui.Scene.Add(root);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    private T AddScreen<T>(RectTransform parent, string name) where T : BaseScreen, new()
    {
        var rt = parent.CreateChild(name);
        rt.Stretch();
        // Deactivated before the component is added, so Awake waits for the first showing. By then
        // Button has been set, which ProbeScreen.Awake needs because it reads Button without a
        // null check.
        rt.GameObject.SetActive(false);
        var screen = rt.GameObject.AddComponent<T>();
        if (screen is ProbeScreen probe)
        {
            // Named after the screen, so that a test can tap "FirstButton".
            var button = rt.CreateChild(name + "Button");
            button.Stretch();
            button.GameObject.AddComponent<Image>();
            probe.Button = button.GameObject.AddComponent<Button>();
        }
        controller.AddScreen(screen);
        return screen;
    }

    /// <summary>
    /// Fills a new popup object each time the template is instantiated. The close area covers
    /// everything and is created before the card, so the card and its close button lie above it.
    /// </summary>
    private static void BuildPopup(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var popup = root.AddComponent<ProbePopup>();
        var area = rect.CreateChild("CloseArea");
        area.Stretch();
        area.GameObject.AddComponent<Image>();
        popup.closeAreaButton = area.GameObject.AddComponent<Button>();
        var card = rect.CreateChild("Card");
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 600f));
        card.GameObject.AddComponent<Image>();
        // The animator sits on the card and not on the popup's root, so the popup has to be given
        // a reference to it.
        popup.animator = card.GameObject.AddComponent<ViewAnimator>();
        var close = card.CreateChild("CloseButton");
        close.Place(new Vector2(1f, 1f), new Vector2(100f, 100f));
        close.GameObject.AddComponent<Image>();
        popup.closeButton = close.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Logs its lifecycle in Steps and counts button clicks in Taps.
    /// </summary>
    internal class ProbeScreen : BaseScreen
    {
        public Button? Button;
        public readonly List<string> Steps = new();
        public int Taps;

        protected override void Awake()
        {
            Steps.Add("awake");
            // Registered once in Awake, yet the base class attaches it on each enable and removes
            // it on each disable. That is why the listener count stays at 1 after showing the
            // screen twice and drops to 0 while it is hidden.
            AddOnEnableSubscription(Button!.Clicked, () => Taps++);
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            Steps.Add("enable");
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Steps.Add("disable");
        }
    }

    internal sealed class OtherScreen : BaseScreen
    {
    }

    /// <summary>
    /// Opens the protected closing call to the tests and remembers that it was destroyed.
    /// </summary>
    internal sealed class ProbePopup : BasePopup
    {
        public bool Destroyed;

        protected override void OnDestroy()
        {
            base.OnDestroy();
            Destroyed = true;
        }

        public void Close() => ClosePopup();
    }

    /// <summary>
    /// The constructor has already stepped the engine once, so the empty log shows that a hidden
    /// screen isn't woken by running frames.
    /// </summary>
    [Fact]
    public void Screens_start_hidden_and_asleep_until_shown()
    {
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Empty(first.Steps);
        Assert.Null(controller.CurrentScreen);
    }

    /// <summary>
    /// No step is made between the calls and the checks, so waking, enabling and disabling must all
    /// happen inside ShowScreen.
    /// </summary>
    [Fact]
    public void Showing_a_screen_wakes_and_enables_it_before_returning_and_hides_the_previous_one()
    {
        var shown = controller.ShowScreen<ProbeScreen>();
        Assert.Same(first, shown);
        Assert.Equal(new[] { "awake", "enable" }, first.Steps);

        controller.ShowScreen<OtherScreen>();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(other.GameObject.ActiveSelf);
        Assert.Same(other, controller.CurrentScreen);
        Assert.Equal(new[] { "awake", "enable", "disable" }, first.Steps);
    }

    /// <summary>
    /// Asking twice gives the first registered screen both times and doesn't move on to the second.
    /// A type that was never registered throws.
    /// </summary>
    [Fact]
    public void The_first_screen_of_exactly_the_type_is_chosen()
    {
        Assert.Same(first, controller.ShowScreen<ProbeScreen>());
        Assert.Same(first, controller.ShowScreen<ProbeScreen>());
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Throws<InvalidOperationException>(() => controller.ShowScreen<BaseScreenOnly>());
    }

    private sealed class BaseScreenOnly : BaseScreen
    {
    }

    /// <summary>
    /// The second call disables and enables the screen but doesn't wake it again, so "awake"
    /// appears once in the log.
    /// </summary>
    [Fact]
    public void Showing_the_current_screen_again_hides_and_reshows_it_with_its_buttons_attached_once()
    {
        controller.ShowScreen<ProbeScreen>();
        controller.ShowScreen<ProbeScreen>();

        Assert.Equal(new[] { "awake", "enable", "disable", "enable" }, first.Steps);
        Assert.Equal(1, first.Button!.Clicked.ListenerCount);
        ui.Tap("FirstButton");
        Assert.Equal(1, first.Taps);
    }

    [Fact]
    public void A_hidden_screen_reacts_to_none_of_its_buttons()
    {
        controller.ShowScreen<ProbeScreen>();
        controller.ShowScreen<OtherScreen>();

        Assert.Equal(0, first.Button!.Clicked.ListenerCount);
        // Raises the click directly, because a hidden button can't be reached by a tap.
        first.Button.Clicked.Invoke();
        Assert.Equal(0, first.Taps);
    }

    /// <summary>
    /// Holds the key over several steps and checks that the development switch, off by default,
    /// blocks it.
    /// </summary>
    [Fact]
    public void Holding_U_without_the_development_keys_leaves_the_screen_shown()
    {
        Assert.False(controller.DevelopmentKeys);
        controller.ShowScreen<ProbeScreen>();
        input.KeyDown(Key.U);
        ui.Step(3);
        input.KeyUp(Key.U);
        ui.Step();

        Assert.Same(first, controller.CurrentScreen);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(new[] { "awake", "enable" }, first.Steps);
    }

    [Fact]
    public void Holding_U_hides_the_current_screen_once_and_then_finds_nothing_to_hide()
    {
        controller.DevelopmentKeys = true;
        controller.ShowScreen<ProbeScreen>();
        input.KeyDown(Key.U);
        ui.Step();
        Assert.Null(controller.CurrentScreen);
        Assert.False(first.GameObject.ActiveSelf);
        // The key is still down for these three steps, and a second "disable" in the log would
        // show that hiding was repeated.
        ui.Step(3);
        Assert.Equal(new[] { "awake", "enable", "disable" }, first.Steps);

        // Released before the screen is shown again, as a key still held would hide it at the next
        // step.
        input.KeyUp(Key.U);
        ui.Step();
        controller.ShowScreen<ProbeScreen>();
        ui.Step();
        Assert.Same(first, controller.CurrentScreen);
    }

    /// <summary>
    /// Checked without a step in between: on return the popup is already the controller's last
    /// child and its animation has started.
    /// </summary>
    [Fact]
    public void A_popup_is_a_fresh_child_drawn_last_and_already_opening_on_return()
    {
        controller.ShowScreen<ProbeScreen>();
        var popup = controller.ShowPopup<ProbePopup>();

        Assert.True(popup.IsShow);
        Assert.True(popup.IsOpen);
        Assert.Same(controller.Transform, popup.Transform.Parent);
        Assert.Same(popup.Transform, controller.Transform.GetChild(controller.Transform.ChildCount - 1));
        Assert.Equal(ViewAnimatorState.Opening, popup.animator!.State);
    }

    /// <summary>
    /// Both popups come from the same template, and the later one is the top one. Closing the lower
    /// one must leave the upper open.
    /// </summary>
    [Fact]
    public void Two_requests_make_two_independent_copies_the_later_above()
    {
        var a = controller.ShowPopup<ProbePopup>();
        var b = controller.ShowPopup<ProbePopup>();

        Assert.NotSame(a, b);
        var children = controller.Transform.Children;
        Assert.True(IndexOf(children, b.Transform) > IndexOf(children, a.Transform));
        Assert.Same(b, controller.TopOpenPopup());
        a.Close();
        Assert.True(b.IsShow);
    }

    /// <summary>
    /// Position of a transform among its siblings, or -1 if it isn't there. IReadOnlyList has no
    /// such method of its own.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == t)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Closing has two stages: the popup counts as closed at once, but its object lives on until
    /// the closing animation has run. One step is too short for that, half a second is enough.
    /// </summary>
    [Fact]
    public void A_closed_popup_stays_while_its_animation_plays_and_is_destroyed_when_it_ends()
    {
        var popup = controller.ShowPopup<ProbePopup>();
        ui.RunSeconds(0.5);
        Assert.Equal(ViewAnimatorState.Open, popup.animator!.State);

        popup.Close();
        Assert.False(popup.IsShow);
        Assert.False(popup.IsOpen);
        Assert.True(popup.IsAlive);

        ui.Step();
        Assert.True(popup.IsAlive); // still closing
        ui.RunSeconds(0.5);
        Assert.False(popup.GameObject.IsAlive);
        Assert.True(popup.Destroyed);
    }

    /// <summary>
    /// Calls the animation event by hand. It does nothing while the popup is open; after Close it
    /// destroys the object by the next step, without waiting for the animation.
    /// </summary>
    [Fact]
    public void The_animation_event_while_open_does_nothing_and_after_closing_destroys()
    {
        var popup = controller.ShowPopup<ProbePopup>();
        popup.OnStartShowAnimationEvent();
        ui.Step();
        Assert.True(popup.GameObject.IsAlive);

        popup.Close();
        popup.OnStartShowAnimationEvent();
        ui.Step();
        Assert.False(popup.GameObject.IsAlive);
    }

    [Fact]
    public void Close_button_then_close_area_closes_once_with_one_click()
    {
        var popup = controller.ShowPopup<ProbePopup>();
        ui.RunSeconds(0.5);

        ui.Tap("CloseButton");
        Assert.False(popup.IsShow);
        // Both controls lose their listeners as soon as the popup closes, so these direct clicks
        // reach nothing and the click count stays at 1.
        popup.closeAreaButton!.Clicked.Invoke();
        popup.closeButton!.Clicked.Invoke();

        Assert.Equal(1, ui.Clicks);
        Assert.Equal(0, popup.closeButton.Clicked.ListenerCount);
        Assert.Equal(0, popup.closeAreaButton.Clicked.ListenerCount);
    }

    /// <summary>
    /// Each press closes one popup, from the top down. The second press reaches the lower popup
    /// once the upper has closed, and each closing counts as one click.
    /// </summary>
    [Fact]
    public void Escape_closes_the_topmost_open_popup_only()
    {
        var lower = controller.ShowPopup<ProbePopup>();
        var upper = controller.ShowPopup<ProbePopup>();
        ui.Step();
        ui.RunSeconds(UiSystem.OPEN_GUARD_SECONDS); // a popup takes no key in its first moment

        input.PressKey(Key.Escape);
        ui.Step(2);
        Assert.False(upper.IsShow);
        Assert.True(lower.IsShow);

        input.PressKey(Key.Escape);
        ui.Step(2);
        Assert.False(lower.IsShow);
        Assert.Equal(2, ui.Clicks);
    }

    /// <summary>
    /// The message must contain the type's name, so that whoever forgot to register a template can
    /// see which one is missing.
    /// </summary>
    [Fact]
    public void A_popup_type_without_a_template_is_refused_with_its_name()
    {
        var e = Assert.Throws<InvalidOperationException>(() => controller.ShowPopup<UnlistedPopup>());
        Assert.Contains(nameof(UnlistedPopup), e.Message);
    }

    private sealed class UnlistedPopup : BasePopup
    {
    }
}
