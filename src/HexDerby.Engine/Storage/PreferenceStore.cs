using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Engine.Storage;

/// <summary>
/// The platform's key-value store: strings by key, kept in one JSON file.
/// </summary>
/// <remarks>
/// Every write replaces the file atomically (temporary file, flush to disk, rename), so a crash leaves either the old
/// or the new file, never a torn one. A file that cannot be read is moved aside under a timestamped name, reported
/// once, and the store starts empty; nothing is overwritten silently.
/// </remarks>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly ILogger log;
    private readonly Func<DateTime> utcNow;

    public PreferenceStore(string filePath, ILogger? log = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.log = log ?? NullLogger.Instance;
#pragma warning disable RS0030 // the clock seam: the device clock unless a caller hands one in
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        Load();
    }

    public string FilePath { get; }

    /// <summary>The store's clock (UTC), which also names the copies of unreadable files.</summary>
    public DateTime UtcNow => utcNow();

    /// <summary>Where an unreadable file was moved at load; null when the file was fine or absent.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>Why the file was unreadable; null when it was fine or absent.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>When false, writes stay in memory until <see cref="Save"/>.</summary>
    public bool SaveOnWrite { get; set; } = true;

    public int Count => values.Count;

    /// <summary>True while the store holds changes the file does not have yet (a write failed, or writes are held).</summary>
    public bool HasUnsavedChanges { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!values.ContainsKey(key))
        {
            order.Add(key);
        }
        values[key] = value;
        HasUnsavedChanges = true;
        if (SaveOnWrite)
        {
            Save();
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            order.Remove(key);
            HasUnsavedChanges = true;
            if (SaveOnWrite)
            {
                Save();
            }
        }
    }

    /// <summary>Writes the whole store to disk atomically.</summary>
    /// <exception cref="IOException">
    /// The directory is not writable or the disk is full; the previous file stays as it was, no temporary file is left
    /// behind, and <see cref="HasUnsavedChanges"/> stays true until a later save succeeds.
    /// </exception>
    public void Save()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        byte[] bytes = Serialize();
        string temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temp); // a full disk leaves a short or empty one
            throw;
        }
        HasUnsavedChanges = false;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the next load removes it
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var key in order)
            {
                w.WriteString(key, values[key]);
            }
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private void Load()
    {
        // a temporary file left by a write interrupted before its rename: the real file still holds the last good state
        string temp = FilePath + ".tmp";
        if (File.Exists(temp))
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
                // harmless: the next save overwrites it
            }
        }
        if (!File.Exists(FilePath))
        {
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read: {e.Message}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside($"holds {doc.RootElement.ValueKind} instead of an object");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    MoveAside($"key '{p.Name}' holds {p.Value.ValueKind} instead of a string");
                    return;
                }
                if (!values.ContainsKey(p.Name))
                {
                    order.Add(p.Name);
                }
                values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (JsonException e)
        {
            MoveAside($"is not valid JSON ({e.Message})");
        }
    }

    private void MoveAside(string problem)
    {
        values.Clear();
        order.Clear();
        LoadProblem = problem;
        string stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(FilePath, target);
            CorruptCopyPath = target;
            log.LogWarning("Preference file {File} {Problem}; moved it to {Copy} and started empty", FilePath, problem, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Preference file {File} {Problem}, and it could not be moved aside ({Error}); starting empty in memory", FilePath, problem, e.Message);
        }
    }
}
