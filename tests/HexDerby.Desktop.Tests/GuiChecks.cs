using System.Text.Json;
using HexDerby.Desktop.Rendering;
using HexDerby.Engine;
using HexDerby.Engine.Time;
using HexDerby.Testing.Scenes;

namespace HexDerby.Desktop.Tests;

/// <summary>
/// The window checks, each run in its own process under a display: they draw, read pixels back and print one
/// <c>RESULT {json}</c> line for the test to judge.
/// </summary>
internal static partial class GuiChecks
{
    public const string RESULT_PREFIX = "RESULT ";

    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: HexDerby.Desktop.Tests CHECK [ARGS]");
            return 64;
        }
        string[] rest = args[1..];
        return args[0] switch
        {
            "demo" => Demo(rest),
            "redbox" => RedBox(),
            "faces" => Faces(),
            "texoffset" => TextureOffset(),
            "shadow" => Shadow(),
            "resize" => Resize(),
            "preview" => Preview(),
            "audio" => Audio(),
            "uitap" => UiTap(rest),
            "cjk" => Cjk(rest),
            "run" => RunHost(rest),
            "altenter" => AltEnter(),
            "shop" => Shop.ShopChecks.Run(rest),
            "layout" => Layout.LayoutChecks.Run(rest),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"unknown check '{name}'");
        return 64;
    }

    internal static void Report(object result) => Console.WriteLine(RESULT_PREFIX + JsonSerializer.Serialize(result));

    internal static readonly SimulatedClock clock = new();

    internal static GameEngine NewEngine(bool realClock = false) =>
        new(realClock ? new RealClock() : clock, new StderrLogger(), seed: 1);

    /// <summary>One frame 1/60 s after the last on the simulated clock.</summary>
    internal static bool Step(DesktopHost host)
    {
        clock.Advance(1.0 / 60.0);
        return host.Step();
    }

    /// <summary>demo OUT.png [WIDTH HEIGHT FRAMES]: the demo scene's screenshot, through the host's own option.</summary>
    private static int Demo(string[] args)
    {
        int width = args.Length > 1 ? int.Parse(args[1]) : DesktopOptions.DEFAULT_WIDTH;
        int height = args.Length > 2 ? int.Parse(args[2]) : DesktopOptions.DEFAULT_HEIGHT;
        int frames = args.Length > 3 ? int.Parse(args[3]) : 90;
        using var engine = NewEngine(realClock: true);
        DemoScene.Register(engine.Scenes);
        engine.Scenes.LoadSceneNow(DemoScene.NAME);
        return DesktopHost.Run(engine, new DesktopOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = args[0], FpsCap = 0, Vsync = false });
    }

    /// <summary>Opens a host, runs <paramref name="frames"/> frames and hands back the last one's pixels.</summary>
    internal static ScreenImage Capture(DesktopHost host, int frames = 2)
    {
        ScreenImage? image = null;
        for (int i = 0; i < frames - 1; i++)
        {
            Step(host);
        }
        host.Renderer.RequestCapture(img => image = img);
        Step(host);
        return image ?? throw new InvalidOperationException("The frame was not captured.");
    }

    internal static DesktopOptions Options(int width = 320, int height = 480) =>
        new() { Width = width, Height = height, FpsCap = 0, Vsync = false, Msaa = false, Resizable = false };
}

