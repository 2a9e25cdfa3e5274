using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HexDerby.Services.Analytics;

/// <summary>Read-only access to the analytics file of a data directory, for the reports.</summary>
public static class AnalyticsStoreFile
{
    /// <summary>The analytics file inside <paramref name="dataDir"/>, as a full path.</summary>
    public static string PathIn(string dataDir) => Path.Combine(Path.GetFullPath(dataDir), AnalyticsSchema.FILE_NAME);

    /// <summary>
    /// Opens the file of <paramref name="dataDir"/> read-only; on failure writes one line naming the file to
    /// <paramref name="error"/> and returns null with <paramref name="exitCode"/> set.
    /// </summary>
    /// <param name="exitCode"><see cref="AnalyticsReport.EXIT_OK"/>, <see cref="AnalyticsReport.EXIT_NO_STORE"/> or
    /// <see cref="AnalyticsReport.EXIT_UNREADABLE"/>.</param>
    public static SqliteConnection? Open(string dataDir, TextWriter error, out string path, out int exitCode)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(error);
        path = PathIn(dataDir);
        if (!File.Exists(path))
        {
            error.WriteLine($"No analytics recorded yet: {path} does not exist.");
            exitCode = AnalyticsReport.EXIT_NO_STORE;
            return null;
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 5 };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (!HasTable(connection))
            {
                error.WriteLine($"{path} holds no analytics table.");
                connection.Dispose();
                exitCode = AnalyticsReport.EXIT_UNREADABLE;
                return null;
            }
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            error.WriteLine($"Cannot read analytics from {path}: {e.Message}");
            exitCode = AnalyticsReport.EXIT_UNREADABLE;
            return null;
        }
        exitCode = AnalyticsReport.EXIT_OK;
        return connection;
    }

    /// <summary>Every row, oldest first, read while the caller enumerates.</summary>
    /// <exception cref="SqliteException">The file broke while it was read.</exception>
    public static IEnumerable<AnalyticsStoredRow> ReadRows(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT time, session, kind, name, params FROM " + AnalyticsSchema.TABLE + " ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            yield return new AnalyticsStoredRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4));
        }
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", AnalyticsSchema.TABLE);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }
}
