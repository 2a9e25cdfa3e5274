using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace HexDerby.Desktop.Text;

/// <summary>Finds installed faces through fontconfig: a Latin face first, then Chinese and Korean ones.</summary>
internal static class FontDiscovery
{
    /// <summary>Patterns asked of fontconfig, in the order the faces are chained.</summary>
    public static readonly string[] PATTERNS =
    [
        "sans-serif:lang=en",
        "sans-serif:lang=zh-cn",
        "sans-serif:lang=ko",
        "sans-serif:lang=ja",
        "unifont",
    ];

    public readonly record struct FaceFile(string Path, int Index);

    private static Task<(List<FaceFile> Files, string? Problem)>? ahead;

    /// <summary>Starts <see cref="Find"/> on a worker thread, so fontconfig's answers are ready when the window loads its fonts.</summary>
    public static void BeginFind()
    {
        Interlocked.CompareExchange(ref ahead, Task.Run(() => (Find(out string? problem), problem)), null);
    }

    /// <summary>The answer <see cref="BeginFind"/> started, taken once; later callers (and callers without it) ask anew.</summary>
    public static List<FaceFile> TakeAheadOrFind(out string? problem)
    {
        if (Interlocked.Exchange(ref ahead, null) is { } started)
        {
            var (files, p) = started.GetAwaiter().GetResult();
            problem = p;
            return files;
        }
        return Find(out problem);
    }

    /// <summary>The distinct face files fontconfig names for <see cref="PATTERNS"/>; empty with a reason when it cannot be asked.</summary>
    public static List<FaceFile> Find(out string? problem)
    {
        problem = null;
        var found = new List<FaceFile>();
        foreach (string pattern in PATTERNS)
        {
            string? output = RunFcMatch(pattern, out problem);
            if (output is null)
            {
                return found; // fc-match is missing or broken: no point asking again
            }
            if (TryParse(output, out var face) && !found.Contains(face))
            {
                found.Add(face);
            }
        }
        return found;
    }

    /// <summary>Reads fc-match's "file|index" answer.</summary>
    public static bool TryParse(string output, out FaceFile face)
    {
        face = default;
        string line = output.Trim();
        int bar = line.LastIndexOf('|');
        if (bar <= 0)
        {
            return false;
        }
        string path = line[..bar];
        if (!int.TryParse(line[(bar + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0 || !File.Exists(path))
        {
            return false;
        }
        face = new FaceFile(path, index);
        return true;
    }

    private static string? RunFcMatch(string pattern, out string? problem)
    {
        problem = null;
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}|%{index}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                problem = "fc-match did not answer within 5 s";
                return null;
            }
            if (process.ExitCode != 0)
            {
                problem = $"fc-match exited with code {process.ExitCode}";
                return null;
            }
            return output;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            problem = $"fontconfig's fc-match could not be run ({e.Message}); install fontconfig";
            return null;
        }
    }
}
