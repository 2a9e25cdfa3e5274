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
/// The game thread only appends a report to the batch being filled (no I/O, no allocation once the batch lists have
/// grown); a writer thread opens the file, swaps batches and writes each in one transaction. A file that is broken or held locked
/// by another process is moved aside with its journal files, into a folder of its own beside it, with a warning, and a
/// fresh one is started. <see cref="Dispose"/> (or
/// <see cref="Flush"/>) at quit writes what is still queued.
/// </remarks>
public sealed class SqliteAnalyticsStore : IAnalyticsSdk, IDisposable
{
    /// <summary>Rows queued beyond this are dropped (with one warning) so a stalled disk cannot eat the memory.</summary>
    public const int MAX_PENDING_ROWS = 100_000;

    /// <summary>How often the writer looks for rows that were asked to be sent.</summary>
    public const int SEND_POLL_MS = 25;

    private const int IDLE_WRITE_MS = 1000;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    /// <summary>The files SQLite keeps beside a database while it is in use or after a crash.</summary>
    private static readonly string[] journalSuffixes = { "-wal", "-shm", "-journal" };

    // the queue and its counters; held only for an add or a swap
    private readonly object gate = new();
    // the writer's progress, for Flush
    private readonly object progressGate = new();
    private readonly ManualResetEventSlim wake = new(false);
    private Batch filling = new();
    private Batch writing = new();
    private readonly Thread writer;
    private readonly ILogger log;
    private readonly TimeProvider clock;
    private readonly int busyTimeoutSeconds;
    private readonly EventHandler processExit;
    private long queuedCount;
    private long handledCount;
    private bool stopping;
    private bool warnedFull;
    private volatile bool sendRequested;
    private bool disposed;

    // writer thread only
    private SqliteConnection? connection;
    private SqliteCommand? insert;
    private readonly ArrayBufferWriter<byte> jsonBuffer = new(512);
    private Utf8JsonWriter? json;
    private int failedBatches;
    private DateTime lastTime = DateTime.MinValue;
    private string lastTimeText = "";

    /// <summary>Rows in arrival order; each row's values are a slice of one shared list, so nothing is allocated per row.</summary>
    private sealed class Batch
    {
        public readonly List<Row> Rows = new(256);
        public readonly List<KeyValuePair<string, AnalyticsValue>> Values = new(2048);

        public int Count => Rows.Count;

        public void Clear()
        {
            Rows.Clear();
            Values.Clear();
        }
    }

    private readonly record struct Row(AnalyticsRowKind Kind, string Name, DateTime Time, int ValueStart, int ValueCount, string? Message, string? StackTrace);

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

    /// <summary>Where a broken or locked file was last moved aside (inside its folder, beside its journals); null while none was.</summary>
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

    /// <summary>Asks for the queued rows to be written soon; returns at once.</summary>
    /// <remarks>
    /// Only a flag: the writer looks every <see cref="SEND_POLL_MS"/> ms, so a frame full of reports costs no thread
    /// switch and their rows land in one transaction.
    /// </remarks>
    public void SendBufferedEvents() => sendRequested = true;

    /// <summary>Blocks until every row queued before the call is written (or given up); for quitting, tools and tests.</summary>
    /// <returns>False when the writer did not finish within <paramref name="timeout"/>.</returns>
    public bool Flush(TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        var deadline = DateTime.UtcNow + limit;
        long target;
        lock (gate)
        {
            target = queuedCount;
        }
        wake.Set();
        lock (progressGate)
        {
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
                Monitor.Wait(progressGate, left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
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
        }
        wake.Set();
        if (Thread.CurrentThread != writer)
        {
            writer.Join(TimeSpan.FromSeconds(10));
        }
    }

    private void Enqueue(AnalyticsRowKind kind, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>>? values, string? message, string? stackTrace)
    {
        DateTime now = clock.GetUtcNow().UtcDateTime;
        bool warn = false;
        lock (gate)
        {
            if (!stopping && !disposed && filling.Count < MAX_PENDING_ROWS)
            {
                var batch = filling;
                int start = batch.Values.Count;
                int count = values?.Count ?? 0;
                for (int i = 0; i < count; i++)
                {
                    batch.Values.Add(values![i]);
                }
                batch.Rows.Add(new Row(kind, name, now, start, count, message, stackTrace));
                queuedCount++;
                return;
            }
            if (!stopping && !disposed && !warnedFull)
            {
                warnedFull = warn = true;
            }
        }
        Interlocked.Increment(ref droppedCount);
        if (warn)
        {
            log.LogWarning("Analytics: {Max} rows wait to be written; further rows are dropped until the writer catches up.", MAX_PENDING_ROWS);
        }
    }

    private void WriterLoop()
    {
        try
        {
            TryOpen();
            long lastWrite = Environment.TickCount64;
            while (true)
            {
                bool woken = wake.Wait(SEND_POLL_MS);
                wake.Reset(); // a wake after this starts the next round; rows queued before it are in this swap
                bool due = woken || sendRequested || Environment.TickCount64 - lastWrite >= IDLE_WRITE_MS;
                if (!due)
                {
                    continue;
                }
                sendRequested = false;
                lastWrite = Environment.TickCount64;
                lock (gate)
                {
                    if (filling.Count == 0)
                    {
                        if (stopping)
                        {
                            break;
                        }
                        continue;
                    }
                    (filling, writing) = (writing, filling);
                    warnedFull = false;
                }
                WriteBatch(writing);
                int count = writing.Count;
                writing.Clear();
                lock (progressGate)
                {
                    handledCount += count;
                    Monitor.PulseAll(progressGate);
                }
            }
        }
        catch (Exception e)
        {
            // never take the game down from here
            log.LogError(e, "Analytics writer stopped; further rows are not stored.");
            long queued;
            lock (gate)
            {
                stopping = true;
                Interlocked.Add(ref droppedCount, filling.Count);
                filling.Clear();
                queued = queuedCount;
            }
            lock (progressGate)
            {
                handledCount = queued;
                Monitor.PulseAll(progressGate);
            }
        }
        finally
        {
            Close();
        }
    }

    private void WriteBatch(Batch batch)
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
                var rows = batch.Rows;
                for (int i = 0; i < rows.Count; i++)
                {
                    var row = rows[i];
                    if (row.Time != lastTime)
                    {
                        lastTime = row.Time; // a burst shares its millisecond: format it once
                        lastTimeText = AnalyticsSchema.TimeText(row.Time);
                    }
                    insert.Parameters[0].Value = lastTimeText;
                    insert.Parameters[1].Value = SessionId;
                    insert.Parameters[2].Value = AnalyticsSchema.KindText(row.Kind);
                    insert.Parameters[3].Value = row.Name;
                    insert.Parameters[4].Value = ParamsJson(row, batch.Values);
                    insert.ExecuteNonQuery();
                }
                transaction.Commit();
                failedBatches = 0;
                Interlocked.Add(ref writtenCount, batch.Count);
                return;
            }
            catch (SqliteException e) when (attempt == 0 && IsBrokenOrLocked(e))
            {
                Close();
                string folder = MoveAside();
                log.LogWarning("Analytics file {File} failed while writing ({Error}); it is moved aside into {Folder} and a new one is started.",
                    FilePath, e.Message, folder);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                failedBatches++;
                if (failedBatches == 1 || failedBatches % 100 == 0)
                {
                    log.LogWarning("Analytics: {Count} rows could not be written to {File} and are dropped ({Failures} failed batches so far): {Error}",
                        batch.Count, FilePath, failedBatches, e.Message);
                }
                Interlocked.Add(ref droppedCount, batch.Count);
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
            Close();
            string folder = MoveAside();
            log.LogWarning("Analytics file {File} is {Problem} ({Error}); it is moved aside into {Folder} and a new one is started.",
                FilePath, e.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED ? "locked by another process" : "broken", e.Message, folder);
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

    /// <summary>Moves the file and its journal files into a new folder beside it; returns the folder.</summary>
    /// <remarks>
    /// The journals belong to the moved file: left behind they would be replayed into the new one, and beside a renamed
    /// copy they would be strays that nothing opens. In one folder under their own names they still open together.
    /// </remarks>
    private string MoveAside()
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string folder = $"{FilePath}.broken-{stamp}";
        for (int n = 2; Directory.Exists(folder) || File.Exists(folder); n++)
        {
            folder = $"{FilePath}.broken-{stamp}-{n}";
        }
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, Path.GetFileName(FilePath));
        if (File.Exists(FilePath))
        {
            File.Move(FilePath, target);
        }
        foreach (string suffix in journalSuffixes)
        {
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix);
            }
        }
        MovedAsidePath = target;
        return folder;
    }

    private static bool IsBrokenOrLocked(SqliteException e) =>
        e.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED or SQLITE_CORRUPT or SQLITE_NOTADB;

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var command = conn.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string ParamsJson(in Row row, List<KeyValuePair<string, AnalyticsValue>> values)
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
            for (int i = row.ValueStart; i < row.ValueStart + row.ValueCount; i++)
            {
                json.WritePropertyName(values[i].Key);
                WriteValue(json, values[i].Value);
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
