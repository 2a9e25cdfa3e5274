namespace HexDerby.Desktop.Tests.Window;

/// <summary>Window tests share one display and run one at a time (each check still gets its own process).</summary>
[CollectionDefinition(NAME)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string NAME = "Window";
}
