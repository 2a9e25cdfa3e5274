/*
 * Registers a scene that plays party rounds back to back with robot drivers, with no lobby,
 * scoreboard or session around them. Loading the scene builds the stage and camera, then hands
 * them to a director object through Setup. Its Start creates one game, one round, the shared
 * camera and the robot seats, and begins the first round. From then on Update and FixedUpdate
 * drive that same round, and Update begins it again a short while after it finishes.
 */
using HexDerby.Autoplay.Match;
using HexDerby.Content.Scenes;
using HexDerby.Content.Templates;
using HexDerby.Engine;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// A scene of party rounds one after another with robot seats and the full ring of bots under the shared camera,
/// for measuring a party round in the window.
/// </summary>
public static class PartySandbox
{
    public const string SCENE_NAME = "PartySandbox";

    /// <summary>Registers the scene on <paramref name="engine"/>; load it by <see cref="SCENE_NAME"/>.</summary>
    public static string Register(GameEngine engine, int seats = Seat.MAX_SEATS, float skill = 0.5f, GameConfig? config = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SCENE_NAME, scene =>
        {
            var cfg = config ?? GameTemplates.CreateBuiltInConfig();
            var camera = MatchStage.Build(scene, cfg);
            scene.CreateObject("Party sandbox").AddComponent<SandboxDirector>().Setup(cfg, camera, seats, skill);
        });
        return SCENE_NAME;
    }

    private sealed class SandboxDirector : Behaviour
    {
        private const float NEXT_ROUND_DELAY = 1f;

        private GameConfig config = null!;
        private Game.Core.FollowCamera camera = null!;
        private PartyRound round = null!;
        private List<Seat> seats = null!;
        private ISeatInput[] inputs = null!;
        private SharedCamera shared = null!;
        private int seatCount;
        private float skill;
        private float finishedFor;

        /// <summary>
        /// Must run before Start, which reads these fields to build the game and size the seat
        /// arrays.
        /// </summary>
        public void Setup(GameConfig gameConfig, Game.Core.FollowCamera followCamera, int seatsWanted, float robotSkill)
        {
            config = gameConfig;
            camera = followCamera;
            seatCount = seatsWanted;
            skill = robotSkill;
        }

        protected override void Start()
        {
            var game = new Game.Core.Game(new LocalMeta(config), config, camera);
            game.SetupFieldOnly(config.Levels[0]);
            round = new PartyRound(game, config);
            camera.Enabled = false;
            shared = camera.GameObject.AddComponent<SharedCamera>();
            // The cars are passed as a lambda, so each call reads the round's current SeatCars and
            // not what it held before the first Begin.
            shared.Setup(() => round.SeatCars, MatchStage.CameraOffset, config.FieldHeight - 1f);
            seats = new List<Seat>(seatCount);
            inputs = new ISeatInput[seatCount];
            for (int i = 0; i < seatCount; i++)
            {
                // Seat numbers start at 1 while robot indices start at 0. Skins wrap around: with
                // three skins, the fourth seat (i = 3) gets skin 0 again.
                seats.Add(new Seat(i + 1, SeatDevice.Robot(i), config.Skins[i % config.Skins.Count].Name));
                inputs[i] = new SeatRobot(round, game, config, i, 101 + i, skill);
            }
            Begin();
        }

        /// <summary>
        /// Reuses the round, seats and robots. Without the reset of finishedFor, the next finish
        /// would restart on its first frame.
        /// </summary>
        private void Begin()
        {
            round.Begin(seats, inputs, boosters: true);
            shared.Snap();
            finishedFor = 0f;
        }

        protected override void Update()
        {
            round.Update();
            if (round.IsFinished)
            {
                // Counts only finished frames: at 0.25 s each, the fourth reaches the 1 s delay.
                finishedFor += Time.DeltaTime;
                if (finishedFor >= NEXT_ROUND_DELAY)
                {
                    Begin();
                }
            }
        }

        protected override void FixedUpdate() => round.FixedUpdate();
    }
}
