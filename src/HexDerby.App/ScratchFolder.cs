using System.Globalization;
using System.Text.RegularExpressions;

namespace HexDerby.App;

/// <summary>
/// A folder of this process's own under the system's temporary folder (a fresh autoplay profile, a replay's copies
/// of the recorded files), named <c>hexderby-KIND-PID-GUID</c>, removed when it is disposed and when the process
/// exits. Inside it an owner file stays locked while the process lives; a later start removes the folders whose lock
/// it can take, those of processes that were killed.
/// </summary>
internal sealed partial class ScratchFolder : IDisposable
{
    private const string OWNER_FILE = ".owner";

    private static readonly object gate = new();
    private static readonly List<ScratchFolder> live = new();
    private static bool hooked;

    private readonly FileStream owner;
    private bool disposed;

    private ScratchFolder(string path, FileStream owner)
    {
        Path = path;
        this.owner = owner;
    }

    public string Path { get; }

    /// <summary>Removes what killed runs left behind, then makes a folder for this one.</summary>
    public static ScratchFolder Create(string kind)
    {
        SweepDead();
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(),
            string.Create(CultureInfo.InvariantCulture, $"hexderby-{kind}-{Environment.ProcessId}-{Guid.NewGuid():N}"));
        Directory.CreateDirectory(path);
        // an exclusive lock the system drops with the process, however it ends
        var owner = new FileStream(System.IO.Path.Combine(path, OWNER_FILE), FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        var folder = new ScratchFolder(path, owner);
        lock (gate)
        {
            live.Add(folder);
            if (!hooked)
            {
                hooked = true;
                // Ctrl+C, SIGTERM and a crash end the process without unwinding to the Dispose
                AppDomain.CurrentDomain.ProcessExit += (_, _) => DisposeAll();
                AppDomain.CurrentDomain.UnhandledException += (_, _) => DisposeAll();
                TerminationSignal.Install(); // so that SIGTERM exits through the handlers above
            }
        }
        return folder;
    }

    public void Dispose() => Dispose(attempts: 1);

    private void Dispose(int attempts)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            live.Remove(this);
        }
        owner.Dispose();
        // at exit the game may still be writing a file into it: try again a few times
        for (int i = 0; i < attempts && !TryDelete(Path); i++)
        {
            Thread.Sleep(20);
        }
    }

    /// <summary>Removes the folders (and files) of processes that are gone: locked by nobody, or named by a process that no longer runs.</summary>
    internal static int SweepDead()
    {
        int removed = 0;
        string temp = System.IO.Path.GetTempPath();
        IEnumerable<string> entries;
        try
        {
            entries = Directory.EnumerateFileSystemEntries(temp, "hexderby-*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (string entry in entries)
        {
            var name = LeftBehind().Match(System.IO.Path.GetFileName(entry));
            if (!name.Success || !int.TryParse(name.Groups["pid"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            {
                continue;
            }
            string ownerFile = System.IO.Path.Combine(entry, OWNER_FILE);
            bool dead = File.Exists(ownerFile) ? !IsLocked(ownerFile) : !ProcessRuns(pid);
            if (dead && TryDelete(entry))
            {
                removed++;
            }
        }
        return removed;
    }

    // folders made here, and what earlier builds left: their temporary recordings, replay and autoplay folders
    [GeneratedRegex(@"^hexderby-(recording|replay|autoplay)-(?<pid>\d+)-[0-9a-f]{32}(\.replay)?$", RegexOptions.CultureInvariant)]
    private static partial Regex LeftBehind();

    private static bool IsLocked(string ownerFile)
    {
        try
        {
            using var probe = new FileStream(ownerFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true; // another user's: not ours to judge
        }
    }

    private static bool ProcessRuns(int pid) => pid == Environment.ProcessId || Directory.Exists($"/proc/{pid}") || !Directory.Exists("/proc/self");

    private static bool TryDelete(string entry)
    {
        try
        {
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, recursive: true);
            }
            else
            {
                File.Delete(entry);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // another start is removing it, or it is not ours
        }
    }

    private static void DisposeAll()
    {
        ScratchFolder[] all;
        lock (gate)
        {
            all = live.ToArray();
        }
        foreach (var folder in all)
        {
            folder.Dispose(attempts: 10);
        }
    }
}
