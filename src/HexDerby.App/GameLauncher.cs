/*
 * Checks the parsed options, prepares the data directory and the loggers, and passes the run to a
 * replay, a set of stream workers, a party, a headless loop or the window, returning the exit
 * code. Run is a chain of early returns whose order matters: its option checks come before the
 * data directory is touched, and replays and --jobs runs branch off before it is prepared.
 * RunHeadless and RunWindow follow the same steps: start a GameRuntime, attach autoplay, attach
 * the recorder, load the first scene, then step. Errors in game callbacks are counted during the
 * run, and ErrorExit turns them into a failure code at the end.
 */
using System.Diagnostics;
using HexDerby.Desktop;
using HexDerby.Desktop.Window;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>Turns parsed options into a run: checks them, prepares the data directory, picks the host.</summary>
internal static class GameLauncher
{
    /// <summary>
    /// Stops at the first problem, prints one line for it and returns EXIT_USAGE, unlike the
    /// parser, which lists its errors together.
    /// </summary>
    public static int Run(AppOptions options)
    {
        // A null fails this pattern, so an option not given passes. Zero is allowed: a headless
        // run then steps no frame, and a window run draws one.
        if (options.Frames is < 0)
        {
            return Usage($"--frames must be 0 or more, not {options.Frames}.");
        }
        if (options.Autoplay is < 0)
        {
            return Usage($"--autoplay must be 0 or more, not {options.Autoplay}.");
        }
        if (!TryParseLevel(options.Verbosity, out var level))
        {
            return Usage($"--log-level '{options.Verbosity}' is not one of trace, debug, information, warning, error.");
        }
        if (options.Headless && options.Screenshot is not null)
        {
            return Usage("--screenshot needs the window; leave out --headless.");
        }
        if (options.Play && options.Autoplay is not null)
        {
            return Usage("--play and --autoplay exclude each other.");
        }
        if (options.Script is not null && options.Autoplay is not null)
        {
            return Usage("--script and --autoplay both drive the input; choose one.");
        }
        if (options.Chaos && options.Autoplay is null)
        {
            return Usage("--chaos runs inside the match robot: give it --autoplay N as well.");
        }
        if (options.Jobs is < 0)
        {
            return Usage($"--jobs must be 0 (one per core) or more, not {options.Jobs}.");
        }
        if (options.Jobs is not null && (options.Autoplay is null || !options.Headless))
        {
            return Usage("--jobs runs autoplay streams side by side: give it --headless --autoplay N as well.");
        }
        if (options.Stream is < 0)
        {
            return Usage($"--stream must be 0 or more, not {options.Stream}.");
        }
        // Skill is 0 when not given, so a typed --skill 0 without --autoplay cannot be told apart
        // and passes.
        if (options.Skill > 0 && options.Autoplay is null)
        {
            return Usage("--skill sets the autoplay robot's driving: give it --autoplay N as well.");
        }
        if (options.Shop && options.Autoplay is null)
        {
            return Usage("--shop lets the autoplay robot buy cars: give it --autoplay N as well.");
        }
        if (options.NoBoosters && options.Party is null && options.Replay is null)
        {
            return Usage("--no-boosters switches a robot party's gloves and rocket launchers off: give it --party K --autoplay N as well.");
        }
        int width = DesktopOptions.DEFAULT_WIDTH;
        int height = DesktopOptions.DEFAULT_HEIGHT;
        // Without --window-size the pattern fails before TryParseSize is called, so the default
        // width and height stand.
        if (options.WindowSize is string size && !TryParseSize(size, out width, out height))
        {
            return Usage($"--window-size '{size}' is not WIDTHxHEIGHT with each between 64 and 16384, e.g. 1080x1920.");
        }
        // CheckOptions answers with the problem in words, or null when it has none;
        // PartyLauncher's check below works the same way.
        if (ReplayLauncher.CheckOptions(options) is string replayProblem)
        {
            return Usage(replayProblem);
        }
        if (options.Config is not null && !File.Exists(options.Config))
        {
            return Usage(Directory.Exists(options.Config)
                ? $"--config {options.Config}: is a directory; give the configuration file (JSON) inside it."
                : $"--config {options.Config}: no such file.");
        }

        if (PartyLauncher.CheckOptions(options) is string partyProblem)
        {
            return Usage(partyProblem);
        }

        // Returns before this method prepares a data directory; the using disposes the loggers
        // after the replay has ended.
        if (options.Replay is not null)
        {
            using var replayLoggers = CreateLoggers(level);
            return ReplayLauncher.Run(options, replayLoggers, width, height);
        }

        if (options.Jobs is not null)
        {
            return StreamWorkers.Run(options);
        }

        InputScript? script = null;
        if (options.Script is not null)
        {
            // Loaded ahead of the data directory, so a script that cannot be read ends the run
            // before a folder is created.
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                return Usage(e.Message);
            }
        }

        // Prepare returns null only together with a problem, so the empty string is there for the
        // compiler and does not get past the check below.
        string dataDir = DataDirectory.Prepare(options.DataDir ?? DataDirectory.Default(), out string? problem) ?? "";
        if (problem is not null)
        {
            string message = $"The data directory {problem}. Choose another with --data-dir DIR.";
            Console.Error.WriteLine($"hexderby: {message}");
            // Runs that drive themselves get the stderr line alone, as nobody may be there to
            // close a window.
            if (!options.Headless && options.Autoplay is null && options.Script is null)
            {
                // started from a desktop icon there is no terminal to read stderr in
                MessageWindow.Show("HexDerby cannot start", message, options.Frames);
            }
            return CommandLineApp.EXIT_USAGE;
        }

        // Disposed when Run returns, after the run itself has been disposed, so messages from its
        // shutdown are still written.
        using var loggers = CreateLoggers(level);
        // A party with a window and at least one round goes on to RunWindow, where
        // AttachWindowParty takes it up.
        if (options.Party is not null && (options.Headless || options.Autoplay == 0))
        {
            return PartyLauncher.Run(options, dataDir, loggers);
        }
        if (options.Headless)
        {
            return RunHeadless(options, script, dataDir, loggers);
        }
        // Reached by window runs alone, autoplay in a window included. The new seed replaces the
        // one in options, so the engine and GameRuntime.Start get the same number.
        if (!options.SeedGiven)
        {
            // each player meets rivals of their own; a headless run keeps seed 0 so it repeats
            options = options with { Seed = ClockSeed(Environment.TickCount64, DateTime.UtcNow.Ticks) };
            // Shown from --log-level information downwards, as the default level is warning. The
            // seed is passed twice because placeholders are filled by position, even when they
            // share a name.
            loggers.CreateLogger("Game").LogInformation("Seed {Seed}, from the clock (--seed {Seed} draws the same rivals again)", options.Seed, options.Seed);
        }
        return RunWindow(options, script, dataDir, loggers, width, height);
    }

    /// <summary>A seed from two clock readings, mixed so runs started close together differ in every bit.</summary>
    internal static int ClockSeed(long uptimeMs, long utcTicks)
    {
        // The products are meant to wrap at 64 bits; unchecked keeps them from throwing whatever
        // the project's overflow setting.
        ulong x = unchecked((ulong)utcTicks ^ ((ulong)uptimeMs * 0x9E3779B97F4A7C15UL));
        // Multiplication carries differences upwards only, so the shifts fold the high bits back
        // into the low ones, which are the bits returned.
        x ^= x >> 33;
        x = unchecked(x * 0xFF51AFD7ED558CCDUL);
        x ^= x >> 33;
        // Keeps the low 31 bits, so the seed lies between 0 and 2147483647.
        return (int)(x & 0x7FFFFFFF);
    }

    /// <summary>
    /// Splits at x or X and needs exactly two parts. NumberStyles.None takes digits alone, so 540x,
    /// -540x960 and "540 x960" are refused. After a false the out values may be half filled (63x960
    /// leaves width at 63), so callers must not use them.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private static int RunWindow(AppOptions options, InputScript? script, string dataDir, ILoggerFactory loggers, int width, int height)
    {
        // pictures, sounds and meshes are built on other cores while the window opens
        _ = Content.Scenes.ContentWarmup.Begin();
        DesktopHost.BeginStartupWork();
        // Started before the window opens and collected by GameRuntime.Start.
        var config = GameRuntime.BeginLoadConfig(options, loggers);
        // Disposal runs backwards: the runtime first, then the desktop, then this engine, and the
        // caller's loggers last.
        using var engine = new GameEngine(new RealClock(), loggers, options.Seed);
        // An exception in a game callback is counted instead of ending the run; ErrorExit reads
        // the count.
        engine.RethrowCallbackErrors = false;
        DesktopHost desktop;
        try
        {
            // --frames 0 becomes 1 here. A typed --window-size turns RestoreWindow off, so the
            // remembered window does not override it.
            desktop = new DesktopHost(engine, new DesktopOptions
            {
                Width = width,
                Height = height,
                Frames = options.Frames is 0 ? 1 : options.Frames,
                ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
                Script = script,
                Fullscreen = options.Fullscreen,
                // an autoplay run on a fresh profile leaves the player's window alone too
                WindowFile = options.Autoplay is not null && options.DataDir is null ? null : Path.Combine(dataDir, WindowSettingsFile.FILE_NAME),
                RestoreWindow = options.WindowSize is null,
                // this process opens one window: nothing reads a drawn mesh's arrays after their upload
                ReleaseUploadedMeshArrays = true,
            });
        }
        catch (InvalidOperationException e) when (e.Message.Contains("DISPLAY", StringComparison.Ordinal))
        {
            // Just the exception that names DISPLAY is turned into a message; another
            // InvalidOperationException passes through. The options were not at fault, so the code
            // is EXIT_FAILURE.
            Console.Error.WriteLine($"hexderby: {e.Message}");
            return CommandLineApp.EXIT_FAILURE;
        }
        using (desktop)
        {
            // Declared outside the try so that the try covers Start alone; a using inside it would
            // dispose the runtime at the end of that block.
            GameRuntime started;
            try
            {
                started = GameRuntime.Start(engine, options, dataDir, headless: false, loggers, desktop.UrlOpener, config);
            }
            catch (RunSetupException e)
            {
                return Usage(e.Message);
            }
            using var runtime = started;
            ReportConfigWarning(runtime);
            runtime.Autoplay?.Attach(); // after the window, so it wraps the window's input
            var party = PartyLauncher.AttachWindowParty(options, engine);
            runtime.Recorder?.Attach(); // last: it records the input as the game sees it
            StartupProbe.InstallIfAsked(engine);
            StartupCollection.Install(engine);
            // Follows the attachments, so the first scene already runs with the input wrapped and
            // recorded.
            engine.Scenes.LoadSceneNow(runtime.FirstScene);
            int code = runtime.Autoplay is { } driver ? RunWindowAutoplay(desktop, driver)
                : party is not null ? PartyLauncher.RunWindow(desktop, party)
                : desktop.RunToEnd();
            // The higher code wins: a clean 0 with callback errors becomes 1, and a 2 stays 2.
            return Math.Max(code, ErrorExit(engine));
        }
    }

    /// <summary>
    /// Step does the work, so the loop body is empty. If Step returns false before the matches are
    /// played, the result is EXIT_FAILURE, not the driver's own code.
    /// </summary>
    private static int RunWindowAutoplay(DesktopHost desktop, Autoplay.Driver.AutoplayDriver driver)
    {
        while (!driver.IsFinished && desktop.Step())
        {
        }
        return driver.IsFinished ? driver.ExitCode : CommandLineApp.EXIT_FAILURE;
    }

    private static int RunHeadless(AppOptions options, InputScript? script, string dataDir, ILoggerFactory loggers)
    {
        using var host = new HeadlessHost(loggers, options.Seed);
        host.Engine.RethrowCallbackErrors = false;
        host.Engine.SimulatesParticles = false; // nothing draws them
        GameRuntime started;
        try
        {
            started = GameRuntime.Start(host.Engine, options, dataDir, headless: true, loggers, urlOpener: null);
        }
        catch (RunSetupException e)
        {
            return Usage(e.Message);
        }
        using var runtime = started;
        ReportConfigWarning(runtime);
        // Cancel stops Ctrl+C from killing the process; the loop sees the request after the
        // current frame, so the figures are still printed and the using blocks still run.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.QuitRequested = true;
        };
        // SIGTERM ends the run the same way, through every Dispose
        using var terminate = TerminationSignal.QuitWith(() => host.QuitRequested = true);

        ScriptDriver? scriptDriver = null;
        if (script is not null)
        {
            // Takes the current input source and then stands in its place. This comes before the
            // recorder attaches, so the recorder sees the script's input.
            scriptDriver = new ScriptDriver(host.Engine, script, host.Engine.InputSource);
            host.Engine.InputSource = scriptDriver;
        }
        var autoplay = runtime.Autoplay;
        autoplay?.Attach();
        runtime.Recorder?.Attach();
        host.Engine.Scenes.LoadSceneNow(runtime.FirstScene);

        var wall = Stopwatch.StartNew();
        int limit = options.Frames ?? int.MaxValue;
        int ran = 0;
        // "is not { IsFinished: true }" also holds for null, so an absent driver does not end the
        // loop. With no frame limit, script or autoplay it runs until a quit is requested.
        while (ran < limit && !host.QuitRequested && scriptDriver is not { IsFinished: true } && autoplay is not { IsFinished: true })
        {
            host.Step();
            ran++;
        }
        wall.Stop();

        var time = host.Engine.Time;
        // autoplay's stdout is its JSON lines; the run's own figures go to stderr then
        var report = autoplay is null ? Console.Out : Console.Error;
        report.WriteLine($"headless: {ran} frames, {time.FixedStepCount} fixed steps, {time.Time:0.00} game seconds, {wall.Elapsed.TotalSeconds:0.000} wall seconds, seed {options.Seed}");
        // Checked before the callback errors, so a failed script ends with EXIT_USAGE whatever
        // else went wrong.
        if (scriptDriver?.Failure is string failure)
        {
            Console.Error.WriteLine($"hexderby: script failed: {failure}");
            return CommandLineApp.EXIT_USAGE;
        }
        if (autoplay is not null)
        {
            // Happens when --frames or a quit request ends the loop first, for example --autoplay
            // 3 --frames 1.
            if (!autoplay.IsFinished)
            {
                Console.Error.WriteLine($"hexderby: autoplay stopped after {ran} frames before its matches were played.");
                return CommandLineApp.EXIT_FAILURE;
            }
            if (autoplay.ExitCode != 0)
            {
                Console.Error.WriteLine($"hexderby: autoplay failed: {autoplay.Error}");
                return autoplay.ExitCode;
            }
        }
        return ErrorExit(host.Engine);
    }

    internal static void ReportConfigWarning(GameRuntime runtime) => ReportConfigWarning(runtime.ConfigWarning);

    /// <summary>
    /// Takes the bare text for callers without a runtime at hand; a warning leaves the exit code
    /// alone.
    /// </summary>
    internal static void ReportConfigWarning(string? warning)
    {
        if (warning is not null)
        {
            Console.Error.WriteLine($"hexderby: warning: {warning}");
        }
    }

    internal static int ErrorExit(GameEngine engine)
    {
        if (engine.CallbackErrorCount > 0)
        {
            Console.Error.WriteLine($"hexderby: {engine.CallbackErrorCount} errors in game code; see the log above.");
            return CommandLineApp.EXIT_FAILURE;
        }
        return CommandLineApp.EXIT_OK;
    }

    // the console providers take tens of milliseconds to build: a worker builds them while the window opens
    internal static ILoggerFactory CreateLoggers(LogLevel level) => new DeferredLoggerFactory(level, CreateConsoleLoggers);

    /// <summary>
    /// Runs on the worker thread of DeferredLoggerFactory.
    /// </summary>
    private static ILoggerFactory CreateConsoleLoggers(LogLevel level) =>
        LoggerFactory.Create(b =>
        {
            // Has to stay the sole filter: DeferredLoggerFactory answers IsEnabled from this level
            // without asking the real factory.
            b.SetMinimumLevel(level);
            b.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            });
            // stdout carries the run's results (JSON lines); logs go to stderr
            b.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        });

    /// <summary>
    /// No text means warning. Enum.TryParse also takes numbers, so 2 gives information, while 42
    /// parses but fails the range test; none lies above critical and is refused too.
    /// </summary>
    private static bool TryParseLevel(string? text, out LogLevel level)
    {
        level = LogLevel.Warning;
        if (text is null)
        {
            return true;
        }
        return Enum.TryParse(text, ignoreCase: true, out level) && level is >= LogLevel.Trace and <= LogLevel.Critical;
    }

    /// <summary>
    /// Returns the code as well as printing, so that a check can refuse with a single return
    /// statement.
    /// </summary>
    internal static int Usage(string message)
    {
        Console.Error.WriteLine($"hexderby: {message}");
        return CommandLineApp.EXIT_USAGE;
    }
}
