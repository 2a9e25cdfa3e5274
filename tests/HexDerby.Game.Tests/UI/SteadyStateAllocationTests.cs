using System.Numerics;
using HexDerby.Engine.Rendering;
using HexDerby.Game.Core;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

/// <summary>A running in-game screen (labels following their bots, steering sent every step) allocates nothing per frame.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class SteadyStateAllocationTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Supplies the bots and counts steering calls, and otherwise does nothing, so the game adds no
    /// allocations of its own to the measurement.
    /// </summary>
    private sealed class QuietGame : IGame
    {
        public List<BotCar> BotList { get; } = new();
        public IReadOnlyList<BotCar> Bots => BotList;
        public IReadOnlyList<RacerInfo> OutOfPlayCars => Array.Empty<RacerInfo>();
        public event Action<string>? BotFallOut;
        public event Action<IReadOnlyList<RacerInfo>>? UpdateRaceResults;
        public int Steps;
        /// <summary>
        /// Turning and not turning both count, so the counter rises whichever of the two the screen
        /// sends.
        /// </summary>
        public void TurnPlayerCar(float direction) => Steps++;
        public void PlayerStopTurn() => Steps++;
        public void TapOnScreen() { }
        public void FinishGameForBots() { }

        public void PlayerLeavesMatch() { }
        public void Raise() { BotFallOut?.Invoke(""); UpdateRaceResults?.Invoke(OutOfPlayCars); }
    }

    [Fact]
    public void The_in_game_screen_allocates_nothing_per_frame()
    {
        var camera = ui.Scene.CreateObject("Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 8f, -14f);
        camera.Transform.LookAt(Vector3.Zero);
        var game = new QuietGame();
        string[] names = { "Nova", "小龙", "바람", "Zoom42", "TurboCat", "하늘별", "闪电侠", "Drifter", "Jinx", "불꽃", "火箭" };
        for (int i = 0; i < names.Length; i++)
        {
            var bot = ui.Scene.CreateObject("Bot " + i).AddComponent<BotCar>();
            bot.SetName(names[i]);
            // Spreads the 11 bots evenly on a circle of radius 6 around the point the camera looks
            // at: bot 0 stands at (6, 0.5, 0) and the next about 33 degrees further on.
            float a = i * MathF.Tau / names.Length;
            bot.Transform.Position = new Vector3(MathF.Cos(a) * 6f, 0.5f, MathF.Sin(a) * 6f);
            game.BotList.Add(bot);
        }
        ui.Screens.ShowScreen<GameScreen>().Setup(ui.Meta, ui.Config, game);
        ui.Step(120); // warm-up: fade-in done, labels measured

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var bot in game.BotList)
            {
                // Adds up to 2.4 units over the 240 frames. Neither the vector nor the loop over
                // the list allocates, so the measuring code doesn't disturb its own result.
                bot.Transform.Position += new Vector3(0.01f, 0f, 0f); // the labels follow moving bots
            }
            ui.Step();
        }
        // Read before the assertions, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a zero that only means the screen was idle. The counter includes the
        // warm-up steps.
        Assert.True(game.Steps > 100, "steering was sent every fixed step");
        Assert.Equal(0, allocated);
    }
}
