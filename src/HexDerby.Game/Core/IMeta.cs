using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>The app controller as the screens, popups and the match see it.</summary>
public interface IMeta
{
    Player Player { get; }

    Game Game { get; }

    SoundSettings Sound { get; }

    bool IsFirstSessionPerDay { get; }

    /// <summary>True from start-up until the daily missions panel is first opened; the panel clears it.</summary>
    bool IsFirstMissionPopupPerSession { get; set; }

    bool ShouldShowGlovesRewarded { get; }

    bool ShouldShowRocketRewarded { get; }

    bool ShowAdForGloves { get; }

    bool ShowAdForRocket { get; }

    MissionController MissionController { get; }

    GamePlace GamePlace { get; }

    /// <summary>Play was pressed in the menu.</summary>
    void StartGame();

    /// <summary>The tutorial was closed.</summary>
    void StartGameAfterTutorial();

    /// <summary>The match reports the player's final place and whether the player's car wore gloves.</summary>
    void FinishGame(int place, bool usedGloves);

    /// <summary>Leave the final screen for the menu.</summary>
    void GoToMenu();

    void GivePlayerGlovesBooster(GamePlace gamePlace);

    void GivePlayerRocketBooster(GamePlace gamePlace);
}
