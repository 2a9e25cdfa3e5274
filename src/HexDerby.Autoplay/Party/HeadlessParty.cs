using HexDerby.Autoplay.Match;
using HexDerby.Content.Scenes;
using HexDerby.Content.Templates;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;
using Microsoft.Extensions.Logging;

namespace HexDerby.Autoplay.Party;

/// <summary>How a headless party is played.</summary>
public sealed record HeadlessPartyOptions
{
    public int Seed { get; init; }

    /// <summary>Robot seats, 2 to 4.</summary>
    public int Seats { get; init; } = 2;

    public int Rounds { get; init; } = 3;

    /// <summary>How well the seat robots drive, 0 to 1.</summary>
    public float Skill { get; init; }

    public bool Boosters { get; init; } = true;

    /// <summary>The configuration; null uses the built-in one over the content's templates.</summary>
    public GameConfig? Config { get; init; }

    /// <summary>Simulated seconds per frame; one fixed step a frame by default.</summary>
    public double FrameSeconds { get; init; } = 0.02;

    /// <summary>A round is given up after this much simulated time.</summary>
    public double MaxRoundSeconds { get; init; } = 900;

    public ILoggerFactory? Loggers { get; init; }

    /// <summary>A recording or replay of the party; null plays it on its own.</summary>
    public IPartyTap? Tap { get; init; }
}

/// <summary>One finished round: each seat's place and running points, by seat index.</summary>
/// <param name="Standings">Every car's place in the round, worst first.</param>
public sealed record PartyRoundOutcome(int Round, IReadOnlyList<int> Places, IReadOnlyList<int> Points, bool Completed, double RoundSeconds,
    IReadOnlyList<PartyRacer> Standings);

/// <summary>
/// A whole party of robot seats on the real game code on a simulated clock: the same seed gives the same rounds.
/// </summary>
public sealed class HeadlessParty : IDisposable
{
    public const string SCENE_NAME = "HeadlessParty";

    private static readonly Lazy<GameConfig> builtIn = new(GameTemplates.CreateBuiltInConfig, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly HeadlessHost host;
    private readonly HeadlessPartyOptions options;
    private readonly ISeatInput[] inputs;

    public HeadlessParty(HeadlessPartyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Seats is < PartySession.MIN_SEATS or > Seat.MAX_SEATS)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Seats, $"A party has {PartySession.MIN_SEATS} to {Seat.MAX_SEATS} seats.");
        }
        this.options = options;
        Config = options.Config ?? builtIn.Value;
        host = new HeadlessHost(options.Loggers, options.Seed, options.FrameSeconds);
        var engine = host.Engine;
        engine.SimulatesParticles = false;
        Scene = engine.Scenes.CreateEmpty(SCENE_NAME);
        var camera = MatchStage.Build(Scene, Config);
        // the match only lends its field: nobody plays it, so its stand-in profile is never read
        Game = new Game.Core.Game(new LocalMeta(Config), Config, camera);
        Game.SetupFieldOnly(Config.Levels[0]);
        Round = new PartyRound(Game, Config);
        // the party's own view replaces the match camera, as in the window
        camera.Enabled = false;
        Camera = camera.GameObject.AddComponent<SharedCamera>();
        Camera.Setup(() => Round.SeatCars, MatchStage.CameraOffset, Config.FieldHeight - 1f);
        Scene.CreateObject("Party driver").AddComponent<PartyRoundDriver>().Setup(Round);

        var skins = Config.Skins;
        var seats = new List<Seat>(options.Seats);
        inputs = new ISeatInput[options.Seats];
        for (int i = 0; i < options.Seats; i++)
        {
            seats.Add(new Seat(i + 1, SeatDevice.Robot(i), skins[i % skins.Count].Name) { Ready = true });
            inputs[i] = new SeatRobot(Round, Game, Config, i, SeatRobot.SeedFor(options.Seed, i), options.Skill);
        }
        Session = new PartySession(Config, seats, options.Rounds, options.Boosters);
    }

    public HeadlessHost Host => host;

    public Scene Scene { get; }

    public GameConfig Config { get; }

    /// <summary>The robot behind each seat.</summary>
    public IReadOnlyList<ISeatInput> Robots => inputs;

    public Game.Core.Game Game { get; }

    public PartyRound Round { get; }

    public PartySession Session { get; }

    /// <summary>The view over every living seat's car.</summary>
    public SharedCamera Camera { get; }

    public double SimulatedSeconds => host.Engine.Time.TimeAsDouble;

    /// <summary>Starts the party; then play its rounds with <see cref="PlayRound()"/>.</summary>
    public void Start() => Session.Start();

    /// <summary>Plays the next round to its end (or the time limit) and adds its places to the scores.</summary>
    public PartyRoundOutcome PlayRound() => PlayRound(null, null);

    /// <param name="seatInputs">The seats' inputs for this round; null: the robots.</param>
    /// <param name="afterFrame">Called after every frame of the round (a soak run's faults and checks).</param>
    public PartyRoundOutcome PlayRound(IReadOnlyList<ISeatInput>? seatInputs, Action? afterFrame) =>
        PlayRoundUnlessStopped(seatInputs, afterFrame)
        ?? throw new InvalidOperationException("The party's tap stopped the round; a replay plays its rounds with PlayRoundUnlessStopped.");

    /// <summary>From now on <paramref name="input"/> drives the seat (a bot taking over from a controller that went away).</summary>
    public void SetSeatInput(int seatIndex, ISeatInput input) => Round.SetInput(seatIndex, Tapped(seatIndex, input));

    /// <summary>As <see cref="PlayRound(IReadOnlyList{ISeatInput}?, Action?)"/>; null when the tap stopped the party mid-round (the round is left as it was).</summary>
    internal PartyRoundOutcome? PlayRoundUnlessStopped(IReadOnlyList<ISeatInput>? seatInputs, Action? afterFrame)
    {
        var given = seatInputs ?? inputs;
        var roundInputs = new ISeatInput[given.Count];
        for (int i = 0; i < roundInputs.Length; i++)
        {
            roundInputs[i] = Tapped(i, given[i]);
        }
        Round.Begin(Session.Seats, roundInputs, Session.Boosters);
        Camera.Snap();
        double start = SimulatedSeconds;
        long frames = 0;
        // a paused round spends frames without time: the limit counts frames too
        long maxFrames = (long)(options.MaxRoundSeconds / options.FrameSeconds) * 4;
        while (!Round.IsFinished && SimulatedSeconds - start < options.MaxRoundSeconds && frames++ < maxFrames)
        {
            if (!Step())
            {
                return null;
            }
            afterFrame?.Invoke();
        }
        bool completed = Round.IsFinished;
        var places = new int[Session.Seats.Count];
        int best = 1;
        for (int i = 0; i < places.Length; i++)
        {
            // a round given up: the seats still driving take the best places, in seat order
            places[i] = Round.SeatPlaces[i] > 0 ? Round.SeatPlaces[i] : best++;
        }
        Session.FinishRound(places);
        var points = new int[places.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Session.Scores.PointsOf(i);
        }
        double seconds = SimulatedSeconds - start;
        var standings = Round.Results.ToArray();
        Round.Clear();
        // the destroyed cars leave at the end of this frame
        if (!Step())
        {
            return null;
        }
        return new PartyRoundOutcome(Session.RoundsPlayed, places, points, completed, seconds, standings);
    }

    private bool Step()
    {
        var tap = options.Tap;
        if (tap is not null && !tap.BeforeFrame())
        {
            return false;
        }
        host.Step();
        tap?.AfterFrame();
        return true;
    }

    private ISeatInput Tapped(int seatIndex, ISeatInput input) => options.Tap?.Seat(seatIndex, input) ?? input;

    public void Dispose() => host.Dispose();
}
