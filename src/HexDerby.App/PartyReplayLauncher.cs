using System.Globalization;
using HexDerby.Autoplay.Party;
using HexDerby.Autoplay.Replay;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>
/// --record with a robot party (--party K --autoplay N): the recording's header and file; and --replay of such a
/// recording, headless, with the recorded commands behind the seats.
/// </summary>
/// <remarks>Exit codes as for a game's replay: 0 reproduced, 1 diverged, 2 refused.</remarks>
internal static class PartyReplayLauncher
{
    /// <summary>The recorder of a party run given --record; null without it, or with <paramref name="problem"/> naming why the file cannot be written.</summary>
    public static PartyReplayRecorder? StartRecording(AppOptions options, out string? problem)
    {
        problem = null;
        if (options.Record is not string file || options.Party is not int seats)
        {
            return null;
        }
        var (hash, source) = GameRuntime.ConfigIdentity(options.Config);
        var header = new ReplayHeader
        {
            Version = GameRuntime.Version,
            ConfigHash = hash,
            ConfigSource = source,
            Seed = options.Seed,
            // a party reads no calendar; its analytics rows are stamped from here
            WallClockStart = WallClock.OnThisMachine(options.Now ?? StreamWorkers.StartingSecond()),
            FrameSeconds = new HeadlessPartyOptions().FrameSeconds,
            Party = new ReplayPartyHeader
            {
                Seats = seats,
                Rounds = options.Autoplay ?? 0,
                Skill = (float)options.Skill,
                Boosters = !options.NoBoosters,
                Chaos = options.Chaos,
                Stream = options.Stream,
            },
        };
        try
        {
            return new PartyReplayRecorder(header, file, overwrite: options.Force);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = ReplayLauncher.CannotRecord(file, options.Force, e);
            return null;
        }
    }

    /// <summary>Plays a party's recording, whose build and configuration have been checked.</summary>
    public static int Replay(AppOptions options, ReplayRecording recording, ILoggerFactory loggers)
    {
        string file = options.Replay!;
        if (!options.Headless)
        {
            return GameLauncher.Usage($"{file}: is a robot party's recording, which replays headless for now: add --headless.");
        }
        var (config, warning, _) = GameRuntime.BeginLoadConfig(options, loggers).GetAwaiter().GetResult();
        GameLauncher.ReportConfigWarning(warning);
        var player = PartyReplayPlayer.Play(recording, config, Console.Out, loggers);
        var err = Console.Error;
        if (player.Divergence is { } divergence)
        {
            err.WriteLine($"hexderby: the replay of {file} diverged at {divergence}");
            return CommandLineApp.EXIT_FAILURE;
        }
        string rounds = player.RoundsReproduced == 1 ? "1 round" : string.Create(CultureInfo.InvariantCulture, $"{player.RoundsReproduced} rounds");
        err.WriteLine(player.IsAtEnd
            ? string.Create(CultureInfo.InvariantCulture, $"replay: {file}: {player.FramesPlayed} frames and {rounds} played as recorded.")
            : string.Create(CultureInfo.InvariantCulture,
                $"replay: {file}: stopped after {player.FramesPlayed} of {recording.LastFrame} recorded frames ({rounds}); it followed the recording so far."));
        if (!recording.HasEnd)
        {
            err.WriteLine("replay: the recording has no end line (its run was cut short), so its points could not be compared.");
        }
        if (recording.FailureText is string failure)
        {
            err.WriteLine($"replay: the recording was cut at a soak-run failure: {failure}");
        }
        return CommandLineApp.EXIT_OK;
    }
}
