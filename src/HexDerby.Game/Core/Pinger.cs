using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using HexDerby.Engine;
using HexDerby.Engine.Net;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Core;

/// <summary>
/// Whether the device reached the internet at the last probe: a HEAD request to each echo server in turn, every few
/// seconds, for the whole run.
/// </summary>
/// <remarks>
/// Every wait is game time on the frame loop, so the probe stands still while game time is frozen. Requests run off
/// the game thread; only their results are read here.
/// </remarks>
public static class Pinger
{
    /// <summary>Pause in seconds between two probes.</summary>
    public const int UPDATE_TIME = 1;

    /// <summary>Milliseconds each request is given.</summary>
    public const int TIMEOUT = 5000;

    /// <summary>Build settings (assembly metadata) holding the two echo addresses.</summary>
    public const string ECHO_SERVER_PLAIN_SETTING = "EchoServerPlain";
    public const string ECHO_SERVER_SECURE_SETTING = "EchoServerSecure";

    /// <summary>Result of the last completed probe; false until the first one completes.</summary>
    public static bool isConnected;

    private static readonly Func<string, int, CancellationToken, Task<WebResult>> webHead = Web.Head;
    private static Func<string, int, CancellationToken, Task<WebResult>> head = webHead;
    private static Func<string, int, CancellationToken, Task<WebResult>> setupHead = webHead; // what UseWeb(null) brings back
    private static IReadOnlyList<string> echoServers = Array.Empty<string>();
    private static HeadProbe[] probes = Array.Empty<HeadProbe>(); // one per echo server
    private static ILogger log = NullLogger.Instance;
    private static bool configured;
    private static int run;
    private static bool looping;

    /// <summary>The addresses probed, in order: an unencrypted one, then a TLS one.</summary>
    public static IReadOnlyList<string> EchoServers
    {
        get
        {
            EnsureConfigured();
            return echoServers;
        }
    }

    /// <summary>
    /// Sets the echo addresses (null: the build settings) and where messages go; <paramref name="head"/> replaces the
    /// web request for tests. Call before <see cref="PingUpdate"/>.
    /// </summary>
    public static void Setup(IReadOnlyList<string>? echoServers = null, ILogger? log = null, Func<string, int, CancellationToken, Task<WebResult>>? head = null)
    {
        Pinger.log = log ?? NullLogger.Instance;
        Pinger.head = setupHead = head ?? webHead;
        var valid = Validate(echoServers ?? BuildSettingsEchoServers(), Pinger.log);
        var made = new HeadProbe[valid.Count];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = new HeadProbe();
        }
        Pinger.echoServers = valid;
        probes = made;
        configured = true;
    }

    /// <summary>True while the probe loop runs.</summary>
    public static bool IsRunning => looping;

    /// <summary>
    /// Swaps only the web request the probe makes, keeping the addresses and the log: a simulated network that soak
    /// runs switch up and down. Null brings back the one <see cref="Setup"/> chose. Takes effect from the next request.
    /// </summary>
    public static void UseWeb(Func<string, int, CancellationToken, Task<WebResult>>? head)
    {
        EnsureConfigured();
        Pinger.head = head ?? setupHead;
    }

    /// <summary>Ends a running loop and forgets the last result and the set-up.</summary>
    public static void Reset()
    {
        run++;
        looping = false;
        isConnected = false;
        head = setupHead = webHead;
        echoServers = Array.Empty<string>();
        probes = Array.Empty<HeadProbe>();
        log = NullLogger.Instance;
        configured = false;
    }

    /// <summary>The probe loop: started once at application start and never awaited.</summary>
    /// <remarks>
    /// It may be started from outside a frame (say, right after the host loaded the first scene): the loop itself
    /// begins at the end of the next frame, on the game thread, so every later wait resumes there. The task ends with
    /// the loop. Once running, a probe allocates nothing on the game thread: its waits and requests are reused.
    /// </remarks>
    public static Task PingUpdate()
    {
        EnsureConfigured();
        if (looping)
        {
            log.LogWarning("The connectivity probe is already running; a second loop was not started.");
            return Task.CompletedTask;
        }
        looping = true;
        int myRun = run;
        var engine = GameEngine.Current;
        var wait = new ReusableDelay(engine);
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Action<GameEngine>? begin = null;
        begin = e =>
        {
            e.FrameEnded -= begin;
            _ = Loop(myRun, wait).ContinueWith(static (_, state) => ((TaskCompletionSource)state!).TrySetResult(), ended,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        };
        engine.FrameEnded += begin;
        return ended.Task;
    }

    /// <summary>One full probe: true when either echo server answered 200, asked in order.</summary>
    /// <remarks>
    /// Call on the game thread, inside or outside a frame; the waits resume on the frame loop. Each call makes its own
    /// requests, apart from the running loop's.
    /// </remarks>
    public static Task<bool> Ping()
    {
        EnsureConfigured();
        var servers = echoServers;
        var own = new HeadProbe[servers.Count];
        for (int i = 0; i < own.Length; i++)
        {
            own[i] = new HeadProbe();
        }
        return PingWith(servers, own, new ReusableDelay(GameEngine.Current)).AsTask();
    }

    /// <summary>One HEAD request to <paramref name="echoServer"/>: true when it answered 200 within <see cref="TIMEOUT"/>, which it always waits out.</summary>
    public static Task<bool> PingServer(string echoServer)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(echoServer);
        EnsureConfigured();
        return PingServerWith(echoServer, new HeadProbe(), new ReusableDelay(GameEngine.Current)).AsTask();
    }

    // the loop reuses its waits and requests, and the two steps rent their state from a pool: a probe allocates nothing;
    // every step completes on the game thread, so each continues at once where the one it awaited ended, in the same frame
    private static async Task Loop(int myRun, ReusableDelay wait)
    {
        try
        {
            while (myRun == run)
            {
                bool connected = await PingWith(echoServers, probes, wait).ConfigureAwait(false);
                if (myRun != run)
                {
                    break;
                }
                isConnected = connected;
                await wait.Wait(UPDATE_TIME);
            }
        }
        catch (OperationCanceledException)
        {
            // the engine shut down under a wait
        }
        catch (Exception e)
        {
            log.LogError(e, "The connectivity probe stopped; the connection flag keeps its last value ({Connected}).", isConnected);
        }
        finally
        {
            if (myRun == run)
            {
                looping = false;
            }
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private static async ValueTask<bool> PingWith(IReadOnlyList<string> servers, HeadProbe[] serverProbes, ReusableDelay wait)
    {
        for (int i = 0; i < servers.Count; i++)
        {
            if (await PingServerWith(servers[i], serverProbes[i], wait).ConfigureAwait(false))
            {
                return true;
            }
        }
        return false;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private static async ValueTask<bool> PingServerWith(string echoServer, HeadProbe probe, ReusableDelay wait)
    {
        // the probe holds the server for the full TIMEOUT, whatever the request does meanwhile
        bool sent = probe.Start(echoServer, TIMEOUT, ReferenceEquals(head, webHead) ? null : head);
        await wait.Wait(TIMEOUT / 1000f);
        if (!sent)
        {
            return false; // the last request to this server is still ending: no answer this time
        }
        if (!probe.IsCompleted)
        {
            probe.Abort();
            return false;
        }
        if (probe.Error is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure); // the request machinery itself failed: let it end the loop
        }
        var result = probe.Result;
        return result.Status == WebStatus.Completed && result.StatusCode == 200;
    }

    private static void EnsureConfigured()
    {
        if (!configured)
        {
            Setup();
        }
    }

    private static IReadOnlyList<string> BuildSettingsEchoServers()
    {
        var list = new List<string>(2);
        foreach (string key in new[] { ECHO_SERVER_PLAIN_SETTING, ECHO_SERVER_SECURE_SETTING })
        {
            string? value = typeof(Pinger).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == key)?.Value;
            list.Add(value ?? "");
        }
        return list;
    }

    private static IReadOnlyList<string> Validate(IReadOnlyList<string> servers, ILogger log)
    {
        var valid = new List<string>(servers.Count);
        for (int i = 0; i < servers.Count; i++)
        {
            if (Web.IsWebAddress(servers[i], out _))
            {
                valid.Add(servers[i]);
            }
            else
            {
                log.LogWarning("Echo server {Index} '{Address}' is not an http or https address; it is skipped.", i + 1, servers[i]);
            }
        }
        if (valid.Count == 0)
        {
            log.LogWarning("No usable echo server is set; the connectivity probe will always report offline.");
        }
        return valid;
    }
}
