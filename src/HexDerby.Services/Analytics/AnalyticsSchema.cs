/*
 * Holds the SQL and text forms that SqliteAnalyticsStore writes and AnalyticsStoreFile reads back,
 * so a changed name or column must suit both.
 */
using System.Globalization;

namespace HexDerby.Services.Analytics;

/// <summary>The layout of the analytics file, shared by the writer and the report.</summary>
internal static class AnalyticsSchema
{
    public const string FILE_NAME = "analytics.db";
    public const string TABLE = "analytics_rows";
    public const string ATTRIBUTES_NAME = "user_profile";
    public const string ERROR_NAME = "error";
    public const string ERROR_MESSAGE_KEY = "message";
    public const string ERROR_STACK_TRACE_KEY = "stack_trace";
    /// <summary>
    /// Stamped into the file's user_version each time the writer opens it.
    /// </summary>
    public const int VERSION = 1;

    /// <summary>
    /// Runs at each open; an existing table keeps its old columns, and the growing id gives readers
    /// arrival order.
    /// </summary>
    public const string CREATE =
        "CREATE TABLE IF NOT EXISTS " + TABLE + " (" +
        "id INTEGER PRIMARY KEY AUTOINCREMENT, " +
        "time TEXT NOT NULL, " +
        "session TEXT NOT NULL, " +
        "kind TEXT NOT NULL, " +
        "name TEXT NOT NULL, " +
        "params TEXT NOT NULL)";

    /// <summary>
    /// The writer creates these parameters by name but fills them by index 0 to 4.
    /// </summary>
    public const string INSERT =
        "INSERT INTO " + TABLE + " (time, session, kind, name, params) VALUES ($time, $session, $kind, $name, $params)";

    /// <summary>
    /// An undefined kind throws, which WriteBatch does not catch, so the writer thread would stop.
    /// </summary>
    public static string KindText(AnalyticsRowKind kind) => kind switch
    {
        AnalyticsRowKind.Event => "event",
        AnalyticsRowKind.Attributes => "attributes",
        AnalyticsRowKind.Error => "error",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>UTC with milliseconds, e.g. 2026-12-23T10:00:00.000Z; sorts as text in time order.</summary>
    public static string TimeText(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
