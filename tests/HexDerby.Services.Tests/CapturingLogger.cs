/*
 * Formats log messages as they arrive and keeps them with their level in one list, which writers
 * and readers both lock, so a test can read warnings or errors while another thread is still
 * logging.
 */
using Microsoft.Extensions.Logging;

namespace HexDerby.Services.Tests;

/// <summary>Keeps every message logged to it; safe to log from the writer thread.</summary>
internal sealed class CapturingLogger : ILogger
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (entries)
            {
                // ToList runs the query inside the lock; a lazy result would walk the list after
                // its release. Only the exact Warning level matches.
                return entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (entries)
            {
                // The comparison also takes Critical, which ranks above Error.
                return entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
            }
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (entries)
        {
            entries.Add((logLevel, formatter(state, exception)));
        }
    }
}
