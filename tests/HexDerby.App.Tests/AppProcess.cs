using System.Diagnostics;

namespace HexDerby.App.Tests;

/// <summary>Starts the built hexderby program as a separate process and collects what it printed.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "hexderby.dll");

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string>(), args);

    /// <param name="environment">Variables set for the program on top of the test's own.</param>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(timeout, environment, workingDirectory: null, args);

    /// <summary>Runs the program with its window on <paramref name="display"/>.</summary>
    /// <param name="workingDirectory">Where the program resolves relative paths; null: the test's own folder.</param>
    public static Result RunInWindow(XvfbDisplay display, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string? workingDirectory,
        params string[] args) =>
        Run(timeout, new Dictionary<string, string>(environment) { ["DISPLAY"] = display.Display }, workingDirectory, args);

    private static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string? workingDirectory, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            info.WorkingDirectory = workingDirectory;
        }
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        info.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"hexderby {string.Join(' ', args)} did not finish within {timeout}:\n{stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
