using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using HexDerby.Engine.Sdk;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Services.Analytics;

/// <summary>
/// The local analytics SDK: every event, attribute update and error becomes a row of a SQLite file in the data
/// directory, with the session id and the time.
/// </summary>
/// <remarks>
/// The game thread only copies a report into a pooled row and queues it (no I/O, no allocation once warm); a writer
/// thread opens the file and writes the queue in batches, one transaction each. A file that is broken or held locked
/// by another process is moved aside with a warning and a fresh one is started. <see cref="Dispose"/> (or
/// <see cref="Flush"/>) at quit writes what is still queued.
/// </remarks>
public sealed class SqliteAnalyticsStore : IAnalyticsSdk, IDisposable
{
    /// <summary>Rows queued beyond this are dropped (with one warning) so a stalled disk cannot eat the memory.</summary>
    public const int MAX_PENDING_ROWS = 100_000;

    private const int IDLE_WAKE_MS = 1000;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    private readonly object gate = new();
    private readonly Stack<PendingRow> pool = new();
    private List<PendingRow> queue = new(256);
    private List<PendingRow> writing = new(256);
    private readonly Thread writer;
    private readonly ILogger log;
    private readonly TimeProvider clock;
    private readonly int busyTimeoutSeconds;
    private readonly EventHandler processExit;
    private long queuedCount;
    private long handledCount;
    private bool stopping;
    private bool sendRequested;
    private bool warnedFull;
    private bool disposed;

    // writer thread only
    private SqliteConnection? connection;
    private SqliteCommand? insert;
    private readonly ArrayBufferWriter<byte> jsonBuffer = new(512);
    private Utf8JsonWriter? json;
    private int failedBatches;

    private sealed class PendingRow
    {
        public AnalyticsRowKind Kind;
        public string Name = "";
        public DateTime Time;
        public readonly List<KeyValuePair<string, AnalyticsValue>> Values = new(16);
        public string? Message;
        public string? StackTrace;
    }

    /// <param name="dataDirectory">Where the file lives; created when missing.</param>
    /// <param name="busyTimeoutSeconds">How long to wait for a file another process holds locked before moving it aside.</param>
    public SqliteAnalyticsStore(string dataDirectory, ILogger? log = null, TimeProvider? clock = null, string? sessionId = null, int busyTimeoutSeconds = 2)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(busyTimeoutSeconds);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), AnalyticsSchema.FILE_NAME);
        SessionId = string.IsNullOrWhiteSpace(sessionId) ? Guid.NewGuid().ToString("D") : sessionId;
        this.log = log ?? NullLogger.Instance;
        this.clock = clock ?? TimeProvider.System;
        this.busyTimeoutSeconds = busyTimeoutSeconds;
        processExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += processExit;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Analytics writer" };
        writer.Start();
    }

    public string FilePath { get; }

    /// <summary>Identifies this run in every row it writes.</summary>
    public string SessionId { get; }

    /// <summary>Where a broken or locked file was last moved aside; null while none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Rows written so far.</summary>
    public long WrittenCount => Interlocked.Read(ref writtenCount);

    /// <summary>Rows lost to a full queue or a failing disk.</summary>
    public long DroppedCount => Interlocked.Read(ref droppedCount);

    private long writtenCount;
    private long droppedCount;

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Enqueue(AnalyticsRowKind.Event, name, parameters, null, null);
    }

    public void ReportUserProfile(IReadOnlyList<KeyValuePair<string, AnalyticsValue>> attributes)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        Enqueue(AnalyticsRowKind.Attributes, AnalyticsSchema.ATTRIBUTES_NAME, attributes, null, null);
    }

    public void ReportError(string message, string? stackTrace)
    {
        ArgumentNullException.ThrowIfNull(message);
        Enqueue(AnalyticsRowKind.Error, AnalyticsSchema.ERROR_NAME, null, message, stackTrace);
    }

    /// <summary>Wakes the writer; returns at once.</summary>
    public void SendBufferedEvents()
    {
        lock (gate)
        {
            sendRequested = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every row queued before the call is written (or given up); for quitting, tools and tests.</summary>
    /// <returns>False when the writer did not finish within <paramref name="timeout"/>.</returns>
    public bool Flush(TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        var deadline = DateTime.UtcNow + limit;
        lock (gate)
        {
            long target = queuedCount;
            sendRequested = true;
            Monitor.PulseAll(gate);
            while (handledCount < target)
            {
                if (!writer.IsAlive)
                {
                    return false;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    log.LogWarning("Analytics: {Count} rows were still unwritten after {Seconds:0.#} s.", target - handledCount, limit.TotalSeconds);
                    return false;
                }
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= processExit;
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != writer)
        {
            writer.Join(TimeSpan.FromSeconds(10));
        }
    }

    private void Enqueue(AnalyticsRowKind kind, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>>? values, string? message, string? stackTrace)
    {
        DateTime now = clock.GetUtcNow().UtcDateTime;
        lock (gate)
        {
            if (stopping || disposed)
            {
                Interlocked.Increment(ref droppedCount);
                return;
            }
            if (queue.Count >= MAX_PENDING_ROWS)
            {
                Interlocked.Increment(ref droppedCount);
                if (!warnedFull)
                {
                    warnedFull = true;
                    log.LogWarning("Analytics: {Max} rows wait to be written; further rows are dropped until the writer catches up.", MAX_PENDING_ROWS);
                }
                return;
            }
            var row = pool.Count > 0 ? pool.Pop() : new PendingRow();
            row.Kind = kind;
            row.Name = name;
            row.Time = now;
            row.Message = message;
            row.StackTrace = stackTrace;
            if (values is not null)
            {
                for (int i = 0; i < values.Count; i++)
                {
                    row.Values.Add(values[i]);
                }
            }
            queue.Add(row);
            queuedCount++;
        }
    }

    private void WriterLoop()
    {
        try
        {
            TryOpen();
            while (true)
            {
                lock (gate)
                {
                    while (queue.Count == 0 && !stopping && !sendRequested)
                    {
                        Monitor.Wait(gate, IDLE_WAKE_MS);
                    }
                    sendRequested = false;
                    if (queue.Count == 0 && stopping)
                    {
                        break;
                    }
                    (queue, writing) = (writing, queue);
                    warnedFull = false;
                }
                if (writing.Count > 0)
                {
                    WriteBatch(writing);
                }
                lock (gate)
                {
                    handledCount += writing.Count;
                    foreach (var row in writing)
                    {
                        row.Values.Clear();
                        row.Message = null;
                        row.StackTrace = null;
                        pool.Push(row);
                    }
                    writing.Clear();
                    Monitor.PulseAll(gate);
                }
            }
        }
        catch (Exception e)
        {
            // never take the game down from here
            log.LogError(e, "Analytics writer stopped; further rows are not stored.");
            lock (gate)
            {
                stopping = true;
                Interlocked.Add(ref droppedCount, queue.Count);
                handledCount = queuedCount;
                queue.Clear();
                Monitor.PulseAll(gate);
            }
        }
        finally
        {
            Close();
        }
    }

    private void WriteBatch(List<PendingRow> rows)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                if (connection is null)
                {
                    OpenOrRecreate();
                }
                using var transaction = connection!.BeginTransaction();
                insert!.Transaction = transaction;
                for (int i = 0; i < rows.Count; i++)
                {
                    var row = rows[i];
                    insert.Parameters[0].Value = AnalyticsSchema.TimeText(row.Time);
                    insert.Parameters[1].Value = SessionId;
                    insert.Parameters[2].Value = AnalyticsSchema.KindText(row.Kind);
                    insert.Parameters[3].Value = row.Name;
                    insert.Parameters[4].Value = ParamsJson(row);
                    insert.ExecuteNonQuery();
                }
                transaction.Commit();
                failedBatches = 0;
                Interlocked.Add(ref writtenCount, rows.Count);
                return;
            }
            catch (SqliteException e) when (attempt == 0 && IsBrokenOrLocked(e))
            {
                log.LogWarning("Analytics file {File} failed while writing ({Error}); moving it aside and starting a new one.", FilePath, e.Message);
                Close();
                MoveAside();
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                failedBatches++;
                if (failedBatches == 1 || failedBatches % 100 == 0)
                {
                    log.LogWarning("Analytics: {Count} rows could not be written to {File} and are dropped ({Failures} failed batches so far): {Error}",
                        rows.Count, FilePath, failedBatches, e.Message);
                }
                Interlocked.Add(ref droppedCount, rows.Count);
                Close();
                return;
            }
        }
    }

    private void TryOpen()
    {
        try
        {
            OpenOrRecreate();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // tried again before each batch
            log.LogWarning("Analytics file {File} cannot be opened: {Error}", FilePath, e.Message);
            Close();
        }
    }

    private void OpenOrRecreate()
    {
        try
        {
            Open();
        }
        catch (SqliteException e) when (IsBrokenOrLocked(e))
        {
            log.LogWarning("Analytics file {File} is {Problem} ({Error}); it is moved aside and a new one is started.",
                FilePath, e.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED ? "locked by another process" : "broken", e.Message);
            Close();
            MoveAside();
            Open();
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file may have to be moved aside: no pooled handle may keep it open
            DefaultTimeout = busyTimeoutSeconds,
        };
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            Execute(conn, "PRAGMA journal_mode=WAL");
            Execute(conn, "PRAGMA synchronous=NORMAL");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                string? result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    throw new SqliteException($"integrity check failed: {result}", SQLITE_CORRUPT);
                }
            }
            Execute(conn, AnalyticsSchema.CREATE);
            Execute(conn, $"PRAGMA user_version={AnalyticsSchema.VERSION}");
            var command = conn.CreateCommand();
            command.CommandText = AnalyticsSchema.INSERT;
            command.Parameters.Add("$time", SqliteType.Text);
            command.Parameters.Add("$session", SqliteType.Text);
            command.Parameters.Add("$kind", SqliteType.Text);
            command.Parameters.Add("$name", SqliteType.Text);
            command.Parameters.Add("$params", SqliteType.Text);
            command.Prepare();
            connection = conn;
            insert = command;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private void Close()
    {
        insert?.Dispose();
        insert = null;
        connection?.Dispose();
        connection = null;
    }

    private void MoveAside()
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{FilePath}.broken-{stamp}-{n}";
        }
        if (File.Exists(FilePath))
        {
            File.Move(FilePath, target);
        }
        // the journal files belong to the moved file; left behind they would be replayed into the new one
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix);
            }
        }
        MovedAsidePath = target;
    }

    private static bool IsBrokenOrLocked(SqliteException e) =>
        e.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED or SQLITE_CORRUPT or SQLITE_NOTADB;

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var command = conn.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string ParamsJson(PendingRow row)
    {
        jsonBuffer.ResetWrittenCount();
        if (json is null)
        {
            json = new Utf8JsonWriter(jsonBuffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        else
        {
            json.Reset(jsonBuffer);
        }
        json.WriteStartObject();
        if (row.Kind == AnalyticsRowKind.Error)
        {
            json.WriteString(AnalyticsSchema.ERROR_MESSAGE_KEY, row.Message);
            if (row.StackTrace is null)
            {
                json.WriteNull(AnalyticsSchema.ERROR_STACK_TRACE_KEY);
            }
            else
            {
                json.WriteString(AnalyticsSchema.ERROR_STACK_TRACE_KEY, row.StackTrace);
            }
        }
        else
        {
            foreach (var (key, value) in row.Values)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
        }
        json.WriteEndObject();
        json.Flush();
        return Encoding.UTF8.GetString(jsonBuffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter json, AnalyticsValue value)
    {
        switch (value.Kind)
        {
            case AnalyticsValueKind.Int:
                json.WriteNumberValue(value.IntValue);
                break;
            case AnalyticsValueKind.Bool:
                json.WriteBooleanValue(value.BoolValue);
                break;
            case AnalyticsValueKind.Double:
                double d = value.DoubleValue;
                if (double.IsFinite(d))
                {
                    json.WriteNumberValue(d);
                }
                else
                {
                    json.WriteNullValue(); // JSON has no NaN or infinity
                }
                break;
            case AnalyticsValueKind.String:
                json.WriteStringValue(value.StringValue);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(value), value.Kind, null);
        }
    }
}
