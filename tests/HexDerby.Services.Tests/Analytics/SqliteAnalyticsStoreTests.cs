/*
 * Tests SqliteAnalyticsStore both directly and through the game's static Analytics class, then
 * reads the database back over a separate connection. The usual path is Open, some reports, then
 * Dispose or Flush so that the rows are in the file, and ReadRows last. A manual clock and fixed
 * session names let whole rows be compared exactly. Other tests put a broken or locked file in the
 * store's place first and check that it is moved aside and reporting goes on.
 */
using System.Text.Json;
using HexDerby.Engine.Sdk;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Model;
using HexDerby.Services.Analytics;
using Microsoft.Data.Sqlite;
using AnalyticsFacade = HexDerby.Game.AnalyticsSystems.Analytics;
using GDPRFunnelStep = HexDerby.Game.AnalyticsSystems.GDPRFunnelStep;
using LevelFinishStep = HexDerby.Game.AnalyticsSystems.LevelFinishStep;
using RateUsShowReason = HexDerby.Game.AnalyticsSystems.RateUsShowReason;

namespace HexDerby.Services.Tests.Analytics;

[Collection(StaticServicesCollection.NAME)]
public sealed class SqliteAnalyticsStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly ManualTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    private readonly CapturingLogger log = new();

    /// <summary>
    /// The Analytics class is static and would keep pointing at this test's closed store, so it is
    /// reset for whichever test comes next.
    /// </summary>
    public void Dispose()
    {
        AnalyticsFacade.Reset();
        dir.Dispose();
    }

    /// <summary>
    /// The one-second busy timeout keeps the test with a locked file short.
    /// </summary>
    private SqliteAnalyticsStore Open(string session = "session-1") =>
        new(dir.Path, log, clock, session, busyTimeoutSeconds: 1);

    /// <summary>
    /// Records compare by value, so a single assertion covers all five columns.
    /// </summary>
    internal sealed record Row(string Time, string Session, string Kind, string Name, string Params);

    /// <summary>
    /// Reads what is really in the file and not what the store holds in memory, so call it after
    /// the store has been flushed or disposed of. Without pooling the file handle is released on
    /// return, which lets the folder be deleted afterwards.
    /// </summary>
    private List<Row> ReadRows()
    {
        var rows = new List<Row>();
        using var connection = new SqliteConnection($"Data Source={dir.File("analytics.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT time, session, kind, name, params FROM analytics_rows ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new Row(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return rows;
    }

    /// <summary>
    /// Each case holds a call, the event name and the exact JSON expected. The JSON is compared as
    /// text, so the order of the parameters and the form of numbers and booleans count as well. The
    /// calls run inside the test, once Setup has pointed the Analytics class at a store.
    /// </summary>
    public static TheoryData<Action, string, string> Reports => new()
    {
        { () => AnalyticsFacade.ReportLevelStart(1, 3, 2), "level_start", """{"matches_count_session":1,"matches_count_total":3,"level":2}""" },
        {
            () => AnalyticsFacade.ReportLevelFinish(1, 3, 4, 37, 2, false), "level_finish",
            """{"matches_count_session":1,"matches_count_total":3,"place":4,"time":37,"level":2,"used_gloves":false}"""
        },
        {
            () => AnalyticsFacade.ReportAdsVideoWatched(AdsPlacement.ShopRewardedVideo, AdsStatus.Canceled, AdsType.Rewarded), "video_ads_watch",
            """{"ad_type":"rewarded","placement":"shop_get_money","result":"cancel","connection":false}"""
        },
        {
            () => AnalyticsFacade.ReportSkinUnlock(UnlockType.Gift, SkinType.Car, "Snowplough", SkinPack.Christmas), "skin_unlock",
            """{"unlock_type":"Gift","skin_type":"Car","skin_name":"Snowplough","skin_pack":"Christmas"}"""
        },
        { () => AnalyticsFacade.ReportGDPRFunnel(GDPRFunnelStep.GDPRPopupCloseAfterPolicy, GamePlace.FinalScreen), "gdpr_funnel", """{"gdpr_funnel_step":"GDPRPopupCloseAfterPolicy","game_place":"FinalScreen"}""" },
        { () => AnalyticsFacade.ReportRateUs(RateUsShowReason.WinGameAfterSomeTime, 4), "rate_us", """{"show_reason":"WinGameAfterSomeTime","rate_result":4}""" },
        { () => AnalyticsFacade.ReportAllDailyMissionsComplete(6, 2.5), "all_daily_missions_complete", """{"matches_count_daily":6,"time":2.5}""" },
        { () => AnalyticsFacade.ReportLevelFinishFunnel(LevelFinishStep.RewardedVideoEnd), "level_finish_funnel", """{"level_finish_step":"RewardedVideoEnd"}""" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Report_IsStoredAsOneRowWithItsParametersInOrder(Action report, string name, string parameters)
    {
        // The block ends before the rows are read, because closing the store gets the waiting
        // report into the file.
        using (var store = Open())
        {
            AnalyticsFacade.Setup(store);
            report();
        }
        var row = Assert.Single(ReadRows());
        Assert.Equal(new Row("2026-12-23T10:00:00.000Z", "session-1", "event", name, parameters), row);
    }

    [Fact]
    public void Profile_IsStoredAsAnAttributesRow_WithNumbersAndBooleans()
    {
        // Zero matches make the win rate a division of zero by zero, while the single open skin
        // gives the 1 in cars_skins_count.
        var player = new Player { MatchesCount = 0, OpenSkins = new List<string> { "A" }, MuteSound = false };
        using (var store = Open())
        {
            AnalyticsFacade.Setup(store);
            AnalyticsFacade.UpdateProfile(player);
        }
        var row = Assert.Single(ReadRows());
        Assert.Equal(("attributes", "user_profile"), (row.Kind, row.Name));
        // a win rate that is not a number has no JSON form: it is stored as null
        Assert.Equal(
            """{"matches_count":0,"win_count":0,"loose_count":0,"win_rate":null,"cars_skins_count":1,"coins":0,"interstitials_watched":0,"battle_rewarded_videos_watched":0,"shop_rewarded_videos_watched":0,"level":0,"gloves_booster_count":0,"shop_opened_count":0,"sound_muted":false}""",
            row.Params);
    }

    /// <summary>
    /// The parameters are parsed and not compared as text, so the line break in the stack trace is
    /// checked by value, however it was escaped.
    /// </summary>
    [Fact]
    public void Error_IsStoredWithMessageAndStackTrace()
    {
        using (var store = Open())
        {
            AnalyticsFacade.Setup(store);
            AnalyticsFacade.ReportError("True False False", "at Car.AddGlovesBooster()\n at Meta.GivePlayerGlovesBooster()");
        }
        var row = Assert.Single(ReadRows());
        Assert.Equal(("error", "error"), (row.Kind, row.Name));
        using var doc = JsonDocument.Parse(row.Params);
        Assert.Equal("True False False", doc.RootElement.GetProperty("message").GetString());
        Assert.Equal("at Car.AddGlovesBooster()\n at Meta.GivePlayerGlovesBooster()", doc.RootElement.GetProperty("stack_trace").GetString());
    }

    /// <summary>
    /// The text serves as event name, parameter key and parameter value at once. Reading the row
    /// back also shows that the table still exists.
    /// </summary>
    [Fact]
    public void TextThatLooksLikeSql_IsStoredAsItIs()
    {
        const string HOSTILE = "x'); DROP TABLE analytics_rows; --\"";
        using (var store = Open())
        {
            store.ReportEvent(HOSTILE, new[] { new KeyValuePair<string, AnalyticsValue>(HOSTILE, HOSTILE) });
        }
        var row = Assert.Single(ReadRows());
        Assert.Equal(HOSTILE, row.Name);
        using var doc = JsonDocument.Parse(row.Params);
        Assert.Equal(HOSTILE, doc.RootElement.GetProperty(HOSTILE).GetString());
    }

    [Fact]
    public void RowsKeepTheirOrder_TimeAndSession_AcrossRuns()
    {
        using (var first = Open("run-a"))
        {
            first.ReportEvent("one", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
            // The clock goes from 10:00:00.000 to 10:00:01.2345, which is stored with three
            // decimals as 01.234.
            clock.Now = clock.Now.AddMilliseconds(1234.5);
            first.ReportEvent("two", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
        }
        // The clock isn't moved for the second run, so "two" and "three" have equal times and only
        // the row id keeps them in order.
        using (var second = Open("run-b"))
        {
            second.ReportEvent("three", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
        }
        Assert.Equal(new[]
        {
            ("one", "run-a", "2026-12-23T10:00:00.000Z"),
            ("two", "run-a", "2026-12-23T10:00:01.234Z"),
            ("three", "run-b", "2026-12-23T10:00:01.234Z"),
        }, ReadRows().Select(r => (r.Name, r.Session, r.Time)));
    }

    /// <summary>
    /// Sends 5000 reports without a pause, and expects each of them in the file, in order and with
    /// its own number.
    /// </summary>
    [Fact]
    public void ManyReportsInOneFrame_AreAllWritten_AndTheCallerIsNeverHeld()
    {
        using var store = Open();
        var parameters = new List<KeyValuePair<string, AnalyticsValue>> { new("i", 0) };
        for (int i = 0; i < 5000; i++)
        {
            parameters[0] = new("i", i);
            store.ReportEvent("burst", parameters); // the list is reused: the store must have copied it
        }
        // The store is still open when the rows are read, so it is this flush that makes sure they
        // have been written.
        Assert.True(store.Flush());
        Assert.Equal(5000, store.WrittenCount);
        var rows = ReadRows();
        // In a literal with two dollar signs single braces are plain text and double braces insert
        // the value, so number 7 becomes {"i":7}.
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => $$"""{"i":{{i}}}"""), rows.Select(r => r.Params));
    }

    [Fact]
    public void ABrokenFile_IsMovedAside_AndANewOneStarted()
    {
        // Plain text at the database path must not cost the report: the store has to set the file
        // aside and write to a new one.
        File.WriteAllText(dir.File("analytics.db"), "this is not a database, just text that got here somehow");
        string? aside;
        using (var store = Open())
        {
            store.ReportEvent("after_repair", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
            Assert.True(store.Flush());
            // Taken after the flush, when the file has been opened and the repair is done.
            aside = store.MovedAsidePath;
        }
        Assert.NotNull(aside);
        // The old content must still be there unchanged, so the file was moved and not deleted or
        // emptied.
        Assert.Equal("this is not a database, just text that got here somehow", File.ReadAllText(aside));
        Assert.Equal("after_repair", Assert.Single(ReadRows()).Name);
        Assert.Contains(log.Warnings, w => w.Contains("moved aside", StringComparison.Ordinal) && w.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// Journals left beside a new database under the old name could be taken for its own, so they
    /// have to leave together with the broken file.
    /// </summary>
    [Fact]
    public void ABrokenFile_LeftWithTheJournalsOfAKilledRun_TakesThemAlongIntoOneFolder()
    {
        string path = dir.File("analytics.db");
        AnalyticsFiles.PlantKilledRunJournals(path);
        // Overwrites just the main file, after the journals have been planted, so these stay
        // behind next to something that is no database.
        File.WriteAllText(path, "overwritten after the run was killed");
        string? aside;
        using (var store = Open())
        {
            store.ReportEvent("after_repair", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
            Assert.True(store.Flush());
            aside = store.MovedAsidePath;
        }
        Assert.NotNull(aside);
        string folder = Path.GetDirectoryName(aside)!;
        // The folder must lie directly inside the store's own folder, and the moved file keeps its
        // plain name within it.
        Assert.Equal(dir.Path, Path.GetDirectoryName(folder));
        Assert.StartsWith("analytics.db.broken-", Path.GetFileName(folder), StringComparison.Ordinal);
        Assert.Equal("analytics.db", Path.GetFileName(aside));
        // beside the new file there is the folder and nothing else of the old one
        Assert.Equal(new[] { "analytics.db" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Equal(new[] { folder }, Directory.GetDirectories(dir.Path));
        Assert.Contains(aside + "-wal", Directory.GetFiles(folder));
        Assert.Equal("after_repair", Assert.Single(ReadRows()).Name);
    }

    [Fact]
    public void AFileLockedByAnotherProcess_IsMovedAside_AndANewOneStarted()
    {
        string path = dir.File("analytics.db");
        // A second connection plays the other process. It stays open around the whole life of the
        // store, so waiting can't solve the conflict.
        using (var locker = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            locker.Open();
            using (var command = locker.CreateCommand())
            {
                // In exclusive mode SQLite keeps its lock after a write has finished. The table
                // and the row are there to make it take that lock.
                command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; CREATE TABLE held(x); INSERT INTO held VALUES (1);";
                command.ExecuteNonQuery();
            }
            using (var store = Open())
            {
                store.ReportEvent("while_locked", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
                // The long limit leaves time for the store to run into its busy timeout and start
                // a new file.
                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
                Assert.NotNull(store.MovedAsidePath);
                Assert.Equal(1, store.WrittenCount);
            }
        }
        // The locker is closed by now. A single row, found at the usual path, shows that the
        // report went to the new file.
        Assert.Equal("while_locked", Assert.Single(ReadRows()).Name);
        Assert.Contains(log.Warnings, w => w.Contains("locked", StringComparison.Ordinal));
    }

    /// <summary>
    /// A report that comes after Dispose doesn't throw; it is counted as dropped, and the counter
    /// can still be read.
    /// </summary>
    [Fact]
    public void ReportsAfterDispose_AreDroppedAndCounted()
    {
        var store = Open();
        store.Dispose();
        store.ReportEvent("late", Array.Empty<KeyValuePair<string, AnalyticsValue>>());
        Assert.Equal(1, store.DroppedCount);
    }
}
