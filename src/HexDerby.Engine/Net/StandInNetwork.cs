namespace HexDerby.Engine.Net;

/// <summary>
/// A web that never leaves the machine, for the connectivity probe of headless and autoplay runs, replays and soak runs
/// (which switch it up and down): every request is answered at once, 200 while the network is up and a network error
/// while it is down, and nothing is sent anywhere.
/// </summary>
/// <remarks>An answer never depends on timing, so a seeded run repeats exactly.</remarks>
public sealed class StandInNetwork
{
    private static readonly Task<WebResult> answered = Task.FromResult(new WebResult(WebStatus.Completed, 200, null));
    private static readonly Task<WebResult> unreachable = Task.FromResult(WebResult.Failed(WebStatus.NetworkError, "the stand-in network is down"));

    public StandInNetwork(bool up = true) => IsUp = up;

    /// <summary>Whether requests are answered.</summary>
    public bool IsUp { get; set; }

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
