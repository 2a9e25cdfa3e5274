/*
 * Checks what happens to the static ScreenController.Instance when a scene holds two controllers.
 * The test builds its own HeadlessHost whose logger factory returns one shared ListLogger for
 * every category, so whatever the engine logs can be read back.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Game.Tests.Model;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because Instance is static
/// and shared between them.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class SingletonTests : IDisposable
{
    private readonly ListLogger log = new();
    private readonly HeadlessHost host;

    public SingletonTests()
    {
        host = new HeadlessHost(new OneLoggerFactory(log), seed: 1);
    }

    public void Dispose() => host.Dispose();

    private sealed class OneLoggerFactory(ILogger logger) : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => logger;
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_instance_logs_the_duplicate_takes_over_and_destroying_either_leaves_none(bool destroyFirst)
    {
        var scene = host.Engine.Scenes.CreateEmpty();
        var first = scene.CreateObject("First").AddComponent<ScreenController>();
        Assert.Same(first, ScreenController.Instance);
        Assert.Empty(log.Entries);

        var second = scene.CreateObject("Second").AddComponent<ScreenController>();
        Assert.Same(second, ScreenController.Instance);
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("There is another instance of ScreenController object in the scene.", error.Message);

        // With destroyFirst true, First is destroyed while Instance points to Second, and Instance
        // still becomes null. The survivor stays alive but can no longer be reached through it.
        host.Engine.Destroy(destroyFirst ? first.GameObject : second.GameObject);
        host.Step();
        Assert.Null(ScreenController.Instance);
        Assert.True((destroyFirst ? second : first).IsAlive);
    }
}
