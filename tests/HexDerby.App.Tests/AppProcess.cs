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

    /// <summary>
    /// Runs the program under strace, writing every socket and connect call of every thread to
    /// <paramref name="traceFile"/>: what it tried to open on the network, however briefly.
    /// </summary>
    public static Result RunTraced(TimeSpan timeout, string traceFile, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(timeout, environment, workingDirectory: null, args, ["strace", "-f", "-qq", "--seccomp-bpf", "-e", "trace=socket,connect", "-o", traceFile]);

    private static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string? workingDirectory, string[] args,
        string[]? wrapper = null)
    {
        var info = new ProcessStartInfo(wrapper is null ? "dotnet" : wrapper[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            info.WorkingDirectory = workingDirectory;
        }
        // a run that probes the web asks the test's own server on the loopback, never the build's addresses
        info.Environment[LocalServices.ECHO_SERVERS_VARIABLE] = $"{LocalEchoServer.Address},{LocalEchoServer.Address}";
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        foreach (string w in wrapper?.Skip(1) ?? [])
        {
            info.ArgumentList.Add(w);
        }
        if (wrapper is not null)
        {
            info.ArgumentList.Add("dotnet");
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
