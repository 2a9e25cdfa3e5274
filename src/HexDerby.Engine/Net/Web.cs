using System.Net;
using System.Net.Sockets;
using System.Security.Authentication;

namespace HexDerby.Engine.Net;

/// <summary>Web requests that never block the game thread.</summary>
public static class Web
{
    // One client for the whole run: sockets are pooled, and a fresh client per request would exhaust them.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = true,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own limit
    };

    /// <summary>
    /// Sends a HEAD request to <paramref name="url"/> and reports how it ended; network trouble is a result, never an
    /// exception.
    /// </summary>
    /// <remarks>
    /// The request runs on the thread pool from its first step (name resolution included); awaited from game code it
    /// resumes on the game thread. It ends at the latest after <paramref name="timeoutMs"/> of real time, or as
    /// <see cref="WebStatus.Aborted"/> once <paramref name="cancellation"/> fires.
    /// </remarks>
    public static Task<WebResult> Head(string url, int timeoutMs, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(timeoutMs);
        if (!IsWebAddress(url, out var uri))
        {
            throw new ArgumentException($"'{url}' is not an absolute http or https address.", nameof(url));
        }
        return Task.Run(() => SendHead(uri, timeoutMs, cancellation), CancellationToken.None);
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    private static async Task<WebResult> SendHead(Uri uri, int timeoutMs, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
        {
            return WebResult.Failed(WebStatus.Aborted, "aborted before sending");
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(timeoutMs);
        using var request = new HttpRequestMessage(HttpMethod.Head, uri);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            return code >= 400
                ? new WebResult(WebStatus.HttpError, code, $"HTTP {code} {response.ReasonPhrase}")
                : new WebResult(WebStatus.Completed, code, null);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return WebResult.Failed(WebStatus.Aborted, "aborted");
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failed(WebStatus.TimedOut, $"no answer within {timeoutMs} ms");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or AuthenticationException or WebException)
        {
            return WebResult.Failed(WebStatus.NetworkError, e.Message);
        }
    }
}
