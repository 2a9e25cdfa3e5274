using System.Diagnostics;
using System.Text.Json;

namespace HexDerby.Desktop.Tests.Window;

/// <summary>Runs one window check in a child process of this test assembly and reads its result.</summary>
internal static class GuiProcess
{
    // a guard against a hung window, not a speed check: the 1280x720 layout pass takes 2-3 min on a loaded machine
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(8);

    public sealed record Outcome(int ExitCode, string Output, string Errors)
    {
        /// <summary>The check's RESULT line; the test fails with the child's output when there is none.</summary>
        public JsonElement Result
        {
            get
            {
                foreach (string line in Output.Split('\n'))
                {
                    if (line.StartsWith(GuiChecks.RESULT_PREFIX, StringComparison.Ordinal))
                    {
                        // The first matching line wins. Clone detaches the element from its
                        // JsonDocument, so callers can keep it.
                        return JsonDocument.Parse(line[GuiChecks.RESULT_PREFIX.Length..]).RootElement.Clone();
                    }
                }
                throw new Xunit.Sdk.XunitException($"The check printed no result (exit {ExitCode}).\nstdout:\n{Output}\nstderr:\n{Errors}");
            }
        }
    }

    public static Outcome Run(XvfbDisplay display, params string[] args) => Run(display.Display, null, args);

    public static Outcome Run(string? display, params string[] args) => Run(display, null, args);

    /// <summary>Runs a check with <paramref name="display"/> as DISPLAY (none when null) and extra environment variables.</summary>
    public static Outcome Run(string? display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string dll = typeof(GuiChecks).Assembly.Location;
        // An empty variable counts as unset; then "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (display is null)
        {
            // The child inherits this process's environment, so leaving DISPLAY alone would still
            // pass on the parent's value.
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        if (environment is not null)
        {
            // Applied last, so an entry named DISPLAY would override the parameter.
            foreach (var pair in environment)
            {
                start.Environment[pair.Key] = pair.Value;
            }
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"The window check '{string.Join(' ', args)}' did not finish within {timeout.TotalMinutes} minutes.");
        }
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
