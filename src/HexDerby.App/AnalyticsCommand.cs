using HexDerby.App.Reports;
using HexDerby.Services.Analytics;
using Microsoft.Data.Sqlite;

namespace HexDerby.App;

/// <summary>
/// The analytics subcommand: counts by event name and the latest events, every row as JSON lines, or an HTML report
/// with plots.
/// </summary>
internal static class AnalyticsCommand
{
    public static int Run(string? dataDir, int? last, bool json, string? reportDir = null)
    {
        if (last is < 0)
        {
            Console.Error.WriteLine($"hexderby analytics: --last must be 0 or more, not {last}.");
            return CommandLineApp.EXIT_USAGE;
        }
        string dir = dataDir ?? DataDirectory.Default();
        if (reportDir is null)
        {
            return AnalyticsReport.Run(dir, last, json, Console.Out, Console.Error);
        }
        if (json || last is not null)
        {
            Console.Error.WriteLine($"hexderby analytics: --report writes a page of every row; it does not take {(json ? "--json" : "--last")}.");
            return CommandLineApp.EXIT_USAGE;
        }
        return WriteReport(dir, reportDir, Console.Out, Console.Error);
    }

    /// <summary>Writes report.html and its plots into <paramref name="reportDir"/> from the store of <paramref name="dataDir"/>.</summary>
    /// <returns>0; the store's own exit codes when it is missing or unreadable; <see cref="CommandLineApp.EXIT_USAGE"/>
    /// when the folder cannot be written.</returns>
    public static int WriteReport(string dataDir, string reportDir, TextWriter output, TextWriter error)
    {
        if (string.IsNullOrWhiteSpace(reportDir))
        {
            error.WriteLine("hexderby analytics: --report needs a folder to write report.html into.");
            return CommandLineApp.EXIT_USAGE;
        }
        AnalyticsSummary summary;
        string storePath;
        using (var connection = AnalyticsStoreFile.Open(dataDir, error, out storePath, out int exitCode))
        {
            if (connection is null)
            {
                return exitCode;
            }
            try
            {
                summary = AnalyticsSummary.Of(AnalyticsStoreFile.ReadRows(connection));
            }
            catch (SqliteException e)
            {
                error.WriteLine($"Cannot read analytics from {storePath}: {e.Message}");
                return AnalyticsReport.EXIT_UNREADABLE;
            }
        }

        var report = AnalyticsHtmlReport.Build(summary, storePath);
        string target = Path.GetFullPath(reportDir);
        try
        {
            string page = report.Write(target);
            output.WriteLine($"Analytics report written to {page} ({summary.Events} events, {report.PlotFiles.Count} plots).");
            return CommandLineApp.EXIT_OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"hexderby analytics: cannot write the report into {target}: {e.Message}");
            return CommandLineApp.EXIT_USAGE;
        }
    }
}
