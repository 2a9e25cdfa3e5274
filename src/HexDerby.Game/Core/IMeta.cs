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

    /// <summary>The running match is paused: its pause popup is open and game time stands still.</summary>
    bool IsMatchPaused { get; }

    /// <summary>Pause the running match (the back or pause key in a match); does nothing outside one.</summary>
    void PauseMatch();

    /// <summary>The pause popup is closing: go on with the match.</summary>
    void ResumeMatch();
}
