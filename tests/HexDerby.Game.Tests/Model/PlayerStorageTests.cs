/*
 * Checks the exact text a profile is stored as, and what Player.Load makes of sound records. Two
 * records written by hand serve as the reference for saving and loading, so a mistake made the
 * same way in both directions still shows. The constructor listens to the static
 * Player.ProfileSaved, and the number of recorded saves tells whether a load wrote the profile
 * back. A restart is imitated by putting a new PreferenceStore over the same file in Prefs.Store.
 * The last tests cover a store that is absent and one that cannot reach the disk.
 */
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Model;

[Collection(PrefsCollection.NAME)]
public sealed class PlayerStorageTests : IDisposable
{
    // written by hand: key order, booleans, empty text and lists exactly as a first start must store them
    private const string FIRST_START_RECORD =
        """{"MatchesCount":0,"GlovesCount":0,"RocketCount":0,"WinCount":0,"LooseCount":0,"CurrentLevel":1,"Skin":"Racer","OpenSkins":["Racer"],"InterstitialsWatched":0,"BattleRewardedVideosWatched":0,"ShopRewardedVideosWatched":0,"ShopOpenCount":0,"IsRateUsCompleted":false,"DeclineRateUsCounter":0,"LastDeclineRateUsTime":"","MuteSound":false,"Nick":"","Missions":[],"MissionsRewardRecieved":false,"MissionsIssueDateRaw":0,"LastMissionsIssueMatchesCount":0,"lastStartDay":0,"softMoney":100}""";

    // written by hand: every field set. 5251022186427387904 = ticks of 2026-12-23 10:00 UTC (639336168000000000) with
    // kind 1 in bit 62; -8584035382854775808 = ticks of 2026-12-23 23:30 UTC (2026-12-24 08:30 at +09:00) with kind 2
    // in bit 63, which makes the signed value negative
    private const string FULL_RECORD =
        """{"MatchesCount":42,"GlovesCount":3,"RocketCount":2,"WinCount":17,"LooseCount":25,"CurrentLevel":43,"Skin":"Taxi","OpenSkins":["Racer","Sleigh","Taxi"],"InterstitialsWatched":9,"BattleRewardedVideosWatched":4,"ShopRewardedVideosWatched":1,"ShopOpenCount":12,"IsRateUsCompleted":true,"DeclineRateUsCounter":2,"LastDeclineRateUsTime":"-8584035382854775808","MuteSound":true,"Nick":"Zoë \"Z\" 빠른","Missions":[{"Type":7,"MissionProgress":12},{"Type":2,"MissionProgress":0}],"MissionsRewardRecieved":true,"MissionsIssueDateRaw":5251022186427387904,"LastMissionsIssueMatchesCount":40,"lastStartDay":357,"softMoney":2147483647}""";

    private readonly PrefsScope scope = new();
    private readonly GameConfig config = FakeTemplates.BuiltIn();
    /// <summary>
    /// Gets one text per save notification, in order. An empty list after a load means that the
    /// load saved nothing.
    /// </summary>
    private readonly List<string> savedRecords = new();

    /// <summary>
    /// The field initialisers run before this body, so the scope's store is already installed when
    /// the first notification arrives.
    /// </summary>
    public PlayerStorageTests()
    {
        Player.ProfileSaved += RecordSave;
    }

    /// <summary>
    /// ProfileSaved is static and outlives the test. Without the unsubscribe it would keep this
    /// instance alive and call it for saves made by later tests. It is detached first, so no
    /// handler reads the store while the scope is being taken down.
    /// </summary>
    public void Dispose()
    {
        Player.ProfileSaved -= RecordSave;
        scope.Dispose();
    }

    // what the store held at each save notification: proves the write happens before the notification
    private void RecordSave(Player player) => savedRecords.Add(Prefs.Store.GetString(Prefs.PlayerDataKey));

    /// <summary>
    /// A fixed offset without summer time, built in code so that the expected bits depend neither
    /// on the machine's own zone nor on its time zone data.
    /// </summary>
    private static TimeZoneInfo PlusNine => TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");

    /// <summary>
    /// A new profile is saved once with level 0 and again when the level is filled in as wins plus
    /// one, here 0 + 1. The first record is checked by its level alone, the second in full, and the
    /// file must match the second.
    /// </summary>
    [Fact]
    public void FirstStart_StoresTheNewProfileExactly_AfterTwoSaves()
    {
        var player = Player.Load(config);

        Assert.Equal(FIRST_START_RECORD, scope.StoredOnDisk);
        Assert.Equal(2, savedRecords.Count);
        Assert.Contains("\"CurrentLevel\":0,", savedRecords[0]);
        Assert.Equal(FIRST_START_RECORD, savedRecords[1]);
        Assert.Equal(100, player.SoftMoney);
        // The stored 0 of MissionsIssueDateRaw reads as the first moment of year one with no kind.
        Assert.Equal(new DateTime(1, 1, 1), player.MissionsIssueDate);
        Assert.Equal(DateTimeKind.Unspecified, player.MissionsIssueDate.Kind);
        Assert.False(player.IsNeedsToShowRateUs);
        Assert.Null(Prefs.LastLoadProblem);
    }

    /// <summary>
    /// Compares the whole text, so a changed key order, a renamed key, an escaped letter in the
    /// nick or a mission type written as a name would fail.
    /// </summary>
    [Fact]
    public void FullProfile_IsStoredByteForByte()
    {
        // The decline time is packed with an explicit zone, since a Local value would otherwise
        // give different bits on machines in different zones. The mission date is UTC and needs no
        // zone. IsNeedsToShowRateUs is set although the expected record lacks it, so the
        // comparison also shows that it is left out.
        var player = new Player
        {
            MatchesCount = 42, GlovesCount = 3, RocketCount = 2, WinCount = 17, LooseCount = 25, CurrentLevel = 43,
            Skin = "Taxi", OpenSkins = new List<string> { "Racer", "Sleigh", "Taxi" },
            InterstitialsWatched = 9, BattleRewardedVideosWatched = 4, ShopRewardedVideosWatched = 1, ShopOpenCount = 12,
            IsRateUsCompleted = true, DeclineRateUsCounter = 2,
            LastDeclineRateUsTime = TimeStamp.Format(TimeStamp.Encode(new DateTime(2026, 12, 24, 8, 30, 0, DateTimeKind.Local), PlusNine)),
            MuteSound = true, Nick = "Zoë \"Z\" 빠른",
            Missions = new List<MissionData>
            {
                new() { Type = MissionType.Jump, MissionProgress = 12 },
                new() { Type = MissionType.KnockOut, MissionProgress = 0 },
            },
            MissionsRewardRecieved = true,
            MissionsIssueDate = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc),
            LastMissionsIssueMatchesCount = 40, lastStartDay = 357,
            SoftMoney = int.MaxValue,
            IsNeedsToShowRateUs = true,
        };

        player.Save();

        Assert.Equal(FULL_RECORD, scope.StoredOnDisk);
    }

    [Fact]
    public void FullRecord_LoadsEveryField()
    {
        scope.Plant(FULL_RECORD);

        var player = Player.Load(config);

        Assert.Equal(42, player.MatchesCount);
        Assert.Equal(43, player.CurrentLevel);
        Assert.Equal("Taxi", player.Skin);
        Assert.Equal(new[] { "Racer", "Sleigh", "Taxi" }, player.OpenSkins);
        Assert.True(player.IsRateUsCompleted);
        Assert.True(player.MuteSound);
        Assert.Equal("Zoë \"Z\" 빠른", player.Nick);
        Assert.Equal(new[] { (MissionType.Jump, 12), (MissionType.KnockOut, 0) }, player.Missions.Select(m => (m.Type, m.MissionProgress)));
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc), player.MissionsIssueDate);
        // DateTime equality compares ticks and ignores the kind, so the kind needs a check of its
        // own.
        Assert.Equal(DateTimeKind.Utc, player.MissionsIssueDate.Kind);
        Assert.Equal(357, player.lastStartDay);
        Assert.Equal(int.MaxValue, player.SoftMoney);
        Assert.Empty(savedRecords); // a sound profile with a level is not written back at load
        Assert.Null(Prefs.LastLoadProblem);
        Assert.Empty(scope.UnreadableCopies());
    }

    /// <summary>
    /// A missing level reads as 0 and is replaced by wins plus one: 4 wins give level 5. The save
    /// happens during the load, so the derived level is on disk even if the game never saves again.
    /// </summary>
    [Fact]
    public void RecordWithoutCurrentLevel_TakesWinsPlusOne_AndIsSavedAtOnce()
    {
        scope.Plant("""{"WinCount":4,"MatchesCount":9,"Skin":"Racer","OpenSkins":["Racer"],"softMoney":350}""");

        var player = Player.Load(config);

        Assert.Equal(5, player.CurrentLevel);
        Assert.Single(savedRecords);
        Assert.Contains("\"CurrentLevel\":5,", scope.StoredOnDisk);
        // The closing brace is part of the check: softMoney must remain the last key of the
        // record.
        Assert.Contains("\"softMoney\":350}", scope.StoredOnDisk);
    }

    /// <summary>
    /// Wins plus one would give 3 here, but a stored level of 1 or more takes precedence, and with
    /// nothing filled in the load does not write.
    /// </summary>
    [Fact]
    public void RecordWithALevel_KeepsIt()
    {
        scope.Plant("""{"WinCount":2,"CurrentLevel":7,"Skin":"Racer","OpenSkins":["Racer"]}""");

        var player = Player.Load(config);

        Assert.Equal(7, player.CurrentLevel);
        Assert.Empty(savedRecords);
    }

    /// <summary>
    /// The level is present, so the single save is due to the restored skin alone.
    /// </summary>
    [Fact]
    public void RecordWithoutSkins_GetsTheDefaultSkinBack()
    {
        scope.Plant("""{"CurrentLevel":3,"softMoney":20}""");

        var player = Player.Load(config);

        Assert.Equal("Racer", player.Skin);
        Assert.Equal(new[] { "Racer" }, player.OpenSkins);
        Assert.Empty(player.Missions);
        Assert.Single(savedRecords);
    }

    [Fact]
    public void IsNeedsToShowRateUs_IsNotStored()
    {
        var player = Player.Load(config);
        player.IsNeedsToShowRateUs = true;
        player.Save();

        Assert.DoesNotContain("IsNeedsToShowRateUs", scope.StoredOnDisk);
        Prefs.Store = new PreferenceStore(scope.StorePath);
        // The value was true in memory at the save, so false after reading the file again shows
        // that the flag lasts only for the running session.
        Assert.False(Player.Load(config).IsNeedsToShowRateUs);
    }

    /// <summary>
    /// A first start gives 100 soft money, so adding 250 must read back as 350.
    /// </summary>
    [Fact]
    public void SavedProfile_SurvivesARestart()
    {
        var player = Player.Load(config);
        player.SoftMoney += 250;
        player.OpenSkins.Add("Sleigh");
        player.Missions.Add(new MissionData { Type = MissionType.Collide, MissionProgress = 3 });
        player.MissionsIssueDate = new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Local);
        player.Save();

        Prefs.Store = new PreferenceStore(scope.StorePath); // a new process reading the file
        var again = Player.Load(config);

        Assert.Equal(350, again.SoftMoney);
        Assert.Equal(new[] { "Racer", "Sleigh" }, again.OpenSkins);
        Assert.Equal(MissionType.Collide, Assert.Single(again.Missions).Type);
        Assert.Equal(player.MissionsIssueDate, again.MissionsIssueDate);
        Assert.Equal(DateTimeKind.Local, again.MissionsIssueDate.Kind);
        // Comparing the full records also catches a difference in the fields not checked one by
        // one above.
        Assert.Equal(JsonRecord.ToJson(player), JsonRecord.ToJson(again));
    }

    /// <summary>
    /// The event passes the new amount, not the change: the two assignments give 100 and 100 - 130
    /// = -30, where changes would be 0 and -130. The setter does not stop at 0 either; a negative
    /// amount is only repaired when a stored profile is loaded. The handler is attached after the
    /// load, so assignments made there are not in the list.
    /// </summary>
    [Fact]
    public void SoftMoney_RaisesOnEveryAssignment_EvenOfTheSameValue()
    {
        var player = Player.Load(config);
        var seen = new List<int>();
        player.OnSoftMoneyChanged += seen.Add;

        player.SoftMoney = player.SoftMoney;
        player.SoftMoney -= 130;

        Assert.Equal(new[] { 100, -30 }, seen);
    }

    /// <summary>
    /// Before the first match the rate is 0 / 0 in floating point, which gives NaN and no
    /// exception, so code that shows the rate has to expect it. 2 / 8 is exactly 0.25 as a float,
    /// which makes the plain equality reliable.
    /// </summary>
    [Fact]
    public void WinRate_IsWinsPerMatch_AndNotANumberBeforeTheFirstMatch()
    {
        var player = Player.Load(config);
        Assert.True(float.IsNaN(player.WinRate));

        player.MatchesCount = 8;
        player.WinCount = 2;
        Assert.Equal(0.25f, player.WinRate);
    }

    [Fact]
    public void MissingStore_IsAClearError()
    {
        // Reaches the private static field by name, so renaming it breaks this test with a null
        // reference and not with a failed assertion.
        var field = typeof(Prefs).GetField("store", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        object? saved = field.GetValue(null);
        field.SetValue(null, null);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => Player.Load(config));
            Assert.Contains("Prefs.Store is not set", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails. The field is static, so leaving it null would
            // carry over into the clean-up and the tests that follow.
            field.SetValue(null, saved);
        }
    }

    /// <summary>
    /// A failed write must cost the player nothing during the session: the load returns a usable
    /// profile, the failure is logged, and the store holds the record in memory.
    /// </summary>
    [Fact]
    public void SaveThatCannotReachTheDisk_IsLogged_AndRetriedByTheNextSave()
    {
        string blocker = Path.Combine(scope.Dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "prefs.json"); // its folder is a file: every write fails
        Prefs.Store = new PreferenceStore(path);

        var player = Player.Load(config); // must not throw

        Assert.Equal(100, player.SoftMoney);
        Assert.Contains(scope.Log.Entries, e => e.Message.Contains("Could not write the profile", StringComparison.Ordinal));
        Assert.Equal(FIRST_START_RECORD, Prefs.Store.GetString(Prefs.PlayerDataKey)); // kept in memory for the next save

        // Once the blocking file is gone nothing exists at that path, so the next save has to
        // create the folder as well as the file. The last check opens a new store, so it reads the
        // disk and not the memory of the old one.
        File.Delete(blocker);
        player.Save();
        Assert.Equal(FIRST_START_RECORD, new PreferenceStore(path).GetString(Prefs.PlayerDataKey));
    }
}
