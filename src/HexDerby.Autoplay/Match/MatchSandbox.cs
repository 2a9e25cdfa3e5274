using System.Numerics;
using HexDerby.Content.Scenes;
using HexDerby.Content.Templates;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Autoplay.Match;

/// <summary>
/// The development start straight into a match: a scene that sets up and starts a match at once and plays one after
/// another, steered with the mouse drag and tap or with the keyboard.
/// </summary>
/// <remarks>
/// Keys: Left/A and Right/D steer, Space jumps, Up/W gives the player the gloves, Down/S the rocket launcher, Enter
/// starts the next match at once, F2 switches between the match camera and a view of the whole field. A finished match is followed by the next one after a short pause, in the next
/// level block's scenery.
/// </remarks>
public static class MatchSandbox
{
    public const string SCENE_NAME = "MatchSandbox";

    /// <summary>Registers the sandbox scene on <paramref name="engine"/>; load it by <see cref="SCENE_NAME"/>.</summary>
    /// <param name="config">The configuration; null uses the built-in one over the content's templates.</param>
    /// <param name="matchesPlayed">Matches the stand-in profile has played; from the configured match on, bots carry rockets.</param>
    /// <param name="haptics">The haptics plug-in, or null for none.</param>
    /// <returns>The scene's name.</returns>
    public static string Register(GameEngine engine, GameConfig? config = null, int matchesPlayed = 10, IHaptics? haptics = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfNegative(matchesPlayed);
        engine.Scenes.Register(SCENE_NAME, scene =>
        {
            var cfg = config ?? GameTemplates.CreateBuiltInConfig();
            var camera = MatchStage.Build(scene, cfg);
            var director = scene.CreateObject("Sandbox").AddComponent<SandboxDirector>();
            director.Setup(cfg, camera, matchesPlayed, haptics);
        });
        return SCENE_NAME;
    }

    /// <summary>Runs matches one after another and turns the keyboard and the drag control into the in-game calls.</summary>
    internal sealed class SandboxDirector : Behaviour
    {
        /// <summary>Seconds between the last place of a match and the next match.</summary>
        public const float NEXT_MATCH_DELAY = 3f;

        private GameConfig config = null!;
        private FollowCamera camera = null!;
        private LocalMeta meta = null!;
        private Game.Core.Game game = null!;
        private Joystick joystick = null!;
        private IHaptics? haptics;
        private int matchesPlayed;
        private int block;
        private bool overview;
        private float finishedFor;
        private bool jumpRequested;
        private readonly Action onTap;

        public SandboxDirector() => onTap = () => jumpRequested = true;

        private static readonly Vector3 overviewPosition = new(0f, 27f, -21f);

        public Game.Core.Game Match => game;

        public void Setup(GameConfig gameConfig, FollowCamera followCamera, int matches, IHaptics? hapticsPlugin)
        {
            config = gameConfig;
            camera = followCamera;
            matchesPlayed = matches;
            haptics = hapticsPlugin;
        }

        protected override void Start()
        {
            joystick = GameObject.AddComponent<Joystick>();
            joystick.Tap += onTap;
            meta = new LocalMeta(config, matchesPlayed);
            game = new Game.Core.Game(meta, config, camera, haptics);
            meta.Attach(game);
            game.Setup(config.Levels[0]);
            camera.Setup(config);
            BeginMatch();
        }

        private void BeginMatch()
        {
            finishedFor = 0f;
            meta.StartGame();
        }

        private void NextMatch()
        {
            block = (block + 1) % config.Levels.Count;
            meta.GoToMenu(config.Levels[block]);
            BeginMatch();
        }

        protected override void Update()
        {
            var input = Engine.Input;
            if (input.GetKeyDown(Key.Space))
            {
                jumpRequested = true;
            }
            if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W))
            {
                meta.GivePlayerGlovesBooster(meta.GamePlace);
            }
            if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S))
            {
                meta.GivePlayerRocketBooster(meta.GamePlace);
            }
            if (input.GetKeyDown(Key.F2))
            {
                overview = !overview;
                camera.Enabled = !overview;
            }
            if (jumpRequested)
            {
                jumpRequested = false;
                game.TapOnScreen();
            }

            game.Update();
            if (overview)
            {
                // high over the player's end of the field, looking across all of it
                camera.Transform.SetPositionAndRotation(overviewPosition, Euler.LookRotation(-overviewPosition + new Vector3(0f, 0f, 2f), Vector3.UnitY));
            }

            if (input.GetKeyDown(Key.Enter))
            {
                NextMatch();
                return;
            }
            if (game.OutOfPlayCars.Count >= game.BotsInMatch + 1)
            {
                finishedFor += Time.DeltaTime;
                if (finishedFor >= NEXT_MATCH_DELAY)
                {
                    NextMatch();
                }
            }
        }

        protected override void FixedUpdate()
        {
            var input = Engine.Input;
            float keys = 0f;
            if (input.GetKey(Key.Left) || input.GetKey(Key.A))
            {
                keys -= 1f;
            }
            if (input.GetKey(Key.Right) || input.GetKey(Key.D))
            {
                keys += 1f;
            }
            // the same calls the in-game screen makes: steer while pressed, stop turning when released
            if (keys != 0f)
            {
                game.TurnPlayerCar(keys);
            }
            else if (joystick.IsPressed)
            {
                game.TurnPlayerCar(joystick.Horizontal);
            }
            else
            {
                game.PlayerStopTurn();
            }
            game.FixedUpdate();
        }

        protected override void OnDestroy()
        {
            if (joystick is not null)
            {
                joystick.Tap -= onTap;
            }
        }
    }
}
