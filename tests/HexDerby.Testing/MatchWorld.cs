using System.Numerics;
using HexDerby.Autoplay.Match;
using HexDerby.Content.Scenes;
using HexDerby.Content.Templates;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Testing;

/// <summary>
/// A small headless match world with the real templates: a field of a few tiles, the camera, a match with a fake app
/// controller. One fixed step per frame, so a frame's time and a fixed step's time are the same 0.02 s.
/// </summary>
public sealed class MatchWorld : IDisposable
{
    public const float DT = 0.02f;

    private static readonly Lazy<GameConfig> builtIn = new(GameTemplates.CreateBuiltInConfig);

    public MatchWorld(string overrides = "{}", int seed = 7, int matchesCount = 0, bool createMatch = true)
    {
        Config = GameConfigLoader.Overlay(builtIn.Value, overrides, GameTemplates.Find);
        Host = new HeadlessHost(seed: seed, frameDeltaSeconds: DT);
        Scene = Engine.Scenes.CreateEmpty("Test match");
        Camera = MatchStage.Build(Scene, Config);
        Meta = FakeMeta.ForMatch(Config, matchesCount);
        if (createMatch)
        {
            Game = new HexDerby.Game.Core.Game(Meta, Config, Camera);
            Meta.Attach(Game);
        }
        // the first frame reads the clock and advances nothing; from here on every Step is one 0.02 s fixed step
        Host.Step();
    }

    /// <summary>Forwards frames and fixed steps to the match, as the app controller does.</summary>
    public void Drive() => Scene.CreateObject("Match driver").AddComponent<MatchDriver>().Setup(Game);

    /// <summary>The configuration of a small field: three tiles a row, three rows.</summary>
    public const string SMALL_FIELD = """{"fieldSize": 3, "botsSpawnRadius": 1.5}""";

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Scene Scene { get; }
    public GameConfig Config { get; }
    public FollowCamera Camera { get; }
    public FakeMeta Meta { get; }
    public HexDerby.Game.Core.Game Game { get; } = null!;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            Host.Step();
        }
        Assert.True(condition(), $"gave up waiting {maxFrames} frames for {what ?? "the condition"}");
    }

    /// <summary>A car of the real template placed at <paramref name="position"/>, set up with a skin, its body still kinematic.</summary>
    public Car SpawnCar(Vector3 position, float yawDegrees = 0f, bool bot = false, bool gloves = false)
    {
        var template = bot ? Config.BotCarPrefab : Config.CarPrefab;
        var obj = Scene.Instantiate(template, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var car = obj.GetComponent<Car>()!;
        car.Setup(Config, gloves, Scene.Instantiate(Config.Skins[0]));
        return car;
    }

    /// <summary>The tile whose centre is nearest to (x, z).</summary>
    public Hexagon TileAt(float x, float z)
    {
        Hexagon? best = null;
        float bestDistance = float.MaxValue;
        foreach (var h in Game.Hexagons.Values)
        {
            var p = h.Transform.Position;
            float d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = h;
            }
        }
        return best!;
    }

    public void Dispose() => Host.Dispose();
}
