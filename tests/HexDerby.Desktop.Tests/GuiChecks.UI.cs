/*
 * Runs the UI checks in a real window: which button a tap reaches, whether Chinese and Korean text
 * gets real glyphs, and a full run driven by command-line options. The tap and text checks build a
 * canvas with AddCanvas, open a DesktopHost on it, advance it themselves and pass their findings
 * to Report. They return 0 whatever they found, whereas RunHost leaves the loop to DesktopHost.Run
 * and returns its exit code.
 */
using System.Numerics;
using HexDerby.Desktop.Input;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Testing.Scenes;
using Image = HexDerby.Engine.UI.Image;
using UiText = HexDerby.Engine.UI.Text;

namespace HexDerby.Desktop.Tests;

internal static partial class GuiChecks
{
    /// <summary>
    /// Relative points tapped by the UI scaling check: the middle of each button, gaps between them, a point just
    /// inside a corner of the top-left button and one just left of it (buttons pivot at their anchors).
    /// </summary>
    internal static readonly Vector2[] tapPoints =
    [
        new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.5f, 0.5f),
        new(0.5f, 0.25f), new(0.25f, 0.5f), new(0.44f, 0.35f), new(0.17f, 0.25f), new(0.9f, 0.9f),
    ];

    /// <summary>
    /// Builds the root object completely, RectTransform before Canvas, and only then adds it to the
    /// scene. Callers hang their elements under canvas.RectTransform.
    /// </summary>
    private static Canvas AddCanvas(Scene scene)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        scene.Add(root);
        return canvas;
    }

    /// <summary>uitap WIDTH HEIGHT: four buttons and one in the middle; which one does each relative point reach?</summary>
    private static int UiTap(string[] args)
    {
        int width = int.Parse(args[0]);
        int height = int.Parse(args[1]);
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("UiTap");
        var canvas = AddCanvas(scene);
        var clicked = new List<string>();
        void AddButton(string name, Vector2 anchor, Vector2 size)
        {
            var rt = canvas.RectTransform.CreateChild(name);
            rt.Place(anchor, size);
            rt.GameObject.AddComponent<Image>().CornerRadius = 30f;
            rt.GameObject.AddComponent<Button>().Clicked.AddListener(() => clicked.Add(name));
        }
        // Anchors count up from the bottom, tap points down from the top, so this button answers
        // to the point (0.25, 0.25). On a canvas 1080 units wide it spans 195 to 495 and TopRight
        // 585 to 885, so a tap at half the width (540) falls between them.
        AddButton("TopLeft", new Vector2(0.25f, 0.75f), new Vector2(300f, 300f));
        AddButton("TopRight", new Vector2(0.75f, 0.75f), new Vector2(300f, 300f));
        AddButton("BottomLeft", new Vector2(0.25f, 0.25f), new Vector2(300f, 300f));
        AddButton("BottomRight", new Vector2(0.75f, 0.25f), new Vector2(300f, 300f));
        AddButton("Middle", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));

        using var host = new DesktopHost(engine, Options(width, height));
        var scripted = new ScriptedInput();
        // Scripted taps are laid over the window's input, which still supplies the screen size
        // that the report reads.
        engine.InputSource = new CompositeInput(host.Input, scripted);
        // One frame runs before the first tap, so the interface has been through a frame at this
        // window size.
        Step(host);
        var results = new List<string>();
        foreach (var rel in tapPoints)
        {
            // Clicks are cleared for each point, so a late click would be credited to the next
            // one; the three frames after the tap leave time for it to arrive.
            clicked.Clear();
            scripted.Tap(new Vector2(rel.X * width, rel.Y * height));
            for (int i = 0; i < 3; i++)
            {
                Step(host);
            }
            // A dash stands for a tap that reached nothing. Names joined by a plus sign reveal a
            // tap that fired more than one click. Results keep the order of tapPoints.
            results.Add(clicked.Count == 0 ? "-" : string.Join("+", clicked));
        }
        Report(new
        {
            ScreenWidth = engine.Input.ScreenSize.X,
            ScreenHeight = engine.Input.ScreenSize.Y,
            canvas.ScaleFactor,
            Hits = results,
        });
        return 0;
    }

    /// <summary>cjk [builtin]: three labels on black — Chinese and Korean, question marks, Latin — and their lit pixels.</summary>
    private static int Cjk(string[] args)
    {
        bool builtIn = args.Length > 0 && args[0] == "builtin";
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("Cjk");
        var canvas = AddCanvas(scene);
        var back = canvas.RectTransform.CreateChild("Back");
        back.Stretch();
        // No camera is added to this scene, so a black image over the whole canvas provides the
        // dark ground against which lit pixels are counted.
        back.GameObject.AddComponent<Image>().Color = Color.Black;
        // The first two labels have four characters each, so if every CJK character fell back to a
        // question mark, both would draw the same picture.
        string[] labels = ["你好안녕", "????", "Hello"];
        for (int i = 0; i < labels.Length; i++)
        {
            var rt = canvas.RectTransform.CreateChild("Label" + i);
            // Labels hang from the top left corner, each 300 canvas units below the one before.
            rt.Place(new Vector2(0f, 1f), new Vector2(1080f, 300f), new Vector2(0f, -300f * i));
            var t = rt.GameObject.AddComponent<UiText>();
            t.Value = labels[i];
            t.FontSize = 200f;
            t.Alignment = BoxAlignment.MiddleLeft;
            t.Color = Color.White;
        }
        using var host = new DesktopHost(engine, Options(540, 960) with { UseSystemFonts = !builtIn });
        var image = Capture(host, frames: 3);
        // Converts the label height to pixels: 960 * 300 / 1920 = 150, so the labels occupy rows
        // 0, 150 and 300 onwards.
        int band = image.Height * 300 / 1920;
        var masks = new bool[labels.Length][];
        var lit = new int[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            masks[i] = new bool[image.Width * band];
            for (int y = 0; y < band; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    bool on = image.GetPixel(x, i * band + y).R > 128;
                    // Each mask is indexed from the top of its own band, not of the picture, so
                    // the same index means the same place within every label.
                    masks[i][y * image.Width + x] = on;
                    lit[i] += on ? 1 : 0;
                }
            }
        }
        int differ = 0;
        for (int k = 0; k < masks[0].Length; k++)
        {
            // Counts the places where the CJK label and the question marks differ. A figure near 0
            // means that the characters were drawn as placeholders, which the lit counts alone
            // could not show.
            differ += masks[0][k] != masks[1][k] ? 1 : 0;
        }
        Report(new
        {
            host.Fonts.UsesBuiltInFont,
            Faces = host.Fonts.FaceNames,
            ChineseFace = host.Fonts.FaceFor('你'),
            KoreanFace = host.Fonts.FaceFor('안'),
            CjkLit = lit[0],
            PlaceholderLit = lit[1],
            LatinLit = lit[2],
            CjkVersusPlaceholder = differ,
        });
        return 0;
    }

    /// <summary>run [--demo] [--width W] [--height H] [--frames N] [--screenshot PATH] [--script FILE]: the host's own run.</summary>
    private static int RunHost(string[] args)
    {
        // Each option copies this record with one value replaced, so options that are not given
        // keep what is set here.
        var options = new DesktopOptions { FpsCap = 0, Vsync = false };
        bool demo = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Options with a value take the next argument through ++i: for "--frames 30" the loop
            // reads 30 and moves on past it. A missing value ends in an index exception, and an
            // unknown option is rejected by name.
            switch (args[i])
            {
                case "--demo": demo = true; break;
                case "--width": options = options with { Width = int.Parse(args[++i]) }; break;
                case "--height": options = options with { Height = int.Parse(args[++i]) }; break;
                case "--frames": options = options with { Frames = int.Parse(args[++i]) }; break;
                case "--screenshot": options = options with { ScreenshotPath = args[++i] }; break;
                case "--script": options = options with { Script = InputScript.Load(args[++i]) }; break;
                case "--safe-area":
                    SafeAreaInsets.TryParse(args[++i], out var insets, out _);
                    options = options with { SafeArea = insets };
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // The host runs its own loop here, so the engine is asked for a real clock.
        using var engine = NewEngine(realClock: true);
        if (demo)
        {
            DemoScene.Register(engine.Scenes);
            engine.Scenes.LoadSceneNow(DemoScene.NAME);
        }
        else
        {
            engine.Scenes.CreateEmpty();
        }
        int code = DesktopHost.Run(engine, options);
        // The director is looked up after the run, while the engine still exists. Clicks is -1 if
        // the active scene has none, which keeps that case apart from a demo with 0 clicks.
        var director = engine.Scenes.Active?.FindObjectOfType<DemoDirector>();
        Report(new { ExitCode = code, Clicks = director?.ButtonClicks ?? -1 });
        return code;
    }
}
