namespace HexDerby.App;

/// <summary>Finds and prepares the directory that holds the profile, settings and analytics.</summary>
internal static class DataDirectory
{
    /// <summary>The XDG data directory of the game: $XDG_DATA_HOME/hexderby, else ~/.local/share/hexderby.</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "hexderby");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        }
        return Path.Combine(home, ".local", "share", "hexderby");
    }

    /// <summary>Creates the directory if needed and proves it writable; returns null and a reason when it is not usable.</summary>
    public static string? Prepare(string path, out string? problem)
    {
        problem = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a valid path ({e.Message})";
            return null;
        }
        try
        {
            if (File.Exists(full))
            {
                problem = $"'{full}' is a file, not a directory";
                return null;
            }
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{full}' cannot be created or written ({e.Message})";
            return null;
        }
    }
}
