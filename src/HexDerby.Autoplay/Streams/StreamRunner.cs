using System.Collections.Concurrent;
using System.Diagnostics;

namespace HexDerby.Autoplay.Streams;

/// <summary>
/// Runs a run's streams side by side, each in a worker process of its own, and collects their lines: every stream's
/// lines are written in stream order (the first stream's as they come, each later one once those before it have
/// ended), so the output does not depend on which worker finished first.
/// </summary>
/// <remarks>
/// Processes rather than threads: the game keeps its services (profile store, ads, analytics, the probe, the screen
/// manager) in statics, which engines on threads of one process would share. A worker's stdout lines are the run's
/// results; its stderr lines go to the log as they come, each marked with the stream. The summary line a worker ends
/// with is kept apart for <see cref="StreamSummary.Combine"/>, not written.
/// </remarks>
public sealed class StreamRunner
{
    private readonly Func<StreamAssignment, ProcessStartInfo> startInfo;
    private readonly object logGate = new();

    /// <param name="startInfo">The command of a stream's worker; its output and error streams are redirected here.</param>
    public StreamRunner(Func<StreamAssignment, ProcessStartInfo> startInfo)
    {
        this.startInfo = startInfo ?? throw new ArgumentNullException(nameof(startInfo));
    }

    /// <summary>Where the results go, line by line; null keeps them only in the outcomes.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>Where the workers' own messages go, each line marked with its stream; null drops them.</summary>
    public TextWriter? Log { get; init; }

    /// <summary>
    /// Workers that run at once, at most; the streams past them start in stream order as earlier ones end. Null
    /// starts every stream at once.
    /// </summary>
    public int? MaxWorkers { get; init; }

    /// <summary>Starts the streams (at most <see cref="MaxWorkers"/> at a time) and returns when all have ended; the outcomes are in stream order.</summary>
    public IReadOnlyList<StreamOutcome> Run(IReadOnlyList<StreamAssignment> streams, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(streams);
        var outcomes = new StreamOutcome[streams.Count];
        var lines = new BlockingCollection<string>[streams.Count];
        var workers = new Process?[streams.Count];
        var readers = new List<Task>(streams.Count * 2);
        int slots = Math.Clamp(MaxWorkers ?? streams.Count, 1, Math.Max(1, streams.Count));
        using var free = new SemaphoreSlim(slots);
        using var quit = CancellationTokenSource.CreateLinkedTokenSource(cancel); // also ends the starting when this run fails
        Task? starting = null;
        try
        {
            for (int j = 0; j < streams.Count; j++)
            {
                outcomes[j] = new StreamOutcome(streams[j]);
                lines[j] = new BlockingCollection<string>();
            }
            using var stop = cancel.Register(() => KillAll(workers));
            // streams start in order as slots free up; the lines still come out in stream order whoever ends first
            starting = Task.Run(() =>
            {
                for (int j = 0; j < streams.Count; j++)
                {
                    try
                    {
                        free.Wait(quit.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        for (int k = j; k < streams.Count; k++)
                        {
                            outcomes[k].StartError = "the run was cancelled before this stream started";
                            outcomes[k].ExitCode = -1;
                            lines[k].CompleteAdding();
                        }
                        return;
                    }
                    var worker = Start(outcomes[j], lines[j], readers, () => free.Release());
                    Volatile.Write(ref workers[j], worker);
                    if (worker is null)
                    {
                        free.Release();
                    }
                }
            }, CancellationToken.None);
            for (int j = 0; j < streams.Count; j++)
            {
                Collect(outcomes[j], lines[j]);
            }
            Task.WaitAll(starting);
            for (int j = 0; j < streams.Count; j++)
            {
                if (workers[j] is { } worker)
                {
                    worker.WaitForExit();
                    outcomes[j].ExitCode = worker.ExitCode;
                }
            }
            Task[] all;
            lock (readers)
            {
                all = readers.ToArray();
            }
            Task.WaitAll(all);
        }
        finally
        {
            quit.Cancel();
            if (starting is not null)
            {
                Task.WaitAll(starting);
            }
            KillAll(workers);
            foreach (var worker in workers)
            {
                worker?.Dispose();
            }
            foreach (var queue in lines)
            {
                queue?.Dispose();
            }
        }
        return outcomes;
    }

    private Process? Start(StreamOutcome outcome, BlockingCollection<string> lines, List<Task> readers, Action ended)
    {
        var info = startInfo(outcome.Assignment);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = false;
        info.UseShellExecute = false;
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            process = null;
            outcome.StartError = e.Message;
        }
        if (process is null)
        {
            outcome.StartError ??= $"{info.FileName} did not start";
            outcome.ExitCode = -1;
            lines.CompleteAdding();
            return null;
        }
        int stream = outcome.Assignment.Stream;
        var output = Task.Run(async () =>
        {
            try
            {
                while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is string line)
                {
                    lines.Add(line);
                }
            }
            finally
            {
                lines.CompleteAdding();
            }
        });
        var errors = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync().ConfigureAwait(false) is string line)
            {
                WriteLog(stream, line);
            }
        });
        // the slot is free once the worker has ended and said all it had to say
        _ = Task.WhenAll(output, errors).ContinueWith(_ =>
        {
            process.WaitForExit();
            ended();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        lock (readers)
        {
            readers.Add(output);
            readers.Add(errors);
        }
        return process;
    }

    // a stream's lines as they come; its last summary line is held back
    private void Collect(StreamOutcome outcome, BlockingCollection<string> lines)
    {
        if (outcome.StartError is not null)
        {
            WriteLog(outcome.Assignment.Stream, $"could not start: {outcome.StartError}");
        }
        foreach (string line in lines.GetConsumingEnumerable())
        {
            if (outcome.Summary is { } earlier)
            {
                // a summary that was not the last line is an ordinary line after all
                Emit(outcome, earlier);
                outcome.Summary = null;
            }
            if (StreamSummary.IsSummary(line))
            {
                outcome.Summary = line;
            }
            else
            {
                Emit(outcome, line);
            }
        }
    }

    private void Emit(StreamOutcome outcome, string line)
    {
        outcome.Lines.Add(line);
        if (Output is { } output)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    private void WriteLog(int stream, string line)
    {
        if (Log is not { } log)
        {
            return;
        }
        lock (logGate)
        {
            log.WriteLine($"stream {stream}: {line}");
            log.Flush();
        }
    }

    private static void KillAll(Process?[] workers)
    {
        foreach (var worker in workers)
        {
            try
            {
                if (worker is { HasExited: false })
                {
                    worker.Kill(entireProcessTree: true);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // it ended on its own meanwhile
            }
        }
    }
}
