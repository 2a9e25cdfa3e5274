using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class StandingsTests
{
    private const string FIVE_BOTS = """{"fieldSize": 9, "botsCount": 5, "botsSpawnRadius": 3}""";

    private sealed class Race : IDisposable
    {
        public Race(string overrides = FIVE_BOTS)
        {
            World = new MatchWorld(overrides);
            World.Game.Setup(World.Config.Levels[0]);
            World.Game.SetupBots(0.5f);
            World.Drive();
            World.Game.Start();
            Bots = World.Game.Bots.ToArray();
            World.Game.BotFallOut += BotFallOuts.Add;
            World.Game.UpdateRaceResults += _ => Updates++;
        }

        public MatchWorld World { get; }
        public BotCar[] Bots { get; }
        public List<string> BotFallOuts { get; } = new();
        public int Updates { get; private set; }

        /// <summary>Makes racers fall in order: 'P' is the player, a digit the bot of that spawn index.</summary>
        public void Fall(string order)
        {
            foreach (char c in order)
            {
                World.Game.CarOnFallOut(c == 'P' ? World.Game.PlayerCar : Bots[c - '0']);
            }
        }

        public string NameOf(char c) => c == 'P' ? HexDerby.Game.Core.Game.PLAYER_NAME : Bots[c - '0'].BotName;

        public void Dispose() => World.Dispose();
    }

    [Theory]
    // order of falling (P = player, digits = bots by spawn index) -> places in the order the racers left
    [InlineData("01234", "6 5 4 3 2 1")]   // the player outlasts every bot: 1st at once
    [InlineData("P0123", "6 5 4 3 2 1")]   // the player first: the last bot is entered as the winner after the delay
    [InlineData("01P23", "6 5 4 3 2 1")]
    [InlineData("0123P", "6 5 4 3 2 1")]   // the player falls with one bot left: 2nd, and that bot wins
    [InlineData("4P", "6 5")]              // standings so far, while others still race
    [InlineData("P01234", "6 5 4 3 2 1")]  // the last two bots fall in one step: the one just frozen takes first place itself
    public void EachRacerThatLeaves_TakesTheWorstPlaceStillFree(string order, string expectedPlaces)
    {
        using var race = new Race();
        race.Fall(order);
        race.World.StepUntil(() => !race.World.Game.IsWaitingForDelayedResults, 200, "the delayed winner");

        var standings = race.World.Game.OutOfPlayCars;
        Assert.Equal(expectedPlaces, string.Join(" ", standings.Select(r => r.Place)));
        foreach (var r in standings)
        {
            Assert.Equal(race.World.Config.GetMoneyPrize(r.Place), r.Coins);
        }
        // the leavers in order, then the winner (the player or the last bot) where the match has one
        for (int i = 0; i < order.Length && i < standings.Count; i++)
        {
            Assert.Equal(race.NameOf(order[i]), standings[i].Name);
        }
        Assert.Equal(standings.Count, standings.Select(r => r.Place).Distinct().Count());
    }

    [Theory]
    // the last bot was frozen as the winner while its own fall was already under way (both hit the ground in one step)
    [InlineData("P01234")]
    [InlineData("0123P4")] // the player and the last bot land together
    public void TheFrozenLastBotFallingAfterAll_TakesFirstPlace_AndNothingWaitsForIt(string order)
    {
        using var race = new Race();
        race.Fall(order);
        race.World.Step(10);

        Assert.False(race.World.Game.IsWaitingForDelayedResults);
        Assert.Empty(race.World.Game.Bots);
        Assert.Equal("6 5 4 3 2 1", string.Join(" ", race.World.Game.OutOfPlayCars.Select(r => r.Place)));
        Assert.Equal(race.NameOf(order[^1]), race.World.Game.OutOfPlayCars[^1].Name);
    }

    [Fact]
    public void APlayerWhoWon_AndLandsInTheSameStep_KeepsTheWin()
    {
        using var race = new Race();
        race.Fall("01234P"); // the last bot's fall and the player's, reported in one step

        Assert.Equal(new[] { (1, false) }, race.World.Meta.Finishes);
        Assert.Equal("6 5 4 3 2 1", string.Join(" ", race.World.Game.OutOfPlayCars.Select(r => r.Place)));
        race.World.Step(10);
    }

    [Fact]
    public void PlayerOutlastingTheBots_WinsAtOnce_StopsAndCelebrates()
    {
        using var race = new Race();
        race.Fall("01234");

        Assert.Equal(new[] { (1, false) }, race.World.Meta.Finishes);
        var player = race.World.Game.PlayerCar;
        Assert.True(SceneObject.Exists(player));
        Assert.False(player.IsRaceStarted);
        Assert.True(player.Body.IsKinematic);
        Assert.False(race.World.Game.IsPlaying);
        Assert.Empty(race.World.Game.Bots);
        // the last bot's fall raises no BotFallOut; each fall one standings update
        Assert.Equal(4, race.BotFallOuts.Count);
        Assert.Equal(5, race.Updates);
        Assert.Contains(race.World.Scene.Roots, r => r.Name == race.World.Config.WinEffect.Name && r.ActiveSelf);
    }

    [Fact]
    public void PlayerFallingFirst_LastBotFreezes_AndIsEnteredFirstAfterTheDelay()
    {
        using var race = new Race();
        race.Fall("P012");
        Assert.Equal(new[] { (6, false) }, race.World.Meta.Finishes);
        Assert.False(SceneObject.Exists(race.World.Game.PlayerCar));
        Assert.False(race.World.Game.IsWaitingForDelayedResults);

        race.Fall("3");
        var last = race.Bots[4];
        Assert.True(race.World.Game.IsWaitingForDelayedResults);
        Assert.False(last.IsRaceStarted);
        Assert.True(last.Body.IsKinematic);
        Assert.Equal(5, race.World.Game.OutOfPlayCars.Count);
        Assert.Equal(5, race.Updates);

        float delay = race.World.Config.UpdateResultsDelay;
        int framesBeforeDelay = (int)(delay / MatchWorld.DT) - 1;
        race.World.Step(framesBeforeDelay);
        Assert.Equal(5, race.World.Game.OutOfPlayCars.Count);

        race.World.StepUntil(() => race.World.Game.OutOfPlayCars.Count == 6, 5, "the winner's entry just after the delay");
        var winner = race.World.Game.OutOfPlayCars[^1];
        Assert.Equal(new RacerInfo(last.BotName, 1, race.World.Config.GetMoneyPrize(1)), winner);
        Assert.Equal(6, race.Updates);
        Assert.Equal(4, race.BotFallOuts.Count);
    }

    [Fact]
    public void BotFallOut_CarriesTheName_AfterItsEntry_AndBeforeTheStandingsUpdate()
    {
        using var race = new Race();
        var log = new List<string>();
        race.World.Game.BotFallOut += name => log.Add($"fell {name} with {race.World.Game.OutOfPlayCars.Count} out");
        race.World.Game.UpdateRaceResults += list => log.Add($"update {list.Count}");

        race.Fall("2");

        Assert.Equal(new[] { $"fell {race.Bots[2].BotName} with 1 out", "update 1" }, log);
    }

    [Fact]
    public void ACarThatIsNeitherThePlayersNorABotInPlay_BreaksTheInvariant()
    {
        using var race = new Race();
        var stray = race.World.SpawnCar(new System.Numerics.Vector3(0f, 1f, 0f), bot: true);
        Assert.Throws<InvalidOperationException>(() => race.World.Game.CarOnFallOut(stray));

        race.Fall("0");
        Assert.Throws<InvalidOperationException>(() => race.World.Game.CarOnFallOut(race.Bots[0]));
    }

    [Fact]
    public void FinishGameForBots_DisposesEveryBot_AndClearsThePendingWinner()
    {
        using var race = new Race();
        race.Fall("P012");
        race.Fall("3");
        Assert.True(race.World.Game.IsWaitingForDelayedResults);

        race.World.Game.FinishGameForBots();

        Assert.Empty(race.World.Game.Bots);
        Assert.False(race.World.Game.IsWaitingForDelayedResults);
        Assert.All(race.Bots, b => Assert.False(SceneObject.Exists(b)));
        race.World.Step(100);
        Assert.Equal(5, race.World.Game.OutOfPlayCars.Count); // no winner is entered any more
    }
}
