using System.Numerics;
using HexDerby.Engine;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Core.Bonuses;

namespace HexDerby.Game.Party;

/// <summary>
/// One party round on the match's field: a car with the player's physics for every seat, bots filling the ring up to
/// the configured car count, the tile cycle and the fall-out rules. A car that falls takes the worst place still
/// free; when the last seat is out, the bots still on the field take the places above it at once.
/// </summary>
/// <remarks>
/// A plain object like the match: its owner forwards <see cref="Update"/> and <see cref="FixedUpdate"/>. It shares
/// the match's tiles and cars' container, so a party never builds a second field; the single player's car, profile
/// and missions are never touched. Each seat's commands come through its <see cref="ISeatInput"/>, asked once a fixed
/// step, so a device, a robot or a remote player can sit behind it.
/// </remarks>
public sealed class PartyRound
{
    private readonly Core.Game game;
    private readonly GameConfig config;
    private readonly Scene scene;
    private readonly GameEngine engine;
    private readonly List<BotCar> bots = new();
    private readonly List<PartyRacer> results = new();
    private readonly Action<Car> onFallOut;
    private readonly Action<SceneObject> onTouchedHexagon;
    private Car?[] seatCars = Array.Empty<Car?>();
    private ISeatInput[] inputs = Array.Empty<ISeatInput>();
    private IReadOnlyList<Seat> seats = Array.Empty<Seat>();
    private int[] places = Array.Empty<int>();
    private int seatsAlive;
    private bool playing;

    public PartyRound(Core.Game game, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(config);
        this.game = game;
        this.config = config;
        scene = game.CarsContainer.Scene ?? throw new ArgumentException("The match must be in a loaded scene.", nameof(game));
        engine = scene.Engine;
        onFallOut = CarOnFallOut;
        onTouchedHexagon = game.CarOnTouchedHexagon;
    }

    /// <summary>A seat's car fell out; carries the seat's index. After the last seat the round is already over.</summary>
    public event Action<int>? SeatOut;

    /// <summary>Every place has been given.</summary>
    public event Action? Finished;

    public bool IsPlaying => playing;

    /// <summary>Every place of the round has been given.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Each seat's car by seat index; null once it is out.</summary>
    public IReadOnlyList<Car?> SeatCars => seatCars;

    /// <summary>The bots still on the field.</summary>
    public IReadOnlyList<BotCar> Bots => bots;

    /// <summary>The standings so far, worst place first.</summary>
    public IReadOnlyList<PartyRacer> Results => results;

    /// <summary>Each seat's place by seat index; 0 while it still drives.</summary>
    public IReadOnlyList<int> SeatPlaces => places;

    public int SeatsAlive => seatsAlive;

    /// <summary>Cars in the ring: every seat, and bots up to the fullest ring any level block plays.</summary>
    /// <remarks>The fullest ring, so four people still meet bots; the start ring is checked for that many cars.</remarks>
    public static int RingSize(GameConfig config, int seats) => Math.Max(seats, config.MaxBotsCount + 1);

    /// <summary>Clears the field, places every car and starts the round.</summary>
    /// <param name="boosters">Gloves and rocket launchers, for seats and bots alike (the lobby's switch).</param>
    public void Begin(IReadOnlyList<Seat> roundSeats, IReadOnlyList<ISeatInput> seatInputs, bool boosters)
    {
        ArgumentNullException.ThrowIfNull(roundSeats);
        ArgumentNullException.ThrowIfNull(seatInputs);
        if (roundSeats.Count < 1 || roundSeats.Count > Seat.MAX_SEATS || seatInputs.Count != roundSeats.Count)
        {
            throw new ArgumentException($"A round takes 1 to {Seat.MAX_SEATS} seats with one input each, not {roundSeats.Count} seats and {seatInputs.Count} inputs.");
        }
        Clear();
        game.ResetField();
        seats = roundSeats;
        inputs = seatInputs.ToArray();
        seatCars = new Car?[roundSeats.Count];
        places = new int[roundSeats.Count];
        seatsAlive = roundSeats.Count;
        IsFinished = false;

        int ring = RingSize(config, roundSeats.Count);
        int botCount = ring - roundSeats.Count;
        var random = engine.Random;
        var names = game.GetRandomElements(BotNames.Values.Length, botCount);
        var gloved = boosters ? game.GetRandomElements(botCount, (int)MathF.Round(config.GlovesBotPercent * botCount, MidpointRounding.ToEven)) : new List<int>();
        var armed = boosters ? game.GetRandomElements(botCount, (int)MathF.Round(config.RocketBotPercent * botCount, MidpointRounding.ToEven)) : new List<int>();
        // one draw for all seats, so no player starts a round better armed than another
        bool seatsGloved = boosters && random.Range(0f, 1f) < config.HasGlovesChance;
        bool seatsArmed = boosters && random.Range(0f, 1f) < config.HasRocketChance;

        var skins = config.Skins;
        int seat = 0;
        int bot = 0;
        for (int slot = 0; slot < ring; slot++)
        {
            float angle = 6.2831855f * slot / ring;
            var position = new Vector3(MathF.Sin(angle) * config.BotsSpawnRadius, config.FieldHeight, -MathF.Cos(angle) * config.BotsSpawnRadius);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            // the seats spread evenly over the ring, the bots take the slots between
            if (seat < roundSeats.Count && slot == seat * ring / roundSeats.Count)
            {
                seatCars[seat] = SpawnSeat(roundSeats[seat], position, rotation, seatsGloved);
                seat++;
                continue;
            }
            var obj = scene.Instantiate(config.BotCarPrefab, position, rotation, game.CarsContainer.Transform);
            var car = obj.GetComponent<BotCar>()
                ?? throw new InvalidOperationException($"Bot template '{config.BotCarPrefab.Name}' has no BotCar behaviour.");
            Template? skin = skins.Count > 0 ? skins[random.Range(0, skins.Count)] : null;
            bool hasGloves = gloved.Contains(bot) && random.Range(0f, 1f) < config.HasGlovesChance;
            car.Setup(config, hasGloves, skin is null ? null : scene.Instantiate(skin));
            car.SetName(BotNames.Values[names[bot]]);
            car.TargetSpawnFieldPercent = config.TargetSpawnFieldPercent;
            car.TouchedHexagon += onTouchedHexagon;
            car.FallOut += onFallOut;
            if (armed.Contains(bot) && random.Range(0f, 1f) < config.HasRocketChance)
            {
                car.AddRocketBooster(new RocketLauncher(config, car, false, game.CarsContainer.Transform));
            }
            bots.Add(car);
            bot++;
        }
        for (int i = 0; i < seatCars.Length; i++)
        {
            if (seatsArmed)
            {
                seatCars[i]!.AddRocketBooster(new RocketLauncher(config, seatCars[i]!, true, game.CarsContainer.Transform));
            }
        }
        foreach (var car in AllCars())
        {
            car.SetupRocketLauncher(Rivals(car));
            car.StartMotion();
        }
        playing = true;
    }

    /// <summary>From now on the seat's commands come from <paramref name="input"/> (a bot taking over, a device back).</summary>
    public void SetInput(int seatIndex, ISeatInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        inputs[seatIndex] = input;
    }

    /// <summary>Every fixed step: each seat's command, then every bot's steering.</summary>
    public void FixedUpdate()
    {
        if (!playing)
        {
            return;
        }
        for (int i = 0; i < seatCars.Length; i++)
        {
            var command = inputs[i].Poll();
            if (seatCars[i] is not { } car || !SceneObject.Exists(car))
            {
                continue;
            }
            if (command.Steer != 0f)
            {
                car.Turn(Math.Clamp(command.Steer, -1f, 1f));
            }
            else
            {
                car.StopTurn();
            }
            if (command.Jump)
            {
                car.Jump();
            }
        }
        for (int i = 0; i < bots.Count; i++)
        {
            bots[i].UpdateSteering();
        }
    }

    /// <summary>Every frame: the tile cycle while the round runs.</summary>
    public void Update()
    {
        if (playing)
        {
            game.UpdateHexagons();
        }
    }

    /// <summary>Removes every car of the round still on the field.</summary>
    public void Clear()
    {
        for (int i = 0; i < seatCars.Length; i++)
        {
            if (seatCars[i] is { } car)
            {
                Dispose(car);
                seatCars[i] = null;
            }
        }
        for (int i = bots.Count - 1; i >= 0; i--)
        {
            Dispose(bots[i]);
        }
        bots.Clear();
        results.Clear();
        playing = false;
    }

    /// <summary>The cars still on the field: the seats' in seat order, then the bots.</summary>
    public IEnumerable<Car> AllCars()
    {
        foreach (var car in seatCars)
        {
            if (car is not null)
            {
                yield return car;
            }
        }
        foreach (var bot in bots)
        {
            yield return bot;
        }
    }

    private Car SpawnSeat(Seat seat, Vector3 position, Quaternion rotation, bool gloved)
    {
        var obj = scene.Instantiate(config.CarPrefab, position, rotation, game.CarsContainer.Transform);
        obj.Name = seat.Label;
        // every seat drives the player's car: its ring says which seat it is
        if (obj.Transform.Find(BuiltInNames.PLAYER_MARKER)?.GameObject.GetComponent<MeshRenderer>() is { } ring)
        {
            ring.Material.Color = seat.Colour;
        }
        var car = obj.GetComponent<Car>()
            ?? throw new InvalidOperationException($"Car template '{config.CarPrefab.Name}' has no Car behaviour.");
        Template? skin = game.FindSkin(seat.Skin) ?? config.DefaultPlayerSkin;
        car.Setup(config, gloved, skin is null ? null : scene.Instantiate(skin));
        car.TouchedHexagon += onTouchedHexagon;
        car.FallOut += onFallOut;
        return car;
    }

    private List<Car> Rivals(Car car)
    {
        var rivals = new List<Car>(bots.Count + seatCars.Length);
        foreach (var other in AllCars())
        {
            if (other != car)
            {
                rivals.Add(other);
            }
        }
        return rivals;
    }

    private int CarsAlive => seatsAlive + bots.Count;

    private void CarOnFallOut(Car car)
    {
        if (!playing)
        {
            return; // the round was decided earlier in this physics step
        }
        int place = CarsAlive;
        int seatIndex = Array.IndexOf(seatCars, car);
        if (seatIndex >= 0)
        {
            seatCars[seatIndex] = null;
            seatsAlive--;
            places[seatIndex] = place;
            results.Add(new PartyRacer(seats[seatIndex].Label, seats[seatIndex].Number, place));
            Dispose(car);
            if (seatsAlive == 0)
            {
                // nobody left to watch: the bots still driving take the places above the seats, in ring order
                for (int i = bots.Count - 1; i >= 0; i--)
                {
                    results.Add(new PartyRacer(bots[i].BotName, 0, i + 1));
                }
                Finish(null);
                SeatOut?.Invoke(seatIndex);
                return;
            }
            SeatOut?.Invoke(seatIndex);
        }
        else if (car is BotCar bot && bots.IndexOf(bot) is int index and >= 0)
        {
            results.Add(new PartyRacer(bot.BotName, 0, place));
            Dispose(bot);
            bots.RemoveAt(index);
        }
        else
        {
            throw new InvalidOperationException($"Car '{car.GameObject.Name}' fell out but is no car of this round.");
        }
        if (CarsAlive == 1)
        {
            Car winner = bots.Count == 1 ? bots[0] : FirstSeatCar();
            int winnerSeat = Array.IndexOf(seatCars, winner);
            if (winnerSeat >= 0)
            {
                places[winnerSeat] = 1;
                results.Add(new PartyRacer(seats[winnerSeat].Label, seats[winnerSeat].Number, 1));
            }
            else
            {
                results.Add(new PartyRacer(((BotCar)winner).BotName, 0, 1));
            }
            Finish(winner);
        }
    }

    private Car FirstSeatCar()
    {
        foreach (var car in seatCars)
        {
            if (car is not null)
            {
                return car;
            }
        }
        throw new InvalidOperationException("No seat's car is left.");
    }

    private void Finish(Car? winner)
    {
        playing = false;
        IsFinished = true;
        if (winner is not null)
        {
            winner.StopMotion();
            Vector3 p = winner.Transform.Position;
            SpawnPool.Of(scene).SpawnAt(config.WinEffect, new Vector3(p.X, p.Y + Core.Game.WIN_EFFECT_HEIGHT, p.Z), Core.Game.WIN_EFFECT_SECONDS);
        }
        // every seat has its place by now; one without would score as if it had not played
        for (int i = 0; i < places.Length; i++)
        {
            if (places[i] == 0)
            {
                throw new InvalidOperationException($"Seat {i + 1} has no place at the end of the round.");
            }
        }
        Finished?.Invoke();
    }

    private void Dispose(Car car)
    {
        car.TouchedHexagon -= onTouchedHexagon;
        car.FallOut -= onFallOut;
        if (car.GameObject.IsAlive)
        {
            engine.Destroy(car.GameObject);
        }
    }
}
