using HexDerby.Engine.Net;

namespace HexDerby.Autoplay.Chaos;

/// <summary>
/// The web as a soak run sees it: every request answers at once, 200 while the network is up and a network error
/// while it is down, so the connectivity probe follows a switch instead of this machine's real connection.
/// </summary>
/// <remarks>Answers are decided when a request is made and never depend on timing, so a seeded run repeats exactly.</remarks>
public sealed class ChaosNetwork
{
    private static readonly Task<WebResult> answered = Task.FromResult(new WebResult(WebStatus.Completed, 200, null));
    private static readonly Task<WebResult> unreachable = Task.FromResult(WebResult.Failed(WebStatus.NetworkError, "the network is down"));

    /// <summary>Whether requests reach their server.</summary>
    public bool IsUp { get; set; } = true;

    /// <summary>Requests made so far.</summary>
    public int Requests { get; private set; }

#pragma warning disable IDE0060 // shaped as the probe's web function; the answer is ready at once, so the timeout and the cancellation have nothing to act on
    /// <summary>A HEAD request, shaped as the probe's web function.</summary>
    public Task<WebResult> Head(string url, int timeoutMs, CancellationToken cancellation)
#pragma warning restore IDE0060
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        Requests++;
        return IsUp ? answered : unreachable;
    }
}
