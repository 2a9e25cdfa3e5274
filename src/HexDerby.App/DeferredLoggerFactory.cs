using Microsoft.Extensions.Logging;

namespace HexDerby.App;

/// <summary>
/// A logger factory that is usable at once while the real one (console providers, their options and services) is
/// built on a worker thread: start-up creates loggers long before anything is worth writing, and building the real
/// factory on the main thread would hold the window back.
/// </summary>
/// <remarks>
/// Whether a level is written is known from the minimum level alone (the real factory filters on nothing else), so
/// <see cref="ILogger.IsEnabled"/> never waits; the first message at or above it waits for the real factory, then goes
/// to the real logger of its category, which stamps and formats it as usual.
/// </remarks>
internal sealed class DeferredLoggerFactory : ILoggerFactory
{
    private readonly LogLevel minimum;
    private readonly Task<ILoggerFactory> real;
    private bool disposed;

    public DeferredLoggerFactory(LogLevel minimum, Func<LogLevel, ILoggerFactory> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.minimum = minimum;
        real = Task.Run(() => create(minimum));
    }

    public ILogger CreateLogger(string categoryName) => new DeferredLogger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) => real.GetAwaiter().GetResult().AddProvider(provider);

    /// <summary>Waits for the real factory and disposes it, which writes what its providers still hold.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        real.GetAwaiter().GetResult().Dispose();
    }

    private bool IsEnabled(LogLevel level) => level != LogLevel.None && level >= minimum;

    private sealed class DeferredLogger : ILogger
    {
        private readonly DeferredLoggerFactory factory;
        private readonly string category;
        private ILogger? logger;

        public DeferredLogger(DeferredLoggerFactory factory, string category)
        {
            this.factory = factory;
            this.category = category;
        }

        // a logger is created once per category and kept, as the real factory does
        private ILogger Real => Volatile.Read(ref logger) ?? Interlocked.CompareExchange(ref logger, factory.real.GetAwaiter().GetResult().CreateLogger(category), null) ?? logger!;

        public bool IsEnabled(LogLevel logLevel) => factory.IsEnabled(logLevel);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Real.BeginScope(state);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (factory.IsEnabled(logLevel))
            {
                Real.Log(logLevel, eventId, state, exception, formatter);
            }
        }
    }
}
