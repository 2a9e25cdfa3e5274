/*
 * Lets a match run without the real app controller: it supplies a minimal player and fixed
 * answers, and keeps the reported results for the test to read. Attach must be called before Game
 * is read. Calls a match is not expected to make throw NotSupportedException, so an unexpected one
 * surfaces as an error instead of passing unnoticed.
 */
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Game.Tests.Core;

/// <summary>An app controller stand-in that records what the match reports to it.</summary>
internal sealed class FakeMeta : IMeta
{
    /// <summary>
    /// Null until Attach. The type is written in full because, inside the HexDerby namespaces,
    /// plain Game would bind to the namespace HexDerby.Game.
    /// </summary>
    private HexDerby.Game.Core.Game? game;

    public FakeMeta(GameConfig config, int matchesCount)
    {
        Player = new Player
        {
            MatchesCount = matchesCount,
            Skin = config.DefaultPlayerSkin.Name,
            OpenSkins = new List<string> { config.DefaultPlayerSkin.Name },
            Missions = new List<MissionData>(),
            LastDeclineRateUsTime = "",
            Nick = "",
        };
        // Has to come after the Player assignment, since it is given that same object.
        MissionController = new MissionController(config, Player);
    }

    /// <summary>Every FinishGame call: (place, usedGloves).</summary>
    public List<(int Place, bool UsedGloves)> Finishes { get; } = new();

    public Player Player { get; }

    public HexDerby.Game.Core.Game Game => game ?? throw new InvalidOperationException("No match attached.");

    public SoundSettings Sound => throw new NotSupportedException("The match does not use the sound settings.");

    public bool IsFirstSessionPerDay => false;

    public bool IsFirstMissionPopupPerSession { get; set; }

    public bool ShouldShowGlovesRewarded => false;

    public bool ShouldShowRocketRewarded => false;

    public bool ShowAdForGloves => false;

    public bool ShowAdForRocket => false;

    public MissionController MissionController { get; }

    public GamePlace GamePlace => GamePlace.Game;

    public void Attach(HexDerby.Game.Core.Game match) => game = match;

    /// <summary>
    /// Appends without merging repeats, so a test can tell a match that finished twice from one
    /// that finished once.
    /// </summary>
    public void FinishGame(int place, bool usedGloves) => Finishes.Add((place, usedGloves));

    public void StartGame() => throw new NotSupportedException();

    public void StartGameAfterTutorial() => throw new NotSupportedException();

    public void GoToMenu() => throw new NotSupportedException();

    public void GivePlayerGlovesBooster(GamePlace gamePlace) => throw new NotSupportedException();

    public void GivePlayerRocketBooster(GamePlace gamePlace) => throw new NotSupportedException();

    /// <summary>
    /// Constant, in keeping with PauseMatch and ResumeMatch, which throw: no pause can begin
    /// through this class.
    /// </summary>
    public bool IsMatchPaused => false;

    public void PauseMatch() => throw new NotSupportedException("The match does not pause itself.");

    public void ResumeMatch() => throw new NotSupportedException("The match does not pause itself.");
}
