using System.Text.Json;

namespace HexDerby.Bench.Steady;

/// <summary>
/// The runtime settings the app ships with, read from the runtime configuration its build writes (beside this program,
/// as the app is a project reference), so a benchmark process runs the JIT and GC the way players' copies do and
/// cannot drift from the app's project file.
/// </summary>
internal static class AppRuntime
{
    public const string CONFIG_FILE = "hexderby.runtimeconfig.json";

    /// <summary>Set in each benchmark process, so its set-up can check it runs as the app does.</summary>
    public const string MARKER_VARIABLE = "HEXDERBY_BENCH_APP_RUNTIME";

    // the runtime knobs that change generated code or the collector, and the variables that set them in a child process
    private static readonly (string Property, string Variable)[] knobs =
    {
        ("System.Runtime.TieredPGO", "DOTNET_TieredPGO"),
        ("System.Runtime.TieredCompilation", "DOTNET_TieredCompilation"),
        ("System.Runtime.TieredCompilation.QuickJit", "DOTNET_TC_QuickJit"),
        ("System.Runtime.TieredCompilation.QuickJitForLoops", "DOTNET_TC_QuickJitForLoops"),
        ("System.GC.Server", "DOTNET_gcServer"),
        ("System.GC.Concurrent", "DOTNET_gcConcurrent"),
        ("System.GC.RetainVM", "DOTNET_GCRetainVM"),
    };

    /// <summary>The environment a benchmark process needs to run as the app does, and a line saying what it is.</summary>
    public static IReadOnlyList<(string Name, string Value)> Variables(out string description)
    {
        string path = Path.Combine(AppContext.BaseDirectory, CONFIG_FILE);
        var found = new List<(string Name, string Value)>();
        var said = new List<string>();
        if (!File.Exists(path))
        {
            description = $"{CONFIG_FILE} not found beside the benchmark: runtime defaults, which may differ from the app";
            found.Add((MARKER_VARIABLE, "defaults"));
            return found;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (doc.RootElement.TryGetProperty("runtimeOptions", out var options) && options.TryGetProperty("configProperties", out var props))
        {
            foreach (var (property, variable) in knobs)
            {
                if (props.TryGetProperty(property, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    bool on = value.ValueKind == JsonValueKind.True;
                    found.Add((variable, on ? "1" : "0"));
                    said.Add($"{property}={(on ? "true" : "false")}");
                }
            }
        }
        found.Add((MARKER_VARIABLE, "app"));
        description = said.Count == 0
            ? $"the app sets no JIT or GC setting ({CONFIG_FILE}): runtime defaults on both"
            : $"as the app ships ({CONFIG_FILE}): {string.Join(", ", said)}";
        return found;
    }

    /// <summary>Throws in a benchmark process that was started without the app's settings.</summary>
    public static void RequireAppSettings()
    {
        if (Environment.GetEnvironmentVariable(MARKER_VARIABLE) is null)
        {
            throw new InvalidOperationException(
                $"This benchmark must run in a process started with the app's runtime settings ({MARKER_VARIABLE} is missing); run it through `bench -- NAME`.");
        }
    }
}
