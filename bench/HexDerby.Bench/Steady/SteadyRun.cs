using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace HexDerby.Bench.Steady;

/// <summary>
/// Runs benchmark classes with BenchmarkDotNet, each case in a fresh process with the app's runtime settings, and
/// reads their figures back: the timed runs are measured once the JIT has settled, as a long session of the game runs.
/// </summary>
internal static class SteadyRun
{
    /// <summary>A steady-state job of modest length: one process per case, a few warm-up and measured iterations.</summary>
    public static Job Steady(int warmups, int iterations, double iterationMilliseconds = 250) => Job.Default
        .WithLaunchCount(1)
        .WithWarmupCount(warmups)
        .WithIterationCount(iterations)
        .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(iterationMilliseconds));

    /// <summary>One call per iteration, for operations long enough to time alone (a whole match).</summary>
    public static Job Whole(int warmups, int iterations) => Job.Default
        .WithLaunchCount(1)
        .WithWarmupCount(warmups)
        .WithIterationCount(iterations)
        .WithInvocationCount(1)
        .WithUnrollFactor(1);

    /// <summary>The first call in each of <paramref name="launches"/> fresh processes: start-up and JIT included.</summary>
    public static Job Cold(int launches) => Job.Default
        .WithStrategy(RunStrategy.ColdStart)
        .WithLaunchCount(launches)
        .WithWarmupCount(0)
        .WithIterationCount(1)
        .WithInvocationCount(1)
        .WithUnrollFactor(1);

    /// <summary>Runs the benchmarks of <typeparamref name="T"/> under <paramref name="job"/>, quietly but for the summary table.</summary>
    /// <param name="parameter">Runs only the cases with this parameter value.</param>
    public static Summary Run<T>(Job job, TextWriter output, (string Name, object Value)? parameter = null) =>
        RunAll(output, new Part(typeof(T), job, parameter))[0];

    /// <summary>A benchmark class, the job it runs under, and optionally the one parameter value to run.</summary>
    public sealed record Part(Type Type, Job Job, (string Name, object Value)? Parameter = null, IReadOnlyList<(string Name, string Value)>? Environment = null);

    /// <summary>Runs several benchmark classes, each under its own job, in one run (one build); a summary each.</summary>
    public static Summary[] RunAll(TextWriter output, params Part[] parts)
    {
        var variables = AppRuntime.Variables(out string settings);
        output.WriteLine($"  runtime settings {settings}");
        output.WriteLine($"  load before: {Load()}");
        string artifacts = Path.Combine(Path.GetTempPath(), "hexderby-bench-artifacts");
        var infos = new List<BenchmarkRunInfo>();
        foreach (var part in parts)
        {
            var env = variables.Concat(part.Environment ?? Array.Empty<(string, string)>())
                .Select(v => new EnvironmentVariable(v.Name, v.Value)).ToArray();
            var config = ManualConfig.CreateEmpty()
                .AddJob(part.Job.WithEnvironmentVariables(env))
                .AddDiagnoser(MemoryDiagnoser.Default)
                .AddColumnProvider(DefaultColumnProviders.Instance)
                .AddColumn(StatisticColumn.Median)
                .AddLogger(new ProgressLogger(output))
                .WithArtifactsPath(artifacts)
                .WithOptions(ConfigOptions.DisableLogFile)
                .WithSummaryStyle(SummaryStyle.Default.WithRatioStyle(RatioStyle.Value));
            if (part.Parameter is { } p)
            {
                config = config.AddFilter(new BenchmarkDotNet.Filters.SimpleFilter(b => Equals(b.Parameters[p.Name], p.Value)));
            }
            infos.Add(BenchmarkConverter.TypeToBenchmarks(part.Type, config));
        }
        var summaries = BenchmarkRunner.Run(infos.ToArray());
        foreach (var summary in summaries)
        {
            output.WriteLine();
            MarkdownExporter.Console.ExportToLog(summary, new TextLogger(output));
            if (summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success))
            {
                output.WriteLine("  some benchmarks failed; their rows read n/a (BenchmarkDotNet's messages above say why)");
            }
        }
        output.WriteLine($"  load after: {Load()}");
        return summaries;
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as uptime shows them.</summary>
    public static string Load()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]}, {parts[1]}, {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>The report of one benchmark method (and parameter value), or null if it failed or did not run.</summary>
    public static BenchmarkReport? Find(Summary summary, string method, string? parameter = null)
    {
        foreach (var r in summary.Reports)
        {
            var c = r.BenchmarkCase;
            if (c.Descriptor.WorkloadMethod.Name != method)
            {
                continue;
            }
            if (parameter is not null && !c.Parameters.Items.Any(p => p.Value?.ToString() == parameter))
            {
                continue;
            }
            return r.Success && r.ResultStatistics is not null ? r : null;
        }
        return null;
    }

    /// <summary>
    /// Median time of one operation in microseconds; NaN for a missing report. The figures use the median, as on a
    /// shared machine a burst of someone else's work lengthens a few iterations and drags the mean.
    /// </summary>
    public static double MedianMicroseconds(BenchmarkReport? r) => r?.ResultStatistics is { } s ? s.Median / 1000.0 : double.NaN;

    /// <summary>The half-width of the 99.9 % confidence interval of the mean, in microseconds.</summary>
    public static double ErrorMicroseconds(BenchmarkReport? r) => r?.ResultStatistics is { } s ? s.ConfidenceInterval.Margin / 1000.0 : double.NaN;

    /// <summary>Managed bytes per operation over the memory diagnoser's run, with fractions (the table rounds them away).</summary>
    public static double BytesPerOperation(BenchmarkReport? r)
    {
        if (r is null || r.GcStats.TotalOperations == 0)
        {
            return double.NaN;
        }
        long? bytes = r.GcStats.GetTotalAllocatedBytes(excludeAllocationQuantumSideEffects: true);
        return bytes is long b ? b / (double)r.GcStats.TotalOperations : double.NaN;
    }

    /// <summary>Passes on what a reader needs while the run goes: which case runs, errors and warnings.</summary>
    private sealed class ProgressLogger(TextWriter output) : ILogger
    {
        public string Id => nameof(ProgressLogger);

        public int Priority => 0;

        public void Write(LogKind logKind, string text)
        {
            if (logKind is LogKind.Error)
            {
                output.Write(text);
            }
        }

        public void WriteLine() { }

        public void WriteLine(LogKind logKind, string text)
        {
            if ((logKind is LogKind.Error && !text.Contains("No exporters defined", StringComparison.Ordinal))
                || (logKind is LogKind.Header && text.StartsWith("// Benchmark: ", StringComparison.Ordinal)))
            {
                output.WriteLine("  " + text.TrimStart('/', ' '));
            }
        }

        public void Flush() => output.Flush();
    }
}
