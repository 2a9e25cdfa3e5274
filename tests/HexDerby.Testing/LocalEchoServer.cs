using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HexDerby.Testing;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers every request with 200: the echo server a test points the connectivity
/// probe at, so a window run under test reads itself connected and sends nothing past the machine.
/// </summary>
public static class LocalEchoServer
{
    private static readonly Lazy<string> address = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The server's address, started on first use and kept for the test process.</summary>
    public static string Address => address.Value;

    /// <summary>Requests answered so far.</summary>
    public static int Answered => answered;

    private static int answered;

    private static string Start()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        byte[] ok = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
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
                            while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                            {
                            }
                            await stream.WriteAsync(ok);
                            Interlocked.Increment(ref answered);
                        }
                        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                        {
                            // the probe gave up on the request
                        }
                    }
                });
            }
        });
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    }
}
