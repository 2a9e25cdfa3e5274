using System.Globalization;
using System.Text.Json;
using HexDerby.Engine;
using HexDerby.Engine.Net;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;
using MatchGame = HexDerby.Game.Core.Game;

namespace HexDerby.Autoplay.Chaos;

/// <summary>
/// The rules a soak run holds the game to after every frame (and the profile after every save): one place per
/// racer, a balance that never goes negative, a stored profile equal to the one in memory, popups that close, exactly
/// one current screen, a connection flag that follows the network, and game time that runs unless an ad or the
/// background holds it.
/// </summary>
/// <remarks>
/// A rule that keeps failing frame after frame counts once, until it holds again; every failing save counts. Each
/// failure carries the seed, the frame and the match, so the same run can be played again to it. The per-frame checks
/// allocate nothing while the rules hold.
/// </remarks>
public sealed class InvariantChecker
{
    public const string ONE_PLACE_PER_RACER = "one-place-per-racer";
    public const string COINS_NOT_NEGATIVE = "coins-not-negative";
    public const string PROFILE_ON_DISK = "profile-on-disk";
    public const string POPUPS_CLOSE = "popups-close";
    public const string ONE_CURRENT_SCREEN = "one-current-screen";
    public const string CONNECTION_FOLLOWS_NETWORK = "connection-follows-network";
    public const string TIME_RUNS = "time-runs";

    /// <summary>Real seconds game time may stand still with nothing that pauses it.</summary>
    public const double MAX_UNEXPLAINED_FREEZE_SECONDS = 1;

    /// <summary>Game seconds a popup may stay open.</summary>
    public const double MAX_POPUP_OPEN_SECONDS = 90;

    /// <summary>Game seconds a closed popup may take to go away (its closing animation).</summary>
    public const double MAX_POPUP_CLOSING_SECONDS = 5;

    /// <summary>
    /// Game seconds after a network change by which the probe must have seen it: a request sent just before the
    /// change still reports the old state after its 5 s, then the pause, then a full probe of both servers (10 s
    /// when neither answers), and a second for the frames.
    /// </summary>
    public const double CONNECTION_LAG_SECONDS = 2 * Pinger.TIMEOUT / 1000.0 + Pinger.UPDATE_TIME + Pinger.TIMEOUT / 1000.0 + 1;

    /// <summary>Failures kept in <see cref="Failures"/>; later ones are only counted.</summary>
    public const int MAX_KEPT_FAILURES = 100;

    private const int PLACES = 0;
    private const int COINS = 1;
    private const int POPUPS = 2;
    private const int SCREENS = 3;
    private const int CONNECTION = 4;
    private const int TIME = 5;
    private static readonly string[] frameRules = { ONE_PLACE_PER_RACER, COINS_NOT_NEGATIVE, POPUPS_CLOSE, ONE_CURRENT_SCREEN, CONNECTION_FOLLOWS_NETWORK, TIME_RUNS };

    private readonly GameEngine engine;
    private readonly int seed;
    private readonly StandInNetwork? network;
    private readonly bool[] failing = new bool[frameRules.Length];
    private readonly List<InvariantFailure> failures = new();
    private readonly Action<Player> onProfileSaved;

    // racers of the match under way by name (bots may share a name), and those of them without a place this frame
    private readonly Dictionary<string, int> racers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> free = new(StringComparer.Ordinal);
    private GamePlace lastPlace = GamePlace.Menu;

    private readonly Dictionary<BasePopup, PopupWatch> popups = new();
    private readonly List<BasePopup> popupScratch = new(4);
    private readonly List<BasePopup> goneScratch = new(4);

    private bool networkWasUp;
    private double networkSince;
    private bool networkSeen;
    private double frozenSince = double.NaN;
    private Meta? meta;
    private bool attached;

    private sealed class PopupWatch
    {
        public double OpenedAt;
        public double ClosedAt = double.NaN;
        public bool Seen;
    }

    /// <param name="seed">The run's seed, for the failure reports.</param>
    /// <param name="network">The simulated network the connectivity probe asks; null leaves the connection unchecked.</param>
    public InvariantChecker(GameEngine engine, int seed, StandInNetwork? network = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.seed = seed;
        this.network = network;
        onProfileSaved = OnProfileSaved;
    }

    /// <summary>Invariant evaluations so far.</summary>
    public long Checks { get; private set; }

    /// <summary>Failures so far (a rule failing over consecutive frames counts once).</summary>
    public int FailureCount { get; private set; }

    /// <summary>The first <see cref="MAX_KEPT_FAILURES"/> failures.</summary>
    public IReadOnlyList<InvariantFailure> Failures => failures;

    /// <summary>The 1-based match being played (or the one to come), written into failures.</summary>
    public int Match { get; set; } = 1;

    /// <summary>
    /// Set by whoever drives the game while something may rightly hold game time still (a full-screen ad, the app in
    /// the background); otherwise game time must run.
    /// </summary>
    public bool MayBeFrozen { get; set; }

    /// <summary>Raised at each failure as it is found.</summary>
    public event Action<InvariantFailure>? Failed;

    /// <summary>Starts checking the profile after every save.</summary>
    public void Attach()
    {
        if (!attached)
        {
            attached = true;
            Player.ProfileSaved += onProfileSaved;
        }
    }

    public void Detach()
    {
        if (attached)
        {
            attached = false;
            Player.ProfileSaved -= onProfileSaved;
        }
    }

    /// <summary>Checks the per-frame rules; call once a frame, after it, once the app controller has started.</summary>
    public void CheckFrame(Meta meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        this.meta = meta;
        var screens = ScreenController.Instance;
        if (meta.Player is null || meta.Game is null || meta.Config is null || screens is null)
        {
            return; // not started yet
        }
        Record(COINS, meta.Player.SoftMoney < 0 ? $"the coin balance is {meta.Player.SoftMoney}" : null);
        Record(PLACES, CheckPlaces(meta));
        Record(SCREENS, CheckScreens(screens));
        Record(POPUPS, CheckPopups(screens));
        if (network is not null && Pinger.IsRunning)
        {
            Record(CONNECTION, CheckConnection());
        }
        Record(TIME, CheckTimeRuns());
    }

    // ---- game time runs unless something holds it ----

    private string? CheckTimeRuns()
    {
        var time = engine.Time;
        if (time.TimeScale > 0f || MayBeFrozen)
        {
            frozenSince = double.NaN;
            return null;
        }
        double now = time.UnscaledTimeAsDouble;
        if (double.IsNaN(frozenSince))
        {
            frozenSince = now;
        }
        return now - frozenSince > MAX_UNEXPLAINED_FREEZE_SECONDS
            ? $"game time has stood still for {now - frozenSince:0.0} s with no ad on screen and the app in front"
            : null;
    }

    // ---- one place per racer ----

    private string? CheckPlaces(Meta meta)
    {
        var game = meta.Game;
        var place = meta.GamePlace;
        if (place == GamePlace.Game && lastPlace != GamePlace.Game)
        {
            TakeRacers(game);
        }
        lastPlace = place;

        var standings = game.OutOfPlayCars;
        if (place is GamePlace.Menu or GamePlace.Pregame)
        {
            return standings.Count == 0 ? null : $"the standings still hold {standings.Count} places in {place}, before the match began";
        }
        int count = meta.Game.BotsInMatch + 1;
        if (standings.Count > count)
        {
            return $"the standings hold {standings.Count} places for {count} racers";
        }
        // racers still without a place, by name (the bot names may repeat)
        free.Clear();
        foreach (var pair in racers)
        {
            free[pair.Key] = pair.Value;
        }
        for (int k = 0; k < standings.Count; k++)
        {
            var r = standings[k];
            // each racer that leaves takes the worst place still free
            if (r.Place != count - k)
            {
                return $"{r.Name} left {Ordinal(k + 1)} but holds place {r.Place}, not {count - k}";
            }
            if (!free.TryGetValue(r.Name, out int n) || n == 0)
            {
                return racers.ContainsKey(r.Name) ? $"{r.Name} holds place {r.Place} and an earlier one" : $"{r.Name} holds place {r.Place} but does not race in this match";
            }
            free[r.Name] = n - 1;
        }

        int playing = 0;
        var bots = game.Bots;
        for (int i = 0; i < bots.Count; i++)
        {
            string name = bots[i].BotName;
            if (free.TryGetValue(name, out int n) && n > 0)
            {
                free[name] = n - 1;
                playing++;
                continue;
            }
            // the one bot allowed both: the last one left, entered as the winner while it stands frozen
            bool winner = bots.Count == 1 && game.IsPlayerDead && standings.Count == count && standings[^1].Name == name && standings[^1].Place == 1;
            if (!winner)
            {
                return $"{name} is still in play but already holds a place";
            }
        }
        free.TryGetValue(MatchGame.PLAYER_NAME, out int playerFree);
        if (game.IsPlaying)
        {
            if (playerFree == 0)
            {
                return "the player is still racing but already holds a place";
            }
            playing++;
        }
        else if (playerFree != 0)
        {
            return "the player's match is over but the player holds no place";
        }
        if (standings.Count + playing != count)
        {
            return $"{standings.Count} racers hold places and {playing} are in play, but {count} raced";
        }
        return null;
    }

    private void TakeRacers(MatchGame game)
    {
        racers.Clear();
        racers[MatchGame.PLAYER_NAME] = 1;
        var bots = game.Bots;
        for (int i = 0; i < bots.Count; i++)
        {
            racers.TryGetValue(bots[i].BotName, out int n);
            racers[bots[i].BotName] = n + 1;
        }
    }

    private static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + (n % 100 is >= 11 and <= 13 ? "th" : (n % 10) switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    });

    // ---- exactly one current screen ----

    private static string? CheckScreens(ScreenController screens)
    {
        var current = screens.CurrentScreen;
        if (current is null)
        {
            return "no screen is current";
        }
        if (!current.IsAlive || !current.GameObject.ActiveInHierarchy)
        {
            return $"the current screen {current.GetType().Name} is not shown";
        }
        var all = screens.screens;
        bool listed = false;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (ReferenceEquals(s, current))
            {
                listed = true;
            }
            else if (s.IsAlive && s.GameObject.ActiveSelf)
            {
                return $"{s.GetType().Name} is shown beside the current screen {current.GetType().Name}";
            }
        }
        return listed ? null : $"the current screen {current.GetType().Name} is not one of the manager's screens";
    }

    // ---- every opened popup closes ----

    private string? CheckPopups(ScreenController screens)
    {
        double now = engine.Time.TimeAsDouble;
        foreach (var watch in popups.Values)
        {
            watch.Seen = false;
        }
        string? problem = null;
        var children = screens.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].GameObject;
            if (!obj.IsAlive)
            {
                continue;
            }
            popupScratch.Clear();
            obj.GetComponents(popupScratch);
            for (int j = 0; j < popupScratch.Count; j++)
            {
                var popup = popupScratch[j];
                if (!popups.TryGetValue(popup, out var watch))
                {
                    watch = new PopupWatch { OpenedAt = now };
                    popups.Add(popup, watch);
                    PopupsSeen++;
                }
                watch.Seen = true;
                if (!popup.IsShow && double.IsNaN(watch.ClosedAt))
                {
                    watch.ClosedAt = now;
                }
                if (problem is not null)
                {
                    continue;
                }
                if (!double.IsNaN(watch.ClosedAt) && now - watch.ClosedAt > MAX_POPUP_CLOSING_SECONDS)
                {
                    problem = $"{popup.GetType().Name} was closed {now - watch.ClosedAt:0.0} s ago and is still there";
                }
                else if (double.IsNaN(watch.ClosedAt) && now - watch.OpenedAt > MAX_POPUP_OPEN_SECONDS)
                {
                    problem = $"{popup.GetType().Name} has been open for {now - watch.OpenedAt:0.0} s";
                }
            }
        }
        popupScratch.Clear();
        goneScratch.Clear();
        foreach (var pair in popups)
        {
            if (!pair.Value.Seen)
            {
                goneScratch.Add(pair.Key);
            }
        }
        for (int i = 0; i < goneScratch.Count; i++)
        {
            popups.Remove(goneScratch[i]);
        }
        goneScratch.Clear();
        return problem;
    }

    /// <summary>Popups seen and not yet gone.</summary>
    public int PopupsWatched => popups.Count;

    /// <summary>Popups seen since the start.</summary>
    public int PopupsSeen { get; private set; }

    // ---- the connection flag follows the network ----

    private string? CheckConnection()
    {
        bool up = network!.IsUp;
        double now = engine.Time.TimeAsDouble;
        if (!networkSeen || up != networkWasUp)
        {
            networkSeen = true;
            networkWasUp = up;
            networkSince = now;
        }
        if (now - networkSince >= CONNECTION_LAG_SECONDS && Pinger.isConnected != up)
        {
            return $"the network has been {(up ? "up" : "down")} for {now - networkSince:0.0} s but the probe says {(Pinger.isConnected ? "connected" : "offline")}";
        }
        return null;
    }

    // ---- the profile on disk equals the profile in memory ----

    private void OnProfileSaved(Player saved)
    {
        Checks++;
        string? problem;
        try
        {
            problem = CompareStoredProfile(meta?.Player ?? saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = $"the stored profile could not be read back: {e.Message}";
        }
        if (problem is not null)
        {
            Fail(PROFILE_ON_DISK, problem);
        }
    }

    private static string? CompareStoredProfile(Player inMemory)
    {
        string path = Prefs.Store.FilePath;
        string? stored;
        using (var file = JsonDocument.Parse(File.ReadAllText(path)))
        {
            stored = file.RootElement.ValueKind == JsonValueKind.Object
                && file.RootElement.TryGetProperty(Prefs.PlayerDataKey, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        if (stored is null)
        {
            return $"{path} holds no {Prefs.PlayerDataKey} after a save";
        }
        string memory = JsonRecord.ToJson(inMemory);
        if (stored != memory)
        {
            return $"{path} differs from the profile in memory: {FirstDifference(stored, memory)}";
        }
        var problems = new List<string>();
        var readBack = ProfileReader.Read(stored, problems);
        if (readBack is null || problems.Count > 0)
        {
            return $"the stored profile does not read back cleanly: {string.Join("; ", problems)}";
        }
        string again = JsonRecord.ToJson(readBack);
        return again == stored ? null : $"the stored profile reads back as a different one: {FirstDifference(again, stored)}";
    }

    private static string FirstDifference(string a, string b)
    {
        using var left = JsonDocument.Parse(a);
        using var right = JsonDocument.Parse(b);
        foreach (var p in right.RootElement.EnumerateObject())
        {
            if (!left.RootElement.TryGetProperty(p.Name, out var other))
            {
                return $"{p.Name} is missing";
            }
            string x = other.GetRawText();
            string y = p.Value.GetRawText();
            if (x != y)
            {
                return $"{p.Name} is {Clip(x)}, expected {Clip(y)}";
            }
        }
        return "the fields are the same but the text differs";
    }

    private static string Clip(string text) => text.Length <= 80 ? text : text[..77] + "...";

    // ---- bookkeeping ----

    private void Record(int rule, string? problem)
    {
        Checks++;
        if (problem is null)
        {
            failing[rule] = false;
            return;
        }
        if (failing[rule])
        {
            return; // the same failure, still under way
        }
        failing[rule] = true;
        Fail(frameRules[rule], problem);
    }

    private void Fail(string invariant, string message)
    {
        FailureCount++;
        var failure = new InvariantFailure(invariant, message, seed, engine.Time.FrameCount, Match);
        if (failures.Count < MAX_KEPT_FAILURES)
        {
            failures.Add(failure);
        }
        Failed?.Invoke(failure);
    }
}
