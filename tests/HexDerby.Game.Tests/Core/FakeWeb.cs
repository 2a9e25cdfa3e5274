using HexDerby.Engine.Net;

namespace HexDerby.Game.Tests.Core;

/// <summary>Web requests whose answers the test decides: per address, an answer after some game time, or none.</summary>
internal sealed class FakeWeb
{
    private readonly Func<double> now;
    private readonly List<(Task<WebResult> Task, TaskCompletionSource<WebResult> Source, double Due, WebResult Answer)> pending = new();

    public FakeWeb(Func<double> now) => this.now = now;

    /// <summary>How each address answers: a result and its delay in seconds, or null for no answer at all.</summary>
    public Dictionary<string, (WebResult Result, double AfterSeconds)?> Answers { get; } = new();

    /// <summary>Each request as "address@time".</summary>
    public List<(string Url, double Time)> Requests { get; } = new();

    public int Aborted { get; private set; }

    public Exception? Throw { get; set; }

    public Task<WebResult> Head(string url, int timeoutMs, CancellationToken cancellation)
    {
        Assert.Equal(5000, timeoutMs);
        Requests.Add((url, now()));
        if (Throw is not null)
        {
            return Task.FromException<WebResult>(Throw);
        }
        var source = new TaskCompletionSource<WebResult>();
        cancellation.Register(() =>
        {
            if (source.TrySetResult(WebResult.Failed(WebStatus.Aborted, "aborted")))
            {
                Aborted++;
            }
        });
        if (Answers.TryGetValue(url, out var answer) && answer is { } a)
        {
            pending.Add((source.Task, source, now() + a.AfterSeconds, a.Result));
        }
        return source.Task;
    }

    /// <summary>Answers the requests that are due; call once a frame.</summary>
    public void Tick()
    {
        foreach (var p in pending.ToList())
        {
            if (now() >= p.Due - 1e-9)
            {
                p.Source.TrySetResult(p.Answer);
                pending.Remove(p);
            }
        }
    }
}
