using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HexDerby.Desktop.Window;

/// <summary>What reading the window file gave: the settings, or why there are none (null when the file is simply absent).</summary>
public readonly record struct WindowSettingsRead(WindowSettings? Settings, string? Problem);

/// <summary>
/// The desktop's window file (<c>window.json</c> in the data directory, beside the preference store): an object with
/// the integers <c>x</c>, <c>y</c>, <c>width</c>, <c>height</c> and the boolean <c>fullscreen</c>. Written whole through
/// a temporary file and a rename, so a crash mid-write leaves the previous file.
/// </summary>
public static class WindowSettingsFile
{
    public const string FILE_NAME = "window.json";

    private static readonly string[] fields = ["x", "y", "width", "height", "fullscreen"];

    /// <summary>Reads the file; a missing one gives neither settings nor a problem, an unreadable or broken one a problem.</summary>
    public static WindowSettingsRead Read(string path)
    {
        if (!File.Exists(path))
        {
            return new WindowSettingsRead(null, null);
        }
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new WindowSettingsRead(null, $"cannot be read ({e.Message})");
        }
        return Parse(text);
    }

    /// <summary>Checks the text field by field; the problem names the first field that is missing, mistyped or out of range.</summary>
    public static WindowSettingsRead Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return new WindowSettingsRead(null, $"is not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return new WindowSettingsRead(null, $"holds {Describe(root.ValueKind)} instead of an object");
            }
            foreach (string name in fields)
            {
                if (!root.TryGetProperty(name, out _))
                {
                    return new WindowSettingsRead(null, $"has no \"{name}\"");
                }
            }
            Span<int> n = stackalloc int[4];
            for (int i = 0; i < 4; i++)
            {
                if (Whole(root, fields[i], out n[i]) is string wrong)
                {
                    return new WindowSettingsRead(null, wrong);
                }
            }
            int x = n[0], y = n[1], width = n[2], height = n[3];
            var fs = root.GetProperty("fullscreen");
            if (fs.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return new WindowSettingsRead(null, $"\"fullscreen\" is {Describe(fs.ValueKind)}, not true or false");
            }
            foreach (var (name, value) in new[] { ("width", width), ("height", height) })
            {
                if (value is < WindowSettings.MIN_SIZE or > WindowSettings.MAX_SIZE)
                {
                    return new WindowSettingsRead(null,
                        $"\"{name}\" is {value}; it must be {WindowSettings.MIN_SIZE} to {WindowSettings.MAX_SIZE} pixels");
                }
            }
            return new WindowSettingsRead(new WindowSettings(x, y, width, height, fs.ValueKind == JsonValueKind.True), null);
        }
    }

    public static string Serialize(WindowSettings settings)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"{{\n  \"x\": {settings.X},\n  \"y\": {settings.Y},\n  \"width\": {settings.Width},\n  \"height\": {settings.Height},\n  \"fullscreen\": {(settings.Fullscreen ? "true" : "false")}\n}}\n");
    }

    /// <summary>Replaces the file with <paramref name="settings"/>: a temporary file beside it, flushed, then renamed over it.</summary>
    /// <exception cref="IOException">The folder is not writable; the previous file stays as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">Likewise.</exception>
    public static void Write(string path, WindowSettings settings)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Encoding.UTF8.GetBytes(Serialize(settings)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    // null when the field is a whole number that fits an int; otherwise what is wrong with it
    private static string? Whole(JsonElement root, string name, out int value)
    {
        var e = root.GetProperty(name);
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return $"\"{name}\" is {Describe(e.ValueKind)}, not a whole number";
        }
        return e.TryGetInt32(out value) ? null : $"\"{name}\" is {e.GetRawText()}, not a whole number of pixels";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
