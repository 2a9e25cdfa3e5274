namespace HexDerby.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebStatus
{
    /// <summary>The server answered with a status code below 400.</summary>
    Completed = 0,

    /// <summary>The server answered with a status code of 400 or more.</summary>
    HttpError = 1,

    /// <summary>No answer: no network, name not resolved, connection refused or reset, TLS failure.</summary>
    NetworkError = 2,

    /// <summary>No answer within the request's time limit.</summary>
    TimedOut = 3,

    /// <summary>The caller aborted the request.</summary>
    Aborted = 4,
}
