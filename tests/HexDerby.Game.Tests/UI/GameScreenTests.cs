/*
 * Drives the in-race screen through a scripted input and a fixture that stands in for the game,
 * and checks its bot name labels and steering. Show adds the bots, sets the screen up and steps
 * once; after that a test moves bots, raises fall-outs or queues input, steps again and reads the
 * result. The result is either the live labels and the name-to-labels map, or the list of calls
 * the game received. The helpers read the screen field, so Show has to run before them.
 */
using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share static services
/// do not run at the same time.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class GameScreenTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly ScriptedInput input = new();
    /// <summary>
    /// Stays null until Show assigns it.
    /// </summary>
    private GameScreen screen = null!;

    public GameScreenTests()
    {
        // xUnit builds a new instance for each test, so each test starts with its own empty script
        // and none inherits keys held by another.
        ui.Engine.InputSource = input;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Bots are added before Setup because the screen builds its labels from them. When the game
    /// already has bots, the names passed in are ignored.
    /// </summary>
    private GameScreen Show(params string[] names)
    {
        if (ui.Game.Bots.Count == 0)
        {
            ui.Game.WithBots(ui.Scene, names);
        }
        screen = ui.Screens.ShowScreen<GameScreen>();
        screen.Setup(ui.Meta, ui.Config, ui.Game);
        ui.Step();
        return screen;
    }

    /// <summary>
    /// Reads the labels in child order, so comparing with an array checks the order as well as the
    /// texts. Destroyed labels are skipped, since one may still be listed under the container.
    /// </summary>
    private List<string> LabelTexts()
    {
        var texts = new List<string>();
        foreach (var child in screen.namesContainerTransform!.Transform.Children)
        {
            if (child.GameObject.IsAlive)
            {
                texts.Add(child.GameObject.GetComponentInChildren<Text>()!.Value);
            }
        }
        return texts;
    }

    [Fact]
    public void Every_bot_gets_a_label_in_bot_order_a_repeated_name_included()
    {
        Show("Nova", "小龙", "Nova", "바람");
        Assert.Equal(new[] { "Nova", "小龙", "Nova", "바람" }, LabelTexts());
        // The map holds a list per name, so four bots give three keys here and "Nova" carries two
        // labels.
        Assert.Equal(2, screen.BotNames["Nova"].Count);
    }

    [Fact]
    public void A_fall_out_removes_that_name_once_and_an_unknown_name_changes_nothing()
    {
        Show("Nova", "小龙", "Nova", "바람");
        // "小龙" loses its only label, so its key must go too, while "Nova" drops from two labels to
        // one and keeps its key. "Nobody" matches nothing and must not throw.
        ui.Game.FallOut("小龙");
        ui.Game.FallOut("Nobody");
        ui.Game.FallOut("Nova");
        ui.Step();

        Assert.Equal(new[] { "Nova", "바람" }, LabelTexts());
        Assert.False(screen.BotNames.ContainsKey("小龙"));
        Assert.Single(screen.BotNames["Nova"]);
    }

    [Fact]
    public void A_second_setup_replaces_the_labels_and_stays_subscribed_once()
    {
        Show("Nova", "Zoom");
        // Setting up again without clearing would show four labels, and without unsubscribing
        // would leave two listeners, so that one fall-out of a repeated name would remove two
        // labels.
        screen.Setup(ui.Meta, ui.Config, ui.Game);
        ui.Step();

        Assert.Equal(new[] { "Nova", "Zoom" }, LabelTexts());
        Assert.Equal(1, ui.Game.BotFallOutListeners);
    }

    [Fact]
    public void Every_fixed_step_sends_stop_while_released_and_the_steering_while_held()
    {
        Show("Nova");
        // Show has already stepped once, so the calls from that step are dropped before counting.
        ui.Game.Calls.Clear();
        ui.Step(5);
        int steps = ui.Game.Calls.Count;
        // Calls come per fixed step and not per frame, so five frames need not give five calls.
        // The lower bound also keeps the check below from passing on an empty list.
        Assert.True(steps >= 3);
        Assert.All(ui.Game.Calls, c => Assert.Equal("stop", c));

        ui.Game.Calls.Clear();
        input.KeyDown(Key.Right);
        ui.Step(6);
        Assert.Contains("turn:1", ui.Game.Calls);
        // Leading stops are allowed, because a fixed step may run before the key is seen. After
        // the first turn no stop may follow: stop, turn:1, turn:1 passes, but turn:1, stop, turn:1
        // fails.
        Assert.DoesNotContain("stop", ui.Game.Calls.SkipWhile(c => c == "stop"));

        ui.Game.Calls.Clear();
        var start = new Vector2(270f, 700f);
        // The key goes up before the pointer goes down, so the left turn can only come from the
        // drag. Ten moves of 8 pixels take the pointer from x 270 to 190.
        input.KeyUp(Key.Right).NextFrame().Down(start);
        for (int i = 1; i <= 10; i++)
        {
            input.NextFrame().Move(start - new Vector2(i * 8f, 0f));
        }
        ui.Step(14);
        // Only the sign is checked, as the strength of the turn varies along the drag.
        Assert.Contains(ui.Game.Calls, c => c.StartsWith("turn:-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_touch_makes_the_car_jump()
    {
        Show("Nova");
        input.Tap(new Vector2(270f, 600f));
        ui.Step(3);
        // Counts taps alone, since steering calls may be mixed in, and requires exactly one so
        // that a single touch cannot jump twice.
        Assert.Equal(1, ui.Game.Calls.Count(c => c == "tap"));
    }

    [Fact]
    public void While_the_tutorial_is_shown_the_game_screen_steers_nothing_and_ignores_fall_outs()
    {
        Show("Nova", "Zoom");
        // Showing another screen hides the game screen, which must then unsubscribe. The fall-out
        // below reaches no listener, so both names stay in the map.
        ui.Screens.ShowScreen<TutorialScreen>().Setup(ui.Config, ui.Meta);
        ui.Game.Calls.Clear();
        ui.Step(5);
        ui.Game.FallOut("Nova");

        Assert.Empty(ui.Game.Calls);
        Assert.Equal(0, ui.Game.BotFallOutListeners);
        Assert.Equal(2, screen.BotNames.Count);
    }

    [Fact]
    public void A_label_follows_its_bot_on_screen_and_hides_when_the_bot_is_behind_the_camera()
    {
        var camera = ui.Scene.CreateObject("Camera");
        camera.Tag = HexDerby.Engine.Rendering.Camera.MAIN_TAG;
        camera.AddComponent<HexDerby.Engine.Rendering.Camera>();
        // With the camera at z -10, bots at z 0 are 10 units in front of it and the one at z -20
        // is 10 units behind.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Show("Left", "Right", "Behind");
        ui.Game.Bots[0].Transform.Position = new Vector3(-3f, 0f, 0f);
        ui.Game.Bots[1].Transform.Position = new Vector3(3f, 0f, 0f);
        ui.Game.Bots[2].Transform.Position = new Vector3(0f, 0f, -20f);
        ui.Step(2);

        var left = screen.BotNames["Left"][0].GetComponent<RectTransform>()!;
        var right = screen.BotNames["Right"][0].GetComponent<RectTransform>()!;
        var behind = screen.BotNames["Behind"][0].GetComponent<CanvasGroup>()!;
        // The window is 540 by 960, so 270 and 480 are its middle, and a smaller Y is higher up.
        Assert.True(left.ScreenRect.Center.X < 270f && right.ScreenRect.Center.X > 270f);
        Assert.True(left.ScreenRect.Center.Y < 480f, "the label stands above the bot's middle");
        Assert.Equal(0f, behind.Alpha);
        Assert.Equal(1f, left.GameObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// Sets the window size together with the camera, because both decide where a world point lands
    /// on screen. Call it before Show, so the labels are first laid out at that size.
    /// </summary>
    private HexDerby.Engine.Rendering.Camera MainCamera(int width, int height)
    {
        ui.Engine.Input.ScreenSize = new Vector2(width, height);
        ui.Engine.Input.SafeArea = new HexDerby.Engine.Mathematics.Rect(0f, 0f, width, height);
        var obj = ui.Scene.CreateObject("Camera");
        obj.Tag = HexDerby.Engine.Rendering.Camera.MAIN_TAG;
        var camera = obj.AddComponent<HexDerby.Engine.Rendering.Camera>();
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X
    /// 100 and one starting at X 100 are apart.
    /// </summary>
    private static bool Overlap(HexDerby.Engine.Mathematics.Rect a, HexDerby.Engine.Mathematics.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Takes the first label of the name, which is enough only where the test's bot names are
    /// unique.
    /// </summary>
    private NameLabel Label(string name) => screen.BotNames[name][0].GetComponent<NameLabel>()!;

    private HexDerby.Engine.Mathematics.Rect Plate(string name) =>
        screen.BotNames[name][0].Transform.Find("Plate")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void Labels_of_cars_at_the_edges_stay_whole_on_screen_and_those_of_cars_out_of_view_hide(int width, int height)
    {
        var camera = MainCamera(width, height);
        Show("Left edge", "Right edge", "Top edge", "Far out", "Middle");
        // at 10 units in front of the camera the view reaches this far to each side
        float halfHeight = 10f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        // The field of view is vertical, so the width follows from the aspect ratio: at 1280x720
        // it is about 1.78 times the half height, at 540x960 about 0.56 times.
        float halfWidth = halfHeight * width / height;
        // At 99% of the half width, a label centred on its car would be cut by the window, so it
        // has to be pushed inwards.
        ui.Game.Bots[0].Transform.Position = new Vector3(-halfWidth * 0.99f, -1f, 0f);
        ui.Game.Bots[1].Transform.Position = new Vector3(halfWidth * 0.99f, -1f, 0f);
        ui.Game.Bots[2].Transform.Position = new Vector3(0f, halfHeight - 1.7f, 0f); // its label point is at the top edge
        ui.Game.Bots[3].Transform.Position = new Vector3(halfWidth * 3f, 0f, 0f);
        ui.Game.Bots[4].Transform.Position = new Vector3(0f, -3f, 0f);
        ui.Step(2);
        // Lays the interface out once more, so the rectangles read below match the labels' latest
        // positions.
        ui.Engine.UI.Layout();

        foreach (var name in new[] { "Left edge", "Right edge", "Top edge", "Middle" })
        {
            var r = Plate(name);
            Assert.True(Label(name).IsOnScreen, $"{name} is hidden");
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"at {width}x{height} the label '{name}' at {r} is cut by the window's edge");
        }
        // Keeps a label from being pushed too far in: at width 540 the left plate must start
        // before 108 and the right one end after 432.
        Assert.True(Plate("Left edge").X < width * 0.2f && Plate("Right edge").XMax > width * 0.8f, "edge labels stay near their cars");
        Assert.False(Label("Far out").IsOnScreen);
        Assert.Equal(0f, screen.BotNames["Far out"][0].GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Where_labels_overlap_the_farther_cars_fades_and_the_nearer_draws_on_top()
    {
        MainCamera(540, 960);
        Show("Far", "Near", "Aside");
        // Seen from z -10, "Far" is 13 units deep and "Near" 12.5, almost in one line, while
        // "Aside" is at a similar depth but well to the left.
        ui.Game.Bots[0].Transform.Position = new Vector3(0.2f, 0f, 3f);
        ui.Game.Bots[1].Transform.Position = new Vector3(0f, 0f, 2.5f);
        ui.Game.Bots[2].Transform.Position = new Vector3(-4f, 0f, 2.5f);
        ui.Step(2);
        ui.Engine.UI.Layout();

        // Checks the setup itself, as the fading below would prove nothing if the plates did not
        // overlap.
        Assert.True(Overlap(Plate("Far"), Plate("Near")), "the fixture's two labels overlap on screen");
        Assert.False(Overlap(Plate("Aside"), Plate("Near")));
        float AlphaOf(string name) => screen.BotNames[name][0].GetComponent<CanvasGroup>()!.Alpha;
        Assert.Equal(screen.fadedLabelAlpha, AlphaOf("Far"));
        Assert.Equal(1f, AlphaOf("Near"));
        Assert.Equal(1f, AlphaOf("Aside"));
        var order = screen.namesContainerTransform!.Transform.Children.Select(c => c.GameObject).ToList();
        // Later siblings are drawn over earlier ones, so the nearer label needs the higher index
        // even though its bot was added second.
        Assert.True(order.IndexOf(screen.BotNames["Near"][0]) > order.IndexOf(screen.BotNames["Far"][0]), "the nearer label draws later");

        // once the near car drives off to the side, the far label is clear again
        ui.Game.Bots[1].Transform.Position = new Vector3(4f, 0f, 2.5f);
        ui.Step(2);
        // The fade has to be worked out anew as cars move, not kept from an earlier overlap.
        Assert.Equal(1f, AlphaOf("Far"));
    }
}
