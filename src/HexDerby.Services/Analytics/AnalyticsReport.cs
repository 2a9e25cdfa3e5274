/*
 * Prints the contents of the analytics SQLite table, either as a readable summary or as one JSON
 * object per row. Run checks its arguments, opens the store through AnalyticsStoreFile, hands the
 * connection to WriteJson or WriteText and turns SQLite and JSON failures into exit codes. Both
 * writers parse each listed row's parameters and share AppendElement, so nested values look the
 * same in either form. Lines are written as rows are read, so a failure can follow output that has
 * already been printed.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace HexDerby.Services.Analytics;

/// <summary>
/// The <c>analytics</c> command: event counts by name and the last rows with their parameters, or every row as one
/// JSON object a line.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// Applies to the text report; JSON output without a count lists the whole table.
    /// </summary>
    public const int DEFAULT_LAST = 10;
    public const int EXIT_OK = 0;
    public const int EXIT_NO_STORE = 1;
    public const int EXIT_UNREADABLE = 2;

    private static readonly JavaScriptEncoder encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>Prints the report of the store in <paramref name="dataDir"/>.</summary>
    /// <param name="last">Rows to list: in text, the newest ones (null: <see cref="DEFAULT_LAST"/>); in JSON, the newest
    /// ones oldest first (null: every row).</param>
    /// <param name="error">Where problems are written; null: <paramref name="output"/>.</param>
    /// <returns><see cref="EXIT_OK"/>, <see cref="EXIT_NO_STORE"/> or <see cref="EXIT_UNREADABLE"/>.</returns>
    public static int Run(string dataDir, int? last, bool json, TextWriter output, TextWriter? error = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(output);
        // Null does not match this pattern and passes through; 0 is allowed and lists no rows. Bad
        // arguments throw, while problems with the store come back as exit codes.
        if (last is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(last), last, "The number of rows to list cannot be negative.");
        }
        // Without a separate writer, problem lines end up among the report lines, in JSON mode
        // too.
        error ??= output;
        using var connection = AnalyticsStoreFile.Open(dataDir, error, out string path, out int exitCode);
        // Open has set the exit code when it returns null, and a using declaration on null
        // disposes nothing.
        if (connection is null)
        {
            return exitCode;
        }
        try
        {
            if (json)
            {
                WriteJson(connection, last, output);
            }
            else
            {
                WriteText(connection, path, last ?? DEFAULT_LAST, output);
            }
            return EXIT_OK;
        }
        catch (SqliteException e)
        {
            error.WriteLine($"Cannot read analytics from {path}: {e.Message}");
            return EXIT_UNREADABLE;
        }
        catch (JsonException e)
        {
            // Each row's line is completed before it is written, so the bad row leaves no partial
            // line, but the rows before it are already out.
            error.WriteLine($"Analytics file {path} holds a row whose parameters are not JSON: {e.Message}");
            return EXIT_UNREADABLE;
        }
    }

    private static void WriteJson(SqliteConnection connection, int? last, TextWriter output)
    {
        using var command = connection.CreateCommand();
        if (last is int n)
        {
            // The inner query takes the newest n rows by descending id and the outer one turns
            // them back into ascending order. With ids 1 to 5 and n = 2, the inner query yields 5,
            // 4 and the output is 4, 5.
            command.CommandText =
                "SELECT time, session, kind, name, params FROM (SELECT * FROM " + AnalyticsSchema.TABLE +
                " ORDER BY id DESC LIMIT $limit) ORDER BY id";
            command.Parameters.AddWithValue("$limit", n);
        }
        else
        {
            command.CommandText = "SELECT time, session, kind, name, params FROM " + AnalyticsSchema.TABLE + " ORDER BY id";
        }
        using var reader = command.ExecuteReader();
        var line = new StringBuilder(256);
        while (reader.Read())
        {
            // One builder serves all rows and must be emptied for each. The column numbers below
            // follow the order of the select list, which is the same in both queries.
            line.Clear();
            line.Append("{\"time\": ");
            AppendString(line, reader.GetString(0));
            line.Append(", \"session\": ");
            AppendString(line, reader.GetString(1));
            line.Append(", \"kind\": ");
            AppendString(line, reader.GetString(2));
            line.Append(", \"name\": ");
            AppendString(line, reader.GetString(3));
            line.Append(", \"params\": ");
            // The stored text is parsed and written again rather than copied, which evens out its
            // spacing and catches invalid JSON. The document must stay open while its elements are
            // read.
            using (var doc = JsonDocument.Parse(reader.GetString(4)))
            {
                AppendElement(line, doc.RootElement);
            }
            line.Append('}');
            output.WriteLine(line.ToString());
        }
    }

    private static void WriteText(SqliteConnection connection, string path, int last, TextWriter output)
    {
        long rows = 0, events = 0, attributeRows = 0, errors = 0, sessions = 0;
        string? first = null, latest = null;
        using (var command = connection.CreateCommand())
        {
            // A comparison in SQLite yields 1 or 0, so each SUM counts the rows of one kind: two
            // events and one error give 3, 2, 0, 1. Over an empty table SUM is NULL, hence
            // COALESCE; MIN and MAX are NULL as well and are checked when read. A row of any other
            // kind adds to the total alone.
            command.CommandText =
                "SELECT COUNT(*), " +
                "COALESCE(SUM(kind = 'event'), 0), COALESCE(SUM(kind = 'attributes'), 0), COALESCE(SUM(kind = 'error'), 0), " +
                "COUNT(DISTINCT session), MIN(time), MAX(time) FROM " + AnalyticsSchema.TABLE;
            using var reader = command.ExecuteReader();
            if (reader.Read())
            {
                rows = reader.GetInt64(0);
                events = reader.GetInt64(1);
                attributeRows = reader.GetInt64(2);
                errors = reader.GetInt64(3);
                sessions = reader.GetInt64(4);
                first = reader.IsDBNull(5) ? null : reader.GetString(5);
                latest = reader.IsDBNull(6) ? null : reader.GetString(6);
            }
        }
        output.WriteLine($"Analytics store: {path}");
        output.WriteLine(rows == 0
            ? "No rows yet."
            : $"{rows} rows ({events} events, {attributeRows} attribute updates, {errors} errors) in {sessions} sessions, {first} to {latest}");
        if (rows == 0)
        {
            return;
        }

        output.WriteLine();
        output.WriteLine("Events by name:");
        using (var command = connection.CreateCommand())
        {
            // Sorting by name after the count gives names with equal counts a fixed order.
            command.CommandText =
                "SELECT name, COUNT(*) AS n FROM " + AnalyticsSchema.TABLE + " WHERE kind = 'event' GROUP BY name ORDER BY n DESC, name";
            using var reader = command.ExecuteReader();
            bool any = false;
            while (reader.Read())
            {
                any = true;
                // Names are padded to 32 characters and counts right-aligned in 8; a longer name
                // is not cut but pushes its count to the right.
                output.WriteLine($"  {reader.GetString(0),-32} {reader.GetInt64(1),8}");
            }
            // Reached when the table has rows but none of kind 'event'.
            if (!any)
            {
                output.WriteLine("  (none)");
            }
        }

        // Leaves out the heading as well as the query.
        if (last == 0)
        {
            return;
        }
        output.WriteLine();
        output.WriteLine($"Last {last} rows, oldest first:");
        using (var command = connection.CreateCommand())
        {
            command.CommandText =
                "SELECT time, kind, name, params FROM (SELECT * FROM " + AnalyticsSchema.TABLE +
                " ORDER BY id DESC LIMIT $limit) ORDER BY id";
            command.Parameters.AddWithValue("$limit", last);
            using var reader = command.ExecuteReader();
            var line = new StringBuilder(256);
            while (reader.Read())
            {
                line.Clear();
                // "attributes" is 10 characters long, so padding to 10 keeps the names of all
                // three counted kinds in one column.
                line.Append("  ").Append(reader.GetString(0)).Append("  ").Append(reader.GetString(1).PadRight(10)).Append("  ").Append(reader.GetString(2));
                using var doc = JsonDocument.Parse(reader.GetString(3));
                bool firstParam = true;
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    line.Append(firstParam ? "  " : ", ");
                    firstParam = false;
                    line.Append(property.Name).Append('=');
                    // Strings directly under the root are printed without quotes or escapes, while
                    // nested ones go through AppendElement and keep theirs: {"a":"x","b":["y"]}
                    // becomes a=x, b=["y"].
                    if (property.Value.ValueKind == JsonValueKind.String)
                    {
                        line.Append(property.Value.GetString());
                    }
                    else
                    {
                        AppendElement(line, property.Value);
                    }
                }
                output.WriteLine(line.ToString());
            }
        }
    }

    /// <summary>
    /// Encode returns the escaped text without surrounding quotes, so they are added here.
    /// </summary>
    private static void AppendString(StringBuilder line, string text) =>
        line.Append('"').Append(JsonEncodedText.Encode(text, encoder).Value).Append('"');

    /// <summary>Writes a JSON value with a space after every colon and comma, keeping key order and number text.</summary>
    private static void AppendElement(StringBuilder line, JsonElement element)
    {
        // Calls itself for nested values, so {"a":[1,2]} comes out as {"a": [1, 2]}. The depth is
        // bounded because JsonDocument.Parse, with its default options, rejects nesting deeper
        // than 64 levels.
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                line.Append('{');
                bool first = true;
                foreach (var property in element.EnumerateObject())
                {
                    if (!first)
                    {
                        line.Append(", ");
                    }
                    first = false;
                    AppendString(line, property.Name);
                    line.Append(": ");
                    AppendElement(line, property.Value);
                }
                line.Append('}');
                break;
            case JsonValueKind.Array:
                line.Append('[');
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // The separator goes before each item but the first, so an empty array gives
                    // [] and no comma trails.
                    if (i++ > 0)
                    {
                        line.Append(", ");
                    }
                    AppendElement(line, item);
                }
                line.Append(']');
                break;
            case JsonValueKind.String:
                AppendString(line, element.GetString()!);
                break;
            default:
                // Numbers, true, false and null are copied as stored, so 1.50 stays 1.50 and large
                // numbers lose no digits through conversion.
                line.Append(element.GetRawText());
                break;
        }
    }
}
