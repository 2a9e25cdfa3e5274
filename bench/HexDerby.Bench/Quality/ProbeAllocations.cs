using System.Net;
using System.Net.Sockets;
using System.Text;
using HexDerby.Engine.Hosting;
using HexDerby.Game.Core;

namespace HexDerby.Bench.Quality;

/// <summary>What the connectivity probe alone allocated on the game thread, per frame and per probe.</summary>
internal sealed record ProbeBytes(string Server, double BytesPerFrame, long Frames, long AllocatingFrames, long Requests, double BytesPerRequest, bool Connected);

/// <summary>
/// The connectivity probe running alone in a headless engine (frames of 0.02 s, a millisecond of real time each so
/// requests can travel) against a local echo server: one that answers 200, or one that never answers (every request
/// is aborted at its limit). Counts the bytes the game thread allocates once the first probes have warmed up.
/// </summary>
internal static class ProbeAllocations
{
    private const double WARMUP_SECONDS = 14;
    private const double MEASURED_SECONDS = 36;

    public static ProbeBytes Measure(bool answers)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(() => Serve(listener, answers, stop.Token));
        string url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        try
        {
            using var host = new HeadlessHost(seed: 1, frameDeltaSeconds: 0.02);
            host.Step();
            Pinger.Reset();
            Pinger.Setup(new[] { url });
            _ = Pinger.PingUpdate();
            Run(host, WARMUP_SECONDS, null);
            var tally = new long[3];
            Run(host, MEASURED_SECONDS, tally);
            bool connected = Pinger.isConnected;
            Pinger.Reset();
            long requests = (long)(MEASURED_SECONDS / (Pinger.TIMEOUT / 1000.0 + Pinger.UPDATE_TIME));
            return new ProbeBytes(answers ? "answering 200" : "never answering", tally[0] / (double)tally[1], tally[1], tally[2],
                requests, tally[0] / (double)requests, connected);
        }
        finally
        {
            stop.Cancel();
            listener.Stop();
            try
            {
                serving.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // the server ends with the listener
            }
        }
    }

    private static void Run(HeadlessHost host, double seconds, long[]? tally)
    {
        int frames = (int)Math.Round(seconds / host.FrameDeltaSeconds);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (tally is not null)
            {
                tally[0] += bytes;
                tally[1]++;
                tally[2] += bytes > 0 ? 1 : 0;
            }
            Thread.Sleep(1);
        }
    }

    private static async Task Serve(TcpListener listener, bool answers, CancellationToken stop)
    {
        byte[] ok = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var reader = new StreamReader(stream, Encoding.ASCII);
                        while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop)))
                        {
                        }
                        if (answers)
                        {
                            await stream.WriteAsync(ok, stop);
                        }
                        else
                        {
                            await Task.Delay(Timeout.Infinite, stop);
                        }
                    }
                    catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                    {
                        // the client gave up, or the benchmark ended
                    }
                }
            });
        }
    }
}
