/*
 * Runs PreferenceStore against real files in a temporary directory that each test gets for itself
 * and Dispose removes. SetString writes to disk at once, so the tests open a second store on the
 * same path to see what was really saved. Writing goes through a .tmp file and then a rename, and
 * reading happens in the constructor; the failure tests disturb one of these steps and check that
 * no value is lost.
 */
using HexDerby.Engine.Storage;

namespace HexDerby.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-prefs-").FullName;
    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_SurviveAReload_InTheirOrder()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("PlayerData", "{\"a\":1}");
        // The line break, quotes and non-ASCII letters must survive JSON escaping and the file's
        // encoding.
        store.SetString("Other", "x\ny \"quoted\" 你好");
        var again = new PreferenceStore(FilePath);
        Assert.Equal("{\"a\":1}", again.GetString("PlayerData"));
        Assert.Equal("x\ny \"quoted\" 你好", again.GetString("Other"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.Null(again.CorruptCopyPath);
    }

    [Fact]
    public void AFailedWrite_LeavesNoTemporaryFile_KeepsTheChangeUnsaved_AndALaterSaveWritesIt()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("PlayerData", "old");
        // the rename cannot replace a folder: the write fails after its temporary file was written
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);

        // ThrowsAny also accepts classes derived from IOException, so the test does not depend on
        // which one the blocked rename raises.
        Assert.ThrowsAny<IOException>(() => store.SetString("PlayerData", "new"));

        // The new value stays in memory after the exception, which is why Save alone can write it
        // once the folder is gone.
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(FilePath + ".tmp"), "the failed write left its temporary file behind");
        // Without the recursive flag this throws if the folder is not empty, so nothing may have
        // been written into it.
        Directory.Delete(FilePath);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal("new", new PreferenceStore(FilePath).GetString("PlayerData"));
    }

    public static TheoryData<string> CorruptTexts => new()
    {
        "{\"PlayerData\": \"abc",      // truncated mid-write by some other tool
        "not json at all",
        "[\"an\", \"array\"]",
        "{\"PlayerData\": 42}",        // a value that is not a string
        "\u0000\u0000\u0000",
    };

    [Theory]
    [MemberData(nameof(CorruptTexts))]
    public void CorruptFile_IsMovedAsideWithATimestamp_AndTheStoreStartsEmpty(string text)
    {
        // The bad text must be on disk before the store is made, as the constructor is what reads
        // it and moves it aside.
        File.WriteAllText(FilePath, text);
        var logger = new ListLogger();
        // The fixed clock makes the copy's name predictable: 10:00:00 UTC ends the suffix as
        // T100000Z.
        var store = new PreferenceStore(FilePath, logger, () => new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));

        Assert.Equal(0, store.Count);
        Assert.Equal(Path.Combine(dir, "prefs.json.corrupt-20261223T100000Z"), store.CorruptCopyPath);
        Assert.Equal(text, File.ReadAllText(store.CorruptCopyPath!)); // nothing lost
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(logger.Messages);
        Assert.Contains("prefs.json", warning);

        store.SetString("k", "v"); // and the store works again
        Assert.Equal("v", new PreferenceStore(FilePath).GetString("k"));
    }

    [Fact]
    public void WriteInterruptedBeforeTheRename_LeavesTheOldValues()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("PlayerData", "old");
        // a crash after the temporary file was written but before it replaced the real one
        File.WriteAllText(FilePath + ".tmp", "{\"PlayerData\": \"new but never committ");
        // Opening the store discards the leftover .tmp file and does not count it as corruption,
        // so no copy is made.
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("old", reopened.GetString("PlayerData"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Null(reopened.CorruptCopyPath);
    }

    [Fact]
    public void TwoCorruptionsInOneSecond_KeepBothCopies()
    {
        // Both stores see the same second, so the timestamp alone would give both copies one name
        // and the second could replace the first.
        var now = () => new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(FilePath, "bad one");
        var first = new PreferenceStore(FilePath, null, now).CorruptCopyPath;
        File.WriteAllText(FilePath, "bad two");
        var second = new PreferenceStore(FilePath, null, now).CorruptCopyPath;
        Assert.NotEqual(first, second);
        Assert.Equal("bad one", File.ReadAllText(first!));
        Assert.Equal("bad two", File.ReadAllText(second!));
    }
}
