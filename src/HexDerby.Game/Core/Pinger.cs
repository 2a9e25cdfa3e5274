using System.Reflection;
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
    private static IReadOnlyList<string> echoServers = Array.Empty<string>();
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
        Pinger.head = head ?? webHead;
        Pinger.echoServers = Validate(echoServers ?? BuildSettingsEchoServers(), Pinger.log);
        configured = true;
    }

    /// <summary>True while the probe loop runs.</summary>
    public static bool IsRunning => looping;

    /// <summary>
    /// Swaps only the web request the probe makes, keeping the addresses and the log: a simulated network that soak
    /// runs switch up and down. Null brings the real web back. Takes effect from the next request.
    /// </summary>
    public static void UseWeb(Func<string, int, CancellationToken, Task<WebResult>>? head)
    {
        EnsureConfigured();
        Pinger.head = head ?? webHead;
    }

    /// <summary>Ends a running loop and forgets the last result and the set-up.</summary>
    public static void Reset()
    {
        run++;
        looping = false;
        isConnected = false;
        head = webHead;
        echoServers = Array.Empty<string>();
        log = NullLogger.Instance;
        configured = false;
    }

    /// <summary>The probe loop: started once at application start and never awaited.</summary>
    /// <remarks>
    /// It may be started from outside a frame (say, right after the host loaded the first scene): the loop itself
    /// begins at the end of the next frame, on the game thread, so every later wait resumes there. The task ends with
    /// the loop.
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
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Action<GameEngine>? begin = null;
        begin = e =>
        {
            e.FrameEnded -= begin;
            // inside the frame the game thread's context is current, so the loop's awaits capture it
            _ = Loop(myRun).ContinueWith(static (_, state) => ((TaskCompletionSource)state!).TrySetResult(), ended,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        };
        engine.FrameEnded += begin;
        return ended.Task;
    }

    private static async Task Loop(int myRun)
    {
        try
        {
            while (myRun == run)
            {
                bool connected = await Ping();
                if (myRun != run)
                {
                    break;
                }
                isConnected = connected;
                await GameTask.Delay(UPDATE_TIME);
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

    /// <summary>True when either echo server answered 200.</summary>
    public static async Task<bool> Ping()
    {
        EnsureConfigured();
        var servers = echoServers;
        for (int i = 0; i < servers.Count; i++)
        {
            if (await PingServer(servers[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One HEAD request to one server; it always holds the probe for the full <see cref="TIMEOUT"/>.</summary>
    public static async Task<bool> PingServer(string echoServer)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(echoServer);
        var abort = new CancellationTokenSource();
        Task<WebResult> request;
        try
        {
            request = head(echoServer, TIMEOUT, abort.Token);
        }
        catch
        {
            abort.Dispose();
            throw;
        }
        try
        {
            await GameTask.Delay(TIMEOUT / 1000f);
            if (!request.IsCompleted)
            {
                abort.Cancel();
                return false;
            }
            if (request.IsFaulted)
            {
                await request; // the request machinery itself failed: let it end the loop
            }
#pragma warning disable RS0030 // the request has completed here: reading its result does not wait
            return request.IsCompletedSuccessfully && request.Result.Status == WebStatus.Completed && request.Result.StatusCode == 200;
#pragma warning restore RS0030
        }
        finally
        {
            if (request.IsCompleted)
            {
                abort.Dispose();
            }
            else
            {
                abort.Cancel();
                // released once the request has let go of the token
                _ = request.ContinueWith(static (_, state) => ((CancellationTokenSource)state!).Dispose(), abort, CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }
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
