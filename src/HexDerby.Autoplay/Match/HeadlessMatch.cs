using System.Numerics;
using HexDerby.Content.Scenes;
using HexDerby.Content.Templates;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using Microsoft.Extensions.Logging;

namespace HexDerby.Autoplay.Match;

/// <summary>Who drives the player's car in a headless match.</summary>
public enum HeadlessPlayer
{
    /// <summary>The player's car leaves the field at the start and takes the last place: a match of bots only.</summary>
    Absent,

    /// <summary>The player's car drives straight on and is never steered.</summary>
    Idle,

    /// <summary>The player's car is steered and jumps through the in-game calls by <see cref="PlayerAutopilot"/>.</summary>
    Scripted,
}

/// <summary>How a headless match is played.</summary>
public sealed record HeadlessMatchOptions
{
    public int Seed { get; init; }

    public HeadlessPlayer Player { get; init; } = HeadlessPlayer.Absent;

    /// <summary>How well the scripted player drives, 0 to 1 (see <see cref="PlayerAutopilot"/>).</summary>
    public float Skill { get; init; }

    /// <summary>Matches the profile has played before; from the configured match on, bots may carry rockets.</summary>
    public int MatchesPlayed { get; init; } = 10;

    /// <summary>Index of the level block whose environment surrounds the field.</summary>
    public int LevelBlock { get; init; }

    /// <summary>The configuration; null uses the built-in one over the content's templates.</summary>
    public GameConfig? Config { get; init; }

    /// <summary>Simulated seconds per frame; one fixed step a frame by default.</summary>
    public double FrameSeconds { get; init; } = 0.02;

    /// <summary>The match is given up after this much simulated time.</summary>
    public double MaxSimulatedSeconds { get; init; } = 900;

    /// <summary>Gives the player the gloves booster before the start.</summary>
    public bool PlayerGloves { get; init; }

    /// <summary>Gives the player the rocket booster before the start.</summary>
    public bool PlayerRocket { get; init; }

    public ILoggerFactory? Loggers { get; init; }
}

/// <summary>The outcome of a headless match.</summary>
public sealed record HeadlessMatchResult(
    IReadOnlyList<RacerInfo> Standings, int PlayerPlace, bool Completed, double SimulatedSeconds, long FixedSteps, long Frames)
{
    /// <summary>The standings as one line, "place:name" in the order the racers left, for comparing runs.</summary>
    public string Signature => string.Join(" ", Standings.Select(r => $"{r.Place}:{r.Name}"));
}

/// <summary>
/// A whole match of the real game code on a simulated clock with a seed: the same seed gives the same places.
/// </summary>
/// <remarks>Step it frame by frame (<see cref="Step"/>) or play it out (<see cref="RunToEnd"/>).</remarks>
public sealed class HeadlessMatch : IDisposable
{
    public const string SCENE_NAME = "HeadlessMatch";

    private static readonly Lazy<GameConfig> builtIn = new(GameTemplates.CreateBuiltInConfig, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly HeadlessHost host;
    private readonly HeadlessMatchOptions options;

    public HeadlessMatch(HeadlessMatchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        Config = options.Config ?? builtIn.Value;
        host = new HeadlessHost(options.Loggers, options.Seed, options.FrameSeconds);
        var engine = host.Engine;
        engine.SimulatesParticles = false; // nothing draws them
        Scene = engine.Scenes.CreateEmpty(SCENE_NAME);

        Camera = MatchStage.Build(Scene, Config);
        Meta = new LocalMeta(Config, options.MatchesPlayed);
        Game = new Game.Core.Game(Meta, Config, Camera);
        Meta.Attach(Game);
        Game.Setup(Config.Levels[Math.Clamp(options.LevelBlock, 0, Config.Levels.Count - 1)]);
        Camera.Setup(Config);
        Scene.CreateObject("Match driver").AddComponent<MatchDriver>().Setup(Game);

        if (options.PlayerGloves)
        {
            Game.GivePlayerGlovesBooster();
        }
        if (options.PlayerRocket)
        {
            Game.GivePlayerRocketBooster();
        }
        Game.SetupBots(Config.TargetSpawnFieldPercent);
        if (options.Player == HeadlessPlayer.Scripted)
        {
            Scene.CreateObject("Autopilot").AddComponent<PlayerAutopilot>().Setup(Game, Config, options.Seed ^ 0x5A5A, options.Skill);
        }
        Meta.StartGameAfterTutorial();
        if (options.Player == HeadlessPlayer.Absent)
        {
            // below the field: it lands on the ground and is the first one out
            var body = Game.PlayerCar.Body;
            body.Position = body.Position - new Vector3(0f, Config.FieldHeight + 2f, 0f);
        }
    }

    public HeadlessHost Host => host;

    public Scene Scene { get; }

    public GameConfig Config { get; }

    public LocalMeta Meta { get; }

    public Game.Core.Game Game { get; }

    public FollowCamera Camera { get; }

    /// <summary>Every place has been given: all racers are in the standings.</summary>
    public bool IsFinished => Game.OutOfPlayCars.Count >= Game.BotsInMatch + 1;

    public double SimulatedSeconds => host.Engine.Time.TimeAsDouble;

    /// <summary>Runs one frame.</summary>
    public void Step() => host.Step();

    /// <summary>Plays on until every place is given or the time limit passes.</summary>
    public HeadlessMatchResult RunToEnd()
    {
        while (!IsFinished && SimulatedSeconds < options.MaxSimulatedSeconds)
        {
            host.Step();
        }
        return Result();
    }

    public HeadlessMatchResult Result()
    {
        var time = host.Engine.Time;
        var standings = Game.OutOfPlayCars.ToArray();
        return new HeadlessMatchResult(standings, Meta.LastPlace, IsFinished, time.TimeAsDouble, time.FixedStepCount, time.FrameCount);
    }

    /// <summary>Plays one match to its end.</summary>
    public static HeadlessMatchResult Run(HeadlessMatchOptions options)
    {
        using var match = new HeadlessMatch(options);
        return match.RunToEnd();
    }

    public void Dispose() => host.Dispose();
}
