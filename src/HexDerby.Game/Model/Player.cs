using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Model;

/// <summary>
/// The one persistent profile of the device: coins, counters, skins, level, rate-us history, sound and daily missions.
/// </summary>
/// <remarks>
/// Stored whole as one JSON object under <see cref="Prefs.PlayerDataKey"/>; the stored keys are the stored fields below,
/// named and ordered exactly as declared, so do not reorder, rename or insert fields. Whoever changes a field that must
/// survive calls <see cref="Save"/>; there is no central save. Main thread only.
/// </remarks>
[Serializable]
public sealed class Player
{
    public const int DEFAULT_SOFT_MONEY = 100;

    // the record types inside a stored profile, known to the store before any profile exists
    static Player() => JsonRecord.Register<MissionData>();

    public int MatchesCount;
    public int GlovesCount;
    public int RocketCount;
    public int WinCount;
    public int LooseCount;

    /// <summary>1-based level to be played next; 0 only in profiles written before levels were counted.</summary>
    public int CurrentLevel;

    /// <summary>Name of the selected skin template.</summary>
    public string Skin = null!;

    /// <summary>Names of the owned skins, in order of acquisition.</summary>
    public List<string> OpenSkins = null!;

    public int InterstitialsWatched;
    public int BattleRewardedVideosWatched;
    public int ShopRewardedVideosWatched;
    public int ShopOpenCount;
    public bool IsRateUsCompleted;
    public int DeclineRateUsCounter;

    /// <summary>Decimal text of the packed <see cref="TimeStamp"/> of the last decline; empty when never declined.</summary>
    public string LastDeclineRateUsTime = null!;

    public bool MuteSound;

    /// <summary>Reserved; nothing reads or writes it.</summary>
    public string Nick = null!;

    public List<MissionData> Missions = null!;
    public bool MissionsRewardRecieved;

    [Stored]
    private long MissionsIssueDateRaw;

    /// <summary>Matches started when the current daily missions were issued.</summary>
    public int LastMissionsIssueMatchesCount;

    /// <summary>Day of the year (1..366, local calendar) of the last app start.</summary>
    public int lastStartDay;

    [Stored]
    private int softMoney;

    /// <summary>When set, the menu opens the rate-us popup. Never stored: false after every load.</summary>
    [NonSerialized]
    public bool IsNeedsToShowRateUs;

    /// <summary>Raised with the new balance by every assignment of <see cref="SoftMoney"/>, also of an equal value.</summary>
    public event Action<int>? OnSoftMoneyChanged;

    /// <summary>
    /// Raised after every <see cref="Save"/> has written the record: the point where analytics attaches to report
    /// the profile's attributes.
    /// </summary>
    public static event Action<Player>? ProfileSaved;

    /// <summary>
    /// The coin balance. Spend and earn by assigning <see cref="AddCoins"/> of the old balance and the amount, so a
    /// balance at the top of the range stays there instead of wrapping to a negative one.
    /// </summary>
    public int SoftMoney
    {
        get => softMoney;
        set
        {
            softMoney = value;
            OnSoftMoneyChanged?.Invoke(value);
        }
    }

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> (negative to spend), held at the ends of the range.</summary>
    public static int AddCoins(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Wins per match started; not a number while no match was started.</summary>
    public float WinRate => (float)WinCount / (float)MatchesCount;

    /// <summary>When the current missions were issued; 0001-01-01 (unspecified) when never.</summary>
    public DateTime MissionsIssueDate
    {
        get => TimeStamp.TryDecode(MissionsIssueDateRaw, TimeZoneInfo.Local, out var moment) ? moment : default;
        set => MissionsIssueDateRaw = TimeStamp.Encode(value);
    }

    /// <summary>Loads the stored profile, or creates and stores a new one owning and wearing the default skin.</summary>
    public static Player Load(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Player? player = Prefs.LoadPlayer();
        if (player is null)
        {
            player = new Player();
            player.SoftMoney = DEFAULT_SOFT_MONEY;
            string skin = config.DefaultPlayerSkin.Name;
            player.OpenSkins = new List<string> { skin };
            player.Skin = skin;
            player.Missions = new List<MissionData>();
            player.Save();
        }
        else
        {
            bool repaired = EnsureSkin(player, config);
            if (repaired || Prefs.LastLoadProblem is not null)
            {
                // the damaged text is already copied aside; store what was salvaged so the next start reads it cleanly
                player.Save();
            }
        }
        CheckCurrentLevel(player);
        return player;
    }

    // the car needs a skin and the shop shows owned skins from the first cell on: a profile that lost them
    // (stored before skins, or a damaged field) gets the default skin back rather than a car without a body
    private static bool EnsureSkin(Player player, GameConfig config)
    {
        string skin = config.DefaultPlayerSkin.Name;
        bool changed = false;
        if (player.OpenSkins.Count == 0)
        {
            player.OpenSkins.Add(skin);
            changed = true;
        }
        if (player.Skin.Length == 0)
        {
            player.Skin = player.OpenSkins.Contains(skin) ? skin : player.OpenSkins[0];
            changed = true;
        }
        return changed;
    }

    /// <summary>Writes the whole record, then lets analytics report the profile.</summary>
    public void Save()
    {
        Prefs.SavePlayer(this);
        ProfileSaved?.Invoke(this);
    }

    /// <summary>
    /// Makes a just-read record safe for the parts that read it without checks: no null text or list, no mission of an
    /// unknown type, no time stamp that names no moment. Each repair is described in <paramref name="problems"/>.
    /// </summary>
    internal void RepairAfterLoad(List<string> problems)
    {
        Skin ??= "";
        LastDeclineRateUsTime ??= "";
        Nick ??= "";
        OpenSkins ??= new List<string>();
        Missions ??= new List<MissionData>();
        for (int i = Missions.Count - 1; i >= 0; i--)
        {
            if (!Enum.IsDefined(Missions[i].Type))
            {
                problems.Add($"Player.Missions[{i}].Type: {(int)Missions[i].Type} is not a mission type; the mission was dropped");
                Missions.RemoveAt(i);
            }
        }
        if (!TimeStamp.TryDecode(MissionsIssueDateRaw, TimeZoneInfo.Local, out _))
        {
            problems.Add($"Player.MissionsIssueDateRaw: {MissionsIssueDateRaw} is not a time stamp; reset to 0");
            MissionsIssueDateRaw = 0;
        }
        RepairCounters(problems);
        if (LastDeclineRateUsTime.Length > 0
            && !(TimeStamp.TryParse(LastDeclineRateUsTime, out long declined) && TimeStamp.TryDecode(declined, TimeZoneInfo.Local, out _)))
        {
            problems.Add($"Player.LastDeclineRateUsTime: \"{LastDeclineRateUsTime}\" is not a time stamp; reset to empty");
            LastDeclineRateUsTime = "";
        }
    }

    // counters and coins only ever grow from 0 and the level from 1: a value below that was written by something else,
    // and the level indexes the level blocks, so it must not reach the game
    private void RepairCounters(List<string> problems)
    {
        NotNegative(ref MatchesCount, nameof(MatchesCount), problems);
        NotNegative(ref GlovesCount, nameof(GlovesCount), problems);
        NotNegative(ref RocketCount, nameof(RocketCount), problems);
        NotNegative(ref WinCount, nameof(WinCount), problems);
        NotNegative(ref LooseCount, nameof(LooseCount), problems);
        NotNegative(ref InterstitialsWatched, nameof(InterstitialsWatched), problems);
        NotNegative(ref BattleRewardedVideosWatched, nameof(BattleRewardedVideosWatched), problems);
        NotNegative(ref ShopRewardedVideosWatched, nameof(ShopRewardedVideosWatched), problems);
        NotNegative(ref ShopOpenCount, nameof(ShopOpenCount), problems);
        NotNegative(ref DeclineRateUsCounter, nameof(DeclineRateUsCounter), problems);
        NotNegative(ref LastMissionsIssueMatchesCount, nameof(LastMissionsIssueMatchesCount), problems);
        NotNegative(ref softMoney, nameof(softMoney), problems);
        for (int i = 0; i < Missions.Count; i++)
        {
            NotNegative(ref Missions[i].MissionProgress, $"Missions[{i}].MissionProgress", problems);
        }
        if (lastStartDay is < 0 or > 366)
        {
            problems.Add($"Player.lastStartDay: {lastStartDay} is not a day of the year; reset to 0");
            lastStartDay = 0;
        }
        if (CurrentLevel < 0)
        {
            int rebuilt = LevelAfterWins(WinCount);
            problems.Add($"Player.CurrentLevel: {CurrentLevel} is below 1; rebuilt from the wins as {rebuilt}");
            CurrentLevel = rebuilt;
        }
    }

    private static void NotNegative(ref int field, string name, List<string> problems)
    {
        if (field < 0)
        {
            problems.Add($"Player.{name}: {field} is below 0; reset to 0");
            field = 0;
        }
    }

    private static int LevelAfterWins(int wins) => wins == int.MaxValue ? int.MaxValue : wins + 1;

    // profiles stored before levels were counted read CurrentLevel as 0; their level follows from the wins
    private static void CheckCurrentLevel(Player player)
    {
        if (player.CurrentLevel != 0)
        {
            return;
        }
        player.CurrentLevel = LevelAfterWins(player.WinCount);
        player.Save();
    }
}
