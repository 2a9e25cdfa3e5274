using System.Globalization;
using System.Text;
using HexDerby.Engine.Storage;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Common;

/// <summary>Reads and writes the profile as one JSON text under <see cref="PlayerDataKey"/> in the preference store.</summary>
/// <remarks>
/// A stored text that cannot be read whole is never dropped silently: its exact text is copied beside the store file,
/// the problem is logged and kept in <see cref="LastLoadProblem"/>, and whatever could be read is kept (nothing, when the
/// text is not a JSON object). Main thread only.
/// </remarks>
public static class Prefs
{
    public const string PlayerDataKey = "PlayerData";

    private static PreferenceStore? store;
    private static ILogger log = NullLogger.Instance;

    /// <summary>The platform's preference store; set once at start-up, before the profile is loaded.</summary>
    public static PreferenceStore Store
    {
        get => store ?? throw new InvalidOperationException("Prefs.Store is not set: set it at start-up before the profile is loaded or saved.");
        set
        {
            store = value ?? throw new ArgumentNullException(nameof(value));
            IsSaveFailing = false;
            SaveProblem = null;
        }
    }

    public static ILogger Log
    {
        get => log;
        set => log = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The store (null while none is set) and the log as they are now, for <see cref="GameServices"/> to put back.</summary>
    internal static (PreferenceStore? Store, ILogger Log) Installed
    {
        get => (store, log);
        set
        {
            (store, log) = value;
            IsSaveFailing = false; // a failure belongs to the store it happened on
            SaveProblem = null;
        }
    }

    /// <summary>What was wrong with the stored profile at the last <see cref="LoadPlayer"/>; null when it read cleanly.</summary>
    public static string? LastLoadProblem { get; private set; }

    /// <summary>Where the unreadable text was copied at the last <see cref="LoadPlayer"/>; null when no copy was needed or possible.</summary>
    public static string? LastUnreadableCopyPath { get; private set; }

    /// <summary>The stored profile, or null when there is none (no text, or the empty text) or it is not a JSON object.</summary>
    public static Player? LoadPlayer()
    {
        LastLoadProblem = null;
        LastUnreadableCopyPath = null;
        string text = Store.GetString(PlayerDataKey, "");
        if (text.Length == 0)
        {
            if (Store.LoadProblem is not null)
            {
                // the whole preference file was unreadable; the store has already moved it aside and logged it
                LastLoadProblem = $"the preference file {Store.LoadProblem}";
                LastUnreadableCopyPath = Store.CorruptCopyPath;
            }
            return null;
        }
        var problems = new List<string>();
        Player? player = ProfileReader.Read(text, problems);
        if (problems.Count > 0)
        {
            ReportUnreadable(text, problems, player is null);
        }
        return player;
    }

    /// <summary>Seconds between two tries of a save that failed.</summary>
    public const float SAVE_RETRY_SECONDS = 3f;

    /// <summary>True from a failed write of the profile until one succeeds: the player's progress is only in memory.</summary>
    public static bool IsSaveFailing { get; private set; }

    /// <summary>Why the last write failed, while <see cref="IsSaveFailing"/>.</summary>
    public static string? SaveProblem { get; private set; }

    /// <summary>Stores the whole record, replacing the previous text.</summary>
    /// <remarks>
    /// A failed disk write is logged once and the text stays in the store's memory; <see cref="RetryFailedSave"/>
    /// (on a timer, and at quit) and every later save try again.
    /// </remarks>
    public static void SavePlayer(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        string json = JsonRecord.ToJson(player);
        try
        {
            Store.SetString(PlayerDataKey, json);
            Saved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }

    /// <summary>
    /// Writes the store again when an earlier write failed; true when nothing is left unwritten. Quiet while the
    /// failure goes on (it was logged when it began).
    /// </summary>
    public static bool RetryFailedSave()
    {
        if (store is null || !IsSaveFailing)
        {
            return true;
        }
        try
        {
            store.Save();
            Saved();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return false;
        }
    }

    /// <summary>The last try as the game ends: the profile is written if it can be, and its loss named if not.</summary>
    public static void SaveBeforeQuit()
    {
        if (!RetryFailedSave())
        {
            log.LogError("The profile could still not be written to {File} ({Error}): the progress since the last good save is lost", Store.FilePath, SaveProblem);
        }
    }

    private static void Saved()
    {
        if (IsSaveFailing)
        {
            log.LogWarning("The profile is saved again to {File}", Store.FilePath);
        }
        IsSaveFailing = false;
        SaveProblem = null;
    }

    private static void Failed(Exception e)
    {
        if (!IsSaveFailing)
        {
            log.LogError("Could not write the profile to {File}: {Error}; it stays in memory and is tried again every {Seconds} s and at quit",
                Store.FilePath, e.Message, SAVE_RETRY_SECONDS);
        }
        IsSaveFailing = true;
        SaveProblem = e.Message;
    }

    private static void ReportUnreadable(string text, List<string> problems, bool startedFresh)
    {
        string summary = string.Join("; ", problems);
        LastLoadProblem = summary;
        string outcome = startedFresh ? "starting a fresh profile" : "kept the readable fields, the others start empty";
        string? copy = KeepCopy(text);
        LastUnreadableCopyPath = copy;
        if (copy is not null)
        {
            log.LogError("Stored profile under {Key} could not be read whole ({Problems}); copied its text to {Copy}; {Outcome}", PlayerDataKey, summary, copy, outcome);
        }
        else
        {
            // the copy failed: the log is the last place the text survives
            log.LogError("Stored profile under {Key} could not be read whole ({Problems}) nor copied aside; {Outcome}. Its text was: {Text}", PlayerDataKey, summary, outcome, text);
        }
    }

    private static string? KeepCopy(string text)
    {
        string storeFile = Store.FilePath;
        string dir = Path.GetDirectoryName(storeFile) ?? ".";
        string stamp = Store.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = $"{Path.GetFileName(storeFile)}.{PlayerDataKey}-unreadable-{stamp}";
        try
        {
            Directory.CreateDirectory(dir);
            for (int n = 0; ; n++)
            {
                string path = Path.Combine(dir, n == 0 ? baseName + ".txt" : $"{baseName}-{n}.txt");
                try
                {
                    // CreateNew: an earlier copy is never replaced
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    stream.Write(Encoding.UTF8.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 1000)
                {
                    // taken: try the next suffix
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Could not copy the unreadable profile beside {File}: {Error}", storeFile, e.Message);
            return null;
        }
    }
}
