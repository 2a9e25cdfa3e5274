using System.Collections.Concurrent;

namespace HexDerby.Engine.Net;

/// <summary>
/// A HEAD request to one address, sent again and again from the game thread without allocating there: a thread of
/// its own starts and aborts the requests (so even the thread pool growing happens off the caller's thread), and the
/// caller polls for the end. One request at a time per probe.
/// </summary>
/// <remarks>
/// A replacement request function (a simulated network) is called on the caller's thread instead, as tests and soak
/// runs drive it from the game clock.
/// </remarks>
public sealed class HeadProbe
{
    private const int RUNNING = 1; // 0 before the first request
    private const int ENDED = 2;

    private int state;
    private string url = "";
    private int timeoutMs;
    private int abortRequested;
    private CancellationTokenSource? running; // the real request's, while it runs
    private Task<WebResult>? replaced;
    private CancellationTokenSource? replacedAbort;
    private WebResult result;
    private Exception? error;

    public HeadProbe() => Dispatcher.Ensure();

    /// <summary>The request has ended (answered, failed, timed out or aborted); <see cref="Result"/> tells how.</summary>
    public bool IsCompleted
    {
        get
        {
            if (replaced is { } task)
            {
                return task.IsCompleted;
            }
            return Volatile.Read(ref state) == ENDED;
        }
    }

    /// <summary>How the last request ended; read once <see cref="IsCompleted"/>.</summary>
    public WebResult Result => replaced switch
    {
        null => result,
#pragma warning disable RS0030 // the task has completed: reading its result cannot block
        { IsCompletedSuccessfully: true } task => task.Result,
#pragma warning restore RS0030
        _ => WebResult.Failed(WebStatus.Aborted, "the request did not end with a result"),
    };

    /// <summary>The request machinery itself failed (not the network): the exception, once <see cref="IsCompleted"/>.</summary>
    public Exception? Error => replaced switch
    {
        null => error,
        { IsFaulted: true } task => task.Exception!.InnerException ?? task.Exception,
        _ => null,
    };

    /// <summary>
    /// Sends a HEAD request to <paramref name="address"/> that ends at the latest after <paramref name="timeout"/> ms
    /// of real time. False while the last real request is still ending; it is not sent then.
    /// </summary>
    /// <param name="head">A replacement for the web request (tests, simulated networks), called on this thread; null for the real one.</param>
    public bool Start(string address, int timeout, Func<string, int, CancellationToken, Task<WebResult>>? head = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(timeout);
        if (Volatile.Read(ref state) == RUNNING)
        {
            return false;
        }
        // a replacement still pending is left to end by itself, its token already cancelled by the abort
        if (replaced is { IsCompleted: true })
        {
            replacedAbort?.Dispose();
        }
        replacedAbort = null;
        replaced = null;
        error = null;
        result = default;
        if (head is not null)
        {
            var abort = new CancellationTokenSource();
            try
            {
                replaced = head(address, timeout, abort.Token);
            }
            catch
            {
                abort.Dispose();
                throw;
            }
            replacedAbort = abort;
            return true;
        }
        url = address;
        timeoutMs = timeout;
        Interlocked.Exchange(ref abortRequested, 0);
        Volatile.Write(ref state, RUNNING);
        Dispatcher.Post(this, abort: false);
        return true;
    }

    /// <summary>Asks a request still running to end; it then ends as <see cref="WebStatus.Aborted"/>.</summary>
    public void Abort()
    {
        if (replaced is not null)
        {
            if (!replaced.IsCompleted)
            {
                replacedAbort!.Cancel();
            }
            return;
        }
        if (Volatile.Read(ref state) == RUNNING && Interlocked.Exchange(ref abortRequested, 1) == 0)
        {
            // cancelling runs the request's own callbacks: on the probes' thread, not on the caller's
            Dispatcher.Post(this, abort: true);
        }
    }

    private async Task SendAsync()
    {
        using var abort = new CancellationTokenSource();
        // with the abort flag both sides set and then look at the other's: one of them cancels
        Interlocked.Exchange(ref running, abort);
        if (Volatile.Read(ref abortRequested) != 0)
        {
            abort.Cancel();
        }
        try
        {
            result = await Web.Head(url, timeoutMs, abort.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            error = e;
        }
        finally
        {
            Volatile.Write(ref running, null);
            Volatile.Write(ref state, ENDED);
        }
    }

    private void CancelRunning()
    {
        try
        {
            Volatile.Read(ref running)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // the request ended meanwhile
        }
    }

    /// <summary>The probes' own thread: it starts each request (which goes on on the thread pool) and aborts it.</summary>
    private static class Dispatcher
    {
        private static readonly object gate = new();
        // a ring of slots: it holds a request or two at a time and never grows past its first segment
        private static readonly ConcurrentQueue<(HeadProbe Probe, bool Abort)> work = new();
        private static readonly SemaphoreSlim signal = new(0);
        private static Thread? thread;

        public static void Ensure()
        {
            lock (gate)
            {
                if (thread is null)
                {
                    thread = new Thread(Run) { IsBackground = true, Name = "HEAD probes" };
                    thread.Start();
                }
            }
        }

        public static void Post(HeadProbe probe, bool abort)
        {
            work.Enqueue((probe, abort));
            signal.Release();
        }

        private static void Run()
        {
            while (true)
            {
                signal.Wait();
                while (work.TryDequeue(out var item))
                {
                    if (item.Abort)
                    {
                        item.Probe.CancelRunning();
                    }
                    else
                    {
                        _ = item.Probe.SendAsync();
                    }
                }
            }
        }
    }
}
