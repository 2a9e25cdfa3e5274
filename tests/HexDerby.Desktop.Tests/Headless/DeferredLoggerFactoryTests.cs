/*
 * Checks a logger factory that hands out loggers at once while the real factory is still being
 * built by a callback. The tests pass a Recorder as the real factory, log through the deferred
 * one, dispose it and then read what arrived. Disposal comes before the checks on purpose: by its
 * end the messages must have been delivered and the real factory disposed.
 */
using HexDerby.App;
using Microsoft.Extensions.Logging;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class DeferredLoggerFactoryTests
{
    [Theory]
    [InlineData(LogLevel.Warning, LogLevel.Debug, false)]
    [InlineData(LogLevel.Warning, LogLevel.Warning, true)]
    [InlineData(LogLevel.Warning, LogLevel.Error, true)]
    [InlineData(LogLevel.Trace, LogLevel.Trace, true)]
    [InlineData(LogLevel.Trace, LogLevel.None, false)]
    public void IsEnabled_AnswersFromTheLevelWhileTheRealFactoryIsStillBeingBuilt(LogLevel minimum, LogLevel asked, bool enabled)
    {
        // Holds the building callback back until the test opens it, so the checks before Set run
        // with no real factory.
        using var gate = new ManualResetEventSlim(false);
        var recorder = new Recorder();
        var factory = new DeferredLoggerFactory(minimum, _ =>
        {
            gate.Wait();
            return recorder;
        });
        var log = factory.CreateLogger("Startup");

        Assert.Equal(enabled, log.IsEnabled(asked)); // would hang here if it waited for the gate
        // Picks a level that is off for the given minimum: Debug under Warning, but None under
        // Trace, where Debug would be let through.
        log.Log(LogLevel.Debug < minimum ? LogLevel.Debug : LogLevel.None, "dropped without waiting");

        // Must come before Dispose, which has to end with the recorder disposed and so needs the
        // callback to finish.
        gate.Set();
        factory.Dispose();
        Assert.True(recorder.Disposed);
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void Messages_ReachTheRealLoggerOfTheirCategory_InOrder_AndDisposeDisposesIt()
    {
        var recorder = new Recorder();
        var factory = new DeferredLoggerFactory(LogLevel.Information, level =>
        {
            // The callback is handed the minimum level given to the constructor.
            Assert.Equal(LogLevel.Information, level);
            return recorder;
        });
        var startup = factory.CreateLogger("Startup");
        var audio = factory.CreateLogger("Audio");

        startup.LogInformation("config {File} read", "a.json");
        audio.LogDebug("below the level");
        audio.LogWarning("no device");
        startup.LogError("broken");
        factory.Dispose();

        // The Debug message is missing, and the rest keep their order across the two categories.
        Assert.Equal(new[] { "Information Startup: config a.json read", "Warning Audio: no device", "Error Startup: broken" }, recorder.Lines);
        // Startup logs twice but appears once: its real logger is created a single time.
        Assert.Equal(new[] { "Startup", "Audio" }, recorder.Categories);
        Assert.True(recorder.Disposed);
    }

    private sealed class Recorder : ILoggerFactory
    {
        public List<string> Lines { get; } = new();
        public List<string> Categories { get; } = new();
        public bool Disposed { get; private set; }

        public ILogger CreateLogger(string categoryName)
        {
            // One lock on Lines guards both lists, as calls may come from a thread other than the
            // test's.
            lock (Lines)
            {
                Categories.Add(categoryName);
            }
            return new Line(this, categoryName);
        }

        public void AddProvider(ILoggerProvider provider)
        {
        }

        public void Dispose() => Disposed = true;

        private sealed class Line(Recorder owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Accepts all levels, so a message missing from Lines was dropped by the deferred
            /// factory and not here.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                lock (owner.Lines)
                {
                    owner.Lines.Add($"{logLevel} {category}: {formatter(state, exception)}");
                }
            }
        }
    }
}
