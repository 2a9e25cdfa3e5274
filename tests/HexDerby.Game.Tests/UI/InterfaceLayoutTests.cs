/*
 * Opens the game's screens and popups at several window sizes and measures where their buttons and
 * texts land. Each layout test first sets the input's screen size and safe area, then opens the
 * view, steps once and calls Layout, and only then reads rectangles and text lines. Open is the
 * shared route to a view: it shows the menu, moves on from there and returns the button names the
 * caller must find. Overlap is the common test for two rectangles touching, with half a pixel of
 * slack. The last test leaves sizes aside and runs the registered popup templates through creation
 * and closing.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// The authored interface at the window sizes the game supports: every view can be reached, its buttons carry the
/// names scripts tap, all of them lie inside the window without covering one another, and its texts fit their boxes.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class InterfaceLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every view and size starts
    /// with its own fixture and no open popup carries over.
    /// </summary>
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Pairs each of the 14 views with each of the 5 sizes, giving 70 cases. A name added here also
    /// needs a branch in Open, which throws for a view it doesn't know.
    /// </summary>
    public static TheoryData<string, int, int> Views()
    {
        var data = new TheoryData<string, int, int>();
        var sizes = new[] { (540, 960), (1080, 1920), (720, 1600), (768, 1024), (1920, 1080) };
        foreach (var view in new[] { "menu", "final", "final-taken", "tutorial", "tutorial-2", "gloves", "rocket", "rate", "settings", "gdpr", "noad", "missions", "shop", "pause" })
        {
            foreach (var (w, h) in sizes)
            {
                data.Add(view, w, h);
            }
        }
        return data;
    }

    /// <summary>
    /// Twelve racers whose second value falls from 12 to 1. The one named "Player" is at index 9
    /// and so gets 12 - 9 = 3, the same place that Open passes to the final screen.
    /// </summary>
    private static readonly RacerInfo[] standings = Enumerable.Range(0, 12)
        .Select(i => new RacerInfo(i == 9 ? "Player" : "Racer " + i, 12 - i, 15))
        .ToArray();

    /// <summary>Opens a view and returns the buttons it must offer.</summary>
    private string[] Open(string view)
    {
        // Switched on before the menu is set up, because the menu case expects GlovesButton among
        // its buttons.
        ui.Meta.ShowAdForGloves = true;
        var menu = ui.Screens.ShowScreen<MenuScreen>();
        // Needs at least two levels in the config, as entries 0 and 1 are both read.
        menu.Setup(ui.Meta, ui.Config, null!, ui.Links, ui.Config.Levels[0], ui.Config.Levels[1]);
        ui.RunSeconds(0.5);
        // Cases that return here do their own waiting and name their buttons at once. Cases that
        // break share the wait and the second switch below, and so does an unknown view, which
        // ends in the exception there.
        switch (view)
        {
            case "menu":
                return new[] { "PlayButton", "SettingsButton", "GlovesButton", "RocketButton", "ShopButton", "MissionsButton" };
            case "shop":
                // The shop is reached by tapping its button in the menu, so this case also depends
                // on the menu being shown and that button being tappable.
                ui.Tap("ShopButton");
                ui.RunSeconds(0.5);
                return new[] { "CloseStoreButton", "SettingsButton", "NextPageButton", "ShopVideoButton" };
            case "final":
            case "final-taken":
                // The rewarded video has to be ready before Setup, since the screen is then
                // expected to offer ShowAdButton.
                ui.Ads.Sdk.RewardedReady = true;
                ui.Screens.ShowScreen<FinalScreen>().Setup(ui.Meta, ui.Game, ui.Config, 3, standings);
                // The wait follows the configured delay, so changing the config doesn't break the
                // test: a delay of 2 seconds would run 2.5 before SkipAdButton is looked for.
                ui.RunSeconds(ui.Config.SkipAdDelay + 0.5);
                if (view == "final")
                {
                    return new[] { "ShowAdButton", "SkipAdButton" };
                }
                // No wait follows the tap, so ContinueButton has to be there by the time the
                // caller has made its single step.
                ui.Tap("ShowAdButton");
                return new[] { "ContinueButton" };
            case "tutorial":
            case "tutorial-2":
                ui.Screens.ShowScreen<TutorialScreen>().Setup(ui.Config, ui.Meta);
                ui.RunSeconds(0.5);
                if (view == "tutorial")
                {
                    return new[] { "NextStepButton" };
                }
                ui.Tap("NextStepButton");
                return new[] { "CloseAreaButton" };
            case "gloves":
                ui.Screens.ShowPopup<GlovesRewardPopup>().Setup(ui.Meta, GamePlace.Menu, null);
                break;
            case "rocket":
                ui.Screens.ShowPopup<RocketRewardPopup>().Setup(ui.Meta, GamePlace.Menu, null);
                break;
            case "rate":
                ui.Screens.ShowPopup<RateUsPanel>().Setup(ui.Meta, ui.Config, ui.Links);
                break;
            case "settings":
                ui.Screens.ShowPopup<SettingsPopup>().Setup(ui.Meta, ui.Config, ui.Meta.Sound, ui.Links);
                break;
            case "gdpr":
                ui.Screens.ShowPopup<GDPRPopup>().Setup(ui.Config, ui.Meta, ui.Links);
                break;
            case "noad":
                ui.Screens.ShowPopup<NoAdPopup>();
                break;
            case "missions":
                ui.Tap("MissionsButton");
                break;
            case "pause":
                ui.Screens.ShowPopup<PausePopup>().Setup(ui.Meta, ui.Meta.Sound);
                break;
        }
        // Lets the popup opened above finish its opening, so that its buttons are measured at
        // rest.
        ui.RunSeconds(0.6);
        return view switch
        {
            "gloves" or "rocket" => new[] { "CloseButton", "GetRewardedButton" },
            "rate" => new[] { "CloseButton", "Star1", "Star2", "Star3", "Star4", "Star5", "RateButton" },
            "settings" => new[] { "CloseButton", "TermsAndPrivacyButton" },
            "gdpr" => new[] { "CloseButton", "PrivacyButton", "TermsButton", "AcceptButton" },
            "noad" => new[] { "CloseButton", "OkButton" },
            "missions" => new[] { "CloseButton" },
            "pause" => new[] { "CloseButton", "ResumeButton" },
            _ => throw new ArgumentOutOfRangeException(nameof(view), view, null),
        };
    }

    /// <summary>
    /// Takes the names from Open and checks in three passes: each button exists and lies inside the
    /// window, no two buttons overlap, and each visible text fits its box. The messages name the
    /// view, and those about buttons the size as well, so a failing case can be told from its
    /// output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Every_button_is_tappable_inside_the_window_apart_from_the_others_and_every_text_fits(string view, int width, int height)
    {
        var screenSize = new Vector2(width, height);
        // Size and safe area are set before the view opens, so it is shown at the tested size from
        // the start. The safe area equals the whole window, which means no inset is tested here.
        ui.Engine.Input.ScreenSize = screenSize;
        ui.Engine.Input.SafeArea = new Rect(0f, 0f, width, height);
        var names = Open(view);
        ui.Step();
        // Rectangles and text lines are read directly after this, so the layout has to be current.
        ui.Engine.UI.Layout();

        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in names)
        {
            var button = ui.Engine.UI.FindButton(name);
            Assert.True(button is not null, $"{view} at {width}x{height}: no tappable '{name}'");
            Rect r = button!.RectTransform.ScreenRect;
            // The close area must exist like the other buttons but is left out of the window and
            // overlap checks.
            if (name != "CloseAreaButton")
            {
                // Half a pixel of rounding is allowed on each side: at a width of 540 a right edge
                // of 540.4 passes and 540.6 fails.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                    $"{view} at {width}x{height}: '{name}' at {r} leaves the window");
                rects.Add((name, r));
            }
        }
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no button with itself; the menu's six
            // buttons give 15 pairs.
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{view} at {width}x{height}: '{rects[i].Name}' covers '{rects[j].Name}'");
            }
        }

        var texts = new List<Text>();
        ui.Scene.FindObjectsOfType(texts);
        foreach (var text in texts)
        {
            // Hidden and empty texts have nothing to fit, and texts under a NameLabel are exempt
            // from the box check.
            if (!text.IsActiveAndEnabled || text.Value.Length == 0 || text.GameObject.GetComponentInParent<NameLabel>() is not null)
            {
                continue;
            }
            var box = text.RectTransform.Size;
            float tallest = text.LineCount * text.LineHeight;
            // Lines may exceed the box by a quarter of its height plus 2: a box 40 high allows 52,
            // so two lines of 24 pass with 48 and two of 27 fail with 54.
            Assert.True(tallest <= box.Y * 1.25f + 2f, $"{view}: '{text.Value}' needs {tallest:0} of {box.Y:0} in height");
            for (int i = 0; i < text.LineCount; i++)
            {
                // Width is checked line by line, because a wrapped text is only as wide as its
                // widest line.
                Assert.True(text.GetLine(i).Width <= box.X + 2f, $"{view}: '{text.Value}' is wider than its box");
            }
        }
    }

    /// <summary>
    /// The five sizes used by Views, with 1280x720 added.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 1080, 1920 }, { 720, 1600 }, { 768, 1024 }, { 1920, 1080 }, { 1280, 720 } };

    /// <summary>
    /// Opens the shop and compares three groups of rectangles: the two price tags, the buttons and
    /// the page dots. It then checks buttons, dots and the sheet against the top edge of the
    /// banner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_shops_coin_tags_cover_no_button_nor_page_dot_and_the_sheet_ends_at_the_banner(int width, int height)
    {
        ui.Engine.Input.ScreenSize = new Vector2(width, height);
        ui.Engine.Input.SafeArea = new Rect(0f, 0f, width, height);
        Open("shop");
        ui.Step();
        ui.Engine.UI.Layout();
        var menu = ui.All<MenuScreen>().Single();
        // a fresh profile's coins buy neither car: both tags show
        Assert.True(ui.Player.SoftMoney < MenuScreen.OPEN_CAR_PRICE);
        var tags = new[] { menu.openSkinShortfall!, menu.specialOfferShortfall! };
        Assert.All(tags, t => Assert.True(t.ActiveInHierarchy));

        var others = new List<(string Name, Rect Rect)>();
        // Found by object name in the scene instead of through FindButton, so a button that can't
        // be tapped at the moment is measured too.
        foreach (var name in new[] { "CloseStoreButton", "NextPageButton", "PreviousPageButton", "ShopVideoButton", "OpenSkinButton", "SpecialOfferButton" })
        {
            var obj = ui.Scene.Find(name)!;
            others.Add((name, obj.GetComponent<RectTransform>()!.ScreenRect));
        }
        // the buy buttons are disabled at these coins, so the tappable-button check above leaves them out
        for (int i = 0; i < others.Count; i++)
        {
            for (int j = i + 1; j < others.Count; j++)
            {
                Assert.False(Overlap(others[i].Rect, others[j].Rect), $"at {width}x{height} {others[i].Name} covers {others[j].Name}");
            }
        }
        // The dots join the list only after the buttons were compared with each other. They are
        // therefore tested against the tags and the banner, but not against the buttons or one
        // another.
        foreach (var dot in menu.shopPageDots)
        {
            others.Add((dot.GameObject.Name, dot.RectTransform.ScreenRect));
        }
        foreach (var tag in tags)
        {
            var r = tag.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var (name, other) in others)
            {
                Assert.False(Overlap(r, other), $"at {width}x{height} the tag of {tag.Transform.Parent!.GameObject.Name} at {r} covers {name} at {other}");
            }
            var text = tag.GetComponentInChildren<Text>()!;
            Assert.Equal(1, text.LineCount);
            Assert.True(text.GetLine(0).Width <= text.RectTransform.Size.X, $"'{text.Value}' is wider than its tag");
        }
        // The tags are not in the list of others, so their own overlap needs a separate check.
        Assert.False(Overlap(tags[0].GetComponent<RectTransform>()!.ScreenRect, tags[1].GetComponent<RectTransform>()!.ScreenRect));

        // the banner takes the bottom bannerHeight of the interface: the sheet stands on it and every button above it
        float bannerTop = height - ui.Config.BannerHeight * ui.Screens.UiRoot.ScaleFactor;
        var sheet = ui.Scene.Find("Sheet")!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows downward, and the scale factor turns the banner's height from interface units
        // into pixels. With a height of 1920, a banner of 100 units and a scale of 1.5 the banner
        // starts at 1770, and the sheet must end between 1768 and 1770.5.
        Assert.InRange(sheet.YMax, bannerTop - 2f, bannerTop + 0.5f);
        Assert.All(others, o => Assert.True(o.Rect.YMax <= bannerTop + 0.5f, $"at {width}x{height} {o.Name} at {o.Rect} runs under the banner from {bannerTop:0}"));
        Assert.True(sheet.Y >= 0f, $"at {width}x{height} the sheet at {sheet} leaves the window's top");
    }

    /// <summary>
    /// Sets up the same screen again for places 1 to 4, so each round must replace the text left by
    /// the one before.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void Every_places_congratulation_stands_on_one_line_inside_its_box(int width, int height)
    {
        ui.Engine.Input.ScreenSize = new Vector2(width, height);
        ui.Engine.Input.SafeArea = new Rect(0f, 0f, width, height);
        var screen = ui.Screens.ShowScreen<FinalScreen>();
        for (int place = 1; place <= 4; place++)
        {
            screen.Setup(ui.Meta, ui.Game, ui.Config, place, standings);
            ui.Step();
            ui.Engine.UI.Layout();
            var text = screen.congratsText!;
            Assert.True(text.LineCount == 1, $"place {place} at {width}x{height}: '{text.Value}' takes {text.LineCount} lines");
            Assert.True(text.GetLine(0).Width <= text.RectTransform.Size.X, $"'{text.Value}' is wider than its box");
            // The font size in use must be the authored one, so a text that fits only because it
            // was shrunk fails.
            Assert.Equal(text.FontSize, text.ResolvedFontSize);
        }
    }

    /// <summary>
    /// Two rectangles overlap when they share more than half a pixel on both axes. If one ends at X
    /// 100, a neighbour starting at 100 or 99.6 counts as clear, while one starting at 99 overlaps
    /// when their heights also cross.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// Creates each template directly in the scene, without ShowPopup, and closes it through its
    /// own button.
    /// </summary>
    [Fact]
    public void Every_popup_template_has_both_close_controls_an_opening_animation_and_goes_away_when_closed()
    {
        ui.Screens.ShowScreen<GameScreen>().Setup(ui.Meta, ui.Config, ui.Game);
        foreach (var (type, template) in ui.Screens.popupPrefabs)
        {
            var obj = ui.Scene.Instantiate(template, ui.Screens.Transform);
            // Single fails when a template carries no popup component or more than one. The exact
            // type is compared next because OfType would also accept a subclass of the registered
            // type.
            var popup = obj.Components.OfType<BasePopup>().Single();
            Assert.Equal(type, popup.GetType());
            Assert.NotNull(popup.closeButton);
            Assert.NotNull(popup.closeAreaButton);
            Assert.NotNull(popup.animator);
            Assert.True(popup.IsOpen, $"{type.Name} opens on creation");
            ui.RunSeconds(0.5);
            // Raises the click directly, so this doesn't depend on where the button lies. The run
            // after it gives the closing animation time to end, since the object is destroyed only
            // then.
            popup.closeButton!.Clicked.Invoke();
            ui.RunSeconds(0.5);
            Assert.False(obj.IsAlive, $"{type.Name} is gone after closing");
        }
        // Pins the number of registered popups, so adding or removing one means changing this
        // figure.
        Assert.Equal(9, ui.Screens.popupPrefabs.Count);
    }
}
