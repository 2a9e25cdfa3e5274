/*
 * Acts as logger provider and logger factory in one object, handing out a logger per category that
 * shares its minimum level.
 */
using Microsoft.Extensions.Logging;

namespace HexDerby.Desktop.Tests;

/// <summary>Writes log lines to stderr, where the parent test reads them back on failure.</summary>
internal sealed class StderrLogger : ILoggerProvider, ILoggerFactory
{
    private readonly LogLevel minimum;

    public StderrLogger(LogLevel minimum = LogLevel.Information) => this.minimum = minimum;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, minimum);

    /// <summary>
    /// Added providers are ignored: output goes to stderr alone.
    /// </summary>
    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(string category, LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked here as well, for callers that log without asking IsEnabled first.
            if (IsEnabled(logLevel))
            {
                // The level must stay first on the line, because AudioDeviceTests finds warnings
                // by that prefix.
                Console.Error.WriteLine($"{logLevel}: {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
            }
        }
    }
}
