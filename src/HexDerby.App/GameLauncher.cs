using System.Diagnostics;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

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
        foreach (var (name, value) in new[] { ("--screenshot", options.Screenshot), ("--script", options.Script), ("--autoplay", options.Autoplay?.ToString()), ("--config", options.Config), ("--play", options.Play ? "" : null), ("--ads", options.Ads), ("--chaos", options.Chaos ? "" : null) })
        {
            if (value is not null)
            {
                return Usage($"{name} is not available in this build yet.");
            }
        }

        string dataDir = DataDirectory.Prepare(options.DataDir ?? DataDirectory.Default(), out string? problem) ?? "";
        if (problem is not null)
        {
            Console.Error.WriteLine($"hexderby: the data directory {problem}. Choose another with --data-dir DIR.");
            return CommandLineApp.EXIT_USAGE;
        }

        using var loggers = CreateLoggers(level);
        if (!options.Headless)
        {
            return Usage("the window backend is not available in this build yet; run with --headless.");
        }
        return RunHeadless(options, dataDir, loggers);
    }

    private static int RunHeadless(AppOptions options, string dataDir, ILoggerFactory loggers)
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

        var wall = Stopwatch.StartNew();
        int ran = options.Frames is int n ? host.RunFrames(n) : host.RunFrames(int.MaxValue);
        wall.Stop();

        var time = host.Engine.Time;
        Console.WriteLine($"headless: {ran} frames, {time.FixedStepCount} fixed steps, {time.Time:0.00} game seconds, {wall.Elapsed.TotalSeconds:0.000} wall seconds, seed {options.Seed}, data in {dataDir}");
        if (counter() is { } c && c.Frames == 0 && ran > 0)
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
