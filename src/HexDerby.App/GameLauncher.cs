using System.Diagnostics;
using HexDerby.Desktop;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>Turns parsed options into a run: checks them, prepares the data directory, picks the host.</summary>
internal static class GameLauncher
{
    public static int Run(AppOptions options)
    {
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
        foreach (var (name, value) in new[] { ("--autoplay", options.Autoplay?.ToString()), ("--config", options.Config), ("--play", options.Play ? "" : null), ("--ads", options.Ads), ("--chaos", options.Chaos ? "" : null) })
        {
            if (value is not null)
            {
                return Usage($"{name} is not available in this build yet.");
            }
        }

        InputScript? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                return Usage(e.Message);
            }
        }

        string dataDir = DataDirectory.Prepare(options.DataDir ?? DataDirectory.Default(), out string? problem) ?? "";
        if (problem is not null)
        {
            Console.Error.WriteLine($"hexderby: the data directory {problem}. Choose another with --data-dir DIR.");
            return CommandLineApp.EXIT_USAGE;
        }

        using var loggers = CreateLoggers(level);
        return options.Headless
            ? RunHeadless(options, script, dataDir, loggers)
            : RunWindow(options, script, dataDir, loggers);
    }

    private static int RunWindow(AppOptions options, InputScript? script, string dataDir, ILoggerFactory loggers)
    {
        using var engine = new GameEngine(new RealClock(), loggers, options.Seed);
        engine.RethrowCallbackErrors = false;
        Desktop.Demo.DemoScene.Register(engine.Scenes);
        engine.Scenes.LoadSceneNow(Desktop.Demo.DemoScene.NAME);
        try
        {
            return DesktopHost.Run(engine, new DesktopOptions
            {
                Frames = options.Frames is 0 ? 1 : options.Frames,
                ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
                Script = script,
            });
        }
        catch (InvalidOperationException e) when (e.Message.Contains("DISPLAY", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"hexderby: {e.Message}");
            return CommandLineApp.EXIT_FAILURE;
        }
    }

    private static int RunHeadless(AppOptions options, InputScript? script, string dataDir, ILoggerFactory loggers)
    {
        using var host = new HeadlessHost(loggers, options.Seed);
        host.Engine.RethrowCallbackErrors = false;
        var counter = StandInScenes.Register(host.Engine);
        host.Engine.Scenes.LoadSceneNow(StandInScenes.FIRST_SCENE);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.QuitRequested = true;
        };

        ScriptDriver? driver = null;
        if (script is not null)
        {
            driver = new ScriptDriver(host.Engine, script, host.Engine.InputSource);
            host.Engine.InputSource = driver;
        }

        var wall = Stopwatch.StartNew();
        int limit = options.Frames ?? int.MaxValue;
        int ran = 0;
        while (ran < limit && !host.QuitRequested && driver is not { IsFinished: true })
        {
            host.Step();
            ran++;
        }
        wall.Stop();

        var time = host.Engine.Time;
        Console.WriteLine($"headless: {ran} frames, {time.FixedStepCount} fixed steps, {time.Time:0.00} game seconds, {wall.Elapsed.TotalSeconds:0.000} wall seconds, seed {options.Seed}, data in {dataDir}");
        if (driver?.Failure is string failure)
        {
            Console.Error.WriteLine($"hexderby: script failed: {failure}");
            return CommandLineApp.EXIT_USAGE;
        }
        if (counter() is { } c && c.Frames == 0 && ran > 1)
        {
            Console.Error.WriteLine("hexderby: the main scene never updated.");
            return CommandLineApp.EXIT_FAILURE;
        }
        if (host.Engine.CallbackErrorCount > 0)
        {
            Console.Error.WriteLine($"hexderby: {host.Engine.CallbackErrorCount} errors in game code; see the log above.");
            return CommandLineApp.EXIT_FAILURE;
        }
        return CommandLineApp.EXIT_OK;
    }

    internal static ILoggerFactory CreateLoggers(LogLevel level) =>
        LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(level);
            b.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            });
            // stdout carries the run's results (JSON lines); logs go to stderr
            b.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        });

    private static bool TryParseLevel(string? text, out LogLevel level)
    {
        level = LogLevel.Warning;
        if (text is null)
        {
            return true;
        }
        return Enum.TryParse(text, ignoreCase: true, out level) && level is >= LogLevel.Trace and <= LogLevel.Critical;
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"hexderby: {message}");
        return CommandLineApp.EXIT_USAGE;
    }
}
