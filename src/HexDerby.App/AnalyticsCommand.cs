namespace HexDerby.App;

/// <summary>The analytics subcommand.</summary>
internal static class AnalyticsCommand
{
    public static int Run(string? dataDir, int last, bool json)
    {
        Console.Error.WriteLine("hexderby analytics: the analytics store is not available in this build yet.");
        return CommandLineApp.EXIT_FAILURE;
    }
}
