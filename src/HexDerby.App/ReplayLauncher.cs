/*
 * Checks the --record and --replay options and carries a replay from its file to an exit code.
 * CheckOptions returns the first problem as text, or null; Run then loads the recording and
 * compares build and configuration before anything is written. A party's recording goes to
 * PartyReplayLauncher; a game's has its data files copied into a scratch folder and is played by
 * RunHeadless or RunWindow. Both set up in the same order, clock, engine, runtime, player, first
 * scene, and then ask the player for each frame before the engine runs it. Report closes either
 * path by finishing the player and choosing message and exit code.
 */
using System.Globalization;
using HexDerby.Autoplay.Replay;
using HexDerby.Desktop;
using HexDerby.Engine;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>
/// A --replay run: reads the recording, refuses one from another build or configuration, starts the game from copies
/// of the recorded data files on the recorded seed, calendar and ad settings, and plays the recording back in the
/// window or headless until it is used up or the game parts from it.
/// </summary>
/// <remarks>Exit codes: 0 the run was reproduced, 1 it diverged (or game code failed), 2 the recording was refused.</remarks>
internal static class ReplayLauncher
{
    /// <summary>Why --record FILE could not be created (it exists without --force, or cannot be written).</summary>
    internal static string CannotRecord(string file, bool force, Exception e) =>
        File.Exists(file) && !force ? RecordFileExists(file) : $"--record {file}: cannot be written ({e.Message.TrimEnd('.')}).";

    /// <summary>
    /// Shared by CheckOptions, which looks before the run, and CannotRecord, which explains a
    /// failed creation, so a file that appears between the two gets the same message.
    /// </summary>
    private static string RecordFileExists(string file) => $"--record {file}: the file exists; give --force to overwrite it, or another name.";

    /// <summary>What is wrong with the recording and replay options as given; null when they can go ahead.</summary>
    public static string? CheckOptions(AppOptions options)
    {
        if (options.Record is string record)
        {
            if (options.Replay is not null)
            {
                return "--record and --replay exclude each other: a replay plays a recording, it does not make one.";
            }
            // One recording holds one run, so splitting the work over processes is refused rather
            // than recorded in part.
            if (options.Jobs is not null)
            {
                return "--record writes the recording of one run, and --jobs plays streams in processes of their own: leave out --jobs, "
                    + "or record one stream alone (it is the run its seed and share of the matches name, with the same --now).";
            }
            if (Directory.Exists(record))
            {
                return $"--record {record}: is a directory; give the file to write.";
            }
            if (File.Exists(record) && !options.Force)
            {
                return RecordFileExists(record);
            }
            // The path is made absolute first, so a bare file name yields the current directory
            // and not an empty folder name. The result is null for a root path, which has no
            // parent to test.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(record));
            if (folder is not null && !Directory.Exists(folder))
            {
                return $"--record {record}: the folder {folder} does not exist.";
            }
        }
        else if (options.Force)
        {
            return "--force lets --record overwrite its file: give --record FILE as well.";
        }
        // The checks below concern replays alone; a run without --replay is done here.
        if (options.Replay is null)
        {
            return null;
        }
        if (Directory.Exists(options.Replay))
        {
            return $"--replay {options.Replay}: is a folder; give the recording file inside it.";
        }
        // the recording fixes all of these; a different value could only make the replay part from it
        var fixedByRecording = new (bool Given, string Option)[]
        {
            (options.Autoplay is not null, "--autoplay"),
            (options.Script is not null, "--script"),
            (options.Play, "--play"),
            (options.Chaos, "--chaos"),
            (options.SeedGiven, "--seed"),
            (options.Now is not null, "--now"),
            (options.Ads is not null, "--ads"),
            (options.DataDir is not null, "--data-dir"),
            (options.Dev, "--dev"),
            (options.WindowSize is not null, "--window-size"),
            (options.Party is not null, "--party"),
            (options.NoBoosters, "--no-boosters"),
        };
        // The first given option in table order is the one reported: with both --seed and --ads on
        // the command line, the message names --seed.
        foreach (var (given, option) in fixedByRecording)
        {
            if (given)
            {
                return $"--replay takes {option} from the recording; leave it out.";
            }
        }
        // Options outside the table stay with the caller. A configuration may be given, for
        // instance, because Run compares its hash with the recorded one.
        return null;
    }

    /// <summary>
    /// Replays the file named by options.Replay, which must not be null here. The width and height
    /// serve a window only when the recording has no usable screen size.
    /// </summary>
    public static int Run(AppOptions options, ILoggerFactory loggers, int width, int height)
    {
        string file = options.Replay!;
        ReplayRecording recording;
        try
        {
            // Only a ReplayFileException becomes a usage message; another kind of exception passes
            // to the caller.
            recording = ReplayRecording.Load(file);
        }
        catch (ReplayFileException e)
        {
            return GameLauncher.Usage(e.Message);
        }
        var header = recording.Header;
        // The comparison is ordinal, so a difference of one character in the version refuses the
        // recording.
        if (!string.Equals(header.Version, GameRuntime.Version, StringComparison.Ordinal))
        {
            return GameLauncher.Usage($"{file}: was recorded by hexderby {header.Version}, and this is {GameRuntime.Version}; "
                + "another build may play the same input differently, so it is not replayed. Replay it with the build that recorded it.");
        }
        // Only the hash decides; the source is there for the message. The same configuration read
        // from another place is accepted.
        var (hash, source) = GameRuntime.ConfigIdentity(options.Config);
        if (!string.Equals(header.ConfigHash, hash, StringComparison.Ordinal))
        {
            return GameLauncher.Usage($"{file}: was recorded with another configuration ({header.ConfigSource}, {header.ConfigHash}) "
                + $"than this run's ({source}, {hash}), so it is not replayed. Give the recorded one with --config FILE.");
        }
        // This comes after both checks, which PartyReplayLauncher.Replay relies on, and before the
        // scratch folder, which a party's replay does not use.
        if (header.Party is not null)
        {
            return PartyReplayLauncher.Replay(options, recording, loggers);
        }

        // the replay's profile is a copy of the recorded one: the player's own data directory is never touched
        using var scratch = ScratchFolder.Create("replay");
        string dataDir = scratch.Path;
        foreach (var (name, text) in header.Files)
        {
            // An entry without text leaves no file in the folder. Names outside DATA_FILES are
            // skipped, so a name in the recording cannot lead the write to another path.
            if (text is not null && ReplayHeader.DATA_FILES.Contains(name))
            {
                File.WriteAllText(Path.Combine(dataDir, name), text);
            }
        }
        // The copy takes the recorded values for the listed settings and keeps the caller's for
        // the rest, such as Headless, Frames and Screenshot.
        var replayOptions = options with
        {
            Seed = header.Seed,
            SeedGiven = true,
            Ads = header.Ads,
            Play = header.Play,
            Dev = header.Dev,
            DataDir = dataDir,
        };
        // Both methods return only when their runtime and engine are disposed, so the scratch
        // folder outlives its users.
        return options.Headless
            ? RunHeadless(replayOptions, recording, dataDir, loggers)
            : RunWindow(replayOptions, recording, dataDir, loggers, width, height);
    }

    private static int RunHeadless(AppOptions options, ReplayRecording recording, string dataDir, ILoggerFactory loggers)
    {
        var clock = new ReplayClock();
        // Engine and player get the same clock object, and the engine starts from the recorded
        // seed; a second clock would separate the two.
        using var engine = new GameEngine(clock, loggers, recording.Header.Seed);
        engine.RethrowCallbackErrors = false;
        engine.SimulatesParticles = false; // nothing draws them
        // a window's recording keeps the window's ad card, which runs on the UI model headless just as well
        using var runtime = GameRuntime.Start(engine, options, dataDir, headless: !recording.Header.Window, loggers, urlOpener: null, replay: recording.Header);
        GameLauncher.ReportConfigWarning(runtime);
        var player = new ReplayPlayer(engine, recording, clock, Console.Out, runtime.ApplyAdFaults);
        // The player is attached before the first scene loads, so it is in place when that scene
        // starts.
        player.Attach();
        engine.Scenes.LoadSceneNow(runtime.FirstScene);
        // Without a frame count the recording alone ends the loop. A count of 0 plays nothing,
        // since the limit is tested before BeginFrame.
        long limit = options.Frames ?? long.MaxValue;
        while (player.FramesPlayed < limit && player.BeginFrame())
        {
            engine.Tick();
        }
        return Report(options, recording, player, engine);
    }

    private static int RunWindow(AppOptions options, ReplayRecording recording, string dataDir, ILoggerFactory loggers, int width, int height)
    {
        var clock = new ReplayClock();
        using var engine = new GameEngine(clock, loggers, recording.Header.Seed);
        // Both sides must lie within 64 to 16384, or both are dropped: a recorded 32 by 600 leaves
        // the caller's width and height in force. Fractions are cut off by the casts.
        engine.RethrowCallbackErrors = false;
        // the window opens at the recorded screen size, since the game lays out for the recorded one
        if (recording.FirstScreenSize is { } size && size.X >= 64 && size.Y >= 64 && size.X <= 16384 && size.Y <= 16384)
        {
            width = (int)size.X;
            height = (int)size.Y;
        }
        DesktopHost desktop;
        try
        {
            // The host receives the frame limit, so the loop below does not test it. A limit of 0
            // is passed as 1, unlike the headless run, which then plays none.
            desktop = new DesktopHost(engine, new DesktopOptions
            {
                Width = width,
                Height = height,
                Frames = options.Frames is 0 ? 1 : options.Frames,
                ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
                Fullscreen = options.Fullscreen,
                WindowFile = null, // the player's remembered window stays as it was
                RestoreWindow = false,
            });
        }
        catch (InvalidOperationException e) when (e.Message.Contains("DISPLAY", StringComparison.Ordinal))
        {
            // The filter lets only an error that mentions DISPLAY end in this message and a
            // failure code; other errors propagate.
            Console.Error.WriteLine($"hexderby: {e.Message}");
            return CommandLineApp.EXIT_FAILURE;
        }
        using (desktop)
        {
            using var runtime = GameRuntime.Start(engine, options, dataDir, headless: !recording.Header.Window, loggers, urlOpener: null, replay: recording.Header);
            GameLauncher.ReportConfigWarning(runtime);
            var player = new ReplayPlayer(engine, recording, clock, Console.Out, runtime.ApplyAdFaults);
            player.Attach(); // after the window, which set its own input first
            engine.Scenes.LoadSceneNow(runtime.FirstScene);
            // BeginFrame goes first, so the window takes no step beyond the recording. A false
            // from Step ends the loop as well.
            while (player.BeginFrame() && desktop.Step())
            {
            }
            return Report(options, recording, player, engine);
        }
    }

    private static int Report(AppOptions options, ReplayRecording recording, ReplayPlayer player, GameEngine engine)
    {
        // Finish comes first because its answer decides whether the rest is a divergence or a
        // summary.
        bool reproduced = player.Finish();
        string file = options.Replay!;
        if (!reproduced)
        {
            Console.Error.WriteLine($"hexderby: the replay of {file} diverged at {player.Divergence}");
            return CommandLineApp.EXIT_FAILURE;
        }
        var err = Console.Error;
        // Stopping early, by the frame limit or the window, is no divergence: the message says how
        // far the replay came.
        if (player.IsAtEnd)
        {
            int rounds = player.PartyRoundsReproduced;
            err.WriteLine(rounds == 0
                ? string.Create(CultureInfo.InvariantCulture, $"replay: {file}: {player.FramesPlayed} frames and {Matches(player.MatchesReproduced)} played as recorded.")
                : string.Create(CultureInfo.InvariantCulture,
                    $"replay: {file}: {player.FramesPlayed} frames, {Matches(player.MatchesReproduced)} and {rounds} party round{(rounds == 1 ? "" : "s")} played as recorded."));
        }
        else
        {
            err.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: {file}: stopped after {player.FramesPlayed} of {recording.LastFrame} recorded frames ({Matches(player.MatchesReproduced)}); it followed the recording so far."));
        }
        if (!recording.HasEnd)
        {
            err.WriteLine("replay: the recording has no end line (its run was cut short), so its standings could not be compared.");
        }
        if (recording.FailureText is string failure)
        {
            err.WriteLine($"replay: the recording was cut at a soak-run failure: {failure}");
        }
        // A reproduced run does not return 0 outright; the engine is consulted for the exit code.
        return GameLauncher.ErrorExit(engine);
    }

    private static string Matches(int count) => count == 1 ? "1 match" : string.Create(CultureInfo.InvariantCulture, $"{count} matches");
}
