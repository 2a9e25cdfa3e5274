/*
 * Plays a scripted session in a real window and reduces chosen frames to numbers that another
 * process can assert on. Run builds the engine, services and host, wraps the script's screenshot
 * handler so that Measure fills one shared Measures object before each picture, then steps the
 * host until it stops and passes the collected values to GuiChecks.Report. Shot names tie it
 * together: the script turns them into file names, the handler turns those back, and Measure's
 * switch picks what to record by them. LayoutWindowTests starts the run and reads the result by
 * property name.
 */
using HexDerby.App;
using HexDerby.Content.Scenes;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Storage;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;

namespace HexDerby.Desktop.Tests.Layout;

/// <summary>
/// The window check of the layout a new player meets: the real game in a window of the given size with its real
/// fonts, from a fresh profile, played by a script through the shop, its video's ad card, the back key, the missions
/// panel, the first match and the final screen. At each screenshot line it measures what that frame showed (the
/// rectangles of tags, buttons, labels and texts as laid out for drawing) and reports them with the pictures.
/// </summary>
internal static class LayoutChecks
{
    /// <summary>
    /// In the order the script takes them: the test compares this array with Taken element by
    /// element, so a shot added or moved in the script has to be added or moved here too.
    /// </summary>
    public static readonly string[] Shots = ["shop", "ad", "shop-after-escape", "missions", "match-1", "match-2", "match-3", "final"];

    private sealed record Box(string Name, float X, float Y, float W, float H)
    {
        public static Box Of(string name, Rect r) => new(name, r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// A larger Depth means farther away: where two plates overlap, the test wants the label with
    /// the larger Depth to have an Alpha below 1.
    /// </summary>
    private sealed record Label(string Name, Box Plate, float Depth, float Alpha);

    /// <summary>
    /// Holds plain values, not scene objects, so it can still be reported after the host and
    /// services are disposed.
    /// </summary>
    private sealed class Measures
    {
        public List<string> Taken { get; } = [];
        public List<Box> ShopTags { get; } = [];
        public List<Box> ShopControls { get; } = [];
        public Box? Sheet { get; set; }
        public Box? Banner { get; set; }
        public Box? AdClose { get; set; }
        public Box? AdTitleInk { get; set; }
        public int AdTitleLines { get; set; }
        /// <summary>
        /// Starts at the value the test rejects, as ClaimInteractable does, so a shot that was
        /// never measured cannot pass for a closed shop.
        /// </summary>
        public bool StoreOpenAfterEscape { get; set; } = true;
        public bool ClaimShown { get; set; }
        public bool ClaimInteractable { get; set; } = true;
        public List<List<Label>> MatchLabels { get; } = [];
        public string Congrats { get; set; } = "";
        public int CongratsLines { get; set; }
        /// <summary>
        /// In the text's own layout units, like CongratsBox, and not in window pixels; the two are
        /// only compared with each other.
        /// </summary>
        public float CongratsWidest { get; set; }
        public float CongratsBox { get; set; }
    }

    /// <summary>layout OUTDIR WIDTH HEIGHT: runs the script; screenshots land in OUTDIR.</summary>
    public static int Run(string[] args)
    {
        string outDir = Path.GetFullPath(args[0]);
        int width = int.Parse(args[1]);
        int height = int.Parse(args[2]);
        Directory.CreateDirectory(outDir);
        // The profile lives under the output directory, so the player is new only if that
        // directory holds no prefs.json from an earlier run. The test passes a temporary one.
        string dataDir = Path.Combine(outDir, "data");
        Directory.CreateDirectory(dataDir);

        string Shot(string name) => Path.Combine(outDir, name + ".png");
        // steering hard to one side drives the car off the field: the final screen follows
        string fall = $"drag {width * 0.5f:0} {height * 0.73f:0} {width * 0.07f:0} {height * 0.73f:0} 4";
        // One command per line, run in order. In a 540x960 window the steering line comes out as
        // "drag 270 701 38 701 4", since 960 * 0.73 = 700.8 and 540 * 0.07 = 37.8 are rounded.
        string script = string.Join('\n',
            "wait 1.5",
            "tap ShopButton",
            "wait 1.8",
            "screenshot " + Shot("shop"),
            "tap ShopVideoButton",
            "wait 1.0",
            "screenshot " + Shot("ad"),
            "wait 0.1",
            "tap AdCloseButton",
            "wait 0.5",
            // closed before it paid, the video asks first: give the reward up
            "tap AdGiveUpButton",
            "wait 0.5",
            "key ESCAPE",
            "wait 0.3",
            "screenshot " + Shot("shop-after-escape"),
            "wait 1.8",
            "tap MissionsButton",
            "wait 1.0",
            "screenshot " + Shot("missions"),
            "wait 0.1",
            "key ESCAPE",
            "wait 1.0",
            "tap PlayButton",
            "wait 1.5",
            "tap NextStepButton",
            "wait 1",
            "tap CloseAreaButton",
            "wait 0.8",
            "screenshot " + Shot("match-1"),
            "wait 0.4",
            "screenshot " + Shot("match-2"),
            "wait 0.4",
            "screenshot " + Shot("match-3"),
            fall,
            fall,
            fall,
            "wait 10",
            "screenshot " + Shot("final"),
            "wait 0.2",
            "quit");

        var loggers = new StderrLogger();
        using var engine = new GameEngine(GuiChecks.clock, loggers, seed: 2);
        var config = ContentCatalog.CreateBuiltInConfig();
        var options = GuiChecks.Options(width, height) with { Script = InputScript.Parse(script, "layout"), Msaa = true };
        var m = new Measures();
        int exit;
        var profileStore = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
        using (var services = LocalServices.Start(engine, dataDir, "seed=2,consent=does-not-apply,load-latency=0.2,init-delay=0.1", headless: false, loggers, profileStore))
        {
            GameScenes.Register(engine, new GameSetup(config) { Haptics = services.Haptics });
            engine.Scenes.LoadSceneNow(GameScenes.LOADING);
            using var host = new DesktopHost(engine, options);
            // Kept so that the wrapper below can still have the picture written after measuring.
            var picture = host.Script!.ScreenshotHandler;
            // The shot's name is recovered from the path, so "match-1.png" reaches Measure as
            // "match-1".
            host.Script.ScreenshotHandler = path =>
            {
                // the frame about to be drawn still shows what the last one laid out
                Measure(engine, Path.GetFileNameWithoutExtension(path), m);
                picture?.Invoke(path);
            };
            // a new player's first menus have no banner, but the shop must stand clear of the one a returning player
            // sees: once the app controller's start-up rule has run, let the banner show
            while (GuiChecks.Step(host))
            {
                if (engine.Time.FrameCount == 2)
                {
                    // A static flag, which outlives this engine; each check runs in its own child
                    // process, so it does not carry over into another.
                    HexDerby.Game.AdsSystems.Advertisement.CanShowBanner = true;
                }
            }
            // A failed script still falls through to the report, so the test gets the exit code
            // and whatever was measured up to then, with the reason on standard error.
            exit = host.Script.Failure is null ? 0 : DesktopHost.EXIT_SCRIPT_FAILED;
            if (host.Script.Failure is { } failure)
            {
                Console.Error.WriteLine("script failed: " + failure);
            }
        }
        // These property names are a contract with LayoutWindowTests, which looks them up as
        // strings. Shots lists the pictures found on disk, Taken the frames that were measured.
        GuiChecks.Report(new
        {
            ExitCode = exit,
            Width = width,
            Height = height,
            Shots = Shots.Where(s => File.Exists(Shot(s))).ToArray(),
            m.Taken,
            m.ShopTags,
            m.ShopControls,
            m.Sheet,
            m.Banner,
            m.AdClose,
            m.AdTitleInk,
            m.AdTitleLines,
            m.StoreOpenAfterEscape,
            m.ClaimShown,
            m.ClaimInteractable,
            m.MatchLabels,
            m.Congrats,
            m.CongratsLines,
            m.CongratsWidest,
            m.CongratsBox,
        });
        return exit;
    }

    private static void Measure(GameEngine engine, string shot, Measures m)
    {
        var scene = engine.Scenes.Active;
        // Without an active scene the shot stays out of Taken, and the test's comparison with
        // Shots fails.
        if (scene is null)
        {
            return;
        }
        m.Taken.Add(shot);
        switch (shot)
        {
            case "shop":
                foreach (var name in new[] { "OpenSkinButton", "SpecialOfferButton" })
                {
                    // The tag is a child of its button and is recorded under the button's name.
                    // Hidden tags are skipped, and the test expects both to show.
                    var tag = scene.Find(name)?.Transform.Find("Shortfall")?.GameObject;
                    if (tag is { ActiveInHierarchy: true })
                    {
                        m.ShopTags.Add(Box.Of(name, Rect(tag)));
                    }
                }
                foreach (var name in new[] { "CloseStoreButton", "PreviousPageButton", "NextPageButton", "ShopVideoButton", "OpenSkinButton", "SpecialOfferButton", "PageDot1", "PageDot2", "PageDot3" })
                {
                    // Missing or hidden controls are left out, so only what the player can see
                    // takes part in the overlap checks.
                    if (scene.Find(name) is { ActiveInHierarchy: true } obj)
                    {
                        m.ShopControls.Add(Box.Of(name, Rect(obj)));
                    }
                }
                m.Sheet = scene.Find("Sheet") is { } sheet ? Box.Of("Sheet", Rect(sheet)) : null;
                // Null when the banner is hidden, which fails the test: it needs the banner's top
                // edge to compare with the sheet's bottom.
                m.Banner = scene.Find("AdBannerStrip") is { ActiveInHierarchy: true } banner ? Box.Of("Banner", Rect(banner)) : null;
                break;
            case "ad":
                // Both objects are needed, since the test compares the title's right edge with the
                // button's left one.
                if (scene.Find("AdCloseButton") is { } close && scene.Find("AdBadge")?.GetComponent<HexDerby.Engine.UI.Text>() is { } title)
                {
                    m.AdClose = Box.Of("AdCloseButton", Rect(close));
                    m.AdTitleLines = title.LineCount;
                    m.AdTitleInk = Ink("AdBadge", title);
                }
                break;
            case "shop-after-escape":
                // Finding no menu at all counts as still open, so it fails the check.
                m.StoreOpenAfterEscape = scene.FindObjectOfType<MenuScreen>(includeInactive: true)?.IsStoreOpen ?? true;
                break;
            case "missions":
                if (scene.Find("GetRewardButton") is { } claim)
                {
                    m.ClaimShown = claim.ActiveInHierarchy;
                    m.ClaimInteractable = claim.GetComponent<Button>()!.Interactable;
                }
                break;
            case "match-1":
            case "match-2":
            case "match-3":
                var labels = new List<NameLabel>();
                scene.FindObjectsOfType(labels);
                // Adds one list per match shot, even an empty one: the test expects three lists
                // and at least six labels over them together. Labels without a plate are dropped
                // here, which the forced lookup below relies on.
                m.MatchLabels.Add(labels
                    .Where(l => l.IsOnScreen && l.Transform.Find("Plate") is not null)
                    .Select(l => new Label(l.GetComponentInChildren<HexDerby.Engine.UI.Text>()!.Value, Box.Of("Plate", Rect(l.Transform.Find("Plate")!.GameObject)), l.Depth, l.Alpha))
                    .ToList());
                break;
            case "final":
                if (scene.Find("CongratsText")?.GetComponent<HexDerby.Engine.UI.Text>() is { } congrats)
                {
                    m.Congrats = congrats.Value;
                    m.CongratsLines = congrats.LineCount;
                    // DefaultIfEmpty gives 0 for a text without lines, where Max alone would
                    // throw.
                    m.CongratsWidest = Enumerable.Range(0, congrats.LineCount).Select(i => congrats.GetLine(i).Width).DefaultIfEmpty(0f).Max();
                    m.CongratsBox = congrats.RectTransform.Size.X;
                }
                break;
        }
    }

    private static Rect Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!.ScreenRect;

    // where the title's letters are, in window pixels: its lines' extents within its box
    private static Box Ink(string name, HexDerby.Engine.UI.Text text)
    {
        var box = text.RectTransform.ScreenRect;
        // Window pixels per layout unit. A box 300 pixels wide with a Size.X of 200 gives 1.5; if
        // it starts at 50, a line at X 20 with width 100 runs from 80 to 230. A zero width gives 0
        // and avoids the division.
        float pixels = text.RectTransform.Size.X > 0f ? box.Width / text.RectTransform.Size.X : 0f;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < text.LineCount; i++)
        {
            var line = text.GetLine(i);
            left = MathF.Min(left, box.X + line.X * pixels);
            right = MathF.Max(right, box.X + (line.X + line.Width) * pixels);
        }
        // With no lines, left and right still hold their extreme start values, so an empty box at
        // the text's corner is returned. Only the horizontal extent follows the letters; top and
        // height are the whole box's.
        return text.LineCount == 0 ? new Box(name, box.X, box.Y, 0f, box.Height) : new Box(name, left, box.Y, right - left, box.Height);
    }
}
