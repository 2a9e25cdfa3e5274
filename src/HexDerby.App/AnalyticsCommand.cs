using HexDerby.Services.Analytics;

namespace HexDerby.App;

/// <summary>The analytics subcommand: counts by event name and the latest events, or every row as JSON lines.</summary>
internal static class AnalyticsCommand
{
    public static int Run(string? dataDir, int? last, bool json)
    {
        if (last is < 0)
        {
            Console.Error.WriteLine($"hexderby analytics: --last must be 0 or more, not {last}.");
            return CommandLineApp.EXIT_USAGE;
        }
        string dir = dataDir ?? DataDirectory.Default();
        return AnalyticsReport.Run(dir, last, json, Console.Out, Console.Error);
    }
}
