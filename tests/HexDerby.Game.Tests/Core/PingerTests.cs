/*
 * Checks Pinger, static code that probes echo servers and publishes the outcome in isConnected.
 * Most tests hand it FakeWeb's Head through Pinger.Setup and let HeadlessHost advance game time,
 * with FrameEnded delivering the answers that are due. A probe gives each server asked a full five
 * seconds and turns to the second only when the first fails; the loop then pauses one second.
 * Times are therefore checked as windows a few frames wide. Two tests use real loopback sockets
 * and Pinger's own requests instead.
 */
using System.Net;
using System.Net.Sockets;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Net;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

/// <summary>
/// Pinger's state is static. xUnit runs the classes of one collection one after another, so no
/// other class in this collection can disturb it during a test.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class PingerTests : IDisposable
{
    private const string PLAIN = "http://echo.test/";
    private const string SECURE = "https://echo.test/";
    private static readonly WebResult ok = new(WebStatus.Completed, 200, null);

    private readonly HeadlessHost host = new(seed: 1);
    private readonly FakeWeb web;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. Reset drops what an
    /// earlier test left in Pinger, and Setup then routes its requests to the fake web.
    /// </summary>
    public PingerTests()
    {
        Pinger.Reset();
        web = new FakeWeb(() => host.Engine.Time.TimeAsDouble);
        // Due answers are delivered when a frame ends, so an answer can arrive up to a frame after
        // its set delay.
        host.Engine.FrameEnded += _ => web.Tick();
        host.Step();
        Pinger.Setup(new[] { PLAIN, SECURE }, head: web.Head);
    }

    public void Dispose()
    {
        // Pinger is reset first, while the host that has been driving its loop still exists.
        Pinger.Reset();
        host.Dispose();
    }

    private double Now => host.Engine.Time.TimeAsDouble;

    /// <summary>Runs until the flag becomes <paramref name="value"/>; returns the game time it happened.</summary>
    private double RunUntilConnected(bool value, double maxSeconds = 60)
    {
        // Seconds become frames at 60 per second, so the default gives up after 3600 frames. The
        // time returned is that of the frame where the change was seen, which is why callers allow
        // some frames of slack.
        Assert.True(host.RunUntil(() => Pinger.isConnected == value, (int)(maxSeconds * 60)), $"isConnected never became {value}.");
        return Now;
    }

    [Fact]
    public void FirstServerAnswering_ConnectsAtTheEndOfTheFullFiveSeconds()
    {
        web.Answers[PLAIN] = (ok, 1.0); // answers within 1 s, still holds the probe for 5 s
        double start = Now;
        // The task is dropped on purpose: the loop does not end by itself here, and the host's
        // frames carry it on.
        _ = Pinger.PingUpdate();
        host.RunSeconds(4.9);
        Assert.False(Pinger.isConnected);
        double at = RunUntilConnected(true);
        Assert.InRange(at - start, 5.0, 5.0 + 3 * host.FrameDeltaSeconds);
        // The second server was not asked, because the first answered with 200.
        Assert.Equal(new[] { PLAIN }, web.Requests.Select(r => r.Url));
    }

    [Fact]
    public void FirstUnreachable_SecondAnswering_ConnectsAfterTenSeconds()
    {
        web.Answers[PLAIN] = null;
        web.Answers[SECURE] = (ok, 0.5);
        double start = Now;
        _ = Pinger.PingUpdate();
        double at = RunUntilConnected(true);
        Assert.InRange(at - start, 10.0, 10.0 + 4 * host.FrameDeltaSeconds);
        Assert.Equal(new[] { PLAIN, SECURE }, web.Requests.Select(r => r.Url));
        Assert.Equal(1, web.Aborted); // the unanswered request was aborted at its limit
    }

    [Theory]
    [InlineData(WebStatus.Completed, 204)]
    [InlineData(WebStatus.Completed, 301)]
    [InlineData(WebStatus.HttpError, 503)]
    [InlineData(WebStatus.NetworkError, 0)]
    public void AnythingButA200_CountsAsUnreachable(WebStatus status, int code)
    {
        web.Answers[PLAIN] = (new WebResult(status, code, null), 0.1);
        web.Answers[SECURE] = (new WebResult(status, code, null), 0.1);
        _ = Pinger.PingUpdate();
        // A failed probe takes 10 s and the pause 1 s, so requests start at about 0, 5, 11, 16 and
        // 22 s. That leaves room above the four required.
        host.RunSeconds(25);
        Assert.False(Pinger.isConnected);
        Assert.True(web.Requests.Count >= 4); // the loop goes on probing
    }

    [Fact]
    public void LosingTheNetwork_TurnsTheFlagFalseAtTheEndOfTheNextFullProbe()
    {
        web.Answers[PLAIN] = (ok, 0.2);
        _ = Pinger.PingUpdate();
        RunUntilConnected(true);
        web.Answers[PLAIN] = null;
        web.Answers[SECURE] = null;
        host.Step(); // the next probe starts after the 1 s pause
        int requestsBefore = web.Requests.Count;
        // 120 frames are two seconds, enough to cover the one second pause.
        Assert.True(host.RunUntil(() => web.Requests.Count > requestsBefore, 120));
        // The loss is timed from the start of the next probe. Both servers stay silent in it, so
        // the flag falls after two limits of 5 s.
        double lostAt = web.Requests[^1].Time;
        double at = RunUntilConnected(false);
        Assert.InRange(at - lostAt, 10.0, 10.0 + 3 * host.FrameDeltaSeconds);
    }

    [Fact]
    public void ProbeCycle_RepeatsAfterAOneSecondPause()
    {
        web.Answers[PLAIN] = (ok, 0.1);
        _ = Pinger.PingUpdate();
        // Requests start at about 0, 6 and 12 s: five seconds of probe and one of pause.
        host.RunSeconds(13);
        var times = web.Requests.Select(r => r.Time).ToList();
        Assert.True(times.Count >= 2);
        Assert.InRange(times[1] - times[0], 6.0, 6.0 + 3 * host.FrameDeltaSeconds);
    }

    [Fact]
    public void WaitsAreGameTime_AndStandStillWhileTimeIsFrozen()
    {
        web.Answers[PLAIN] = (ok, 0.1);
        _ = Pinger.PingUpdate();
        // FakeWeb reads the same game clock, so its answer is held back along with Pinger's own
        // waits.
        host.Engine.Time.TimeScale = 0;
        host.RunSeconds(20);
        Assert.False(Pinger.isConnected);
        host.Engine.Time.TimeScale = 1;
        // Six seconds are enough because the five second wait goes on from where it was frozen.
        RunUntilConnected(true, maxSeconds: 6);
    }

    [Fact]
    public void FailureOfTheRequestMachinery_EndsTheLoop_AndTheFlagKeepsItsValue()
    {
        web.Answers[PLAIN] = (ok, 0.1);
        var loop = Pinger.PingUpdate();
        RunUntilConnected(true);
        // From the next probe on, Head returns a faulted task. The flag is already true by then,
        // so the test can show that the failure does not clear it.
        web.Throw = new InvalidOperationException("request machinery broke");
        host.RunSeconds(20);
        // IsCompleted is true for a task that ended normally or with an exception, so this only
        // pins that the loop has stopped.
        Assert.True(loop.IsCompleted);
        Assert.True(Pinger.isConnected);
        int requests = web.Requests.Count;
        host.RunSeconds(20);
        Assert.Equal(requests, web.Requests.Count);
    }

    public static TheoryData<string, int?, int?, bool, double, string[]> PingCases => new()
    {
        // first server (answer code, null: none), second server, result, seconds until it is known, the requests made
        { "first answers", 200, 200, true, 5.0, new[] { PLAIN } },
        { "only the second answers", null, 200, true, 10.0, new[] { PLAIN, SECURE } },
        { "first says 503, second 200", 503, 200, true, 10.0, new[] { PLAIN, SECURE } },
        { "neither answers", null, null, false, 10.0, new[] { PLAIN, SECURE } },
        { "both answer 204", 204, 204, false, 10.0, new[] { PLAIN, SECURE } },
    };

    [Theory]
    [MemberData(nameof(PingCases))]
    public async Task Ping_AsksTheServersInOrder_AndIsTrueWhenEitherAnswered200(string name, int? first, int? second, bool expected, double seconds, string[] asked)
    {
        // Codes from 400 up become HttpError and the others Completed, each answered after 0.5 s:
        // 503 is an HttpError, 204 is Completed. Null stands for a server that stays silent.
        static (WebResult, double)? Answer(int? code) => code is int c ? (new WebResult(c >= 400 ? WebStatus.HttpError : WebStatus.Completed, c, null), 0.5) : null;
        web.Answers[PLAIN] = Answer(first);
        web.Answers[SECURE] = Answer(second);
        double start = Now;
        var ping = Pinger.Ping();
        // The case name is the failure message, to show which row of the table broke.
        Assert.True(host.RunUntil(() => ping.IsCompleted, 30 * 60), name);
        Assert.Equal(expected, await ping);
        Assert.InRange(Now - start, seconds, seconds + 3 * host.FrameDeltaSeconds);
        Assert.Equal(asked, web.Requests.Select(r => r.Url));
        Assert.False(Pinger.isConnected); // only the loop sets the flag
    }

    [Theory]
    [InlineData(200, 0.2, true)]
    [InlineData(200, 4.5, true)]
    [InlineData(301, 0.2, false)]
    [InlineData(404, 0.2, false)]
    [InlineData(null, 0.0, false)] // never answers: aborted at the limit
    public async Task PingServer_HoldsTheFullTimeout_AndIsTrueOnlyForA200(int? code, double after, bool expected)
    {
        web.Answers[SECURE] = code is int c ? (new WebResult(c >= 400 ? WebStatus.HttpError : WebStatus.Completed, c, null), after) : null;
        double start = Now;
        var ping = Pinger.PingServer(SECURE);
        // Even the answer at 0.2 s must not end the call early, so it is still running at 4.9 s.
        host.RunSeconds(4.9);
        Assert.False(ping.IsCompleted);
        Assert.True(host.RunUntil(() => ping.IsCompleted, 60));
        Assert.Equal(expected, await ping);
        Assert.InRange(Now - start, 5.0, 5.0 + 3 * host.FrameDeltaSeconds);
        // FakeWeb counts an abort only when the request had no answer yet, so cancelling an
        // answered one leaves the count at 0.
        Assert.Equal(code is null ? 1 : 0, web.Aborted);
    }

    [Fact]
    public async Task PingServer_WhileTheLoopRuns_MakesARequestOfItsOwn()
    {
        web.Answers[PLAIN] = (ok, 0.1);
        _ = Pinger.PingUpdate();
        host.Step();
        var ping = Pinger.PingServer(PLAIN);
        Assert.True(host.RunUntil(() => ping.IsCompleted, 6 * 60));
        Assert.True(await ping);
        // One request is the loop's and one is this call's. The loop's next one is not due until
        // about 6 s, after this call has finished.
        Assert.Equal(2, web.Requests.Count);
        RunUntilConnected(true);
    }

    [Fact]
    public void SecondStart_DoesNotRunASecondLoop()
    {
        web.Answers[PLAIN] = (ok, 0.1);
        _ = Pinger.PingUpdate();
        var second = Pinger.PingUpdate();
        Assert.True(second.IsCompleted);
        // 5.5 s falls inside the pause after the first probe, so a single loop has made exactly
        // one request; a second loop would have added its own.
        host.RunSeconds(5.5);
        Assert.Single(web.Requests);
    }

    [Fact]
    public void BadAddresses_AreSkippedWithAFallback()
    {
        // The first entry is not a URL and the second has a scheme other than http or https. Setup
        // must drop both and keep the usable one.
        Pinger.Setup(new[] { "not an address", "ftp://echo.test/", SECURE }, head: web.Head);
        Assert.Equal(new[] { SECURE }, Pinger.EchoServers);
    }

    [Fact]
    public void BuildSettings_GiveAPlainThenATlsAddress()
    {
        // Reset discards the addresses given in the constructor, so EchoServers shows the built-in
        // ones.
        Pinger.Reset();
        var servers = Pinger.EchoServers;
        Assert.Equal(2, servers.Count);
        Assert.StartsWith("http://", servers[0]);
        Assert.StartsWith("https://", servers[1]);
    }

    [Fact]
    public async Task WithNoNetworkAtAll_FramesKeepTicking_AndTheProbeReportsOffline()
    {
        // a listener that accepts connections and never answers: the request stays pending until aborted
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        string url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        Pinger.Reset();
        // Without a head argument Pinger makes real requests. The address is given twice so that a
        // probe has to run through two limits.
        Pinger.Setup(new[] { url, url });

        var acceptTask = silent.AcceptSocketAsync();
        try
        {
            var loop = Pinger.PingUpdate();
            long framesBefore = host.Engine.Time.FrameCount;
            // tick frames while the request is in flight (real time passes only so the request can connect)
            Assert.True(host.RunUntil(() =>
            {
                Thread.Sleep(1);
                return acceptTask.IsCompleted;
            }, 20_000), "The probe never reached the listener.");
            Assert.True(host.Engine.Time.FrameCount > framesBefore);
            Assert.False(Pinger.isConnected);

            // the full probe runs its two 5 s limits on the game clock, whatever the request does
            host.RunSeconds(10.5);
            Assert.False(Pinger.isConnected);
            Assert.False(loop.IsCompleted); // still probing, not stuck and not ended
        }
        finally
        {
            silent.Stop();
            // The accepted socket belongs to the test and must be disposed here. If nothing
            // connected, Stop ends the pending accept and there is no socket to release.
            if (acceptTask.IsCompletedSuccessfully)
            {
                (await acceptTask).Dispose();
            }
        }
    }

    /// <summary>An HTTP server on the loopback for any number of requests: each answered 200, or never answered.</summary>
    private static (string Url, Action Stop) ServeEveryRequest(bool answers)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var stop = new CancellationTokenSource();
        byte[] ok = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    // Cancelling the token or stopping the listener makes this throw, and the
                    // catch then ends the accept loop.
                    client = await listener.AcceptTcpClientAsync(stop.Token);
                }
                catch (Exception)
                {
                    return;
                }
                // Each client gets its own task, so a connection held open without an answer does
                // not keep the next one from being accepted.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var reader = new StreamReader(client.GetStream(), System.Text.Encoding.ASCII);
                            // Reads up to the blank line that ends the request headers; a closed
                            // connection gives null and ends the loop as well.
                            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token)))
                            {
                            }
                            if (answers)
                            {
                                await client.GetStream().WriteAsync(ok, stop.Token);
                            }
                            else
                            {
                                // Holds the connection open without an answer until the test stops
                                // the server, which leaves ending the request to the probe's own
                                // limit.
                                await Task.Delay(Timeout.Infinite, stop.Token);
                            }
                        }
                        catch (Exception)
                        {
                            // the probe gave up on it, or the test ended
                        }
                    }
                });
            }
        });
        return ($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/", () =>
        {
            // Cancelling ends the tasks of clients still held open as well as the pending accept;
            // the listener is closed after that.
            stop.Cancel();
            listener.Stop();
        }
        );
    }

    [Theory]
    [InlineData(true)]  // every probe answered
    [InlineData(false)] // every request aborted at its limit
    public void ProbesOverTheRealWeb_AllocateNothingOnTheGameThread(bool answers)
    {
        var (url, stop) = ServeEveryRequest(answers);
        using var bare = new HeadlessHost(seed: 1); // without the fake web's per-frame bookkeeping
        try
        {
            bare.Step();
            // Clears the fake web set in the constructor, so the Setup below uses real requests.
            Pinger.Reset();
            Pinger.Setup(new[] { url });
            _ = Pinger.PingUpdate();
            // each frame also lets a millisecond of real time pass, so requests can travel
            void Run(double seconds)
            {
                for (int i = 0; i < (int)(seconds * 60); i++)
                {
                    bare.Step();
                    Thread.Sleep(1);
                }
            }
            // With one address a cycle lasts 6 s, so 14 s end inside the third probe, and the 18 s
            // measured below span three full cycles.
            Run(14); // the first two probes: the loop's own state and the shared queues are made once
            // The counter covers the calling thread only, so what the loopback server allocates on
            // pool threads is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(3 * 6); // three more probes of 5 s and a 1 s pause each
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(answers, Pinger.isConnected); // the requests did reach the server
            Assert.Equal(0, allocated);
        }
        finally
        {
            // Pinger is reset before the server goes away, and the host is disposed last, when the
            // method ends.
            Pinger.Reset();
            stop();
        }
    }
}
