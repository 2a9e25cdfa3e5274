/*
 * Stands in for the match so that screen tests can feed it and watch it. A test adds bots, raises
 * the fall-out event or publishes standings, while commands from a screen are appended to Calls as
 * text in the order received. The listener counts let a test see whether a screen has let go of
 * the events.
 */
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.UI;

/// <summary>The match as the screens see it: named bots in the scene, standings the test sets, and a record of commands.</summary>
internal sealed class FakeGame : IGame
{
    private readonly List<BotCar> bots = new();
    private readonly List<RacerInfo> outOfPlay = new();

    public List<string> Calls { get; } = new();

    public IReadOnlyList<BotCar> Bots => bots;
    public IReadOnlyList<RacerInfo> OutOfPlayCars => outOfPlay;
    public event Action<string>? BotFallOut;
    public event Action<IReadOnlyList<RacerInfo>>? UpdateRaceResults;

    /// <summary>
    /// An event without subscribers is null, hence the fallback to 0.
    /// </summary>
    public int BotFallOutListeners => BotFallOut?.GetInvocationList().Length ?? 0;
    public int UpdateRaceResultsListeners => UpdateRaceResults?.GetInvocationList().Length ?? 0;

    public FakeGame WithBots(Scene scene, params string[] names)
    {
        foreach (var name in names)
        {
            var bot = scene.CreateObject("Bot " + name).AddComponent<BotCar>();
            bot.SetName(name);
            bots.Add(bot);
        }
        return this;
    }

    public void FallOut(string name) => BotFallOut?.Invoke(name);

    public void Publish(params RacerInfo[] standings)
    {
        // One list instance is refilled and sent each time, so a listener that keeps the reference
        // sees its contents change on the next call.
        outOfPlay.Clear();
        outOfPlay.AddRange(standings);
        UpdateRaceResults?.Invoke(outOfPlay);
    }

    public void TurnPlayerCar(float direction) => Calls.Add("turn:" + direction.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    public void PlayerStopTurn() => Calls.Add("stop");
    public void TapOnScreen() => Calls.Add("tap");
    public void FinishGameForBots() => Calls.Add("FinishGameForBots");

    public void PlayerLeavesMatch() => Calls.Add("PlayerLeavesMatch");
}
