using HexDerby.Desktop.Audio;
using HexDerby.Desktop.Input;
using HexDerby.Desktop.Platform;
using HexDerby.Desktop.Rendering;
using HexDerby.Desktop.Text;
using HexDerby.Desktop.UI;
using HexDerby.Desktop.Window;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using EstimatedFontMetrics = HexDerby.Engine.UI.EstimatedFontMetrics;

namespace HexDerby.Desktop;

/// <summary>
/// Runs an engine in a native window: opens it, plugs in the renderer, the input, the audio device and the fonts,
/// ticks the engine once a frame and takes screenshots. One per process (raylib has one window).
/// </summary>
/// <remarks>
/// Exit codes of <see cref="Run"/>: 0 done, 1 a screenshot could not be written, 2 the script failed. Without a
/// display the constructor throws <see cref="InvalidOperationException"/> with a message saying what is missing.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    public const int EXIT_OK = 0;
    public const int EXIT_SCREENSHOT_FAILED = 1;
    public const int EXIT_SCRIPT_FAILED = 2;

    private readonly GameEngine engine;
    private readonly DesktopOptions options;
    private readonly ILogger log;
    private readonly RaylibAudio audio;
    private readonly WindowKeeper window;
    private readonly WindowHiddenWatch? hiddenWatch;
    private readonly int? lastFrame;

    /// <summary>Largest side the window is created with before it takes its size (a hidden window never draws).</summary>
    private const int OPENING_LIMIT = 4096;
    private long frames;
    private bool disposed;

    /// <summary>
    /// Starts what the window's start-up can have done on worker threads ahead of it (asking fontconfig for faces);
    /// call it before constructing the host, when the host will use system fonts.
    /// </summary>
    public static void BeginStartupWork() => FontDiscovery.BeginFind();

    public DesktopHost(GameEngine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        this.engine = engine;
        this.options = options;
        log = engine.GetLogger("Desktop");
        if (DisplayCheck.Problem(out IntPtr probe) is { } problem)
        {
            throw new InvalidOperationException($"The game window cannot be opened: {problem}. Set DISPLAY (or start Xvfb), or run with --headless.");
        }
        RaylibLog.Install(engine.GetLogger("Raylib"));

        // The window opens hidden and gets its real size before it is shown: raylib fixes its drawing scale at the
        // framebuffer-to-window ratio it finds when the window opens, so a window manager shrinking a shown window
        // (one asked larger than the screen) would leave everything drawn squashed for the rest of the run.
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Min(options.Width, OPENING_LIMIT), Math.Min(options.Height, OPENING_LIMIT), options.Title);
        DisplayCheck.Release(probe);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                "The game window could not be opened (see the raylib messages above). Set DISPLAY (or start Xvfb), or run with --headless.");
        }
        Raylib.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
        window = WindowKeeper.Open(options, engine.GetLogger("Window"));
        hiddenWatch = WindowHiddenWatch.TryOpen(options.Title, engine.GetLogger("Window"));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(options.FpsCap);
        Image icon = WindowIcon.Create();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);

        Renderer = new FrameRenderer(log);
        Renderer.Gpu.ReleasesMeshArrays = options.ReleaseUploadedMeshArrays;
        Fonts = new FontLibrary(engine.GetLogger("Fonts"), options.UseSystemFonts);
        Fonts.AddTexts(options.PreloadTexts);
        engine.UI.FontMetrics = Fonts;
        Ui = new UiRenderer(Fonts, Renderer.Gpu, log);
        Renderer.AddOverlay(Ui);
        engine.Renderer = Renderer;

        Input = new DesktopInput(options.Dpi, options.SafeArea) { HiddenSinceLastPoll = hiddenWatch is null ? null : hiddenWatch.TakeHidden };
        engine.GamepadDevice = new RaylibGamepad();
        if (options.Script is not null)
        {
            Script = new ScriptDriver(engine, options.Script, Input) { ScreenshotHandler = Renderer.RequestScreenshot };
            engine.InputSource = Script;
        }
        else
        {
            engine.InputSource = Input;
        }

        audio = new RaylibAudio(engine.GetLogger("Audio"));
        engine.Audio.Backend = audio;
        UrlOpener = new XdgUrlOpener(engine.GetLogger("Links")) { Clipboard = Raylib.SetClipboardText };

        if (options.ScreenshotPath is not null)
        {
            lastFrame = options.Frames ?? DesktopOptions.DEFAULT_SCREENSHOT_FRAME;
        }
        else
        {
            lastFrame = options.Frames;
        }
    }

    public FrameRenderer Renderer { get; }
    public FontLibrary Fonts { get; }
    public UiRenderer Ui { get; }
    public DesktopInput Input { get; }

    /// <summary>The script being played, or null.</summary>
    public ScriptDriver? Script { get; }

    public XdgUrlOpener UrlOpener { get; }

    /// <summary>True when the audio device opened; otherwise the game runs silent.</summary>
    public bool HasAudio => audio.IsAvailable;

    /// <summary>Frames run so far.</summary>
    public long FrameCount => frames;

    /// <summary>Runs <paramref name="engine"/> in a window until it closes, the frame limit is reached or a script ends.</summary>
    public static int Run(GameEngine engine, DesktopOptions options)
    {
        using var host = new DesktopHost(engine, options);
        return host.RunToEnd();
    }

    /// <summary>Runs one frame; false once the run should end (window closed, frame limit, the script's end, quit or failure).</summary>
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Raylib.WindowShouldClose() || engine.QuitRequested)
        {
            return false;
        }
        if (options.ScreenshotPath is not null && frames + 1 == lastFrame)
        {
            Renderer.RequestScreenshot(options.ScreenshotPath);
        }
        engine.Tick();
        frames++;
        window.Update(FullscreenKeyPressed(), engine.Time.UnscaledTimeAsDouble);
        // a script that ran out of lines ends the run as quit would: its last line's screenshot was taken in this frame
        if (Script is { IsFinished: true })
        {
            return false;
        }
        return lastFrame is null || frames < lastFrame;
    }

    /// <summary>True when the window is in borderless fullscreen.</summary>
    public bool IsFullscreen => window.IsFullscreen;

    // F11 reaches the game's input (so a script can press it); Alt+Enter is read here, since the game sees no Alt
    private bool FullscreenKeyPressed() =>
        engine.Input.GetKeyDown(Key.F11)
        || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    public int RunToEnd()
    {
        while (Step())
        {
        }
        if (Script?.Failure is { } failure)
        {
            log.LogError("The script failed: {Failure}", failure);
            return EXIT_SCRIPT_FAILED;
        }
        if (options.ScreenshotPath is not null && Renderer.LastScreenshot is null)
        {
            log.LogError("No screenshot was written to {Path}: {Error}", options.ScreenshotPath, Renderer.LastScreenshotError ?? "the window closed first");
            return EXIT_SCREENSHOT_FAILED;
        }
        if (Renderer.LastScreenshotError is not null)
        {
            return EXIT_SCREENSHOT_FAILED;
        }
        return EXIT_OK;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (engine.Renderer == Renderer)
        {
            engine.Renderer = null;
        }
        engine.InputSource = null;
        engine.GamepadDevice = null;
        if (engine.Audio.Backend == audio)
        {
            engine.Audio.Backend = null;
        }
        if (engine.UI.FontMetrics == Fonts)
        {
            engine.UI.FontMetrics = EstimatedFontMetrics.Instance;
        }
        window.Save();
        hiddenWatch?.Dispose();
        audio.Dispose();
        Ui.Dispose();
        Fonts.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
