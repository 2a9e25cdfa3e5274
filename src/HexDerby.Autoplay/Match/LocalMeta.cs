using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Autoplay.Match;

/// <summary>
/// A stand-in app controller for a match without the app's flow (the development sandbox, headless matches): it holds
/// an in-memory profile, counts matches and records the player's result; no screens, ads or saving.
/// </summary>
public sealed class LocalMeta : IMeta
{
    private Game.Core.Game? game;

    /// <param name="matchesPlayed">Matches the profile has played before this one; rockets come from the configured match on.</param>
    public LocalMeta(GameConfig config, int matchesPlayed = 0)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentOutOfRangeException.ThrowIfNegative(matchesPlayed);
        Config = config;
        Player = new Player
        {
            MatchesCount = matchesPlayed,
            CurrentLevel = 1,
            Skin = config.DefaultPlayerSkin.Name,
            OpenSkins = new List<string> { config.DefaultPlayerSkin.Name },
            Missions = new List<MissionData>(),
            LastDeclineRateUsTime = "",
            Nick = "",
        };
        MissionController = new MissionController(config, Player);
        Sound = new SoundSettings(Player);
    }

    public GameConfig Config { get; }

    public Player Player { get; }

    public Game.Core.Game Game => game ?? throw new InvalidOperationException("No match is attached yet.");

    public SoundSettings Sound { get; }

    public bool IsFirstSessionPerDay => false;

    public bool IsFirstMissionPopupPerSession { get; set; }

    public bool ShouldShowGlovesRewarded => false;

    public bool ShouldShowRocketRewarded => false;

    public bool ShowAdForGloves => false;

    public bool ShowAdForRocket => false;

    public MissionController MissionController { get; }

    public GamePlace GamePlace { get; private set; }

    /// <summary>The player's place in the last finished match; 0 before any.</summary>
    public int LastPlace { get; private set; }

    public bool LastUsedGloves { get; private set; }

    /// <summary>The match reported the player's place.</summary>
    public event Action<int>? Finished;

    /// <summary>Attaches the match this controller drives.</summary>
    public void Attach(Game.Core.Game match) => game = match ?? throw new ArgumentNullException(nameof(match));

    /// <summary>Places the bots and starts the match at once (no tutorial or offers here).</summary>
    public void StartGame()
    {
        GamePlace = GamePlace.Pregame;
        Game.SetupBots(Config.TargetSpawnFieldPercent);
        StartGameAfterTutorial();
    }

    public void StartGameAfterTutorial()
    {
        GamePlace = GamePlace.Game;
        Game.Start();
        Player.MatchesCount++;
    }

    public void FinishGame(int place, bool usedGloves)
    {
        LastPlace = place;
        LastUsedGloves = usedGloves;
        GamePlace = GamePlace.FinalScreen;
        Finished?.Invoke(place);
    }

    /// <summary>Winds up the match and places a fresh player car in the first level block.</summary>
    public void GoToMenu() => GoToMenu(Config.Levels[0]);

    /// <summary>Winds up the match and places a fresh player car in the scenery of <paramref name="level"/>.</summary>
    public void GoToMenu(LevelInfo level)
    {
        Game.FinishGameForBots();
        GamePlace = GamePlace.Menu;
        Game.Setup(level);
    }

    public void GivePlayerGlovesBooster(GamePlace gamePlace)
    {
        if (!Game.DoesPlayerHasGloves)
        {
            Game.GivePlayerGlovesBooster();
        }
    }

    public void GivePlayerRocketBooster(GamePlace gamePlace)
    {
        if (!Game.DoesPlayerHasRocket)
        {
            Game.GivePlayerRocketBooster();
            if (Game.IsPlaying)
            {
                // granted mid-match (a development key): the match has already handed out the rivals at its start
                Game.PlayerCar.SetupRocketLauncher(new List<Car>(Game.Bots));
            }
        }
    }

    // no screens here, so no pause popup: the sandbox's match runs on
    public bool IsMatchPaused => false;

    public void PauseMatch()
    {
    }

    public void ResumeMatch()
    {
    }
}
