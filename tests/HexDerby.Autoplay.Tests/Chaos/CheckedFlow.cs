using HexDerby.Autoplay.Chaos;
using HexDerby.Engine;
using HexDerby.Engine.Net;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Model;

namespace HexDerby.Autoplay.Tests.Chaos;

/// <summary>
/// The game's real scenes and screens with an <see cref="InvariantChecker"/> run after every frame, and the failures
/// it found, so a test can break one rule by hand and see it reported.
/// </summary>
internal sealed class CheckedFlow : IDisposable
{
    private readonly Action<GameEngine> check;

    /// <param name="matchesPlayed">Matches the stored profile has played: 5 skips the tutorial and the booster offers.</param>
    public CheckedFlow(int matchesPlayed = 5, StandInNetwork? network = null, int seed = 3)
    {
        Flow = new GameHarness(seed: seed, realScreens: true, storedProfile: p =>
        {
            p.MatchesCount = matchesPlayed;
            p.CurrentLevel = matchesPlayed + 1;
            p.GlovesCount = 1;
            p.RocketCount = 1;
        });
        Checker = new InvariantChecker(Flow.Host.Engine, seed, network);
        Checker.Failed += Failures.Add;
        Checker.Attach();
        check = _ =>
        {
            if (Flow.Meta is { } meta)
            {
                Checker.CheckFrame(meta);
            }
        };
        Flow.Host.Engine.FrameEnded += check;
        Flow.Launch();
        Flow.Host.RunFrames(10);
    }

    public GameHarness Flow { get; }

    public InvariantChecker Checker { get; }

    public List<InvariantFailure> Failures { get; } = new();

    public Player Player => Flow.Meta.Player;

    public HexDerby.Game.Core.Game Game => Flow.Meta.Game;

    /// <summary>The invariants that failed, in order.</summary>
    public IEnumerable<string> Broken => Failures.Select(f => f.Invariant);

    /// <summary>Plays into a running match: Play, then a second of driving.</summary>
    public void StartMatch()
    {
        Flow.Meta.StartGame();
        Assert.Equal(GamePlace.Game, Flow.Meta.GamePlace);
        Flow.RunSeconds(1);
    }

    /// <summary>Opens a <see cref="LeakyPopup"/> and lets it settle.</summary>
    public LeakyPopup ShowLeakyPopup()
    {
        var screens = Flow.Screens;
        if (!screens.popupPrefabs.Any(p => p.Key == typeof(LeakyPopup)))
        {
            screens.AddPopupPrefab<LeakyPopup>(Template.Of("LeakyPopup", root => root.AddComponent<LeakyPopup>()));
        }
        var popup = screens.ShowPopup<LeakyPopup>();
        Flow.Host.RunFrames(2);
        Assert.Empty(Failures);
        return popup;
    }

    public void Dispose()
    {
        Flow.Host.Engine.FrameEnded -= check;
        Checker.Detach();
        Flow.Dispose();
    }
}
