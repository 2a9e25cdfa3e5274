/*
 * Checks what a load does with a profile text that is broken, out of range or incomplete. A
 * typical test plants a text through PrefsScope, calls Player.Load, and then looks at three
 * places: the values in the Player, the account in Prefs.LastLoadProblem, and the copy of the old
 * text beside the store file. A text whose root is no JSON object costs the whole profile, while a
 * damaged field leaves the sound fields around it as stored. The last two tests install a store of
 * their own, for a file that cannot be written or read.
 */
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Tests.Model;

[Collection(PrefsCollection.NAME)]
public sealed class DamagedProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own folder, store and log, and a count of copies or log entries never includes those of
    /// another row.
    /// </summary>
    private readonly PrefsScope scope = new();
    private readonly GameConfig config = FakeTemplates.BuiltIn();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Pairs of a stored text and a fragment the problem report must contain. The rows with an
    /// array, null or string are valid JSON, so they get past the parser and fail on the kind of
    /// the root. The last row is balanced too, but its 40 arrays inside an object make 41 levels,
    /// which the reader must refuse as too deep.
    /// </summary>
    public static TheoryData<string, string> Unparseable => new()
    {
        { """{"MatchesCount":3,"Skin":"Taxi","OpenSki""", "not valid JSON" },
        { "[1,2,3]", "expected a JSON object, found array" },
        { "null", "expected a JSON object, found null" },
        { "\"PlayerData\"", "expected a JSON object, found string" },
        { "\u0001\u00ff\ufffd garbage", "not valid JSON" },
        { "{\"Missions\":" + new string('[', 40) + new string(']', 40) + "}", "not valid JSON" },
    };

    /// <summary>
    /// Without an object at the root there are no fields to rescue, so the load yields a new
    /// player's values and not a mixture. The old text has to survive unchanged in one copy, and
    /// both the log and Prefs must name that file, since nothing else tells where the text went.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unparseable))]
    public void TextThatIsNoObject_StartsFresh_AndKeepsTheTextBesideTheStore(string stored, string problem)
    {
        scope.Plant(stored);

        var player = Player.Load(config);

        Assert.Equal(100, player.SoftMoney);
        Assert.Equal("Racer", player.Skin);
        Assert.Equal(1, player.CurrentLevel);
        Assert.Contains(problem, Prefs.LastLoadProblem);
        string copy = Assert.Single(scope.UnreadableCopies());
        Assert.Equal(copy, Prefs.LastUnreadableCopyPath);
        Assert.Equal(stored, File.ReadAllText(copy));
        Assert.Contains(scope.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(copy, StringComparison.Ordinal));
        Assert.StartsWith("{\"MatchesCount\":0,", scope.StoredOnDisk); // the fresh profile replaced it only after the copy
    }

    /// <summary>
    /// A value of the wrong type is not converted, even where its meaning looks plain: the string
    /// "3" does not become 3 and the number 1 does not become true. Both fields fall back to their
    /// empty values, and the neighbours load as stored.
    /// </summary>
    [Fact]
    public void WrongTypes_CostOnlyTheirFields()
    {
        const string STORED = """{"MatchesCount":"3","WinCount":2,"CurrentLevel":3,"Skin":"Taxi","OpenSkins":["Racer","Taxi"],"MuteSound":1,"softMoney":250}""";
        scope.Plant(STORED);

        var player = Player.Load(config);

        Assert.Equal(0, player.MatchesCount);
        Assert.False(player.MuteSound);
        Assert.Equal(2, player.WinCount);
        Assert.Equal(3, player.CurrentLevel);
        Assert.Equal("Taxi", player.Skin);
        Assert.Equal(250, player.SoftMoney);
        // Two fields are damaged, so these two checks also require the problem text to gather the
        // reports and not keep just the first or last. The single copy below shows that two
        // problems still lead to one file.
        Assert.Contains("Player.MatchesCount: expected a number, found string \"3\"", Prefs.LastLoadProblem);
        Assert.Contains("Player.MuteSound: expected true or false, found number 1", Prefs.LastLoadProblem);
        Assert.Equal(STORED, File.ReadAllText(Assert.Single(scope.UnreadableCopies())));
    }

    /// <summary>
    /// Numbers that do not fit go to 0 and are not clamped to the nearest limit. -2147483649 is one
    /// below the smallest int, 1e400 is beyond even a double, and the last value is beyond a long.
    /// 9223372036854775807 does fit a long, but as a packed time its ticks lie after year 9999, so
    /// it is refused for its meaning and not its size.
    /// </summary>
    [Fact]
    public void HugeNumbers_AreResetAndReported()
    {
        scope.Plant("""{"softMoney":99999999999,"MatchesCount":1e400,"GlovesCount":-2147483649,"CurrentLevel":3,"Skin":"Racer","OpenSkins":["Racer"],"MissionsIssueDateRaw":9223372036854775807,"LastMissionsIssueMatchesCount":99999999999999999999999}""");

        var player = Player.Load(config);

        Assert.Equal(0, player.SoftMoney);
        Assert.Equal(0, player.MatchesCount);
        Assert.Equal(0, player.GlovesCount);
        Assert.Equal(0, player.LastMissionsIssueMatchesCount);
        Assert.Equal(new DateTime(1, 1, 1), player.MissionsIssueDate); // no longer a value that names no moment
        Assert.Equal(3, player.CurrentLevel);
        foreach (var field in new[] { "Player.softMoney", "Player.MatchesCount", "Player.GlovesCount", "Player.MissionsIssueDateRaw", "Player.LastMissionsIssueMatchesCount" })
        {
            Assert.Contains(field, Prefs.LastLoadProblem);
        }
        Assert.Single(scope.UnreadableCopies());
        // A repair is written back during the load itself: the test never calls Save, yet the file
        // already holds the 0.
        Assert.Contains("\"MissionsIssueDateRaw\":0,", scope.StoredOnDisk);
    }

    /// <summary>
    /// A level below 1 is rebuilt as wins plus one: -1 with 3 wins gives 4, and -5 without wins
    /// gives 1. Where WinCount is itself -2 it counts as 0, so the level is 1. With 2147483647 wins
    /// the sum would overflow, so the level stays at 2147483647. A level of exactly 0 is rebuilt in
    /// the same way but without a warning. Counters and money below 0 become 0, and lastStartDay
    /// accepts values up to 366 and turns 400 or -1 into 0.
    /// </summary>
    [Theory]
    // stored fields, the field looked at, its value after the load, the field the warning names (null: no warning)
    [InlineData("\"CurrentLevel\":-1,\"WinCount\":3", "CurrentLevel", 4, "Player.CurrentLevel: -1 is below 1")]
    [InlineData("\"CurrentLevel\":-5", "CurrentLevel", 1, "Player.CurrentLevel: -5 is below 1")]
    [InlineData("\"CurrentLevel\":-2147483648,\"WinCount\":9", "CurrentLevel", 10, "Player.CurrentLevel")]
    [InlineData("\"CurrentLevel\":-3,\"WinCount\":-2", "CurrentLevel", 1, "Player.WinCount: -2 is below 0")]
    [InlineData("\"CurrentLevel\":-3,\"WinCount\":2147483647", "CurrentLevel", 2147483647, "Player.CurrentLevel")]
    [InlineData("\"CurrentLevel\":0,\"WinCount\":2147483647", "CurrentLevel", 2147483647, null)] // an old record: no damage
    [InlineData("\"CurrentLevel\":7,\"WinCount\":2", "CurrentLevel", 7, null)]
    [InlineData("\"CurrentLevel\":2147483647", "CurrentLevel", 2147483647, null)]
    [InlineData("\"CurrentLevel\":2,\"softMoney\":-5", "softMoney", 0, "Player.softMoney: -5 is below 0")]
    [InlineData("\"CurrentLevel\":2,\"softMoney\":-2147483648", "softMoney", 0, "Player.softMoney")]
    [InlineData("\"CurrentLevel\":2,\"softMoney\":2147483647", "softMoney", 2147483647, null)]
    [InlineData("\"CurrentLevel\":2,\"softMoney\":0", "softMoney", 0, null)]
    [InlineData("\"CurrentLevel\":2,\"MatchesCount\":-1", "MatchesCount", 0, "Player.MatchesCount: -1 is below 0")]
    [InlineData("\"CurrentLevel\":2,\"GlovesCount\":-7", "GlovesCount", 0, "Player.GlovesCount")]
    [InlineData("\"CurrentLevel\":2,\"RocketCount\":-7", "RocketCount", 0, "Player.RocketCount")]
    [InlineData("\"CurrentLevel\":2,\"LooseCount\":-7", "LooseCount", 0, "Player.LooseCount")]
    [InlineData("\"CurrentLevel\":2,\"InterstitialsWatched\":-7", "InterstitialsWatched", 0, "Player.InterstitialsWatched")]
    [InlineData("\"CurrentLevel\":2,\"BattleRewardedVideosWatched\":-7", "BattleRewardedVideosWatched", 0, "Player.BattleRewardedVideosWatched")]
    [InlineData("\"CurrentLevel\":2,\"ShopRewardedVideosWatched\":-7", "ShopRewardedVideosWatched", 0, "Player.ShopRewardedVideosWatched")]
    [InlineData("\"CurrentLevel\":2,\"ShopOpenCount\":-7", "ShopOpenCount", 0, "Player.ShopOpenCount")]
    [InlineData("\"CurrentLevel\":2,\"DeclineRateUsCounter\":-7", "DeclineRateUsCounter", 0, "Player.DeclineRateUsCounter")]
    [InlineData("\"CurrentLevel\":2,\"LastMissionsIssueMatchesCount\":-7", "LastMissionsIssueMatchesCount", 0, "Player.LastMissionsIssueMatchesCount")]
    [InlineData("\"CurrentLevel\":2,\"ShopOpenCount\":12", "ShopOpenCount", 12, null)]
    [InlineData("\"CurrentLevel\":2,\"lastStartDay\":400", "lastStartDay", 0, "Player.lastStartDay: 400 is not a day of the year")]
    [InlineData("\"CurrentLevel\":2,\"lastStartDay\":-1", "lastStartDay", 0, "Player.lastStartDay")]
    [InlineData("\"CurrentLevel\":2,\"lastStartDay\":366", "lastStartDay", 366, null)]
    [InlineData("\"CurrentLevel\":2,\"Missions\":[{\"Type\":7,\"MissionProgress\":-4}]", "Missions[0].MissionProgress", 0, "Player.Missions[0].MissionProgress: -4 is below 0")]
    [InlineData("\"CurrentLevel\":2,\"Missions\":[{\"Type\":7,\"MissionProgress\":4}]", "Missions[0].MissionProgress", 4, null)]
    public void OutOfRangeNumbers_AreRepaired_WithOneErrorNamingTheField(string fields, string field, int loaded, string? warning)
    {
        // The skin fields are sound in all rows, so the default skin needs no restoring and the
        // row's own fields are what the load has to deal with. The string is kept in a variable
        // because the copy is later compared with it character by character.
        string stored = "{" + fields + ",\"Skin\":\"Racer\",\"OpenSkins\":[\"Racer\"]}";
        scope.Plant(stored);

        var player = Player.Load(config);

        Assert.Equal(loaded, ValueOf(player, field));
        // Entries below Warning are left out, so informational messages may be logged without
        // failing the test. The Single check further down requires one entry per load, also in the
        // row where both WinCount and CurrentLevel are negative.
        var errors = scope.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        if (warning is null)
        {
            Assert.Null(Prefs.LastLoadProblem);
            Assert.Empty(errors);
            Assert.Empty(scope.UnreadableCopies());
            return;
        }
        Assert.Contains(warning, Assert.Single(errors).Message);
        Assert.Contains(warning, Prefs.LastLoadProblem);
        Assert.Equal(stored, File.ReadAllText(Assert.Single(scope.UnreadableCopies())));
        // the repaired value is what the next start reads, without a second warning
        Prefs.Store = new PreferenceStore(scope.StorePath);
        var again = Player.Load(config);
        Assert.Equal(loaded, ValueOf(again, field));
        // The first load left a problem text in this static property. Null here shows both that
        // the repaired file reads cleanly and that the earlier report does not linger.
        Assert.Null(Prefs.LastLoadProblem);
    }

    /// <summary>
    /// Reads an int field by the name used in the theory rows. Reflection reaches fields whatever
    /// their visibility, and a misspelt or renamed field throws with its name instead of failing on
    /// a null. The mission path is handled first because it is no field name, and it needs at least
    /// one loaded mission. The cast unboxes, so a field of another type, such as a long, would
    /// throw.
    /// </summary>
    private static int ValueOf(Player player, string field)
    {
        if (field == "Missions[0].MissionProgress")
        {
            return player.Missions[0].MissionProgress;
        }
        var info = typeof(Player).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?? throw new ArgumentException($"Player has no field {field}", nameof(field));
        return (int)info.GetValue(player)!;
    }

    /// <summary>
    /// An unknown mission type costs that one mission, not the list: type 4 is dropped and type 7,
    /// which is Jump, stays with its progress of 2.
    /// </summary>
    [Fact]
    public void BadListEntries_DropTheListOrTheEntry_AndTheSkinComesBack()
    {
        scope.Plant("""{"OpenSkins":["Racer",5],"Missions":[{"Type":4,"MissionProgress":1},{"Type":7,"MissionProgress":2}],"CurrentLevel":2,"Skin":"Racer"}""");

        var player = Player.Load(config);

        Assert.Equal(new[] { "Racer" }, player.OpenSkins); // the list was unreadable; the default skin is owned again
        var mission = Assert.Single(player.Missions);
        Assert.Equal((MissionType.Jump, 2), (mission.Type, mission.MissionProgress));
        Assert.Contains("Player.OpenSkins[1]", Prefs.LastLoadProblem);
        // The index in the report counts positions in the stored text. The mission that survives
        // was stored at position 1 but is the only one left in the loaded list.
        Assert.Contains("Player.Missions[0].Type: 4 is not a mission type", Prefs.LastLoadProblem);
    }

    /// <summary>
    /// Covers containers of the wrong kind, entries that are no objects, and time stamps that name
    /// no moment. "-1" does parse as a number, but with all its bits set it has kind 3, which
    /// TimeStamp refuses. The shared checks require that Missions is a list and not null, that a
    /// lost Skin comes back as the default, and that the level of 2 is untouched.
    /// </summary>
    [Theory]
    [InlineData("""{"Missions":[3],"CurrentLevel":2,"Skin":"Racer","OpenSkins":["Racer"]}""", "Player.Missions[0]: expected an object")]
    [InlineData("""{"Missions":{"Type":1},"CurrentLevel":2,"Skin":"Racer","OpenSkins":["Racer"]}""", "Player.Missions: expected an array")]
    [InlineData("""{"LastDeclineRateUsTime":"yesterday","CurrentLevel":2,"Skin":"Racer","OpenSkins":["Racer"]}""", "Player.LastDeclineRateUsTime: \"yesterday\" is not a time stamp")]
    [InlineData("""{"LastDeclineRateUsTime":"-1","CurrentLevel":2,"Skin":"Racer","OpenSkins":["Racer"]}""", "Player.LastDeclineRateUsTime: \"-1\" is not a time stamp")]
    [InlineData("""{"Skin":["Racer"],"CurrentLevel":2,"OpenSkins":["Racer"]}""", "Player.Skin: expected a string")]
    public void DamagedField_IsEmptied_Reported_AndKept(string stored, string problem)
    {
        scope.Plant(stored);

        var player = Player.Load(config);

        Assert.Contains(problem, Prefs.LastLoadProblem);
        Assert.Equal(stored, File.ReadAllText(Assert.Single(scope.UnreadableCopies())));
        Assert.NotNull(player.Missions);
        Assert.Equal("Racer", player.Skin);
        Assert.Equal(2, player.CurrentLevel);
    }

    /// <summary>
    /// Missing, null and unknown keys are not damage. They are filled or ignored silently, because
    /// a report or copy is reserved for stored values that had to be thrown away. The empty values
    /// are real objects, so callers can use Missions, OpenSkins and Nick without a null check.
    /// </summary>
    [Theory]
    [InlineData("""{"Foo":1,"Bar":{"x":[1]},"softMoney":5,"CurrentLevel":2,"Skin":"Racer","OpenSkins":["Racer"]}""")] // unknown keys
    [InlineData("""{"Missions":null,"OpenSkins":null,"Skin":null,"Nick":null,"CurrentLevel":2,"softMoney":5}""")]   // nulls read as empty
    [InlineData("""{"softMoney":5,"CurrentLevel":2}""")]                                                          // absent keys read as empty
    public void SoundButIncompleteRecords_LoadWithoutACopy(string stored)
    {
        scope.Plant(stored);

        var player = Player.Load(config);

        Assert.Null(Prefs.LastLoadProblem);
        Assert.Empty(scope.UnreadableCopies());
        Assert.Equal(5, player.SoftMoney);
        Assert.Equal(2, player.CurrentLevel);
        Assert.Equal("Racer", player.Skin);
        Assert.Equal(new[] { "Racer" }, player.OpenSkins);
        Assert.NotNull(player.Missions);
        Assert.Equal("", player.Nick);
    }

    /// <summary>
    /// The 100 is the soft money of a new profile, so the load has to take the first-start path,
    /// with nothing to report and nothing to keep.
    /// </summary>
    [Fact]
    public void EmptyText_IsAFirstStart_NotDamage()
    {
        scope.Plant("");

        var player = Player.Load(config);

        Assert.Equal(100, player.SoftMoney);
        Assert.Null(Prefs.LastLoadProblem);
        Assert.Empty(scope.UnreadableCopies());
    }

    /// <summary>
    /// Both loads use the same folder within moments of each other, so the names of the copies must
    /// differ even then. The second Plant replaces the fresh profile that the first load saved.
    /// </summary>
    [Fact]
    public void RepeatedDamage_NeverOverwritesAnEarlierCopy()
    {
        scope.Plant("{broken one");
        Player.Load(config);
        scope.Plant("{broken two");
        Player.Load(config);

        // Directory.GetFiles promises no order, so the texts are sorted before they are compared.
        var copies = scope.UnreadableCopies().Select(File.ReadAllText).OrderBy(t => t).ToArray();

        Assert.Equal(new[] { "{broken one", "{broken two" }, copies);
    }

    /// <summary>
    /// With no place for a copy, the error entry has to carry the damaged text itself, or it would
    /// be lost.
    /// </summary>
    [Fact]
    public void CopyThatCannotBeWritten_LeavesTheTextInTheLog()
    {
        // A plain file stands where the store needs a folder, so neither the preference file nor a
        // copy beside it can be created. SaveOnWrite is off so that SetString only puts the text
        // in memory.
        string blocker = Path.Combine(scope.Dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json")) { SaveOnWrite = false };
        store.SetString(Prefs.PlayerDataKey, "{\"softMoney\":77,");
        Prefs.Store = store;

        // Calls the lower step directly: null means that no profile could be read, and no fresh
        // one is created or saved here.
        Assert.Null(Prefs.LoadPlayer());

        Assert.Null(Prefs.LastUnreadableCopyPath);
        Assert.Contains(scope.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("{\"softMoney\":77,", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the preference file around the profile is cut off, not the profile text inside it.
    /// Plant cannot produce that, as it writes through a working store, so the file is written
    /// directly and a new store is opened to read it.
    /// </summary>
    [Fact]
    public void UnreadablePreferenceFile_IsReportedWithTheStoresCopy()
    {
        File.WriteAllText(scope.StorePath, "{\"PlayerData\": \"{\\\"softMoney\\\":9");
        Prefs.Store = new PreferenceStore(scope.StorePath);

        var player = Player.Load(config);

        Assert.Equal(100, player.SoftMoney);
        Assert.Contains("the preference file is not valid JSON", Prefs.LastLoadProblem);
        // The copy comes from the store and not from the profile load, so the test follows the
        // reported path instead of searching with UnreadableCopies.
        Assert.NotNull(Prefs.LastUnreadableCopyPath);
        Assert.True(File.Exists(Prefs.LastUnreadableCopyPath));
    }
}
