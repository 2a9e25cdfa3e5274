/*
 * Plays the app controller around a Player that the test supplies, with the sound settings built
 * on that same profile. Each command only appends a string to Calls, its arguments set off by
 * colons, and has no other effect: GoToMenu leaves GamePlace and the open screen as they were, so
 * a test that needs the menu must show it itself.
 */
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Game.Tests.UI;

/// <summary>The app controller as the views see it, with a real profile; records what the views ask of it.</summary>
internal sealed class FakeMeta : IMeta
{
    public FakeMeta(Player player)
    {
        Player = player;
        Sound = new SoundSettings(player);
    }

    public List<string> Calls { get; } = new();

    public Player Player { get; }
    public HexDerby.Game.Core.Game Game => null!;
    public SoundSettings Sound { get; }
    public bool IsFirstSessionPerDay => true;
    public bool IsFirstMissionPopupPerSession { get; set; } = true;
    public bool ShouldShowGlovesRewarded { get; set; } = true;
    public bool ShouldShowRocketRewarded { get; set; } = true;
    public bool ShowAdForGloves { get; set; }
    public bool ShowAdForRocket { get; set; }
    public MissionController MissionController => null!;
    public GamePlace GamePlace { get; set; } = GamePlace.Menu;

    public void StartGame() => Calls.Add("StartGame");
    public void StartGameAfterTutorial() => Calls.Add("StartGameAfterTutorial");
    /// <summary>
    /// Third place without gloves is recorded as "FinishGame:3:False".
    /// </summary>
    public void FinishGame(int place, bool usedGloves) => Calls.Add($"FinishGame:{place}:{usedGloves}");
    public void GoToMenu() => Calls.Add("GoToMenu");
    public void GivePlayerGlovesBooster(GamePlace gamePlace) => Calls.Add("Gloves:" + gamePlace);
    public void GivePlayerRocketBooster(GamePlace gamePlace) => Calls.Add("Rocket:" + gamePlace);
    /// <summary>
    /// Changes only when a test sets it; PauseMatch and ResumeMatch leave it alone.
    /// </summary>
    public bool IsMatchPaused { get; set; }
    public void PauseMatch() => Calls.Add("PauseMatch");
    public void ResumeMatch() => Calls.Add("ResumeMatch");
}
