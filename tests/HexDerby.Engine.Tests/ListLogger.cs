/*
 * Turns each log call into one string such as "Warning: text" and appends it in call order; scopes
 * are dropped and no level is filtered out.
 */
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.Tests;

/// <summary>Collects formatted log messages for assertions.</summary>
internal sealed class ListLogger : ILogger
{
    public readonly List<string> Messages = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Messages.Add($"{logLevel}: {formatter(state, exception)}");
}
