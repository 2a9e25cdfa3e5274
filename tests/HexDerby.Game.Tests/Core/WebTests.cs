/*
 * Exercises Web.Head, a HEAD request that reports its outcome as a WebStatus, and HeadProbe, which
 * wraps such a request so that a caller can start it, poll it and abort it. Serve plays the other
 * side with a real loopback socket that answers one connection with canned text or stays silent,
 * which lets the tests provoke answers, time limits and aborts without an outside network. Each
 * test that uses Serve owns the returned listener and disposes it. The last test replaces the
 * request by a delegate and uses no socket at all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using HexDerby.Engine.Net;

namespace HexDerby.Game.Tests.Core;

public sealed class WebTests
{
    /// <summary>A one-connection HTTP server on the loopback that answers with <paramref name="response"/>, or never when null.</summary>
    private static (string Url, Task<string> RequestLine, TcpListener Listener) Serve(string? response)
    {
        // Port 0 lets the system choose a free port, so parallel tests do not collide; the real
        // number can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        string url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe";
        // Accepting runs in the background so the caller can go on to send the request. The task
        // yields the request line once the answer has been written.
        var requestLine = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            string line = await reader.ReadLineAsync() ?? "";
            // Reads past the headers up to the blank line that ends them; a HEAD request has no
            // body, so the request is then fully consumed.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
            {
            }
            if (response is null)
            {
                // Keeps the connection open without answering for up to 30 s, since closing it
                // would end the request as a failure instead of leaving it waiting. The empty
                // continuation absorbs the cancellation, so the task still ends normally.
                await Task.Delay(Timeout.Infinite, new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token).ContinueWith(_ => { });
                return line;
            }
            byte[] bytes = Encoding.ASCII.GetBytes(response);
            await stream.WriteAsync(bytes);
            await stream.FlushAsync();
            return line;
        });
        return (url, requestLine, listener);
    }

    /// <summary>
    /// A 4xx or 5xx answer counts as HttpError but keeps its code, unlike failures without an
    /// answer, which report 0 in the time limit test.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", WebStatus.Completed, 200)]
    [InlineData("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n", WebStatus.Completed, 204)]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", WebStatus.HttpError, 404)]
    [InlineData("HTTP/1.1 500 Oops\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", WebStatus.HttpError, 500)]
    public async Task Head_ReportsTheAnswer(string response, WebStatus status, int code)
    {
        var (url, requestLine, listener) = Serve(response);
        using (listener)
        {
            var result = await Web.Head(url, 10_000);
            Assert.Equal((status, code), (result.Status, result.StatusCode));
            Assert.Equal("HEAD /probe HTTP/1.1", await requestLine);
        }
    }

    [Fact]
    public async Task Head_WithNoAnswer_EndsAtItsLimit()
    {
        var (url, _, listener) = Serve(null);
        using (listener)
        {
            // The 200 ms limit is far below the server's 30 s silence, so only the limit can end
            // this request.
            var result = await Web.Head(url, 200);
            Assert.Equal(WebStatus.TimedOut, result.Status);
            Assert.Equal(0, result.StatusCode);
            Assert.False(result.IsSuccess);
        }
    }

    [Fact]
    public async Task Head_Aborted_EndsAsAborted()
    {
        var (url, _, listener) = Serve(null);
        using (listener)
        {
            using var abort = new CancellationTokenSource();
            // The limit is 30 s and the abort comes after 100 ms, so the two causes cannot be
            // confused: the result must be Aborted, not TimedOut.
            var request = Web.Head(url, 30_000, abort.Token);
            abort.CancelAfter(100);
            Assert.Equal(WebStatus.Aborted, (await request).Status);
        }
    }

    [Fact]
    public async Task Head_ToAClosedPort_IsANetworkError()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Binding and then releasing a port yields a number on which nothing should be listening,
        // so the connection is refused.
        listener.Stop();
        var result = await Web.Head($"http://127.0.0.1:{port}/", 5000);
        Assert.Equal(WebStatus.NetworkError, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ftp://x/")]
    [InlineData("relative/path")]
    public void Head_RejectsWhatIsNotAWebAddress(string url) =>
        Assert.Equal("url", Assert.ThrowsAny<ArgumentException>(() => { _ = Web.Head(url, 100); }).ParamName);

    /// <summary>Polls until the probe's request has ended; false after 20 s of real time.</summary>
    private static bool WaitEnded(HeadProbe probe)
    {
        // Sleeping blocks the calling thread, so the request has to finish on other threads,
        // without help from its caller.
        for (int i = 0; i < 2000 && !probe.IsCompleted; i++)
        {
            Thread.Sleep(10);
        }
        return probe.IsCompleted;
    }

    [Fact]
    public async Task HeadProbe_ReportsTheAnswer_AndCanBeSentAgain()
    {
        var probe = new HeadProbe();
        for (int round = 0; round < 2; round++)
        {
            // Each round needs a new server because Serve accepts a single connection, while the
            // probe stays the same to show that a finished request frees it.
            var (url, requestLine, listener) = Serve("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            using (listener)
            {
                Assert.True(probe.Start(url, 10_000));
                Assert.True(WaitEnded(probe), "The request never ended.");
                Assert.Equal((WebStatus.Completed, 200), (probe.Result.Status, probe.Result.StatusCode));
                Assert.Null(probe.Error);
                Assert.Equal("HEAD /probe HTTP/1.1", await requestLine);
            }
        }
    }

    [Fact]
    public void HeadProbe_Aborted_EndsAsAborted_AndRefusesASecondRequestUntilThen()
    {
        var (url, _, listener) = Serve(null);
        using (listener)
        {
            var probe = new HeadProbe();
            Assert.True(probe.Start(url, 30_000));
            // The refusal must leave the first request running, which the next check and the later
            // Aborted result confirm.
            Assert.False(probe.Start(url, 30_000)); // one request at a time
            Assert.False(probe.IsCompleted);
            probe.Abort();
            Assert.True(WaitEnded(probe), "The aborted request never ended.");
            Assert.Equal(WebStatus.Aborted, probe.Result.Status);
        }
    }

    [Fact]
    public void HeadProbe_WithAReplacement_CallsItOnTheCallersThread_AndAbortCancelsIt()
    {
        var probe = new HeadProbe();
        int thread = -1;
        // Nothing completes this task except the callback registered on the token, so the probe
        // can finish only if Abort reaches that token.
        var pending = new TaskCompletionSource<WebResult>();
        CancellationToken token = default;
        Assert.True(probe.Start("http://echo.test/", 5000, (u, t, c) =>
        {
            thread = Environment.CurrentManagedThreadId;
            token = c;
            c.Register(() => pending.TrySetResult(WebResult.Failed(WebStatus.Aborted, "aborted")));
            return pending.Task;
        }));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(probe.IsCompleted);
        probe.Abort();
        Assert.True(token.IsCancellationRequested);
        // Needs no polling: cancelling runs the registered callback, which sets the result before
        // Abort returns.
        Assert.True(probe.IsCompleted);
        Assert.Equal(WebStatus.Aborted, probe.Result.Status);
    }
}
