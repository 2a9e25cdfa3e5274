using Microsoft.Data.Sqlite;

namespace HexDerby.Testing;

/// <summary>Analytics files as a player's machine may leave them.</summary>
public static class AnalyticsFiles
{
    // a WAL file and its index as a run leaves them when it is killed before it closes the file
    public static void PlantKilledRunJournals(string path)
    {
        string crash = path + ".crash";
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // most rows in the file itself, the last ones only in the journal
            command.CommandText = """
                PRAGMA journal_mode=WAL; CREATE TABLE rows(x);
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO rows SELECT printf('%0200d', i) FROM n;
                PRAGMA wal_checkpoint(TRUNCATE);
                INSERT INTO rows VALUES ('kept only in the journal');
                """;
            command.ExecuteNonQuery();
            foreach (string suffix in new[] { "", "-wal", "-shm" })
            {
                File.Copy(path + suffix, crash + suffix);
            }
        }
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            File.Move(crash + suffix, path + suffix, overwrite: true);
        }
        Assert.True(File.Exists(path + "-wal") && File.Exists(path + "-shm"), "the fixture left no journals");
    }
}
