namespace HexDerby.Engine.Net;

/// <summary>The end of a web request: its status, the response code (0 without an answer) and, on failure, why.</summary>
public readonly record struct WebResult(WebStatus Status, int StatusCode, string? Error)
{
    /// <summary>Answered with neither a network nor an HTTP error.</summary>
    public bool IsSuccess => Status == WebStatus.Completed;

    public static WebResult Failed(WebStatus status, string error) => new(status, 0, error);
}
