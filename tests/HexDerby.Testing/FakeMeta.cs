using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Testing;

/// <summary>
/// The app controller as the views and the match see it, over a real profile: it records what they ask of it, and
/// its flags are whatever the test sets.
/// </summary>
public sealed class FakeMeta : IMeta
{
    private readonly SoundSettings? sound;
    private readonly MissionController? missions;
    private HexDerby.Game.Core.Game? game;

    private FakeMeta(Player player, SoundSettings? sound, MissionController? missions)
    {
        Player = player;
        this.sound = sound;
        this.missions = missions;
    }

    /// <summary>
    /// For the screens and popups: the profile's sound settings applied to the engine on this thread, every offer
    /// allowed, the first session of the day, in the menu; no match and no mission logic.
    /// </summary>
    public static FakeMeta ForViews(Player player) => new(player, new SoundSettings(player), missions: null)
    {
        IsFirstSessionPerDay = true,
        IsFirstMissionPopupPerSession = true,
        ShouldShowGlovesRewarded = true,
        ShouldShowRocketRewarded = true,
        GamePlace = GamePlace.Menu,
    };

    /// <summary>
    /// For a match: a fresh profile that has played <paramref name="matchesCount"/> matches, with the real mission
    /// logic, no offers, in the match; no sound settings. <see cref="Attach"/> the match once it exists.
    /// </summary>
    public static FakeMeta ForMatch(GameConfig config, int matchesCount)
    {
        var player = new Player
        {
            MatchesCount = matchesCount,
            Skin = config.DefaultPlayerSkin.Name,
            OpenSkins = new List<string> { config.DefaultPlayerSkin.Name },
            Missions = new List<MissionData>(),
            LastDeclineRateUsTime = "",
            Nick = "",
        };
        return new FakeMeta(player, sound: null, new MissionController(config, player)) { GamePlace = GamePlace.Game };
    }

    /// <summary>Every call, in order: "StartGame", "FinishGame:place:usedGloves", "Gloves:place" and so on.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Every FinishGame call: (place, usedGloves).</summary>
    public List<(int Place, bool UsedGloves)> Finishes { get; } = new();

    public Player Player { get; }

    /// <summary>The attached match; null before <see cref="Attach"/>, as the menu sees it before the first match.</summary>
    public HexDerby.Game.Core.Game Game => game!;

    public SoundSettings Sound => sound ?? throw new NotSupportedException("The match does not use the sound settings.");

    public bool IsFirstSessionPerDay { get; set; }
    public bool IsFirstMissionPopupPerSession { get; set; }
    public bool ShouldShowGlovesRewarded { get; set; }
    public bool ShouldShowRocketRewarded { get; set; }
    public bool ShowAdForGloves { get; set; }
    public bool ShowAdForRocket { get; set; }

    /// <summary>The mission logic of a match stand-in; null for the views.</summary>
    public MissionController MissionController => missions!;

    public GamePlace GamePlace { get; set; }

    public void Attach(HexDerby.Game.Core.Game match) => game = match;

    public void StartGame() => Calls.Add("StartGame");
    public void StartGameAfterTutorial() => Calls.Add("StartGameAfterTutorial");

    public void FinishGame(int place, bool usedGloves)
    {
        Calls.Add($"FinishGame:{place}:{usedGloves}");
        Finishes.Add((place, usedGloves));
    }

    public void GoToMenu() => Calls.Add("GoToMenu");
    public void GivePlayerGlovesBooster(GamePlace gamePlace) => Calls.Add("Gloves:" + gamePlace);
    public void GivePlayerRocketBooster(GamePlace gamePlace) => Calls.Add("Rocket:" + gamePlace);

    /// <summary>What <see cref="IsMatchPaused"/> reads; the fake only records the pause and resume asked of it.</summary>
    public bool IsMatchPaused { get; set; }

    public void PauseMatch() => Calls.Add("PauseMatch");
    public void ResumeMatch() => Calls.Add("ResumeMatch");
}
